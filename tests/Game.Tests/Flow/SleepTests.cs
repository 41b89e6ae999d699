/*
 * Plays through lying down and waking up, from the press on the sleep button to standing on the
 * floor again. AtBed brings the player into contact with a bed, the test then sets the hour, and
 * Press either adds a refusal message or starts the sleep. Once asleep, the stepped seconds lead
 * through fixed stages: the clock jumps to 7, the panel closes, the player gets up. The clock, the
 * day count and the message history are static on Controller, so the hour must be set after the
 * level has started, which puts it at 12.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.Tests.Endings;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>Sleeping on a bed of the small shore level: the player stands on the bed's cell, the clock is set by the test.</summary>
public sealed class SleepTests
{
    private const float BedCell = 3 * Templates.Cell;

    /// <summary>
    /// The bed is placed first, then the player is moved onto it and stepped until bedCol is set.
    /// The check stops a test here if that contact failed, as a later refusal would then have the
    /// wrong cause.
    /// </summary>
    private static (Shore S, GameObject Bed) AtBed(bool facingRight = true)
    {
        var s = Shore.Start();
        var bed = InteractiveObjects.Bed(s.S.Scene, s.C, new Vector2(BedCell, 0), facingRight);
        s.Teleport(new Vector2(BedCell, Shore.StandingY));
        s.Step(10);
        Assert.Same(bed, s.P.bedCol);
        return (s, bed);
    }

    private static GameObject SleepButton(Shore s) => s.S.Scene.Find("SleepButton")!;

    private static void Press(Shore s) => s.S.Runtime.EventSystem.Press(SleepButton(s));

    /// <summary>
    /// Counts over the whole history, so the expected number is a running total and not the result
    /// of the last press.
    /// </summary>
    private static int Refusals() => Controller.NotificationHistory.Count(m => m == Game.Player.SleepButton.DaytimeMessage);

    [Fact]
    public void In_the_level_as_it_starts_every_press_is_refused_with_the_daytime_message()
    {
        var (s, _) = AtBed();
        Assert.Equal(12f, Controller.time);
        Press(s);
        s.StepSeconds(3);
        Press(s);
        Assert.Equal(2, Refusals());
        Assert.False(s.P.sleep);
        Assert.False(s.C.sleepUI!.ActiveSelf);
        Assert.Equal(12f, Controller.time);
    }

    /// <summary>
    /// Both limits belong to the day: 18 and 5 themselves are refused, so sleep needs an hour above
    /// 18 or below 5.
    /// </summary>
    [Theory]
    [InlineData(18f)]
    [InlineData(5f)]
    [InlineData(12f)]
    [InlineData(17.9f)]
    public void Daytime_up_to_18_and_from_5_is_refused(float hour)
    {
        var (s, _) = AtBed();
        Controller.time = hour;
        Press(s);
        Assert.Equal(1, Refusals());
        Assert.False(s.P.sleep);
        Assert.Equal(0, s.P.Animator!.TriggerCount("sleep"));
    }

    /// <summary>
    /// The hour 22 is accepted at a bed in the next test, so only the missing bed can cause this
    /// refusal, which uses the same daytime message.
    /// </summary>
    [Fact]
    public void Without_a_bed_the_player_cannot_sleep_even_at_night()
    {
        var s = Shore.Start();
        Controller.time = 22;
        Press(s);
        Assert.Equal(1, Refusals());
        Assert.False(s.P.sleep);
    }

    /// <summary>
    /// A bed facing right puts him 0.4 to the right of its centre with a negative X scale; a bed
    /// facing left mirrors both signs.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, -1f)]
    [InlineData(false, -0.4f, 1f)]
    public void At_night_the_player_lies_on_the_bed_against_its_way_and_the_sleep_panel_shows(bool bedRight, float side, float facing)
    {
        var (s, bed) = AtBed(bedRight);
        Controller.time = 22;
        Press(s);
        var p = s.P;
        Assert.True(p.sleep);
        Assert.Equal("sleep", p.Animator!.LastTrigger);
        Assert.Equal(facing, MathF.Sign(s.Man.LocalScale.X));
        Assert.Equal(bed.Position.X + side, s.Man.Position.X, 4);
        Assert.Equal(bed.Position.Y + 0.8f, s.Man.Position.Y, 4);
        Assert.True(s.C.sleepUI!.ActiveSelf);
        Assert.Equal(0, Refusals());

        // He lies still on the bed in his sleeping pose.
        var lying = s.Man.Position;
        s.StepSeconds(1);
        Assert.Equal("sleep", p.Animator.LastTrigger);
        // Compared without tolerance: neither falling nor walking may shift him during that
        // second.
        Assert.Equal(lying, s.Man.Position);

        // Asleep he does not walk, and the button refuses a second sleep.
        p.GoRight();
        Assert.False(p.move);
        Press(s);
        Assert.Equal(1, Refusals());
        Assert.Equal(1, p.Animator.TriggerCount("sleep"));
    }

    [Fact]
    public void Waking_from_an_evening_sleep_at_7_counts_a_day_and_refreshes_the_clock()
    {
        var (s, _) = AtBed();
        Controller.time = 20;
        var label = s.C.timeCountText!;
        // Written by hand so that the later "7:00 AM" can only come from waking.
        label.Text = "8:00 PM";
        Press(s);

        // Each pair of steps brackets one stage, counted from the press: the clock changes between
        // 1.9 and 2.1 seconds, the panel closes between 2.9 and 3.1, and he gets up between 3.4
        // and 3.6.
        s.StepSeconds(1.9f);
        Assert.Equal(20f, Controller.time);
        s.StepSeconds(0.2f);
        Assert.Equal(7f, Controller.time);
        Assert.Equal(2, Controller.dayCount);
        Assert.Equal("7:00 AM", label.Text);
        Assert.True(s.C.sleepUI!.ActiveSelf);

        s.StepSeconds(0.8f);
        Assert.True(s.C.sleepUI.ActiveSelf);
        s.StepSeconds(0.2f);
        Assert.False(s.C.sleepUI.ActiveSelf);
        Assert.True(s.P.sleep);

        s.StepSeconds(0.3f);
        Assert.True(s.P.sleep);
        // "stay" may have been triggered before, so only a rise over this count proves that waking
        // did it.
        var stays = s.P.Animator!.TriggerCount("stay");
        s.StepSeconds(0.2f);
        Assert.False(s.P.sleep);
        Assert.True(s.P.Animator.TriggerCount("stay") > stays);
        Assert.Equal(BodyType.Dynamic, s.P.Body!.BodyType);

        // He steps down off the bed onto the floor and stands there.
        s.StepSeconds(0.5f);
        Assert.Equal("stay", s.P.Animator.LastTrigger);
        Assert.InRange(s.Man.Position.Y, Shore.StandingY - 0.05f, Shore.StandingY + 0.05f);
    }

    [Fact]
    public void A_player_running_to_the_bed_stops_there_when_he_lies_down()
    {
        var (s, bed) = AtBed();
        Controller.time = 1;
        s.P.GoRight();
        // One step with the run under way, so the press has a real movement to stop; otherwise he
        // would leave the 0.4 offset within the next second.
        s.Step();
        Press(s);
        s.StepSeconds(1);
        Assert.False(s.P.move);
        Assert.Equal(bed.Position.X + 0.4f, s.Man.Position.X, 4);
    }

    [Fact]
    public void Waking_from_a_sleep_after_midnight_keeps_the_day_and_the_clock_label()
    {
        var (s, _) = AtBed();
        Controller.time = 3;
        var label = s.C.timeCountText!;
        var before = label.Text;
        Press(s);
        s.StepSeconds(2.1f);
        Assert.Equal(7f, Controller.time);
        // At 3 the date has already changed, so waking at 7 adds no day, unlike the sleep begun at
        // 20.
        Assert.Equal(1, Controller.dayCount);
        Assert.Equal(before, label.Text);
        s.StepSeconds(1.5f);
        Assert.False(s.P.sleep);

        // Seven o'clock is daytime: the next press is refused.
        Press(s);
        Assert.Equal(1, Refusals());
    }
}
