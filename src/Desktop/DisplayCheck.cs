using System.Runtime.InteropServices;

namespace Blockhouse.Desktop;

/// <summary>
/// Makes sure a window can be opened before Raylib tries. When its windowing layer (GLFW, built for X11 only
/// on Linux) cannot reach a display, InitWindow does not return an error: the process dies inside it with a
/// segmentation fault, so no exception or exit code can be caught. On Linux we therefore open the X display
/// ourselves first and close it again.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>
    /// The first connection that answered, never closed: an X server resets when its last client leaves
    /// and refuses connections meanwhile, so a window opened right after another one closed could fail.
    /// </summary>
    private static nint anchor;

    public static void ThrowIfUnavailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        string? problem;
        try
        {
            problem = FindProblem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), TryOpenDisplay);
        }
        catch (DllNotFoundException)
        {
            // Without Xlib the window library cannot start either.
            problem = "cannot open a window: libX11 is not installed (install it or use --headless)";
        }

        if (problem is not null)
        {
            throw new WindowUnavailableException(problem);
        }
    }

    /// <summary>Why no window can be opened, or null when the display answers.</summary>
    public static string? FindProblem(string? display, string? waylandDisplay, Func<string, bool> opens)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(waylandDisplay)
                ? "cannot open a window: no display (set DISPLAY or use --headless)"
                : "cannot open a window: no X display, and the window library needs X11 or XWayland (set DISPLAY or use --headless)";
        }

        return opens(display) ? null : $"cannot open a window: display {display} does not answer (check DISPLAY or use --headless)";
    }

    private static bool TryOpenDisplay(string name)
    {
        var display = XOpenDisplay(name);
        if (display == 0)
        {
            return false;
        }

        if (anchor == 0)
        {
            anchor = display;
        }
        else
        {
            _ = XCloseDisplay(display);
        }

        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
