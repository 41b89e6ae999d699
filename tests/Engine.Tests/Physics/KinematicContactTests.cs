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
