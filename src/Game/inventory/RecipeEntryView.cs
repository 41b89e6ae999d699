using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Inventory;

/// <summary>One recipe of a list: the button with the product's picture (child 0) and how often it can be made (child 1).</summary>
public sealed record RecipeEntryView(CraftInventoryInfo Button, UiImage Picture, UiText Count);
