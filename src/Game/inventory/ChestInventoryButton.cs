using Blockhouse.Engine;

namespace Blockhouse.Game.Inventory;

/// <summary>A chest slot button (tag "cheButton"): child 0 the icon, child 1 the count text.</summary>
public sealed class ChestInventoryButton : Behaviour
{
    /// <summary>The chest slot this button shows.</summary>
    public int index;
}
