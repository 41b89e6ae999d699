using System.Globalization;
using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// A block far from anything moving has its place in the grid but no fixture until a body comes near or a query meets
/// it: every contact must come as it would have with all fixtures made at once, and queries must find such blocks.
/// </summary>
[Collection("Physics")]
public sealed class UnbuiltBlockTests
{
    private const float Cell = PhysicsScene.Cell;

    public static TheoryData<string> Plays =>
    [
        "falls from high",
        "thrown at a far wall",
        "moved by code beside the wall",
        "a block placed in its way",
        "a wall placed in its way",
    ];

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_body_meets_blocks_made_when_it_comes_near_as_it_meets_blocks_made_at_once(string play)
    {
        var atOnce = Play(play, buildAtOnce: true, out _);
        var later = Play(play, buildAtOnce: false, out var waitedAtFirst);

        Assert.True(waitedAtFirst, "a block far from the body had no fixture at first");
        Assert.Contains(later, l => l.Contains("collision mover: mover>", StringComparison.Ordinal));
        Assert.Equal(atOnce, later);
    }

    [Fact]
    public void Queries_find_blocks_no_body_came_near_and_miss_them_once_broken()
    {
        var t = new PhysicsScene(Vector2.Zero, options: PhysicsScene.Unbuilt);
        var row = Enumerable.Range(0, 8).Select(x => t.Block($"b{x}", (100 + x) * Cell, 50 * Cell)).ToList();
        t.Box("far walker", new Vector2(0, 0), new Vector2(0.8f, 0.8f));
        t.Run(2);
        Assert.All(row, b => Assert.True(b.Binding!.UnbuiltProxy >= 0));

        for (var round = 0; round < 2; round++)
        {
            var hits = new List<RaycastHit>();
            t.Physics.Raycast(new Vector2(99 * Cell, 50 * Cell), Vector2.UnitX, 20 * Cell, hits);
            var points = new List<Collider>();
            t.Physics.OverlapPoint(new Vector2(103 * Cell, 50 * Cell), points);

            var first = round == 0 ? "b0" : "b1";
            Assert.Equal(first, hits.First().Collider.GameObject.Name);
            Assert.Equal((99.5f + round) * Cell, hits.First().Point.X, 3);
            Assert.Equal(["b3"], points.Select(c => c.GameObject.Name));

            // Broken before anything looked at it again: the next round's ray starts at the block behind.
            t.Scene.Destroy(row[round].GameObject);
            t.Run(1);
        }
    }

    [Theory]
    [InlineData(4096, 10, 0)]
    [InlineData(4, 10, 6)]
    [InlineData(0, 10, 10)]
    public void A_world_builds_its_first_blocks_whole_and_leaves_the_rest_far_from_bodies_unbuilt(int builtWhole, int blocks, int unbuilt)
    {
        var options = new PhysicsOptions { GridCellSize = Cell, BlocksBuiltWhole = builtWhole };
        var t = new PhysicsScene(Vector2.Zero, options: options);
        var row = Enumerable.Range(0, blocks).Select(x => t.Block($"b{x}", (200 + x) * Cell, 0)).ToList();
        t.Box("far walker", new Vector2(0, 0), new Vector2(0.8f, 0.8f));
        t.Run(3);

        Assert.Equal(unbuilt, row.Count(b => b.Binding!.UnbuiltProxy >= 0));
        Assert.All(row.Take(blocks - unbuilt), b => Assert.Equal(-1, b.Binding!.UnbuiltProxy));
    }

    /// <summary>
    /// A floor of 60 blocks with a wall at its far end, and a box that comes to them: its places and contacts,
    /// frame by frame. <paramref name="waitedAtFirst"/> tells whether a block the body comes to later (or passes by) had
    /// no fixture after the first frame.
    /// </summary>
    private static List<string> Play(string play, bool buildAtOnce, out bool waitedAtFirst)
    {
        var t = new PhysicsScene(new Vector2(0, -30f), options: PhysicsScene.Unbuilt);
        var blocks = new List<BoxCollider>();
        for (var x = 0; x < 60; x++)
        {
            blocks.Add(t.Block($"floor{x}", x * Cell, 0));
        }

        for (var y = 1; y <= 6; y++)
        {
            blocks.Add(t.Block($"wall{y}", 59 * Cell, y * Cell));
        }

        var start = play switch
        {
            "falls from high" => new Vector2(10 * Cell, 60 * Cell),
            "moved by code beside the wall" => new Vector2(20 * Cell, 80 * Cell),
            _ => new Vector2(3 * Cell, Cell),
        };
        var mover = t.Box("mover", start, new Vector2(0.8f, 0.8f));
        var log = new List<string>();
        PhysicsScene.Record(mover, log);
        if (buildAtOnce)
        {
            blocks.ForEach(b => _ = b.Binding!.Fixtures[0]);
        }

        t.Run(1);
        var target = play switch
        {
            "falls from high" => blocks[10],
            "a block placed in its way" or "a wall placed in its way" => blocks[40],
            _ => blocks[^1],
        };
        waitedAtFirst = target.Binding!.UnbuiltProxy >= 0;
        for (var frame = 0; frame < 150; frame++)
        {
            switch (play, frame)
            {
                case ("thrown at a far wall", 0):
                    mover.AttachedBody!.Velocity = new Vector2(95f, 0);
                    break;
                case ("moved by code beside the wall", 5):
                    mover.GameObject.Position = new Vector3(57.5f * Cell, 1.2f * Cell, 0);
                    mover.AttachedBody!.Velocity = new Vector2(20f, 0);
                    break;
                case ("a block placed in its way", 30):
                    t.Block("placed", 6 * Cell, Cell);
                    mover.AttachedBody!.Velocity = new Vector2(30f, 0);
                    break;
                case ("a wall placed in its way", 30):
                    for (var i = 0; i < 40; i++)
                    {
                        t.Block($"placed{i}", (6 + (i % 20)) * Cell, (1 + (i / 20)) * Cell);
                    }

                    mover.AttachedBody!.Velocity = new Vector2(30f, 0);
                    break;
            }

            t.Run(1);
            var p = mover.GameObject.Position;
            log.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} at {p.X:R},{p.Y:R}"));
        }

        return log;
    }
}
