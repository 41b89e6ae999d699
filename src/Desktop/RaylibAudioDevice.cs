using Blockhouse.Engine.Audio;
using Raylib_cs;

namespace Blockhouse.Desktop;

/// <summary>
/// Sound through Raylib. Each clip is loaded once; overlapping plays of one clip use aliases of it (sounds
/// that share its samples), up to <see cref="ChannelsPerClip"/>, after which the oldest play is cut off.
/// Looping is done here, by starting a finished looping play again in <see cref="Update"/>.
/// Without a sound card every call does nothing and <see cref="Play"/> returns 0, as the silent device does.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    public const int ChannelsPerClip = 8;

    private readonly Dictionary<int, ClipSounds?> clips = [];
    private readonly Dictionary<int, Channel> voices = [];
    private readonly SoundGroupVolumes groups = new();
    private int lastVoice;
    private float masterVolume = 1f;
    private bool disposed;

    /// <summary>Opens the default sound device. Needs no window.</summary>
    public RaylibAudioDevice()
    {
        // Errors only, as for the window: standard output belongs to the program.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietNativeErrors.Run(Raylib.InitAudioDevice);
        IsReady = Raylib.IsAudioDeviceReady();
        if (IsReady)
        {
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    public bool IsReady { get; private set; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            if (IsReady)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    public float GroupVolume(SoundGroup group) => groups[group];

    /// <summary>Sets a group's volume and turns the plays of the group that are sounding now to it.</summary>
    public void SetGroupVolume(SoundGroup group, float volume)
    {
        groups[group] = volume;
        if (!IsReady)
        {
            return;
        }

        foreach (var channel in voices.Values)
        {
            if (channel.Group == group)
            {
                Raylib.SetSoundVolume(channel.Sound, channel.Volume * groups[group]);
            }
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var sounds = IsReady ? SoundsOf(clip) : null;
        if (sounds is null)
        {
            return 0;
        }

        var channel = sounds.FreeChannel();
        if (channel.Voice != 0)
        {
            voices.Remove(channel.Voice);
        }

        lastVoice = lastVoice == int.MaxValue ? 1 : lastVoice + 1;
        channel.Voice = lastVoice;
        channel.Loop = loop;
        channel.Group = clip.Group;
        channel.Volume = Math.Clamp(volume, 0f, 1f);
        voices[lastVoice] = channel;
        Raylib.SetSoundVolume(channel.Sound, channel.Volume * groups[clip.Group]);
        Raylib.PlaySound(channel.Sound);
        return lastVoice;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var channel))
        {
            Raylib.StopSound(channel.Sound);
            channel.Voice = 0;
        }
    }

    public void Update()
    {
        if (!IsReady)
        {
            return;
        }

        foreach (var sounds in clips.Values)
        {
            if (sounds is null)
            {
                continue;
            }

            foreach (var channel in sounds.Channels)
            {
                if (channel.Voice == 0 || Raylib.IsSoundPlaying(channel.Sound))
                {
                    continue;
                }

                if (channel.Loop)
                {
                    Raylib.PlaySound(channel.Sound);
                }
                else
                {
                    voices.Remove(channel.Voice);
                    channel.Voice = 0;
                }
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var sounds in clips.Values)
        {
            sounds?.Unload();
        }

        clips.Clear();
        voices.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }

    /// <summary>The clip's sounds, loaded on its first play; null when it cannot be played.</summary>
    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (!clips.TryGetValue(clip.Id, out var sounds))
        {
            sounds = Load(clip);
            clips[clip.Id] = sounds;
        }

        return sounds;
    }

    private static unsafe ClipSounds? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return null;
        }

        // Raylib frees the wave's samples with its own allocator, so they are copied into its memory.
        var bytes = clip.Samples.Length * sizeof(short);
        var data = Raylib.MemAlloc((uint)bytes);
        fixed (short* samples = clip.Samples)
        {
            Buffer.MemoryCopy(samples, data, bytes, bytes);
        }

        var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new ClipSounds(sound) : null;
    }

    /// <summary>One playing slot of a clip: its sound (the clip itself or an alias) and the play it serves.</summary>
    private sealed class Channel(Sound sound)
    {
        public Sound Sound { get; } = sound;

        /// <summary>The play using this channel, 0 when free.</summary>
        public int Voice { get; set; }

        public bool Loop { get; set; }

        public SoundGroup Group { get; set; }

        /// <summary>The play's own volume, before its group's.</summary>
        public float Volume { get; set; }
    }

    private sealed class ClipSounds(Sound source)
    {
        private readonly List<Channel> channels = [new Channel(source)];

        public IReadOnlyList<Channel> Channels => channels;

        /// <summary>A channel for a new play: a free one, a new alias, or else the oldest play's.</summary>
        public Channel FreeChannel()
        {
            foreach (var channel in channels)
            {
                if (channel.Voice == 0 || (!channel.Loop && !Raylib.IsSoundPlaying(channel.Sound)))
                {
                    return channel;
                }
            }

            if (channels.Count < ChannelsPerClip)
            {
                var alias = new Channel(Raylib.LoadSoundAlias(source));
                channels.Add(alias);
                return alias;
            }

            var oldest = channels[0];
            foreach (var channel in channels)
            {
                if (channel.Voice < oldest.Voice)
                {
                    oldest = channel;
                }
            }

            return oldest;
        }

        public void Unload()
        {
            // Aliases share the source's samples: they go first.
            for (var i = channels.Count - 1; i > 0; i--)
            {
                Raylib.UnloadSoundAlias(channels[i].Sound);
            }

            Raylib.UnloadSound(source);
        }
    }
}
