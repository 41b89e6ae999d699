/*
 * Gives the game damaged or absurd files and arguments, then checks the values it settles on and
 * the exact messages it reports. Most cases write a file into a temporary folder and run the game
 * through LaunchResult; the settings case opens the file directly with a log of its own. Control
 * characters are put in as real bytes and must come out as visible escapes.
 */
using System.Text.Json;
using Blockhouse.Engine.Logging;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Soak;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>What the game makes of stored files it did not write: the right file named, absurd values kept in range.</summary>
public sealed class StoredFileTests
{
    [Fact]
    public void Absurd_stored_day_and_colour_show_day_one_and_the_first_colour_with_one_log_line_each()
    {
        using var dir = new TempDir();
        // The day lies below its range of 1 to 5 and the colour above its range of 0 to 3, so both
        // ends are tried.
        var prefs = dir.Write("prefs.json", """{"globalDay": -7, "globalColor": 2147483647}""");
        var dump = dir.File("state.json");

        var result = LaunchResult.Of("--headless", "--scene", "Level", "--frames", "3", "--prefs", prefs, "--dump", dump);

        // Bad preferences are no failure of the run: the error stream stays empty and the
        // complaints are looked for in the dumped log.
        Assert.Equal((0, ""), (result.Code, result.Stderr));
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var root = state.RootElement;
        Assert.Equal(1, root.GetProperty("globals").GetProperty("globalDay").GetInt32());
        Assert.Equal(0, root.GetProperty("globals").GetProperty("globalColor").GetInt32());
        // Objects without a text are passed over, and several showing the same day count once, so
        // a single other day on screen would fail.
        var dayTexts = root.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("text", out var t) && t.GetString()!.StartsWith("DAY ", StringComparison.Ordinal))
            .Select(o => o.GetProperty("text").GetString())
            .Distinct();
        Assert.Equal(["DAY 1"], dayTexts);
        var log = root.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        // The predicate allows other log lines but demands exactly one of this kind, so a repeated
        // report fails.
        Assert.Single(log, l => l == "error: preferences: \"globalDay\" is -7, outside 1 to 5; using 1");
        Assert.Single(log, l => l == "error: preferences: \"globalColor\" is 2147483647, outside 0 to 3; using 0");

        // The file is the player's: it is read, not rewritten.
        Assert.Equal("""{"globalDay": -7, "globalColor": 2147483647}""", File.ReadAllText(prefs));
    }

    [Fact]
    public void A_damaged_settings_file_is_called_the_settings_file_and_its_bytes_are_shown_escaped()
    {
        using var dir = new TempDir();
        // A bare escape character is no JSON value, so parsing fails at that very byte.
        var path = dir.Write(DesktopSettings.FileName, "{\"volume\": \u001b[31m}");
        var log = new Log(writeToStderr: false);

        var settings = DesktopSettings.Open(path, log);

        Assert.Equal(DesktopSettings.DefaultVolume, settings.Volume);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"error: settings file '{path}' is damaged: ", line);
        Assert.DoesNotContain('\u001b', line);
    }

    [Fact]
    public void Error_lines_show_control_bytes_of_a_file_escaped()
    {
        using var dir = new TempDir();
        var script = dir.Write("run.txt", "wait 1\nkey down \u001b[31mRed\u001e\n");

        var result = LaunchResult.Of("--headless", "--script", script, "--prefs", dir.File("prefs.json"));

        Assert.Equal(2, result.Code);
        Assert.Equal($"{script}:2:10: unknown key '\\x1b[31mRed\\x1e'", Assert.Single(result.ErrorLines));

        // Here the escape character stands in a grid row, which takes the level reader's error
        // path, not the script's.
        var level = dir.Write("level.txt", "legend\nG grass\nend\ngrid 0 0\nG\u001bG\nend\n");
        var levelResult = LaunchResult.Of("--headless", "--level", level, "--prefs", dir.File("prefs.json"));
        Assert.Equal(2, levelResult.Code);
        Assert.Contains("\\x1b", Assert.Single(levelResult.ErrorLines));
        Assert.DoesNotContain('\u001b', levelResult.Stderr);

        // Printed raw, this sequence would set a terminal's title.
        var argument = LaunchResult.Of("--scene", "Le\u001b]0;title\u0007vel");
        Assert.Equal("command line:1:2: --scene needs Menu or Level, got 'Le\\x1b]0;title\\x07vel'", Assert.Single(argument.ErrorLines));
    }
}
