/*
 * Exercises GameScript.Parse and ScriptWriter.Format as two halves of one round trip. Valid lines
 * are parsed, compared, written and parsed again; bad lines must throw a ScriptException with an
 * exact message. Commands that no valid line could produce must be refused by the writer, and a
 * last test takes a whole recording through both. The scripts are plain strings, and the file name
 * passed along shows up in the messages.
 */
using System.Numerics;
using Blockhouse.Engine.Automation;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>The game's own script commands, added to the engine's: read, refused and written back like the engine's.</summary>
public sealed class GameScriptTests
{
    /// <summary>
    /// The first number in each command is its line in the script, here 1. The give and teleport
    /// rows at the limits show that these are inclusive, and the tap row that an engine command is
    /// read by the same parser.
    /// </summary>
    public static TheoryData<string, ScriptCommand> ValidLines => new()
    {
        { "give dirt 5", new GiveCommand(1, "dirt", 5, null) },
        { "give stoneBlock 4 7", new GiveCommand(1, "stoneBlock", 4, 7) },
        { "give dirt 1000000 9999", new GiveCommand(1, "dirt", GameScript.MaxGive, GameScript.MaxItemIndex) },
        { "teleport 1.6 -3.2", new TeleportCommand(1, new Vector2(1.6f, -3.2f)) },
        { "teleport -1e6 1000000", new TeleportCommand(1, new Vector2(-1e6f, 1e6f)) },
        { "save", new SaveCommand(1) },
        { "load", new LoadCommand(1) },
        { "tap 10 20", new TapCommand(1, new Vector2(10, 20)) },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void A_valid_line_reads_as_its_command_and_writes_back_the_same(string line, ScriptCommand expected)
    {
        var command = Assert.Single(GameScript.Parse(line, "run.txt"));

        Assert.Equal(expected, command);
        // A second file name is used on the way back, so equality cannot depend on where a command
        // was read from.
        Assert.Equal(expected, Assert.Single(GameScript.Parse(ScriptWriter.Format(command), "again.txt")));
    }

    /// <summary>
    /// The place is line and column, both from 1. A missing argument is placed just past the end:
    /// "give dirt" has 9 characters, so COUNT is missed at column 10. The wording tells two kinds
    /// of large number apart: 1000001 fits an int and is told the limit, while 2147483648 does not
    /// and gets the general message.
    /// </summary>
    [Theory]
    [InlineData("give dirt", "run.txt:1:10: 'give' is missing COUNT; use 'give NAME COUNT [INDEX]'")]
    [InlineData("give dirt 0", "run.txt:1:11: 'give' needs a whole number of at least 1 for COUNT, got '0'")]
    [InlineData("give dirt 1000001", "run.txt:1:11: 'give' needs a whole number of at least 1 for COUNT up to 1000000, got '1000001'")]
    [InlineData("give dirt 2147483648", "run.txt:1:11: 'give' needs a whole number of at least 1 for COUNT, got '2147483648'")]
    [InlineData("give dirt 2 x", "run.txt:1:13: 'give' needs a whole number for INDEX, got 'x'")]
    [InlineData("give dirt 2 10000", "run.txt:1:13: 'give' needs a whole number for INDEX up to 9999, got '10000'")]
    [InlineData("give dirt 2 3 4", "run.txt:1:15: 'give' has an extra argument '4'; use 'give NAME COUNT [INDEX]'")]
    [InlineData("save now", "run.txt:1:6: 'save' has an extra argument 'now'; use 'save'")]
    [InlineData("load 1", "run.txt:1:6: 'load' has an extra argument '1'; use 'load'")]
    [InlineData("teleport 1 y", "run.txt:1:12: 'teleport' needs a number for WY, got 'y'")]
    [InlineData("teleport 6.88e9 0", "run.txt:1:10: 'teleport' needs WX from -1000000 to 1000000, got '6.88e9'")]
    [InlineData("teleport 0 -1000000.1", "run.txt:1:12: 'teleport' needs WY from -1000000 to 1000000, got '-1000000.1'")]
    [InlineData("jump", "run.txt:1:1: unknown command 'jump'")]
    public void A_bad_line_names_its_place_and_fault(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => GameScript.Parse(line, "run.txt"));

        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Built directly, these commands skip the parser's checks, so the writer has to make its own.
    /// Written out, the name "two words" would be read back with "words" in the place of COUNT.
    /// </summary>
    public static TheoryData<ScriptCommand> Unwritable => new()
    {
        new GiveCommand(1, "dirt", 0, null),
        new GiveCommand(1, "dirt", 1, -1),
        new GiveCommand(1, "dirt", GameScript.MaxGive + 1, null),
        new GiveCommand(1, "two words", 1, null),
        new TeleportCommand(1, new Vector2(6.88e9f, 0)),
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_command_no_line_can_say_is_refused_rather_than_written_wrong(ScriptCommand command)
    {
        Assert.Throws<ArgumentException>(() => ScriptWriter.Format(command));
    }

    [Fact]
    public void A_recorded_run_with_the_games_commands_parses_back_identically()
    {
        // The line numbers must run from 1 without a gap, because parsing numbers the commands by
        // their line and equality includes that number. 3.2000003f lies right beside 3.2f, so a
        // writer that printed too few digits would fail here.
        ScriptCommand[] recorded =
        [
            new WaitCommand(1, 3),
            new GiveCommand(2, "goldKey", 1, null),
            new GiveCommand(3, "egg", 16, 0),
            new TeleportCommand(4, new Vector2(12.8f, 3.2000003f)),
            new DumpCommand(5, "state.json"),
        ];

        var text = ScriptWriter.FormatAll(recorded);

        Assert.Equal(recorded, GameScript.Parse(text, "recorded.txt"));
    }
}
