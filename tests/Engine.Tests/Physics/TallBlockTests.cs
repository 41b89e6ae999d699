using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Grid colliders larger than one cell (a door two cells high, a lying beam) far from the world origin: a body
/// beside one must meet its near face, never its far one.
/// </summary>
[Collection("Physics")]
public sealed class TallBlockTests
{
    private const float Cell = PhysicsScene.Cell;
    private const float Gap = 0.04f;

    /// <summary>
    /// A walker placed just off each face of the block, along the whole face, with nothing moving it: it touches
    /// nothing and stays put. The polygon test of plain Aether seeds its search from the shapes' centroids, and a
    /// grid shape without density has its centroid at the world origin; from there a tall block far to the side
    /// could be met through its far face, a deep contact that threw the walker through the block.
    /// </summary>
    [Theory]
    [InlineData(27.2f, 0.8f, 1.6f, 3.2f, false, "capsule")]
    [InlineData(27.2f, 0.8f, 1.6f, 3.2f, true, "capsule")]
    [InlineData(-27.2f, 0.8f, 1.6f, 3.2f, false, "capsule")]
    [InlineData(3.2f, 27.2f, 6.4f, 1.6f, false, "box")]
    [InlineData(-3.2f, -27.2f, 6.4f, 1.6f, true, "box")]
    [InlineData(412.8f, -96f, 1.6f, 4.8f, false, "capsule")]
    public void AWalkerJustOffABlockFarFromTheOriginTouchesNothing(float x, float y, float width, float height, bool trigger, string shape)
    {
        var center = new Vector2(x, y);
        var size = new Vector2(width, height);
        var t = new PhysicsScene(Vector2.Zero, s =>
        {
            GridBox(s, "block", center, size, trigger);
            Walker(s, shape, center + new Vector2(0, 10));
        });
        var walker = t.Scene.Find("walker")!;

        // Only pairs that someone hears are kept and counted.
        PhysicsScene.Record(walker, []);
        var half = WalkerSize(shape) / 2f;
        var reach = (size / 2f) + half + new Vector2(Gap);

        foreach (var spot in SpotsAround(center, size / 2f + half, reach))
        {
            walker.Position = new Vector3(spot, 0);
            t.Run(1);

            Assert.True(t.Physics.TouchingPairCount == 0, $"the walker at {spot} touches the block");
            Assert.Equal(spot.X, walker.Position.X, 0.0001f);
            Assert.Equal(spot.Y, walker.Position.Y, 0.0001f);
        }
    }

    /// <summary>
    /// The boathouse doorway: a door two cells high standing on the floor across the region seam at y = 0, the
    /// lintel block above it, and a walker that runs at it from the left and jumps again and again. Like the player,
    /// he stops pushing once he is close to a wall, and stands just off it. The door holds him at every height,
    /// rising and falling.
    /// </summary>
    [Theory]
    [InlineData("capsule", 15f)]
    [InlineData("capsule", 12f)]
    [InlineData("capsule", 9f)]
    public void AWalkerJumpingAtALockedDoorStaysOnItsSide(string shape, float jump)
    {
        const int DoorCell = 17;
        var doorX = DoorCell * Cell;
        var t = new PhysicsScene(new Vector2(0, -41.2f), s =>
        {
            for (var i = DoorCell - 6; i <= DoorCell + 4; i++)
            {
                PhysicsScene.Block(s, "floor", i * Cell, -Cell);
            }

            GridBox(s, "door", new Vector2(doorX, Cell / 2f), new Vector2(Cell, 2 * Cell), trigger: false);
            PhysicsScene.Block(s, "lintel", doorX, 2 * Cell);
            Walker(s, shape, new Vector2((DoorCell - 3) * Cell, 0.41f));
        });
        var walker = t.Scene.Find("walker")!;
        var body = walker.GetComponent<Rigidbody>()!;
        var face = doorX - (Cell / 2f) - (WalkerSize(shape).X / 2f);
        t.Run(5);

        for (var frame = 0; frame < 240; frame++)
        {
            var vx = MathF.Min(8.5f, (face - Gap - walker.Position.X) / FrameClock.FixedStep);
            var vy = frame % 28 == 0 && MathF.Abs(body.Velocity.Y) < 0.01f ? jump : body.Velocity.Y;
            body.Velocity = new Vector2(vx, vy);
            t.Run(1);

            Assert.True(walker.Position.X <= face + 0.01f, $"frame {frame}: the walker is at {walker.Position}, inside the door");
        }

        Assert.Equal(face - Gap, walker.Position.X, 0.01f);
    }

    /// <summary>Points on the rectangle of the given half size, every 0.1 along each side, pushed out to reach.</summary>
    private static IEnumerable<Vector2> SpotsAround(Vector2 center, Vector2 along, Vector2 reach)
    {
        const float Step = 0.1f;
        for (var u = -along.Y; u <= along.Y; u += Step)
        {
            yield return center + new Vector2(-reach.X, u);
            yield return center + new Vector2(reach.X, u);
        }

        for (var u = -along.X; u <= along.X; u += Step)
        {
            yield return center + new Vector2(u, -reach.Y);
            yield return center + new Vector2(u, reach.Y);
        }
    }

    /// <summary>A static grid collider of any size, like a door's or a beam's.</summary>
    private static void GridBox(Scene s, string name, Vector2 center, Vector2 size, bool trigger)
    {
        var obj = s.CreateObject(name);
        obj.Position = new Vector3(center, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    private static Vector2 WalkerSize(string shape) => shape == "capsule" ? new Vector2(0.7f, 2.4f) : new Vector2(0.8f, 1.6f);

    private static void Walker(Scene s, string shape, Vector2 at)
    {
        Collider c = shape == "capsule"
            ? PhysicsScene.Body<CapsuleCollider>(s, "walker", at)
            : PhysicsScene.Body<BoxCollider>(s, "walker", at);
        if (c is CapsuleCollider capsule)
        {
            capsule.Size = WalkerSize(shape);
        }
        else
        {
            ((BoxCollider)c).Size = WalkerSize(shape);
        }

        c.Friction = 0;
    }
}
