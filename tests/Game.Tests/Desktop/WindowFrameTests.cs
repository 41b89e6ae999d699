using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine.Graphics;
using Color = Blockhouse.Engine.Color;
using Texture = Blockhouse.Engine.Graphics.Texture;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>
/// The window draws opaque pictures with blending off and leaves out what a later opaque picture covers exactly:
/// neither may change a pixel. Each case draws one picture over another on a dark background and reads the
/// screenshot of the frame (the frame's calls drawn again), twice in the same window, so a blending state left
/// behind by one frame would show in the next.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowFrameTests : IDisposable
{
    private const uint Red = 0xff0000ff;
    private const uint Green = 0x00ff00ff;
    private const uint Blue = 0x0000ffff;
    private const uint Clear = 0x00000000;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhouse-window-frame-" + Guid.NewGuid().ToString("N"));

    public enum Over
    {
        /// <summary>Opaque green on the same place.</summary>
        OpaqueSamePlace,

        /// <summary>Green at half alpha on the same place.</summary>
        HalfAlphaSamePlace,

        /// <summary>Opaque green one pixel to the right.</summary>
        OpaqueMovedOnePixel,

        /// <summary>A picture of green and a clear pixel, on the same place.</summary>
        ClearPixelSamePlace,

        /// <summary>Opaque green turned a quarter about its centre (the same square).</summary>
        OpaqueTurned,
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowTheory]
    // Under: red, or red at half alpha. Read at (12, 20), near the left edge, and at (40, 20), in the right half.
    [InlineData(1f, Over.OpaqueSamePlace, 0x00ff00, 0x00ff00, 1)]
    [InlineData(0.5f, Over.OpaqueSamePlace, 0x00ff00, 0x00ff00, 1)]
    [InlineData(1f, Over.HalfAlphaSamePlace, 0x808000, 0x808000, 0)]
    [InlineData(1f, Over.OpaqueMovedOnePixel, 0x00ff00, 0x00ff00, 0)]
    [InlineData(1f, Over.ClearPixelSamePlace, 0x00ff00, 0xff0000, 0)]
    [InlineData(1f, Over.OpaqueTurned, 0x00ff00, 0x00ff00, 0)]
    public void A_picture_over_another_shows_what_blending_both_in_order_shows(float underAlpha, Over over, int left, int right, int hidden)
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var renderer = (RaylibRenderer)backend.Renderer;
        for (var frame = 0; frame < 2; frame++)
        {
            renderer.BeginFrame(Color.Black);
            renderer.DrawTexture(Solid(Red), new PixelRect(0, 0, 1, 1), Quad(10, 10, 40, 40), new Color(1, 1, 1, underAlpha));
            DrawOver(renderer, over);
            renderer.EndFrame();

            var shot = Save(backend);
            AssertNear(left, shot.Rgb(12, 20), $"frame {frame}, left");
            AssertNear(right, shot.Rgb(40, 20), $"frame {frame}, right");
            Assert.Equal((0, 0, 0), shot.Rgb(60, 20));
            Assert.Equal(hidden, renderer.LastHiddenCount);
        }
    }

    [WindowFact]
    public void Only_fully_opaque_regions_at_full_tint_are_drawn_unblended()
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var renderer = (RaylibRenderer)backend.Renderer;
        var sheet = new Texture(3, 1);
        sheet.SetPixel(0, 0, Red);
        sheet.SetPixel(1, 0, Green);
        sheet.SetPixel(2, 0, Clear);

        renderer.BeginFrame(Color.Black);
        renderer.DrawTexture(sheet, new PixelRect(0, 0, 2, 1), Quad(10, 10, 20, 10), Color.White);
        renderer.DrawTexture(sheet, new PixelRect(1, 0, 2, 1), Quad(10, 30, 20, 10), Color.White);
        renderer.DrawTexture(sheet, new PixelRect(0, 0, 1, 1), Quad(10, 50, 20, 10), new Color(1, 1, 1, 0.5f));
        renderer.DrawRectangle(new Vector2(10, 70), new Vector2(20, 10), new Color(0, 0, 1));
        renderer.EndFrame();
        Assert.Equal(2, renderer.LastOpaqueCount);

        // The region changes its mind when its pixels do.
        sheet.SetPixel(2, 0, Blue);
        sheet.MarkChanged();
        renderer.BeginFrame(Color.Black);
        renderer.DrawTexture(sheet, new PixelRect(1, 0, 2, 1), Quad(10, 30, 20, 10), Color.White);
        renderer.EndFrame();
        Assert.Equal(1, renderer.LastOpaqueCount);
        Assert.Equal((0, 0, 255), Save(backend).Rgb(25, 35));
    }

    private static void DrawOver(RaylibRenderer renderer, Over over)
    {
        switch (over)
        {
            case Over.OpaqueSamePlace:
                renderer.DrawTexture(Solid(Green), new PixelRect(0, 0, 1, 1), Quad(10, 10, 40, 40), Color.White);
                break;
            case Over.HalfAlphaSamePlace:
                renderer.DrawTexture(Solid(Green), new PixelRect(0, 0, 1, 1), Quad(10, 10, 40, 40), new Color(1, 1, 1, 0.5f));
                break;
            case Over.OpaqueMovedOnePixel:
                renderer.DrawTexture(Solid(Green), new PixelRect(0, 0, 1, 1), Quad(11, 10, 40, 40), Color.White);
                break;
            case Over.ClearPixelSamePlace:
                var half = new Texture(2, 1);
                half.SetPixel(0, 0, Green);
                half.SetPixel(1, 0, Clear);
                renderer.DrawTexture(half, new PixelRect(0, 0, 2, 1), Quad(10, 10, 40, 40), Color.White);
                break;
            case Over.OpaqueTurned:
                var centre = new Vector2(20, 20);
                renderer.DrawTexture(Solid(Green), new PixelRect(0, 0, 1, 1), new ScreenQuad(new Vector2(10, 10), new Vector2(40, 40), 90, centre, false, false), Color.White);
                break;
        }
    }

    /// <summary>Blending rounds differently on different drivers: within two steps of the colour.</summary>
    private static void AssertNear(int rgb, (int R, int G, int B) actual, string where)
    {
        var (r, g, b) = ((rgb >> 16) & 0xff, (rgb >> 8) & 0xff, rgb & 0xff);
        Assert.True(Math.Abs(r - actual.R) <= 2 && Math.Abs(g - actual.G) <= 2 && Math.Abs(b - actual.B) <= 2, $"{where}: expected {rgb:x6}, got {actual}");
    }

    private static ScreenQuad Quad(float x, float y, float w, float h) => new(new Vector2(x, y), new Vector2(w, h), 0, Vector2.Zero, false, false);

    private static Texture Solid(uint rgba)
    {
        var t = new Texture(1, 1);
        t.SetPixel(0, 0, rgba);
        return t;
    }

    private Screenshot Save(RaylibBackend backend)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".png");
        backend.SaveScreenshot(path);
        return Screenshot.Load(path);
    }
}
