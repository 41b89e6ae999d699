using BenchmarkDotNet.Attributes;

namespace Blockhouse.Bench;

/// <summary>One frame of the "Level" scene, headless: behaviours, routines, physics steps and contact events, no drawing.</summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private GameSession session = null!;

    [Params(60, 240)]
    public int FramesPerSecond { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        session = GameSession.Start(new SessionOptions
        {
            Scene = "Level",
            Seed = 1,
            FramesPerSecond = FramesPerSecond,
            Log = new Engine.Logging.Log(writeToStderr: false),
        });
        session.Host.Step(FramesPerSecond * 2);
    }

    [Benchmark]
    public void Frame() => session.Host.Step();
}
