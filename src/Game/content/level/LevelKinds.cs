using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Content;

/// <summary>
/// The kinds of object a level places, one registration each: the word of the objects section, how it stands,
/// its properties, the cells it fills and its builder stand together in <see cref="All"/>. The reader, the checks
/// and the builder all read this table, so a kind added here is read, checked and built, and a kind cannot be
/// added without saying how it is built.
/// </summary>
public static class LevelKinds
{
    public const string Player = "player";
    public const string Enemy = "enemy";
    public const string Door = "door";
    public const string Chest = "chest";
    public const string CraftingTable = "craftingTable";
    public const string Furnace = "furnace";
    public const string Bed = "bed";
    public const string Wardrobe = "wardrobe";
    public const string Ladder = "ladder";
    public const string Lever = "lever";
    public const string SecretRoom = "secretRoom";
    public const string Valve = "valve";
    public const string WaterEnd = "waterEnd";
    public const string Water = "water";
    public const string LastCollider = "lastCollider";
    public const string Boat = "boat";
    public const string HelicopterPad = "helicopterPad";
    public const string Helicopter = "helicopter";
    public const string Chicken = "chicken";
    public const string Crop = "crop";
    public const string Item = "item";
    public const string DeleteArea = "deleteArea";
    public const string Stick = "stick";
    public const string Sky = "sky";
    public const string Barrier = "barrier";

    private static readonly string[] Sides = ["right", "left"];
    private static readonly string[] SkyBodies = ["sun", "moon"];
    private static readonly string[] CropNames = [.. ItemCatalogue.All.Where(k => k.IsCrop).Select(k => k.InventoryName)];

    internal static readonly LevelKind[] All =
    [
        new(Player, Placing.Free, [], BuildPlayer) { Single = true, Stage = BuildStage.Last },
        new(Enemy, Placing.Free, [], (b, o) => PursuerObjects.Dezira(b.Scene, o.Position)) { Single = true },
        new(Door, Placing.Cells, [new("locked", PropertyType.Bool, "false"), new("itemNeedForUnlock", PropertyType.ItemName, "")], BuildDoor)
        {
            BlockIndex = Items.Door,
            Footprint = TwoHigh,
        },
        new(Chest, Placing.Cells, [new("index", PropertyType.Whole, "-1")], BuildChest) { BlockIndex = Items.Chest },
        new(CraftingTable, Placing.Cells, [], (b, o) => WalkPast(Block(b, Items.CraftingTable, o))) { BlockIndex = Items.CraftingTable },
        new(Furnace, Placing.Cells, [], (b, o) => WalkPast(Block(b, Items.Furnace, o))) { BlockIndex = Items.Furnace },
        new(Bed, Placing.Cells, [new("side", PropertyType.Choice, "right", Sides)], BuildBed)
        {
            BlockIndex = Items.Bed,
            Footprint = o => [o.Cell, o.Cell with { X = o.Cell.X + (o.Text("side") == "right" ? 1 : -1) }],
        },
        new(Wardrobe, Placing.Cells, [], (b, o) => InteractiveObjects.Wardrobe(b.Scene, o.Position)) { Footprint = TwoHigh },
        new(Ladder, Placing.Cells, [new("height", PropertyType.Count)], (b, o) => InteractiveObjects.Ladder(b.Scene, b.Controller, o.Position, o.Whole("height")))
        {
            BlockIndex = Items.Ladder,
            Footprint = o => Column(o.Cell, o.Whole("height")),
        },
        new(Lever, Placing.Cells, [], BuildLever),
        new(SecretRoom, Placing.Area, [new("shown", PropertyType.Bool, "true")], StartSecretRoom) { Single = true, Stage = BuildStage.Group },
        new(Valve, Placing.Cells, [], (b, o) => InteractiveObjects.Valve(b.Scene, o.Position)),
        new(WaterEnd, Placing.Area, [], StartWaterEnd) { Single = true, Stage = BuildStage.Group },
        new(Water, Placing.Area, [], (b, o) => LevelObjects.OpenWater(b.Scene, o.Bounds.Min, o.Bounds.Max, FreeCells(b.Level, o))) { Single = true, Tiled = true },
        new(LastCollider, Placing.Area, [], (b, o) => LevelObjects.LastCollider(b.Scene, o.Bounds.Min, o.Bounds.Max)) { Single = true },
        new(Boat, Placing.Free, [], (b, o) => b.Controller.boat = EndingObjects.BuildBoat(b.Scene, o.Position)) { Single = true },
        new(HelicopterPad, Placing.Area, [], (b, o) => LevelObjects.HelicopterPad(b.Scene, o.Bounds.Min, o.Bounds.Max)) { Single = true },
        new(Helicopter, Placing.Free, [], (b, o) => b.Controller.helicopter = EndingObjects.BuildHelicopter(b.Scene, o.Position)) { Single = true },
        new(Chicken, Placing.Free, [], (b, o) => LevelObjects.Chicken(b.Scene, b.Chickens, o.Position)),
        new(Crop, Placing.Cells, [new("kind", PropertyType.Choice, null, CropNames), new("loaded", PropertyType.Bool, "false"), new("w", PropertyType.Count, "1")], BuildCrops)
        {
            Footprint = o => Enumerable.Range(0, o.Whole("w")).Select(i => o.Cell with { X = o.Cell.X + i }),
        },
        new(Item, Placing.Free, [new("name", PropertyType.ItemName), new("count", PropertyType.Count, "1")], BuildItems),
        new(DeleteArea, Placing.Area, [], (b, o) => InteractiveObjects.DeleteArea(b.Scene, (o.Bounds.Min + o.Bounds.Max) / 2, o.Bounds.Max - o.Bounds.Min)) { Single = true },
        new(Stick, Placing.Free, [], (b, o) => InteractiveObjects.Stick(b.Scene, o.Position)) { Single = true },
        new(Sky, Placing.Nowhere, [new("body", PropertyType.Choice, null, SkyBodies), new("plusDegress", PropertyType.Number)], BuildSky),
        new(Barrier, Placing.Area, [], (b, o) => LevelObjects.Barrier(b.Scene, o.Bounds.Min, o.Bounds.Max)),
    ];

