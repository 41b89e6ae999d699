/*
 * Runs one sequence of plays, stops and updates on the real sound device and accepts either
 * outcome: distinct non-zero voice numbers with a device, 0 for every play without one.
 */
using Blockhouse.Desktop;
using Blockhouse.Engine.Audio;

namespace Blockhouse.Game.Tests.Desktop;

[Collection(RaylibCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void Plays_and_stops_whether_or_not_a_sound_card_answers()
    {
        // Silence, so a machine with a sound card stays quiet.
        var clip = new AudioClip("hush", new short[2205], 22050);
        using var audio = new RaylibAudioDevice();

        var first = audio.Play(clip, 0.5f, loop: true);
        // With the loop still playing, this asks for three voices more than ChannelsPerClip, yet
        // the numbers must not repeat.
        var voices = Enumerable.Range(0, RaylibAudioDevice.ChannelsPerClip + 2).Select(_ => audio.Play(clip, 1f, loop: false)).ToList();
        audio.Update();
        audio.Stop(first);
        // Stopping a voice twice, or one never handed out, must not throw.
        audio.Stop(first);
        audio.Stop(123456);
        audio.Update();
        audio.MasterVolume = 3f;

        // The volume of 3 was cut to the upper limit of 1.
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Equal(0, audio.Play(new AudioClip("empty", [], 22050), 1f, loop: false));
        if (audio.IsReady)
        {
            Assert.NotEqual(0, first);
            Assert.Equal(voices.Count, voices.Distinct().Count());
            Assert.DoesNotContain(0, voices);
        }
        else
        {
            Assert.Equal(0, first);
            Assert.All(voices, v => Assert.Equal(0, v));
        }
    }
}
