using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// A pair of colliders is counted from the touches Aether reports beginning and ending, one for each pair of their
/// shapes, and a step's events are delivered from the list they were gathered in unless exits wait. Either way each
/// side of each pair must hear its enter, one stay a step and its exit, in the usual order.
/// </summary>
[Collection("Physics")]
public sealed class MovingPairTests
{
    private static readonly Vector2 NoGravity = Vector2.Zero;

    /// <summary>Hears only enters and exits, so that no stay is queued for its pairs.</summary>
    private sealed class EnterExitRecorder : Behaviour
    {
        public List<string> Log { get; } = [];

        protected internal override void OnTriggerEnter(Collider own, Collider other) => Log.Add($"{Physics.StepCount} enter {other.GameObject.Name}");

        protected internal override void OnTriggerExit(Collider own, Collider other) => Log.Add($"{Physics.StepCount} exit {other.GameObject.Name}");
    }

    /// <summary>
    /// Two dynamic bodies passing through each other; a kinematic area moved by code each frame over a dynamic body;
    /// a middle body touching the two beside it (which do not touch each other) and leaving both. Every body is awake
    /// throughout, so every contact is in the contact lists of two moving bodies.
    /// </summary>
    [Theory]
    [InlineData("two dynamic", "ball: ball>crate|crate: crate>ball")]
    [InlineData("area moved by code", "area: area>crate|crate: crate>area")]
    [InlineData("chain of three", "a: a>b|b: b>a|b: b>c|c: c>b")]
    public void Each_side_hears_its_enter_a_stay_each_step_and_its_exit_once(string layout, string expected)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        Action? everyFrame = null;
        switch (layout)
        {
            case "two dynamic":
                var ball = t.Box("ball", new Vector2(-2, 0), new Vector2(0.5f, 0.5f), trigger: true);
                var crate = t.Box("crate", new Vector2(0, 0), Vector2.One);
                ball.AttachedBody!.Velocity = new Vector2(4, 0);
                crate.AttachedBody!.Velocity = new Vector2(-1, 0);
                break;
            case "area moved by code":
                var area = t.Box("area", new Vector2(-2, 0), new Vector2(0.5f, 0.5f), BodyType.Kinematic, trigger: true);
                var target = t.Box("crate", new Vector2(0, 0), Vector2.One);
                target.AttachedBody!.Velocity = new Vector2(0, 0.5f);
                everyFrame = () => area.GameObject.Position += new Vector3(0.08f, 0.5f / 60, 0);
                break;
            default:
                var a = t.Box("a", new Vector2(-0.9f, 0), Vector2.One, trigger: true);
                var b = t.Box("b", new Vector2(0, 0), Vector2.One, trigger: true);
                var c = t.Box("c", new Vector2(0.9f, 0), Vector2.One, trigger: true);
                a.AttachedBody!.Velocity = new Vector2(0, -0.5f);
                c.AttachedBody!.Velocity = new Vector2(0, -0.5f);
                b.AttachedBody!.Velocity = new Vector2(0, 3);
                break;
        }

        foreach (var obj in t.Scene.AllObjects.ToList())
        {
            PhysicsScene.Record(obj, log);
        }

        for (var i = 0; i < 90; i++)
        {
            everyFrame?.Invoke();
            t.Run(1);
        }

