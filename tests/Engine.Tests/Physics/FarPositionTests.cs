using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Positions far beyond any level, or not numbers at all (a script, a tap or a fling can give them), must never hang
/// the world: queries, moves and shapes set there return at once. A hang shows as the bounded wait failing.
/// </summary>
[Collection("Physics")]
public sealed class FarPositionTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    public static TheoryData<float, float> FarPositions => new()
    {
        { 6.88e9f, 0f },
        { -6.88e9f, 0f },
        { 0f, 1e12f },
        { 1e12f, -1e12f },
        { float.MaxValue, float.MaxValue },
        { float.MinValue, 0f },
        { float.PositiveInfinity, 0f },
        { 0f, float.NegativeInfinity },
        { float.NaN, 0f },
        { float.NaN, float.NaN },
    };

    [Theory]
    [MemberData(nameof(FarPositions))]
    public void QueriesThereReturnPromptlyAndFindOnlyWhatIsThere(float x, float y)
    {
        var t = new PhysicsScene(Vector2.Zero);
        t.Block("home", 0, 0);
        var at = new Vector2(x, y);

        var found = Within(() =>
        {
            var overlaps = new List<Collider>();
            var hits = new List<RaycastHit>();
            t.Physics.OverlapPoint(at, overlaps);
            t.Physics.OverlapCircle(at, 2f, overlaps);
            t.Physics.OverlapBox(at, new Vector2(3f, 3f), 0f, overlaps);
            t.Physics.OverlapArea(at, at + new Vector2(3.2f, 3.2f), overlaps);
            t.Physics.Raycast(at, Vector2.UnitX, 10f, hits);
            t.Physics.Raycast(at, -at, 1e5f, hits);
            return (overlaps.Count, hits.Count);
        });

        Assert.Equal((0, 0), found);

        // The world is as it was: the block at home is still found.
        var home = new List<Collider>();
        t.Physics.OverlapPoint(Vector2.Zero, home);
        Assert.Equal("home", Assert.Single(home).GameObject.Name);
    }

    [Theory]
    [MemberData(nameof(FarPositions))]
    public void BodiesAndBlocksSetThereKeepTheWorldRunning(float x, float y)
    {
        var t = new PhysicsScene(new Vector2(0, -9.81f));
        t.Block("floor", 0, 0);
        var walker = t.Box("walker", new Vector2(0, 1.6f), new Vector2(0.8f, 1.6f));
        var area = t.Box("area", new Vector2(0, 1.6f), Vector2.One, BodyType.Kinematic, trigger: true);
        var log = new List<string>();
        PhysicsScene.Record(area, log);
        var far = new Vector3(x, y, 0);

        Within(() =>
        {
            walker.GameObject.Position = far;
            area.GameObject.Position = far;
            t.Block("far block", x, y);
            t.Block("far trigger", x, y, trigger: true);
            t.Run(3);
            return 0;
        });

        // Brought home, everything works as before: the area hears the floor again and a fresh block is found.
        Within(() =>
        {
            walker.GameObject.Position = new Vector3(0, 1.6f, 0);
            area.GameObject.Position = new Vector3(0, 1.2f, 0);
            t.Run(3);
            return 0;
        });

        var found = new List<Collider>();
        t.Physics.OverlapPoint(new Vector2(0, 0.5f), found);
        Assert.Contains(found, c => c.GameObject.Name == "floor");
        Assert.Contains(log, l => l.EndsWith("enter area: area>floor", StringComparison.Ordinal));
    }

    private static T Within<T>(Func<T> work)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(Bound), "the world did not return: a position far out hung it");
        return task.Result;
    }
}
