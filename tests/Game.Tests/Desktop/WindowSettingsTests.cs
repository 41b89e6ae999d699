using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine.Logging;
using Blockhouse.Game.Flow;
using Raylib_cs;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>
/// The window takes the player's window settings through the backend: the remembered size and mode at the start,
/// a switch by the keys remembered, a change in the settings reaching the window, and the size kept at the close.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhouse-window-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new(writeToStderr: false);

    public WindowSettingsTests() => Directory.CreateDirectory(folder);

    private string SettingsPath => Path.Combine(folder, DesktopSettings.FileName);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [WindowTheory]
    [InlineData(false, 800, 600)]
    [InlineData(true, 800, 600)]
    [InlineData(false, 50000, 40000)]
    public void The_remembered_size_and_mode_apply_at_the_start_unless_the_command_line_gave_a_size(bool sizeGiven, int width, int height)
    {
        var settings = DesktopSettings.Open(SettingsPath, log);
        settings.WindowSize = (width, height);
        using var backend = new RaylibBackend(640, 360, "Blockhouse");
        var window = new WindowSettings(backend, settings, sizeGiven);

        window.Start();
        backend.WaitForNextFrame(0);

        // No larger than the monitor: the size may be from a larger one.
        var monitor = Raylib.GetCurrentMonitor();
        var fit = new Vector2(Math.Min(width, Raylib.GetMonitorWidth(monitor)), Math.Min(height, Raylib.GetMonitorHeight(monitor)));
        var expected = sizeGiven ? new Vector2(640, 360) : fit;
        Assert.Equal(expected, backend.ScreenSize);
        Assert.False(backend.IsFullScreen);
        Assert.True(backend.Vsync);
        Assert.True(Raylib.IsWindowState(ConfigFlags.VSyncHint));

        // At the close the size is kept for the next start, unless this run was given one.
        window.Finish();
        var kept = DesktopSettings.Open(SettingsPath, log).WindowSize;
        Assert.Equal(sizeGiven ? (Math.Min(width, DesktopSettings.MaxWindowSide), Math.Min(height, DesktopSettings.MaxWindowSide)) : ((int)expected.X, (int)expected.Y), kept);
    }

    [WindowFact]
    public void A_switch_by_the_keys_is_remembered_and_a_change_in_the_settings_reaches_the_window()
    {
        var settings = DesktopSettings.Open(SettingsPath, log);
        settings.WindowMode = WindowMode.Borderless;
        settings.Vsync = false;
        using var backend = new RaylibBackend(640, 360, "Blockhouse");
        var window = new WindowSettings(backend, settings, sizeGiven: true);
        window.Start();
        backend.WaitForNextFrame(0);
        Assert.True(backend.IsFullScreen);
        Assert.False(Raylib.IsWindowState(ConfigFlags.VSyncHint));

        // F11 and Alt+Enter go through the backend's switch.
        backend.ToggleFullScreen();
        backend.WaitForNextFrame(0);
        window.Sync();
        Assert.False(backend.IsFullScreen);
        Assert.Equal(new Vector2(640, 360), backend.ScreenSize);
        Assert.Equal(WindowMode.Windowed, DesktopSettings.Open(SettingsPath, log).WindowMode);

        // The settings panel changes the setting; the window follows, and comes back at its size.
        settings.WindowMode = WindowMode.Borderless;
        settings.Vsync = true;
        window.Sync();
        backend.WaitForNextFrame(0);
        Assert.True(backend.IsFullScreen);
        Assert.True(Raylib.IsWindowState(ConfigFlags.VSyncHint));
        window.Sync();
        Assert.Equal(WindowMode.Borderless, settings.WindowMode);

        settings.WindowMode = WindowMode.Windowed;
        window.Sync();
        backend.WaitForNextFrame(0);
        Assert.False(backend.IsFullScreen);
        Assert.Equal(new Vector2(640, 360), backend.ScreenSize);
        Assert.Equal((640, 360), backend.WindowedSize);
    }
}
