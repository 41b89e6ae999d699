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

    /// <summary>Whose volume it is heard at; the game sets it once, where it names its sounds.</summary>
    public SoundGroup Group { get; set; }

    public override string ToString() => Name;
}

/// <summary>The sound device of the window backend. Headless runs have none.</summary>
public interface IAudioDevice
{
    /// <summary>False where no sound card answered; every call is then a no-op.</summary>
    bool IsReady { get; }

    /// <summary>Starts a clip at <paramref name="volume"/> times its group's volume and returns a voice number for <see cref="Stop"/>.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    /// <summary>Master volume from 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>The volume of a group of sounds from 0 to 1, under the master volume; it reaches the plays already sounding.</summary>
    float GroupVolume(SoundGroup group);

    void SetGroupVolume(SoundGroup group, float volume);

    /// <summary>Called once a frame, for looping and finished voices.</summary>
    void Update();
}

/// <summary>The device of a headless run: silent, but clips still last their length.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    private readonly SoundGroupVolumes groups = new();

    public float MasterVolume { get; set; } = 1f;

    public float GroupVolume(SoundGroup group) => groups[group];

    public void SetGroupVolume(SoundGroup group, float volume) => groups[group] = volume;

    public int Play(AudioClip clip, float volume, bool loop) => 0;

    public void Stop(int voice)
    {
    }

    public void Update()
    {
    }
}

/// <summary>The groups of sounds a player can turn up and down apart.</summary>
public enum SoundGroup
{
    /// <summary>Building, doors, steps, eating: everything not in another group.</summary>
    Effects,

    /// <summary>The horror stings and her laugh.</summary>
    Horror,
}

/// <summary>A volume from 0 to 1 for each <see cref="SoundGroup"/>, all 1 at first.</summary>
public sealed class SoundGroupVolumes
{
    private readonly float[] volumes = [1f, 1f];

    public float this[SoundGroup group]
    {
        get => volumes[(int)group];
        set => volumes[(int)group] = Math.Clamp(value, 0f, 1f);
    }
}
