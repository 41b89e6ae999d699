namespace Blockhouse.Game.Content;

/// <summary>How an object kind is placed: at any point, in whole cells, over an area of cells, or nowhere.</summary>
internal enum Placing
{
    Free,
    Cells,
    Area,
    Nowhere,
}
