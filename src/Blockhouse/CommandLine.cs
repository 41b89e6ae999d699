/*
 * Turns the argument list into one immutable record of settings, or stops at the first problem
 * with an exception that names the argument at fault. Parse walks the list once, left to right,
 * and replaces the record with a changed copy for each option; the helpers that read a value move
 * the shared index onto it, so the loop then steps past it. Rules that join two options are
 * checked after the walk, so the order of options on the line does not matter. Paths are taken as
 * text: nothing here opens them or checks that they exist.
 */
using System.Globalization;
using Blockhouse.Engine;

namespace Blockhouse;

/// <summary>How the program was asked to run. The defaults are those of a plain start with no options.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>
    /// The two minimums are inclusive and apply only to a size read by --size; setting Width or
    /// Height directly on the record is not checked.
    /// </summary>
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int DefaultFps = 60;
    /// <summary>
    /// Upper limit, inclusive, for --fps; both the check in Parse and the help text read it from
    /// here.
    /// </summary>
    public const int MaxFps = 1000;

    /// <summary>"Menu" or "Level".</summary>
    public string Scene { get; init; } = "Menu";

    /// <summary>The random seed; null when none was given and the program picks one.</summary>
    public int? Seed { get; init; }

    /// <summary>The preference file; null for the platform's usual place.</summary>
    public string? PrefsPath { get; init; }

    public Platform Platform { get; init; } = Platform.Desktop;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when --size chose the window's size, which then stands over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Parse refuses this together with ScreenshotPath, so a record it returns never has both.
    /// </summary>
    public bool Headless { get; init; }

    public int Fps { get; init; } = DefaultFps;

    /// <summary>Stop after this many frames; null runs on until the window closes or the script ends.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    public string? RecordPath { get; init; }

    public string? LevelPath { get; init; }

    public bool Stats { get; init; }

    public string? DumpPath { get; init; }

    /// <summary>The folder of the saved game; null for the folder of the preference file.</summary>
    public string? SaveDir { get; init; }

    /// <summary>Start "Level" from the saved game.</summary>
    public bool Continue { get; init; }

    /// <summary>
    /// When Parse sets this, every other property is at its default, because the rest of the line
    /// is not read.
    /// </summary>
    public bool Help { get; init; }
}

/// <summary>A command line that cannot be run. The message reads <c>command line:1:COLUMN: what is wrong</c>.</summary>
public sealed class UsageException(int column, string problem)
    : Exception($"{CommandLine.SourceName}:1:{column}: {problem}")
{
    /// <summary>1-based position of the argument at fault.</summary>
    public int Column { get; } = column;

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; } = problem;
}

