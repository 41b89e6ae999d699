/*
 * Each row of the table runs the whole program once through LaunchResult.Of in a temporary
 * directory of its own. The row's text is written to disk first, the placeholders in its arguments
 * are swapped for the real paths, and the outcome is checked for exit code, error line and empty
 * output. The expected text passes through the same substitution, because the paths differ from
 * run to run.
 */
namespace Blockhouse.Game.Tests.Soak;

/// <summary>
/// Bad command lines, scripts and level files through the program's own entry: each gives exactly one error line
/// that names the place (file, line, column) and the fault, nothing on standard output, and exit code 2.
/// "{script}" and "{level}" in a row's arguments stand for files written with the row's text.
/// </summary>
public sealed class BadInputTests
{
    private const string Level = """
        legend
        G grass
        end
        grid -3 0
        .......
        GGGGGGG
        end
        objects
        player x=0 y=0.41u
        end
        """;

    public static TheoryData<string, string[], string, string> Cases => new()
    {
        // ----- command lines
        { "an unknown option", ["--bogus"], "", "command line:1:1: unknown option '--bogus'" },
        { "an option without its value", ["--headless", "--seed"], "", "command line:1:2: --seed needs a value" },
        { "a value out of range", ["--headless", "--fps", "0"], "", "command line:1:3: --fps needs a whole number from 1 to 1000, got '0'" },
        { "a stray word", ["--headless", "level.txt"], "", "command line:1:2: unexpected argument 'level.txt'" },
        { "an option twice", ["--headless", "--stats", "--stats"], "", "command line:1:3: --stats is given twice (first at 2)" },
        { "a screenshot without a window", ["--headless", "--screenshot", "a.png"], "", "command line:1:2: --screenshot needs a window" },
        { "an unknown scene", ["--headless", "--scene", "Cellar"], "", "command line:1:3: --scene needs Menu or Level, got 'Cellar'" },

        // ----- scripts, refused before the game starts
        { "an unknown command", ["--headless", "--script", "{script}"], "wait 2\njump 3", "{script}:2:1: unknown command 'jump'" },
        { "a missing argument", ["--headless", "--script", "{script}"], "wait", "{script}:1:5: 'wait' is missing FRAMES" },
        { "a negative wait", ["--headless", "--script", "{script}"], "wait -1", "{script}:1:6: 'wait' needs a whole number of frames, got '-1'" },
        { "an unknown key", ["--headless", "--script", "{script}"], "# keys\nkey down Banana", "{script}:2:10: unknown key 'Banana'" },
        { "a word for a number", ["--headless", "--script", "{script}"], "tap 10 ten", "{script}:1:8: 'tap' needs a number for Y, got 'ten'" },
        { "a joystick past its rim", ["--headless", "--script", "{script}"], "joystick 2 0", "{script}:1:10: 'joystick' needs H from -1 to 1, got '2'" },
        { "nothing to give", ["--headless", "--script", "{script}"], "give dirt 0", "{script}:1:11: 'give' needs a whole number of at least 1 for COUNT, got '0'" },
        { "an extra argument", ["--headless", "--script", "{script}"], "wait 1 2", "{script}:1:8: 'wait' has an extra argument '2'" },
        { "a script that is not there", ["--headless", "--script", "{dir}/none.txt"], "", "{dir}/none.txt:1:1: cannot read the script: " },

        // ----- scripts, refused when their line comes up in the game
        { "an unknown item", ["--headless", "--scene", "Level", "--script", "{script}"], "wait 5\ngive banana 3", "{script}:2:6: unknown item 'banana'" },
        { "a control that is not there", ["--headless", "--scene", "Level", "--script", "{script}"], "press NoSuchButton", "{script}:1:7: no active on-screen control named or bound to 'NoSuchButton'" },
        { "a teleport with no player", ["--headless", "--scene", "Menu", "--script", "{script}"], "teleport 1 1", "{script}:1:1: this scene has no player" },

        // ----- level files
        { "a level without a grid", ["--headless", "--level", "{level}"], "legend\nG grass\nend\n", "{level}:1:1: the level has no grid" },
        { "a character not in the legend", ["--headless", "--level", "{level}"], Level.Replace(".......", "...Q...", StringComparison.Ordinal), "{level}:5:4: 'Q' is not in the legend" },
        { "an unknown block", ["--headless", "--level", "{level}"], Level.Replace("G grass", "G marble", StringComparison.Ordinal), "{level}:2:3: " },
        { "a player inside a block", ["--headless", "--level", "{level}"], Level.Replace("y=0.41u", "y=-1", StringComparison.Ordinal), "{level}:9:1: " },
        { "a level that is not there", ["--headless", "--level", "{dir}/none.txt"], "", "{dir}/none.txt:1:1: cannot read the level: " },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_gives_one_error_line_and_exit_code_2(string what, string[] args, string text, string expected)
    {
        using var dir = new TempDir();
        // The same text goes into both files; a row's arguments decide which of them the program
        // is told to read.
        var script = dir.Write("input.txt", text);
        var level = dir.Write("level.txt", text);
        string Fill(string s) => s.Replace("{script}", script, StringComparison.Ordinal)
            .Replace("{level}", level, StringComparison.Ordinal).Replace("{dir}", dir.Path, StringComparison.Ordinal);

        // The preferences path goes last so that it doesn't shift the columns the rows expect. It
        // also means that "--seed" in the missing-value row is followed by "--prefs", which must
        // not be taken as its value.
        var result = LaunchResult.Of([.. args.Select(Fill), "--prefs", dir.File("prefs/prefs.json")]);

        Assert.True(result.Code == 2, $"{what}: exit code {result.Code}, stderr: {result.Stderr}");
        // Single fails on no line as well as on several, so a follow-up error after the first
        // breaks the test.
        var line = Assert.Single(result.ErrorLines);
        // Only the start is compared: rows ending in ": " leave the rest of the message open.
        Assert.StartsWith(Fill(expected), line);
        Assert.Equal("", result.Stdout);
    }
}
