using System.Runtime.CompilerServices;
using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The game's time scale, shared by the pause and the full-screen ads. A phone's system holds a game still while a
/// full-screen ad covers it: from the moment one shows the scale is 0, and when the last one closes play comes back
/// at the scale it had, which the pause may have set meanwhile (a pause panel opened with the ad stays paused).
/// </summary>
public sealed class PlayClock
{
    private static readonly ConditionalWeakTable<Runtime, PlayClock> ByRuntime = [];

    private int covers;
    private float playScale = 1;

    private static PlayClock For(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new PlayClock());

    /// <summary>True while a full-screen ad covers the game.</summary>
    public static bool Covered(Runtime runtime) => For(runtime).covers > 0;

    /// <summary>The scale play runs at: at once, or when the ad that covers the game closes.</summary>
    public static void SetScale(Runtime runtime, float scale)
    {
        var clock = For(runtime);
        clock.playScale = scale;
        if (clock.covers == 0)
        {
            runtime.Time.TimeScale = scale;
        }
    }

    /// <summary>A full-screen ad has come up over the game.</summary>
    public static void Cover(Runtime runtime)
    {
        var clock = For(runtime);
        if (clock.covers++ == 0)
        {
            clock.playScale = runtime.Time.TimeScale;
            runtime.Time.TimeScale = 0;
        }
    }

    /// <summary>A full-screen ad has closed; with none left the game plays on at its own scale.</summary>
    public static void Uncover(Runtime runtime)
    {
        var clock = For(runtime);
        if (clock.covers > 0 && --clock.covers == 0)
        {
            runtime.Time.TimeScale = clock.playScale;
        }
    }
}
