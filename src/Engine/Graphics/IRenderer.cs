using System.Numerics;

namespace Blockhouse.Engine.Graphics;

/// <summary>
/// What the window backend draws. Everything arrives in window pixels (origin top left), already culled and sorted:
/// the engine does the projection, the backend only fills pixels.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);

    /// <summary>A region of a texture into a destination rectangle, rotated about its pivot.</summary>
    void DrawTexture(Texture texture, PixelRect source, in ScreenQuad dest, Color tint);

    void DrawRectangle(Vector2 topLeft, Vector2 size, Color color);

    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    Vector2 MeasureText(string text, float fontSize);

    void EndFrame();
}

/// <summary>
/// A destination rectangle in window pixels: top-left corner, size, rotation in degrees (clockwise on screen)
/// about <see cref="Origin"/> (pixels from the top-left corner), and mirroring.
/// </summary>
public readonly record struct ScreenQuad(Vector2 TopLeft, Vector2 Size, float Rotation, Vector2 Origin, bool FlipX, bool FlipY);

/// <summary>Text measured without a window: a fixed advance per character.</summary>
public static class TextMetrics
{
    public static Vector2 Approximate(string text, float fontSize)
    {
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                longest = Math.Max(longest, current);
                current = 0;
            }
            else
            {
                current++;
            }
        }

        longest = Math.Max(longest, current);
        return new Vector2(longest * fontSize * 0.6f, lines * fontSize);
    }
}
