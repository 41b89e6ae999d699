using Blockhouse.Engine.Animation;

namespace Blockhouse.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private sealed class EventSink : Behaviour
    {
        public List<string> Events { get; } = [];

        protected internal override void OnAnimationEvent(string function, string argument) => Events.Add(function + ":" + argument);
    }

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
        Assert.InRange(arm.LocalPosition.Y, 4.5f, 5.5f);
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
        Assert.Equal("parked", a.CurrentState);
        Assert.Equal(0, a.StateTime);
    }
}
