/*
 * Checks how CommandLine.Parse turns an argument array into LaunchOptions, and the exact text of
 * the UsageException it throws for bad input. Good input is compared with a whole LaunchOptions
 * value, bad input with a literal message that starts with the place of the fault. The tests at
 * the end hold the help text and the hand-kept Options list against each other in both directions,
 * and try each listed option on the parser. No test depends on another or on their order.
 */
using System.Text.RegularExpressions;
using Blockhouse.Engine;

namespace Blockhouse.Game.Tests.Launching;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row sets only what its arguments should change, so the comparison also shows that the
    /// other properties kept their defaults. Some results are not plain copies: "menu" becomes
    /// "Menu", --continue without --scene moves the scene to "Level", and --size also sets
    /// SizeGiven. In the last row --help wins over a bad seed and an unknown option, and nothing
    /// but Help is set.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> ValidArguments => new()
    {
        { [], new LaunchOptions() },
        { ["--scene", "Level", "--seed", "42"], new LaunchOptions { Scene = "Level", Seed = 42 } },
        { ["--scene", "menu", "--seed", "-7"], new LaunchOptions { Scene = "Menu", Seed = -7 } },
        { ["--platform", "android"], new LaunchOptions { Platform = Platform.Android } },
        { ["--continue", "--save-dir", "saves"], new LaunchOptions { Scene = "Level", Continue = true, SaveDir = "saves" } },
        { ["--scene", "level", "--continue"], new LaunchOptions { Scene = "Level", Continue = true } },
        { ["--platform", "iphone", "--size", "320x180"], new LaunchOptions { Platform = Platform.IPhone, Width = 320, Height = 180, SizeGiven = true } },
        {
            ["--headless", "--frames", "0", "--fps", "1000", "--script", "run.txt", "--dump", "out/state.json", "--stats"],
            new LaunchOptions { Headless = true, Frames = 0, Fps = 1000, ScriptPath = "run.txt", DumpPath = "out/state.json", Stats = true }
        },
        {
            ["--prefs", "/tmp/p.json", "--record", "rec.txt", "--level", "house.txt", "--screenshot", "shot.png", "--frames", "10", "--fps", "1"],
            new LaunchOptions { PrefsPath = "/tmp/p.json", RecordPath = "rec.txt", LevelPath = "house.txt", ScreenshotPath = "shot.png", Frames = 10, Fps = 1 }
        },
        { ["--size", "1920x1080", "--platform", "desktop"], new LaunchOptions { Width = 1920, Height = 1080, SizeGiven = true } },
        { ["--seed", "abc", "--bogus", "--help"], new LaunchOptions { Help = true } },
    };

    [Theory]
    [MemberData(nameof(ValidArguments))]
    public void Valid_arguments_give_their_options(string[] args, LaunchOptions expected)
    {
        // The expected value is built by the test itself, so this passes only while LaunchOptions
        // compares by value. A property added there is then covered here too, without a change to
        // the test.
        Assert.Equal(expected, CommandLine.Parse(args));
    }

    [Fact]
    public void No_arguments_give_the_plain_start()
    {
        var options = CommandLine.Parse([]);

        // The defaults are spelled out as literals because the empty row of ValidArguments
        // compares with new LaunchOptions(), and would go on passing if a default changed.
        Assert.Equal(("Menu", null, Platform.Desktop, 1280, 720, 60, false), (options.Scene, options.Seed, options.Platform, options.Width, options.Height, options.Fps, options.Headless));
        // No limit has to stay distinct from a limit of 0, which is a valid value for --frames.
        Assert.Null(options.Frames);
    }

    /// <summary>
    /// The number after "1:" is the position of an argument, counted from 1. A bad value is placed
    /// at the value and a missing one at its option: "--headless --seed abc" gives 1:3, "--headless
    /// --seed" gives 1:2. An empty string or a following "--" argument counts as a missing value,
    /// but "-1" is taken as a value and fails the range check. When two options clash, the place is
    /// that of --screenshot or --scene, whichever order they come in. Option names are
    /// case-sensitive, scene names are not.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "abc" }, "command line:1:2: --seed needs a whole number, got 'abc'")]
    [InlineData(new[] { "--headless", "--seed", "abc" }, "command line:1:3: --seed needs a whole number, got 'abc'")]
    [InlineData(new[] { "--seed", "2147483648" }, "command line:1:2: --seed needs a whole number, got '2147483648'")]
    [InlineData(new[] { "--seed", "1.5" }, "command line:1:2: --seed needs a whole number, got '1.5'")]
    [InlineData(new[] { "--headless", "--seed" }, "command line:1:2: --seed needs a value")]
    [InlineData(new[] { "--script", "--headless" }, "command line:1:1: --script needs a value")]
    [InlineData(new[] { "--dump", "" }, "command line:1:1: --dump needs a value")]
    [InlineData(new[] { "--bogus" }, "command line:1:1: unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "-h" }, "command line:1:2: unknown option '-h'")]
    [InlineData(new[] { "--Scene", "Menu" }, "command line:1:1: unknown option '--Scene'")]
    [InlineData(new[] { "--headless", "house.txt" }, "command line:1:2: unexpected argument 'house.txt'")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "command line:1:3: --seed is given twice (first at 1)")]
    [InlineData(new[] { "--stats", "--headless", "--headless" }, "command line:1:3: --headless is given twice (first at 2)")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "command line:1:2: --screenshot needs a window and cannot be used with --headless")]
    [InlineData(new[] { "--screenshot", "a.png", "--headless" }, "command line:1:1: --screenshot needs a window and cannot be used with --headless")]
    [InlineData(new[] { "--fps", "0" }, "command line:1:2: --fps needs a whole number from 1 to 1000, got '0'")]
    [InlineData(new[] { "--fps", "1001" }, "command line:1:2: --fps needs a whole number from 1 to 1000, got '1001'")]
    [InlineData(new[] { "--fps", "sixty" }, "command line:1:2: --fps needs a whole number from 1 to 1000, got 'sixty'")]
    [InlineData(new[] { "--frames", "-1" }, "command line:1:2: --frames needs a whole number of 0 or more, got '-1'")]
    [InlineData(new[] { "--size", "1280" }, "command line:1:2: --size needs WIDTHxHEIGHT such as 1280x720, got '1280'")]
    [InlineData(new[] { "--size", "1280x" }, "command line:1:2: --size needs WIDTHxHEIGHT such as 1280x720, got '1280x'")]
    [InlineData(new[] { "--size", "1280X720" }, "command line:1:2: --size needs WIDTHxHEIGHT such as 1280x720, got '1280X720'")]
    [InlineData(new[] { "--size", "-320x180" }, "command line:1:2: --size needs WIDTHxHEIGHT such as 1280x720, got '-320x180'")]
    [InlineData(new[] { "--size", "319x180" }, "command line:1:2: --size needs at least 320x180, got '319x180'")]
    [InlineData(new[] { "--size", "4000x179" }, "command line:1:2: --size needs at least 320x180, got '4000x179'")]
    [InlineData(new[] { "--scene", "Game" }, "command line:1:2: --scene needs Menu or Level, got 'Game'")]
    [InlineData(new[] { "--platform", "console" }, "command line:1:2: --platform needs desktop, android or iphone, got 'console'")]
    [InlineData(new[] { "--scene", "Menu", "--continue" }, "command line:1:1: --continue starts the level and cannot be used with --scene Menu")]
    [InlineData(new[] { "--continue", "--scene", "menu" }, "command line:1:2: --continue starts the level and cannot be used with --scene Menu")]
    [InlineData(new[] { "--save-dir" }, "command line:1:1: --save-dir needs a value")]
    public void Bad_arguments_name_their_place_and_fault(string[] args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));

        Assert.Equal(message, e.Message);
        // The equality above already settles this for the present rows; the line guards against a
        // new row whose expected text itself spans two lines.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Both tests below read this list, so a new option has to be added here as well as to the help
    /// text: a name found only here fails the first test, and one found only in the help text fails
    /// the second.
    /// </summary>
    public static TheoryData<string> Options =>
    [
        "--scene", "--seed", "--prefs", "--platform", "--size", "--headless", "--fps", "--frames",
        "--screenshot", "--script", "--record", "--level", "--stats", "--dump", "--save-dir", "--continue", "--help",
    ];

    [Theory]
    [MemberData(nameof(Options))]
    public void Every_option_is_known_to_the_parser_and_in_the_help_text(string option)
    {
        // With (?m), ^ matches at the start of each line, so the option must open an indented line
        // of the help and not merely be mentioned in a sentence. The \b stops it from matching the
        // front part of a longer word.
        Assert.Matches($@"(?m)^\s+{option}\b", CommandLine.HelpText);

        // Given alone, a known option either works or asks for its value; only an unknown one says so.
        var e = Record.Exception(() => CommandLine.Parse([option]));
        // Record.Exception gives null when Parse succeeds, and the type pattern is false for null,
        // so options that need no value pass. "--seed" alone throws "needs a value", which passes
        // too. Problem is tested instead of Message because Message starts with the place.
        Assert.False(e is UsageException u && u.Problem.StartsWith("unknown option", StringComparison.Ordinal), e?.Message);
    }

    [Fact]
    public void The_help_text_names_no_other_options()
    {
        // The hyphen in the character class lets "--save-dir" be captured whole. Group 1 leaves
        // out the indentation, so the names can be looked up in Options as they are.
        var named = Regex.Matches(CommandLine.HelpText, @"(?m)^\s+(--[a-z-]+)").Select(m => m.Groups[1].Value);

        Assert.All(named, option => Assert.Contains(option, Options));
    }
}
