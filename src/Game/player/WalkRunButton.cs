using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>The walk/run toggle: its picture shows the pace, and the footstep loop follows it.</summary>
public sealed class WalkRunButton : Behaviour
{
    public void ButtonWalkRun()
    {
        var controller = Controller.Of(this);
        var player = controller?.player?.GetComponent<Player>();
        if (controller is null || player is null)
        {
            return;
        }

        var image = GameObject.GetComponent<UiImage>();
        var footsteps = player.Source(0);
        var toRunning = player.walk;
        player.walk = !toRunning;
        if (image is not null)
        {
            image.Sprite = controller.walkRunSprite[toRunning ? 1 : 0];
        }

        if (footsteps is not null)
        {
            footsteps.Clip = controller.Sound(toRunning ? 13 : 14);

            // A loop already going switches to the new pace at once.
            if (footsteps.IsPlaying)
            {
                footsteps.Play();
            }
        }
    }
}
