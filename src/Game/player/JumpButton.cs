using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>The jump button: the player jumps the moment a pointer goes down on it.</summary>
public sealed class JumpButton : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e) => Controller.Of(this)?.player?.GetComponent<Player>()?.Jump();
}
