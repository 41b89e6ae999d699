/*
 * Checks how rigid bodies and colliders follow the scene: falling, forces, moves made by code, and
 * colliders that come, go or change while the simulation runs. A test builds a PhysicsScene,
 * either through a callback that fills the scene first or by adding objects to the live one, then
 * steps it with Run and compares positions, velocities or overlap queries. The expected numbers
 * rest on a step of 0.02 s, in which velocity is updated before position. Colliders without a
 * Rigidbody belong to the static grid, so several tests also check which side a collider is on.
 */
using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, so physics tests
/// do not overlap in time.
/// </summary>
[Collection("Physics")]
public sealed class BodyTests
{
    /// <summary>
    /// Without gravity a body keeps the velocity it is given, so the distance travelled is simply
    /// velocity × steps × 0.02.
    /// </summary>
    private static readonly Vector2 NoGravity = Vector2.Zero;

    [Fact]
    public void DynamicBoxFallsOntoGridBlocksAndRests()
    {
        var t = new PhysicsScene(new Vector2(0, -9.81f), s =>
        {
            // The blocks are centred from three cells left of the origin to three cells right, so
            // the crate lands well inside the row and cannot tip off an end.
            for (var i = -3; i <= 3; i++)
            {
                PhysicsScene.Block(s, "floor", i * PhysicsScene.Cell, 0);
            }

            PhysicsScene.Body<BoxCollider>(s, "crate", new Vector2(0.3f, 4f)).Size = Vector2.One;
        });
        var crate = t.Scene.Find("crate")!;

        t.Run(150);

        // Top of the floor at 0.8, half the crate 0.5, and a polygon skin of about 0.01 between them.
        Assert.InRange(crate.Position.Y, 1.29f, 1.32f);
        // The crate was dropped at x = 0.3 and must still be there: landing on a row of separate
        // blocks may not push it sideways.
        Assert.InRange(crate.Position.X, 0.25f, 0.35f);
        // Three seconds of simulation leave time to fall and settle, so any speed still left would
        // mean the crate jitters instead of resting.
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Length() < 0.01f);

