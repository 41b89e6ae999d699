using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Building;

/// <summary>
/// The desktop's other pointer and key reading: a right click uses the thing under the pointer (see
/// <see cref="Interaction"/>), and the number keys 1 to 6 and the mouse wheel pick a short-bar slot as a tap
/// on it would. The left button keeps breaking and placing.
/// </summary>
public sealed partial class TouchControl
{
    private void ReadDesktopExtras()
    {
        if (!PlayInput.Reaches(this))
        {
            return;
        }

        if (Input.MouseRightWentDown)
        {
            RightClick(Input.MousePosition);
        }

        ReadSlotChoice();
    }

    /// <summary>A right click on a usable thing within reach presses its button; over the interface, or anywhere else, it does nothing.</summary>
    private void RightClick(Vector2 s)
    {
        var c = Controller.Of(this);
        var camera = Scene.MainCamera;
        if (c is null || camera is null)
        {
            return;
        }

        var p = camera.ScreenToWorld(s);
        CollectHits(s, p);
        if (CatchesPointer(c, s) || IsOpen(c.longInventory) || IsOpen(c.pauseUI))
        {
            return;
        }

        if (Vector2.Distance(ReachPoint(c), p) >= BuildReach)
        {
            return;
        }

        foreach (var hit in hits)
        {
            if (Interaction.OperationOf(hit) is not null)
            {
                Interaction.Use(Scene, hit);
                return;
            }
        }
    }

    private void ReadSlotChoice()
    {
        var slot = -1;
        var keys = KeyBindingTable.SlotKeys;
        for (var i = 0; i < keys.Count && Input.AnyKeyWentDown; i++)
        {
            if (Input.GetKeyDown(keys[i]))
            {
                slot = i;
            }
        }

        // Up the wheel is to the left, as the slots count; the choice goes round the bar's ends.
        var wheel = Input.Wheel;
        if (slot < 0 && wheel != 0)
        {
            var step = wheel > 0 ? -1 : 1;
            slot = (Controller.globalInvSelect + step + keys.Count) % keys.Count;
        }

        if (slot < 0)
        {
            return;
        }

        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        if (c is null || inv is null || slot >= c.invButtons.Length || c.invButtons[slot] is not { } button)
        {
            return;
        }

        Select(c, inv, button, slot);
    }
}
