using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the two template folders: child N of "itemsOri" is the item template of kind N (the loose pick-up),
/// child N of "blocksOri" its block template. The folders are inactive, so no template ever runs.
/// </summary>
public static class Templates
{
    public const float Cell = Grid.Cell;

    /// <summary>Item pick-ups are half a cell across.</summary>
    public const float ItemSize = 0.8f;

    public static (GameObject ItemsOri, GameObject BlocksOri) Build(Scene scene)
    {
        var itemsOri = scene.CreateObject("itemsOri");
        var blocksOri = scene.CreateObject("blocksOri");
        itemsOri.SetActive(false);
        blocksOri.SetActive(false);
        foreach (var kind in ItemCatalogue.All)
        {
            BuildItem(scene, itemsOri, kind);
            BuildBlock(scene, blocksOri, kind);
        }

        return (itemsOri, blocksOri);
    }

    private static void BuildItem(Scene scene, GameObject folder, ItemKind kind)
    {
        var item = scene.CreateObject(ItemCatalogue.ItemTemplateName(kind), folder);
        item.Tag = "item";
        var sprite = item.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("item/" + kind.InventoryName);
        sprite.Size = new Vector2(ItemSize, ItemSize);
        sprite.SortingLayer = "Items";
        // With this mass the drop force of a broken block pops an item about a cell up and up to a cell
        // and a half aside, and a throw from a slot lands a few cells in front of the player.
        var body = item.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Dynamic;
        body.FixedRotation = true;
        body.Mass = 0.5f;
        body.GravityScale = 3f;
        body.LinearDamping = 0.5f;

        // A heap of resting items costs the physics nothing until something moves them; walkers still pick them up.
        body.SleepWhenResting = true;

        // Items rest on the world but not on each other: many made at one point must not jam the solver.
        var box = item.AddComponent<BoxCollider>();
        box.Size = new Vector2(ItemSize, ItemSize);
        box.Layer = GameLayers.Items;
        var info = item.AddComponent<ItemInfo>();
        info.itemName = kind.InventoryName;
        info.itemIndex = kind.Index;
        item.KeepsClones = IsPlainItem(item);
    }

    private static void BuildBlock(Scene scene, GameObject folder, ItemKind kind)
    {
        var block = scene.CreateObject(kind.BlockName, folder);
        if (kind.IsPlaceholder)
        {
            // Never placed: no picture, no collider, only its place in the folder.
            return;
        }

        block.Tag = "block";
        var sprite = block.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("block/" + kind.BlockName);
        sprite.Size = new Vector2(Cell, Cell);
        sprite.SortingLayer = kind.Solid ? "Blocks" : "Background";
        var box = block.AddComponent<BoxCollider>();
        box.Size = new Vector2(Cell, Cell);
        box.IsTrigger = !kind.Solid;

        KindExtensions.Extend(scene, block, kind);
        block.KeepsClones = IsPlainBlock(block);
    }

    // Placed and broken over and over, plain blocks and loose items come back as new clones instead of being left to
    // the collector. Only these two: no game code keeps one across frames (a pick-up destroys its item at once, a
    // break its block), whereas eggs, furniture, doors and trigger blocks such as ladders are kept by the chicken,
    // the player's contacts and the controls.
    private static bool IsPlainBlock(GameObject block) =>
        block.ChildCount == 0 && block.Components.Count == 2 && block.GetComponent<SpriteRenderer>() is not null
        && block.GetComponent<BoxCollider>() is { IsTrigger: false };

    private static bool IsPlainItem(GameObject item) =>
        item.ChildCount == 0 && item.Components.Count == 4 && item.GetComponent<SpriteRenderer>() is not null
        && item.GetComponent<Rigidbody>() is not null && item.GetComponent<BoxCollider>() is not null
        && item.GetComponent<ItemInfo>() is not null;

    /// <summary>Places a clone of block template <paramref name="index"/> at a cell centre under <paramref name="parent"/>.</summary>
    public static GameObject PlaceBlock(Scene scene, GameObject blocksOri, GameObject parent, int index, Vector2 cellCentre)
    {
        var template = TemplateFolders.OfKind(blocksOri, index) ?? throw new ArgumentOutOfRangeException(nameof(index));
        var clone = scene.Instantiate(template, new Vector3(cellCentre, 0), parent);
        clone.SetActive(true);
        return clone;
    }
}
