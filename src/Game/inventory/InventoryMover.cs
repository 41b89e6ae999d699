using Blockhouse.Engine;

namespace Blockhouse.Game.Inventory;

/// <summary>The carried stack while a slot is dragged, and the slot button it was lifted from.</summary>
public sealed class InventoryMover
{
    public string invName = "";
    public int invSize;
    public int invIndex;
    public GameObject? invObj;
}
