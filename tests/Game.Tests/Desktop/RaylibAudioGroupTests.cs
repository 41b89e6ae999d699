/*
 * Starts a looping clip, sets one group's volume, and checks that the device keeps it clamped
 * while the other group stays at 1.
 */
using Blockhouse.Desktop;
using Blockhouse.Engine.Audio;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>The window's sound device keeps a volume per group of sounds, with or without a sound card.</summary>
[Collection(RaylibCollection.Name)]
public sealed class RaylibAudioGroupTests
{
    [Theory]
    [InlineData(SoundGroup.Effects, 0.4f, 0.4f)]
    [InlineData(SoundGroup.Horror, 2f, 1f)]
    [InlineData(SoundGroup.Horror, -1f, 0f)]
    public void A_group_volume_is_held_between_0_and_1_and_leaves_the_other_group_and_the_plays_alone(SoundGroup group, float set, float kept)
    {
        var clip = new AudioClip("hush", new short[2205], 22050) { Group = group };
        using var audio = new RaylibAudioDevice();
        var voice = audio.Play(clip, 1f, loop: true);

        audio.SetGroupVolume(group, set);
        audio.Update();

        // A set value of 2 is kept as 1 and -1 as 0; 0.4 passes unchanged.
        Assert.Equal(kept, audio.GroupVolume(group));
        Assert.Equal(1f, audio.GroupVolume(group == SoundGroup.Horror ? SoundGroup.Effects : SoundGroup.Horror));
        // Play returns 0 exactly when the device is not ready, so the test holds without a sound
        // card too.
        Assert.Equal(audio.IsReady, voice != 0);
        audio.Stop(voice);
    }
}
