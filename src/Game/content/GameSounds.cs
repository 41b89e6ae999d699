using Blockhouse.Engine.Audio;

namespace Blockhouse.Game.Content;

/// <summary>
/// The game's sound clips by name ("place", "break", ...), rendered once per process from the sound
/// definitions. A name the definitions lack gets a short soft tone and is remembered in <see cref="MissingNames"/>.
/// Each sound's group, and so the volume it is heard at, is set here.
/// </summary>
public static class GameSounds
{
    /// <summary>The sounds heard at the horror volume: the stings and her laugh. Every other sound is an effect.</summary>
    public static readonly IReadOnlyList<string> Horror = ["sting1", "sting2", "laugh"];

    private static readonly Lazy<SoundLibrary> Library = new(LoadGrouped);
    private static readonly NamedContent<AudioClip> Content = new(
        name => Library.Value.TryGet(name, out var clip) ? clip : null, Tone);

    public static IReadOnlyCollection<string> MissingNames => Content.MissingNames;

    public static AudioClip Get(string name) => Content.Get(name);

    public static bool IsLoop(string name) => Library.Value.IsLoop(name);

    private static SoundLibrary LoadGrouped()
    {
        var library = SoundLibrary.Load();
        foreach (var name in Horror)
        {
            if (library.TryGet(name, out var clip))
            {
                clip.Group = SoundGroup.Horror;
            }
        }

        return library;
    }

    private static AudioClip Tone(string name)
    {
        const int rate = 22050;
        var samples = new short[rate / 8];
        var freq = 220 + (name.Length * 37 % 400);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var env = 1f - i / (float)samples.Length;
            samples[i] = (short)(MathF.Sin(2 * MathF.PI * freq * t) * env * 6000);
        }

        return new AudioClip(name, samples, rate);
    }
}
