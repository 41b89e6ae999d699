using System.Diagnostics.CodeAnalysis;
using Blockhouse.Engine.Audio;

namespace Blockhouse.Game.Content;

/// <summary>Every sound of the game, rendered from the files of assets/sounds at start.</summary>
public sealed class SoundLibrary
{
    public const string Folder = "assets/sounds";

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> loops = new(StringComparer.Ordinal);

    private SoundLibrary()
    {
    }

    public IEnumerable<string> Names => clips.Keys;

    public static SoundLibrary Load() => Load(AssetStore.Embedded);

    public static SoundLibrary Load(AssetStore store)
    {
        var library = new SoundLibrary();
        var sounds = new List<(string Path, SynthSound Sound)>();
        foreach (var path in store.List(Folder).Where(p => p.EndsWith(".txt", StringComparison.Ordinal)))
        {
            sounds.AddRange(Synth.Parse(path, store.ReadText(path)).Select(sound => (path, sound)));
        }

        // Each sound renders on its own, so they share the cores: the long stings would otherwise
        // hold up the start.
        var clips = new AudioClip[sounds.Count];
        Parallel.For(0, sounds.Count, i => clips[i] = sounds[i].Sound.Render());
        for (var i = 0; i < sounds.Count; i++)
        {
            var (path, sound) = sounds[i];
            if (!library.clips.TryAdd(sound.Name, clips[i]))
            {
                throw new InvalidOperationException($"{path}: sound '{sound.Name}' is also defined in another file");
            }

            if (sound.Loop)
            {
                library.loops.Add(sound.Name);
            }
        }

        return library;
    }

    public AudioClip Get(string name) =>
        clips.TryGetValue(name, out var clip)
            ? clip
            : throw new KeyNotFoundException($"no sound named '{name}' in {Folder}");

    public bool TryGet(string name, [NotNullWhen(true)] out AudioClip? clip) => clips.TryGetValue(name, out clip);

    /// <summary>True for the sounds made to repeat seamlessly (footsteps and the like).</summary>
    public bool IsLoop(string name) => loops.Contains(name);
}
