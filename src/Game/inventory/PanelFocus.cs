using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The pad's way through the open inventory: a focus on one slot or recipe at a time, moved by the D-pad (or the
/// left stick) to the nearest one that way on screen, over the short bar, the long inventory and the chest,
/// crafting or furnace panel beside it. The pick button presses the focused slot through the touch dispatcher's
/// own path, so picking up and putting down follow the very rules of a drag (the stack is carried between the
/// two presses), and presses the focused recipe as a click would. The focus is drawn as brackets around the slot
/// once the pad is used, and hidden when the mouse moves.
/// </summary>
public sealed class PanelFocus : Behaviour
{
    /// <summary>The stick moves the focus once pushed past this in a direction.</summary>
    public const float StepThreshold = 0.5f;

    public const int FirstRepeatFrames = 16;
    public const int RepeatFrames = 7;

    /// <summary>The brackets stand this much wider than the slot they mark.</summary>
    public const float FrameGrowth = 1.22f;

    private const int FrameLayer = 14;

    private readonly List<GameObject> targets = [];
    private GameObject? frame;
    private int heldFrames;
    private TouchControl? touchControl;
    private Vector2 lastMouse;
    private bool mouseSeen;

    /// <summary>The focused slot button or recipe, or null while no panel is open.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>Whether the brackets are drawn: after the pad moved or pressed in a panel, until the mouse moves.</summary>
    public bool Shown { get; private set; }

    /// <summary>True while the inventory is open and not paused over: the D-pad and the pick button are the panels' then.</summary>
    public static bool Navigates(Controller? c) =>
        c?.longInventory is { ActiveInHierarchy: true } && c.pauseUI is not { ActiveInHierarchy: true };

    /// <summary>Whether the open panels take <paramref name="key"/> for themselves (the pick button), so it works nothing else.</summary>
    public static bool Takes(Controller? c, Key key) => key == KeyBindingTable.Pad.Pick && Navigates(c);

    /// <summary>Makes the dispatcher of the focus with its brackets, on a layer over the panels and under the carried icon.</summary>
    public static GameObject Build(Scene scene)
    {
        var layer = UiFactory.Canvas(scene, "PadFocusUI", FrameLayer);
        var brackets = UiFactory.Image(scene, layer, "padFocus", GameArt.Get("ui/cursor"), new Color(1f, 0.85f, 0.3f), UiFactory.TopLeft, Vector2.Zero,
            new Vector2(InventoryPanels.Slot, InventoryPanels.Slot), pivot: UiFactory.Center);
        brackets.GetComponent<UiImage>()!.PreserveAspect = false;
        brackets.GetComponent<UiImage>()!.RaycastTarget = false;
        brackets.SetActive(false);
        var focus = layer.AddComponent<PanelFocus>();
        focus.frame = brackets;
        return layer;
    }

    protected override void Update()
    {
        var c = Controller.Of(this);
        var touch = Touch();
        WatchMouse();
        if (c is null || touch is null || !Navigates(c))
        {
            if (touch is { PadHeld: true } && c is not null && c.pauseUI is not { ActiveInHierarchy: true })
            {
                // The panel closed with a stack in the pad's hand: it goes back where it was, as a drag let go outside.
                touch.PadUp(new Vector2(-1, -1));
            }

            Focused = null;
            Shown = false;
            ShowFrame(false);
            return;
        }

        Collect(c);
        if (Focused is null || !targets.Contains(Focused))
        {
            Focused = targets.Count > 0 ? targets[0] : null;
        }

        Move(touch);
        if (Input.GetKeyDown(KeyBindingTable.Pad.Pick) && Focused is not null)
        {
            Shown = true;
            Pick(c, touch, Focused);
        }

        ShowFrame(Shown && Focused is not null);
    }

