/*
 * Checks which contact events behaviours hear, in which step and in what order, as colliders
 * touch, part, change or go away. Recorders attached with PhysicsScene.Record write lines of the
 * form "step kind listener: own>other" to a shared list, so one list shows the order across
 * several objects. Tests build a scene, attach recorders, step with Run and compare the whole log
 * or chosen lines. Steps are counted from 1 for the life of the scene, so clearing a log does not
 * restart the numbers, and an added or removed Run shifts the later expected steps.
 */
using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Being in the same xUnit collection as the other physics tests keeps this class from running in
/// parallel with them.
/// </summary>
[Collection("Physics")]
public sealed class ContactEventTests
{
    /// <summary>
    /// Without gravity, bodies stay where a test puts them unless it gives them a velocity, so
    /// overlaps last a known number of steps.
    /// </summary>
    private static readonly Vector2 NoGravity = Vector2.Zero;

    [Fact]
    public void TriggerEntersThenStaysFromTheNextStepThenExits()
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var gate = t.Block("gate", 0, 0, trigger: true);
        var ball = t.Box("ball", new Vector2(-3, 0), new Vector2(0.5f, 0.5f));
        // The ball moves 4 × 0.02 = 0.08 per step. It overlaps the gate while its centre is within
        // 0.8 + 0.25 = 1.05 of the gate's, which lasts about 26 steps, and 70 steps carry it out
        // the far side.
        ball.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(4, 0);
        PhysicsScene.Record(gate, log);
        PhysicsScene.Record(ball, log);

        t.Run(70);

        var ballLog = log.FindAll(l => l.Contains(" ball: "));
        // The kind is the second word of a line, after the step number.
        Assert.Equal("enter", ballLog[0].Split(' ')[1]);
        Assert.Equal("exit", ballLog[^1].Split(' ')[1]);
        var enterStep = ballLog[0].StepOf();
        for (var i = 1; i < ballLog.Count - 1; i++)
        {
            // Each stay must fall in the step right after the line before it, so a skipped or
            // doubled step fails here.
            Assert.Equal($"{enterStep + i} stay ball: ball>gate", ballLog[i]);
        }

        // The exit takes the place of a stay in the first step without a touch; the two do not
        // come together.
        Assert.Equal($"{enterStep + ballLog.Count - 1} exit ball: ball>gate", ballLog[^1]);
        Assert.True(ballLog.Count > 20, "the ball spends a while in the gate");

