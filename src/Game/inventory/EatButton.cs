using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The eat button, on context entry 1, which it shares with the valve button: eats one food of the selected
/// slot for health. While the player touches a valve the entry shows the valve and a press turns it, so eating
/// then waits until he steps away.
/// </summary>
public sealed class EatButton : Behaviour, IOffersOperations
{
    public const int EatSource = 2;
    public const int EatSound = 9;

    /// <summary>The health the named item gives as food (the kinds table's food column); 0 for anything else.</summary>
    public static float HealthOf(string name) => ItemCatalogue.Find(name)?.Food ?? 0;

    public void ButtonEat()
    {
        var c = Controller.Of(this);
        var player = c?.player?.GetComponent<Player.Player>();
        var inventory = c?.player?.GetComponent<Inventory>();
        if (c is null || player is null || inventory is null || GameObject.IsAlive(player.valveCol))
        {
            return;
        }

        var value = HealthOf(inventory.invName[Controller.globalInvSelect]);
        c.PlaySound(EatSource, EatSound);
        player.AddHealth(value);
        inventory.MinusItemInInventory(1);
        inventory.SetSelectedForButtonUI();
    }

    /// <summary>
    /// The shared entry offers eating only while the selected slot holds a food: shown for a valve alone it is
    /// the valve button, and the eat key (the desktop's key bindings) leaves it alone.
    /// </summary>
    public bool Offers(string operation)
    {
        if (operation != "ButtonEat")
        {
            return true;
        }

        var inventory = Controller.Of(this)?.player?.GetComponent<Inventory>();
        return inventory is not null && ItemCatalogue.IsFood(inventory.invName[Controller.globalInvSelect]);
    }
}
