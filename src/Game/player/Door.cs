using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>
/// A door: its object carries the picture and the blocking collider (off while open); a child trigger area tagged
/// "door" stays on, so whoever passes touches it whether the door is open or shut. A locked door opens only once
/// unlocked with its key item.
/// </summary>
public sealed class Door : Behaviour
{
    public string itemNeedForUnlock = "";
    public bool openned;
    public bool locked;

    public void OpenDoor(bool playAudio)
    {
        if (locked)
        {
            return;
        }

        Show(open: true, playAudio);
        openned = true;
    }

    /// <summary>Shuts the door whether or not it is locked.</summary>
    public void CloseDoor(bool playAudio)
    {
        Show(open: false, playAudio);
        openned = false;
    }

    private void Show(bool open, bool playAudio)
    {
        var controller = Controller.Of(this);
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite is not null && controller is not null)
        {
            sprite.Sprite = controller.doorSprite[open ? 0 : 1];
        }

        var blocking = BlockingCollider;
        if (blocking is not null)
        {
            blocking.Enabled = !open;
        }

        if (playAudio)
        {
            controller?.PlaySound(3, 8);
        }
    }

    /// <summary>The solid collider on the door's own object (the trigger area is a child).</summary>
    public Collider? BlockingCollider => GameObject.GetComponent<Collider>();
}
