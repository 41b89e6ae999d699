/*
 * Pins down the text language of run scripts: which lines Script.Parse accepts and as which
 * command, which it refuses and with what message, and that ScriptWriter turns commands back into
 * lines of the same meaning. Two tables feed the theories: valid lines, used for reading and for
 * round trips, and commands the writer must refuse. Tests of Script.Load write temporary files, as
 * size limits and dump targets are checked there. Commands compare by value with their line number
 * included, so a wrong line fails even when the rest matches.
 */
using System.Numerics;
using Blockhouse.Engine.Automation;

namespace Blockhouse.Engine.Tests.Scripts;

public sealed class ScriptTests
{
    public static TheoryData<string, ScriptCommand> ValidLines => new()
    {
        { "wait 0", new WaitCommand(1, 0) },
        { "wait 120   # two seconds at 60 frames", new WaitCommand(1, 120) },
        { "\tkey down Left", new KeyCommand(1, Key.Left, true) },
        { "key up space", new KeyCommand(1, Key.Space, false) },
        { "key down LeftArrow", new KeyCommand(1, Key.Left, true) },
        { "mouse down 640 360", new MouseCommand(1, MouseAction.Down, new Vector2(640, 360)) },
        { "mouse move -10.5 1e3", new MouseCommand(1, MouseAction.Move, new Vector2(-10.5f, 1000)) },
        { "mouse up 0 0", new MouseCommand(1, MouseAction.Up, Vector2.Zero) },
        { "touch begin 0 100 200", new TouchCommand(1, TouchPhase.Began, 0, new Vector2(100, 200)) },
        { "touch move 1 101.25 199", new TouchCommand(1, TouchPhase.Moved, 1, new Vector2(101.25f, 199)) },
        { "touch end 1 0 0", new TouchCommand(1, TouchPhase.Ended, 1, Vector2.Zero) },
        { "touch begin 99 -100000 100000", new TouchCommand(1, TouchPhase.Began, 99, new Vector2(-100_000, 100_000)) },
        { "tapworld 1e6 -1000000", new TapWorldCommand(1, new Vector2(1e6f, -1e6f)) },
        { "wait 100000000", new WaitCommand(1, Script.MaxWait) },
        { "tap 10 20", new TapCommand(1, new Vector2(10, 20)) },
        { "tapworld -3.2 4.8", new TapWorldCommand(1, new Vector2(-3.2f, 4.8f)) },
        { "joystick -1 1", new JoystickCommand(1, new Vector2(-1, 1)) },
        { "mouse rightdown 3 4", new MouseCommand(1, MouseAction.RightDown, new Vector2(3, 4)) },
        { "mouse rightup 3 4", new MouseCommand(1, MouseAction.RightUp, new Vector2(3, 4)) },
        { "rightclick 640 360", new RightClickCommand(1, new Vector2(640, 360)) },
        { "wheel -1", new WheelCommand(1, -1) },
        { "wheel 0.5", new WheelCommand(1, 0.5f) },
        { "stick left -1 0.25", new PadStickCommand(1, false, new Vector2(-1, 0.25f)) },
        { "joystick 0.5 -0.25", new JoystickCommand(1, new Vector2(0.5f, -0.25f)) },
        { "stick left 0 -1", new PadStickCommand(1, false, new Vector2(0, -1)) },
        { "stick right 0.75 0.5", new PadStickCommand(1, true, new Vector2(0.75f, 0.5f)) },
        { "key down PadRightTrigger", new KeyCommand(1, Key.PadRightTrigger, true) },
        { "press PlayButton", new PressCommand(1, "PlayButton") },
        { "dump out/state.json", new DumpCommand(1, "out/state.json") },
        { "dump state.json#first", new DumpCommand(1, "state.json") },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void A_valid_line_reads_as_its_command(string line, ScriptCommand expected)
    {
        // Assert.Single also proves that the line gives one command and no more.
        Assert.Equal(expected, Assert.Single(Script.Parse(line, "run.txt")));
    }

    /// <summary>
    /// Commands are compared here, not text, because the written line may differ from the one read:
    /// a comment is lost, and two spellings of a key give the same command.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValidLines))]
    public void A_valid_line_written_back_reads_the_same(string line, ScriptCommand expected)
    {
        var written = ScriptWriter.Format(Assert.Single(Script.Parse(line, "run.txt")));

        Assert.Equal(expected, Assert.Single(Script.Parse(written, "again.txt")));
    }

    /// <summary>
    /// Messages have the form file:line:column: problem, with columns counted from 1. A wrong word
    /// is placed at its first character, so the '4' in "wait 3 4" is at 8; a missing one is placed
    /// just after the last word, so "wait  # soon" gives 5, as the comment does not count. A number
    /// too big for its type is reported as no number, while one that fits but is out of range names
    /// the limits: 1e40 overflows a float, 3e38 does not.
    /// </summary>
    [Theory]
    [InlineData("jump", "run.txt:1:1: unknown command 'jump'")]
    [InlineData("  Wait 3", "run.txt:1:3: unknown command 'Wait'")]
    [InlineData("wait x", "run.txt:1:6: 'wait' needs a whole number of frames, got 'x'")]
    [InlineData("wait -1", "run.txt:1:6: 'wait' needs a whole number of frames, got '-1'")]
    [InlineData("wait 1.5", "run.txt:1:6: 'wait' needs a whole number of frames, got '1.5'")]
    [InlineData("wait 99999999999", "run.txt:1:6: 'wait' needs a whole number of frames, got '99999999999'")]
    [InlineData("wait", "run.txt:1:5: 'wait' is missing FRAMES; use 'wait FRAMES'")]
    [InlineData("wait  # soon", "run.txt:1:5: 'wait' is missing FRAMES; use 'wait FRAMES'")]
    [InlineData("wait 3 4", "run.txt:1:8: 'wait' has an extra argument '4'; use 'wait FRAMES'")]
    [InlineData("key down Lefty", "run.txt:1:10: unknown key 'Lefty'")]
    [InlineData("key down None", "run.txt:1:10: unknown key 'None'")]
    [InlineData("key press A", "run.txt:1:5: 'key' needs 'down' or 'up', got 'press'")]
    [InlineData("key", "run.txt:1:4: 'key' is missing down or up; use 'key down|up NAME'")]
    [InlineData("key down", "run.txt:1:9: 'key' is missing NAME; use 'key down|up NAME'")]
    [InlineData("key up A B", "run.txt:1:10: 'key' has an extra argument 'B'; use 'key down|up NAME'")]
    [InlineData("mouse click 1 2", "run.txt:1:7: 'mouse' needs 'down', 'up', 'move', 'rightdown' or 'rightup', got 'click'")]
    [InlineData("mouse down 1", "run.txt:1:13: 'mouse' is missing Y; use 'mouse down|up|move|rightdown|rightup X Y'")]
    [InlineData("rightclick 5", "run.txt:1:13: 'rightclick' is missing Y; use 'rightclick X Y'")]
    [InlineData("wheel up", "run.txt:1:7: 'wheel' needs a number for N, got 'up'")]
    [InlineData("wheel 500", "run.txt:1:7: 'wheel' needs N from -100 to 100, got '500'")]
    [InlineData("stick left 0 1.5", "run.txt:1:14: 'stick' needs V from -1 to 1, got '1.5'")]
    [InlineData("mouse down 1 two", "run.txt:1:14: 'mouse' needs a number for Y, got 'two'")]
    [InlineData("mouse move NaN 2", "run.txt:1:12: 'mouse' needs a number for X, got 'NaN'")]
    [InlineData("mouse move 1e40 2", "run.txt:1:12: 'mouse' needs a number for X, got '1e40'")]
    [InlineData("touch start 0 1 2", "run.txt:1:7: 'touch' needs 'begin', 'move' or 'end', got 'start'")]
    [InlineData("touch begin -1 1 2", "run.txt:1:13: 'touch' needs a whole number for ID, got '-1'")]
    [InlineData("touch begin 0 1 2 3", "run.txt:1:19: 'touch' has an extra argument '3'; use 'touch begin|move|end ID X Y'")]
    [InlineData("tap 1,5 2", "run.txt:1:5: 'tap' needs a number for X, got '1,5'")]
    [InlineData("tapworld 3", "run.txt:1:11: 'tapworld' is missing WY; use 'tapworld WX WY'")]
    [InlineData("joystick 1.5 0", "run.txt:1:10: 'joystick' needs H from -1 to 1, got '1.5'")]
    [InlineData("joystick 0 -1.01", "run.txt:1:12: 'joystick' needs V from -1 to 1, got '-1.01'")]
    [InlineData("stick up 0 1", "run.txt:1:7: 'stick' needs 'left' or 'right', got 'up'")]
    [InlineData("stick right 0 1.5", "run.txt:1:15: 'stick' needs V from -1 to 1, got '1.5'")]
    [InlineData("stick left 1", "run.txt:1:13: 'stick' is missing V; use 'stick left|right H V'")]
    [InlineData("press", "run.txt:1:6: 'press' is missing NAME; use 'press NAME'")]
    [InlineData("press Play Button", "run.txt:1:12: 'press' has an extra argument 'Button'; use 'press NAME'")]
    [InlineData("dump", "run.txt:1:5: 'dump' is missing FILE; use 'dump FILE'")]
    [InlineData("give dirt 5", "run.txt:1:1: unknown command 'give'")]
    [InlineData("teleport 1 2", "run.txt:1:1: unknown command 'teleport'")]
    [InlineData("wait 100000001", "run.txt:1:6: 'wait' needs a whole number of frames up to 100000000, got '100000001'")]
    [InlineData("touch begin 100 1 2", "run.txt:1:13: 'touch' needs a whole number for ID up to 99, got '100'")]
    [InlineData("tap 1e12 0", "run.txt:1:5: 'tap' needs X from -100000 to 100000, got '1e12'")]
    [InlineData("mouse down 1e12 0", "run.txt:1:12: 'mouse' needs X from -100000 to 100000, got '1e12'")]
    [InlineData("mouse move 0 -100000.01", "run.txt:1:14: 'mouse' needs Y from -100000 to 100000, got '-100000.01'")]
    [InlineData("touch move 0 1 3e38", "run.txt:1:16: 'touch' needs Y from -100000 to 100000, got '3e38'")]
    [InlineData("tapworld 1e10 0", "run.txt:1:10: 'tapworld' needs WX from -1000000 to 1000000, got '1e10'")]
    public void A_bad_line_names_its_place_and_fault(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(line, "run.txt"));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        const string text = "# a short run\r\n\r\nwait 2\r\n   \t\r\nkey down D # walk right\r\nwait 30\r\n#key up D\r\n";

        var commands = Script.Parse(text, "run.txt");

        Assert.Equal([new WaitCommand(3, 2), new KeyCommand(5, Key.D, true), new WaitCommand(6, 30)], commands);
    }

