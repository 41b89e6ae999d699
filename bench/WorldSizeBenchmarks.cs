using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Blockhouse.Bench;

/// <summary>
/// Cost grows with what moves, not with the size of the world: one frame at 240 frames per second of the shipped
/// level and of a generated one with 16 times its blocks (<see cref="Sessions.Big"/>), each iteration the first ten
/// seconds of a fresh start. Read the Ratio column: the big level's frame should stay under 1.5.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 12, iterationCount: 20)]
public class WorldSizeBenchmarks
{
    private GameSession session = null!;

    [IterationSetup(Target = nameof(HouseFrame))]
    public void StartHouse() => session = Sessions.StartClean(Sessions.House, LevelFrameBenchmarks.FramesPerSecond);

    [IterationSetup(Target = nameof(BigFrame))]
    public void StartBig() => session = Sessions.StartClean(Sessions.Big, LevelFrameBenchmarks.FramesPerSecond);

    [Benchmark(Baseline = true, OperationsPerInvoke = LevelFrameBenchmarks.Frames)]
    public void HouseFrame() => session.Host.Step(LevelFrameBenchmarks.Frames);

    [Benchmark(OperationsPerInvoke = LevelFrameBenchmarks.Frames)]
    public void BigFrame() => session.Host.Step(LevelFrameBenchmarks.Frames);

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// blocks: house {Sessions.House.Blocks.Count}, big {Sessions.Big.Blocks.Count}");
}
