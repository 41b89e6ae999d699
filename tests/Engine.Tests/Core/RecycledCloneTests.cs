/*
 * Exercises templates whose destroyed clones are handed out again by Instantiate, through a
 * PhysicsScene that supplies the scene, the runtime and the physics. A test typically builds a
 * template with Template, clones and activates it, destroys the clone, runs the scene so that the
 * destroy and its trigger exits go through, and clones again. Reference equality then tells a
 * recycled object from a new one, and Life tells one use of the same object from the next. Spoil
 * and Describe work as a pair: the first dirties a clone, the second turns its state into text
 * that is compared with a new clone's. Counter and ZoneLog record the callbacks the clones cause.
 */
using System.Globalization;
using System.Numerics;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Engine.Tests.Physics;

namespace Blockhouse.Engine.Tests.Core;

/// <summary>
/// Templates that keep their clones: a destroyed clone comes back from Instantiate, and must then be exactly what a
/// new clone of the template is, while what knew its old life still reads it as destroyed.
/// </summary>
[Collection("Physics")]
public sealed class RecycledCloneTests
{
    private static readonly Vector3 At = new(4.8f, 3.2f, 0);

    [Theory]
    [InlineData("block")]
    [InlineData("item")]
    [InlineData("ball")]
    public void A_recycled_clone_is_what_a_new_clone_of_its_template_is(string kind)
    {
        var t = new PhysicsScene(new Vector2(0, -9.81f));
        PhysicsScene.Block(t.Scene, "floor", 0, 0);
        var template = Template(t.Scene, kind);
        var old = t.Scene.Instantiate(template, new Vector3(0, 1.6f, 0));
        old.SetActive(true);
        // Gives the old life time to fall and settle on the floor, so that contacts and, for the
        // item, sleep are among the things recycling has to undo.
        t.Run(60);
        Spoil(old);
        t.Scene.Destroy(old);
        // The destroyed clone is only handed out again once its destroy and its physics exits have
        // gone through, so running the scene here is what makes the Same check below possible.
        t.Run(2);

        var recycled = t.Scene.Instantiate(template, At);
        recycled.SetActive(true);
        // The one kept clone has just been taken, so this call has to build a new object. It
        // stands 6.4 to the right so that the two don't touch, and Describe subtracts each origin
        // to make the texts comparable.
        var fresh = t.Scene.Instantiate(template, At + new Vector3(6.4f, 0, 0));
        fresh.SetActive(true);

        Assert.Same(old, recycled);
        Assert.NotSame(recycled, fresh);
        Assert.True(recycled.Id < fresh.Id, "a recycled clone gets a new id, in creation order");
        var freshAt = At + new Vector3(6.4f, 0, 0);
        Assert.Equal(Describe(fresh, freshAt), Describe(recycled, At));
        // Compared once before any frame and again after one, since state left from the old life
        // could show only when Start and the physics have had their turn.
        t.Run(1);
        Assert.Equal(Describe(fresh, freshAt), Describe(recycled, At));

        // Both fall in the same way, awake, whatever the old life had come to rest on.
        t.Run(30);
        Assert.Equal(Describe(fresh, freshAt), Describe(recycled, At));
        // One, not two: CopyFrom resets the count to the template's 0 and the new life's Start
        // raises it again. Two would mean the old life's count survived, zero that Start was not
        // called again.
        Assert.Equal(1, Counter.Of(recycled).Starts);
    }

    [Fact]
    public void An_old_reference_reads_destroyed_once_its_object_lives_again()
    {
        var t = new PhysicsScene(Vector2.Zero);
        var template = Template(t.Scene, "item");
        var old = t.Scene.Instantiate(template, At);
        old.SetActive(true);
        // Life is kept as a number because the reference alone can't tell the lives apart: after
        // recycling, old and again are the same object, and only the number differs.
        var life = old.Life;
        t.Run(1);
        t.Scene.Destroy(old);
        t.Run(2);
        Assert.False(GameObject.IsAlive(old, life));

        var again = t.Scene.Instantiate(template, At);

        Assert.Same(old, again);
        // The object is live again here, yet the pair of reference and old number must still read
        // as dead, because Life has gone up by one.
        Assert.False(GameObject.IsAlive(old, life));
        Assert.True(GameObject.IsAlive(again, again.Life));
        Assert.Equal(life + 1, again.Life);
    }

