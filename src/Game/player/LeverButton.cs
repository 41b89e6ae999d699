using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>The lever button: each press flips the lever the player touches and shows or hides the secret room.</summary>
public sealed class LeverButton : Behaviour
{
    public const float LeverScale = 10f;

    public void ButtonLever()
    {
        var controller = Controller.Of(this);
        var lever = controller?.player?.GetComponent<Player>()?.leverCol;
        if (controller is null || !GameObject.IsAlive(lever))
        {
            return;
        }

        var up = lever!.LocalScale.Y < 0;
        lever.LocalScale = new Vector3(LeverScale, up ? LeverScale : -LeverScale, 0);
        controller.secretRoom?.SetActive(up);
    }

    /// <summary>The entry is shared with the propeller: its picture says which one a press works.</summary>
    protected override void Update()
    {
        var image = GameObject.GetComponent<UiImage>();
        var player = Controller.Of(this)?.player?.GetComponent<Player>();
        if (image is not null && player is not null)
        {
            image.Sprite = GameArt.Get(GameObject.IsAlive(player.leverCol) ? "ui/lever" : "ui/propeller");
        }
    }
}
