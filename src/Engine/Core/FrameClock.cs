namespace Blockhouse.Engine;

/// <summary>Frame time, the time scale and the game clock of the current scene.</summary>
public sealed class FrameClock
{
    public const float FixedStep = 0.02f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame (headless: exactly 1/fps).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the current scene started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Unscaled seconds since the run started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Frames run since the start of the run.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>0 freezes physics, routine waits and scaled frame time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = Math.Max(0f, value);
    }

    /// <summary>The frame rate the game asks for; the window honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>How far drawing stands between the last two physics steps (0 to 1).</summary>
    public float InterpolationAlpha { get; internal set; }
}
