using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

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

    public static BuiltLevel Build(Scene scene, Controller controller, LevelFile level)
    {
        var build = new LevelBuild(scene, controller, level);
        foreach (var obj in level.Objects.Where(o => LevelKinds.Of(o).Stage == BuildStage.Group))
        {
            build.AddGroup(obj);
        }

        var built = new BuiltLevel(level);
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

        return built;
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
            var tile = scene.CreateObject("backdropTile", folder);
            tile.LocalPosition = new Vector3(cell.Cell.Centre, 0);
            var sprite = tile.AddComponent<SpriteRenderer>();
            sprite.Sprite = GameArt.Get("block/" + ItemCatalogue.Get(cell.Index).BlockName);
            sprite.Size = new Vector2(Templates.Cell, Templates.Cell);
            sprite.SortingLayer = "Background";
            sprite.SortingOrder = -10;
            sprite.Color = BackdropTint;
        }
    }
}
