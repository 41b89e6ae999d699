using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>Aether pairs no kinematic body with a static one; the walker hiding in a bed must still touch it.</summary>
[Collection("Physics")]
public sealed class KinematicContactTests
{
    private static readonly Vector2 NoGravity = Vector2.Zero;

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void HidingKeepsTheBedContactUntilTheWalkerLeaves(bool walkerIsTrigger, bool bedIsTrigger)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var bed = t.Block("bed", 0, 0, bedIsTrigger);
        var walker = t.Box("walker", Vector2.Zero, new Vector2(0.8f, 1.2f), trigger: walkerIsTrigger);
        var body = walker.GameObject.GetComponent<Rigidbody>()!;
        PhysicsScene.Record(walker, log);
        PhysicsScene.Record(bed, log);

        t.Run(3);
        body.BodyType = BodyType.Kinematic;
        body.Velocity = Vector2.Zero;
        t.Run(5);
        body.BodyType = BodyType.Dynamic;
        t.Run(5);
        body.BodyType = BodyType.Kinematic;
        body.Velocity = new Vector2(4, 0);
        t.Run(40);

        var walkerLog = log.FindAll(l => l.Contains(" walker: "));
        Assert.Equal("1 enter walker: walker>bed", walkerLog[0]);
        var exitStep = walkerLog[^1].StepOf();
        Assert.Equal($"{exitStep} exit walker: walker>bed", walkerLog[^1]);
        for (var step = 2; step < exitStep; step++)
        {
            Assert.Equal($"{step} stay walker: walker>bed", walkerLog[step - 1]);
        }

        // It leaves after moving 1.2 units (plus skins) from step 14 on, at 0.08 per step.
        Assert.InRange(exitStep, 28, 30);
        Assert.Equal(walkerLog.Count, log.Count / 2);
    }

    /// <summary>
    /// A kinematic area beside a block (spanning -0.8 to 0.8), tested here rather than by Aether: boxes touch within
    /// their two skins of 0.01, and a turned box or a circle near a corner touches only if its shape does, not its
    /// bounding box. Offsets are of the area's centre from the block's top right corner, along the diagonal.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 0.01f, true)]
    [InlineData("box", 0f, 0.05f, false)]
    [InlineData("box", 0f, -0.2f, true)]
    [InlineData("turned box", 45f, 0.5f, false)]
    [InlineData("turned box", 45f, 0.3f, true)]
    [InlineData("turned box", 90f, 0.01f, true)]
    [InlineData("turned box", 90f, 0.05f, false)]
    [InlineData("circle", 0f, 0.45f, false)]
    [InlineData("circle", 0f, 0.3f, true)]
    public void A_kinematic_area_beside_a_block_enters_only_when_their_shapes_meet(string shape, float angle, float offset, bool enters)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        t.Block("block", 0, 0);
        var obj = t.Scene.CreateObject("area");
        if (shape == "box" || angle == 90f)
        {
            // Side by side: the area's left face stands offset to the right of the block's right face.
            obj.Position = new Vector3(0.8f + 0.5f + offset, 0, 0);
        }
        else
        {
            obj.Position = new Vector3(0.8f + offset, 0.8f + offset, 0);
        }

        obj.LocalRotation = angle;
        var body = obj.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Kinematic;
        Collider area = shape == "circle" ? obj.AddComponent<CircleCollider>() : obj.AddComponent<BoxCollider>();
        if (area is CircleCollider circle)
        {
            circle.Radius = 0.5f;
        }
        else
        {
            ((BoxCollider)area).Size = Vector2.One;
        }

        area.IsTrigger = true;
        PhysicsScene.Record(area, log);

        t.Run(3);
        Assert.Equal(enters ? ["1 enter area: area>block", "2 stay area: area>block", "3 stay area: area>block"] : [], log);
    }

    [Fact]
    public void KinematicBodiesPassThroughStaticBlocksAndTouchTriggersOfEachOther()
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var wall = t.Block("wall", 3.2f, 0);
        var mover = t.Box("mover", Vector2.Zero, Vector2.One, BodyType.Kinematic);
        var zone = t.Box("zone", new Vector2(6, 0), Vector2.One, BodyType.Kinematic, trigger: true);
        mover.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(5, 0);
        PhysicsScene.Record(wall, log);
        PhysicsScene.Record(mover, log);
        PhysicsScene.Record(zone, log);

        t.Run(80);

        Assert.Equal(8f, mover.GameObject.Position.X, 3);
        Assert.Equal(
            ["enter mover: mover>zone", "enter zone: zone>mover", "exit mover: mover>zone", "exit zone: zone>mover"],
            log.FindAll(l => !l.Contains(" stay ")).Kinds());
    }

    [Fact]
    public void AHandlerMayHideTheWalkerInTheEventThatFoundTheBed()
    {
        var t = new PhysicsScene(new Vector2(0, -10f));
        var log = new List<string>();
        var bed = t.Block("bed", 0, 0, trigger: true);
        t.Block("floor", 0, -1.6f);
        var walker = t.Box("walker", new Vector2(0, 0.5f), new Vector2(0.8f, 0.8f));
        var body = walker.GameObject.GetComponent<Rigidbody>()!;
        PhysicsScene.Record(walker, log).Handler = (kind, _, other) =>
        {
            if (kind == "enter" && other == bed)
            {
                body.BodyType = BodyType.Kinematic;
                body.Velocity = Vector2.Zero;
            }
        };

        t.Run(30);

        var y = walker.GameObject.Position.Y;
        t.Run(30);
        Assert.Equal(y, walker.GameObject.Position.Y);
        Assert.Equal(["enter walker: walker>bed"], log.FindAll(l => !l.Contains(" stay ")).Kinds());
        Assert.Equal(59, log.OfKind("stay").Count);
    }
}
