using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

[Collection("Physics")]
public sealed class WalkerAndItemTests
{
    private static readonly Vector2 Gravity = new(0, -29.43f);

    /// <summary>
    /// In plain Aether a box driven along separate blocks catches on their seams (it covers a third to two thirds
    /// of the way) and a capsule bumps up at each; the faces where two blocks meet must not push at all. No
    /// friction, as for a walker whose speed is set every frame.
    /// </summary>
    [Theory]
    [InlineData("capsule", 0.5f)]
    [InlineData("capsule", 3f)]
    [InlineData("box", 0.5f)]
    [InlineData("box", 1.5f)]
    [InlineData("box", 5.5f)]
    public void AWalkerSlidesAlongAFloorOfSeparateBlocks(string shape, float speed)
    {
        var t = new PhysicsScene(Gravity, s =>
        {
            for (var i = 0; i < 40; i++)
            {
                PhysicsScene.Block(s, "floor", i * PhysicsScene.Cell, 0);
            }

            Walker(s, shape, new Vector2(1.6f, 1.61f));
        });
        var walker = t.Scene.Find("walker")!;
        var body = walker.GetComponent<Rigidbody>()!;
        t.Run(10);
        var startX = walker.Position.X;
        var highest = walker.Position.Y;

        // Like the player: the horizontal speed is set every frame, the vertical one left to physics.
        for (var i = 0; i < 500; i++)
        {
            body.Velocity = new Vector2(speed, body.Velocity.Y);
            t.Run(1);
            highest = MathF.Max(highest, walker.Position.Y);
        }

        Assert.Equal(speed * 10f, walker.Position.X - startX, 0.01f);
        Assert.Equal(walker.Position.Y, highest, 0.005f);
    }

    /// <summary>
    /// Jumping or falling while pressed against a wall of stacked blocks: in plain Aether the walker catches on a
    /// seam and hangs there; it must keep pace with one falling free beside it.
    /// </summary>
    [Theory]
    [InlineData("capsule", -2f, -30f, 25.8f)]
    [InlineData("capsule", -2f, 3f, 25.4f)]
    [InlineData("capsule", -0.5f, 10f, 25.8f)]
    [InlineData("capsule", -6f, 25f, 25f)]
    [InlineData("box", -2f, -5f, 26.2f)]
    [InlineData("box", -6f, 14f, 25.4f)]
    public void AWalkerPressedAgainstAWallSlidesUpAndDownIt(string shape, float push, float jump, float startY)
    {
        var t = new PhysicsScene(Gravity, s =>
        {
            for (var i = 0; i < 30; i++)
            {
                PhysicsScene.Block(s, "wall", 0, i * PhysicsScene.Cell);
            }

            Walker(s, shape, new Vector2(1.22f, startY));
            Walker(s, shape, new Vector2(11.22f, startY)).GameObject.Name = "free";
        });
        var walker = t.Scene.Find("walker")!.GetComponent<Rigidbody>()!;
        var free = t.Scene.Find("free")!.GetComponent<Rigidbody>()!;
        free.Velocity = new Vector2(0, jump);
        walker.Velocity = new Vector2(push, jump);

        for (var i = 0; i < 40; i++)
        {
            walker.Velocity = new Vector2(push, walker.Velocity.Y);
            t.Run(1);
            Assert.Equal(free.GameObject.Position.Y, walker.GameObject.Position.Y, 0.01f);
            if (walker.GameObject.Position.Y > 1.6f)
            {
                Assert.True(walker.GameObject.Position.X > 1.05f, "the wall still stops the walker");
            }
        }
    }

    [Fact]
    public void BreakingABlockOpensTheFaceBehindIt()
    {
        // A wall two blocks thick; the walker presses on the outer column. Once the outer blocks beside it go,
        // the inner column's face is open and must stop the walker, not let it through as a seam.
        var t = new PhysicsScene(Vector2.Zero);
        var outer = new List<BoxCollider>();
        for (var i = -3; i <= 3; i++)
        {
            t.Block("inner", 0, i * PhysicsScene.Cell);
            outer.Add(t.Block("outer", PhysicsScene.Cell, i * PhysicsScene.Cell));
        }

        var walker = Walker(t.Scene, "box", new Vector2(2.81f, 0)).GameObject;
        var body = walker.GetComponent<Rigidbody>()!;
        for (var i = 0; i < 10; i++)
        {
            body.Velocity = new Vector2(-2, 0);
            t.Run(1);
        }

        Assert.Equal(2.8f, walker.Position.X, 0.02f);
        for (var i = 2; i <= 4; i++)
        {
            t.Scene.Destroy(outer[i].GameObject);
        }

        for (var i = 0; i < 60; i++)
        {
            body.Velocity = new Vector2(-2, 0);
            t.Run(1);
        }

        Assert.Equal(1.2f, walker.Position.X, 0.02f);
    }

    private static Collider Walker(Scene s, string shape, Vector2 at)
    {
        Collider c = shape == "capsule"
            ? PhysicsScene.Body<CapsuleCollider>(s, "walker", at)
            : PhysicsScene.Body<BoxCollider>(s, "walker", at);
        if (c is BoxCollider box)
        {
            box.Size = new Vector2(0.8f, 1.6f);
        }

        c.Friction = 0;
        return c;
    }

    [Fact]
    public void ItemsDroppedAtOnePointRestOnTheFloorWithoutTouchingEachOther()
    {
        var t = new PhysicsScene(Gravity);
        var log = new List<string>();
        for (var i = -2; i <= 2; i++)
        {
            t.Block("floor", i * PhysicsScene.Cell, 0);
        }

        var items = new List<BoxCollider>();
        for (var i = 0; i < 200; i++)
        {
            var item = t.Box("item", new Vector2(0.1f, 3), new Vector2(0.5f, 0.5f));
            item.Layer = PhysicsScene.Items;
            PhysicsScene.Record(item, log);
            items.Add(item);
        }

        t.Run(100);

        Assert.All(log, l => Assert.EndsWith("item>floor", l));
        Assert.All(items, item =>
        {
            Assert.Equal(0.1f, item.GameObject.Position.X, 3);
            Assert.InRange(item.GameObject.Position.Y, 1.04f, 1.07f);
        });
        Assert.False(t.Physics.GetLayerCollision(PhysicsScene.Items, PhysicsScene.Items));
        Assert.True(t.Physics.GetLayerCollision(PhysicsScene.Items, PhysicsLayers.Default));
    }

    [Fact]
    public void LayersThatDoNotCollidePassThroughEachOther()
    {
        var t = new PhysicsScene(Gravity);
        const int Ghosts = 5;
        t.Physics.SetLayerCollision(Ghosts, PhysicsLayers.Default, false);
        var floor = t.Block("floor", 0, 0);
        var ghost = t.Box("ghost", new Vector2(0, 3), Vector2.One);
        ghost.Layer = Ghosts;
        var log = new List<string>();
        PhysicsScene.Record(floor, log);

        t.Run(40);

        Assert.True(ghost.GameObject.Position.Y < -3f, "the ghost falls through the floor");
        Assert.Empty(log);
    }
}
