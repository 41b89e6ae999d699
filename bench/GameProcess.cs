using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Blockhouse.Bench;

/// <summary>
/// Runs the built game (src/Blockhouse, Release) as a child process: wall time from process start to its exit
/// after the first frame, and the largest resident size any run reached (Linux: the children's peak RSS).
/// </summary>
public static class GameProcess
{
    /// <summary>
    /// Odd, so the sorted list has a true middle: 7 / 2 is 3, the fourth of seven times.
    /// </summary>
    private const int Runs = 7;

    public static int StartupReport(TextWriter output)
    {
        var times = new List<double>();
        for (var i = 0; i < Runs + 1; i++)
        {
            var elapsed = Run("--headless --scene Level --seed 1 --frames 1", out _);
            if (i > 0)
            {
                // The first run also warms the disk cache.
                times.Add(elapsed);
            }
        }

        times.Sort();
        output.WriteLine(FormattableString.Invariant($"start-up to the first frame of Level (process start to exit, median of {Runs}): {times[Runs / 2]:F0} ms (fastest {times[0]:F0}, slowest {times[^1]:F0})"));
        Run("--headless --scene Level --seed 1 --frames 36000", out _);
        output.WriteLine(PeakLine("peak memory after 36,000 frames of Level"));
        return 0;
    }

    public static int SteadyPlayReport(TextWriter output)
    {
        var script = Path.Combine(Path.GetTempPath(), "blockhouse-steady-play.txt");
        File.WriteAllText(script, SteadyPlay.Script());
        var level = Path.Combine(Path.GetTempPath(), "blockhouse-steady-play-level.txt");
        File.WriteAllText(level, SteadyPlay.Level());
        Run($"--headless --scene Level --seed 1 --stats --level {level} --script {script}", out var stdout);
        output.WriteLine($"steady play, {SteadyPlay.Frames:N0} frames of walking, breaking and placing: {stdout.Trim()}");
        output.WriteLine(PeakLine("peak memory (with the scratch scene --stats warms up on)"));
        return 0;
    }

    /// <summary>What one run of the game measured: its wall time, its own peak resident size and its output.</summary>
    public readonly record struct Measured(double Milliseconds, double PeakMegabytes, string Stdout);

    /// <summary>
    /// Runs the game once with the arguments through a process of this program of its own (<see cref="RunChild"/>),
    /// whose only child the game is: the peak the children of that process reached is then the game's own, not the
    /// largest of every run so far.
    /// </summary>
    public static Measured Measure(string arguments)
    {
        var bench = typeof(GameProcess).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", $"\"{bench}\" child-run {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the bench");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the measured run exited with {process.ExitCode}: {errors.Result}");
        }

        var lines = output.Result.Split('\n', 2);
        var figures = lines[0].Split(' ');
        return new Measured(
            double.Parse(figures[0], CultureInfo.InvariantCulture),
            double.Parse(figures[1], CultureInfo.InvariantCulture),
            lines.Length > 1 ? lines[1] : "");
    }

    /// <summary>
    /// The other end of <see cref="Measure"/>: runs the game with the arguments, then prints its wall time in
    /// milliseconds and its peak resident size in megabytes on one line, and the game's output after it.
    /// </summary>
    public static int RunChild(TextWriter output, string arguments)
    {
        var elapsed = Run(arguments, out var stdout);
        var usage = new long[18];
        var peak = OperatingSystem.IsLinux() && GetRusage(-1, usage) == 0 ? usage[4] / 1024.0 : double.NaN;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{elapsed:F1} {peak:F1}"));
        output.Write(stdout);
        return 0;
    }

    /// <summary>Runs the game with the arguments; returns the wall time in milliseconds.</summary>
    private static double Run(string arguments, out string stdout)
    {
        var game = FindGame();
        var prefs = Path.Combine(Path.GetTempPath(), "blockhouse-bench", "prefs.json");
        var start = new ProcessStartInfo("dotnet", $"\"{game}\" {arguments} --prefs \"{prefs}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started before the process, so the time includes loading the .NET runtime.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both pipes are drained while the game runs: a child that fills an unread pipe blocks on
        // its next write, and `WaitForExit` would then never return.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var elapsed = clock.Elapsed.TotalMilliseconds;
        stdout = output.Result;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"the game exited with {process.ExitCode}: {errors.Result}");
        }

        return elapsed;
    }

    private static string FindGame()
    {
        // Climbs from the benchmark's own output folder towards the root, where `Parent` is null
        // and the loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Blockhouse.slnx")))
            {
                var game = Path.Combine(dir.FullName, "src", "Blockhouse", "bin", "Release", "net10.0", "Blockhouse.dll");
                return File.Exists(game)
                    ? game
                    : throw new FileNotFoundException("build the game first: dotnet build src/Blockhouse -c Release", game);
            }
        }

        throw new DirectoryNotFoundException("cannot find the repository (Blockhouse.slnx) above " + AppContext.BaseDirectory);
    }

    private static string PeakLine(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return $"{what}: not measured on this system";
        }

        // ru_maxrss of the children waited for so far, in kilobytes: the largest game run.
        var usage = new long[18];
        // -1 asks for the waited-for children. On 64-bit Linux the struct is 18 longs: two times
        // of two longs each fill indices 0 to 3, so the peak is at 4; 204,800 kB prints as 200 MB.
        return GetRusage(-1, usage) == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{what}: {usage[4] / 1024.0:F0} MB resident at most")
            : $"{what}: getrusage failed";
    }

    /// <summary>
    /// An array of longs is pinned rather than copied for the call, so what libc writes is visible
    /// to the caller.
    /// </summary>
    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, long[] usage);
}
