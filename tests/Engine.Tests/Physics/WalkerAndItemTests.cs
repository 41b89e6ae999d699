using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

[Collection("Physics")]
public sealed class WalkerAndItemTests
{
    private static readonly Vector2 Gravity = new(0, -29.43f);

    /// <summary>
    /// A box driven along separate blocks catches on their seams in Aether (it covers a third to two thirds of the
    /// way); the capsule's round ends must not. No friction, as for a walker whose speed is set every frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void ACapsuleWalkerSlidesAlongAFloorOfSeparateBlocks(float speed)
    {
        var t = new PhysicsScene(Gravity, s =>
        {
            for (var i = 0; i < 30; i++)
            {
                PhysicsScene.Block(s, "floor", i * PhysicsScene.Cell, 0);
            }

            PhysicsScene.Body<CapsuleCollider>(s, "walker", new Vector2(1.6f, 1.61f)).Friction = 0;
        });
        var walker = t.Scene.Find("walker")!;
        var body = walker.GetComponent<Rigidbody>()!;
        t.Run(10);
        var startX = walker.Position.X;

        // Like the player: the horizontal speed is set every frame, the vertical one left to physics.
        for (var i = 0; i < 500; i++)
        {
            body.Velocity = new Vector2(speed, body.Velocity.Y);
            t.Run(1);
        }

        Assert.Equal(speed * 10f, walker.Position.X - startX, speed * 10f * 0.01f);
        Assert.InRange(walker.Position.Y, 1.55f, 1.7f);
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
            item.Layer = PhysicsLayers.Items;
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
        Assert.False(t.Physics.GetLayerCollision(PhysicsLayers.Items, PhysicsLayers.Items));
        Assert.True(t.Physics.GetLayerCollision(PhysicsLayers.Items, PhysicsLayers.Default));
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
