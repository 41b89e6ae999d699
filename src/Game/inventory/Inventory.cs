using Blockhouse.Engine;

namespace Blockhouse.Game.Inventory;

/// <summary>The player's 29 slots: a name ("" when empty), a count and an item index each.</summary>
public sealed class Inventory : Behaviour
{
    public const int SlotCount = 29;

    public string[] invName = NewNames(SlotCount);
    public int[] invSize = new int[SlotCount];
    public int[] invIndex = new int[SlotCount];
    public InventoryMover globalMover = new();

    internal static string[] NewNames(int count)
    {
        var names = new string[count];
        Array.Fill(names, "");
        return names;
    }

    protected override void OnCloned(Component original)
    {
        invName = (string[])invName.Clone();
        invSize = (int[])invSize.Clone();
        invIndex = (int[])invIndex.Clone();
        globalMover = new InventoryMover();
    }
}