    [Fact]
    public void A_clone_destroyed_this_frame_or_before_the_next_delivery_does_not_come_back()
    {
        var t = new PhysicsScene(Vector2.Zero);
        var template = Template(t.Scene, "block");
        var old = t.Scene.Instantiate(template, At);
        old.SetActive(true);
        t.Run(1);
        t.Scene.Destroy(old);

        // Frames too short for a physics step: the exits of the old life have not gone out yet.
        t.Runtime.RunFrame(0.001f, new InputFrame());
        var sameFrame = t.Scene.Instantiate(template, At);
        t.Runtime.RunFrame(0.001f, new InputFrame());
        var early = t.Scene.Instantiate(template, At);
        t.Run(1);
        // The two clones made above are still alive, so the only object that can come back here is
        // old, now that a full run has let its exits go out.
        var later = t.Scene.Instantiate(template, At);

        Assert.NotSame(old, sameFrame);
        Assert.NotSame(old, early);
        Assert.Same(old, later);
    }

    [Fact]
    public void The_exit_of_an_old_life_reaches_the_listener_of_that_life_and_the_new_life_is_heard_anew()
    {
        var t = new PhysicsScene(Vector2.Zero);
        // The zone sits exactly where the clones appear and there is no gravity, so each life
        // enters by being activated and leaves only by being destroyed.
        var zone = PhysicsScene.Block(t.Scene, "zone", At.X, At.Y, trigger: true);
        var heard = zone.GameObject.AddComponent<ZoneLog>();
        var template = Template(t.Scene, "item");
        var old = t.Scene.Instantiate(template, At);
        old.SetActive(true);
        t.Run(2);
        t.Scene.Destroy(old);
        // The exit has to be delivered before the object is reused. ZoneLog reads Life and
        // IsDestroyed when it is called, so an exit arriving after reuse would be logged as life 1
        // and not destroyed.
        t.Run(2);

        var again = t.Scene.Instantiate(template, At);
        again.SetActive(true);
        t.Run(2);

        Assert.Same(old, again);
        Assert.Equal(["enter item(Clone) life 0", "exit item(Clone) life 0 destroyed", "enter item(Clone) life 1"], heard.Lines);
    }

    [Fact]
    public void A_scene_load_drops_the_kept_clones()
    {
        GameObject? template = null;
        // The template is made while the first scene is built and kept across scenes, so it
        // outlives the load and can be cloned in the next scene. Only its kept clones should go.
        var t = new PhysicsScene(Vector2.Zero, s =>
        {
            template = Template(s, "block");
            s.Runtime.KeepAcrossScenes(template);
        });
        t.Runtime.RegisterScene("Next", _ => { });
        var old = t.Scene.Instantiate(template!, At);
        old.SetActive(true);
        t.Run(1);
        t.Scene.Destroy(old);
        t.Run(2);

        var next = t.Runtime.StartScene("Next");
        next.Physics.Gravity = Vector2.Zero;
        // A clone kept from the first scene would still belong to that scene, so both the new
        // identity and the Scene of the result are checked.
        var made = next.Instantiate(template!, At);

        Assert.NotSame(old, made);
        Assert.Same(next, made.Scene);
    }

    [Fact]
    public void A_clone_given_a_component_of_its_own_is_not_kept()
    {
        var t = new PhysicsScene(Vector2.Zero);
        var template = Template(t.Scene, "block");
        var old = t.Scene.Instantiate(template, At);
        old.SetActive(true);
        // With a ZoneLog the clone no longer has the same components as its template, so handing
        // it out again would give the next user a component the template lacks.
        old.AddComponent<ZoneLog>();
        t.Run(1);
        t.Scene.Destroy(old);
        t.Run(2);

        var made = t.Scene.Instantiate(template, At);

        Assert.NotSame(old, made);
        Assert.Null(made.GetComponent<ZoneLog>());
    }

