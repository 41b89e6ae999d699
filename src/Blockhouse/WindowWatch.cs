using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse;

/// <summary>
/// Opens the pause panel when the window is minimised, or when it loses the focus while the player's setting
/// says so, by pressing the pause button as a player would (it does nothing where that button is not shown or
/// is covered, as over the pause panel itself). Only a change counts: a window that never had the focus (as
/// under a bare X server) leaves the game running.
/// </summary>
public sealed class WindowWatch(Func<bool> isMinimized, Func<bool>? isFocused = null)
{
    private bool wasMinimized;

    // Starts false, so that only a window that had the focus can lose it.
    private bool wasFocused;

    /// <summary>What the window said at the last <see cref="AfterFrame"/>.</summary>
    public bool IsMinimized => wasMinimized;

    /// <summary>Whether the window had the keyboard at the last <see cref="AfterFrame"/>; true without a way to ask.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Looks at the window once a frame, after the game's frame.</summary>
    public void AfterFrame(Runtime runtime)
    {
        var minimized = isMinimized();
        var focused = isFocused?.Invoke() ?? true;
        var lostFocus = wasFocused && !focused && DesktopSettings.Of(runtime).PauseOnFocusLoss;
        if (((minimized && !wasMinimized) || lostFocus) && runtime.Scene is { } scene)
        {
            var pause = Controller.Of(scene)?.pauseButton;
            var keys = KeyBindings.Of(scene);
            if (pause is not null && keys is not null && keys.IsReachable(pause))
            {
                runtime.EventSystem.Press(pause);
            }
        }

        wasMinimized = minimized;
        wasFocused = focused;
        IsFocused = focused;
    }
}
