using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>Context button 5 at the boat: sets off in the boat the player stands on.</summary>
public sealed class BoatButton : Behaviour
{
    public void ButtonBoat()
    {
        var p = Controller.Of(this)?.player?.GetComponent<Player>();
        if (p is null || !GameObject.IsAlive(p.boatCol))
        {
            return;
        }

        p.boatCol!.GetComponent<Boat>()?.CallEnd();
    }
}
