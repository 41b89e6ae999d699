using Blockhouse.Engine.Audio;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The horror stings and her laugh are heard at their own volume, every other sound at the effects volume, both
/// under the master volume: what a game in play sends to the sound device, recorded.
/// </summary>
public sealed class SoundGroupTests
{
    [Fact]
    public void Each_sound_of_the_table_and_her_laugh_belongs_to_its_group()
    {
        var horror = new[] { "sting1", "sting2", "laugh" };
        foreach (var name in SceneCommon.SoundTable.Append("enemy_steps").Append("catch_panel"))
        {
            Assert.Equal(horror.Contains(name) ? SoundGroup.Horror : SoundGroup.Effects, GameSounds.Get(name).Group);
        }

        var s = GameFixture.Start("Level");
        Assert.Equal(SoundGroup.Horror, s.Controller!.Sound(15)!.Group);
        Assert.Equal(SoundGroup.Horror, s.Controller.Sound(16)!.Group);
    }

    [Fact]
    public void In_play_the_stings_and_the_laugh_reach_the_device_at_the_horror_volume_and_the_rest_at_the_effects_volume()
    {
        var s = GameFixture.Start("Level");
        var device = new RecordingAudioDevice();
        s.Runtime.Audio = device;
        var settings = new DesktopSettings { Volume = 50 };
        settings.SetGroupVolume(SoundGroup.Effects, 80);
        settings.SetGroupVolume(SoundGroup.Horror, 20);
        DesktopSettings.Use(s.Runtime, settings);
        s.Step();
        device.Plays.Clear();

        // Walking makes steps; within half a minute the stings start and she laughs.
        s.Host.KeyDown(Engine.Key.Right);
        s.Step(120);
        s.Host.KeyUp(Engine.Key.Right);
        s.Step(1800);

        Assert.Contains(device.Plays, p => p.Clip is "sting1" or "laugh");
        Assert.Contains(device.Plays, p => p.Clip is "footsteps_run" or "footsteps_walk");
        Assert.All(device.Plays, p =>
            Assert.Equal(p.Volume * 0.5f * (p.Clip is "sting1" or "sting2" or "laugh" ? 0.2f : 0.8f), p.Heard, 3));

        // Turned down in the settings, the stings are silent from the next frame on, also one already playing.
        settings.SetGroupVolume(SoundGroup.Horror, 0);
        s.Step();
        Assert.Equal(0f, device.GroupVolume(SoundGroup.Horror));
        Assert.Equal(0.8f, device.GroupVolume(SoundGroup.Effects), 3);
    }

    /// <summary>A sound device that hears nothing but writes down what it was asked to play, and how loud it would be.</summary>
    private sealed class RecordingAudioDevice : IAudioDevice
    {
        private readonly SoundGroupVolumes groups = new();

        public List<(string Clip, SoundGroup Group, float Volume, float Heard)> Plays { get; } = [];

        public bool IsReady => true;

        public float MasterVolume { get; set; } = 1f;

        public float GroupVolume(SoundGroup group) => groups[group];

        public void SetGroupVolume(SoundGroup group, float volume) => groups[group] = volume;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Plays.Add((clip.Name, clip.Group, volume, volume * groups[clip.Group] * MasterVolume));
            return Plays.Count;
        }

        public void Stop(int voice)
        {
        }

        public void Update()
        {
        }
    }
}
