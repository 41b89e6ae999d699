using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds a checked level into the "Level" scene: the grid's blocks under <c>blocksCreated</c> (or under the
/// secret room and the valve's water when they lie in those areas), the bedrock, the backdrop, and every object of
/// the list by its kind's builder (<see cref="LevelKinds"/>), which sets the roster fields the game's rules use.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How much darker the backdrop is drawn than the blocks in front of it.</summary>
    public static readonly Color BackdropTint = new(0.5f, 0.5f, 0.58f);

    /// <summary>The grey of a grown tree's trunk.</summary>
    public static readonly Color PassableTint = new(0.7f, 0.7f, 0.7f);

    public static void Build(Scene scene, Controller controller, BuiltLevel built)
    {
        var level = built.File;
        var build = new LevelBuild(scene, controller, built);
        foreach (var obj in level.Objects.Where(o => LevelKinds.Of(o).Stage == BuildStage.Group))
        {
            build.AddGroup(obj);
        }

        BuildBlocks(build);
        BuildBedrock(scene, level, built.Extent);
        BuildBackdrop(scene, level);
        build.Chickens = EndingObjects.BuildChickenTemplate(scene, controller.animalsFolder!);
        foreach (var stage in (BuildStage[])[BuildStage.InOrder, BuildStage.Group, BuildStage.Last])
        {
            foreach (var obj in level.Objects)
            {
                if (LevelKinds.Of(obj) is var kind && kind.Stage == stage)
                {
                    kind.Build(build, obj);
                }
            }
        }

        BuildHatches(build);
    }

    /// <summary>
    /// An unbreakable floor one cell under the level's lowest row, drawn as dark stone: every block of the file
    /// breaks, and a player who digs through the bottom row must not fall out of the world.
    /// </summary>
    private static void BuildBedrock(Scene scene, LevelFile level, (Cell Min, Cell Max) extent)
    {
        if (level.Blocks.Count == 0)
        {
            return;
        }

        var c = Templates.Cell;
        var (left, right) = (extent.Min.X, extent.Max.X);
        var row = extent.Min.Y - 1;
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

    /// <summary>The grid's blocks, under <c>blocksCreated</c> or under the group whose area holds them.</summary>
    private static void BuildBlocks(LevelBuild build)
    {
        var c = build.Controller;
        build.Scene.ReserveBlocks(c.blocksCreated!, build.Level.Blocks.Count);
        foreach (var block in build.Level.Blocks)
        {
            var parent = build.GroupAt(block.Cell) ?? c.blocksCreated!;
            var placed = Templates.PlaceBlock(build.Scene, c.blocksOri!, parent, block.Index, block.Cell.Centre);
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

    /// <summary>Whether the level's grid holds a solid block in the cell (not a passable one, nor a plant or a sign).</summary>
    private static bool IsSolid(Dictionary<Cell, LevelBlock> grid, Cell cell) =>
        grid.TryGetValue(cell, out var block) && !block.Passable && ItemCatalogue.Get(block.Index).Solid;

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
            for (var cell = new Cell(x, bottom); IsSolid(grid, cell); cell = cell with { Y = cell.Y + 1 })
            {
                if (!given.Contains(cell))
                {
                    yield return (cell, EarthPicture(ItemCatalogue.Get(grid[cell].Index).BlockName));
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

    /// <summary>
    /// A ladder that rises through a floor gets a hatch where it passes it: a cell of the ladder, below its top, that
    /// the grid leaves free between two solid blocks. The floor can then be walked across; the ladder still goes
    /// through it (see <see cref="Hatches"/>). Hatches are of planks: broken, one gives a plank and opens its shaft.
    /// </summary>
    private static void BuildHatches(LevelBuild build)
    {
        var grid = build.Level.Blocks.ToDictionary(b => b.Cell);
        var c = build.Controller;
        foreach (var ladder in build.Level.All(LevelKinds.Ladder))
        {
            var cells = ladder.Cells;
            for (var i = 0; i < cells.Count - 1; i++)
            {
                var cell = cells[i];
                if (!grid.ContainsKey(cell) && IsSolid(grid, cell with { X = cell.X - 1 }) && IsSolid(grid, cell with { X = cell.X + 1 }))
                {
                    Hatches.MakeHatch(Templates.PlaceBlock(build.Scene, c.blocksOri!, c.blocksCreated!, Items.Wood2, cell.Centre));
                }
            }
        }
    }
}
