using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>The valve button: turns the valve the player touches, once, and lets the water out.</summary>
public sealed class ValveButton : Behaviour
{
    public void ButtonValve()
    {
        var controller = Controller.Of(this);
        var valve = controller?.player?.GetComponent<Player>()?.valveCol;
        if (controller is null || !GameObject.IsAlive(valve) || valve!.Rotation != 0)
        {
            return;
        }

        var animator = valve.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = true;
        }

        controller.waterEnd?.SetActive(true);
    }

    /// <summary>The entry is shared with eating: its picture says which one a press works.</summary>
    protected override void Update()
    {
        var image = GameObject.GetComponent<UiImage>();
        var player = Controller.Of(this)?.player?.GetComponent<Player>();
        if (image is not null && player is not null)
        {
            image.Sprite = GameArt.Get(GameObject.IsAlive(player.valveCol) ? "ui/valve" : "ui/eat");
        }
    }
}
