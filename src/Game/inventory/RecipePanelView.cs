using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The parts of the crafting or the furnace panel, on the panel's root: the recipe list (child 1 of the panel's
/// body, child 1), its entries in recipe order, and in the furnace the coal display (body child 2).
/// </summary>
public sealed class RecipePanelView : Component
{
    public GameObject? List { get; set; }

    public RecipeEntryView[] Entries { get; set; } = [];

    /// <summary>The coal picture and count; none in the crafting panel.</summary>
    public UiImage? FuelPicture { get; set; }

    public UiText? FuelCount { get; set; }
}
