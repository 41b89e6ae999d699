using System.Numerics;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// How far from the origin the world reaches: far beyond any level, yet well inside what cell indices and float
/// steps can count. A position from a script, a tap or a fling can be anything (1e12, infinity, not a number), and
/// out there a cell index pinned at the end of int made a loop over cells endless. Every position entering the
/// physics world passes here: bodies and shapes beyond the reach are held at its edge (not a number counts as the
/// origin), and a query beyond it finds nothing. Sprites are indexed within the same reach.
/// </summary>
internal static class WorldReach
{
    public const float Limit = 1e8f;

    /// <summary>Whether the point is a number within the reach (false for not a number).</summary>
    public static bool Contains(Vector2 p) => MathF.Abs(p.X) <= Limit && MathF.Abs(p.Y) <= Limit;

    public static Vector2 Hold(Vector2 p) => new(Hold(p.X), Hold(p.Y));

    public static float Hold(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -Limit, Limit);
}
