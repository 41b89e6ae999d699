using System.Numerics;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Tests.Graphics;

/// <summary>A renderer that records the red part of each picture's tint, in drawing order: sprites told apart by tint.</summary>
internal sealed class TintRecorder : IRenderer
{
    public List<float> Tints { get; } = [];

    public void BeginFrame(Color clear) => Tints.Clear();

    public void DrawTexture(Texture texture, PixelRect source, in ScreenQuad dest, Color tint) => Tints.Add(tint.R);

    public void DrawRectangle(Vector2 topLeft, Vector2 size, Color color)
    {
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
    }

    public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

    public void EndFrame()
    {
    }
}
