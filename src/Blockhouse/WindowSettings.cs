using Blockhouse.Desktop;
using Blockhouse.Game.Flow;

namespace Blockhouse;

/// <summary>
/// Keeps the window and the player's window settings in step: at the start the window takes the remembered size
/// (unless the command line gave one), mode and vsync; later a switch by F11 or Alt+Enter is remembered, and a
/// change made in the settings panel reaches the window. The window's size is remembered when the game closes.
/// </summary>
public sealed class WindowSettings(RaylibBackend backend, DesktopSettings settings, bool sizeGiven)
{
    private bool fullScreen;
    private bool vsync;

    /// <summary>The screen's refresh rate, asked again whenever the window changes mode; 0 where unknown.</summary>
    public int RefreshRate { get; private set; }

    public void Start()
    {
        if (!sizeGiven && settings.WindowSize is { } size)
        {
            backend.SetWindowSize(size.Width, size.Height);
        }

        fullScreen = settings.WindowMode == WindowMode.Borderless;
        backend.SetFullScreen(fullScreen);
        vsync = settings.Vsync;
        backend.Vsync = vsync;
        RefreshRate = RaylibBackend.RefreshRate;
    }

    /// <summary>Once a frame, after the window's keys were read.</summary>
    public void Sync()
    {
        if (backend.IsFullScreen != fullScreen)
        {
            // The keys switched it.
            fullScreen = backend.IsFullScreen;
            settings.WindowMode = fullScreen ? WindowMode.Borderless : WindowMode.Windowed;
            RefreshRate = RaylibBackend.RefreshRate;
        }
        else if ((settings.WindowMode == WindowMode.Borderless) != fullScreen)
        {
            fullScreen = !fullScreen;
            backend.SetFullScreen(fullScreen);
            RefreshRate = RaylibBackend.RefreshRate;
        }

        if (settings.Vsync != vsync)
        {
            vsync = settings.Vsync;
            backend.Vsync = vsync;
        }
    }

    /// <summary>At the close: the window's size for the next start, unless this run was given one.</summary>
    public void Finish()
    {
        if (!sizeGiven)
        {
            settings.WindowSize = backend.WindowedSize;
        }
    }
}
