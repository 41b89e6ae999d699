using System.Numerics;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// One contact event waiting for delivery: its kind, the pair (low and high by <see cref="Collider.Sequence"/>) in
/// the lives the two had when it was queued, and the bodies' objects then. A pair table queues them; a
/// <see cref="ContactDispatcher"/> hands them out after the step.
/// </summary>
internal readonly record struct ContactEvent(
    ContactEvent.Kinds Kind,
    ColliderBinding Low,
    ColliderBinding High,
    int LowGeneration,
    int HighGeneration,
    GameObject? LowBody,
    GameObject? HighBody,
    byte Sides)
{
    /// <summary>The low side of a pair, in <see cref="Sides"/> and in a pair's sides that heard the enter.</summary>
    public const byte LowSide = 1;

    public const byte HighSide = 2;

    /// <summary>The kinds in the order they are delivered within one step.</summary>
    public enum Kinds : byte
    {
        CollisionEnter,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    public Vector2 Point { get; init; }

    /// <summary>From the low collider towards the high one.</summary>
    public Vector2 Normal { get; init; }

    public static ContactEvent Make(Kinds kind, ColliderBinding low, ColliderBinding high, byte sides) =>
        new(kind, low, high, low.Generation, high.Generation, low.Owner?.Component.GameObject, high.Owner?.Component.GameObject, sides);

    /// <summary>Whether both colliders are still in the lives the event was queued in.</summary>
    public bool IsCurrent => Low.Live && High.Live && Low.Generation == LowGeneration && High.Generation == HighGeneration;
}
