using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Building;

/// <summary>
/// The one reader of the pointer in the level. Fingers on a phone, the left mouse button elsewhere, become
/// slot selection, carrying stacks between the player's slots and an open chest, placing the selected
/// item's block in an empty spot, or breaking the block under the pointer; on the desktop the right button
/// uses what it points at and the number keys and the wheel pick slots.
/// </summary>
public sealed partial class TouchControl : Behaviour
{
    public const float CursorReach = 4f;
    /// <summary>
    /// Exclusive limit for both breaking and placing. It is wider than CursorReach: a press 4.3
    /// units away can break a block without bringing up the cursor.
    /// </summary>
    public const float BuildReach = 4.6f;

    /// <summary>Reach is measured from this far above the player's position.</summary>
    public static readonly Vector2 ReachOffset = new(0, 1);

    /// <summary>
    /// Shared by press and release, so the contents are valid only until the next CollectHits call.
    /// </summary>
    private readonly List<GameObject> hits = [];
    private readonly List<GameObject> uiHits = [];
    private readonly List<Collider> colliders = [];

    /// <summary>The chest a carried stack was lifted from; a release from a chest slot needs the same chest still open.</summary>
    private Chest? sourceChest;

    // Looked up every frame, for the block cursor to follow the pointer.
    private ComponentCache<BlockCursor> cursorOn;

    protected override void Update()
    {
        if (Input.IsPhone)
        {
            ReadTouches();
        }
        else
        {
            ReadMouse();
            ReadDesktopExtras();
        }
    }

    private void ReadTouches()
    {
        var touches = Input.Touches;
        // All fingers share one globalMover, so pressing a second filled slot replaces the record
        // made by the first.
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                PointerDown(t.Position, t);
            }

            if (t.Phase == TouchPhase.Ended)
            {
                PointerUp(t.Position);
            }

