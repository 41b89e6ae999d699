using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.World;

/// <summary>The floor under the world: items that fall on it are removed; "Stick" falling on it ends the game.</summary>
public sealed class DeleteArea : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.OtherObject;
        if (other.Tag == "item")
        {
            Destroy(other);
        }

        if (other.Name == "Stick")
        {
            Controller.Of(this)?.GameEnd(GameEnding.FellOut);
        }
    }
}
