namespace Blockhouse.Engine.Physics;

/// <summary>
/// Collision layers of <see cref="Collider.Layer"/>: numbers 0 to 30, whose meaning the game gives. Every pair of
/// layers touches unless the runtime's <see cref="PhysicsOptions.LayersApart"/> or
/// <see cref="PhysicsWorld.SetLayerCollision"/> says otherwise.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>How many layers there are (0 to 30).</summary>
    public const int Count = 31;

    /// <summary>The layer of a new collider.</summary>
    public const int Default = 0;

    internal static void Check(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
    }
}
