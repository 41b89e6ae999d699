using BenchmarkDotNet.Attributes;
using Blockhouse.Desktop;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Bench;

/// <summary>
/// One frame of "Level" drawn into the real window at both world sizes: the culling and the draw calls, and the
/// window's own cost of taking them (under Xvfb, Mesa's software renderer fills the pixels on the CPU as well).
/// Needs a display: run it under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>. Both rows should be alike.
/// </summary>
public class WindowDrawBenchmarks
{
    private readonly FrameRenderer houseFrames = new();
    private readonly FrameRenderer bigFrames = new();
    private RaylibBackend backend = null!;
    private GameSession house = null!;
    private GameSession big = null!;

    [GlobalSetup]
    public void Setup()
    {
        backend = new RaylibBackend(1280, 720, "Blockhouse benchmark");
        house = Sessions.Start(Sessions.House);
        big = Sessions.Start(Sessions.Big);
        house.Runtime.ScreenSize = backend.ScreenSize;
        big.Runtime.ScreenSize = backend.ScreenSize;
        houseFrames.Draw(house.Runtime, backend.Renderer);
        bigFrames.Draw(big.Runtime, backend.Renderer);
        Console.WriteLine($"// sprites drawn: house {houseFrames.LastSpriteCount}, big {bigFrames.LastSpriteCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => backend.Dispose();

    [Benchmark(Baseline = true)]
    public void HouseWindowDraw() => houseFrames.Draw(house.Runtime, backend.Renderer);

    [Benchmark]
    public void BigWindowDraw() => bigFrames.Draw(big.Runtime, backend.Renderer);
}