    /// <summary>An inactive template that keeps its clones: a plain block, a sleeping item or a ball, each with a counter.</summary>
    /// <summary>
    /// A recycled clone leaves its old places in the scene's lists and joins them again at the end. The lists close
    /// up on their own (a compaction after many destroys, an object changing tag), moving the clone's places; it must
    /// still be listed once, not twice nor not at all.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("compaction")]
    [InlineData("retag")]
    public void Recycled_clones_are_listed_once_after_the_lists_close_up(string closesUp)
    {
        var t = new PhysicsScene(Vector2.Zero);
        var template = Template(t.Scene, "block");

        // Earlier in the object and tag lists than the clones, so their going moves the clones' places.
        var earlier = Enumerable.Range(0, 200).Select(i => t.Scene.CreateObject("earlier")).ToList();
        // The same tag as the clones puts these ahead of them in the tag list as well as in the
        // object list. Without it the retag case would move nothing.
        foreach (var e in earlier)
        {
            e.Tag = "block";
        }

        var clones = Enumerable.Range(0, 20).Select(i => t.Scene.Instantiate(template, new Vector3(i * 1.6f, 0, 0))).ToList();
        foreach (var c in clones)
        {
            c.SetActive(true);
        }

        t.Run(1);
        // Compaction takes all 200 earlier objects out of both lists; retag takes two out of the
        // tag list only, so the clones' places there shift by two. The "nothing" case enters
        // neither branch and is the baseline.
        if (closesUp == "compaction")
        {
            earlier.ForEach(t.Scene.Destroy);
        }
        else if (closesUp == "retag")
        {
            earlier[0].Tag = "moved";
            earlier[1].Tag = "moved";
        }

        // Lets the lists close up while the clones are still listed, so that their remembered
        // places are already out of date when they are destroyed and recycled.
        t.Run(1);
        clones.ForEach(t.Scene.Destroy);
        t.Run(2);
        var back = Enumerable.Range(0, 20).Select(i => t.Scene.Instantiate(template, new Vector3(i * 1.6f, 3.2f, 0))).ToList();
        // Requires all 20 to be recycled; if some were new objects, the list checks below would
        // pass without testing them. The order in which they return doesn't matter.
        Assert.Equal(20, back.Intersect(clones).Count());
        back.ForEach(b => b.SetActive(true));

        var all = t.Scene.AllObjects.ToList();
        // The Distinct count finds an object listed twice, whichever it is, and Single below also
        // finds a returned clone that is missing.
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(back, b => Assert.Single(all, o => o == b));
        var tagged = new List<GameObject>();
        t.Scene.FindAllWithTag("block", tagged);
        Assert.Equal(tagged.Count, tagged.Distinct().Count());
        Assert.All(back, b => Assert.Single(tagged, o => o == b));
    }

    private static GameObject Template(Scene s, string kind)
    {
        var obj = s.CreateObject(kind);
        // Inactive before any component is added, so the template's own Counter never starts and
        // its Starts stays 0 for clones to copy. Clones come out inactive too, which is why the
        // tests activate them.
        obj.SetActive(false);
        obj.Tag = kind;
        obj.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(1.6f, 1.6f);
        sprite.SortingLayer = "Blocks";
        sprite.SortingOrder = 3;
        // A block gets a collider without a body, while item and ball get both. Of those two only
        // the item may sleep, so the kinds cover different physics state.
        if (kind != "block")
        {
            var body = obj.AddComponent<Rigidbody>();
            body.FixedRotation = true;
            body.Mass = 0.5f;
            body.GravityScale = 3f;
            body.LinearDamping = 0.5f;
            body.SleepWhenResting = kind == "item";
        }

        Collider shape = kind == "ball" ? obj.AddComponent<CircleCollider>() : obj.AddComponent<BoxCollider>();
        shape.Friction = 0.4f;
        shape.Layer = 3;
        if (shape is BoxCollider box)
        {
            box.Size = new Vector2(0.5f, 0.5f);
        }

        obj.AddComponent<Counter>().label = kind;
        obj.KeepsClones = true;
        return obj;
    }

    /// <summary>Changes everything a life can change on a clone, so that a recycled one shows any state it kept.</summary>
    private static void Spoil(GameObject obj)
    {
        // Each value differs from the one Template sets, for example sorting order 9 against 3 and
        // friction 0.9 against 0.4, since an equal value would hide a failed reset. State added to
        // Template and Describe needs a differing value here too.
        obj.Name = "spoiled";
        obj.Tag = "spoiled";
        obj.LocalScale = new Vector3(3, 3, 1);
        obj.LocalRotation = 30;
        var sprite = obj.GetComponent<SpriteRenderer>()!;
        sprite.Color = new Color(1, 2, 3, 4);
        sprite.Visible = false;
        sprite.SortingOrder = 9;
        sprite.SortingLayer = "Items";
        var collider = obj.GetComponent<Collider>()!;
        collider.IsTrigger = true;
        collider.Layer = 5;
        collider.Friction = 0.9f;
        collider.Offset = new Vector2(0.2f, 0.1f);
        // Blocks have no body, so this part is skipped for them.
        if (obj.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = new Vector2(4, 5);
            body.GravityScale = 0f;
            body.BodyType = BodyType.Kinematic;
        }

        var counter = Counter.Of(obj);
        counter.label = "spoiled";
        counter.Enabled = false;
    }

