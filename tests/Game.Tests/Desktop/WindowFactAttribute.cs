namespace Blockhouse.Game.Tests.Desktop;

/// <summary>
/// A test that opens a window: skipped where there is no display (Linux without DISPLAY, for example a
/// plain terminal or CI; run those under <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet test ...</c>).
/// Put such tests in <see cref="RaylibCollection"/>: Raylib has one global window and sound device.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = Display.SkipReason;
    }
}

/// <summary>The theory form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = Display.SkipReason;
    }
}

/// <summary>A test about how Linux desktops behave; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        Skip = OperatingSystem.IsLinux() ? null : "only Linux needs a display variable";
    }
}

/// <summary>
/// Everything that touches Raylib's global window or sound device runs in this collection, one test at a
/// time and never beside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection
{
    public const string Name = "Raylib";
}

internal static class Display
{
    public static string? SkipReason =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\""
            : null;
}
