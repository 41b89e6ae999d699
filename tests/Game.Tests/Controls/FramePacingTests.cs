/*
 * Checks the choice of frame rate and the pause on losing focus. What turns the state of the game
 * and window into a Shown value, and FrameRate turns that value, the settings and the screen's
 * refresh into frames a second. InputActivity supplies the time without input that lets an idle
 * screen rest. WindowWatch runs after a game step and compares the window with what it saw before,
 * so the order of frames and focus changes decides the outcome in those tests.
 */
using Blockhouse.Engine;
using Blockhouse.Game.Flow;
using static Blockhouse.FramePacing;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// How fast the window draws follows what it shows: play at the game's rate under the frame cap and the screen's
/// refresh, the title screen, a paused game and a window without the focus at the idle rate; and losing the
/// focus opens the pause panel as minimising does, while the setting says so.
/// </summary>
public sealed class FramePacingTests
{
    /// <summary>
    /// The lambdas given to WindowWatch read these two fields when they are called, so a test moves
    /// its pretend window by assigning them between frames.
    /// </summary>
    private bool minimized;
    private bool focused = true;

    /// <summary>
    /// A game rate or cap of 0 sets no limit, and when neither limits play the result is 0 too.
    /// Without vsync the refresh is ignored, so 240 stands on a 60 Hz screen; with it, 240 drops to
    /// 144, or to the cap of 60 if that is lower. A refresh of 0 with vsync is replaced by
    /// UsualRefreshRate.
    /// </summary>
    [Theory]
    // shown, game rate, vsync, cap, refresh: frames a second
    [InlineData(Shown.Play, 240, false, 240, 60, 240)]
    [InlineData(Shown.Play, 240, false, 144, 60, 144)]
    [InlineData(Shown.Play, 240, false, 0, 60, 240)]
    [InlineData(Shown.Play, 0, false, 0, 60, 0)]
    [InlineData(Shown.Play, 240, true, 240, 144, 144)]
    [InlineData(Shown.Play, 240, true, 60, 144, 60)]
    [InlineData(Shown.Play, 240, true, 0, 0, UsualRefreshRate)]
    [InlineData(Shown.Idle, 240, false, 0, 60, IdleFrameRate)]
    [InlineData(Shown.Idle, 240, true, 240, 144, IdleFrameRate)]
    [InlineData(Shown.Idle, 0, false, 0, 0, IdleFrameRate)]
    [InlineData(Shown.Resting, 240, true, 240, 144, RestingFrameRate)]
    [InlineData(Shown.Minimized, 240, false, 0, 60, MinimizedFrameRate)]
    public void The_frame_rate_is_the_lowest_of_the_game_the_cap_the_refresh_with_vsync_and_the_idle_rate(Shown shown, int gameRate, bool vsync, int cap, int refresh, int rate)
    {
        // The cap goes through the setter, which rounds to an allowed value, so the rows use only
        // 0, 60, 144 and 240 to arrive unchanged.
        var settings = new DesktopSettings { Vsync = vsync, FrameCap = cap };
        Assert.Equal(rate, FrameRate(shown, gameRate, settings, refresh));
    }

    [Fact]
    public void The_title_a_paused_game_and_a_window_without_focus_are_idle_and_play_is_not()
    {
        var menu = GameFixture.Start("Menu");
        menu.Step();
        Assert.Equal(Shown.Idle, What(menu.Runtime, minimized: false, focused: true));
        // The last argument is the seconds without input. The title moves from idle to resting
        // once it reaches RestAfterSeconds.
        Assert.Equal(Shown.Resting, What(menu.Runtime, minimized: false, focused: true, RestAfterSeconds));

        var s = GameFixture.Start("Level");
        s.Step();
        Assert.Equal(Shown.Play, What(s.Runtime, minimized: false, focused: true));
        // A minute without input does not slow play, since a player may be watching the game
        // without touching it.
        Assert.Equal(Shown.Play, What(s.Runtime, minimized: false, focused: true, 60));
        Assert.Equal(Shown.Idle, What(s.Runtime, minimized: false, focused: false));
        // The window is both minimised and without focus here, and minimised wins.
        Assert.Equal(Shown.Minimized, What(s.Runtime, minimized: true, focused: false));

        // Paused by its button, as a player does; playing on is play again.
        s.Runtime.EventSystem.Press(s.Controller!.pauseButton!);
        s.Step();
        Assert.True(s.Controller.pauseUI!.ActiveSelf);
        Assert.Equal(Shown.Idle, What(s.Runtime, minimized: false, focused: true));
        s.Runtime.EventSystem.Press(s.Find("BG")!);
        s.Step();
        Assert.Equal(Shown.Play, What(s.Runtime, minimized: false, focused: true));
    }