    /// <summary>
    /// Puts a clone's state into text, so that a failed comparison shows which value differs. Id
    /// and Life are left out because they rightly differ between a recycled clone and a new one.
    /// </summary>
    private static string Describe(GameObject o, Vector3 origin)
    {
        var lines = new List<string>
        {
            $"{o.Name} tag {o.Tag} active {o.ActiveSelf}/{o.ActiveInHierarchy} destroyed {o.IsDestroyed}/{o.IsDestroyPending}",
            $"parent {o.Parent?.Name} children {o.ChildCount} scale {o.LocalScale} rotation {o.LocalRotation} at {Round(o.Position - origin)}",
        };
        // Components are written in their list order, so a missing, extra or reordered one also
        // changes the text. A type without its own arm gives only its name, and its state goes
        // uncompared.
        foreach (var c in o.Components)
        {
            lines.Add(c switch
            {
                SpriteRenderer s => $"sprite {s.Sprite} {s.Color} {s.Visible} {s.SortingLayer} {s.SortingOrder} {s.Size} {s.IsDestroyed}",
                BoxCollider b => $"box {b.Size} {ColliderState(b)}",
                CircleCollider b => $"circle {b.Radius} {ColliderState(b)}",
                Rigidbody r => $"body {r.BodyType} {r.FixedRotation} {r.GravityScale} {r.Mass} {r.LinearDamping} {r.Continuous} "
                    + $"{r.SleepWhenResting} sleeping {r.IsSleeping} velocity {Round(r.Velocity)} {r.IsDestroyed}",
                Counter k => $"counter {k.label} enabled {k.Enabled} {k.IsActiveAndEnabled} starts {k.Starts}",
                _ => c.GetType().Name,
            });
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// A collider with no Binding reads as 0 fixtures, not live and no trigger, so it can be
    /// described at any moment.
    /// </summary>
    private static string ColliderState(Collider c) =>
        $"{c.IsTrigger} {c.Enabled} {c.Offset} {c.Layer} {c.Friction} on body {c.AttachedBody is not null} {c.IsDestroyed} "
        + $"fixtures {c.Binding?.FixtureCount ?? 0} live {c.Binding?.Live ?? false} trigger {c.Binding?.IsTrigger ?? false}";

    private static string Round(Vector3 v) => Round(new Vector2(v.X, v.Y));

    /// <summary>
    /// Three decimals absorb the float error from subtracting origins 6.4 apart: a remainder of
    /// 0.000001 prints as 0.000. The fixed culture keeps the decimal point the same on every
    /// machine.
    /// </summary>
    private static string Round(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F3}, {v.Y:F3})");

    private sealed class Counter : Behaviour
    {
        public string label = "";

        public int Starts { get; private set; }

        public static Counter Of(GameObject obj) => obj.GetComponent<Counter>()!;

        /// <summary>
        /// Overwrites both fields with the template's, so neither the spoiled label nor the old
        /// count reaches the next life.
        /// </summary>
        protected internal override bool CopyFrom(Component template)
        {
            label = ((Counter)template).label;
            Starts = ((Counter)template).Starts;
            return true;
        }

        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// Builds each line at the moment of the callback, so the text holds the other object's state
    /// at delivery, not at the time the test reads it.
    /// </summary>
    private sealed class ZoneLog : Behaviour
    {
        public List<string> Lines { get; } = [];

        protected internal override void OnTriggerEnter(Collider own, Collider other) =>
            Lines.Add($"enter {other.GameObject.Name} life {other.GameObject.Life}");

        protected internal override void OnTriggerExit(Collider own, Collider other) =>
            Lines.Add($"exit {other.GameObject.Name} life {other.GameObject.Life}{(other.GameObject.IsDestroyed ? " destroyed" : "")}");
    }
}
