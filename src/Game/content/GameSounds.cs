using Blockhouse.Engine.Audio;

namespace Blockhouse.Game.Content;

/// <summary>
/// The game's sound clips by name ("place", "break", ...), rendered once per process from the sound
/// definitions. A name the definitions lack gets a short soft tone and is remembered in <see cref="MissingNames"/>.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<SoundLibrary> Library = new(SoundLibrary.Load);
    private static readonly Dictionary<string, AudioClip> Fallbacks = [];
    private static readonly HashSet<string> Missing = [];
    private static readonly Lock Gate = new();

    public static IReadOnlyCollection<string> MissingNames
    {
        get
        {
            lock (Gate)
            {
                return Missing.ToArray();
            }
        }
    }

    public static AudioClip Get(string name)
    {
        if (Library.Value.TryGet(name, out var clip))
        {
            return clip;
        }

        lock (Gate)
        {
            Missing.Add(name);
            if (!Fallbacks.TryGetValue(name, out clip))
            {
                clip = Tone(name);
                Fallbacks[name] = clip;
            }

            return clip;
        }
    }

    public static bool IsLoop(string name) => Library.Value.IsLoop(name);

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