    private static readonly Dictionary<string, LevelKind> ByName = All.ToDictionary(k => k.Name);

    /// <summary>The kind of the word <paramref name="name"/>, or null when no kind is called so.</summary>
    internal static LevelKind? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The kind of an object that was read, which always has one.</summary>
    internal static LevelKind Of(LevelObject obj) => ByName[obj.Kind];

    /// <summary>Doors and wardrobes fill their cell and the one above.</summary>
    private static IEnumerable<Cell> TwoHigh(LevelObject obj) => Column(obj.Cell, 2);

    private static IEnumerable<Cell> Column(Cell bottom, int cells) => Enumerable.Range(0, cells).Select(i => bottom with { Y = bottom.Y + i });

    private static GameObject Block(LevelBuild b, int index, LevelObject obj) => InteractiveObjects.Block(b.Scene, b.Controller, index, obj.Position);

    private static void BuildPlayer(LevelBuild b, LevelObject obj) => b.Controller.player = PlayerFigure.Build(b.Scene, obj.Position);

    private static void BuildDoor(LevelBuild b, LevelObject obj)
    {
        if (obj.Bool("locked"))
        {
            InteractiveObjects.LockedDoor(b.Scene, b.Controller, obj.Position, obj.Text("itemNeedForUnlock"));
            return;
        }

        Block(b, Items.Door, obj);
    }

    private static void BuildChest(LevelBuild b, LevelObject obj) =>
        WalkPast(Block(b, Items.Chest, obj)).GetComponent<Chest>()!.index = obj.Whole("index");

    /// <summary>
    /// The level's chests, tables and furnaces stand against its walls: walkers pass in front of them as they do in
    /// front of a bed, and the player still uses one by standing at it. In a room crossed on the way to a door,
    /// a solid one would ask for a hop over each. Ones the player places himself stay solid.
    /// </summary>
    private static GameObject WalkPast(GameObject furniture)
    {
        if (furniture.GetComponent<Engine.Physics.Collider>() is { } collider)
        {
            collider.IsTrigger = true;
        }

        return furniture;
    }

    private static void BuildBed(LevelBuild b, LevelObject obj) =>
        InteractiveObjects.Bed(b.Scene, b.Controller, obj.Position, facingRight: obj.Text("side") == "right");

    /// <summary>The lever starts up when the secret room starts shown, so that its first pull hides it, and down otherwise.</summary>
    private static void BuildLever(LevelBuild b, LevelObject obj)
    {
        var lever = InteractiveObjects.Lever(b.Scene, obj.Position);
        var shown = b.Level.Find(SecretRoom)?.Bool("shown") ?? false;
        var s = LeverButton.LeverScale;
        lever.LocalScale = new Vector3(s, shown ? s : -s, 0);
    }

    /// <summary>The secret room's blocks were gathered while it was shown; it starts as the file says (the lever was set to match).</summary>
    private static void StartSecretRoom(LevelBuild b, LevelObject obj)
    {
        var room = b.GroupOf(obj);
        b.Controller.secretRoom = room;
        room.SetActive(obj.Bool("shown"));
    }

    /// <summary>The valve's water was gathered while shown and starts hidden, until the valve lets it out.</summary>
    private static void StartWaterEnd(LevelBuild b, LevelObject obj)
    {
        var water = b.GroupOf(obj);
        b.Controller.waterEnd = water;
        water.SetActive(false);
    }

    private static void BuildCrops(LevelBuild b, LevelObject obj)
    {
        foreach (var cell in obj.Cells)
        {
            var crop = InteractiveObjects.Block(b.Scene, b.Controller, ItemCatalogue.IndexOf(obj.Text("kind")), cell.Centre);
            crop.GetComponent<GrowItem>()!.loaded = obj.Bool("loaded");
        }
    }

    private static void BuildItems(LevelBuild b, LevelObject obj)
    {
        for (var i = 0; i < obj.Whole("count"); i++)
        {
            // A stack lies spread a little, so its items do not start inside each other.
            InteractiveObjects.Item(b.Scene, b.Controller, obj.Text("name"), obj.Position + new Vector2((i % 3 - 1) * 0.3f, i / 3 * 0.5f));
        }
    }

    private static void BuildSky(LevelBuild b, LevelObject obj) =>
        EndingObjects.BuildSkyBody(b.Scene, obj.Text("body"), obj.Number("plusDegress"), b.Camera);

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
