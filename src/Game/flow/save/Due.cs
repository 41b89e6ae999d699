using Blockhouse.Engine;

namespace Blockhouse.Game.Flow.Save;

/// <summary>
/// The moment a behaviour's timed wait ends, kept as game time in a field of the behaviour (a plain double, so a
/// clone gets its own). The routine waits until that moment; a save records how much of the wait is left, and a
/// restore sets the field before the behaviour starts, so the routine waits out the rest instead of drawing anew.
/// </summary>
public static class Due
{
    /// <summary>No wait is running or set yet: the behaviour starts one of its own.</summary>
    public const double None = double.NaN;

    /// <summary>The wait will never end (a leaves block that drops no apple).</summary>
    public const double Never = double.PositiveInfinity;

    public static bool IsSet(double due) => !double.IsNaN(due);

    /// <summary>The moment <paramref name="seconds"/> of game time from now, as the scheduler reckons a wait of them.</summary>
    public static double In(Behaviour b, float seconds) => b.Time.GameTime + seconds;

    /// <summary>What is left of a wait at <paramref name="now"/>: none stays none, never stays never, a past one is 0.</summary>
    public static double Left(double due, double now) => IsSet(due) && !double.IsInfinity(due) ? Math.Max(0, due - now) : due;

    /// <summary>The moment a saved wait of <paramref name="left"/> seconds ends, counted from <paramref name="now"/>.</summary>
    public static double From(double left, double now) => IsSet(left) && !double.IsInfinity(left) ? now + left : left;
}
