using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Building;

/// <summary>An extra drop of a block: when it is broken, <see cref="itemSize"/> items of <see cref="itemIndex"/> appear where it stood.</summary>
public sealed class ItemOnDestroy : Behaviour
{
    public int itemIndex;
    public int itemSize;

    public void DropItem(Vector2 createPos)
    {
        var template = Controller.Of(this)?.itemsOri?.GetChild(itemIndex);
        if (template is null)
        {
            return;
        }

        for (var i = 0; i < itemSize; i++)
        {
            Instantiate(template, new Vector3(createPos, 0)).SetActive(true);
        }
    }
}
