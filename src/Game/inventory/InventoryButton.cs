using Blockhouse.Engine;

namespace Blockhouse.Game.Inventory;

/// <summary>A player slot button (tag "invButton"): child 0 the icon, child 1 the count text.</summary>
public sealed class InventoryButton : Behaviour
{
    /// <summary>True on the six buttons of the short bar.</summary>
    public bool shortInv;

    /// <summary>The slot this button shows.</summary>
    public int index;
}