    private void Move(TouchControl touch)
    {
        var stick = Input.Stick;
        var step = new Vector2(Direction(stick.X), -Direction(stick.Y));
        if (step == Vector2.Zero || Focused is null)
        {
            heldFrames = 0;
            return;
        }

        var due = heldFrames == 0 || (heldFrames >= FirstRepeatFrames && (heldFrames - FirstRepeatFrames) % RepeatFrames == 0);
        heldFrames++;
        Shown = true;
        if (!due)
        {
            return;
        }

        Focused = Nearest(Focused, step) ?? Focused;
        touch.PadMove(Centre(Focused));
    }

    /// <summary>
    /// A slot is pressed down and, unless a stack was lifted, let go again at once (a click: a short-bar slot is
    /// selected); with a stack carried, the press lets it go on the focused slot. A recipe is clicked.
    /// </summary>
    private void Pick(Controller c, TouchControl touch, GameObject target)
    {
        var at = Centre(target);
        if (target.Tag is not ("invButton" or "cheButton"))
        {
            Runtime.EventSystem.Press(target);
            return;
        }

        if (touch.PadHeld)
        {
            touch.PadUp(at);
            return;
        }

        touch.PadDown(at);
        if (c.player?.GetComponent<Inventory>()?.globalMover is not { invSize: > 0 })
        {
            touch.PadUp(at);
        }
    }

    /// <summary>
    /// The slot buttons and recipes shown now, the first focused on opening: the chest's slots, the recipes, then
    /// the long inventory and the short bar.
    /// </summary>
    private void Collect(Controller c)
    {
        targets.Clear();
        if (c.chestInventory is { ActiveInHierarchy: true })
        {
            AddShown(c.cheButtons);
        }

        foreach (var panel in (ReadOnlySpan<GameObject?>)[c.craftingInventory, c.furnaceInventory])
        {
            if (panel is { ActiveInHierarchy: true } && panel.GetComponent<RecipePanelView>() is { } view)
            {
                foreach (var entry in view.Entries)
                {
                    AddShown([entry.Button.GameObject]);
                }
            }
        }

        var slots = c.invButtons.AsSpan();
        var shortBar = Math.Min(Inventory.ShortBarCount, slots.Length);
        AddShown(slots[shortBar..]);
        AddShown(slots[..shortBar]);
    }

    private void AddShown(ReadOnlySpan<GameObject?> objects)
    {
        foreach (var o in objects)
        {
            if (o is { ActiveInHierarchy: true } && o.GetComponent<UiRect>() is not null && !o.IsDestroyPending)
            {
                targets.Add(o);
            }
        }
    }

    /// <summary>The target nearest the focus in a direction (screen y down): along the way first, with a sideways step costing double.</summary>
    private GameObject? Nearest(GameObject from, Vector2 direction)
    {
        var origin = Centre(from);
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var t in targets)
        {
            var d = Centre(t) - origin;
            var along = Vector2.Dot(d, direction);
            if (ReferenceEquals(t, from) || along < 1)
            {
                continue;
            }

            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2 * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }

        return best;
    }

    private void ShowFrame(bool shown)
    {
        if (frame is null)
        {
            return;
        }

        if (frame.ActiveSelf != shown)
        {
            frame.SetActive(shown);
        }

        if (!shown || Focused?.GetComponent<UiRect>() is not { } target || frame.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }

        var (_, size) = target.ScreenRect;
        rect.Size = size / rect.ScaleFactor * FrameGrowth;
        rect.SetScreenCenter(target.ScreenCenter);
    }

    private void WatchMouse()
    {
        var mouse = Input.MousePosition;
        if (mouseSeen && mouse != lastMouse)
        {
            Shown = false;
        }

        lastMouse = mouse;
        mouseSeen = true;
    }

    private static Vector2 Centre(GameObject o) => o.GetComponent<UiRect>()?.ScreenCenter ?? Vector2.Zero;

    // The scene's one touch dispatcher, looked up once rather than searched for every frame.
    private TouchControl? Touch()
    {
        if (touchControl is null || touchControl.IsDestroyed)
        {
            touchControl = Scene.FindComponent<TouchControl>();
        }

        return touchControl;
    }

    private static float Direction(float axis) => axis >= StepThreshold ? 1 : axis <= -StepThreshold ? -1 : 0;
}
