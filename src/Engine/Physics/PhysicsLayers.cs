namespace Blockhouse.Engine.Physics;

/// <summary>
/// Collision layers of <see cref="Collider.Layer"/>. Every pair of layers touches unless
/// <see cref="PhysicsWorld.SetLayerCollision"/> says otherwise; out of the box only items ignore items,
/// so that a heap of loose items dropped at one point never piles up in the solver.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>How many layers there are (0 to 30).</summary>
    public const int Count = 31;

    /// <summary>Blocks, walkers and everything else.</summary>
    public const int Default = 0;

    /// <summary>Loose items: they rest on the world and touch walkers and triggers, but not each other.</summary>
    public const int Items = 1;
}
