using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Blockhouse.Desktop;
using Blockhouse.Engine.Graphics;
using Raylib_cs;
using EngineColor = Blockhouse.Engine.Color;
using EngineTexture = Blockhouse.Engine.Graphics.Texture;

namespace Blockhouse.Bench;

/// <summary>
/// The game's windowed frame of "Level" against a bare Raylib loop drawing the same quads, timed in turn in one
/// process. The game's side is the frame renderer into the real window (culling, sorting, the renderer's own work,
/// the swap); the bare side replays the calls the game made in that frame, as plain Raylib calls straight to the
/// window with every quad blended. Each round times a stretch of frames of each side; the ratio is taken round by
/// round. Needs a display: run it under <c>xvfb-run -a -s "-screen 0 1920x1080x24"</c>.
/// </summary>
public static class WindowRatio
{
    public const int Width = 1920;
    public const int Height = 1080;
    private const int FramesPerRound = 20;

    public static int Report(TextWriter output, int rounds)
    {
        using var backend = new RaylibBackend(Width, Height, "Blockhouse window ratio");
        var session = Sessions.StartClean(Sessions.House);
        session.Runtime.ScreenSize = backend.ScreenSize;
        var frames = new FrameRenderer();
        var recorder = new Recorder();
        frames.Draw(session.Runtime, recorder);
        using var bare = new BareLoop(recorder.Calls);
        output.WriteLine($"window {backend.ScreenSize.X}x{backend.ScreenSize.Y}: {recorder.Calls.Count} calls a frame ({frames.LastSpriteCount} world sprites)");

        var game = new List<double>();
        var plain = new List<double>();

        // The first round of each side warms up; it is not counted.
        for (var round = 0; round <= rounds; round++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerRound; i++)
            {
                frames.Draw(session.Runtime, backend.Renderer);
            }

            var t1 = Stopwatch.GetTimestamp();
            for (var i = 0; i < FramesPerRound; i++)
            {
                bare.Draw();
            }

            var t2 = Stopwatch.GetTimestamp();
            if (round > 0)
            {
                game.Add(PerFrame(t1 - t0));
                plain.Add(PerFrame(t2 - t1));
            }
        }

        var ratios = game.Zip(plain, (g, b) => g / b).ToList();
        output.WriteLine($"rounds: {ratios.Count} of {FramesPerRound} frames a side");
        output.WriteLine($"game's windowed frame: median {Median(game):F2} ms");
        output.WriteLine($"bare Raylib loop: median {Median(plain):F2} ms");
        output.WriteLine($"ratio: median {Median(ratios):F3} (lowest {ratios.Min():F3}, highest {ratios.Max():F3})");
        return 0;
    }

    private static double PerFrame(long ticks) => ticks * 1e3 / Stopwatch.Frequency / FramesPerRound;

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private abstract record Call;

    private sealed record QuadCall(EngineTexture Texture, PixelRect Source, ScreenQuad Dest, EngineColor Tint) : Call;

    private sealed record RectangleCall(Vector2 TopLeft, Vector2 Size, EngineColor Color) : Call;

    private sealed record TextCall(string Text, Vector2 TopLeft, float FontSize, EngineColor Color) : Call;

    private sealed record ClearCall(EngineColor Color) : Call;

    /// <summary>Keeps the calls of one frame, in order; measures text as the window would not, which the bare side does not need.</summary>
    private sealed class Recorder : IRenderer
    {
        public List<Call> Calls { get; } = [];

        public void BeginFrame(EngineColor clear)
        {
            Calls.Clear();
            Calls.Add(new ClearCall(clear));
        }

        public void DrawTexture(EngineTexture texture, PixelRect source, in ScreenQuad dest, EngineColor tint) =>
            Calls.Add(new QuadCall(texture, source, dest, tint));

        public void DrawRectangle(Vector2 topLeft, Vector2 size, EngineColor color) => Calls.Add(new RectangleCall(topLeft, size, color));

        public void DrawText(string text, Vector2 topLeft, float fontSize, EngineColor color) => Calls.Add(new TextCall(text, topLeft, fontSize, color));

        public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

        public void EndFrame()
        {
        }
    }

    /// <summary>The recorded frame as plain Raylib calls, everything converted beforehand: textures uploaded, colours, rectangles, text bytes.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private readonly Dictionary<int, Texture2D> textures = [];
        private readonly List<Action> draws = [];
        private readonly Font font = Raylib.GetFontDefault();
        private Raylib_cs.Color clear;

        public BareLoop(List<Call> calls)
        {
            foreach (var call in calls)
            {
                switch (call)
                {
                    case ClearCall c:
                        clear = ToRaylib(c.Color);
                        break;
                    case QuadCall q:
                        AddQuad(q);
                        break;
                    case RectangleCall r:
                        var color = ToRaylib(r.Color);
                        draws.Add(() => Raylib.DrawRectangleV(r.TopLeft, r.Size, color));
                        break;
                    case TextCall t:
                        AddText(t);
                        break;
                }
            }
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            foreach (var draw in draws)
            {
                draw();
            }

            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var texture in textures.Values)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        private static Raylib_cs.Color ToRaylib(EngineColor c)
        {
            static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
            return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
        }

        private void AddQuad(QuadCall q)
        {
            var gpu = Upload(q.Texture);
            var d = q.Dest;
            var src = new Rectangle(q.Source.X, q.Source.Y, d.FlipX ? -q.Source.Width : q.Source.Width, d.FlipY ? -q.Source.Height : q.Source.Height);
            var dst = new Rectangle(d.TopLeft + d.Origin, d.Size);
            var tint = ToRaylib(q.Tint);
            draws.Add(() => Raylib.DrawTexturePro(gpu, src, dst, d.Origin, d.Rotation, tint));
        }

        private void AddText(TextCall t)
        {
            // The default font at a whole multiple of its size, as the game draws it.
            var scale = Math.Max(1, (int)MathF.Round(t.FontSize / font.BaseSize));
            var size = font.BaseSize * scale;
            var color = ToRaylib(t.Color);
            var at = new Vector2(MathF.Round(t.TopLeft.X), MathF.Round(t.TopLeft.Y));
            foreach (var line in t.Text.Split('\n'))
            {
                var bytes = Encoding.UTF8.GetBytes(line + "\0");
                var lineAt = at;
                draws.Add(() =>
                {
                    fixed (byte* text = bytes)
                    {
                        Raylib.DrawTextEx(font, (sbyte*)text, lineAt, size, scale, color);
                    }
                });
                at.Y += (font.BaseSize + 2) * scale;
            }
        }

        private Texture2D Upload(EngineTexture texture)
        {
            if (textures.TryGetValue(texture.Id, out var gpu))
            {
                return gpu;
            }

            var pixels = new uint[texture.Pixels.Length];
            BinaryPrimitives.ReverseEndianness(texture.Pixels, pixels);
            fixed (uint* data = pixels)
            {
                var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(gpu, TextureFilter.Point);
            textures[texture.Id] = gpu;
            return gpu;
        }
    }
}
