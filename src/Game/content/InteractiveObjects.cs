using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builders of the things in a level the player works or meets, one small function each: blocks and loose items,
/// the locked door with its key, the bed, the wardrobe, ladders, the lever and its secret room, the valve and its
/// water, the delete area under the world and the stick. The level's kinds place them from the level file; tests
/// place them where they need.
/// </summary>
public static class InteractiveObjects
{
    /// <summary>A clone of block template <paramref name="index"/> in a cell, under <c>blocksCreated</c>.</summary>
    public static GameObject Block(Scene scene, Controller controller, int index, Vector2 cell) =>
        Templates.PlaceBlock(scene, controller.blocksOri!, controller.blocksCreated!, index, cell);

    /// <summary>A loose item of the named kind, lying where it falls.</summary>
    public static GameObject Item(Scene scene, Controller controller, string inventoryName, Vector2 position)
    {
        var template = controller.ItemTemplate(ItemCatalogue.IndexOf(inventoryName))!;
        var item = scene.Instantiate(template, new Vector3(position, 0));
        item.SetActive(true);
        return item;
    }

    /// <summary>A door standing on a cell (and the one above), locked until the player brings the named key.</summary>
    public static Door LockedDoor(Scene scene, Controller controller, Vector2 cell, string key)
    {
        var door = Block(scene, controller, Items.Door, cell).GetComponent<Door>()!;
        door.locked = true;
        door.itemNeedForUnlock = key;
        AddPadlock(scene, door, key);
        return door;
    }

    /// <summary>The key's padlock on the door, at handle height in front of the door's picture.</summary>
    private static void AddPadlock(Scene scene, Door door, string key)
    {
        var padlock = scene.CreateObject(Padlock.Name, door.GameObject);
        padlock.LocalPosition = new Vector3(0, Templates.Cell * 0.55f, 0);
        var sprite = padlock.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(Padlock.ArtName(key));
        if (door.GameObject.GetComponent<SpriteRenderer>() is { } picture)
        {
            sprite.SortingLayer = picture.SortingLayer;
            sprite.SortingOrder = picture.SortingOrder + 1;
        }

        padlock.AddComponent<Padlock>();
    }

    /// <summary>A bed over a cell and its neighbour on the side it faces.</summary>
    public static GameObject Bed(Scene scene, Controller controller, Vector2 cell, bool facingRight)
    {
        var bed = Block(scene, controller, Items.Bed, cell);
        var s = bed.LocalScale;
        bed.LocalScale = new Vector3(facingRight ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, 0);
        return bed;
    }

    /// <summary>
    /// A wardrobe two cells high standing on <paramref name="cell"/>, its position at that cell's centre: a trigger
    /// tagged "wardrobe" over both cells.
    /// </summary>
    public static GameObject Wardrobe(Scene scene, Vector2 cell)
    {
        var size = new Vector2(Templates.Cell, 2 * Templates.Cell);
        var wardrobe = scene.CreateObject("wardrobe");
        wardrobe.Tag = "wardrobe";
        wardrobe.LocalPosition = new Vector3(cell, 0);
        var sprite = wardrobe.AddComponent<SpriteRenderer>();
        sprite.Sprite = FurnitureTemplates.WithPivot(GameArt.Get("world/wardrobe"), 0.5f, 0.25f);
        sprite.Size = size;
        sprite.SortingLayer = "Background";
        var box = wardrobe.AddComponent<BoxCollider>();
        box.Size = size;
        box.Offset = new Vector2(0, Templates.Cell / 2);
        box.IsTrigger = true;
        return wardrobe;
    }

    /// <summary>A column of ladder blocks from <paramref name="bottom"/> up.</summary>
    public static void Ladder(Scene scene, Controller controller, Vector2 bottom, int cells)
    {
        for (var i = 0; i < cells; i++)
        {
            Block(scene, controller, Items.Ladder, bottom + new Vector2(0, i * Templates.Cell));
        }
    }

