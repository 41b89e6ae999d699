using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Bench;

/// <summary>
/// The CPU time to turn one frame of "Level" into draw calls, at both world sizes, into a renderer that only counts
/// them: culling to the camera, sorting, projection and the interface. It should be the same for the house and for
/// 16 times its blocks. (Under Xvfb the real window adds the calls' own cost; see docs/performance.md.)
/// </summary>
[MemoryDiagnoser]
public class DrawBenchmarks
{
    private readonly FrameRenderer houseFrames = new();
    private readonly FrameRenderer bigFrames = new();
    private readonly CountingRenderer counter = new();
    private GameSession house = null!;
    private GameSession big = null!;

    [GlobalSetup]
    public void Setup()
    {
        house = Sessions.Start(Sessions.House);
        big = Sessions.Start(Sessions.Big);
        houseFrames.Draw(house.Runtime, counter);
        Console.WriteLine($"// house: {counter.Calls} draw calls, {houseFrames.LastSpriteCount} sprites of {houseFrames.CandidateCount} looked at");
        bigFrames.Draw(big.Runtime, counter);
        Console.WriteLine($"// big: {counter.Calls} draw calls, {bigFrames.LastSpriteCount} sprites of {bigFrames.CandidateCount} looked at");
    }

    [Benchmark(Baseline = true)]
    public int HouseDraw()
    {
        houseFrames.Draw(house.Runtime, counter);
        return counter.Calls;
    }

    [Benchmark]
    public int BigDraw()
    {
        bigFrames.Draw(big.Runtime, counter);
        return counter.Calls;
    }
}

/// <summary>A renderer that draws nothing and counts the calls it gets.</summary>
public sealed class CountingRenderer : IRenderer
{
    public int Calls { get; private set; }

    public void BeginFrame(Color clear) => Calls = 0;

    public void DrawTexture(Texture texture, PixelRect source, in ScreenQuad dest, Color tint) => Calls++;

    public void DrawRectangle(Vector2 topLeft, Vector2 size, Color color) => Calls++;

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Calls++;

    public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

    public void EndFrame()
    {
    }
}
