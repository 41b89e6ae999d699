namespace Blockhouse.Engine.Audio;

/// <summary>A mono sound in memory: 16-bit samples at a sample rate. Its length holds also where no sound device exists.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate)
{
    private static int nextId;

    public int Id { get; } = Interlocked.Increment(ref nextId);

    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>The sound device of the window backend. Headless runs have none.</summary>
public interface IAudioDevice
{
    /// <summary>False where no sound card answered; every call is then a no-op.</summary>
    bool IsReady { get; }

    /// <summary>Starts a clip and returns a voice number for <see cref="Stop"/>.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Master volume from 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once a frame, for looping and finished voices.</summary>
    void Update();
}

/// <summary>The device of a headless run: silent, but clips still last their length.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, bool loop) => 0;

    public void Stop(int voice)
    {
    }

    public void Update()
    {
    }
}
