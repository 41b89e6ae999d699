using System.Diagnostics.CodeAnalysis;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Game.Content;

/// <summary>
/// Every picture of the game, packed into one atlas at start: "block/NAME" for each block template,
/// "item/NAME" for each inventory name, and the "crop/", "ui/", "sky/", "fx/", "vehicle/", "world/" and
/// "figure/" pictures. The files of assets/art are read palette.txt first, then in name order.
/// </summary>
public sealed class ArtLibrary
{
    public const string Folder = "assets/art";
    public const string PaletteFile = "assets/art/palette.txt";

    private readonly IReadOnlyDictionary<string, Sprite> sprites;

    private ArtLibrary(Atlas atlas)
    {
        Texture = atlas.Texture;
        sprites = atlas.Sprites;
    }

    /// <summary>The one texture that every sprite of the library cuts from.</summary>
    public Texture Texture { get; }

    public IEnumerable<string> Names => sprites.Keys;

    public static ArtLibrary Load() => Load(AssetStore.Embedded);

    public static ArtLibrary Load(AssetStore store)
    {
        var art = new PixelArt();
        if (store.Contains(PaletteFile))
        {
            art.Read(PaletteFile, store.ReadText(PaletteFile));
        }

        foreach (var path in store.List(Folder).Where(p => p != PaletteFile && p.EndsWith(".txt", StringComparison.Ordinal)))
        {
            art.Read(path, store.ReadText(path));
        }

        var builder = new AtlasBuilder();
        builder.AddAll(art);
        return new ArtLibrary(builder.Build());
    }

    public Sprite Get(string name) =>
        sprites.TryGetValue(name, out var sprite)
            ? sprite
            : throw new KeyNotFoundException($"no picture named '{name}' in {Folder} (names look like 'block/dirt', 'item/coal' or 'ui/slot')");

    public bool TryGet(string name, [NotNullWhen(true)] out Sprite? sprite) => sprites.TryGetValue(name, out sprite);
}
