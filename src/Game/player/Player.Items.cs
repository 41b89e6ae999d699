/*
 * Passes the contact code's item calls to the inventory, if present.
 */
namespace Blockhouse.Game.Player;

/// <summary>The player's calls into his inventory, in one place.</summary>
public sealed partial class Player
{
    /// <summary>
    /// Without an inventory, locked doors stay locked.
    /// </summary>
    private int CountItem(string name) => Inventory?.CountSingleItem(name) ?? 0;

    private void TakeItem(string name) => Inventory?.MinusItemsInInventory([name], [1]);

    /// <summary>
    /// False without an inventory, so PickUp leaves the item.
    /// </summary>
    private bool StoreItem(string name, int index) => Inventory?.InputItemInInventory(name, 1, index) ?? false;

    private void RefreshEatButton() => Inventory?.SetSelectedForButtonUI();
}
