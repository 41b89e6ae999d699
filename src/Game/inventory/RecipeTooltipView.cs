using Blockhouse.Engine;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The recipe tooltip's parts, on its root (<c>tutorialCraft</c>): child 0 the background, scaled to the
/// requirements shown, then one cell per requirement it can show.
/// </summary>
public sealed class RecipeTooltipView : Component
{
    public GameObject? Background { get; set; }

    public TooltipCellView[] Cells { get; set; } = [];
}
