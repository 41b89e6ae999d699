using System.Runtime.CompilerServices;

namespace Blockhouse.Engine.Graphics;

/// <summary>Many pictures packed into one texture, with a sprite for each picture name.</summary>
public sealed class Atlas(Texture texture, IReadOnlyDictionary<string, Sprite> sprites)
{
    public Texture Texture { get; } = texture;

    public IReadOnlyDictionary<string, Sprite> Sprites { get; } = sprites;
}

/// <summary>
/// Packs pictures into one texture, row by row, tallest first. Every picture gets a one-pixel border
/// copied from its own edge pixels, so nearest filtering at a sprite's edge never picks up a neighbour.
/// </summary>
public sealed class AtlasBuilder
{
    private const int Border = 1;

    private readonly List<Entry> entries = [];
    private readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    public void Add(string name, int width, int height, uint[] pixels, float pixelsPerUnit = 10f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height)
        {
            throw new ArgumentException($"'{name}' has {pixels.Length} pixels, {width}x{height} needs {width * height}", nameof(pixels));
        }

        AddName(name);
        entries.Add(new Entry(name, width, height, pixels, pixelsPerUnit, pivotX, pivotY));
    }

    public void Add(PixelImage image) =>
        Add(image.Name, image.Width, image.Height, image.Pixels, image.PixelsPerUnit, image.PivotX, image.PivotY);

    /// <summary>A second name for a picture already added; both names share the same pixels.</summary>
    public void AddAlias(string alias, string target)
    {
        AddName(alias);
        aliases[alias] = target;
    }

    /// <summary>Adds every picture and alias of a picture set.</summary>
    public void AddAll(PixelArt art)
    {
        foreach (var image in art.Images)
        {
            Add(image);
        }

        foreach (var (alias, target) in art.Aliases)
        {
            AddAlias(alias, target);
        }
    }

    public Atlas Build()
    {
        var sorted = entries.OrderByDescending(e => e.Height).ThenByDescending(e => e.Width).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
        var width = ChooseWidth(sorted);
        var places = Pack(sorted, width, out var height);
        var texture = new Texture(width, Math.Max(1, height));
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < sorted.Count; i++)
        {
            var entry = sorted[i];
            var (x, y) = places[i];
            Blit(texture, entry, x, y);
            var rect = new PixelRect(x + Border, y + Border, entry.Width, entry.Height);
            sprites[entry.Name] = new Sprite(entry.Name, texture, rect, entry.PixelsPerUnit, entry.PivotX, entry.PivotY);
        }

        foreach (var (alias, target) in aliases)
        {
            if (!sprites.TryGetValue(target, out var shown))
            {
                throw new InvalidOperationException($"alias '{alias}' names '{target}', which was never added");
            }

            sprites[alias] = new Sprite(alias, texture, shown.Rect, shown.PixelsPerUnit, shown.PivotX, shown.PivotY);
        }

        return new Atlas(texture, sprites);
    }

    private void AddName(string name)
    {
        if (!names.Add(name))
        {
            throw new ArgumentException($"'{name}' is already in the atlas", nameof(name));
        }
    }

    /// <summary>A power of two wide enough for the widest picture and for a roughly square sheet.</summary>
    private static int ChooseWidth(List<Entry> sorted)
    {
        long area = 0;
        var widest = 1;
        foreach (var e in sorted)
        {
            area += (long)(e.Width + 2 * Border) * (e.Height + 2 * Border);
            widest = Math.Max(widest, e.Width + 2 * Border);
        }

        var width = 16;
        while (width < widest || (long)width * width < area)
        {
            width *= 2;
        }

        return width;
    }

    private static List<(int X, int Y)> Pack(List<Entry> sorted, int width, out int height)
    {
        var places = new List<(int X, int Y)>(sorted.Count);
        int x = 0, y = 0, shelf = 0;
        foreach (var e in sorted)
        {
            var w = e.Width + 2 * Border;
            var h = e.Height + 2 * Border;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            places.Add((x, y));
            x += w;
            shelf = Math.Max(shelf, h);
        }

        height = y + shelf;
        return places;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blit(Texture texture, Entry e, int left, int top)
    {
        // Every texel of the padded box takes the nearest pixel of the picture: inside it is a copy,
        // the border ring repeats the edge.
        for (var y = -Border; y < e.Height + Border; y++)
        {
            var sy = Math.Clamp(y, 0, e.Height - 1);
            for (var x = -Border; x < e.Width + Border; x++)
            {
                var sx = Math.Clamp(x, 0, e.Width - 1);
                texture.SetPixel(left + Border + x, top + Border + y, e.Pixels[sy * e.Width + sx]);
            }
        }
    }

    private sealed record Entry(string Name, int Width, int Height, uint[] Pixels, float PixelsPerUnit, float PivotX, float PivotY);
}
