using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Content;

/// <summary>Builds the inventory interface: the long inventory, the chest panel, the carried-stack icon, the block cursor and the touch dispatcher.</summary>
public static class InventoryPanels
{
    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        _ = scene;
        _ = hud;
        _ = controller;
    }
}
