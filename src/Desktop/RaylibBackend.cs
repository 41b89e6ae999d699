using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Hosting;
using Raylib_cs;

namespace Blockhouse.Desktop;

/// <summary>
/// The game's window on Raylib: drawing, sound, keyboard, mouse, touch and the gamepad. Raylib keeps one global window,
/// so only one backend can be open at a time, and every call must come from the thread that opened it.
/// <para>
/// A frame goes: <see cref="WaitForNextFrame"/> (waits for the frame rate and reads the devices),
/// <see cref="PollInput"/>, the game's update, then <see cref="IRenderer.BeginFrame"/> … <see cref="IRenderer.EndFrame"/>,
/// which shows the frame. The frame's drawing calls are kept until the next frame, so <see cref="SaveScreenshot"/>
/// saves exactly the last frame shown, at any time between frames.
/// </para>
/// <para>
/// Sizes and positions are in the window's framebuffer pixels. The window does not ask for high-DPI
/// scaling (that doubles the window when going full screen); on a high-DPI screen it opens larger instead.
/// </para>
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    private static bool open;

    private readonly RaylibRenderer renderer;
    private readonly RaylibAudioDevice audio;
    private readonly WindowKeys windowKeys = new();
    private readonly TouchTracker touches = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameAt;
    private double frameDeadline;
    private float wheel;
    private Vector2 lastSize = Vector2.One;
    private (int Width, int Height) windowedSize;
    private bool vsync;
    private bool disposed;

    /// <summary>Opens the window and the sound device.</summary>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on.</exception>
    public RaylibBackend(int width = 1280, int height = 720, string title = "Blockhouse")
    {
        if (open)
        {
            throw new InvalidOperationException("a window is already open; Raylib has only one");
        }

        DisplayCheck.ThrowIfUnavailable();
        OpenWindow(width, height, title);
        open = true;
        windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer = new RaylibRenderer(AfterPresent);
        audio = new RaylibAudioDevice();
    }

    /// <summary>The drawable size; while minimised (when the window reports no size) the last real one.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            if (w > 0 && h > 0)
            {
                lastSize = new Vector2(w, h);
            }

            return lastSize;
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public IRenderer Renderer => renderer;

    public IAudioDevice Audio => audio;

    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>False while another window has the keyboard; the game runs on all the same (only minimising pauses it).</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>True in (borderless) full screen.</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and borderless full screen; F11 and Alt+Enter do the same.</summary>
    public void ToggleFullScreen()
    {
        KeepWindowedSize();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The window's size in window coordinates, at most the monitor's; full screen, the size it comes back to.</summary>
    public void SetWindowSize(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0)
        {
            (width, height) = (Math.Min(width, mw), Math.Min(height, mh));
        }

        if (IsFullScreen)
        {
            windowedSize = (width, height);
            return;
        }

        Raylib.SetWindowSize(width, height);
        windowedSize = (width, height);
    }

    /// <summary>Borderless full screen on the window's monitor, or back to the window at the size it had.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != IsFullScreen)
        {
            ToggleFullScreen();
        }
    }

    /// <summary>The window's size in window coordinates the last time it stood as a window (not full screen, not minimised).</summary>
    public (int Width, int Height) WindowedSize
    {
        get
        {
            KeepWindowedSize();
            return windowedSize;
        }
    }

    /// <summary>Whether the driver is asked to wait for the screen's refresh at each frame shown.</summary>
    public bool Vsync
    {
        get => vsync;
        set
        {
            vsync = value;
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>The refresh rate of the window's monitor in hertz; 0 where the system does not say.</summary>
    public static int RefreshRate => Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    public void PollInput(InputFrame frame)
    {
        frame.HeldKeys.Clear();
        foreach (var (key, raylibKey) in KeyTable.Pairs)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                frame.HeldKeys.Add(key);
            }
        }

        if (windowKeys.Filter(frame.HeldKeys))
        {
            ToggleFullScreen();
        }

        var pad = GamepadTable.FirstAvailable();
        frame.Stick = pad < 0 ? Vector2.Zero : GamepadTable.ReadStick(pad);
        frame.RightStick = pad < 0 ? Vector2.Zero : GamepadTable.ReadRightStick(pad);
        if (pad >= 0)
        {
            foreach (var (key, button) in GamepadTable.Buttons)
            {
                if (Raylib.IsGamepadButtonDown(pad, button))
                {
                    frame.HeldKeys.Add(key);
                }
            }
        }

        var scale = PixelsPerWindowUnit();
        frame.MousePosition = Raylib.GetMousePosition() * scale;
        frame.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseRightHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.Wheel = wheel;
        wheel = 0;

        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            touches.See(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i) * scale);
        }

        touches.Finish(frame.Touches);
    }

    public float WaitForNextFrame(int targetFrameRate)
    {
        if (targetFrameRate > 0)
        {
            var period = 1.0 / targetFrameRate;
            var now = clock.Elapsed.TotalSeconds;

            // Frames are paced from deadline to deadline; after a long stall the pace starts again from now
            // instead of rushing to catch up.
            frameDeadline = Math.Max(frameDeadline + period, now - period);
            WaitUntil(frameDeadline);
        }

        Raylib.PollInputEvents();
        wheel += Raylib.GetMouseWheelMove();
        var at = clock.Elapsed.TotalSeconds;
        var elapsed = at - lastFrameAt;
        lastFrameAt = at;
        return (float)elapsed;
    }

    public void SaveScreenshot(string path) => renderer.SaveScreenshot(path);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        open = false;
    }

    private static unsafe void OpenWindow(int width, int height, string title)
    {
        // Errors only: standard output belongs to the program.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);

        // Raylib saves a screenshot to the working folder on F12; refusing its file writes turns that off.
        Raylib.SetSaveFileDataCallback(&RefuseFileSave);
        // Running on while minimised lets the game see the window go down and pause itself; without the flag
        // Raylib stops the loop inside its event polling until the window comes back.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            throw new WindowUnavailableException("cannot open a window: the graphics driver refused (use --headless)");
        }

        // Escape is a game key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (OperatingSystem.IsLinux())
        {
            Raylib.SetGamepadMappings(GamepadTable.LinuxMappings());
        }

        // Frames are paced by WaitForNextFrame, not inside EndDrawing.
        Raylib.SetTargetFPS(0);
        FitToScreenScale(width, height);
        Raylib.SetWindowMinSize(Math.Min(MinimumWidth, width), Math.Min(MinimumHeight, height));
    }

    /// <summary>
    /// On a high-DPI screen the window opens larger by the screen's scale, so the game looks the same size
    /// as elsewhere. On macOS the system already scales a window that did not ask for high DPI.
    /// </summary>
    private static void FitToScreenScale(int width, int height)
    {
        var scale = Raylib.GetWindowScaleDPI().X;
        if (OperatingSystem.IsMacOS() || scale <= 1.01f)
        {
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        var fit = MathF.Min(Raylib.GetMonitorWidth(monitor) * 0.9f / width, Raylib.GetMonitorHeight(monitor) * 0.9f / height);
        scale = MathF.Min(scale, fit);
        if (scale > 1.01f)
        {
            Raylib.SetWindowSize((int)(width * scale), (int)(height * scale));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe CBool RefuseFileSave(sbyte* fileName, void* data, int dataSize) => false;

    /// <summary>Drawing pixels per window coordinate: the mouse comes in window coordinates.</summary>
    private static Vector2 PixelsPerWindowUnit()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        return w > 0 && h > 0 ? new Vector2(Raylib.GetRenderWidth() / (float)w, Raylib.GetRenderHeight() / (float)h) : Vector2.One;
    }

    /// <summary>Sleeps most of the wait, then spins the last bit: sleeping alone overshoots by a millisecond or more.</summary>
    private void WaitUntil(double deadline)
    {
        while (true)
        {
            var left = deadline - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            if (left > 0.002)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }

    private void KeepWindowedSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (!IsFullScreen && !Raylib.IsWindowMinimized() && w > 0 && h > 0)
        {
            windowedSize = (w, h);
        }
    }

    /// <summary>EndDrawing has read the devices: keep the wheel turns it saw.</summary>
    private void AfterPresent() => wheel += Raylib.GetMouseWheelMove();
}
