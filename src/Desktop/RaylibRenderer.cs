using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Storage;
using Raylib_cs;
using EngineColor = Blockhouse.Engine.Color;
using EngineTexture = Blockhouse.Engine.Graphics.Texture;
using RlColor = Raylib_cs.Color;

namespace Blockhouse.Desktop;

/// <summary>
/// Draws each frame into an off-screen picture the size of the window and then copies it to the window.
/// Keeping that picture means the last complete frame can be saved at any moment between frames, whatever
/// the window's own buffers hold after a swap.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Gap between lines of text, in pixels of the font at its base size.</summary>
    private const int LineGap = 2;

    // OpenGL names for the framebuffer copy.
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly Dictionary<int, Uploaded> textures = [];
    private readonly Action presented;
    private readonly Font font;
    private uint[] staging = [];
    private byte[] utf8 = new byte[256];
    private RenderTexture2D frame;
    private bool drawing;
    private bool hasFrame;

    /// <param name="presented">Called after each frame reached the window (Raylib reads the devices then).</param>
    public RaylibRenderer(Action presented)
    {
        this.presented = presented;
        font = Raylib.GetFontDefault();
    }

    public void BeginFrame(EngineColor clear)
    {
        if (drawing)
        {
            throw new InvalidOperationException("BeginFrame was called twice without EndFrame");
        }

        FitFrameToWindow();
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(frame);
        Raylib.ClearBackground(ToRaylib(clear));
        drawing = true;
        hasFrame = false;
    }

    public void DrawTexture(EngineTexture texture, PixelRect source, in ScreenQuad dest, EngineColor tint)
    {
        if (texture.Width <= 0 || texture.Height <= 0 || dest.Size.X <= 0 || dest.Size.Y <= 0)
        {
            return;
        }

        var gpu = Upload(texture);

        // A negative source width or height mirrors the same region.
        var src = new Rectangle(source.X, source.Y, dest.FlipX ? -source.Width : source.Width, dest.FlipY ? -source.Height : source.Height);

        // Raylib places the pivot at the destination's corner and rotates about it.
        var dst = new Rectangle(dest.TopLeft + dest.Origin, dest.Size);
        Raylib.DrawTexturePro(gpu, src, dst, dest.Origin, dest.Rotation, ToRaylib(tint));
    }

    public void DrawRectangle(Vector2 topLeft, Vector2 size, EngineColor color)
    {
        if (size.X > 0 && size.Y > 0)
        {
            Raylib.DrawRectangleV(topLeft, size, ToRaylib(color));
        }
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, EngineColor color)
    {
        var (size, spacing, lineAdvance) = TextLayout(fontSize);

        // Whole pixels, so the scaled glyphs stay sharp.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        var tint = ToRaylib(color);
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            if (!line.IsEmpty)
            {
                fixed (byte* bytes = ToUtf8(line))
                {
                    Raylib.DrawTextEx(font, (sbyte*)bytes, at, size, spacing, tint);
                }
            }

            at.Y += lineAdvance;
        }
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        var (size, spacing, lineAdvance) = TextLayout(fontSize);
        var width = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            lines++;
            if (!line.IsEmpty)
            {
                fixed (byte* bytes = ToUtf8(line))
                {
                    width = MathF.Max(width, Raylib.MeasureTextEx(font, (sbyte*)bytes, size, spacing).X);
                }
            }
        }

        return new Vector2(width, size + (lines - 1) * lineAdvance);
    }

    public void EndFrame()
    {
        if (!drawing)
        {
            throw new InvalidOperationException("EndFrame was called without BeginFrame");
        }

        Raylib.EndTextureMode();
        CopyFrameToWindow();
        Raylib.EndDrawing();
        drawing = false;
        hasFrame = true;
        presented();
    }

    /// <summary>Writes the last complete frame as a PNG file, creating its folder.</summary>
    public void SaveScreenshot(string path)
    {
        if (drawing)
        {
            throw new InvalidOperationException("a screenshot is taken between frames, not between BeginFrame and EndFrame");
        }

        if (!hasFrame)
        {
            throw new InvalidOperationException("no frame has been drawn yet");
        }

        var image = Raylib.LoadImageFromTexture(frame.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            WritePng(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var uploaded in textures.Values)
        {
            Raylib.UnloadTexture(uploaded.Gpu);
        }

        textures.Clear();
        if (frame.Id != 0)
        {
            Raylib.UnloadRenderTexture(frame);
            frame = default;
        }
    }

    /// <summary>
    /// The default font is pixel art 10 pixels high: it stays crisp only at whole multiples of that, with
    /// spacing and line gaps scaled alike.
    /// </summary>
    private (float Size, float Spacing, float LineAdvance) TextLayout(float fontSize)
    {
        var baseSize = font.BaseSize;
        var scale = Math.Max(1, (int)MathF.Round(fontSize / baseSize));
        return (baseSize * scale, scale, (baseSize + LineGap) * scale);
    }

    /// <summary>The line as zero-terminated UTF-8 in a reused buffer.</summary>
    private byte[] ToUtf8(ReadOnlySpan<char> line)
    {
        var count = Encoding.UTF8.GetByteCount(line);
        if (utf8.Length < count + 1)
        {
            utf8 = new byte[(count + 1) * 2];
        }

        Encoding.UTF8.GetBytes(line, utf8);
        utf8[count] = 0;
        return utf8;
    }

    private void FitFrameToWindow()
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0)
        {
            // Minimised: keep drawing into the picture we have.
            if (frame.Id != 0)
            {
                return;
            }

            (w, h) = (1, 1);
        }

        if (frame.Id != 0 && frame.Texture.Width == w && frame.Texture.Height == h)
        {
            return;
        }

        if (frame.Id != 0)
        {
            Raylib.UnloadRenderTexture(frame);
        }

        frame = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(frame.Texture, TextureFilter.Point);
    }

    /// <summary>
    /// Copies the picture to the window as it is: a framebuffer blit, far cheaper than drawing it as a
    /// texture on a software renderer, and unblended, so the picture's alpha (below one where translucent
    /// things were drawn) cannot darken the window. After a resize it is stretched for that one frame.
    /// </summary>
    private void CopyFrameToWindow()
    {
        var w = frame.Texture.Width;
        var h = frame.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, frame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()), ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>The texture on the graphics card, uploaded on first use and again after its pixels changed.</summary>
    private Texture2D Upload(EngineTexture texture)
    {
        if (textures.TryGetValue(texture.Id, out var uploaded))
        {
            if (uploaded.Version != texture.Version)
            {
                fixed (uint* pixels = Stage(texture))
                {
                    Raylib.UpdateTexture(uploaded.Gpu, pixels);
                }

                textures[texture.Id] = uploaded with { Version = texture.Version };
            }

            return uploaded.Gpu;
        }

        Texture2D gpu;
        fixed (uint* pixels = Stage(texture))
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        // Pixel art: no smoothing, and no colour pulled in from the opposite edge.
        Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        textures[texture.Id] = new Uploaded(gpu, texture.Version);
        return gpu;
    }

    /// <summary>Our pixels are 0xRRGGBBAA numbers; the card wants the bytes R, G, B, A in memory order.</summary>
    private uint[] Stage(EngineTexture texture)
    {
        var count = texture.Pixels.Length;
        if (staging.Length < count)
        {
            staging = new uint[count];
        }

        if (BitConverter.IsLittleEndian)
        {
            BinaryPrimitives.ReverseEndianness(texture.Pixels, staging.AsSpan(0, count));
        }
        else
        {
            texture.Pixels.CopyTo(staging, 0);
        }

        return staging;
    }

    private static void WritePng(Image image, string path)
    {
        int size;
        byte* png;
        fixed (byte* type = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        }

        if (png == null)
        {
            throw new IOException($"could not encode the screenshot for {path}");
        }

        try
        {
            // Through a temporary file beside it: a failed write leaves the picture that was there whole.
            SafeFile.Write(path, new ReadOnlySpan<byte>(png, size), createFolder: true);
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    /// <summary>rlBlitFramebuffer itself: the binding's version of it takes no arguments.</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static RlColor ToRaylib(EngineColor c)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    private readonly record struct Uploaded(Texture2D Gpu, int Version);
}
