using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>The drop button: throws one item of the selected slot out in front of the player, unless he sleeps.</summary>
public sealed class DropButton : Behaviour
{
    public void ButtonDrop()
    {
        var player = Controller.Of(this)?.player;
        if (player?.GetComponent<Player.Player>() is not { sleep: false })
        {
            return;
        }

        player.GetComponent<Inventory>()?.DropItem();
    }
}
