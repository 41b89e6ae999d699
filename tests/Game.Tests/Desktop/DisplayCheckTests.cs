/*
 * Checks that a missing or silent display is reported in words before Raylib tries to open a
 * window. FindProblem takes the display names and the probe as arguments, so the theory needs no
 * real display. The other test changes the environment of the whole process and expects the
 * RaylibBackend constructor to throw, so it must not overlap with tests that open windows.
 */
using Blockhouse.Desktop;

namespace Blockhouse.Game.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class DisplayCheckTests
{
    /// <summary>
    /// A null expectation means no problem. The first three rows have a probe that answers, yet
    /// still expect a problem, because without a display name its answer must not count.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "cannot open a window: no display (set DISPLAY or use --headless)")]
    [InlineData("", "", true, "cannot open a window: no display (set DISPLAY or use --headless)")]
    [InlineData(null, "wayland-0", true, "XWayland")]
    [InlineData(":42", null, false, "display :42 does not answer")]
    [InlineData(":0", null, true, null)]
    public void Names_the_missing_display_in_one_line(string? display, string? wayland, bool answers, string? expected)
    {
        var problem = DisplayCheck.FindProblem(display, wayland, _ => answers);

        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    /// <summary>Raylib itself would crash the process here; the backend must refuse first.</summary>
    [LinuxFact]
    public void Backend_throws_instead_of_opening_a_window_without_a_reachable_display()
    {
        // Read before the try block so that the finally block can put both back; setting null
        // removes a variable.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Wayland goes too, since a Wayland name without a display gives the XWayland message
            // instead.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var missing = Assert.Throws<WindowUnavailableException>(() => new RaylibBackend(320, 180, "Blockhouse"));
            Assert.StartsWith("cannot open a window: no display", missing.Message);

            // A display number nobody serves.
            Environment.SetEnvironmentVariable("DISPLAY", ":917");
            var silent = Assert.Throws<WindowUnavailableException>(() => new RaylibBackend(320, 180, "Blockhouse"));
            Assert.StartsWith("cannot open a window:", silent.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