    [Fact]
    public void An_error_further_down_names_its_own_line()
    {
        // The indent counts towards the column: two spaces, then "tap 1 2 ", put the extra '3' at
        // 11.
        var e = Assert.Throws<ScriptException>(() => Script.Parse("wait 1\n# fine so far\n  tap 1 2 3\n", "scripts/run.txt"));

        Assert.Equal("scripts/run.txt:3:11: 'tap' has an extra argument '3'; use 'tap X Y'", e.Message);
        // The place and the problem can also be read apart from the message, so a caller need not
        // take the text to pieces.
        Assert.Equal(("scripts/run.txt", 3, 11), (e.File, e.Line, e.Column));
        Assert.Equal("'tap' has an extra argument '3'; use 'tap X Y'", e.Problem);
    }

    [Fact]
    public void A_script_file_is_loaded_and_a_missing_one_is_reported_in_the_same_form()
    {
        // The fresh Guid keeps runs that share the temp folder from using the same file.
        var path = Path.Combine(Path.GetTempPath(), $"blockhouse-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "wait 1\ntap 2 3\n");
        try
        {
            Assert.Equal([new WaitCommand(1, 1), new TapCommand(2, new Vector2(2, 3))], Script.Load(path));
        }
        finally
        {
            // This is clean-up and also sets up the next step, which loads the same path and must
            // find nothing there.
            File.Delete(path);
        }

        var e = Assert.Throws<ScriptException>(() => Script.Load(path));
        // Only the start is compared, so the reason that follows may vary. The place is 1:1
        // although no line was read.
        Assert.StartsWith($"{path}:1:1: cannot read the script: ", e.Message);
    }

    [Fact]
    public void A_recorded_run_written_out_parses_back_identically()
    {
        // Line numbers run from 1 without a gap because the writer puts one command on each line
        // and the parser numbers them afresh; any other numbers would fail the comparison. The odd
        // fractions need enough digits written to give back the same float, and the Max values
        // show that the limits themselves are allowed.
        ScriptCommand[] recorded =
        [
            new WaitCommand(1, 0),
            new KeyCommand(2, Key.Kp7, true),
            new KeyCommand(3, Key.RightBracket, false),
            new MouseCommand(4, MouseAction.Move, new Vector2(0.1f, 1e-7f)),
            new MouseCommand(5, MouseAction.Down, new Vector2(12345.679f, -0.3333333f)),
            new MouseCommand(6, MouseAction.Up, new Vector2(Script.MaxScreenCoordinate, -Script.MaxScreenCoordinate)),
            new TouchCommand(7, TouchPhase.Began, 3, new Vector2(1.1f, 2.2f)),
            new TouchCommand(8, TouchPhase.Moved, 3, new Vector2(1.15f, 2.25f)),
            new TouchCommand(9, TouchPhase.Ended, 3, new Vector2(1.2f, 2.3f)),
            new TapCommand(10, new Vector2(640, 360)),
            new TapWorldCommand(11, new Vector2(-4.8f, 1.6f)),
            new JoystickCommand(12, new Vector2(0.70710677f, -1)),
            new PressCommand(13, "ButtonEat"),
            new DumpCommand(14, "out/dump-1.json"),
            new WaitCommand(15, Script.MaxWait),
        ];

        var text = ScriptWriter.FormatAll(recorded);

        Assert.Equal(recorded, Script.Parse(text, "recorded.txt"));
        // Writing the parsed commands again must give the same text, so repeated saving does not
        // change a script.
        Assert.Equal(text, ScriptWriter.FormatAll(Script.Parse(text, "recorded.txt")));
    }

    /// <summary>
    /// Each of these would fail to parse or come back as something else. "Play Button" would read
    /// as two arguments, an empty name as a missing one, and "state#1.json" as a dump to "state";
    /// Stationary has no word among begin, move and end, and 9999 is no named key.
    /// </summary>
    public static TheoryData<ScriptCommand> Unwritable => new()
    {
        new WaitCommand(1, -1),
        new KeyCommand(1, Key.None, true),
        new KeyCommand(1, (Key)9999, true),
        new TouchCommand(1, TouchPhase.Stationary, 0, Vector2.Zero),
        new TouchCommand(1, TouchPhase.Began, -2, Vector2.Zero),
        new TapCommand(1, new Vector2(float.NaN, 0)),
        new JoystickCommand(1, new Vector2(0, 1.5f)),
        new PressCommand(1, "Play Button"),
        new PressCommand(1, ""),
        new DumpCommand(1, "state#1.json"),
        new WaitCommand(1, Script.MaxWait + 1),
        new TapCommand(1, new Vector2(1e12f, 0)),
        new TapWorldCommand(1, new Vector2(0, 1e10f)),
        new TouchCommand(1, TouchPhase.Began, Script.MaxFingerId + 1, Vector2.Zero),
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_command_no_line_can_say_is_refused_rather_than_written_wrong(ScriptCommand command)
    {
        // Assert.Throws wants this exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => ScriptWriter.Format(command));
    }

    [Fact]
    public void A_script_that_never_ends_or_passes_the_size_limit_is_refused_before_it_is_read_whole()
    {
        using var folder = new Preferences.TempFolder();
        var big = folder.File("big.txt");
        // The content is one long comment, which is valid script, so size is the only ground for
        // refusal.
        File.WriteAllText(big, new string('#', Script.MaxBytes + 1));

        var tooBig = Assert.Throws<ScriptException>(() => Script.Load(big));

        Assert.Equal($"{big}:1:1: cannot read the script: it is larger than 16 MiB", tooBig.Message);
        // The device exists only on Unix-like systems, so the check is skipped elsewhere. It never
        // ends and reports no useful length, so the limit has to hold on the bytes read, not just
        // on the file's stated size.
        if (File.Exists("/dev/zero"))
        {
            var endless = Assert.Throws<ScriptException>(() => Script.Load("/dev/zero"));
            Assert.Equal("/dev/zero:1:1: cannot read the script: it is larger than 16 MiB", endless.Message);
        }

        // Just within the limit still reads.
        File.WriteAllText(big, "wait 1\n" + new string('#', Script.MaxBytes - 7));
        // "wait 1" and its newline take 7 bytes, so the file is exactly MaxBytes long: the limit
        // itself is allowed.
        Assert.Equal([new WaitCommand(1, 1)], Script.Load(big));
    }

    [Fact]
    public void More_commands_than_the_limit_name_the_first_line_past_it()
    {
        var text = new System.Text.StringBuilder();
        text.Append("# many\n");
        // The <= is meant: it writes one command more than the limit.
        for (var i = 0; i <= Script.MaxCommands; i++)
        {
            text.Append("wait 0\n");
        }

        var e = Assert.Throws<ScriptException>(() => Script.Parse(text.ToString(), "many.txt"));

        Assert.Equal($"many.txt:{Script.MaxCommands + 2}:1: the script has more than {Script.MaxCommands} commands", e.Message);
    }

    [Fact]
    public void A_dump_in_a_script_file_is_named_from_the_scripts_folder_which_must_hold_its_folder()
    {
        using var folder = new Preferences.TempFolder();
        // The folder must exist before the load, which refuses a dump into a missing one. The last
        // case uses it again as a dump target that is a folder.
        Directory.CreateDirectory(folder.File("out"));
        var path = folder.File("run.txt");
        File.WriteAllText(path, "wait 1\ndump out/state.json\ndump state.json\n");

        // The commands keep the path as the script wrote it; only Resolve joins it to the script's
        // folder.
        Assert.Equal([new WaitCommand(1, 1), new DumpCommand(2, "out/state.json"), new DumpCommand(3, "state.json")], Script.Load(path));
        Assert.Equal(folder.File("out/state.json"), Script.Resolve(Script.FolderOf(path), "out/state.json"));

        // No folder is made for a dump, and a folder is no file: both are refused before the run, with the place.
        File.WriteAllText(path, "wait 1\n  dump made-up/state.json\n");
        var missing = Assert.Throws<ScriptException>(() => Script.Load(path));
        Assert.Equal($"{path}:2:8: 'dump' cannot write '{folder.File("made-up/state.json")}': there is no folder '{folder.File("made-up")}' (no folder is made)", missing.Message);
        // The refused load must not have made the folder as a side effect.
        Assert.False(Directory.Exists(folder.File("made-up")));

        File.WriteAllText(path, "dump out\n");
        var isFolder = Assert.Throws<ScriptException>(() => Script.Load(path));
        Assert.Equal($"{path}:1:6: 'dump' cannot write '{folder.File("out")}': it is a folder", isFolder.Message);
    }

    /// <summary>
    /// Stands in for a command defined by a game: through IWritableCommand it supplies its own
    /// line, so ScriptWriter can write a type it does not know.
    /// </summary>
    private sealed record SayCommand(int Line, string Word) : ScriptCommand(Line), IWritableCommand
    {
        public string Format() => $"say {ScriptWriter.Word(Word)}";
    }

    [Fact]
    public void A_game_adds_its_own_commands_which_read_and_write_back_like_the_engines()
    {
        // Arg(1, ...) is the first word after the command's name, and "WORD" is the name it goes
        // by in messages.
        var syntax = ScriptSyntax.Engine.With("say", "say WORD", static l => new SayCommand(l.Number, l.Arg(1, "WORD").Text));

        var commands = Script.Parse("wait 2\nsay hello\n", "run.txt", syntax);

        Assert.Equal([new WaitCommand(1, 2), new SayCommand(2, "hello")], commands);
        Assert.Equal("wait 2\nsay hello\n", ScriptWriter.FormatAll(commands));
        Assert.Equal("say WORD", syntax.Usages["say"]);
        // The lambda reads one argument and checks nothing more; the parser itself refuses the
        // word left over.
        Assert.Equal("run.txt:1:8: 'say' has an extra argument 'there'; use 'say WORD'", Assert.Throws<ScriptException>(() => Script.Parse("say hi there", "run.txt", syntax)).Message);
        // Parsing without the new syntax still rejects "say", so With gives back an extended
        // syntax and leaves the default one as it was.
        Assert.Equal("run.txt:1:1: unknown command 'say'", Assert.Throws<ScriptException>(() => Script.Parse("say hi", "run.txt")).Message);
        // A name already taken cannot be defined again, so a game cannot replace "wait" this way.
        Assert.Throws<ArgumentException>(() => syntax.With("wait", "wait X", static l => new WaitCommand(l.Number, 0)));
    }
}