        // The gate hears the same events in the same steps, first (it is the older collider).
        var gateLog = log.FindAll(l => l.Contains(" gate: "));
        // Swapping the names turns the ball's lines into the gate's, so both sides are compared
        // over the whole touch.
        Assert.Equal(ballLog.Select(l => l.Replace("ball: ball>gate", "gate: gate>ball")), gateLog);
        Assert.Equal(gateLog[0], log[0]);
    }

    [Fact]
    public void AListenerAddedDuringATouchHearsItBeginThenItsStaysAndItsExit()
    {
        // A touch that no one listens to is not kept; a listener that comes later hears it as it begins.
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        t.Block("gate", 0, 0, trigger: true);
        var ball = t.Box("ball", new Vector2(-1, 0), new Vector2(0.5f, 0.5f));
        // The ball already overlaps the gate at x = -1 and creeps 0.02 per step, so it is still
        // well inside when the recorder is added after 10 steps.
        ball.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(1, 0);
        t.Run(10);
        PhysicsScene.Record(ball, log);
        t.Run(1);
        Assert.Equal($"{t.Physics.StepCount} enter ball: ball>gate", log[0]);
        t.Run(1);
        Assert.Equal($"{t.Physics.StepCount} stay ball: ball>gate", log[1]);

        // The ball needs about 103 steps from its start to clear the gate at x = 1.05, so 200 more
        // are ample.
        t.Run(200);
        // Distinct keeps the order of first appearance, so this also checks that enter came before
        // stay and stay before exit.
        Assert.Equal(["enter", "stay", "exit"], log.Kinds().Select(k => k.Split(' ')[0]).Distinct());
        Assert.Equal("exit", log[^1].Split(' ')[1]);
    }

    [Fact]
    public void CollisionEnterReachesBothSidesWithTheOtherColliderAndANormal()
    {
        var t = new PhysicsScene(new Vector2(0, -10));
        var log = new List<string>();
        var floor = t.Block("floor", 0, 0);
        var crate = t.Box("crate", new Vector2(0, 3), Vector2.One);
        var floorRecorder = PhysicsScene.Record(floor, log);
        var crateRecorder = PhysicsScene.Record(crate, log);

        // The crate falls about 1.7 units in some 30 steps and then rests for the remaining ones.
        t.Run(80);

        var step = log[0].StepOf();
        // The whole log is two lines although the crate stays on the floor for many steps: a solid
        // touch is reported once as it begins, with no stays. The floor is the older collider and
        // hears first.
        Assert.Equal([$"{step} collision floor: floor>crate", $"{step} collision crate: crate>floor"], log);

        var hitFloor = Assert.Single(floorRecorder.Collisions);
        Assert.Same(floor, hitFloor.Collider);
        Assert.Same(crate, hitFloor.Other);
        Assert.Same(crate.GameObject, hitFloor.OtherObject);
        Assert.Same(crate.AttachedBody, hitFloor.OtherBody);
        // The normal points from the other collider towards the listener's own: down for the
        // floor, up for the crate.
        AssertNear(new Vector2(0, -1), hitFloor.Normal);
        // The contact point lies near the top of the floor, at y = 0.8.
        Assert.InRange(hitFloor.Point.Y, 0.75f, 0.85f);

        var hitCrate = Assert.Single(crateRecorder.Collisions);
        Assert.Same(floor, hitCrate.Other);
        // The floor has no Rigidbody, so the crate is given a collider and an object but no body.
        Assert.Null(hitCrate.OtherBody);
        AssertNear(new Vector2(0, 1), hitCrate.Normal);
    }

    [Fact]
    public void EventsOfAChildColliderAlsoReachItsBodyObject()
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var bed = t.Block("bed", 0, 0, trigger: true);
        var walker = t.Scene.CreateObject("walker");
        walker.AddComponent<Rigidbody>();
        var feet = t.Scene.CreateObject("feet", walker).AddComponent<BoxCollider>();
        // Both sides are triggers here, and two triggers that overlap still raise events.
        feet.IsTrigger = true;
        PhysicsScene.Record(bed, log);

        // A disabled behaviour gets no frame updates but still hears its contacts.
        PhysicsScene.Record(walker, log).Enabled = false;
        PhysicsScene.Record(feet, log);

        t.Run(1);

        // The walker's line names feet as the own collider, since the body's object hears on
        // behalf of its child, after the listeners on the child itself.
        Assert.Equal(["1 enter bed: bed>feet", "1 enter feet: feet>bed", "1 enter walker: feet>bed"], log);
        Assert.Same(walker.GetComponent<Rigidbody>(), feet.AttachedBody);
    }

    /// <summary>
    /// In three of the cases the collider leaves at once and its exit is heard in step 4. Destroy
    /// takes effect later, so step 4 still brings a stay and the exit comes in step 5. A walker
    /// that is deactivated or destroyed does not hear its own exit, but one whose collider is
    /// merely disabled does.
    /// </summary>
    [Theory]
    [InlineData("disable", true, 4)]
    [InlineData("deactivate", false, 4)]
    [InlineData("destroy", false, 5)]
    [InlineData("disable the bed", true, 4)]
    public void ContactsEndWhenAColliderLeaves(string how, bool walkerHearsExit, int exitStep)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var bed = t.Block("bed", 0, 0, trigger: true);
        var walker = t.Box("walker", Vector2.Zero, Vector2.One);
        PhysicsScene.Record(bed, log);
        PhysicsScene.Record(walker, log);
        t.Run(3);
        // Two recorders heard one enter and two stays each.
        Assert.Equal(6, log.Count);
        log.Clear();

        var leaving = how == "disable the bed" ? (Collider)bed : walker;
        switch (how)
        {
            case "disable":
            case "disable the bed":
                leaving.Enabled = false;
                break;
            case "deactivate":
                walker.GameObject.SetActive(false);
                break;
            default:
                t.Scene.Destroy(walker.GameObject);
                break;
        }

        var found = new List<Collider>();
        t.Physics.OverlapPoint(Vector2.Zero, found);
        // The query runs before any further step: a disabled or deactivated collider is already
        // gone from it, while a destroyed one is still found.
        Assert.Equal(how != "destroy", !found.Contains(leaving));

        t.Run(3);

        List<string> expected = [$"{exitStep} exit bed: bed>walker"];
        if (walkerHearsExit)
        {
            expected.Add($"{exitStep} exit walker: walker>bed");
        }

        // Stays are left out because only the destroy case has one here; the next check limits
        // them to the steps before the exit.
        Assert.Equal(expected, log.FindAll(l => !l.Contains(" stay ")));
        Assert.All(log.OfKind("stay"), l => Assert.True(l.StepOf() < exitStep));

        // Only a disabled collider can simply be switched on again. Six steps have run by then, so
        // the touch begins anew in step 7 as an enter, not a stay.
        if (how.StartsWith("disable", StringComparison.Ordinal))
        {
            log.Clear();
            leaving.Enabled = true;
            t.Run(1);
            Assert.Equal(["7 enter bed: bed>walker", "7 enter walker: walker>bed"], log);
        }
    }

    [Fact]
    public void AThrowingHandlerDoesNotStopTheOthers()
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        // The walker is made first, so in both pairs it is the older collider and hears before the
        // block does.
        var walker = t.Box("walker", Vector2.Zero, Vector2.One);
        var a = t.Block("a", 0, 0, trigger: true);
        var b = t.Block("b", 0, 0, trigger: true);
        PhysicsScene.Record(walker, log);
        PhysicsScene.Record(a, log).Handler = (_, _, _) => throw new InvalidOperationException("boom");
        // A second recorder on the same object shows that the exception does not stop the
        // listeners after the one that threw.
        PhysicsScene.Record(a, log);
        PhysicsScene.Record(b, log);

        t.Run(1);

        Assert.Equal(
            [
                "1 enter walker: walker>a", "1 enter a: a>walker", "1 enter a: a>walker",
                "1 enter walker: walker>b", "1 enter b: b>walker",
            ],
            log);
        // The exception is not lost: the log names the callback that threw and carries the
        // message.
        Assert.Contains(t.Runtime.Log.Lines, l => l.Contains("threw in OnTriggerEnter") && l.Contains("boom"));
    }

    [Fact]
    public void HandlersMayRemoveCollidersDuringDelivery()
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var walker = t.Box("walker", Vector2.Zero, Vector2.One);
        var a = t.Block("a", 0, 0, trigger: true);
        var b = t.Block("b", 0, 0, trigger: true);
        var c = t.Block("c", 0, 0, trigger: true);
        PhysicsScene.Record(walker, log);
        PhysicsScene.Record(a, log);
        PhysicsScene.Record(c, log);
        // The walker's touch with b is delivered after the one with a and before the one with c,
        // so the handler acts when a has been heard and c is still to come.
        PhysicsScene.Record(b, log).Handler = (kind, _, _) =>
        {
            if (kind == "enter")
            {
                c.GameObject.SetActive(false);
                t.Scene.Destroy(a.GameObject);
            }
        };

        t.Run(3);

        // c went before its enter was delivered: nobody hears of it. a goes at the end of the frame: its exit
        // reaches the walker before the next step's events.
        Assert.Equal(
            [
                "1 enter walker: walker>a", "1 enter a: a>walker", "1 enter walker: walker>b", "1 enter b: b>walker",
                "2 exit walker: walker>a", "2 stay walker: walker>b", "2 stay b: b>walker",
                "3 stay walker: walker>b", "3 stay b: b>walker",
            ],
            log);
    }

    [Fact]
    public void CollisionEntersComeFirstThenTriggersInSequenceOrder()
    {
        var log = new List<string>();
        var t = new PhysicsScene(NoGravity, s =>
        {
            PhysicsScene.Block(s, "t1", 0, 0, trigger: true);
            PhysicsScene.Block(s, "t2", 0.4f, 0, trigger: true);
            PhysicsScene.Block(s, "t3", -0.4f, 0, trigger: true);
            PhysicsScene.Block(s, "stone", 1.6f, 0);
            // The walker spans x from -0.3 to 1.3, so it overlaps the three triggers and reaches
            // 0.5 into the stone, whose left edge is at 0.8.
            PhysicsScene.Body<BoxCollider>(s, "walker", new Vector2(0.5f, 0)).Size = new Vector2(1.6f, 1);
        });
        PhysicsScene.Record(t.Scene.Find("walker")!, log);

        t.Run(1);

        // The stone was made after the triggers and still comes first, so kind outranks age;
        // within a kind the older collider comes first, wherever it lies.
        Assert.Equal(
            [
                "1 collision walker: walker>stone", "1 enter walker: walker>t1", "1 enter walker: walker>t2",
                "1 enter walker: walker>t3",
            ],
            log);
    }

    /// <summary>
    /// Each collider keeps the behaviours that listen on it; one added during a touch (on the collider's object, on
    /// the body's object above it, or on a block) must hear the stays from the next step, and none once removed.
    /// </summary>
    [Theory]
    [InlineData("feet", "feet: feet>bed")]
    [InlineData("walker", "walker: feet>bed")]
    [InlineData("bed", "bed: bed>feet")]
    public void A_behaviour_added_during_a_touch_hears_its_stays_until_it_is_removed(string where, string heard)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var late = new List<string>();
        var bed = t.Block("bed", 0, 0, trigger: true);
        var walker = t.Scene.CreateObject("walker");
        walker.AddComponent<Rigidbody>();
        var feet = t.Scene.CreateObject("feet", walker).AddComponent<BoxCollider>();
        feet.IsTrigger = true;
        PhysicsScene.Record(feet, log);
        // The touch has to be under way before the late recorder arrives. The recorder on feet
        // keeps the pair listened to, so the newcomer hears a stay instead of an enter.
        t.Run(2);

        var obj = where switch
        {
            "feet" => feet.GameObject,
            "walker" => walker,
            _ => bed.GameObject,
        };
        var recorder = PhysicsScene.Record(obj, late);
        t.Run(2);
        Assert.Equal([$"3 stay {heard}", $"4 stay {heard}"], late);

        // Steps 5 and 6 run with the recorder removed but the touch still on, and the exit follows
        // in step 7; none of these may reach the late list.
        obj.RemoveComponent(recorder);
        t.Run(2);
        walker.Position = new Vector3(10, 0, 0);
        t.Run(2);
        Assert.Equal(2, late.Count);
        Assert.Equal(["1 enter feet: feet>bed", "2 stay feet: feet>bed"], log.Take(2));
        // The recorder that was there from the start heard stays in steps 2 to 6, undisturbed by
        // the one that came and went.
        Assert.Equal(5, log.Count(l => l.Contains(" stay ")));
        Assert.Equal("7 exit feet: feet>bed", log[^1]);
    }

    /// <summary>
    /// A sensor inside a solid block turned solid mid-touch: its trigger pair with the block ends (the exit) and a
    /// solid one begins (the collision) in the same step; pushed out, it hears nothing more. Turned back into a
    /// sensor inside the block, the trigger pair begins again.
    /// </summary>
    [Fact]
    public void A_sensor_turned_solid_inside_a_block_exits_and_collides_in_one_step()
    {
        var t = new PhysicsScene(NoGravity);
        t.Block("block", 0, 0);
        var sensor = t.Box("sensor", new Vector2(0.3f, 0), new Vector2(0.5f, 0.5f), trigger: true);
        var log = new List<string>();
        PhysicsScene.Record(sensor, log);
        t.Run(3);
        Assert.Equal(["1 enter sensor: sensor>block", "2 stay sensor: sensor>block", "3 stay sensor: sensor>block"], log);

        log.Clear();
        sensor.IsTrigger = false;
        t.Run(60);
        // Sorting the lines leaves the order of the two events within step 4 open; 59 further
        // steps add nothing to them.
        Assert.Equal(["4 collision sensor: sensor>block", "4 exit sensor: sensor>block"], log.Order());
        // Half the block plus half the sensor is 1.05, less 0.05 of allowance for overlap the
        // solver leaves.
        Assert.True(sensor.GameObject.Position.X > 0.8f + 0.25f - 0.05f, $"pushed out of the block to {sensor.GameObject.Position.X}");

        log.Clear();
        // Any speed left from being pushed out could carry the sensor away from the block again
        // before the stay is heard.
        sensor.AttachedBody!.Velocity = Vector2.Zero;
        sensor.GameObject.Position = new Vector3(0.3f, 0, 0);
        sensor.IsTrigger = true;
        t.Run(2);
        // The first two parts took 3 + 60 steps, so the new touch begins in step 64.
        Assert.Equal(["64 enter sensor: sensor>block", "65 stay sensor: sensor>block"], log);
    }

    /// <summary>A step's events are put in order one way when they are few and another when there are many; the order is the same.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(20)]
    public void Many_events_of_a_step_come_in_the_same_order_as_a_few(int triggers)
    {
        var log = new List<string>();
        var t = new PhysicsScene(NoGravity, s =>
        {
            // Laid out from the far corner in, so that the order Aether finds them in is not the order they were made in.
            for (var i = 0; i < triggers; i++)
            {
                PhysicsScene.Block(s, "t" + i, 0.2f - (i % 5 * 0.1f), 0.2f - (i / 5 * 0.1f), trigger: true);
            }

            PhysicsScene.Block(s, "stone", 1.6f, 0);
            PhysicsScene.Body<BoxCollider>(s, "walker", new Vector2(0.5f, 0)).Size = new Vector2(1.6f, 1);
        });
        PhysicsScene.Record(t.Scene.Find("walker")!, log);

        t.Run(2);

        // The names run in the order of creation, so t10 follows t9; sorting them as text would
        // put it after t1.
        var names = Enumerable.Range(0, triggers).Select(i => "t" + i).ToList();
        Assert.Equal(
            [
                "1 collision walker: walker>stone", .. names.Select(n => $"1 enter walker: walker>{n}"),
                .. names.Select(n => $"2 stay walker: walker>{n}"),
            ],
            log);
    }

    /// <summary>
    /// The tolerance is wider than a plain float comparison needs, since normals come out of the
    /// collision solver.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