/// <summary>Reads the program's arguments into <see cref="LaunchOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Prefix of each UsageException message, standing where a file name would in the
    /// file:line:column form.
    /// </summary>
    public const string SourceName = "command line";

    /// <summary>
    /// Limits and default numbers come from the LaunchOptions constants and follow them when they
    /// change. The option names are typed out here and again in the switch in Parse, so a new
    /// option has to be added in both places.
    /// </summary>
    public static readonly string HelpText = $"""
        Usage: dotnet run --project src/Blockhouse -- [options]

          --scene Menu|Level         scene to start in (default Menu)
          --seed N                   random seed, a whole number (default: a new one each run)
          --prefs PATH               preference file (default {PrefsDefault})
          --platform desktop|android|iphone
                                     platform to act as; on a phone the mouse is finger 0 (default desktop)
          --size WxH                 window size in pixels, at least {LaunchOptions.MinWidth}x{LaunchOptions.MinHeight} (default {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight})
          --headless                 run without a window
          --fps N                    frames per second, 1 to {LaunchOptions.MaxFps} (default {LaunchOptions.DefaultFps})
          --frames N                 stop after N frames (default: no limit)
          --screenshot FILE          save a picture of the last frame (needs a window)
          --script FILE              play the input commands of FILE
          --record FILE              write the run's input to FILE as a script
          --level FILE               load the level from FILE
          --stats                    print timing statistics at the end
          --dump FILE                write the game's state to FILE at the end
          --save-dir DIR             keep the saved game (save.json) in DIR (default: beside the preference file)
          --continue                 start the level from the saved game
          --help                     show this text
        """;

    /// <summary>
    /// Being a constant, it is usable in the initialiser of HelpText above; a static field declared
    /// down here would still be null when that text is built.
    /// </summary>
    private const string PrefsDefault = "prefs.json in the user's config folder";

    /// <summary>Reads the arguments. <c>--help</c> anywhere wins over everything else on the line.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        if (args.Contains("--help"))
        {
            return new LaunchOptions { Help = true };
        }

        var options = new LaunchOptions();
        // Maps each option met so far to its 1-based position, for reporting duplicates and for
        // pointing at the right option in the checks after the loop.
        var seen = new Dictionary<string, int>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Taken before the switch, because reading a value moves i off the option's name.
            var column = i + 1;
            // TryAdd fails on a second use and keeps the first position. For "--fps 30 --fps 60"
            // the error is at column 3 and mentions 1.
            if (IsOption(name) && !seen.TryAdd(name, column))
            {
                throw new UsageException(column, $"{name} is given twice (first at {seen[name]})");
            }

            // Names match exactly, case included. Arms that take a value pass i by reference;
            // flags leave it alone, so the next argument is read as a new option.
            options = name switch
            {
                "--headless" => options with { Headless = true },
                "--stats" => options with { Stats = true },
                "--scene" => options with { Scene = SceneName(args, ref i) },
                "--seed" => options with { Seed = Integer(args, ref i, int.MinValue, int.MaxValue, "a whole number") },
                "--prefs" => options with { PrefsPath = Value(args, ref i) },
                "--platform" => options with { Platform = PlatformName(args, ref i) },
                "--size" => Size(options, args, ref i),
                "--fps" => options with { Fps = Integer(args, ref i, 1, LaunchOptions.MaxFps, $"a whole number from 1 to {LaunchOptions.MaxFps}") },
                "--frames" => options with { Frames = Integer(args, ref i, 0, int.MaxValue, "a whole number of 0 or more") },
                "--screenshot" => options with { ScreenshotPath = Value(args, ref i) },
                "--script" => options with { ScriptPath = Value(args, ref i) },
                "--record" => options with { RecordPath = Value(args, ref i) },
                "--level" => options with { LevelPath = Value(args, ref i) },
                "--dump" => options with { DumpPath = Value(args, ref i) },
                "--save-dir" => options with { SaveDir = Value(args, ref i) },
                "--continue" => options with { Continue = true },
                _ => throw new UsageException(column, name.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{name}'"),
            };
        }

        // Scene is "Menu" by default too, so only the entry in seen tells an explicit --scene
        // Menu, which conflicts, from no --scene at all, which is fine.
        if (options.Continue && seen.TryGetValue("--scene", out var sceneColumn) && options.Scene != "Level")
        {
            throw new UsageException(sceneColumn, "--continue starts the level and cannot be used with --scene Menu");
        }

        if (options.Continue)
        {
            options = options with { Scene = "Level" };
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            throw new UsageException(seen["--screenshot"], "--screenshot needs a window and cannot be used with --headless");
        }

        return options;
    }

    /// <summary>
    /// Only a double dash marks an option, so a negative number can be a value: "--seed -5" gives
    /// -5.
    /// </summary>
    private static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal);

    /// <summary>The value after the option at <paramref name="i"/>; moves <paramref name="i"/> onto it.</summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var option = args[i];

        // "--script --headless" is a forgotten value, not a script named "--headless".
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || IsOption(args[i + 1]))
        {
            // i has not moved yet, so the column is that of the option lacking its value.
            throw new UsageException(i + 1, $"{option} needs a value");
        }

        i++;
        return args[i];
    }

    /// <summary>
    /// Both bounds are inclusive, and need completes the message "NAME needs ...".
    /// </summary>
    private static int Integer(IReadOnlyList<string> args, ref int i, int least, int most, string need)
    {
        var option = args[i];
        var text = Value(args, ref i);
        // A sign is allowed, but spaces and group separators are not. A number too large for int
        // fails to parse and gets the same error as one out of range.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= least && value <= most)
        {
            return value;
        }

        // Value has moved i onto the text, so the column is that of the value: "--fps 0" is
        // reported at column 2.
        throw new UsageException(i + 1, $"{option} needs {need}, got '{text}'");
    }

    private static string SceneName(IReadOnlyList<string> args, ref int i)
    {
        var text = Value(args, ref i);
        // Values are matched in any letter case and returned in one fixed spelling, which the
        // comparison with "Level" in Parse relies on.
        return text.ToLowerInvariant() switch
        {
            "menu" => "Menu",
            "level" => "Level",
            _ => throw new UsageException(i + 1, $"--scene needs Menu or Level, got '{text}'"),
        };
    }

    private static Platform PlatformName(IReadOnlyList<string> args, ref int i)
    {
        var text = Value(args, ref i);
        return text.ToLowerInvariant() switch
        {
            "desktop" => Platform.Desktop,
            "android" => Platform.Android,
            "iphone" => Platform.IPhone,
            _ => throw new UsageException(i + 1, $"--platform needs desktop, android or iphone, got '{text}'"),
        };
    }

    private static LaunchOptions Size(LaunchOptions options, IReadOnlyList<string> args, ref int i)
    {
        var text = Value(args, ref i);
        // The separator is a lower-case x only: "1280X720" yields one part and "1x2x3" three, and
        // both are refused. NumberStyles.None admits digits alone, so signs and spaces fail as
        // well.
        var parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            throw new UsageException(i + 1, $"--size needs WIDTHxHEIGHT such as {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight}, got '{text}'");
        }

        if (width < LaunchOptions.MinWidth || height < LaunchOptions.MinHeight)
        {
            throw new UsageException(i + 1, $"--size needs at least {LaunchOptions.MinWidth}x{LaunchOptions.MinHeight}, got '{text}'");
        }

        // SizeGiven is set even when the size equals the default, since asking for 1280x720 still
        // has to override a remembered size.
        return options with { Width = width, Height = height, SizeGiven = true };
    }
}
