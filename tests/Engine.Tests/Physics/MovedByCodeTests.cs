using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Bodies moved by code (a catch area that follows its walker every frame, an item put somewhere) are paired up
/// with what they now touch once, just before the next step: their contacts must begin at that step all the same.
/// Frames here are a quarter step long, so each step sees four moves.
/// </summary>
[Collection("Physics")]
public sealed class MovedByCodeTests
{
    private const float Frame = FrameClock.FixedStep / 4;

    /// <summary>Runs the frames of a frame's code first: what a behaviour does in its update.</summary>
    private sealed class Script : Behaviour
    {
        public Action? Next { get; set; }

        protected internal override void Update()
        {
            var run = Next;
            Next = null;
            run?.Invoke();
        }
    }

    [Theory]
    [InlineData("awake item")]
    [InlineData("sleeping item")]
    [InlineData("block")]
    public void A_kinematic_area_moved_by_code_enters_at_the_next_step_and_exits_at_the_one_after_it_leaves(string target)
    {
        var (t, item) = Floor(target);
        var area = Area(t, "area", new Vector2(-6, 1.4f));
        var log = new List<string>();
        PhysicsScene.Record(area, log);
        t.Run(40);
        Assert.Equal(target == "sleeping item", item is not null && Asleep(item));
        Assert.Empty(log);

        for (var i = 0; i < 10; i++)
        {
            area.GameObject.Position = new Vector3(-6 + (0.01f * i), 1.4f, 0);
            Frames(t, 1);
        }

        area.GameObject.Position = new Vector3(0, 1.3f, 0);
        var moved = t.Physics.StepCount;
        for (var i = 0; i < 12; i++)
        {
            Frames(t, 1);
            area.GameObject.Position = new Vector3(0.01f * i, 1.3f, 0);
        }

        var hit = target == "block" ? "block" : "item";
        Assert.Equal($"{moved + 1} enter area: area>{hit}", log[0]);
        Assert.All(log.Skip(1), l => Assert.Contains(" stay ", l));

        area.GameObject.Position = new Vector3(-6, 1.4f, 0);
        var left = t.Physics.StepCount;
        Frames(t, 12);
        Assert.Equal($"{left + 1} exit area: area>{hit}", log[^1]);
        Assert.Single(log, l => l.Contains(" exit "));
    }

    /// <summary>
    /// Two areas move in one update; the one moved last then goes. Pairing up must not depend on the last mover
    /// still being in the world.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("body removed")]
    public void A_moved_body_that_goes_before_the_step_leaves_the_other_moves_paired_up(string how)
    {
        var (t, _) = Floor("awake item");
        var near = Area(t, "near", new Vector2(-6, 1.4f));
        var gone = Area(t, "gone", new Vector2(6, 1.4f));
        var script = t.Scene.CreateObject("script").AddComponent<Script>();
        var log = new List<string>();
        PhysicsScene.Record(near, log);
        t.Run(40);

        script.Next = () =>
        {
            near.GameObject.Position = new Vector3(0, 1.3f, 0);
            gone.GameObject.Position = new Vector3(3, 1.4f, 0);
            switch (how)
            {
                case "destroyed":
                    Behaviour.Destroy(gone.GameObject);
                    break;
                case "deactivated":
                    gone.GameObject.SetActive(false);
                    break;
                default:
                    gone.GameObject.RemoveComponent(gone.GameObject.GetComponent<Rigidbody>()!);
                    break;
            }
        };
        Frames(t, 1);
        var moved = t.Physics.StepCount;
        Frames(t, 8);

        Assert.Equal($"{moved + 1} enter near: near>item", log[0]);
    }

    /// <summary>A box in the air with no gravity put by code just into the side of something: it hits it in the next step.</summary>
    [Theory]
    [InlineData("awake item", 0.75f)]
    [InlineData("sleeping item", 0.75f)]
    [InlineData("block", 1.15f)]
    public void A_dynamic_body_put_against_another_by_code_collides_at_the_next_step(string target, float x)
    {
        var (t, _) = Floor(target);
        var crate = t.Box("crate", new Vector2(-6, 6), new Vector2(0.8f, 0.8f));
        crate.GameObject.GetComponent<Rigidbody>()!.GravityScale = 0;
        var log = new List<string>();
        PhysicsScene.Record(crate, log);
        t.Run(40);
        Assert.Empty(log);

        crate.GameObject.Position = new Vector3(x, target == "block" ? 1.6f : 1.25f, 0);
        var moved = t.Physics.StepCount;
        Frames(t, 8);

        var hit = target == "block" ? "block" : "item";
        Assert.Equal($"{moved + 1} collision crate: crate>{hit}", log[0]);
    }

    private static void Frames(PhysicsScene t, int count)
    {
        for (var i = 0; i < count; i++)
        {
            t.Runtime.RunFrame(Frame, new InputFrame());
        }
    }

    private static bool Asleep(Collider c) => c.GameObject.GetComponent<Rigidbody>()!.IsSleeping;

    /// <summary>A kinematic trigger box, the size of a catch area's reach.</summary>
    private static BoxCollider Area(PhysicsScene t, string name, Vector2 at) =>
        t.Box(name, at, new Vector2(0.6f, 0.6f), BodyType.Kinematic, trigger: true);

    /// <summary>A floor of blocks with, over its middle, an item (lying on it) or a block standing on it.</summary>
    private static (PhysicsScene T, BoxCollider? Item) Floor(string target)
    {
        var t = new PhysicsScene(new Vector2(0, -9.81f), s =>
        {
            for (var i = -10; i <= 10; i++)
            {
                PhysicsScene.Block(s, "floor", i * PhysicsScene.Cell, 0);
            }

            if (target == "block")
            {
                PhysicsScene.Block(s, "block", 0, PhysicsScene.Cell);
            }
        });
        if (target == "block")
        {
            return (t, null);
        }

        var item = t.Box("item", new Vector2(0, 1.5f), new Vector2(0.8f, 0.8f));
        item.Layer = PhysicsScene.Items;
        var body = item.GameObject.GetComponent<Rigidbody>()!;
        body.Mass = 0.5f;
        body.SleepWhenResting = target == "sleeping item";
        return (t, item);
    }
}
