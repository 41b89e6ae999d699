using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse;

/// <summary>
/// Opens the pause panel when the window is minimised, by pressing the pause button as a player would (it
/// does nothing where that button is not shown or is covered, as over the pause panel itself). A window that
/// only loses the focus keeps the game running: the player may be watching it beside another window.
/// </summary>
public sealed class WindowWatch(Func<bool> isMinimized)
{
    private bool wasMinimized;

    /// <summary>What the window said at the last <see cref="AfterFrame"/>.</summary>
    public bool IsMinimized => wasMinimized;

    /// <summary>Looks at the window once a frame, after the game's frame.</summary>
    public void AfterFrame(Runtime runtime)
    {
        var minimized = isMinimized();
        if (minimized && !wasMinimized && runtime.Scene is { } scene)
        {
            var pause = Controller.Of(scene)?.pauseButton;
            var keys = KeyBindings.Of(scene);
            if (pause is not null && keys is not null && keys.IsReachable(pause))
            {
                runtime.EventSystem.Press(pause);
            }
        }

        wasMinimized = minimized;
    }
}
