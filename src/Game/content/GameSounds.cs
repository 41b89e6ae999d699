using Blockhouse.Engine.Audio;

namespace Blockhouse.Game.Content;

/// <summary>The game's sound clips by name ("place", "break", ...). Until the sound set is loaded, a name gets a short soft tone.</summary>
public static class GameSounds
{
    private static readonly Dictionary<string, AudioClip> Clips = [];
    private static readonly Lock Gate = new();

    public static AudioClip Get(string name)
    {
        lock (Gate)
        {
            if (!Clips.TryGetValue(name, out var clip))
            {
                clip = Tone(name);
                Clips[name] = clip;
            }

            return clip;
        }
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
