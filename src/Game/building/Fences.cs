using System.Numerics;

namespace Blockhouse.Game.Building;

/// <summary>
/// A fence: the post the player places, the connector that joins two posts of its kind, and the box a broken
/// post clears of connectors (the stone fence's reaches further).
/// </summary>
public sealed record FenceKind(int Post, int Connector, Vector2 ClearBox);

/// <summary>The fences, by post; both placing and breaking read them here.</summary>
public static class Fences
{
    public static readonly FenceKind[] All =
    [
        new(Items.WoodFence, Items.WoodFence2, new Vector2(0.8f, 0.3f)),
        new(Items.StoneFence, Items.StoneFence2, new Vector2(1.4f, 0.3f)),
    ];

    /// <summary>The fence whose post is <paramref name="kind"/>, or null.</summary>
    public static FenceKind? OfPost(int kind)
    {
        // Asked on every break: a plain loop, so breaking allocates nothing.
        foreach (var fence in All)
        {
            if (fence.Post == kind)
            {
                return fence;
            }
        }

        return null;
    }
}
