using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds a checked level into the "Level" scene: the grid's blocks under <c>blocksCreated</c> (or under the
/// secret room and the valve's water when they lie in those areas), the backdrop, and every object of the list,
/// setting the roster fields the game's rules use. The player himself is built by the scene, at the level's start.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How much darker the backdrop is drawn than the blocks in front of it.</summary>
    public static readonly Color BackdropTint = new(0.5f, 0.5f, 0.58f);

    /// <summary>The grey of a grown tree's trunk.</summary>
    public static readonly Color PassableTint = new(0.7f, 0.7f, 0.7f);

    /// <summary>Hatches are of planks: broken, one gives a plank and opens its shaft.</summary>
    public const int HatchBlockIndex = 3;

    private static readonly Dictionary<string, int> CropIndex = new() { ["wheat"] = 37, ["carrot"] = 50, ["melon"] = 56 };

    public static void Build(Scene scene, Controller controller, LevelFile level)
    {
        WalkLayers.SetUp(scene.Physics);
        var secretRoom = Group(scene, level.Find(LevelKinds.SecretRoom), "secretRoom");
        var waterEnd = Group(scene, level.Find(LevelKinds.WaterEnd), "waterEnd");
        controller.secretRoom = secretRoom?.Object;
        controller.waterEnd = waterEnd?.Object;

        BuildBlocks(scene, controller, level, [secretRoom, waterEnd]);
        BuildBedrock(scene, level);
        BuildBackdrop(scene, level);
        var chickens = EndingObjects.BuildChickenTemplate(scene, controller.animalsFolder!);
        var camera = level.Player.Position + new Vector2(0, 0.75f);
        foreach (var obj in level.Objects)
        {
            BuildObject(scene, controller, level, obj, chickens, camera);
        }

        BuildHatches(scene, controller, level);

        // The groups are filled while active and then set to how the level starts: the valve's water hidden,
        // the secret room as the file says (the lever was set to match).
        waterEnd?.Object.SetActive(false);
        secretRoom?.Object.SetActive(level.Find(LevelKinds.SecretRoom)!.Bool("shown"));
    }

    /// <summary>
    /// An unbreakable floor one cell under the level's lowest row, drawn as dark stone: every block of the file
    /// breaks, and a player who digs through the bottom row must not fall out of the world.
    /// </summary>
    private static void BuildBedrock(Scene scene, LevelFile level)
    {
        if (level.Blocks.Count == 0)
        {
            return;
        }

        var c = Templates.Cell;
        var left = level.Blocks.Min(b => b.Cell.X);
        var right = level.Blocks.Max(b => b.Cell.X);
        var row = level.Blocks.Min(b => b.Cell.Y) - 1;
        var floor = LevelObjects.Barrier(scene, new Vector2((left - 0.5f) * c, (row - 0.5f) * c), new Vector2((right + 0.5f) * c, (row + 0.5f) * c));
        floor.Name = "bedrock";
        var picture = GameArt.Get("block/stone");
        for (var x = left; x <= right; x++)
        {
            var tile = scene.CreateObject("bedrockTile", floor);
            tile.Position = new Vector3(x * c, row * c, 0);
            var sprite = tile.AddComponent<SpriteRenderer>();
            sprite.Sprite = picture;
            sprite.Size = new Vector2(c, c);
            sprite.SortingLayer = "Blocks";
            sprite.Color = new Color(0.32f, 0.3f, 0.36f);
        }
    }

    private sealed record GroupArea(GameObject Object, LevelObject Area);

    private static GroupArea? Group(Scene scene, LevelObject? area, string name) =>
        area is null ? null : new GroupArea(scene.CreateObject(name), area);

    private static void BuildBlocks(Scene scene, Controller controller, LevelFile level, GroupArea?[] groups)
    {
        foreach (var block in level.Blocks)
        {
            var parent = Array.Find(groups, g => g is not null && g.Area.Contains(block.Cell))?.Object ?? controller.blocksCreated!;
            var placed = Templates.PlaceBlock(scene, controller.blocksOri!, parent, block.Index, block.Cell.Centre);
            if (block.Passable)
            {
                MakePassable(placed);
            }
        }
    }

    /// <summary>A block walked through, tinted as a grown tree's trunk is: its collider becomes a trigger.</summary>
    private static void MakePassable(GameObject block)
    {
        if (block.GetComponent<Engine.Physics.Collider>() is { } collider)
        {
            collider.IsTrigger = true;
        }

        if (block.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = PassableTint;
        }
    }

    /// <summary>
    /// The house's chests, tables and furnaces stand against its walls: walkers pass in front of them as they do in
    /// front of a bed, and the player still uses one by standing at it. In a room crossed on the way to a door,
    /// a solid one would ask for a hop over each.
    /// </summary>
    private static GameObject WalkPast(GameObject furniture)
    {
        if (furniture.GetComponent<Engine.Physics.Collider>() is { } collider)
        {
            collider.IsTrigger = true;
        }

        return furniture;
    }

    /// <summary>Pictures of blocks behind the rooms and caves: no collider, nothing to break, drawn dimmed.</summary>
    private static void BuildBackdrop(Scene scene, LevelFile level)
    {
        var folder = scene.CreateObject("backdrop");
        foreach (var cell in level.Backdrop)
        {
            BackdropTile(folder, "backdropTile", cell.Cell, ItemCatalogue.Get(cell.Index).BlockName);
        }

        foreach (var (cell, picture) in EarthBehindGround(level))
        {
            BackdropTile(folder, EarthTileName, cell, picture);
        }
    }

    /// <summary>The name of the earth drawn behind the ground, where the file draws nothing.</summary>
    public const string EarthTileName = "earthTile";

    private static void BackdropTile(GameObject folder, string name, Cell cell, string blockName)
    {
        var tile = folder.Scene.CreateObject(name, folder);
        tile.LocalPosition = new Vector3(cell.Centre, 0);
        var sprite = tile.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("block/" + blockName);
        sprite.Size = new Vector2(Templates.Cell, Templates.Cell);
        sprite.SortingLayer = "Background";
        sprite.SortingOrder = -10;
        sprite.Color = BackdropTint;
    }

    /// <summary>
    /// Earth behind the ground, so that a cell dug out below the surface shows dark ground and not the day's sky:
    /// the ground of a column is its unbroken run of solid blocks from the grid's lowest row up, and each of its cells
    /// that the file gives no backdrop gets stone behind rock and its ores, sand behind sand, dirt behind the rest.
    /// </summary>
    private static IEnumerable<(Cell Cell, string Picture)> EarthBehindGround(LevelFile level)
    {
        if (level.Blocks.Count == 0)
        {
            yield break;
        }

        var grid = level.Blocks.ToDictionary(b => b.Cell);
        var given = level.Backdrop.Select(b => b.Cell).ToHashSet();
        var bottom = level.Blocks.Min(b => b.Cell.Y);
        var left = level.Blocks.Min(b => b.Cell.X);
        var right = level.Blocks.Max(b => b.Cell.X);
        for (var x = left; x <= right; x++)
        {
            for (var cell = new Cell(x, bottom); grid.TryGetValue(cell, out var block) && !block.Passable && ItemCatalogue.Get(block.Index).Solid; cell = cell with { Y = cell.Y + 1 })
            {
                if (!given.Contains(cell))
                {
                    yield return (cell, EarthPicture(ItemCatalogue.Get(block.Index).BlockName));
                }
            }
        }
    }

    private static string EarthPicture(string groundBlock) => groundBlock switch
    {
        "stone" or "coal" or "iron" or "gold" or "diamond" or "stoneBlock" => "stone",
        "sand" => "sand",
        _ => "dirt",
    };

    private static void BuildObject(Scene scene, Controller controller, LevelFile level, LevelObject obj, GameObject chickens, Vector2 camera)
    {
        var at = obj.Position;
        switch (obj.Kind)
        {
            case LevelKinds.Enemy:
                PursuerObjects.Dezira(scene, at);
                break;
            case LevelKinds.Door:
                BuildDoor(scene, controller, obj);
                break;
            case LevelKinds.Chest:
                WalkPast(TestLevelObjects.Block(scene, controller, FurnitureTemplates.ChestIndex, at)).GetComponent<Chest>()!.index = obj.Whole("index");
                break;
            case LevelKinds.CraftingTable:
                WalkPast(TestLevelObjects.Block(scene, controller, FurnitureTemplates.CraftingTableIndex, at));
                break;
            case LevelKinds.Furnace:
                WalkPast(TestLevelObjects.Block(scene, controller, FurnitureTemplates.FurnaceIndex, at));
                break;
            case LevelKinds.Bed:
                TestLevelObjects.Bed(scene, controller, at, facingRight: obj.Text("side") == "right");
                break;
            case LevelKinds.Wardrobe:
                TestLevelObjects.Wardrobe(scene, at);
                break;
            case LevelKinds.Ladder:
                TestLevelObjects.Ladder(scene, controller, at, obj.Whole("height"));
                break;
            case LevelKinds.Lever:
                BuildLever(scene, level, at);
                break;
            case LevelKinds.Valve:
                TestLevelObjects.Valve(scene, at);
                break;
            case LevelKinds.Crop:
                BuildCrops(scene, controller, obj);
                break;
            case LevelKinds.Item:
                for (var i = 0; i < obj.Whole("count"); i++)
                {
                    // A stack lies spread a little, so its items do not start inside each other.
                    TestLevelObjects.Item(scene, controller, obj.Text("name"), at + new Vector2((i % 3 - 1) * 0.3f, i / 3 * 0.5f));
                }

                break;
            case LevelKinds.Chicken:
                LevelObjects.Chicken(scene, chickens, at);
                break;
            case LevelKinds.Boat:
                controller.boat = EndingObjects.BuildBoat(scene, at);
                break;
            case LevelKinds.Helicopter:
                controller.helicopter = EndingObjects.BuildHelicopter(scene, at);
                break;
            default:
                BuildArea(scene, level, obj, camera);
                break;
        }
    }

    /// <summary>Areas and the objects placed nowhere: the water, the edges, the pad, the delete area, the stick, the sky.</summary>
    private static void BuildArea(Scene scene, LevelFile level, LevelObject obj, Vector2 camera)
    {
        var (min, max) = obj.Bounds;
        switch (obj.Kind)
        {
            case LevelKinds.Water:
                LevelObjects.OpenWater(scene, min, max, FreeCells(level, obj));
                break;
            case LevelKinds.LastCollider:
                LevelObjects.LastCollider(scene, min, max);
                break;
            case LevelKinds.Barrier:
                LevelObjects.Barrier(scene, min, max);
                break;
            case LevelKinds.HelicopterPad:
                LevelObjects.HelicopterPad(scene, min, max);
                break;
            case LevelKinds.DeleteArea:
                TestLevelObjects.DeleteArea(scene, (min + max) / 2, max - min);
                break;
            case LevelKinds.Stick:
                TestLevelObjects.Stick(scene, obj.Position);
                break;
            case LevelKinds.Sky:
                EndingObjects.BuildSkyBody(scene, obj.Text("body"), obj.Number("plusDegress"), camera);
                break;
        }
    }

    private static void BuildDoor(Scene scene, Controller controller, LevelObject obj)
    {
        if (obj.Bool("locked"))
        {
            TestLevelObjects.LockedDoor(scene, controller, obj.Position, obj.Text("itemNeedForUnlock"));
            return;
        }

        TestLevelObjects.Block(scene, controller, FurnitureTemplates.DoorIndex, obj.Position);
    }

    /// <summary>
    /// A ladder that rises through a floor gets a hatch where it passes it: a cell of the ladder, below its top, that
    /// the grid leaves free between two solid blocks. The floor can then be walked across; the ladder still goes
    /// through it (see <see cref="Hatches"/>).
    /// </summary>
    private static void BuildHatches(Scene scene, Controller controller, LevelFile level)
    {
        var grid = level.Blocks.ToDictionary(b => b.Cell);
        bool IsFloor(Cell c) => grid.TryGetValue(c, out var b) && !b.Passable && ItemCatalogue.Get(b.Index).Solid;
        foreach (var ladder in level.All(LevelKinds.Ladder))
        {
            var cells = ladder.Cells;
            for (var i = 0; i < cells.Count - 1; i++)
            {
                var cell = cells[i];
                if (!grid.ContainsKey(cell) && IsFloor(cell with { X = cell.X - 1 }) && IsFloor(cell with { X = cell.X + 1 }))
                {
                    var hatch = Templates.PlaceBlock(scene, controller.blocksOri!, controller.blocksCreated!, HatchBlockIndex, cell.Centre);
                    Hatches.MakeHatch(hatch);
                }
            }
        }
    }

    /// <summary>The lever starts up when the secret room starts shown, so that its first pull hides it, and down otherwise.</summary>
    private static void BuildLever(Scene scene, LevelFile level, Vector2 at)
    {
        var lever = TestLevelObjects.Lever(scene, at);
        var shown = level.Find(LevelKinds.SecretRoom)?.Bool("shown") ?? false;
        var s = LeverButton.LeverScale;
        lever.LocalScale = new Vector3(s, shown ? s : -s, 0);
    }

    private static void BuildCrops(Scene scene, Controller controller, LevelObject obj)
    {
        foreach (var cell in obj.Cells)
        {
            var crop = TestLevelObjects.Block(scene, controller, CropIndex[obj.Text("kind")], cell.Centre);
            crop.GetComponent<GrowItem>()!.loaded = obj.Bool("loaded");
        }
    }

    /// <summary>The centres of an area's cells that no block of the grid fills.</summary>
    private static IEnumerable<Vector2> FreeCells(LevelFile level, LevelObject area)
    {
        var filled = level.Blocks.Select(b => b.Cell).ToHashSet();
        for (var x = area.Cell.X; x < area.Cell.X + area.Width; x++)
        {
            for (var y = area.Cell.Y; y < area.Cell.Y + area.Height; y++)
            {
                var cell = new Cell(x, y);
                if (!filled.Contains(cell))
                {
                    yield return cell.Centre;
                }
            }
        }
    }
}
