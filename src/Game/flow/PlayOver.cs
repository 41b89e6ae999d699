using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Flow;

/// <summary>
/// On the end and win panels: when one shows, play is over, and only the panel and its button are left to take
/// input and show. The controls, the short bar and the corner buttons go with the whole HUD, any open panel
/// closes, the block cursor goes and the world takes no more clicks.
/// </summary>
public sealed class PlayOver : Behaviour
{
    /// <summary>The canvas of the controls, set where the panels are built.</summary>
    public GameObject? hud;

    /// <summary>True while the end or the win panel shows.</summary>
    public static bool Shows(Controller c) =>
        c.gameEndUI is { ActiveInHierarchy: true } || c.gameWinUI is { ActiveInHierarchy: true };

    protected override void OnEnable()
    {
        hud?.SetActive(false);
        if (Controller.Of(this) is { } c)
        {
            GameObject?[] others =
            [
                c.taskUI, c.sleepUI, c.longInventory, c.chestInventory, c.craftingInventory, c.furnaceInventory,
                c.tutorialCraft, c.moverInventory, c.blockCursor,
            ];
            foreach (var other in others)
            {
                other?.SetActive(false);
            }
        }

        if (Scene.FindComponent<TouchControl>() is { } world)
        {
            world.Enabled = false;
        }
    }
}
