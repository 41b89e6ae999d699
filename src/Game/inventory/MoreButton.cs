/*
 * Keeps no open or closed state of its own: the long inventory's active flag decides whether a
 * press runs Open or Close. Open picks at most one side panel from what the player touches, while
 * Close goes by which panel is showing and never asks the player.
 */
using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The more button: opens the long inventory with the chest, crafting or furnace panel of the place where the
/// player stands, and closes them again.
/// </summary>
public sealed class MoreButton : Behaviour
{
    public const int ChestSource = 2;
    public const int ChestOpenSound = 2;
    public const int ChestCloseSound = 3;

    public void ButtonMore()
    {
        var c = Controller.Of(this);
        // Close and Open dereference longInventory unchecked, so they rely on this test.
        if (c?.longInventory is null)
        {
            return;
        }

        if (c.longInventory.ActiveSelf)
        {
            Close(c);
        }
        else
        {
            Open(c);
        }
    }

    private void Close(Controller c)
    {
        if (c.chestInventory is { ActiveSelf: true })
        {
            c.PlaySound(ChestSource, ChestCloseSound);
            c.chestInventory.SetActive(false);
        }
        else if (c.craftingInventory is { ActiveSelf: true })
        {
            c.craftingInventory.SetActive(false);
        }
        else if (c.furnaceInventory is { ActiveSelf: true })
        {
            c.furnaceInventory.SetActive(false);
        }

        AdRequests.ShowFullScreen(Scene);
        c.longInventory!.SetActive(false);
    }

    private void Open(Controller c)
    {
        c.longInventory!.SetActive(true);
        var player = c.player?.GetComponent<Player.Player>();
        var inventory = c.player?.GetComponent<Inventory>();
        player?.StopGo("both");
        // Order decides when several places are touched: chest plus furnace opens only the chest.
        // With none, the long inventory opens alone.
        if (GameObject.IsAlive(player?.chestCol))
        {
            c.PlaySound(ChestSource, ChestOpenSound);
            // When no Chest is found the panel still opens, just without this redraw.
            Chest.Of(player!.chestCol)?.LoadItemsOnInventory();
            c.chestInventory?.SetActive(true);
        }
        else if (GameObject.IsAlive(player?.craftingCol))
        {
            c.craftingInventory?.SetActive(true);
            // Recipe counts depend on the items held now, so they are recomputed at each opening.
            inventory?.LoadCraftingItems();
        }
        else if (GameObject.IsAlive(player?.furnaceCol))
        {
            c.furnaceInventory?.SetActive(true);
            inventory?.LoadFurnaceItems();
        }

        AdRequests.ShowFullScreen(Scene);
    }
}
