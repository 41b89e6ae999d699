namespace Blockhouse.Game.Content;

/// <summary>
/// One character of a grid: the block of catalogue index <see cref="Index"/> in its cell. A passable block is
/// walked through, like the trunk of a grown tree.
/// </summary>
public readonly record struct LevelBlock(Cell Cell, int Index, char Symbol, int Line, int Column, bool Passable = false);
