using System.Numerics;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Tests.Animation;

/// <summary>
/// A figure out of the main camera's view writes no pose, yet its time, events and states go on; the first frame it
/// is seen shows the pose of that moment. The default camera at the origin sees x from -12.8 to 12.8.
/// </summary>
public sealed class AnimatorCullingTests
{
    private const float Far = 100f;

    private sealed class EventSink : Behaviour
    {
        public List<string> Events { get; } = [];

        protected internal override void OnAnimationEvent(string function, string argument) => Events.Add(function);
    }

    private sealed record Rig(Fixture F, Animator A, GameObject Figure, GameObject Arm, EventSink Sink);

    /// <summary>
    /// A figure with one arm (a small sprite) whose height follows the state time: "swing" loops over a second,
    /// "drop" falls to -3 in half a second and ends.
    /// </summary>
    private static Rig Figure(float x, bool cull = true, bool camera = true, float armX = 0)
    {
        Animator? animator = null;
        GameObject? figure = null;
        GameObject? arm = null;
        EventSink? sink = null;
        var f = new Fixture(s =>
        {
            if (camera)
            {
                var cam = s.CreateObject("camera");
                cam.Tag = "MainCamera";
                cam.AddComponent<Camera>();
            }

            figure = s.CreateObject("figure");
            figure.Position = new Vector3(x, 0, 0);
            arm = s.CreateObject("arm", figure);
            arm.LocalPosition = new Vector3(armX, 0, 0);
            arm.AddComponent<SpriteRenderer>().Size = Vector2.One;
            var swing = new AnimationClip("swing", 1f, loop: true) { EndEvent = ("Swung", "") };
            swing.Track(AnimatedProperty.PositionY, 0).Key(0, 0).Key(1, 1);
            var drop = new AnimationClip("drop", 0.5f, loop: false) { EndEvent = ("Dropped", "") };
            drop.Track(AnimatedProperty.PositionY, 0).Key(0, 0).Key(0.5f, -3);
            var fly = new AnimationClip("fly", 0.5f, loop: false) { NextState = "swing" };
            fly.Track(AnimatedProperty.PositionY, 0).Key(0, 5).Key(0.5f, 5);
            animator = figure.AddComponent<Animator>().AddState(swing).AddState(drop).AddState(fly);
            animator.DefaultState = "swing";
            animator.CullOutsideView = cull;
            sink = figure.AddComponent<EventSink>();
        });
        return new Rig(f, animator!, figure!, arm!, sink!);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_looping_clip_out_of_view_rests_its_pose_but_keeps_time_and_events(bool cull, bool camera, bool posed)
    {
        var r = Figure(Far, cull, camera);
        r.F.Frames(90);

        Assert.Equal(0.5f, r.A.StateTime, 0.01f);
        Assert.Equal(["Swung"], r.Sink.Events);
        Assert.Equal(posed ? r.A.StateTime : 0f, r.Arm.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void A_looping_figure_coming_into_view_shows_the_pose_of_that_frame()
    {
        var r = Figure(Far);
        r.F.Frames(20);
        Assert.Equal(0f, r.Arm.LocalPosition.Y);

        r.Figure.Position = Vector3.Zero;
        r.F.Frames(1);
        Assert.Equal(21 / 60f, r.A.StateTime, 0.001f);
        Assert.Equal(r.A.StateTime, r.Arm.LocalPosition.Y, 0.001f);

        // Out of view again, it keeps the pose it was last seen in.
        r.Figure.Position = new Vector3(-Far, 0, 0);
        r.F.Frames(10);
        Assert.Equal(21 / 60f, r.Arm.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void A_clip_that_ended_out_of_view_shows_its_last_pose_once_seen()
    {
        var r = Figure(Far);
        r.A.SetTrigger("drop");
        r.F.Frames(60);
        Assert.Equal(["Dropped"], r.Sink.Events);
        Assert.Equal(0f, r.Arm.LocalPosition.Y);

        r.Figure.Position = Vector3.Zero;
        r.F.Frames(1);
        Assert.Equal(-3f, r.Arm.LocalPosition.Y, 0.001f);
        r.F.Frames(10);
        Assert.Equal(-3f, r.Arm.LocalPosition.Y, 0.001f);
        Assert.Equal(["Dropped"], r.Sink.Events);
    }

    [Fact]
    public void A_clip_ending_out_of_view_still_moves_on_to_its_next_state()
    {
        var r = Figure(Far);
        r.A.SetTrigger("fly");
        r.F.Frames(45);
        Assert.Equal("swing", r.A.CurrentState);
        Assert.Equal((45 - 30) / 60f, r.A.StateTime, 0.02f);

        r.Figure.Position = Vector3.Zero;
        r.F.Frames(1);
        Assert.Equal(r.A.StateTime, r.Arm.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void An_animator_disabled_out_of_view_shows_the_pose_it_stopped_at_once_seen()
    {
        var r = Figure(Far);
        r.F.Frames(24);
        r.A.Enabled = false;
        var stopped = r.A.StateTime;
        r.F.Frames(30);
        Assert.Equal(stopped, r.A.StateTime);
        Assert.Equal(0f, r.Arm.LocalPosition.Y);

        r.Figure.Position = Vector3.Zero;
        r.F.Frames(1);
        Assert.Equal(stopped, r.Arm.LocalPosition.Y, 0.001f);

        // Held: moving the arm by hand is not undone by a disabled animator.
        r.Arm.LocalPosition = new Vector3(0, 7, 0);
        r.F.Frames(5);
        Assert.Equal(7f, r.Arm.LocalPosition.Y);
    }

    /// <summary>
    /// The arm's sprite reaches 1 from the arm, so a figure counts as seen within twice its arm's offset plus 1 of
    /// the view's edge at 12.8.
    /// </summary>
    [Theory]
    [InlineData(14f, -3f, true)]
    [InlineData(20.5f, -3f, true)]
    [InlineData(21.5f, -3f, false)]
    [InlineData(14f, 0f, true)]
    [InlineData(15.5f, 0f, false)]
    [InlineData(-14f, 3f, true)]
    public void A_figure_whose_sprites_reach_into_view_is_posed(float x, float armX, bool posed)
    {
        var r = Figure(x, armX: armX);
        r.F.Frames(30);
        Assert.Equal(posed ? r.A.StateTime : 0f, r.Arm.LocalPosition.Y, 0.001f);
    }

    [Fact]
    public void Culling_turned_on_after_the_figure_ran_still_counts_its_sprites_reach()
    {
        var r = Figure(14f, cull: false, armX: -3f);
        r.F.Frames(10);
        r.A.CullOutsideView = true;
        r.F.Frames(20);
        Assert.Equal(r.A.StateTime, r.Arm.LocalPosition.Y, 0.001f);
    }
}