            if (t.Phase == TouchPhase.Canceled)
            {
                CancelTouch(t);
            }
        }
    }

    private void ReadMouse()
    {
        var cursor = Cursor();
        if (cursor is { follow: true })
        {
            cursor.SetPosition(padPointer ?? Input.MousePosition);
        }

        if (Input.MouseWentDown)
        {
            PointerDown(Input.MousePosition, null);
        }

        if (Input.MouseWentUp)
        {
            PointerUp(Input.MousePosition);
        }
    }

    // ----- pointer down -----

    private void PointerDown(Vector2 s, Touch? touch)
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        var camera = Scene.MainCamera;
        if (c is null || inv is null || camera is null)
        {
            return;
        }

        var p = camera.ScreenToWorld(s);
        CollectHits(s, p);
        var reach = ReachPoint(c);

        // A press on any shown interface element is the interface's alone: nothing in the world behind it is
        // broken or placed, and the block cursor stays away. Slot buttons are handled below all the same.
        var world = !CatchesPointer(c, s);
        var cursor = Cursor();
        if (world && cursor is { follow: false } && Vector2.Distance(reach, p) < CursorReach)
        {
            cursor.follow = true;
            if (touch is not null)
            {
                cursor.SetPosition(s);
            }

            cursor.Visible = true;
        }

        var panelsClosed = world && !IsOpen(c.longInventory) && !IsOpen(c.pauseUI);
        if (hits.Count == 0 && panelsClosed && inv.invSize[Controller.globalInvSelect] >= 1)
        {
            CreateBlock(p);
        }

        foreach (var hit in hits)
        {
            if (hit.Tag == "invButton")
            {
                if (hit.Name != CraftingPanels.MoreButtonName)
                {
                    PressPlayerSlot(c, inv, hit, s, touch);
                }

                return;
            }

            if (hit.Tag == "cheButton")
            {
                PressChestSlot(c, inv, hit, s, touch);
                return;
            }

            if (hit.Tag == "block" && panelsClosed && Vector2.Distance(reach, p) < BuildReach)
            {
                DestroyBlock(p, hit);
                return;
            }
        }

        if (panelsClosed && hits.Exists(h => h.Tag == "block") && Vector2.Distance(reach, p) >= BuildReach)
        {
            TooFar(c);
        }
    }

    public const string TooFarMessage = "TOO FAR: WALK CLOSER";

    /// <summary>A click on the world beyond reach says so, rather than doing nothing silently.</summary>
    private static void TooFar(Controller c)
    {
        c.PushNotification(TooFarMessage, 28);
        Feedback.Play(c, Feedback.Refused);
    }

    private void PressPlayerSlot(Controller c, Inventory.Inventory inv, GameObject button, Vector2 s, Touch? touch)
    {
        // A button without the component gives -1, which the range check below turns into "lift
        // nothing".
        var k = button.GetComponent<InventoryButton>()?.index ?? -1;
        if (k >= 0 && k < Inventory.Inventory.SlotCount && inv.invSize[k] != 0)
        {
            Lift(c, inv.globalMover, inv.invName[k], inv.invSize[k], inv.invIndex[k], s, touch);
        }

        // Recorded even when the slot is empty: PointerUp compares this object with the one
        // released on, which lets a tap select an empty slot.
        inv.globalMover.invObj = button;
        sourceChest = null;
    }

    private void PressChestSlot(Controller c, Inventory.Inventory inv, GameObject button, Vector2 s, Touch? touch)
    {
        // The chest panel stays open when the player walks away; with no chest at hand its slots do nothing.
        var chest = Chest.Open(c);
        if (chest is null)
        {
            return;
        }

        var k = button.GetComponent<ChestInventoryButton>()?.index ?? -1;
        if (k >= 0 && k < Chest.SlotCount && chest.invSize[k] != 0)
        {
            Lift(c, inv.globalMover, chest.invName[k], chest.invSize[k], chest.invIndex[k], s, touch);
        }

        inv.globalMover.invObj = button;
        sourceChest = chest;
    }

    private void Lift(Controller c, InventoryMover mover, string name, int size, int index, Vector2 s, Touch? touch)
    {
        mover.invName = name;
        mover.invSize = size;
        mover.invIndex = index;
        var icon = c.moverInventory;
        var follower = icon?.GetComponent<MoverInventory>();
        if (icon is null || follower is null)
        {
            return;
        }

        follower.SetIcon(SlotPicture.Icon(c, index));
        if (touch is { } t)
        {
            follower.FollowTouch(t, s);
        }
        else if (padPointer is not null)
        {
            follower.Pin(s);
        }
        else
        {
            follower.FollowMouse(Input.MousePosition);
        }

        icon.SetActive(true);
    }

    // ----- pointer up -----

    private void PointerUp(Vector2 s)
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        var camera = Scene.MainCamera;
        if (c is null || inv is null || camera is null)
        {
            return;
        }

        // Collected again because the pointer may have moved since the press; the release acts on
        // what lies under it now.
        CollectHits(s, camera.ScreenToWorld(s));
        HideCursor();
        if (IsOpen(c.moverInventory))
        {
            c.moverInventory!.SetActive(false);
        }

        var mover = inv.globalMover;
        foreach (var hit in hits)
        {
            if (hit.Tag == "invButton")
            {
                var button = hit.GetComponent<InventoryButton>();
                // Press and release on the same button is a tap, not a transfer. It selects the
                // slot only if the button is marked shortInv.
                if (ReferenceEquals(mover.invObj, hit))
                {
                    if (button is { shortInv: true })
                    {
                        Select(c, inv, hit, button.index);
                    }
                }
                else if (mover.invSize >= 1 && button is not null)
                {
                    ReleaseOntoPlayer(c, inv, button.index);
                }
            }
            else if (hit.Tag == "cheButton" && mover.invSize >= 1)
            {
                var button = hit.GetComponent<ChestInventoryButton>();
                if (button is not null)
                {
                    // A chest slot released onto itself also arrives here; ReleaseOntoChest skips
                    // the merge or swap when source and destination are equal.
                    ReleaseOntoChest(c, inv, button.index);
                }
            }
        }

        // Runs whether or not a slot was hit, so no carry outlives its release.
        EndCarry(inv);
    }

    /// <summary>A cancelled touch ends the carry it started without releasing anything.</summary>
    private void CancelTouch(Touch t)
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        if (c is null || inv is null)
        {
            return;
        }

        HideCursor();
        var follower = c.moverInventory?.GetComponent<MoverInventory>();
        // Only the finger the icon follows may end the carry: if finger 0 carries and finger 1 is
        // cancelled, the stack stays in hand. A carry that follows the mouse is left alone too.
        if (IsOpen(c.moverInventory) && follower is { FollowsMouse: false } && follower.FingerId == t.FingerId)
        {
            c.moverInventory!.SetActive(false);
            EndCarry(inv);
        }
    }

    private void EndCarry(Inventory.Inventory inv)
    {
        // Size 0 is what marks "nothing carried"; the name and index keep their old values and
        // mean nothing until the next Lift.
        inv.globalMover.invSize = 0;
        inv.globalMover.invObj = null;
        sourceChest = null;
    }

    private static void Select(Controller c, Inventory.Inventory inv, GameObject button, int index)
    {
        var frame = c.shortInvFrame?.GetComponent<UiRect>();
        var target = button.GetComponent<UiRect>();
        if (frame is not null && target is not null)
        {
            frame.SetScreenCenter(target.ScreenCenter);
        }

        // Set before the refresh below. The selection changes even if the frame could not be
        // moved, and CreateBlock takes its block from this slot.
        Controller.globalInvSelect = index;
        inv.SetSelectedForButtonUI();
    }

    private void HideCursor()
    {
        var cursor = Cursor();
        if (cursor is { follow: true })
        {
            // Clearing follow also rearms the cursor, since PointerDown shows it only while follow
            // is false.
            cursor.follow = false;
            cursor.Visible = false;
        }
    }

    // ----- shared -----

    /// <summary>The interface targets under the window point (topmost first), then the objects of every collider at the world point.</summary>
    private void CollectHits(Vector2 screen, Vector2 world)
    {
        hits.Clear();
        uiHits.Clear();
        colliders.Clear();
        Runtime.EventSystem.Probe(Scene, screen, uiHits);
        // Interface targets go in before world objects; PointerDown relies on this order to let
        // slots win over blocks.
        hits.AddRange(uiHits);
        Physics.OverlapPoint(world, colliders);
        foreach (var col in colliders)
        {
            // A block broken by an earlier touch of this frame is gone already, though it is destroyed at the frame's end.
            if (!col.GameObject.IsDestroyPending)
            {
                hits.Add(col.GameObject);
            }
        }
    }

    /// <summary>
    /// Whether an interface element takes the press at this window point: a touch target, or the notification
    /// while it shows (its picture takes no touches, so that the unseen one lets every tap through).
    /// </summary>
    private bool CatchesPointer(Controller c, Vector2 screen)
    {
        if (uiHits.Count > 0)
        {
            return true;
        }

        var note = c.Notification?.Background;
        return note is { Color.A: > 0 } && IsOpen(note.GameObject) && note.GameObject.GetComponent<UiRect>() is { } rect && rect.Contains(screen);
    }

    private BlockCursor? Cursor() => Controller.Of(this)?.blockCursor is { } obj ? cursorOn.Get(obj) : null;

    private static bool IsOpen(GameObject? panel) => GameObject.IsAlive(panel) && panel!.ActiveInHierarchy;

    private static Inventory.Inventory? PlayerInventory(Controller? c) =>
        c?.player?.GetComponent<Inventory.Inventory>() is { IsDestroyed: false } inv ? inv : null;

    /// <summary>
    /// With the player at (3, 2) reach is measured from (3, 3), so a point at (7, 3) is exactly 4
    /// away: too far for the cursor, near enough to build. Without a player the origin stands in
    /// for the position.
    /// </summary>
    private static Vector2 ReachPoint(Controller c) => (c.player?.Position2 ?? Vector2.Zero) + ReachOffset;

    private void PlaySource(int index) => Controller.Of(this)?.PlaySource(index);
}