        Assert.All(t.Scene.AllObjects, o => Assert.False(o.GetComponent<Rigidbody>()!.IsSleeping));
        var bySide = log.GroupBy(l => l[(l.IndexOf(' ', l.IndexOf(' ') + 1) + 1)..]).ToDictionary(g => g.Key, g => g.ToList());
        Assert.Equal(expected.Split('|').Order(), bySide.Keys.Order());
        foreach (var (side, entries) in bySide)
        {
            Assert.True(entries.Count >= 3, $"{side} touched for a while");
            var first = entries[0].StepOf();
            for (var i = 0; i < entries.Count; i++)
            {
                var kind = i == 0 ? "enter" : i == entries.Count - 1 ? "exit" : "stay";
                Assert.Equal($"{first + i} {kind} {side}", entries[i]);
            }
        }
    }

    /// <summary>
    /// Solid boxes driven into each other and kept pressing (so the contacts go on, awake, from both lists): each
    /// side of each touching pair hears one collision, in the same step as the other side, with the normal
    /// pointing at itself; the boxes at the two ends never touch.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Boxes_pressing_together_collide_once_a_side(int count)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var boxes = new List<BoxCollider>();
        var recorders = new List<ContactRecorder>();
        for (var i = 0; i < count; i++)
        {
            var box = t.Box("box" + i, new Vector2(i * 1.5f, 0), Vector2.One);
            boxes.Add(box);
            recorders.Add(PhysicsScene.Record(box, log));
        }

        boxes[0].AttachedBody!.Velocity = new Vector2(2, 0);
        boxes[^1].AttachedBody!.Velocity = new Vector2(-2, 0);
        for (var i = 0; i < 90; i++)
        {
            boxes[0].AttachedBody!.AddForce(new Vector2(20, 0));
            boxes[^1].AttachedBody!.AddForce(new Vector2(-20, 0));
            t.Run(1);
        }

        Assert.Equal(count - 1, t.Physics.TouchingPairCount);
        var pairs = log.Kinds();
        var expected = new List<string>();
        for (var i = 0; i + 1 < count; i++)
        {
            expected.Add($"collision box{i}: box{i}>box{i + 1}");
            expected.Add($"collision box{i + 1}: box{i + 1}>box{i}");
        }

        Assert.Equal(expected.Order(), pairs.Order());
        for (var i = 0; i + 1 < count; i++)
        {
            var left = Assert.Single(log, l => l.EndsWith($" box{i}: box{i}>box{i + 1}", StringComparison.Ordinal));
            var right = Assert.Single(log, l => l.EndsWith($" box{i + 1}: box{i + 1}>box{i}", StringComparison.Ordinal));
            Assert.Equal(left.StepOf(), right.StepOf());
            var leftHit = recorders[i].Collisions.Single(c => c.Other == boxes[i + 1]);
            var rightHit = recorders[i + 1].Collisions.Single(c => c.Other == boxes[i]);
            Assert.True(leftHit.Normal.X < -0.99f, $"box{i}'s normal {leftHit.Normal}");
            Assert.True(rightHit.Normal.X > 0.99f, $"box{i + 1}'s normal {rightHit.Normal}");
        }
    }

    /// <summary>
    /// A capsule is three shapes (a box and two round ends), and each touches a thin strip in steps of its own as the
    /// capsule crosses it: the pair of the two colliders begins with the first shape's touch and ends with the last
    /// one's, whichever way it crosses and whichever side is the trigger. Reshaping the strip mid-crossing (its shapes
    /// made anew) does not break the touch either.
    /// </summary>
    [Theory]
    [InlineData(-3f, true, false)]
    [InlineData(3f, true, false)]
    [InlineData(-3f, false, false)]
    [InlineData(-3f, true, true)]
    [InlineData(3f, false, true)]
    public void A_capsule_crossing_a_strip_touches_it_once_from_its_first_shape_to_its_last(float speed, bool stripIsTrigger, bool reshapeMidway)
    {
        var t = new PhysicsScene(NoGravity);
        var strip = t.Box("strip", Vector2.Zero, new Vector2(4, 0.1f), BodyType.Static, trigger: stripIsTrigger);
        var capsule = PhysicsScene.Body<CapsuleCollider>(t.Scene, "capsule", new Vector2(0, -MathF.Sign(speed) * 1.5f), trigger: !stripIsTrigger);
        capsule.Size = new Vector2(0.8f, 1.6f);
        var log = new List<string>();
        PhysicsScene.Record(strip, log);
        PhysicsScene.Record(capsule, log);
        capsule.AttachedBody!.Velocity = new Vector2(0, speed);

        for (var i = 0; i < 90; i++)
        {
            if (reshapeMidway && log.Count > 10 && strip.Size.X == 4)
            {
                strip.Size = new Vector2(3.5f, 0.1f);
            }

            t.Run(1);
        }

        Assert.True(MathF.Abs(capsule.GameObject.Position.Y) > 3, "the capsule has crossed the strip");
        foreach (var side in new[] { "strip: strip>capsule", "capsule: capsule>strip" })
        {
            var entries = log.FindAll(l => l.EndsWith(side, StringComparison.Ordinal));
            // From the first shape meeting the strip to the last one leaving it: the capsule's length and the strip's.
            var crossingSteps = (int)((1.6f + 0.1f) / (MathF.Abs(speed) * FrameClock.FixedStep));
            Assert.InRange(entries.Count, crossingSteps, crossingSteps + 3);
            var first = entries[0].StepOf();
            for (var i = 0; i < entries.Count; i++)
            {
                var kind = i == 0 ? "enter" : i == entries.Count - 1 ? "exit" : "stay";
                Assert.Equal($"{first + i} {kind} {side}", entries[i]);
            }
        }

        Assert.Equal(0, t.Physics.TouchingPairCount);
    }

    /// <summary>
    /// Two bodies that may sleep, one a trigger inside the other. Asleep, neither's contacts are updated, yet their pair goes on:
    /// no exit, and a stay each step for a listener of stays. Woken and moved apart, they part once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pair_whose_two_bodies_fall_asleep_keeps_touching(bool hearsStays)
    {
        var t = new PhysicsScene(NoGravity);
        var sensor = t.Box("sensor", Vector2.Zero, new Vector2(0.5f, 0.5f), trigger: true);
        var item = t.Box("item", new Vector2(0.2f, 0), Vector2.One);
        sensor.AttachedBody!.SleepWhenResting = true;
        item.AttachedBody!.SleepWhenResting = true;
        var log = new List<string>();
        var enterExit = new List<string>();
        if (hearsStays)
        {
            PhysicsScene.Record(sensor, log);
        }
        else
        {
            enterExit = sensor.GameObject.AddComponent<EnterExitRecorder>().Log;
        }

        t.Run(60);
        Assert.True(sensor.AttachedBody.IsSleeping);
        Assert.True(item.AttachedBody.IsSleeping);
        t.Run(60);
        Assert.True(sensor.AttachedBody.IsSleeping && item.AttachedBody.IsSleeping);
        Assert.Equal(1, t.Physics.TouchingPairCount);
        if (hearsStays)
        {
            Assert.Equal("1 enter sensor: sensor>item", log[0]);
            Assert.Equal(Enumerable.Range(2, 119).Select(s => $"{s} stay sensor: sensor>item"), log.Skip(1));
        }
        else
        {
            Assert.Equal(["1 enter item"], enterExit);
        }

        item.GameObject.Position = new Vector3(5, 0, 0);
        t.Run(3);
        Assert.Equal(0, t.Physics.TouchingPairCount);
        if (hearsStays)
        {
            Assert.Equal(["121 exit sensor: sensor>item"], log.FindAll(l => !l.Contains(" stay ")).Skip(1));
            Assert.Equal(120, log.FindLastIndex(l => l.Contains(" stay ")) + 1);
        }
        else
        {
            Assert.Equal(["1 enter item", "121 exit item"], enterExit);
        }
    }

    /// <summary>
    /// A walker standing in five trigger blocks. Colliders taken away between steps queue their exits; the step then
    /// has its own enters, stays and exits. Steps with waiting exits and steps without alternate, so the step's list
    /// and the delivering one trade places in between.
    /// </summary>
    [Fact]
    public void Waiting_exits_come_first_in_their_order_then_the_steps_own_events_step_after_step()
    {
        var t = new PhysicsScene(NoGravity, s =>
        {
            for (var i = 1; i <= 5; i++)
            {
                PhysicsScene.Block(s, "t" + i, 0, 0, trigger: true);
            }

            PhysicsScene.Body<BoxCollider>(s, "walker", Vector2.Zero).Size = Vector2.One;
        });
        var log = new List<string>();
        var walker = t.Scene.Find("walker")!;
        PhysicsScene.Record(walker, log);
        GameObject Trigger(int i) => t.Scene.FindIncludingInactive("t" + i)!;

        t.Run(1);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => $"1 enter walker: walker>t{i}"), log);
        log.Clear();

        // Taken away in the reverse of their order; a new trigger comes and another is moved off the walker.
        Trigger(4).SetActive(false);
        Trigger(1).GetComponent<BoxCollider>()!.Enabled = false;
        PhysicsScene.Block(t.Scene, "t6", 0.2f, 0, trigger: true);
        Trigger(5).Position = new Vector3(20, 0, 0);
        t.Run(1);

        // Nothing waits.
        t.Run(1);

        // One waits again, and a taken-away one comes back.
        Trigger(2).SetActive(false);
        Trigger(4).SetActive(true);
        t.Run(1);
        t.Run(1);

        Assert.Equal(
            [
                "2 exit walker: walker>t1", "2 exit walker: walker>t4",
                "2 enter walker: walker>t6", "2 stay walker: walker>t2", "2 stay walker: walker>t3", "2 exit walker: walker>t5",
                "3 stay walker: walker>t2", "3 stay walker: walker>t3", "3 stay walker: walker>t6",
                "4 exit walker: walker>t2",
                "4 enter walker: walker>t4", "4 stay walker: walker>t3", "4 stay walker: walker>t6",
                "5 stay walker: walker>t3", "5 stay walker: walker>t4", "5 stay walker: walker>t6",
            ],
            log);
    }

    /// <summary>
    /// The older collider of a pair hears first; its handler takes the walker's collider away. The walker hears
    /// nothing of that pair nor of the next, and the block, which heard the enter, hears the exit at the next delivery.
    /// </summary>
    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("remove collider")]
    public void A_handler_that_takes_away_the_other_collider_leaves_the_second_side_unheard(string how)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var a = t.Block("a", 0, 0, trigger: true);
        var b = t.Block("b", 0, 0, trigger: true);
        var walker = t.Box("walker", Vector2.Zero, Vector2.One);
        walker.AttachedBody!.Velocity = new Vector2(0.1f, 0);
        PhysicsScene.Record(walker, log);
        PhysicsScene.Record(b, log);
        PhysicsScene.Record(a, log).Handler = (kind, _, other) =>
        {
            if (kind != "enter")
            {
                return;
            }

            switch (how)
            {
                case "deactivate":
                    other.GameObject.SetActive(false);
                    break;
                case "disable":
                    other.Enabled = false;
                    break;
                default:
                    other.GameObject.RemoveComponent(other);
                    break;
            }
        };

        t.Run(3);

        Assert.Equal(["1 enter a: a>walker", "2 exit a: a>walker"], log);
    }

    /// <summary>
    /// A handler on the older side of a stay takes away a trigger that touches another walker: the pair table
    /// changes while the stay is half delivered. The stay's second side, the other pairs of the step and the
    /// other walker's exit at the next delivery all still reach the right colliders.
    /// </summary>
    [Fact]
    public void A_handler_that_ends_an_unrelated_pair_leaves_the_rest_of_the_delivery_right()
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var a = t.Block("a", 0, 0, trigger: true);
        var b = t.Block("b", 0, 0, trigger: true);
        var d = t.Block("d", 10, 0, trigger: true);
        var walker = t.Box("walker", Vector2.Zero, Vector2.One);
        var other = t.Box("other", new Vector2(10, 0), Vector2.One);
        foreach (var c in new Collider[] { b, d, walker, other })
        {
            PhysicsScene.Record(c, log);
        }

        PhysicsScene.Record(a, log).Handler = (kind, _, _) =>
        {
            if (kind == "stay" && t.Physics.StepCount == 2)
            {
                d.GameObject.SetActive(false);
            }
        };

        t.Run(3);

        Assert.Equal(
            [
                "1 enter a: a>walker", "1 enter walker: walker>a", "1 enter b: b>walker", "1 enter walker: walker>b",
                "1 enter d: d>other", "1 enter other: other>d",
                "2 stay a: a>walker", "2 stay walker: walker>a", "2 stay b: b>walker", "2 stay walker: walker>b",
                "3 exit other: other>d",
                "3 stay a: a>walker", "3 stay walker: walker>a", "3 stay b: b>walker", "3 stay walker: walker>b",
            ],
            log);
    }
}
