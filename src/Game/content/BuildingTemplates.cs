using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Content;

/// <summary>What the kind extensions give the building loop's blocks: chests, fence connectors, blocks that give themselves back; and the crop pictures.</summary>
public static class BuildingTemplates
{
    /// <summary>
    /// A fence connector's collider: a thin rail reaching from 0.3 to 1.3 units beside a post, so the box a
    /// broken post clears finds it while the centre of the next cell stays free for another post.
    /// </summary>
    public static readonly Vector2 ConnectorSize = new(1.0f, 0.3f);

    /// <summary>A chest of the template receives no starting contents; the level sets 0 or 1 on its own chests.</summary>
    public const int NoContents = -1;

    /// <summary>A chest template, with no starting contents.</summary>
    public static void ExtendChest(GameObject block) => block.AddComponent<Chest>().index = NoContents;

    /// <summary>Brick and iron bars break with no item of their own: this extra drop gives the block back.</summary>
    public static void GivesItselfBack(Scene scene, GameObject block, ItemKind kind)
    {
        var drop = block.AddComponent<ItemOnDestroy>();
        drop.itemIndex = kind.Index;
        drop.itemSize = 1;
    }

    /// <summary>The young and ripe pictures of the three crops, in the scene roster.</summary>
    public static void SetCropPictures(Controller controller)
    {
        controller.wheatSprite = [GameArt.Get("crop/wheat_0"), GameArt.Get("crop/wheat_1")];
        controller.carrotSprite = [GameArt.Get("crop/carrot_0"), GameArt.Get("crop/carrot_1")];
        controller.melonSprite = [GameArt.Get("crop/melon_0"), GameArt.Get("crop/melon_1")];
    }

    public static void MakeConnector(GameObject block)
    {
        var box = block.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Size = ConnectorSize;
            box.IsTrigger = true;
        }
    }
}
