/*
 * Compares fixtures and bodies handed on after a Destroy with ones that had no earlier owner. Two
 * of the tests build a pair of worlds: one makes an object, runs, destroys it and runs a step
 * before making the object under test, while the other skips that first object. Assert.Same proves
 * that the reuse took place, then both sides are compared with no tolerance. The upright box test
 * takes its expected shape straight from Aether instead, and the falling test judges by where its
 * crates end up.
 */
using System.Numerics;
using Blockhouse.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>A removed collider's fixture and a removed body go to the next of their kind, which must be as a new one would be.</summary>
[Collection("Physics")]
public sealed class FixtureReuseTests
{
    private static readonly Vector2 At = new(-6.4f, 4.8f);

    [Theory]
    [InlineData("block", 1.6f, 1.6f)]
    [InlineData("block", 1f, 0.5f)]
    [InlineData("box on a body", 0.6f, 0.6f)]
    [InlineData("circle on a body", 0.3f, 0f)]
    public void A_reused_fixture_has_the_shape_and_settings_of_a_new_one(string kind, float width, float height)
    {
        var reusing = new PhysicsScene(Vector2.Zero);
        var gone = Make(reusing.Scene, kind, new Vector2(3.2f, 1.6f), new Vector2(1.6f, 1.6f));
        reusing.Run(1);
        // Held before the Destroy, so that Assert.Same below can tell whether this very fixture
        // came back; without that check, two new fixtures would pass the comparison.
        var oldFixture = gone.Binding!.Fixtures[0]!;
        reusing.Scene.Destroy(gone.GameObject);
        reusing.Run(1);
        var reused = Make(reusing.Scene, kind, At, new Vector2(width, height));
        reused.Friction = 0.7f;
        reusing.Run(1);

        var fresh = new PhysicsScene(Vector2.Zero);
        var made = Make(fresh.Scene, kind, At, new Vector2(width, height));
        made.Friction = 0.7f;
        fresh.Run(1);

        var a = reused.Binding!.Fixtures[0]!;
        var b = made.Binding!.Fixtures[0]!;
        Assert.Same(oldFixture, a);
        AssertSameFixture(b, a, reused.Binding, made.Binding);
    }

