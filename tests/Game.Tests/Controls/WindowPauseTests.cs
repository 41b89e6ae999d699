/*
 * Checks that the pause panel opens on the change to minimised, not on the minimised state itself.
 * A test starts a session, hands WindowWatch a delegate, and drives both through Frame, so a
 * changed window state takes effect only at the next Frame call. The outcome is read from pauseUI
 * and from the time scale, which is 0 while paused and 1 while playing.
 */
using Blockhouse.Engine;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>Minimising the window presses the pause button; the window's state comes through the watch's seam.</summary>
public sealed class WindowPauseTests
{
    /// <summary>
    /// Captured by the delegates, so assigning it changes what an existing watch reads. xUnit
    /// builds a new instance for each test, so it starts out false.
    /// </summary>
    private bool minimized;

    [Fact]
    public void Minimising_opens_the_pause_panel_once_and_coming_back_leaves_it_open()
    {
        var s = GameFixture.Start("Level");
        var watch = new WindowWatch(() => minimized);
        Frame(s, watch);
        Assert.False(s.Controller!.pauseUI!.ActiveSelf);

        minimized = true;
        Frame(s, watch);
        Assert.True(s.Controller.pauseUI.ActiveSelf);
        Assert.Equal(0, s.Runtime.Time.TimeScale);
        Assert.True(watch.IsMinimized);

        minimized = false;
        // Two frames, so a late reaction to the window coming back would show up as well.
        Frame(s, watch);
        Frame(s, watch);
        Assert.True(s.Controller.pauseUI.ActiveSelf);
        Assert.Equal(0, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Minimising_does_nothing_where_the_pause_button_is_not_shown()
    {
        var s = GameFixture.Start("Level");
        var watch = new WindowWatch(() => minimized);
        s.Controller!.pauseButton!.SetActive(false);
        minimized = true;
        Frame(s, watch);
        Assert.False(s.Controller.pauseUI!.ActiveSelf);
        Assert.Equal(1, s.Runtime.Time.TimeScale);

        var menu = GameFixture.Start("Menu");
        var menuWatch = new WindowWatch(() => true);
        Frame(menu, menuWatch);
        Assert.Equal("Menu", menu.Runtime.ActiveSceneName);
        Assert.Equal(1, menu.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Played_on_while_minimised_it_pauses_again_only_at_the_next_minimise()
    {
        var s = GameFixture.Start("Level");
        var watch = new WindowWatch(() => minimized);
        minimized = true;
        Frame(s, watch);

        // Playing on from the panel (a release on its background) while the window is still down.
        s.Runtime.EventSystem.Press(s.Find("BG")!);
        // The delegate still returns true here; the panel stays closed because nothing has changed
        // since the previous frame.
        Frame(s, watch);
        Assert.False(s.Controller!.pauseUI!.ActiveSelf);

        // The watch has to see one frame with the window up before another minimise counts as a
        // change.
        minimized = false;
        Frame(s, watch);
        minimized = true;
        Frame(s, watch);
        Assert.True(s.Controller.pauseUI.ActiveSelf);
    }

    /// <summary>
    /// The watch runs after the session's step, so it acts on the state that frame has left behind.
    /// </summary>
    private static void Frame(GameSession s, WindowWatch watch)
    {
        s.Step();
        watch.AfterFrame(s.Runtime);
    }
}
