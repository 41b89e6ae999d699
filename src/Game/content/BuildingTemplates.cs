using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Content;

/// <summary>Adds to the block templates of the building loop: chests, crops, saplings, mushrooms, leaves, fences.</summary>
public static class BuildingTemplates
{
    /// <summary>
    /// A fence connector's collider: a thin rail reaching from 0.3 to 1.3 units beside a post, so the box a
    /// broken post clears finds it while the centre of the next cell stays free for another post.
    /// </summary>
    public static readonly Vector2 ConnectorSize = new(1.0f, 0.3f);

    /// <summary>A chest of the template receives no starting contents; the level sets 0 or 1 on its own chests.</summary>
    public const int NoContents = -1;

    public static void Extend(Scene scene, GameObject block, ItemKind kind)
    {
        _ = scene;
        switch (kind.BlockName)
        {
            case "chest":
                block.AddComponent<Chest>().index = NoContents;
                break;
            case "wheat" or "carrot" or "melon":
                block.AddComponent<GrowItem>();
                break;
            case "treeBranch":
                block.AddComponent<Tree>();
                break;
            case "mushroom":
                block.AddComponent<Mushroom>();
                break;
            case "leaves":
                block.AddComponent<Leaves>();
                break;
            case "woodFence2" or "stoneFence2":
                MakeConnector(block);
                break;
            case "brick" or "ironBar":
                // They break with no item of their own: this extra drop gives the block back.
                var drop = block.AddComponent<ItemOnDestroy>();
                drop.itemIndex = kind.Index;
                drop.itemSize = 1;
                break;
        }
    }

    /// <summary>The young and ripe pictures of the three crops, in the scene roster.</summary>
    public static void SetCropPictures(Controller controller)
    {
        controller.wheatSprite = [GameArt.Get("crop/wheat_0"), GameArt.Get("crop/wheat_1")];
        controller.carrotSprite = [GameArt.Get("crop/carrot_0"), GameArt.Get("crop/carrot_1")];
        controller.melonSprite = [GameArt.Get("crop/melon_0"), GameArt.Get("crop/melon_1")];
    }

    private static void MakeConnector(GameObject block)
    {
        var box = block.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Size = ConnectorSize;
            box.IsTrigger = true;
        }
    }
}
