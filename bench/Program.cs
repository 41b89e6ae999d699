using System.Globalization;
using BenchmarkDotNet.Running;

namespace Blockhouse.Bench;

/// <summary>
/// BenchmarkDotNet's runner, plus commands that time the game as its own process or in turn in one process:
/// <c>startup</c> (process start to the first frame of "Level", and peak memory), <c>steady-play</c>
/// (<c>--stats</c> over the steady-play script), <c>level-ratio [seconds]</c> (the level frame against bare Aether,
/// <see cref="LevelRatio"/>), <c>scale-ratio [seconds]</c> (the house against levels 16 and 64 times its size,
/// <see cref="ScaleRatio"/>; <c>child-run</c> is its helper process), <c>window-ratio [rounds]</c> (the game's
/// windowed frame against a bare Raylib loop drawing the same quads, <see cref="WindowRatio"/>, under Xvfb) and
/// <c>soak [frames]</c> (memory over a long run of random play, <see cref="RandomPlaySoak"/>) and
/// <c>save-time [rounds]</c> (what a save of the house costs against a frame, <see cref="SaveTiming"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "startup":
                return GameProcess.StartupReport(Console.Out);
            case "steady-play":
                return GameProcess.SteadyPlayReport(Console.Out);
            case "level-ratio":
                return LevelRatio.Report(Console.Out, Seconds(args));
            case "scale-ratio":
                return ScaleRatio.Report(Console.Out, Seconds(args));
            case "child-run":
                return GameProcess.RunChild(Console.Out, string.Join(' ', args.Skip(1).Select(a => a.Contains(' ') ? $"\"{a}\"" : a)));
            case "window-ratio":
                return WindowRatio.Report(Console.Out, Count(args, 40));
            case "soak":
                return RandomPlaySoak.Report(Console.Out, Count(args, RandomPlaySoak.DefaultFrames));
            case "save-time":
                return SaveTiming.Report(Console.Out, Count(args, SaveTiming.DefaultRounds));
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }

    /// <summary>The seconds a timed-in-turn command runs for: its first argument, 60 by default.</summary>
    private static double Seconds(string[] args) =>
        args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;

    /// <summary>A command's count (rounds, frames): its first argument, else <paramref name="fallback"/>.</summary>
    private static int Count(string[] args, int fallback) =>
        args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
}
