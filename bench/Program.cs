using BenchmarkDotNet.Running;

namespace Blockhouse.Bench;

/// <summary>
/// BenchmarkDotNet's runner, plus two commands that time the game as its own process:
/// <c>startup</c> (process start to the first frame of "Level", and peak memory) and <c>steady-play</c>
/// (<c>--stats</c> over the steady-play script).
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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
