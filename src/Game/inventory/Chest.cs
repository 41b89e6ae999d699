using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// A chest block's 22 slots. Chests that are part of the level receive starting contents by their
/// <see cref="index"/>; a chest placed later starts empty. Breaking the chest throws everything out.
/// </summary>
public sealed class Chest : Behaviour
{
    public const int SlotCount = 22;

    public int index;

    /// <summary>Set on a chest whose contents were given already (a restored game's): the level's start fills it no more.</summary>
    public bool filled;
    public string[] invName = Inventory.NewNames(SlotCount);
    public int[] invSize = new int[SlotCount];
    public int[] invIndex = new int[SlotCount];

    protected override void OnCloned(Component original)
    {
        invName = (string[])invName.Clone();
        invSize = (int[])invSize.Clone();
        invIndex = (int[])invIndex.Clone();
    }

    /// <summary>The chest a touched object belongs to: its own, or that of the block it is part of.</summary>
    public static Chest? Of(GameObject? obj) =>
        GameObject.IsAlive(obj) && obj!.GetComponentInParent<Chest>() is { IsDestroyed: false } chest ? chest : null;

    /// <summary>The chest the player stands at (the player's <c>chestCol</c>), or none.</summary>
    public static Chest? Open(Controller? controller) =>
        Of(controller?.player?.GetComponent<Player.Player>()?.chestCol);

    protected override void Start()
    {
        // Only the level's own chests are filled: the flag turns true shortly after the level starts.
        if (Controller.globalStarted || filled)
        {
            return;
        }

        foreach (var (chest, slot, name, count) in StartingContents)
        {
            if (chest == index)
            {
                SetSlot(slot, name, count, ItemCatalogue.IndexOf(name));
            }
        }
    }

    /// <summary>What the level's chests start with, by their index: the goal line and the task list read it too.</summary>
    public static readonly IReadOnlyList<(int Chest, int Slot, string Name, int Count)> StartingContents =
    [
        (0, 0, ItemCatalogue.Get(Items.GoldKey).InventoryName, 1),
        (1, 3, ItemCatalogue.Get(Items.StoneBlock).InventoryName, 4),
    ];

    /// <summary>The three slot arrays as one.</summary>
    public SlotArrays Slots => new(invName, invSize, invIndex);

    public void SetSlot(int slot, string name, int size, int itemIndex)
    {
        invName[slot] = name;
        invSize[slot] = size;
        invIndex[slot] = itemIndex;
    }

    /// <summary>Redraws the chest panel's slot buttons for this chest.</summary>
    public void LoadItemsOnInventory()
    {
        var c = Controller.Of(this);
        if (c is null)
        {
            return;
        }

        for (var k = 0; k < c.cheButtons.Length && k < SlotCount; k++)
        {
            SlotPicture.Draw(c, c.cheButtons[k], invSize[k], invIndex[k]);
        }
    }

    /// <summary>Redraws one chest slot button with the open chest's count and the icon of <paramref name="index"/>.</summary>
    public void RefreshItem(int invNum, int index)
    {
        var c = Controller.Of(this);
        var open = Open(c);
        if (c is null || open is null || invNum < 0 || invNum >= SlotCount || invNum >= c.cheButtons.Length)
        {
            return;
        }

        SlotPicture.Draw(c, c.cheButtons[invNum], open.invSize[invNum], index);
    }

    /// <summary>
    /// Throws every single stored item out with the drop force, from the chest's place; the slots stay as they are.
    /// A full chest spills over a few frames (see <see cref="ChestSpill"/>).
    /// </summary>
    public ChestSpill? DropItems() => ChestSpill.Begin(this);
}
