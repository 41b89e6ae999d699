using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>
/// One run of the built program as its own process, as a player's shell would start it, with a time limit and a
/// cap on its managed heap: a run that hangs is killed, and one that would take the machine's memory stops at the cap.
/// </summary>
internal sealed record GameProcessRun(int Code, string Stderr, bool TimedOut, TimeSpan Took)
{
    /// <summary>The cap on a run's managed heap; the game itself needs well under a quarter of it.</summary>
    public const long HeapCap = 512L * 1024 * 1024;

    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(30);

    public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The repository's folder, found from where this file was compiled.</summary>
    public static string RepositoryFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    public static GameProcessRun Of(IEnumerable<string> args, string workingFolder)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        start.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapCap.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_TieredPGO"] = "0";

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var ended = process.WaitForExit(TimeLimit);
        if (!ended)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        _ = stdout.Result;
        return new GameProcessRun(ended ? process.ExitCode : -1, stderr.Result, !ended, clock.Elapsed);
    }

    /// <summary>What is wrong with this run's ending, or null: exit 0, or exit 2 with exactly one line.</summary>
    public string? Fault()
    {
        if (TimedOut)
        {
            return $"still running after {TimeLimit.TotalSeconds:F0} s";
        }

        return Code switch
        {
            0 when !Stderr.Contains("Unhandled exception", StringComparison.Ordinal) => null,
            2 when ErrorLines.Length == 1 => null,
            2 => $"exit 2 with {ErrorLines.Length} lines: {Clip(Stderr)}",
            _ => $"exit {Code}: {Clip(Stderr)}",
        };
    }

    private static string Clip(string text) => text.Length <= 600 ? text : text[..600] + "...";
}
