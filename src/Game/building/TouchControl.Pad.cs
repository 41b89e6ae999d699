using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Building;

/// <summary>
/// The gamepad as a second pointer: the pad cursor in the world and the panel focus press and release at a
/// window point through the very path the left mouse button takes, so a pad breaks, places, picks up and puts
/// down by the same rules. While the pad's pointer is down the block cursor and a carried stack stay at the
/// pad's point rather than following the mouse.
/// </summary>
public sealed partial class TouchControl
{
    private Vector2? padPointer;

    /// <summary>True while the pad's pointer is down (a carried stack waits for its put-down).</summary>
    public bool PadHeld => padPointer is not null;

    /// <summary>The pad's pointer goes down at a window point, as the left mouse button would.</summary>
    public void PadDown(Vector2 screen)
    {
        if (padPointer is not null)
        {
            return;
        }

        padPointer = screen;
        PointerDown(screen, null);
        if (Cursor() is { follow: true } cursor)
        {
            cursor.SetPosition(screen);
        }
    }

    /// <summary>The held pad pointer moves: a carried stack's icon goes with it.</summary>
    public void PadMove(Vector2 screen)
    {
        if (padPointer is null)
        {
            return;
        }

        padPointer = screen;
        if (Controller.Of(this)?.moverInventory is { ActiveInHierarchy: true } icon)
        {
            icon.GetComponent<MoverInventory>()?.Pin(screen);
        }
    }

    /// <summary>The pad's pointer comes up at a window point, as the left mouse button would.</summary>
    public void PadUp(Vector2 screen)
    {
        if (padPointer is null)
        {
            return;
        }

        padPointer = screen;
        PointerUp(screen);
        padPointer = null;
    }

    /// <summary>Selects a short-bar slot as a click on it does: the frame moves there and the eat button follows its item.</summary>
    public void SelectSlot(int index)
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        if (c is null || inv is null || index < 0 || index >= Inventory.Inventory.ShortBarCount || index >= c.invButtons.Length
            || c.invButtons[index] is not { } button)
        {
            return;
        }

        Select(c, inv, button, index);
    }

    /// <summary>
    /// The pad's use button at a window point: the context action of the thing there, exactly as its context
    /// button does and only while that button is shown (a chest, table or furnace opens as the more button opens
    /// it). True when a control was pressed.
    /// </summary>
    public bool PadUse(Vector2 screen) => UseAt(screen);

    // The one place the use of a thing under a pointer is decided; a right click can share it.
    private bool UseAt(Vector2 screen)
    {
        var c = Controller.Of(this);
        var player = c?.player?.GetComponent<Player.Player>();
        var camera = Scene.MainCamera;
        var bindings = KeyBindings.Of(Scene);
        if (c is null || player is null || camera is null || bindings is null)
        {
            return false;
        }

        CollectHits(screen, camera.ScreenToWorld(screen));
        if (uiHits.Count > 0)
        {
            return false;
        }

        foreach (var hit in hits)
        {
            if (UseTarget(c, player, hit) is { } target && bindings.PressIfReachable(target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The context control a thing the player stands at offers, by the operation its click calls; null for none.</summary>
    private static string? UseTarget(Controller c, Player.Player player, GameObject thing)
    {
        if (Touches(thing, player.chestCol) || Touches(thing, player.craftingCol) || Touches(thing, player.furnaceCol))
        {
            return IsOpen(c.longInventory) ? null : "ButtonMore";
        }

        if (Touches(thing, player.bedCol) || Touches(thing, player.wardrobeCol))
        {
            return "ButtonHide";
        }

        if (Touches(thing, player.leverCol))
        {
            return "ButtonLever";
        }

        if (Touches(thing, player.valveCol))
        {
            return "ButtonValve";
        }

        if (Touches(thing, player.boatCol))
        {
            return "ButtonBoat";
        }

        return thing.Name == "HelicopterCollider" ? "HeliButton" : null;
    }

    /// <summary>Whether a hit object is the touched thing, or a part of it, or it a part of the hit.</summary>
    private static bool Touches(GameObject hit, GameObject? thing)
    {
        if (!GameObject.IsAlive(thing))
        {
            return false;
        }

        for (var o = hit; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, thing))
            {
                return true;
            }
        }

        for (var o = thing!.Parent; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, hit))
            {
                return true;
            }
        }

        return false;
    }
}
