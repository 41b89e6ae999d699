using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blockhouse.Game.Content;

namespace Blockhouse.Bench;

/// <summary>
/// How the game's cost grows with the world (<see cref="ScaleLevels"/>): each round starts every level of the set in
/// turn in this process, times its start (building the scene to the end of the first frame), lets it settle for two
/// seconds and times ten seconds of play at 240 frames per second; each tiled level's frame is then taken as a ratio
/// to the house's frame of the same round, so a slow spell of the shared machine falls on both sides. The medians of
/// the rounds are printed, with the heap each level keeps and what one block of the grid costs. Then each level runs
/// as the game's own process, headless: process start to exit after the first frame, and the peak resident size of a
/// run of ten seconds of play (<see cref="GameProcess"/>).
/// </summary>
public static class ScaleRatio
{
    private const int FramesPerSecond = LevelFrameBenchmarks.FramesPerSecond;
    private const int Frames = LevelFrameBenchmarks.Frames;

    /// <summary>Blocks placed for the cost of one: enough that a few objects made on the side do not show.</summary>
    private const int MeasuredBlocks = 20_000;

    public static int Report(TextWriter output, double seconds)
    {
        var levels = ScaleLevels.All.Select(s => (Scale: s, Level: ScaleLevels.Build(s))).ToList();
        var frames = levels.Select(_ => new List<double>()).ToList();
        var starts = levels.Select(_ => new List<double>()).ToList();
        var heaps = levels.Select(_ => new List<double>()).ToList();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds || frames[0].Count < 3)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                var (start, heap, frame) = Round(levels[i].Level);
                starts[i].Add(start);
                heaps[i].Add(heap);
                frames[i].Add(frame);
            }
        }

        // The first third warms the runtime up (it compiles the hot code again with what it saw).
        var skip = frames[0].Count / 3;
        output.WriteLine($"rounds measured: {frames[0].Count - skip} (of {frames[0].Count}), {Frames:N0} frames at {FramesPerSecond} fps each");
        var house = frames[0].Skip(skip).ToList();
        for (var i = 0; i < levels.Count; i++)
        {
            var kept = frames[i].Skip(skip).ToList();
            var ratios = kept.Zip(house, (l, h) => l / h).ToList();
            var (scale, level) = levels[i];
            output.WriteLine(Invariant($"{scale.Name,-22} {level.Blocks.Count,7:N0} blocks  frame {Median(kept),7:F2} us  ratio {Median(ratios),6:F2} (lowest {ratios.Min():F2}, highest {ratios.Max():F2})  build to first frame {Median(starts[i].Skip(skip).ToList()),6:F0} ms  heap {Median(heaps[i].Skip(skip).ToList()),5:F0} MB"));
        }

        output.WriteLine(Invariant($"one block of the grid: {BytesPerBlock():F0} bytes ({MeasuredBlocks:N0} placed in the started house)"));
        ProcessFigures(output);
        return 0;
    }

    /// <summary>One level's round: start-up in milliseconds, the heap kept after it in MB, the frame in microseconds.</summary>
    private static (double Start, double Heap, double Frame) Round(LevelFile level)
    {
        Collect();
        var t0 = Stopwatch.GetTimestamp();
        var session = Sessions.Begin(level, FramesPerSecond);
        session.Host.Step(1);
        var start = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        session.Host.Step((FramesPerSecond * 2) - 1);
        Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var t1 = Stopwatch.GetTimestamp();
        session.Host.Step(Frames);
        var frame = Stopwatch.GetElapsedTime(t1).TotalMicroseconds / Frames;
        GC.KeepAlive(session);
        return (start, heap, frame);
    }

    /// <summary>
    /// The heap one more block of the grid keeps: blocks of the grid's commonest kinds placed in the started house as
    /// the level builder places them, in a square out past the sea, and a frame run so that physics has taken them in.
    /// </summary>
    public static double BytesPerBlock()
    {
        var session = Sessions.StartClean(Sessions.House, FramesPerSecond);
        var controller = session.Controller!;
        string[] kinds = ["stone", "dirt", "grass", "stoneBlock"];
        var indices = kinds.Select(k => Game.Building.ItemCatalogue.Find(k)!.Index).ToArray();
        var side = (int)Math.Sqrt(MeasuredBlocks);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        for (var i = 0; i < side * side; i++)
        {
            var cell = new Vector2((300 + (i % side)) * Templates.Cell, (i / side) * Templates.Cell);
            Templates.PlaceBlock(session.Scene, controller.blocksOri!, controller.blocksCreated!, indices[i % indices.Length], cell);
        }

        session.Host.Step(1);
        Collect();
        var after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(session);
        return (after - before) / (double)(side * side);
    }

    /// <summary>Each level as the game's own headless process: start-up (median of three) and the peak of ten seconds' play.</summary>
    private static void ProcessFigures(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockhouse-scale");
        Directory.CreateDirectory(folder);
        output.WriteLine("as the game's own process, headless (--level FILE):");
        var peaks = new List<(int Blocks, double Megabytes)>();
        foreach (var scale in ScaleLevels.All)
        {
            var file = Path.Combine(folder, scale.FileName);
            File.WriteAllText(file, ScaleLevels.Text(scale));
            var times = new List<double>();
            for (var i = 0; i < 3; i++)
            {
                times.Add(GameProcess.Measure($"--headless --scene Level --seed 1 --frames 1 --level \"{file}\"").Milliseconds);
            }

            // No --stats here: its warm-up plays a scratch copy of the scene first, whose memory the peak would count.
            var play = GameProcess.Measure($"--headless --scene Level --seed 1 --frames 600 --level \"{file}\"");
            times.Sort();
            peaks.Add((ScaleLevels.Build(scale).Blocks.Count, play.PeakMegabytes));
            output.WriteLine(Invariant($"{scale.Name,-22} start-up {times[1],5:F0} ms (fastest {times[0]:F0})  peak {play.PeakMegabytes,4:F0} MB"));
        }

        // The house against its 64 plain copies: what the peak grows by for each block more.
        var (houseBlocks, housePeak) = peaks[0];
        var (bigBlocks, bigPeak) = peaks[ScaleLevels.All.ToList().IndexOf(new ScaleLevels.Scale(64, false))];
        output.WriteLine(Invariant($"peak per block more (house to 64x plain blocks): {(bigPeak - housePeak) * 1024 * 1024 / (bigBlocks - houseBlocks):F0} bytes"));
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
