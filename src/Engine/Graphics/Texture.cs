namespace Blockhouse.Engine.Graphics;

/// <summary>An RGBA image in memory (row 0 at the top), uploaded to the window's renderer once.</summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(int width, int height)
    {
        Id = Interlocked.Increment(ref nextId);
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels as 0xRRGGBBAA, row by row from the top.</summary>
    public uint[] Pixels { get; }

    /// <summary>Raised when the pixels change after upload, so the renderer uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public uint GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, uint rgba) => Pixels[y * Width + x] = rgba;
}

/// <summary>A pixel rectangle of a texture.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A picture: a region of a texture, how many pixels make one world unit, and the pivot
/// (0..1 from the left and from the bottom) that sits at the object's position.
/// </summary>
public sealed class Sprite(string name, Texture texture, PixelRect rect, float pixelsPerUnit = 10f, float pivotX = 0.5f, float pivotY = 0.5f)
{
    public string Name { get; } = name;

    public Texture Texture { get; } = texture;

    public PixelRect Rect { get; } = rect;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public float PivotX { get; } = pivotX;

    public float PivotY { get; } = pivotY;

    /// <summary>Size in world units at scale 1.</summary>
    public float WorldWidth => Rect.Width / PixelsPerUnit;

    public float WorldHeight => Rect.Height / PixelsPerUnit;

    public override string ToString() => Name;
}
