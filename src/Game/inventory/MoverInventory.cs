using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The carried stack's icon. It is an interface image, so it draws over the open panels; it follows the
/// mouse, or only the finger that started the carry, or stands where the pad puts it, and hides its picture whenever it is switched off.
/// </summary>
public sealed class MoverInventory : Behaviour
{
    private bool followMouse = true;
    private Touch touchInfo;
    private bool follow;

    public bool Following => follow;

    public bool FollowsMouse => followMouse;

    public int FingerId => touchInfo.FingerId;

    /// <summary>The picture of the carried item.</summary>
    public void SetIcon(Sprite? sprite)
    {
        var image = GameObject.GetComponent<UiImage>();
        if (image is not null)
        {
            image.Sprite = sprite;
        }
    }

    public void FollowTouch(Touch touch, Vector2 setPos)
    {
        followMouse = false;
        follow = true;
        touchInfo = touch;
        MoveTo(setPos);
        SetVisible(true);
    }

    public void FollowMouse(Vector2 setPos)
    {
        follow = true;
        followMouse = true;
        MoveTo(setPos);
        SetVisible(true);
    }

    /// <summary>Stands still at a window point, shown, following nothing (the pad moves it by calling this again).</summary>
    public void Pin(Vector2 setPos)
    {
        follow = false;
        MoveTo(setPos);
        SetVisible(true);
    }

    protected override void Update()
    {
        if (!follow)
        {
            return;
        }

        if (followMouse)
        {
            MoveTo(Input.MousePosition);
            return;
        }

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == touchInfo.FingerId)
            {
                MoveTo(touches[i].Position);
            }
        }
    }

    protected override void OnDisable() => SetVisible(false);

    /// <summary>Puts the icon's centre under a window point.</summary>
    private void MoveTo(Vector2 screen) => GameObject.GetComponent<UiRect>()?.SetScreenCenter(screen);

    private void SetVisible(bool visible)
    {
        var image = GameObject.GetComponent<UiImage>();
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(visible ? 1f : 0f);
        }
    }
}