        // Seven blocks in two grid regions share two static bodies; the crate has the third.
        Assert.Equal(2, t.Physics.GridRegionCount);
        Assert.Equal(3, t.Physics.AetherBodyCount);
    }

    /// <summary>
    /// The cases cover normal fall, no fall, a stronger pull and a reversed one, where a scale of
    /// -0.5 makes the body rise at 1 unit per second.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-0.5f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        var t = new PhysicsScene(new Vector2(0, -10f));
        var box = t.Box("faller", new Vector2(0, 50), Vector2.One);
        var body = box.GameObject.GetComponent<Rigidbody>()!;
        body.GravityScale = scale;
        // A mass other than 1 shows that gravity is an acceleration: the expected speed below has
        // no mass in it.
        body.Mass = 3f;

        t.Run(10);

        // Ten steps of 0.02 s make 0.2 s, so a scale of 3 gives -10 × 3 × 0.2 = -6.
        Assert.Equal(-10f * scale * 0.2f, body.Velocity.Y, 3);
    }

    [Fact]
    public void AddForceActsOverOneStepAndImpulseAtOnce()
    {
        var t = new PhysicsScene(NoGravity);
        var box = t.Box("puck", Vector2.Zero, Vector2.One);

        // A trigger on a child weighs nothing: the mass stays where the solid box is.
        var sensor = t.Scene.CreateObject("sensor", box.GameObject).AddComponent<BoxCollider>();
        // The sensor is far larger than the puck, so if its area took part in the mass, the speeds
        // below would come out wrong.
        sensor.Size = new Vector2(4, 4);
        sensor.IsTrigger = true;
        var body = box.GameObject.GetComponent<Rigidbody>()!;
        body.Mass = 2f;

        body.AddForce(new Vector2(10, 4));
        // A force is only stored until the next step, so the velocity must not have changed yet.
        Assert.Equal(Vector2.Zero, body.Velocity);
        t.Run(1);
        // Force × step / mass: (10, 4) × 0.02 / 2 = (0.1, 0.04).
        AssertNear(new Vector2(0.1f, 0.04f), body.Velocity);
        // Five more steps without a new AddForce must add nothing, which shows that the stored
        // force is used up by the step that applies it.
        t.Run(5);
        AssertNear(new Vector2(0.1f, 0.04f), body.Velocity);

        body.AddImpulse(new Vector2(-1, 0));
        // No step runs in between: the impulse changes the velocity by -1 / 2 = -0.5 at once, so x
        // goes from 0.1 to -0.4.
        AssertNear(new Vector2(-0.4f, 0.04f), body.Velocity);
    }

    [Fact]
    public void VelocitySetBeforeActivationIsKeptAndCodeMovesTheBody()
    {
        var t = new PhysicsScene(NoGravity, s =>
        {
            var box = PhysicsScene.Body<BoxCollider>(s, "runner", Vector2.Zero);
            // The velocity is set while the scene is still being built, so it has to be carried
            // over when the body is created in the simulation.
            box.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(5, 0);
        });
        var runner = t.Scene.Find("runner")!;
        var body = runner.GetComponent<Rigidbody>()!;

        t.Run(10);
        // 5 units per second over 10 steps of 0.02 s is exactly 1 unit, so not even the first step
        // may lose the velocity.
        Assert.Equal(1f, runner.Position.X, 3);

        // Drawing between steps: lerp(previous, current, alpha) - current.
        AssertNear(new Vector2(-0.1f, 0), t.Physics.InterpolatedOffset(body, 0f));
        AssertNear(new Vector2(-0.05f, 0), t.Physics.InterpolatedOffset(body, 0.5f));
        AssertNear(Vector2.Zero, t.Physics.InterpolatedOffset(body, 1f));

        // A position written by code is a jump, not motion: the offset must drop to zero, or the
        // runner would be drawn sliding from its old place to the new one.
        runner.Position = new Vector3(20, 3, 0);
        Assert.Equal(Vector2.Zero, t.Physics.InterpolatedOffset(body, 0f));
        t.Run(1);
        // The jump keeps the velocity, so one step adds 5 × 0.02 = 0.1 to the new x.
        Assert.Equal(20.1f, runner.Position.X, 3);
        Assert.Equal(3f, runner.Position.Y, 3);
    }

    [Fact]
    public void MovingAParentMovesTheBodyOfItsChild()
    {
        var t = new PhysicsScene(NoGravity);
        var holder = t.Scene.CreateObject("holder");
        var box = t.Box("boxed", new Vector2(1, 0), Vector2.One, BodyType.Kinematic);
        // SetParent keeps the box where it stands in the world, one unit right of the holder, so
        // moving the holder to x = 10 has to bring it to 11.
        box.GameObject.SetParent(holder);

        holder.Position = new Vector3(10, 0, 0);
        t.Run(1);

        // The transform alone could read 11 while the simulated shape stayed behind, so the point
        // query below checks the shape as well.
        Assert.Equal(11f, box.GameObject.Position.X, 3);
        var found = new List<Collider>();
        t.Physics.OverlapPoint(new Vector2(11, 0), found);
        Assert.Equal([box], found);
    }

    [Fact]
    public void ColliderJoinsALaterBodyAndReturnsToTheGridWhenTheBodyGoes()
    {
        var t = new PhysicsScene(new Vector2(0, -10f));
        var obj = t.Scene.CreateObject("crate");
        obj.Position = new Vector3(0, 10, 0);
        var box = obj.AddComponent<BoxCollider>();
        var child = t.Scene.CreateObject("lid", obj).AddComponent<CircleCollider>();
        // With no Rigidbody on the object or above it, the collider starts out in the static grid.
        Assert.Null(box.AttachedBody);

        var body = obj.AddComponent<Rigidbody>();
        // Adding the body must take over colliders that already exist, both on its own object and
        // on the child.
        Assert.Same(body, box.AttachedBody);
        Assert.Same(body, child.AttachedBody);
        t.Run(10);
        // Each step adds -0.2 to the speed and then moves by speed × 0.02, so ten steps fall 0.004
        // × (1 + 2 + … + 10) = 0.22, from 10 to 9.78.
        Assert.Equal(9.78f, obj.Position.Y, 3);

        obj.RemoveComponent(body);
        Assert.Null(box.AttachedBody);
        Assert.Null(child.AttachedBody);
        var y = obj.Position.Y;
        t.Run(10);
        // This comparison is exact: once the body is gone nothing may move the object, not even by
        // a rounding error.
        Assert.Equal(y, obj.Position.Y);
        var found = new List<Collider>();
        t.Physics.OverlapPoint(new Vector2(0, y), found);
        // Both colliders must still be found where the fall ended, not where they stood when they
        // were first made.
        Assert.Equal([box, child], found);
    }

    [Fact]
    public void ClonesAndReactivatedObjectsGetBodiesOfTheirOwn()
    {
        var t = new PhysicsScene(new Vector2(0, -10f), s =>
        {
            var templates = s.CreateObject("templates");
            // The template lies under an inactive parent, so it has no body of its own in the
            // simulation, and a lookup must include inactive objects to find it.
            templates.SetActive(false);
            var item = PhysicsScene.Body<BoxCollider>(s, "item", Vector2.Zero);
            item.GameObject.SetParent(templates);
            s.CreateObject("sensor", item.GameObject).AddComponent<CircleCollider>().IsTrigger = true;
        });
        var template = t.Scene.FindIncludingInactive("item")!;
        var a = t.Scene.Instantiate(template, new Vector3(0, 10, 0));
        var b = t.Scene.Instantiate(template, new Vector3(5, 20, 0));

        t.Run(10);

        Assert.Equal(9.78f, a.Position.Y, 3);
        Assert.Equal(19.78f, b.Position.Y, 3);
        Assert.Same(a.GetComponent<Rigidbody>(), a.GetComponent<BoxCollider>()!.AttachedBody);
        // The clone's child sensor has to attach to the clone's own body, not to the template's or
        // to that of the other clone.
        Assert.Same(b.GetComponent<Rigidbody>(), b.GetChild(0)!.GetComponent<CircleCollider>()!.AttachedBody);
        Assert.Null(template.GetComponent<BoxCollider>()!.AttachedBody);

        a.SetActive(false);
        var found = new List<Collider>();
        t.Physics.OverlapPoint(a.Position2, found);
        Assert.Empty(found);
        t.Run(10);
        // While inactive the clone is out of the simulation, so ten steps leave its height alone.
        Assert.Equal(9.78f, a.Position.Y, 3);

        a.SetActive(true);
        t.Physics.OverlapPoint(a.Position2, found);
        Assert.Equal(2, found.Count);
        t.Run(10);
        // Another 0.22 down from 9.78, the same as a fall from rest: had the old speed of -2
        // survived, the clone would be about 0.4 lower.
        Assert.Equal(9.56f, a.Position.Y, 3);
    }

    [Fact]
    public void AGridColliderMovedByCodeIsRebuiltAtItsNewPlace()
    {
        var t = new PhysicsScene(NoGravity);
        var door = t.Block("door", 0, 0);
        var found = new List<Collider>();

        door.GameObject.Position = new Vector3(40, 1.6f, 0);
        // The negative x scale mirrors the box and must still give a usable shape; the y scale
        // doubles its height.
        door.GameObject.LocalScale = new Vector3(-1, 2, 1);

        t.Physics.OverlapPoint(Vector2.Zero, found);
        Assert.Empty(found);
        // No step has run since the move, so the query itself must see the new place. The point is
        // 1.5 above the centre, inside the doubled half height of 1.6 but outside the unscaled
        // 0.8.
        t.Physics.OverlapPoint(new Vector2(40.7f, 3.1f), found);
        Assert.Equal([door], found);
        // The door's old region still counts beside the one it moved to.
        Assert.Equal(2, t.Physics.GridRegionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFastMoverTunnelsThroughAThinWallUnlessItIsContinuous(bool continuous)
    {
        var t = new PhysicsScene(NoGravity);
        var wall = t.Scene.CreateObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.1f, 4);
        var bullet = t.Box("bullet", new Vector2(-3, 0), new Vector2(0.2f, 0.2f));
        var body = bullet.GameObject.GetComponent<Rigidbody>()!;
        body.Continuous = continuous;
        // At 400 units per second a 0.02 s step would cover 8 units, many times the thickness of
        // the wall and the bullet together.
        body.Velocity = new Vector2(400, 0);

        t.Run(3);

        if (continuous)
        {
            Assert.True(bullet.GameObject.Position.X < 0, "a continuous body stops at the wall");
        }
        else
        {
            Assert.True(bullet.GameObject.Position.X > 1, "a plain body passes: continuous collision is off unless asked for");
        }
    }

    // A door shuts with its old fixtures; a collider changed while off must not come back as it was.
    [Theory]
    [InlineData(0f, false, 0.8f)]
    [InlineData(-3.2f, false, -2.4f)]
    [InlineData(0f, true, float.NaN)]
    public void A_collider_switched_off_and_on_again_stands_as_it_is_when_switched_on(float moveY, bool trigger, float top)
    {
        var t = new PhysicsScene(new Vector2(0, -9.81f), s => PhysicsScene.Block(s, "floor", 0, 0));
        var floor = t.Scene.Find("floor")!.GetComponent<BoxCollider>()!;
        // Stepping before and after the switch lets the floor take part in the simulation and then
        // leave it, so switching on has to bring it back.
        t.Run(2);
        floor.Enabled = false;
        t.Run(2);
        // Position and trigger flag change while the collider is off, so fixtures kept from before
        // would be out of date.
        floor.GameObject.Position = new Vector3(0, moveY, 0);
        floor.IsTrigger = trigger;
        floor.Enabled = true;
        var crate = t.Box("crate", new Vector2(0, 3f), Vector2.One);

        t.Run(150);

        // NaN marks the case with no surface to stand on: a trigger floor holds nothing, and in
        // three seconds the crate falls far below -5.
        if (float.IsNaN(top))
        {
            Assert.True(crate.GameObject.Position.Y < -5f, $"the crate stands at {crate.GameObject.Position.Y}");
        }
        else
        {
            // Half the crate is 0.5, so a floor moved to -3.2, with its top at -2.4, holds the
            // crate's centre at about -1.9.
            Assert.InRange(crate.GameObject.Position.Y, top + 0.49f, top + 0.52f);
        }
    }

    [Fact]
    public void A_body_whose_collider_is_switched_off_and_on_keeps_its_weight_and_lands_again()
    {
        var t = new PhysicsScene(new Vector2(0, -9.81f), s => PhysicsScene.Block(s, "floor", 0, 0));
        var crate = t.Box("crate", new Vector2(0, 3f), Vector2.One);
        var body = crate.GameObject.GetComponent<Rigidbody>()!;
        body.Mass = 2f;
        // The body stays in the simulation without its only collider and keeps falling for two
        // steps, still above the floor.
        crate.Enabled = false;
        t.Run(2);
        crate.Enabled = true;

        t.Run(150);

        Assert.InRange(crate.GameObject.Position.Y, 1.29f, 1.32f);
        body.Velocity = Vector2.Zero;
        body.AddImpulse(new Vector2(4f, 0));
        // Speed is impulse / mass, 4 / 2 = 2, so a mass recomputed from the box when it came back
        // would show here.
        Assert.Equal(2f, body.Velocity.X, 3);
    }

    /// <summary>
    /// The distance between the two vectors is compared, not each component, and a distance equal
    /// to the tolerance passes.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
