/*
 * Pins down when objects and behaviours wake, start, update, wait and end, and what survives a
 * scene load. Small nested behaviours record their hook calls, and the tests build a scene, step
 * it by whole frames and compare the records. Most use Fixture for a single scene, while the tests
 * about loads register two scenes on a Runtime and run its frames themselves. Frame counts stand
 * for time at 60 frames a second, so 60 frames are one second of game time when the time scale is
 * 1.
 */
using System.Collections;
using System.Numerics;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Lists its hooks in the order they were called. Clones need a list of their own: with a
    /// shared one, a clone's calls would show up in its template's record, which the template test
    /// expects to stay empty.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Calls { get; private set; } = [];

        // A clone copies field values; a list the behaviour owns gets a fresh copy.
        protected override void OnCloned(Component original) => Calls = [];

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>Has no Update of its own, so the frame loop lets it go once it has started.</summary>
    private sealed class StartOnly : Behaviour
    {
        public int Starts { get; private set; }

        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// Fails in every Update, so it shows both that its neighbours keep running and how often a
    /// repeated error reaches the log.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Notes the game time at each point where its routine resumes: first after a wait of one
    /// second, then one frame later. An empty list means the wait never finished.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public List<double> Resumed { get; } = [];

        protected internal override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return Wait.Seconds(1f);
            Resumed.Add(Time.GameTime);
            // Yielding null waits for the next frame only.
            yield return null;
            Resumed.Add(Time.GameTime);
        }
    }

    [Fact]
    public void Hooks_run_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        Recorder? r = null;
        var f = new Fixture(s => r = s.CreateObject("a").AddComponent<Recorder>());
        f.Frames(2);
        // Awake, Start and the first Update all fall in the first frame, and the second frame adds
        // only an Update.
        Assert.Equal(["Awake", "Start", "Update", "Update"], r!.Calls);

        Behaviour.Destroy(r.GameObject);
        // Destroy only marks the object. It stays usable until the frame ends, so code that runs
        // later in the same frame can still reach it.
        Assert.False(r.GameObject.IsDestroyed);
        f.Frames(1);
        Assert.True(r.GameObject.IsDestroyed);
        // Looks at the last entry only, so the test leaves open whether Update still runs in the
        // final frame.
        Assert.Equal("OnDestroy", r.Calls[^1]);
    }

    [Fact]
    public void Templates_in_an_inactive_folder_never_run_and_their_clones_do()
    {
        Recorder? template = null;
        GameObject? folder = null;
        var f = new Fixture(s =>
        {
            folder = s.CreateObject("folder");
            // Only the folder is switched off. The template's own flag stays on, which is why a
            // clone made outside the folder runs at once.
            folder.SetActive(false);
            template = s.CreateObject("sapling", folder).AddComponent<Recorder>();
        });
        f.Frames(3);
        Assert.Empty(template!.Calls);

        // No parent is given, so the clone does not end up in the inactive folder, and the
        // position passed in becomes its world position.
        var clone = f.Scene.Instantiate(template.GameObject, new Vector3(1.6f, 3.2f, 0));
        Assert.Equal("sapling(Clone)", clone.Name);
        Assert.Equal(new Vector3(1.6f, 3.2f, 0), clone.Position);
        f.Frames(1);
        Assert.Equal(["Awake", "Start", "Update"], clone.GetComponent<Recorder>()!.Calls);
        Assert.Empty(template.Calls);
    }

    [Fact]
    public void A_clone_of_an_inactive_template_starts_inactive()
    {
        GameObject? template = null;
        var f = new Fixture(s =>
        {
            template = s.CreateObject("boat");
            template.AddComponent<Recorder>();
            // Here the template itself is off, unlike one in an inactive folder, and the clone
            // takes over that flag. Its hooks have to wait until it is switched on.
            template.SetActive(false);
        });
        var clone = f.Scene.Instantiate(template!, Vector3.Zero);
        f.Frames(1);
        Assert.False(clone.ActiveSelf);
        Assert.Empty(clone.GetComponent<Recorder>()!.Calls);
        clone.SetActive(true);
        f.Frames(1);
        Assert.Equal(["Awake", "Start", "Update"], clone.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_go_on()
    {
        Counter? before = null;
        Counter? after = null;
        var f = new Fixture(s =>
        {
            // One counter is created before the thrower and one after it, so a loop cut short by
            // the exception would show up whichever way it ran.
            before = s.CreateObject("a").AddComponent<Counter>();
            s.CreateObject("bad").AddComponent<Thrower>();
            after = s.CreateObject("b").AddComponent<Counter>();
        });
        f.Frames(120);
        Assert.Equal(120, before!.Updates);
        Assert.Equal(120, after!.Updates);
        var errors = f.Runtime.Log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        // The thrower fails in all 120 frames, yet two error lines are expected for those two
        // seconds, so repeats of the same error must be held back from the log.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Thrower on 'bad' threw in Update", errors[0]);
    }

    [Fact]
    public void Every_operation_on_a_destroyed_object_is_harmless()
    {
        GameObject? a = null;
        var f = new Fixture(s => a = s.CreateObject("door"));
        Behaviour.Destroy(a);
        f.Frames(1);
        // Setters, reparenting and a second Destroy must neither throw nor bring the object back.
        // The tag is set after the end on purpose: the search at the bottom must not find the
        // object by it.
        a!.SetActive(true);
        a.Position = new Vector3(5, 5, 0);
        a.Tag = "door";
        a.SetParent(null);
        Behaviour.Destroy(a);
        f.Frames(1);
        Assert.True(a.IsDestroyed);
        Assert.False(GameObject.IsAlive(a));
        Assert.Null(f.Scene.FindWithTag("door"));
    }

    [Fact]
    public void Delayed_destroy_counts_game_time()
    {
        GameObject? a = null;
        var f = new Fixture(s => a = s.CreateObject("explosion"));
        // Two seconds are 120 frames. The 60 before the pause count, the 200 at time scale zero do
        // not, and 61 more make 121, one beyond the deadline to allow for rounding.
        Behaviour.Destroy(a, 2f);
        f.Frames(60);
        Assert.False(a!.IsDestroyed);
        f.Runtime.Time.TimeScale = 0;
        f.Frames(200);
        Assert.False(a.IsDestroyed);
        f.Runtime.Time.TimeScale = 1;
        f.Frames(61);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Routines_wait_in_game_time_and_stand_still_at_time_scale_zero()
    {
        Waiter? w = null;
        var f = new Fixture(s => w = s.CreateObject("w").AddComponent<Waiter>());
        // Half a second passes, then 600 frames at time scale zero that must add nothing, then 31
        // more. That makes 61 counted frames, just enough for the wait of one second to end once.
        f.Frames(30);
        f.Runtime.Time.TimeScale = 0;
        f.Frames(600);
        Assert.Empty(w!.Resumed);
        f.Runtime.Time.TimeScale = 1;
        f.Frames(31);
        Assert.Single(w.Resumed);
        // The routine resumes on a frame boundary, so it may be up to two frames late but never
        // early.
        Assert.InRange(w.Resumed[0], 1.0, 1.0 + 1 / 30.0);
        f.Frames(1);
        Assert.Equal(2, w.Resumed.Count);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_deactivated()
    {
        Waiter? w = null;
        var f = new Fixture(s => w = s.CreateObject("w").AddComponent<Waiter>());
        f.Frames(10);
        // Stops the routine about ten frames into its wait.
        w!.GameObject.SetActive(false);
        f.Frames(10);
        w.GameObject.SetActive(true);
        // Two seconds are enough for the old wait to finish if it had survived, and also for a new
        // one if Start had run again on waking. The empty list rules out both.
        f.Frames(120);
        Assert.Empty(w.Resumed);
    }

    [Fact]
    public void Finding_by_tag_and_name_sees_only_active_objects_in_creation_order()
    {
        GameObject? first = null;
        GameObject? second = null;
        var f = new Fixture(s =>
        {
            // Both objects share a name and a tag, so only the order of creation decides which one
            // is found. Once the first is off, the search must move on to the second.
            first = s.CreateObject("chest");
            first.Tag = "chest";
            second = s.CreateObject("chest");
            second.Tag = "chest";
        });
        Assert.Same(first, f.Scene.FindWithTag("chest"));
        first!.SetActive(false);
        Assert.Same(second, f.Scene.FindWithTag("chest"));
        Assert.Same(second, f.Scene.Find("chest"));
    }

    [Fact]
    public void World_transform_follows_the_parent_chain()
    {
        GameObject? child = null;
        GameObject? parent = null;
        var f = new Fixture(s =>
        {
            parent = s.CreateObject("p");
            parent.LocalPosition = new Vector3(10, 0, 0);
            // The negative X mirrors the child about the parent: 10 + 1 * -1 = 9, and in Y 1 * 2 =
            // 2. No frame is run, so world values must be right as soon as they are read.
            parent.LocalScale = new Vector3(-1, 2, 1);
            child = s.CreateObject("c", parent);
            child.LocalPosition = new Vector3(1, 1, 0);
        });
        Assert.Equal(new Vector3(9, 2, 0), child!.Position);
        Assert.Equal(new Vector3(-1, 2, 1), child.LossyScale);
        // Setting a world position works back through the parent: (12 - 10) / -1 = -2 and 4 / 2 =
        // 2.
        child.Position = new Vector3(12, 4, 0);
        Assert.Equal(new Vector3(-2, 2, 0), child.LocalPosition);
        _ = f;
    }

    [Fact]
    public void A_turned_child_of_a_mirrored_parent_turns_the_other_way()
    {
        GameObject? arm = null;
        GameObject? hand = null;
        GameObject? figure = null;
        var f = new Fixture(s =>
        {
            figure = s.CreateObject("figure");
            arm = s.CreateObject("arm", figure);
            arm.LocalRotation = 30;
            hand = s.CreateObject("hand", arm);
            hand.LocalPosition = new Vector3(0, -1, 0);
        });
        // Taken before the mirroring, as the value to compare with. Counting the turn
        // counter-clockwise, the hand is at about (0.5, -0.87).
        var facingRight = hand!.Position;
        Assert.Equal(30, arm!.Rotation);

        // Mirroring the figure flips the sign of the turn and of the hand's X but leaves its Y
        // alone, giving about (-0.5, -0.87). Positions are compared to four decimals because they
        // come from sines and cosines.
        figure!.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(-30, arm.Rotation);
        Assert.Equal(-facingRight.X, hand.Position.X, 4);
        Assert.Equal(facingRight.Y, hand.Position.Y, 4);
        _ = f;
    }

    [Fact]
    public void Survivors_live_through_a_scene_load()
    {
        var rt = new Runtime(new RuntimeOptions());
        GameObject? keeper = null;
        rt.RegisterScene("A", s =>
        {
            keeper = s.CreateObject("ads");
            rt.KeepAcrossScenes(keeper);
            s.CreateObject("other");
        });
        rt.RegisterScene("B", s => s.CreateObject("b"));
        rt.StartScene("A");
        // A frame is run before anything is checked, so the test does not depend on the switch
        // being made inside LoadScene.
        rt.LoadScene("B");
        rt.RunFrame(1 / 60f, new InputFrame());
        Assert.Equal("B", rt.ActiveSceneName);
        Assert.False(keeper!.IsDestroyed);
        Assert.Same(keeper, rt.Scene!.Find("ads"));
        Assert.Null(rt.Scene.Find("other"));
    }

    /// <summary>
    /// A kept object that is active through the load leaves the old scene's lists and joins the new one's: its
    /// sprite is drawn there, its collider found by queries, its interface laid out, and its animator goes on
    /// with its clip where it was rather than starting it again. A part switched off over the load joins on waking.
    /// </summary>
    [Fact]
    public void A_kept_object_joins_the_new_scenes_sprites_physics_interface_and_animators()
    {
        var rt = new Runtime(new RuntimeOptions { Log = new Engine.Logging.Log(writeToStderr: false) });
        GameObject? keeper = null;
        GameObject? sleeper = null;
        rt.RegisterScene("A", s =>
        {
            keeper = s.CreateObject("keeper");
            keeper.Position = new Vector3(40, 7, 0);
            keeper.AddComponent<SpriteRenderer>();
            // A kinematic body is not pulled by gravity, so the collider is still at (40, 7) when
            // the new scene is queried.
            keeper.AddComponent<Rigidbody>().BodyType = BodyType.Kinematic;
            keeper.AddComponent<BoxCollider>();
            var swing = new AnimationClip("swing", 10f, loop: true);
            swing.Track(AnimatedProperty.Rotation).Key(0, 0).Key(10, 100);
            keeper.AddComponent<Animator>().AddState(swing).DefaultState = "swing";
            // The panel is put under the keeper before the sleeper, which makes it Children[0] in
            // the checks below.
            var panel = s.CreateObject("panel");
            panel.AddComponent<UiRect>();
            panel.SetParent(keeper, keepWorldPosition: false);
            sleeper = s.CreateObject("sleeper");
            sleeper.AddComponent<SpriteRenderer>();
            sleeper.SetParent(keeper, keepWorldPosition: false);
            sleeper.SetActive(false);
            rt.KeepAcrossScenes(keeper);
        });
        rt.RegisterScene("B", s => s.CreateObject("b"));
        var first = rt.StartScene("A");
        // One second into a clip of ten, so the turn is above zero and far from the point where
        // the loop would send it back.
        for (var i = 0; i < 60; i++)
        {
            rt.RunFrame(1 / 60f, new InputFrame());
        }

        var turned = keeper!.LocalRotation;
        Assert.True(turned > 0);

        rt.LoadScene("B");
        rt.RunFrame(1 / 60f, new InputFrame());
        var second = rt.Scene!;
        Assert.NotSame(first, second);

        // The old scene must have let go of everything. The new one counts one sprite, not two,
        // because the sleeper is off and joins only when it wakes.
        Assert.Equal(0, first.Sprites.Count);
        Assert.Empty(first.Animators);
        Assert.Equal(1, second.Sprites.Count);
        Assert.Single(second.Animators);
        Assert.Contains(keeper.Children[0].GetComponent<UiRect>()!, second.UiRoots);
        Assert.DoesNotContain(keeper.Children[0].GetComponent<UiRect>()!, first.UiRoots);
        // A clip started again would have put the rotation back near zero, so a larger angle than
        // before shows that its time was carried over.
        Assert.True(keeper.LocalRotation > turned, "the clip went on where it was");

        var found = new List<Collider>();
        second.Physics.OverlapPoint(new Vector2(40, 7), found);
        Assert.Contains(keeper.GetComponent<BoxCollider>()!, found);

        sleeper!.SetActive(true);
        Assert.Equal(2, second.Sprites.Count);
        // Being listed once is not enough: the collider must also follow later moves in the new
        // scene. The list is cleared so that the earlier hit cannot pass for a new one.
        keeper.Position = new Vector3(-20, 3, 0);
        rt.RunFrame(1 / 60f, new InputFrame());
        found.Clear();
        second.Physics.OverlapPoint(new Vector2(-20, 3), found);
        Assert.Contains(keeper.GetComponent<BoxCollider>()!, found);
    }

    [Fact]
    public void A_behaviour_without_an_update_starts_once_even_when_it_wakes_late_or_survives_a_load()
    {
        var rt = new Runtime(new RuntimeOptions());
        StartOnly? early = null;
        StartOnly? late = null;
        Counter? counter = null;
        rt.RegisterScene("A", s =>
        {
            var keeper = s.CreateObject("keeper");
            early = keeper.AddComponent<StartOnly>();
            counter = keeper.AddComponent<Counter>();
            rt.KeepAcrossScenes(keeper);
            var sleeper = s.CreateObject("sleeper");
            late = sleeper.AddComponent<StartOnly>();
            // Switched off while the scene is being built, so three frames must go by without its
            // Start being called.
            sleeper.SetActive(false);
        });
        rt.RegisterScene("B", s => s.CreateObject("b"));
        rt.StartScene("A");
        Frames(rt, 3);
        Assert.Equal(0, late!.Starts);

        late.GameObject.SetActive(true);
        Frames(rt, 2);
        // Going off and on again after it has started must not start it a second time.
        late.GameObject.SetActive(false);
        late.GameObject.SetActive(true);
        Frames(rt, 2);
        Assert.Equal(1, late.Starts);

        rt.LoadScene("B");
        Frames(rt, 3);
        Assert.Equal(1, early!.Starts);
        // 3 + 2 + 2 + 3 frames make 10, so the kept counter is updated exactly once in each frame,
        // including the one around the load.
        Assert.Equal(10, counter!.Updates);

        static void Frames(Runtime rt, int n)
        {
            for (var i = 0; i < n; i++)
            {
                rt.RunFrame(1 / 60f, new InputFrame());
            }
        }
    }
}
