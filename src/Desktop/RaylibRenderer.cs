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
/// Draws each frame straight to the window. The frame's calls are kept until the next frame begins: at its end they
/// are drawn in one go, and a screenshot draws them again into a picture of its own, so the last complete frame can
/// be saved at any moment between frames whatever the window's buffers hold after a swap. Keeping the calls also lets
/// the frame leave out what a later opaque picture covers exactly (the backdrop behind a solid block) and draw opaque
/// pictures with blending off.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Gap between lines of text, in pixels of the font at its base size.</summary>
    private const int LineGap = 2;

    private readonly Dictionary<int, Uploaded> textures = [];
    private readonly Dictionary<(int Texture, PixelRect Rect), Opacity> opacity = [];
    private readonly List<FrameCall> calls = [];
    private readonly Dictionary<(Vector2 TopLeft, Vector2 Size), int> lastOpaqueAt = [];
    private readonly Action presented;
    private readonly Font font;
    private uint[] staging = [];
    private byte[] utf8 = new byte[256];
    private RlColor clearColor;
    private int frameWidth;
    private int frameHeight;
    private bool drawing;
    private bool hasFrame;

    /// <param name="presented">Called after each frame reached the window (Raylib reads the devices then).</param>
    public RaylibRenderer(Action presented)
    {
        this.presented = presented;
        font = Raylib.GetFontDefault();
    }

    /// <summary>Quads drawn opaque (blending off) in the last frame.</summary>
    internal int LastOpaqueCount { get; private set; }

    /// <summary>Calls of the last frame left out because a later opaque picture covers them exactly.</summary>
    internal int LastHiddenCount { get; private set; }

    public void BeginFrame(EngineColor clear)
    {
        if (drawing)
        {
            throw new InvalidOperationException("BeginFrame was called twice without EndFrame");
        }

        calls.Clear();
        clearColor = ToRaylib(clear);
        frameWidth = Math.Max(1, Raylib.GetRenderWidth());
        frameHeight = Math.Max(1, Raylib.GetRenderHeight());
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
        var colour = ToRaylib(tint);
        var opaque = colour.A == 255 && IsOpaque(texture, source);
        calls.Add(new FrameCall(CallKind.Texture, gpu, source, dest, colour, opaque, null, 0));
    }

    public void DrawRectangle(Vector2 topLeft, Vector2 size, EngineColor color)
    {
        if (size.X > 0 && size.Y > 0)
        {
            var colour = ToRaylib(color);
            calls.Add(new FrameCall(CallKind.Rectangle, default, default, new ScreenQuad(topLeft, size, 0, Vector2.Zero, false, false), colour, colour.A == 255, null, 0));
        }
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, EngineColor color) =>
        calls.Add(new FrameCall(CallKind.Text, default, default, new ScreenQuad(topLeft, Vector2.Zero, 0, Vector2.Zero, false, false), ToRaylib(color), false, text, fontSize));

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

        HideCovered();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clearColor);
        DrawCalls();
        Raylib.EndDrawing();
        drawing = false;
        hasFrame = true;
        presented();
    }

    /// <summary>Writes the last complete frame as a PNG file, creating its folder: its calls drawn again into a picture.</summary>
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

        var picture = Raylib.LoadRenderTexture(frameWidth, frameHeight);
        try
        {
            Raylib.BeginTextureMode(picture);
            Raylib.ClearBackground(clearColor);
            DrawCalls();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(picture.Texture);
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
        finally
        {
            Raylib.UnloadRenderTexture(picture);
        }
    }

    public void Dispose()
    {
        foreach (var uploaded in textures.Values)
        {
            Raylib.UnloadTexture(uploaded.Gpu);
        }

        textures.Clear();
        opacity.Clear();
        calls.Clear();
        hasFrame = false;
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

    /// <summary>
    /// Marks the calls a later opaque, unturned picture or rectangle covers exactly: whatever was drawn there before
    /// it, it overwrites. Blocks and the backdrop behind them share the grid, so an exact match finds them.
    /// </summary>
    private void HideCovered()
    {
        lastOpaqueAt.Clear();
        var frame = CollectionsMarshal.AsSpan(calls);
        for (var i = 0; i < frame.Length; i++)
        {
            if (frame[i].Opaque && frame[i].Dest.Rotation == 0)
            {
                lastOpaqueAt[(frame[i].Dest.TopLeft, frame[i].Dest.Size)] = i;
            }
        }

        var hidden = 0;
        for (var i = 0; i < frame.Length; i++)
        {
            ref var call = ref frame[i];
            call.Hidden = call.Kind != CallKind.Text && call.Dest.Rotation == 0
                && lastOpaqueAt.TryGetValue((call.Dest.TopLeft, call.Dest.Size), out var last) && last > i;
            hidden += call.Hidden ? 1 : 0;
        }

        LastHiddenCount = hidden;
    }

    /// <summary>Draws the kept calls in order, with blending off for runs of opaque ones (a switch ends Raylib's batch).</summary>
    private void DrawCalls()
    {
        var blending = true;
        var opaqueCount = 0;
        foreach (ref readonly var call in CollectionsMarshal.AsSpan(calls))
        {
            if (call.Hidden)
            {
                continue;
            }

            if (call.Opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                blending = !call.Opaque;
                if (blending)
                {
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                }
            }

            opaqueCount += call.Opaque ? 1 : 0;
            switch (call.Kind)
            {
                case CallKind.Texture:
                    DrawQuad(call);
                    break;
                case CallKind.Rectangle:
                    Raylib.DrawRectangleV(call.Dest.TopLeft, call.Dest.Size, call.Color);
                    break;
                case CallKind.Text:
                    DrawLines(call.Text!, call.Dest.TopLeft, call.FontSize, call.Color);
                    break;
            }
        }

        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        LastOpaqueCount = opaqueCount;
    }

    private static void DrawQuad(in FrameCall call)
    {
        var dest = call.Dest;
        var source = call.Source;

        // A negative source width or height mirrors the same region.
        var src = new Rectangle(source.X, source.Y, dest.FlipX ? -source.Width : source.Width, dest.FlipY ? -source.Height : source.Height);

        // Raylib places the pivot at the destination's corner and rotates about it.
        var dst = new Rectangle(dest.TopLeft + dest.Origin, dest.Size);
        Raylib.DrawTexturePro(call.Gpu, src, dst, dest.Origin, dest.Rotation, call.Color);
    }

    private void DrawLines(string text, Vector2 topLeft, float fontSize, RlColor tint)
    {
        var (size, spacing, lineAdvance) = TextLayout(fontSize);

        // Whole pixels, so the scaled glyphs stay sharp.
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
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

    /// <summary>Whether every pixel of the region has full alpha, worked out once for each region and version of the texture.</summary>
    private bool IsOpaque(EngineTexture texture, PixelRect rect)
    {
        var key = (texture.Id, rect);
        if (opacity.TryGetValue(key, out var known) && known.Version == texture.Version)
        {
            return known.Opaque;
        }

        var opaque = ScanOpaque(texture, rect);
        opacity[key] = new Opacity(texture.Version, opaque);
        return opaque;
    }

    private static bool ScanOpaque(EngineTexture texture, PixelRect rect)
    {
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
        {
            return false;
        }

        for (var y = rect.Y; y < rect.Y + rect.Height; y++)
        {
            foreach (var pixel in texture.Pixels.AsSpan(y * texture.Width + rect.X, rect.Width))
            {
                // 0xRRGGBBAA: alpha is the low byte.
                if ((pixel & 0xFF) != 0xFF)
                {
                    return false;
                }
            }
        }

        return true;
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

    private static RlColor ToRaylib(EngineColor c)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    private enum CallKind
    {
        Texture,
        Rectangle,
        Text,
    }

    private readonly record struct Uploaded(Texture2D Gpu, int Version);

    private readonly record struct Opacity(int Version, bool Opaque);

    /// <summary>One drawing call of the frame, kept for the end of the frame and for a screenshot.</summary>
    private record struct FrameCall(CallKind Kind, Texture2D Gpu, PixelRect Source, ScreenQuad Dest, RlColor Color, bool Opaque, string? Text, float FontSize)
    {
        public bool Hidden { get; set; }
    }
}
