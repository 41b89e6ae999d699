/*
 * Checks which voices an AudioSource stops when its object is switched off, using a silent device
 * that only notes the numbers passed to Stop. The fixture creates the source first and the device
 * is put into the runtime afterwards, so this must happen before the first play.
 */
using Blockhouse.Engine.Audio;

namespace Blockhouse.Engine.Tests.Audio;

/// <summary>A source's own voice goes with the source; a detached one plays to its end.</summary>
public sealed class AudioSourceTests
{
    /// <summary>Hands out voice numbers and keeps the ones stopped.</summary>
    private sealed class CountingDevice : IAudioDevice
    {
        private int next;

        public bool IsReady => true;

        public float MasterVolume { get; set; } = 1;

        public List<int> Stopped { get; } = [];

        public float GroupVolume(SoundGroup group) => 1;

        public void SetGroupVolume(SoundGroup group, float volume)
        {
        }

        /// <summary>
        /// The first voice is 1 and each play gets a new number.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) => ++next;

        public void Stop(int voice) => Stopped.Add(voice);

        public void Update()
        {
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_the_sources_own_voice_stops_when_its_object_goes(bool detached, bool stopped)
    {
        var device = new CountingDevice();
        AudioSource? source = null;
        var f = new Fixture(s => source = s.CreateObject("button").AddComponent<AudioSource>());
        f.Runtime.Audio = device;
        var clip = new AudioClip("click", new short[4800], 48000);
        // The second round plays after the object was switched back on; clearing Stopped keeps the
        // first round's stop out of the count.
        for (var round = 0; round < 2; round++)
        {
            device.Stopped.Clear();
            if (detached)
            {
                source!.PlayDetached(clip);
            }
            else
            {
                source!.Clip = clip;
                source.Play();
            }

            source.GameObject.SetActive(false);
            // Where a stop is expected, stopping twice fails as well, since the count must be
            // exactly 1.
            Assert.Equal(stopped, device.Stopped.Count == 1);
            source.GameObject.SetActive(true);
        }

        f.Runtime.RecordSounds = true;
        source!.PlayDetached(clip);
        Assert.Contains(f.Runtime.Sounds, x => x.Clip == "click");
    }
}
