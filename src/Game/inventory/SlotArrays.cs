namespace Blockhouse.Game.Inventory;

/// <summary>The three parallel slot arrays of the player's inventory or of a chest, handled as one.</summary>
public readonly record struct SlotArrays(string[] Names, int[] Sizes, int[] Indices)
{
    public int Count => Names.Length;

    public bool Contains(int slot) => slot >= 0 && slot < Names.Length;

    /// <summary>Whether the slot still holds exactly the stack copied into the carried record.</summary>
    public bool Holds(int slot, InventoryMover mover) =>
        Contains(slot) && Names[slot] == mover.invName && Sizes[slot] == mover.invSize && Indices[slot] == mover.invIndex;

    /// <summary>Slot <paramref name="slot"/> takes the name, count and index of a slot of <paramref name="from"/>.</summary>
    public void Set(int slot, SlotArrays from, int fromSlot)
    {
        Names[slot] = from.Names[fromSlot];
        Sizes[slot] = from.Sizes[fromSlot];
        Indices[slot] = from.Indices[fromSlot];
    }

    /// <summary>Slot <paramref name="slot"/> takes the carried stack.</summary>
    public void Set(int slot, InventoryMover mover)
    {
        Names[slot] = mover.invName;
        Sizes[slot] = mover.invSize;
        Indices[slot] = mover.invIndex;
    }

    public void Empty(int slot)
    {
        Names[slot] = "";
        Sizes[slot] = 0;
        Indices[slot] = 0;
    }
}
