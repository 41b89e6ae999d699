using Blockhouse.Engine.Graphics;

namespace Blockhouse.Game.Content;

/// <summary>
/// The game's pictures by name ("block/dirt", "item/coal", "ui/slot", ...), loaded once per process from
/// the art files into one atlas. A name the art files lack gets a plain square of a colour of its own and
/// is remembered in <see cref="MissingNames"/>, so a test can insist that nothing falls back.
/// </summary>
public static class GameArt
{
    private static readonly Lazy<ArtLibrary> Library = new(ArtLibrary.Load);
    private static readonly NamedContent<Sprite> Content = new(
        name => Library.Value.TryGet(name, out var sprite) ? sprite : null, MakePlaceholder);

    public static IReadOnlyCollection<string> MissingNames => Content.MissingNames;

    public static Sprite Get(string name) => Content.Get(name);

    private static Sprite MakePlaceholder(string name)
    {
        const int size = 16;
        var texture = new Texture(size, size);
        var hash = 17u;
        foreach (var ch in name)
        {
            hash = hash * 31 + ch;
        }

        var r = 60 + (hash & 0x7f);
        var g = 60 + ((hash >> 8) & 0x7f);
        var b = 60 + ((hash >> 16) & 0x7f);
        var fill = (r << 24) | (g << 16) | (b << 8) | 0xff;
        var edge = ((r / 2) << 24) | ((g / 2) << 16) | ((b / 2) << 8) | 0xff;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var border = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                texture.SetPixel(x, y, border ? edge : fill);
            }
        }

        return new Sprite(name, texture, new PixelRect(0, 0, size, size), 10f);
    }
}