    /// <summary>
    /// New and reused upright boxes are set from a kept shape rather than made by Aether: each must come out exactly as
    /// Aether makes a box of that size there. Some sizes round a side's normal a hair off its axis.
    /// </summary>
    [Theory]
    [InlineData(false, 3.2f, 1.6f, 1.6f, 1.6f)]
    [InlineData(false, -811.5526f, -34.94494f, 0.7211151f, 0.5380076f)]
    [InlineData(false, -294.08316f, -77.92306f, 2.6211476f, 3.8387754f)]
    [InlineData(true, -811.5526f, -34.94494f, 0.7211151f, 0.5380076f)]
    [InlineData(true, -294.08316f, -77.92306f, 2.6211476f, 3.8387754f)]
    public void An_upright_box_is_exactly_the_box_Aether_makes(bool reused, float x, float y, float width, float height)
    {
        var t = new PhysicsScene(Vector2.Zero);
        var first = Make(t.Scene, "block", new Vector2(1.6f, 1.6f), new Vector2(1.6f, 1.6f));
        t.Run(1);
        // Without the Destroy the first block keeps its fixture and the second has to get another.
        if (reused)
        {
            t.Scene.Destroy(first.GameObject);
            t.Run(1);
        }

        var block = Make(t.Scene, "block", new Vector2(x, y), new Vector2(width, height));
        t.Run(1);

        var center = new nkast.Aether.Physics2D.Common.Vector2(x, y);
        // CreateRectangle takes half sizes, so a width of 1.6 goes in as 0.8. The centre is the
        // block's place in the world, because a block's position is held in its corners.
        var corners = nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(width / 2f, height / 2f, center, 0f);
        // Built at density 1 and then set to 0: the mass data compared below is what this order
        // leaves, so building at 0 directly need not give the same values.
        var expected = new PolygonShape(corners, 1f) { Density = 0f };
        var actual = Assert.IsType<PolygonShape>(block.Binding!.Fixtures[0]!.Shape);
        Assert.Equal(expected.Vertices, actual.Vertices);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.MassData.Centroid, actual.MassData.Centroid);
        Assert.Equal(expected.MassData.Area, actual.MassData.Area);
        Assert.Equal(expected.MassData.Inertia, actual.MassData.Inertia);
        Assert.Equal(expected.Density, actual.Density);
        Assert.Equal(expected.Radius, actual.Radius);
    }

    [Fact]
    public void A_block_made_with_a_reused_fixture_holds_up_what_falls_on_it_where_it_stands()
    {
        var t = new PhysicsScene(new Vector2(0, -9.81f));
        var first = PhysicsScene.Block(t.Scene, "first", 0, 0);
        t.Run(1);
        t.Scene.Destroy(first.GameObject);
        t.Run(1);
        // This block's top is at -0.8, so a crate 1 unit high rests with its centre near -0.3,
        // inside the range below. It spans x 2.4 to 4.0, which leaves nothing under the other box
        // at x 0 unless the first block's shape lingers.
        PhysicsScene.Block(t.Scene, "second", 3.2f, -1.6f);
        var crate = t.Box("crate", new Vector2(3.2f, 2f), Vector2.One);
        var through = t.Box("through", new Vector2(0f, 2f), Vector2.One);

        t.Run(150);

        Assert.InRange(crate.GameObject.Position.Y, -0.31f, -0.28f);
        Assert.True(through.GameObject.Position.Y < -5f, "nothing stands where the first block was");
    }

    [Theory]
    [InlineData(BodyType.Dynamic)]
    [InlineData(BodyType.Kinematic)]
    public void A_body_made_with_a_reused_body_moves_exactly_as_one_made_new(BodyType type)
    {
        // The first body lands on the floor's edge and is still tipping over when it goes.
        var reusing = new PhysicsScene(new Vector2(0, -9.81f), s => PhysicsScene.Block(s, "floor", 0, 0));
        var gone = Tumbler(reusing.Scene, "gone", new Vector2(0.6f, 2f), BodyType.Dynamic);
        reusing.Run(40);
        var oldBody = gone.Binding!.Body;
        // The old body must still be turning when it is destroyed, or a spin left over in the
        // reused one could not show.
        Assert.NotEqual(0f, oldBody.AngularVelocity);
        reusing.Scene.Destroy(gone.GameObject);
        reusing.Run(1);
        var reused = Tumbler(reusing.Scene, "dropped", new Vector2(0.3f, 3f), type);

        var fresh = new PhysicsScene(new Vector2(0, -9.81f), s => PhysicsScene.Block(s, "floor", 0, 0));
        // 41 steps match the 40 and 1 run in the other world, so both boxes are dropped after the
        // same number of steps.
        fresh.Run(41);
        var made = Tumbler(fresh.Scene, "dropped", new Vector2(0.3f, 3f), type);

        Assert.Same(oldBody, reused.Binding!.Body);
        for (var frame = 0; frame < 120; frame++)
        {
            reusing.Run(1);
            fresh.Run(1);
            // Compared exactly on each frame, so a difference shows where it starts and not after
            // the two paths have drifted apart.
            Assert.Equal((made.GameObject.Position, made.GameObject.Rotation, made.Velocity), (reused.GameObject.Position, reused.GameObject.Rotation, reused.Velocity));
        }

        var a = made.Binding!.Body;
        var b = reused.Binding!.Body;
        Assert.Equal((a.Mass, a.Inertia, a.Awake, a.IsBullet, a.IgnoreGravity, a.FixedRotation, a.SleepingAllowed, a.BodyType), (b.Mass, b.Inertia, b.Awake, b.IsBullet, b.IgnoreGravity, b.FixedRotation, b.SleepingAllowed, b.BodyType));
    }

    /// <summary>A free-turning box body, made without ever fixing its rotation (which would stop a spin).</summary>
    private static Rigidbody Tumbler(Scene scene, string name, Vector2 at, BodyType type)
    {
        var obj = scene.CreateObject(name);
        obj.Position = new Vector3(at, 0);
        var body = obj.AddComponent<Rigidbody>();
        body.BodyType = type;
        // Gravity does not move a kinematic body, so it gets a downward speed of its own; the
        // dynamic one starts level and falls.
        body.Velocity = new Vector2(0.5f, type == BodyType.Kinematic ? -1f : 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        return body;
    }

    /// <summary>
    /// The kind also names the object, and anything but the two box kinds gives a circle. A circle
    /// takes size.X as its radius and ignores size.Y, which is why its test row has a height of 0.
    /// </summary>
    private static Collider Make(Scene scene, string kind, Vector2 at, Vector2 size)
    {
        switch (kind)
        {
            case "block":
                var block = PhysicsScene.Block(scene, kind, at.X, at.Y);
                block.Size = size;
                return block;
            case "box on a body":
                var box = PhysicsScene.Body<BoxCollider>(scene, kind, at);
                box.Size = size;
                return box;
            default:
                var circle = PhysicsScene.Body<CircleCollider>(scene, kind, at);
                circle.Radius = size.X;
                return circle;
        }
    }

    /// <summary>
    /// The bindings come in the opposite order to the fixtures: the actual one's first. Both have
    /// the same type, so a swapped call still compiles and fails only on the Tag checks.
    /// </summary>
    private static void AssertSameFixture(AetherFixture expected, AetherFixture actual, ColliderBinding actualBinding, ColliderBinding expectedBinding)
    {
        // The tag leads from a fixture to its collider's binding. A reused fixture must carry the
        // new owner's, since the old one belongs to a destroyed collider.
        Assert.Same(actualBinding, actual.Tag);
        Assert.Same(expectedBinding, expected.Tag);
        Assert.Equal(expected.Friction, actual.Friction);
        Assert.Equal(expected.Restitution, actual.Restitution);
        Assert.Equal(expected.IsSensor, actual.IsSensor);
        Assert.Equal(expected.CollisionCategories, actual.CollisionCategories);
        Assert.Equal(expected.CollidesWith, actual.CollidesWith);
        Assert.Equal(expected.ProxyCount, actual.ProxyCount);
        Assert.Equal(expected.Shape.Density, actual.Shape.Density);
        Assert.Equal(expected.Shape.Radius, actual.Shape.Radius);
        Assert.Equal(expected.Shape.MassData.Centroid, actual.Shape.MassData.Centroid);
        Assert.Equal(expected.Shape.MassData.Mass, actual.Shape.MassData.Mass);
        Assert.Equal(expected.Shape.MassData.Inertia, actual.Shape.MassData.Inertia);
        Assert.Equal(expected.Body.Mass, actual.Body.Mass);
        Assert.Equal(expected.Body.Inertia, actual.Body.Inertia);
        Assert.Equal(expected.Body.LocalCenter, actual.Body.LocalCenter);
        if (expected.Shape is PolygonShape p)
        {
            var q = Assert.IsType<PolygonShape>(actual.Shape);
            Assert.Equal(p.Vertices, q.Vertices);
            Assert.Equal(p.Normals, q.Normals);
        }
        else
        {
            var c = (CircleShape)expected.Shape;
            Assert.Equal(c.Position, Assert.IsType<CircleShape>(actual.Shape).Position);
        }
    }
}
