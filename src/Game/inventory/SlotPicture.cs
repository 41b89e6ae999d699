using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>How a slot button (player or chest) shows its stack, through its <see cref="SlotButtonView"/>.</summary>
public static class SlotPicture
{
    /// <summary>The icon of an item kind: the picture of its item template.</summary>
    public static Sprite? Icon(Controller controller, int index) =>
        controller.ItemTemplate(index)?.GetComponent<SpriteRenderer>()?.Sprite;

    /// <summary>An empty count (0 or less) shows the transparent picture and no number.</summary>
    public static void Draw(Controller controller, GameObject? button, int count, int index)
    {
        if (!GameObject.IsAlive(button) || button!.GetComponent<SlotButtonView>() is not { } view)
        {
            return;
        }

        var icon = view.Icon;
        var text = view.Count;
        var empty = count <= 0;
        if (icon is not null)
        {
            icon.Sprite = empty ? controller.transparentSprite : Icon(controller, index);
        }

        if (text is not null)
        {
            text.Text = empty ? "" : CountText.Of(count);
        }
    }
}
