using BenchmarkDotNet.Attributes;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Content;

namespace Blockhouse.Bench;

/// <summary>
/// What the game's pictures and sounds cost at start: reading every art file into one atlas, rendering every
/// sound, and the parts of each (parsing the pictures, packing the atlas, the longest sound on its own).
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private readonly List<(string Path, string Text)> artFiles = [];
    private PixelArt art = null!;
    private SynthSound longest = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = AssetStore.Embedded;
        artFiles.Add((ArtLibrary.PaletteFile, store.ReadText(ArtLibrary.PaletteFile)));
        artFiles.AddRange(store.List(ArtLibrary.Folder).Where(p => p.EndsWith(".txt", StringComparison.Ordinal) && p != ArtLibrary.PaletteFile)
            .Select(p => (p, store.ReadText(p))));
        art = ParseArt();
        longest = store.List(SoundLibrary.Folder).SelectMany(p => Synth.Parse(p, store.ReadText(p))).MaxBy(s => s.Tones.Max(t => t.End))!;
    }

    [Benchmark]
    public ArtLibrary LoadAllArt() => ArtLibrary.Load();

    [Benchmark]
    public SoundLibrary RenderAllSounds() => SoundLibrary.Load();

    [Benchmark]
    public PixelArt ParseArt()
    {
        var set = new PixelArt();
        foreach (var (path, text) in artFiles)
        {
            set.Read(path, text);
        }

        return set;
    }

    [Benchmark]
    public Atlas PackAtlas()
    {
        var builder = new AtlasBuilder();
        builder.AddAll(art);
        return builder.Build();
    }

    [Benchmark]
    public AudioClip RenderLongestSound() => longest.Render();
}
