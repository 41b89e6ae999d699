using Blockhouse.Engine;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse;

/// <summary>
/// How fast the window draws. Play runs at the game's own rate, held under the player's frame cap and, with
/// vsync on, under the screen's refresh rate (so a driver that ignores vsync still gets no more frames than the
/// screen shows). What stands still, the title screen, a paused game and a window without the focus, draws at
/// <see cref="IdleFrameRate"/>, enough for the pointer and the panels' fades; a minimised window hardly at all.
/// The game's fixed physics step does not depend on any of it, and headless runs never ask.
/// </summary>
public static class FramePacing
{
    public const int IdleFrameRate = 30;
    public const int MinimizedFrameRate = 20;
    public const int RestingFrameRate = 10;
    public const double RestAfterSeconds = 1;

    /// <summary>The refresh rate taken where the system does not tell the screen's.</summary>
    public const int UsualRefreshRate = 60;

    /// <summary>The frames a second to wait for (0: no wait).</summary>
    public static int FrameRate(Shown shown, int gameRate, DesktopSettings settings, int refreshRate)
    {
        if (shown == Shown.Minimized)
        {
            return MinimizedFrameRate;
        }

        var rate = Math.Max(0, gameRate);
        if (settings.FrameCap != DesktopSettings.NoFrameCap)
        {
            rate = Lowest(rate, settings.FrameCap);
        }

        if (settings.Vsync)
        {
            rate = Lowest(rate, refreshRate > 0 ? refreshRate : UsualRefreshRate);
        }

        return shown switch
        {
            Shown.Idle => Lowest(rate, IdleFrameRate),
            Shown.Resting => Lowest(rate, RestingFrameRate),
            _ => rate,
        };
    }

    /// <summary>What the window shows now, as far as its pace goes.</summary>
    public static Shown What(Runtime runtime, bool minimized, bool focused, double secondsSinceInput = 0)
    {
        if (minimized)
        {
            return Shown.Minimized;
        }

        var still = !focused || runtime.ActiveSceneName == MenuScene.Name || runtime.Time.TimeScale == 0;
        return !still ? Shown.Play : secondsSinceInput >= RestAfterSeconds ? Shown.Resting : Shown.Idle;
    }

    // The lower of two rates, where 0 stands for no limit.
    private static int Lowest(int a, int b) => a == 0 ? b : b == 0 ? a : Math.Min(a, b);

    public enum Shown
    {
        Play,

        /// <summary>The title screen, a paused game or a window without the focus.</summary>
        Idle,

        /// <summary>As <see cref="Idle"/>, with no input for a while.</summary>
        Resting,

        Minimized,
    }
}