    /// <summary>
    /// The lever: drawn at a scale of 10 (the lever button flips its vertical scale between 10 and −10), a trigger
    /// tagged "lever". It starts down, with the secret room hidden.
    /// </summary>
    public static GameObject Lever(Scene scene, Vector2 cell)
    {
        var lever = scene.CreateObject("lever");
        lever.Tag = "lever";
        lever.LocalPosition = new Vector3(cell, 0);
        lever.LocalScale = new Vector3(LeverButton.LeverScale, -LeverButton.LeverScale, 0);
        var unit = 1f / LeverButton.LeverScale;
        var sprite = lever.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("world/lever");
        sprite.Size = new Vector2(1.2f * unit, 1.2f * unit);
        sprite.SortingLayer = "Background";
        var box = lever.AddComponent<BoxCollider>();
        box.Size = new Vector2(Templates.Cell * unit, Templates.Cell * unit);
        box.IsTrigger = true;
        return lever;
    }

    /// <summary>Blocks that the lever shows and hides (stone blocks in the cells given), hidden at first.</summary>
    public static GameObject SecretRoom(Scene scene, Controller controller, IReadOnlyList<Vector2> cells)
    {
        var room = scene.CreateObject("secretRoom");
        foreach (var cell in cells)
        {
            Templates.PlaceBlock(scene, controller.blocksOri!, room, Items.StoneBlock, cell);
        }

        room.SetActive(false);
        return room;
    }

    /// <summary>The valve: a trigger tagged "valve" whose animator, off until the valve button turns it, spins it once.</summary>
    public static GameObject Valve(Scene scene, Vector2 cell)
    {
        var valve = scene.CreateObject("valve");
        valve.Tag = "valve";
        valve.LocalPosition = new Vector3(cell, 0);
        var sprite = valve.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("world/valve");
        sprite.Size = new Vector2(1.2f, 1.2f);
        sprite.SortingLayer = "Background";
        var box = valve.AddComponent<BoxCollider>();
        box.Size = new Vector2(Templates.Cell, Templates.Cell);
        box.IsTrigger = true;
        var turn = new AnimationClip("turn", 1.5f, loop: false);
        turn.Track(AnimatedProperty.Rotation).Key(0, 0).Key(1.5f, -450);
        var animator = valve.AddComponent<Animator>();
        animator.AddState(turn);
        animator.DefaultState = "turn";
        animator.Enabled = false;
        animator.Play("turn");
        return valve;
    }

    /// <summary>Water blocks that the valve lets out, hidden at first.</summary>
    public static GameObject WaterEnd(Scene scene, Controller controller, IReadOnlyList<Vector2> cells)
    {
        var water = scene.CreateObject("waterEnd");
        foreach (var cell in cells)
        {
            Templates.PlaceBlock(scene, controller.blocksOri!, water, Items.Water, cell);
        }

        water.SetActive(false);
        return water;
    }

    /// <summary>The floor under the world that removes what falls on it.</summary>
    public static GameObject DeleteArea(Scene scene, Vector2 centre, Vector2 size)
    {
        var area = scene.CreateObject("DeleteArea");
        area.LocalPosition = new Vector3(centre, 0);
        area.AddComponent<BoxCollider>().Size = size;
        area.AddComponent<DeleteArea>();
        area.AddComponent<LevelFrame>();
        return area;
    }

    /// <summary>"Stick": a loose stick that ends the game if it falls onto the delete area.</summary>
    public static GameObject Stick(Scene scene, Vector2 position)
    {
        var stick = scene.CreateObject("Stick");
        stick.LocalPosition = new Vector3(position, 0);
        var sprite = stick.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("item/stick");
        sprite.Size = new Vector2(0.9f, 0.9f);
        sprite.SortingLayer = "Items";
        var body = stick.AddComponent<Rigidbody>();
        body.Mass = 0.5f;
        body.GravityScale = 3f;
        stick.AddComponent<BoxCollider>().Size = new Vector2(0.9f, 0.25f);
        return stick;
    }
}
