using BenchmarkDotNet.Running;

namespace Blockhouse.Bench;

/// <summary>
/// BenchmarkDotNet's runner, plus two commands that time the game as its own process:
/// <c>startup</c> (process start to the first frame of "Level", and peak memory) and <c>steady-play</c>
/// (<c>--stats</c> over the steady-play script), and <c>level-ratio [seconds]</c>, the level frame against bare
/// Aether timed in turn in one process (<see cref="LevelRatio"/>), <c>window-ratio [rounds]</c>, the game's windowed
/// frame against a bare Raylib loop drawing the same quads, likewise (<see cref="WindowRatio"/>, under Xvfb), and
/// <c>soak [frames]</c>, memory over a long run of random play (<see cref="RandomPlaySoak"/>), and <c>save-time [rounds]</c>,
/// what a save of the house costs against a frame (<see cref="SaveTiming"/>).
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
            var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
            return LevelRatio.Report(Console.Out, seconds);
        }

        if (args.Length > 0 && args[0] == "window-ratio")
        {
            var rounds = args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 40;
            return WindowRatio.Report(Console.Out, rounds);
        }

        if (args.Length > 0 && args[0] == "soak")
        {
            var frames = args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var f) && f > 0 ? f : RandomPlaySoak.DefaultFrames;
            return RandomPlaySoak.Report(Console.Out, frames);
        }

        if (args.Length > 0 && args[0] == "save-time")
        {
            var rounds = args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 ? r : SaveTiming.DefaultRounds;
            return SaveTiming.Report(Console.Out, rounds);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
