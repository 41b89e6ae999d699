namespace Blockhouse.Game.Inventory;

/// <summary>
/// The one rule for adding to a stack: a count never passes <see cref="Largest"/> and never wraps. An addition
/// that would pass it is refused whole, as a full slot refuses one, so nothing is lost: a picked-up item stays in
/// the world, a product is not made (and nothing is paid), a dragged stack stays in the slot it came from.
/// </summary>
public static class StackCount
{
    /// <summary>The largest count a slot holds.</summary>
    public const int Largest = int.MaxValue;

    /// <summary>Whether <paramref name="added"/> more fit on a stack of <paramref name="held"/>.</summary>
    public static bool Fits(int held, int added) => (long)held + added <= Largest;
}
