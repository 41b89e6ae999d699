using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Blockhouse.Bench;

/// <summary>
/// One frame of the shipped "Level" at 240 frames per second, headless (behaviours, routines, physics steps,
/// contact events; no drawing), against Aether alone stepping the same bodies for the same simulated time, given
/// between steps what the game gave them in the same stretch of play (<see cref="RecordedMotions"/>).
/// <para>
/// Each iteration starts the level afresh and plays its first ten seconds (2,400 frames, 500 fixed steps), so every
/// iteration measures the same stretch of play. A dozen warm-up iterations let the runtime finish compiling the hot
/// code first: with fewer, the first measured ones ran up to five times slower. Read the Ratio column: the level's
/// frame should cost at most 1.3 times the bare world's, and at most 50 µs.
/// </para>
/// <para>
/// An iteration lasts some ten milliseconds, and this shared machine has busy spells of seconds, so each side runs a
/// hundred of them and the median is shown beside the mean; `level-ratio` times the two in turn instead.
/// </para>
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 12, iterationCount: 100)]
public class LevelFrameBenchmarks
{
    public const int Frames = 2_400;
    public const int FramesPerSecond = 240;

    private GameSession session = null!;
    private BareAetherWorld bare = null!;
    private RecordedMotions motions = null!;

    // Every iteration plays the same ten seconds (same level, same seed), so one recording serves them all.
    [GlobalSetup]
    public void Record() => motions = RecordedMotions.Record(Sessions.StartClean(Sessions.House, FramesPerSecond), Frames);

    [IterationSetup]
    public void Setup()
    {
        session = Sessions.StartClean(Sessions.House, FramesPerSecond);
        bare = new BareAetherWorld(session.Scene, motions);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareAether()
    {
        for (var i = 0; i < motions.Steps; i++)
        {
            bare.Step();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void LevelFrame() => session.Host.Step(Frames);

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// bare Aether world: {bare.Bodies} bodies, {bare.Fixtures} fixtures, {motions.Steps} steps replayed");
}
