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

    /// <summary>
    /// Starts <paramref name="clip"/> once on its own voice, which this source does not stop: it plays to its end
    /// even when the source goes with its scene (a button's click that loads another scene).
    /// </summary>
    public void PlayDetached(AudioClip clip)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        Runtime.Audio.Play(clip, Volume, false);
        Runtime.RecordSound(clip.Name);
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
