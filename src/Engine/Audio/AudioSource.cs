/*
 * Starts and stops one clip on Runtime.Audio and works out for itself how long that clip sounds.
 * Play keeps the start time and the voice number, IsPlaying measures against the first, and Stop,
 * which deactivation and removal also call, hands back the second.
 */
namespace Blockhouse.Engine.Audio;

/// <summary>
/// Plays one clip at a time. "Is playing" follows the clip's length in real time, so it reads the same
/// with or without a sound card.
/// </summary>
public sealed class AudioSource : Component
{
    private double startedAt;
    private bool playing;
    private int voice;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip is null)
            {
                return false;
            }

            if (Loop)
            {
                return true;
            }

            // A 2 s clip started at real time 10 reads true until 12; the flag is cleared here,
            // when the property is read.
            var elapsed = Runtime.Time.RealTime - startedAt;
            if (elapsed >= Clip.Length)
            {
                playing = false;
            }

            return playing;
        }
    }

    internal override void ResetForClone()
    {
        // With playing false, a clone's Stop returns early and leaves the voice of its source
        // alone.
        playing = false;
        voice = 0;
    }

    public void Play()
    {
        if (IsDestroyed || Clip is null || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (playing)
        {
            Runtime.Audio.Stop(voice);
        }

        playing = true;
        startedAt = Runtime.Time.RealTime;
        voice = Runtime.Audio.Play(Clip, Volume, Loop);
        Runtime.RecordSound(Clip.Name);
    }

    public void Stop()
    {
        if (!playing)
        {
            return;
        }

        playing = false;
        Runtime.Audio.Stop(voice);
    }

    internal override void OnDeactivated() => Stop();

    internal override void OnRemoved() => Stop();
}
