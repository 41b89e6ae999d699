using Blockhouse.Engine;

namespace Blockhouse.Game.Building;

/// <summary>On every item template: what picking the item up puts into a slot.</summary>
public sealed class ItemInfo : Behaviour
{
    public string itemName = "";
    public int itemIndex;

    /// <summary>Set once the item has been taken, so one object is never taken twice.</summary>
    public bool collected;

    /// <summary>
    /// An item thrown from where the player stands starts inside him; until this game time his touch leaves it,
    /// so the throw is not taken straight back.
    /// </summary>
    internal double heldBackUntil;

    protected override bool CopyFrom(Component template)
    {
        var t = (ItemInfo)template;
        itemName = t.itemName;
        itemIndex = t.itemIndex;
        collected = t.collected;
        heldBackUntil = t.heldBackUntil;
        return true;
    }
}