    [Fact]
    public void Time_without_input_adds_up_until_a_key_the_mouse_the_wheel_or_the_stick_moves()
    {
        var activity = new InputActivity();
        var frame = new InputFrame();
        // The same frame object is passed throughout and altered in place, so InputActivity has to
        // keep the values it saw; holding only the reference would compare the frame with itself
        // and miss every change.
        activity.See(frame, 0.5f);
        activity.See(frame, 0.5f);
        Assert.Equal(1.0, activity.SecondsSinceInput, 3);

        // The order matters: the second change releases the key held by the first, which shows
        // that letting go counts as input as well.
        var changes = new Action<InputFrame>[]
        {
            f => f.HeldKeys.Add(Key.K),
            f => f.HeldKeys.Clear(),
            f => f.MousePosition = new System.Numerics.Vector2(3, 4),
            f => f.MouseHeld = true,
            f => f.Wheel = 1,
            f => f.Stick = new System.Numerics.Vector2(0.5f, 0),
        };
        foreach (var change in changes)
        {
            change(frame);
            activity.See(frame, 0.5f);
            Assert.Equal(0, activity.SecondsSinceInput);
            // Puts the wheel back to rest before time is counted again. Whether or not that return
            // counts as input, the total passes: 0.7 if it resets the clock on the first call, 1.2
            // if it does not.
            frame.Wheel = 0;
            activity.See(frame, 0.5f);
            activity.See(frame, 0.7f);
            Assert.True(activity.SecondsSinceInput >= 0.7, $"{activity.SecondsSinceInput}");
        }
    }

    [Fact]
    public void Losing_the_focus_opens_the_pause_panel_once_and_a_window_that_never_had_it_plays_on()
    {
        var s = GameFixture.Start("Level");
        // Set before the watch exists, so the watch never sees the window with focus and has no
        // loss to react to.
        focused = false;
        var watch = new WindowWatch(() => minimized, () => focused);
        Frame(s, watch);
        Frame(s, watch);
        Assert.False(s.Controller!.pauseUI!.ActiveSelf);

        focused = true;
        // One frame with focus is needed between the two states, because the pause comes from the
        // change from focused to unfocused and not from being unfocused.
        Frame(s, watch);
        focused = false;
        Frame(s, watch);
        Assert.True(s.Controller.pauseUI.ActiveSelf);
        Assert.Equal(0, s.Runtime.Time.TimeScale);

        // Played on while still without the focus: it stays so until the next loss.
        s.Runtime.EventSystem.Press(s.Find("BG")!);
        // Two frames are run without focus after playing on; a watch that looked only at the
        // present state would open the panel again here.
        Frame(s, watch);
        Frame(s, watch);
        Assert.False(s.Controller.pauseUI.ActiveSelf);
        focused = true;
        Frame(s, watch);
        focused = false;
        Frame(s, watch);
        Assert.True(s.Controller.pauseUI.ActiveSelf);
    }

    [Fact]
    public void With_the_setting_off_losing_the_focus_leaves_the_game_running()
    {
        var s = GameFixture.Start("Level");
        DesktopSettings.Use(s.Runtime, new DesktopSettings { PauseOnFocusLoss = false });
        var watch = new WindowWatch(() => minimized, () => focused);
        // A frame with focus comes first so that the next change is a real loss; otherwise the
        // panel would stay shut whatever the setting said.
        Frame(s, watch);
        focused = false;
        Frame(s, watch);
        Frame(s, watch);
        Assert.False(s.Controller!.pauseUI!.ActiveSelf);
        Assert.Equal(1, s.Runtime.Time.TimeScale);

        // Minimising still pauses.
        minimized = true;
        Frame(s, watch);
        Assert.True(s.Controller.pauseUI.ActiveSelf);
    }

    /// <summary>
    /// Steps the game first and then lets the watch look, so a pause opened by the watch can be
    /// asserted straight after this returns, without a further step.
    /// </summary>
    private static void Frame(GameSession s, WindowWatch watch)
    {
        s.Step();
        watch.AfterFrame(s.Runtime);
    }
}
