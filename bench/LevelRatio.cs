using System.Diagnostics;

namespace Blockhouse.Bench;

/// <summary>
/// The level frame against bare Aether as <see cref="LevelFrameBenchmarks"/> measures them, but timed in turn in one
/// process: each round starts the level afresh, plays its first ten seconds, then steps the bare world through the
/// same stretch, and the ratio is taken round by round. BenchmarkDotNet runs the two in separate processes one after
/// the other, so a slow spell of a shared machine falls on one side only; here it falls on both, and the median of the
/// rounds' ratios stays put where the two means move by a tenth.
/// </summary>
public static class LevelRatio
{
    public static int Report(TextWriter output, double seconds)
    {
        var motions = RecordedMotions.Record(Sessions.StartClean(Sessions.House, LevelFrameBenchmarks.FramesPerSecond), LevelFrameBenchmarks.Frames);
        var level = new List<double>();
        var bare = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var session = Sessions.StartClean(Sessions.House, LevelFrameBenchmarks.FramesPerSecond);
            var world = new BareAetherWorld(session.Scene, motions);
            var t0 = Stopwatch.GetTimestamp();
            session.Host.Step(LevelFrameBenchmarks.Frames);
            var t1 = Stopwatch.GetTimestamp();
            for (var i = 0; i < motions.Steps; i++)
            {
                world.Step();
            }

            var t2 = Stopwatch.GetTimestamp();
            level.Add(PerFrame(t1 - t0));
            bare.Add(PerFrame(t2 - t1));
        }

        // The first third warms the runtime up (it compiles the hot code again with what it saw).
        var skip = level.Count / 3;
        var levelKept = level.Skip(skip).ToList();
        var bareKept = bare.Skip(skip).ToList();
        var ratios = levelKept.Zip(bareKept, (l, b) => l / b).ToList();
        output.WriteLine($"rounds measured: {ratios.Count} (of {level.Count})");
        output.WriteLine($"level frame: median {Median(levelKept):F2} us");
        output.WriteLine($"bare Aether: median {Median(bareKept):F2} us");
        output.WriteLine($"ratio: median {Median(ratios):F2} (lowest {ratios.Min():F2}, highest {ratios.Max():F2})");
        return 0;
    }

    private static double PerFrame(long ticks) => ticks * 1e6 / Stopwatch.Frequency / LevelFrameBenchmarks.Frames;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
