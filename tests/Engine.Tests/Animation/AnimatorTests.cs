/*
 * Tests the animator's state machine from outside: triggers, end events, moving to a next state,
 * restarting, and following changes to its clips and targets. Each test builds a small scene in a
 * Fixture, steps it by whole frames of a sixtieth of a second, and compares the animated child's
 * transform with the value its clip's keys give for that time. An EventSink beside the animator
 * records end events, so a missing or repeated one shows in the list.
 */
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private sealed class EventSink : Behaviour
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Function and argument are joined by a colon, so an event with an empty argument is
        /// recorded as "Dropped:".
        /// </summary>
        protected internal override void OnAnimationEvent(string function, string argument) => Events.Add(function + ":" + argument);
    }

    /// <summary>
    /// Builds a helicopter whose child 0, the rotor, is moved by two clips: "fly" lifts it from 0
    /// to 10 in one second, sends its event and passes to "parked", which loops a full turn. It
    /// rests in "parked", so a test has to trigger "fly" itself.
    /// </summary>
    private static (Fixture F, Animator A, GameObject Arm, EventSink Sink) Rig()
    {
        Animator? animator = null;
        GameObject? arm = null;
        EventSink? sink = null;
        var f = new Fixture(s =>
        {
            var heli = s.CreateObject("helicopter");
            arm = s.CreateObject("rotor", heli);
            var fly = new AnimationClip("fly", 1f, loop: false) { EndEvent = ("EndAnimation", "heliEnd"), NextState = "parked" };
            fly.Track(AnimatedProperty.PositionY, 0).Key(0, 0).Key(1, 10);
            var parked = new AnimationClip("parked", 1f, loop: true);
            parked.Track(AnimatedProperty.Rotation, 0).Key(0, 0).Key(1, 360);
            animator = heli.AddComponent<Animator>().AddState(fly).AddState(parked);
            animator.DefaultState = "parked";
            sink = heli.AddComponent<EventSink>();
        });
        return (f, animator!, arm!, sink!);
    }

    [Fact]
    public void A_trigger_plays_its_state_and_the_clip_end_sends_its_event_once()
    {
        var (f, a, arm, sink) = Rig();
        Assert.Equal("parked", a.CurrentState);
        a.SetTrigger("fly");
        f.Frames(30);
        // Thirty frames are half of the one-second clip, so the height is about 5; the range
        // allows for a frame or so either way.
        Assert.InRange(arm.LocalPosition.Y, 4.5f, 5.5f);
        // Seventy frames in all take the clip past its end at sixty, so the event has been sent
        // and the next state entered.
        f.Frames(40);
        Assert.Equal(["EndAnimation:heliEnd"], sink.Events);
        Assert.Equal("parked", a.CurrentState);
        Assert.Equal(1, a.TriggerCount("fly"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_an_unknown_trigger_changes_nothing()
    {
        var (f, a, arm, sink) = Rig();
        a.SetTrigger("fly");
        f.Frames(15);
        a.Enabled = false;
        var held = arm.LocalPosition.Y;
        // Two seconds would be enough to finish "fly" and send its event if the disabled animator
        // still kept time.
        f.Frames(120);
        Assert.Equal(held, arm.LocalPosition.Y);
        Assert.Empty(sink.Events);
        a.SetTrigger("swim");
        Assert.Equal("fly", a.CurrentState);
    }

    [Fact]
    public void A_reactivated_object_starts_again_from_its_first_state()
    {
        var (f, a, _, _) = Rig();
        a.SetTrigger("fly");
        f.Frames(10);
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        // No frame runs between reactivation and these checks, so the reset to the default state
        // and time 0 must happen at once.
        Assert.Equal("parked", a.CurrentState);
        Assert.Equal(0, a.StateTime);
    }

    [Fact]
    public void An_ended_clip_keeps_its_last_pose_and_plays_again_from_the_start_when_triggered()
    {
        var (f, a, arm, sink) = Rig();
        // Without a NextState the clip has nowhere to go: the animator stays in "drop" at its last
        // key, and the 60 frames below, twice its length, must still yield just one event.
        var drop = new AnimationClip("drop", 0.5f, loop: false) { EndEvent = ("Dropped", "") };
        drop.Track(AnimatedProperty.PositionY, 0).Key(0, 0).Key(0.5f, -3);
        a.AddState(drop);
        a.SetTrigger("drop");
        f.Frames(60);
        Assert.Equal(-3f, arm.LocalPosition.Y, 3);
        Assert.Equal(["Dropped:"], sink.Events);

        a.SetTrigger("drop");
        f.Frames(5);
        // Five frames are a sixth of the half-second clip, giving a height of about -0.5; a clip
        // that had not restarted would still show -3.
        Assert.InRange(arm.LocalPosition.Y, -0.7f, -0.3f);
        f.Frames(60);
        Assert.Equal(-3f, arm.LocalPosition.Y, 3);
        Assert.Equal(["Dropped:", "Dropped:"], sink.Events);
    }

    [Fact]
    public void A_state_given_a_new_clip_while_it_plays_goes_on_with_the_new_one()
    {
        var (f, a, arm, _) = Rig();
        // It carries the name of the state now playing, so adding it replaces that state's clip.
        // Both keys are 45, which makes the expected angle independent of the time reached.
        var still = new AnimationClip("parked", 1f, loop: true);
        still.Track(AnimatedProperty.Rotation, 0).Key(0, 45).Key(1, 45);
        a.AddState(still);
        f.Frames(2);
        Assert.Equal("parked", a.CurrentState);
        Assert.Equal(45f, arm.LocalRotation, 3);
    }

    /// <summary>
    /// The animator keeps the objects its tracks write to; a change to the objects along a track's path or to the
    /// components on its target must be seen on the next frame.
    /// </summary>
    [Theory]
    [InlineData("child replaced")]
    [InlineData("child moved away")]
    [InlineData("sprite added")]
    [InlineData("sprite removed")]
    public void A_playing_clip_follows_changes_to_the_objects_it_moves(string change)
    {
        GameObject? root = null;
        var f = new Fixture(s =>
        {
            root = s.CreateObject("figure");
            s.CreateObject("arm", root);
            var wave = new AnimationClip("wave", 1f, loop: true);
            // Both tracks hold one constant value, so whatever the frame, a written target reads
            // 30 degrees and alpha 0.5. The alpha track has no sprite to write to until a case
            // adds one.
            wave.Track(AnimatedProperty.Rotation, 0).Key(0, 30).Key(1, 30);
            wave.Track(AnimatedProperty.Alpha, 0).Key(0, 0.5f).Key(1, 0.5f);
            var a = root.AddComponent<Animator>().AddState(wave);
            a.DefaultState = "wave";
        });
        f.Frames(2);
        var arm = root!.GetChild(0)!;
        Assert.Equal(30f, arm.LocalRotation, 3);

        var expected = arm;
        var sprite = (SpriteRenderer?)null;
        switch (change)
        {
            case "child replaced":
                // With the old arm detached, the new one becomes child 0, the place the tracks'
                // path leads to.
                arm.SetParent(null);
                expected = f.Scene.CreateObject("new arm", root);
                break;
            case "child moved away":
                arm.SetParent(null);
                expected = null;
                break;
            case "sprite added":
                sprite = arm.AddComponent<SpriteRenderer>();
                break;
            default:
                arm.AddComponent<SpriteRenderer>();
                // This frame lets the animator write to the first renderer before it is swapped
                // for another, so a reference kept from then would miss the new one.
                f.Frames(1);
                arm.RemoveComponent(arm.GetComponent<SpriteRenderer>()!);
                sprite = arm.AddComponent<SpriteRenderer>();
                break;
        }

        // Clearing the angle makes the next check meaningful: 30 can only come from a fresh write,
        // and an arm that was moved away must stay at 0.
        arm.LocalRotation = 0;
        f.Frames(1);
        if (expected is null)
        {
            Assert.Null(root.GetChild(0));
            Assert.Equal(0f, arm.LocalRotation, 3);
        }
        else
        {
            Assert.Equal(30f, expected.LocalRotation, 3);
        }

        if (sprite is not null)
        {
            Assert.Equal(0.5f, sprite.Color.A, 3);
        }
    }
}
