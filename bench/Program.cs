using BenchmarkDotNet.Running;

namespace Blockhouse.Bench;

/// <summary>
/// BenchmarkDotNet's runner, plus two commands that time the game as its own process:
/// <c>startup</c> (process start to the first frame of "Level", and peak memory) and <c>steady-play</c>
/// (<c>--stats</c> over the steady-play script), and <c>level-ratio [seconds]</c>, the level frame against bare
/// Aether timed in turn in one process (<see cref="LevelRatio"/>), and <c>scale-ratio [seconds]</c>, the house against
/// levels 16 and 64 times its size (<see cref="ScaleRatio"/>; <c>child-run</c> is its helper process).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "startup")
        {
            return GameProcess.StartupReport(Console.Out);
        }

        if (args.Length > 0 && args[0] == "steady-play")
        {
            return GameProcess.SteadyPlayReport(Console.Out);
        }

        if (args.Length > 0 && args[0] == "level-ratio")
        {
            return LevelRatio.Report(Console.Out, Seconds(args));
        }

        if (args.Length > 0 && args[0] == "scale-ratio")
        {
            return ScaleRatio.Report(Console.Out, Seconds(args));
        }

        if (args.Length > 0 && args[0] == "child-run")
        {
            return GameProcess.RunChild(Console.Out, string.Join(' ', args.Skip(1).Select(a => a.Contains(' ') ? $"\"{a}\"" : a)));
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>The seconds a timed-in-turn command runs for: its first argument, 60 by default.</summary>
    private static double Seconds(string[] args) =>
        args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
}
