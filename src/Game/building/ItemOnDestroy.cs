using System.Numerics;
using Blockhouse.Engine;

namespace Blockhouse.Game.Building;

/// <summary>An extra drop of a block: when it is broken, <see cref="itemSize"/> items of <see cref="itemIndex"/> appear where it stood.</summary>
public sealed class ItemOnDestroy : Behaviour
{
    public int itemIndex;
    public int itemSize;

    public void DropItem(Vector2 createPos)
    {
        for (var i = 0; i < itemSize; i++)
        {
            ItemDrops.Plain(this, itemIndex, createPos);
        }
    }
}
