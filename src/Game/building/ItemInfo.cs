using Blockhouse.Engine;

namespace Blockhouse.Game.Building;

/// <summary>On every item template: what picking the item up puts into a slot.</summary>
public sealed class ItemInfo : Behaviour
{
    public string itemName = "";
    public int itemIndex;

    /// <summary>Set once the item has been taken, so one object is never taken twice.</summary>
    public bool collected;

    protected override bool CopyFrom(Component template)
    {
        var t = (ItemInfo)template;
        itemName = t.itemName;
        itemIndex = t.itemIndex;
        collected = t.collected;
        return true;
    }
}
