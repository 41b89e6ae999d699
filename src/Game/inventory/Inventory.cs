using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>The player's 29 slots: a name ("" when empty), a count and an item index each.</summary>
public sealed class Inventory : Behaviour
{
    public const int SlotCount = 29;

    /// <summary>Slots 0 to 5 are the short bar.</summary>
    public const int ShortBarCount = 6;

    /// <summary>The long inventory panel shows slots 7 to 27.</summary>
    public const int FirstLongSlot = 7;

    public const int LastLongSlot = 27;


    /// <summary>The force of a throw from the selected slot, towards the side the player faces.</summary>
    public static readonly Vector2 ThrowForce = new(170, 300);

    /// <summary>A throw that starts inside the player is not his to take back for this long.</summary>
    public const float HeldBackSeconds = 1f;

    public string[] invName = NewNames(SlotCount);
    public int[] invSize = new int[SlotCount];
    public int[] invIndex = new int[SlotCount];
    public InventoryMover globalMover = new();

    private List<Collider> dropProbe = [];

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
        dropProbe = [];
    }

    private static int Selected => Controller.globalInvSelect;

    /// <summary>The three slot arrays as one.</summary>
    public SlotArrays Slots => new(invName, invSize, invIndex);

    /// <summary>
    /// Joins a stack of the same name anywhere, else takes the first empty slot; false when neither exists or the
    /// stack cannot take that many more (<see cref="StackCount"/>).
    /// </summary>
    public bool InputItemInInventory(string name, int size, int index)
    {
        var slot = Array.IndexOf(invName, name);
        if (slot >= 0)
        {
            if (!StackCount.Fits(invSize[slot], size))
            {
                return false;
            }

            invSize[slot] += size;
        }
        else
        {
            slot = Array.IndexOf(invName, "");
            if (slot < 0)
            {
                return false;
            }

            invName[slot] = name;
            invSize[slot] = size;
            invIndex[slot] = index;
        }

        RefreshItem(slot, index);
        SetSelectedForButtonUI();
        return true;
    }

    public int CountSingleItem(string nam)
    {
        var total = 0;
        for (var i = 0; i < SlotCount; i++)
        {
            if (invName[i] == nam)
            {
                total += invSize[i];
            }
        }

        return total;
    }

    /// <summary>How many times the whole list can be paid; 0 for an empty list or a required count of 0.</summary>
    public int CheckCraftItemsInInventory(string[] itemsName, int[] sizes)
    {
        if (itemsName.Length == 0)
        {
            return 0;
        }

        var held = new int[itemsName.Length];
        for (var slot = 0; slot < SlotCount; slot++)
        {
            for (var r = 0; r < itemsName.Length; r++)
            {
                if (invName[slot] == itemsName[r])
                {
                    held[r] += invSize[slot];
                }
            }
        }

        var times = int.MaxValue;
        for (var r = 0; r < itemsName.Length; r++)
        {
            var need = r < sizes.Length ? sizes[r] : 0;
            times = Math.Min(times, need == 0 ? 0 : held[r] / need);
        }

        return times;
    }

    /// <summary>Takes from the selected slot; false, with nothing changed, when it holds fewer.</summary>
    public bool MinusItemInInventory(int sizeMinus)
    {
        var player = PlayerInventory();
        var slot = Selected;
        if (player.invSize[slot] - sizeMinus < 0)
        {
            return false;
        }

        player.invSize[slot] -= sizeMinus;
        if (player.invSize[slot] < 1)
        {
            player.EmptySlot(slot);
        }

        RefreshItem(slot, player.invIndex[slot]);
        return true;
    }

    /// <summary>Pays a list of requirements from the lowest slots first, then redraws the crafting or the furnace list.</summary>
    public void MinusItemsInInventory(string[] itemsName, int[] sizes, bool loadCrafting)
    {
        MinusItemsInInventory(itemsName, sizes);
        if (loadCrafting)
        {
            LoadCraftingItems();
        }
        else
        {
            LoadFurnaceItems();
        }
    }

    /// <summary>Pays a list of requirements from the lowest slots first; whatever there is goes when there is not enough.</summary>
    public void MinusItemsInInventory(string[] itemsName, int[] sizes)
    {
        var taken = new int[itemsName.Length];
        var paid = new bool[itemsName.Length];
        for (var slot = 0; slot < SlotCount; slot++)
        {
            for (var r = 0; r < itemsName.Length; r++)
            {
                if (invName[slot] != itemsName[r] || paid[r])
                {
                    continue;
                }

                var owed = (r < sizes.Length ? sizes[r] : 0) - taken[r];
                if (owed < invSize[slot])
                {
                    invSize[slot] -= owed;
                    taken[r] += owed;
                    paid[r] = true;
                }
                else
                {
                    taken[r] += invSize[slot];
                    EmptySlot(slot);
                }

                RefreshItem(slot, invIndex[slot]);
            }
        }
    }

    /// <summary>Shows the eat button exactly while the selected slot holds a food.</summary>
    public void SetSelectedForButtonUI()
    {
        ContextButtons.Entry(Controller.Of(this), ContextButtons.Eat)?.SetActive(ItemCatalogue.IsFood(PlayerInventory().invName[Selected]));
    }

    /// <summary>Throws one item of the selected slot out in front of the player.</summary>
    public void DropItem()
    {
        var slot = Selected;
        if (invSize[slot] <= 0)
        {
            return;
        }

        var c = Controller.Of(this);
        var template = c.ItemTemplate(invIndex[slot]);
        var player = c?.player ?? GameObject;
        if (template is not null)
        {
            var right = player.LossyScale.X > 0;
            var at = player.Position2 + new Vector2(right ? 0.8f : -0.8f, 0.5f);

            // Against a wall the point in front lies inside it, and the item would be pushed out on the far side.
            var fromHand = Occupants.SolidAt(Physics, at, dropProbe);
            if (fromHand)
            {
                at = player.Position2;
            }

            var clone = Instantiate(template, new Vector3(at, 0));
            if (fromHand && clone.GetComponent<ItemInfo>() is { } info)
            {
                info.heldBackUntil = Time.GameTime + HeldBackSeconds;
            }

            clone.SetActive(true);
            if (clone.Name == ItemCatalogue.EggItemName + "(Clone)")
            {
                clone.GetComponent<IThrownItem>()?.MarkDropped();
            }

            clone.GetComponent<Rigidbody>()?.AddForce(new Vector2(right ? ThrowForce.X : -ThrowForce.X, ThrowForce.Y));
        }

        MinusItemInInventory(1);
        SetSelectedForButtonUI();
        RefreshItem(slot, invIndex[slot]);
    }

    /// <summary>Redraws the button of one slot with the player's count and the icon of <paramref name="index"/>.</summary>
    public void RefreshItem(int invNum, int index)
    {
        var c = Controller.Of(this);
        if (c is null || invNum < 0 || invNum >= c.invButtons.Length)
        {
            return;
        }

        SlotPicture.Draw(c, c.invButtons[invNum], PlayerInventory().invSize[invNum], index);
    }

    /// <summary>Redraws the short bar (slots 0 to 5) and the long inventory (slots 7 to 27).</summary>
    public void LoadItemsOnInventory()
    {
        var c = Controller.Of(this);
        if (c is null)
        {
            return;
        }

        for (var slot = 0; slot < ShortBarCount; slot++)
        {
            DrawSlot(c, slot);
        }

        for (var slot = FirstLongSlot; slot <= LastLongSlot; slot++)
        {
            DrawSlot(c, slot);
        }
    }

    private void DrawSlot(Controller c, int slot)
    {
        if (slot < c.invButtons.Length)
        {
            SlotPicture.Draw(c, c.invButtons[slot], invSize[slot], invIndex[slot]);
        }
    }

    /// <summary>Redraws the recipe list of the crafting panel: how often each recipe can be made now.</summary>
    public void LoadCraftingItems() => CraftInventoryInfo.LoadCraftingItems(PlayerInventory());

    /// <summary>Redraws the recipe list of the furnace panel and its coal count.</summary>
    public void LoadFurnaceItems() => CraftInventoryInfo.LoadFurnaceItems(PlayerInventory());

    internal void EmptySlot(int slot) => Slots.Empty(slot);

    /// <summary>The inventory on the player of the scene roster (this one, in the game).</summary>
    private Inventory PlayerInventory() =>
        Controller.Of(this)?.player?.GetComponent<Inventory>() is { IsDestroyed: false } p ? p : this;
}
