using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>The ladder button: held down at a ladder, the player climbs at 6 units a second; let go, he holds on.</summary>
public sealed class LadderButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool canGo;

    private Player? ThePlayer => Controller.Of(this)?.player?.GetComponent<Player>();

    public void OnPointerDown(PointerEvent e)
    {
        canGo = true;
        var player = ThePlayer;
        if (player is not null)
        {
            player.ladderButtonHeld = true;
            player.Fire("ladder");
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        canGo = false;
        var player = ThePlayer;
        if (player is not null)
        {
            // Let go on the ladder, he holds on there at once (see Player.HoldOnLadder).
            player.ladderButtonHeld = false;
            if (player.ladderClimb)
            {
                player.SetVerticalVelocity(0);
            }
        }
    }

    protected override void OnDisable()
    {
        // Hidden while held (a catch hides the controls): the release never comes, so let go now.
        if (canGo)
        {
            OnPointerUp(default);
        }
    }

    protected override void Update()
    {
        if (!canGo)
        {
            return;
        }

        var player = ThePlayer;
        if (player is not null && GameObject.IsAlive(player.ladderCol))
        {
            player.Climb(Player.ButtonClimbSpeed, fireTrigger: false);
        }
    }
}
