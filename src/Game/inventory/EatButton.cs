using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The eat button, on context entry 1, which it shares with the valve button: eats one food of the selected
/// slot for health. While the player touches a valve the entry shows the valve and a press turns it, so eating
/// then waits until he steps away. On the desktop, E presses the entry while it is shown.
/// </summary>
public sealed class EatButton : Behaviour
{
    /// <summary>The health each food gives; any other name gives 0.</summary>
    public static readonly IReadOnlyDictionary<string, float> FoodHealth = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        ["wheat"] = 7,
        ["apple"] = 10,
        ["egg"] = 10,
        ["melon"] = 7,
        ["cookie"] = 7,
        ["cake"] = 20,
        ["carrot"] = 10,
        ["chickenCooked"] = 18,
        ["bread"] = 15,
        ["pumpkinPie"] = 12,
        ["chickenRaw"] = 12,
    };

    public const int EatSource = 2;
    public const int EatSound = 9;

    public static float HealthOf(string name) => FoodHealth.GetValueOrDefault(name);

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
    /// E works exactly as a press of the button while it is shown for a food (this behaviour runs only while the
    /// entry is shown); the entry shown for a valve alone is not the eat button, so E leaves it alone.
    /// </summary>
    protected override void Update()
    {
        var c = Controller.Of(this);
        if (!Input.GetKeyDown(Key.E) || KeyboardBlocked(c))
        {
            return;
        }

        var inventory = c!.player?.GetComponent<Inventory>();
        if (inventory is not null && Inventory.Foods.Contains(inventory.invName[Controller.globalInvSelect]))
        {
            Runtime.EventSystem.Press(GameObject);
        }
    }

    /// <summary>Keys do nothing over the pause panel or once play is over, as touches cannot reach the buttons then.</summary>
    internal static bool KeyboardBlocked(Controller? c) =>
        c is null || Controller.globalFinish || c.pauseUI is { ActiveInHierarchy: true };
}
