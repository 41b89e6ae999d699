using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Building;

/// <summary>
/// The gamepad's hand in the world: a marker on a grid cell near the player that the right stick moves a cell at
/// a time, kept within reach as he walks. Its act button presses at the marked cell through the touch
/// dispatcher's own path (so it breaks and places as a click there does), its use button works the context action
/// of the thing there, and the shoulder buttons step through the short-bar slots. The marker shows once the pad
/// aims and hides when the mouse moves, so each device shows its own pointer.
/// </summary>
public sealed class PadCursor : Behaviour
{
    /// <summary>The right stick steps the marker once pushed past this in a direction.</summary>
    public const float StepThreshold = 0.5f;

    /// <summary>A held stick steps again after this many frames, then every <see cref="RepeatFrames"/>.</summary>
    public const int FirstRepeatFrames = 14;

    public const int RepeatFrames = 6;

    /// <summary>Where the marker starts, in cells from the cell of the reach point: the cell in front at chest height.</summary>
    public static readonly Vector2 StartCell = new(1, 0);

    private Vector2 cell = StartCell;
    private int heldFrames;
    private TouchControl? touchControl;
    private Vector2 lastMouse;
    private bool mouseSeen;

    /// <summary>Whether the marker is drawn: after the pad aimed, until the mouse moves.</summary>
    public bool Shown { get; private set; }

    /// <summary>The marker's offset from the reach point's cell, in whole cells.</summary>
    public Vector2 CellOffset => cell;

    /// <summary>The centre of the marked cell, in world units.</summary>
    public Vector2 WorldPoint => Controller.Of(this) is { } c ? CellCentre(ReachPoint(c), cell) : Vector2.Zero;

    /// <summary>Makes the marker, drawn in front of the blocks like the block cursor, hidden until the pad aims.</summary>
    public static GameObject Build(Scene scene)
    {
        var marker = scene.CreateObject("padCursor");
        var sprite = marker.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("ui/cursor");
        sprite.Size = new Vector2(Grid.Cell, Grid.Cell);
        sprite.SortingLayer = "Front";
        sprite.Color = new Color(1f, 0.85f, 0.3f);
        sprite.Visible = false;
        marker.AddComponent<PadCursor>();
        return marker;
    }

    protected override void Update()
    {
        var c = Controller.Of(this);
        var touch = Touch();
        if (c is null || touch is null || c.player is null)
        {
            return;
        }

        WatchMouse();
        var reach = ReachPoint(c);
        KeepInReach(reach);
        var inWorld = !PanelFocus.Navigates(c) && !IsOpen(c.pauseUI);
        if (inWorld)
        {
            Steer(reach);
            Press(touch, reach);
            Shoulders(touch);
        }
        else if (touch.PadHeld && !PanelFocus.Navigates(c))
        {
            touch.PadUp(Screen(reach));
        }

        GameObject.Position = new Vector3(CellCentre(reach, cell), 0);
        SetVisible(Shown && inWorld);
    }

    private void Steer(Vector2 reach)
    {
        var stick = Input.RightStick;
        var step = new Vector2(Direction(stick.X), Direction(stick.Y));
        if (step == Vector2.Zero)
        {
            heldFrames = 0;
            return;
        }

        var due = heldFrames == 0 || (heldFrames >= FirstRepeatFrames && (heldFrames - FirstRepeatFrames) % RepeatFrames == 0);
        heldFrames++;
        Shown = true;
        if (due)
        {
            TryStep(reach, step);
        }
    }

    /// <summary>A step to a cell out of reach is refused; a diagonal one then tries its two straight parts.</summary>
    private void TryStep(Vector2 reach, Vector2 step)
    {
        foreach (var s in (ReadOnlySpan<Vector2>)[step, new Vector2(step.X, 0), new Vector2(0, step.Y)])
        {
            if (s != Vector2.Zero && InReach(reach, cell + s))
            {
                cell += s;
                return;
            }
        }
    }

    /// <summary>As the player walks the marked cell may fall out of reach: it is drawn in a cell at a time until it is within.</summary>
    private void KeepInReach(Vector2 reach)
    {
        while (cell != Vector2.Zero && !InReach(reach, cell))
        {
            cell -= new Vector2(MathF.Sign(cell.X), MathF.Sign(cell.Y));
        }
    }

    private void Press(TouchControl touch, Vector2 reach)
    {
        if (Input.GetKeyDown(KeyBindingTable.Pad.Act))
        {
            Shown = true;
            touch.PadDown(Screen(reach));
        }
        else if (touch.PadHeld && !Input.GetKey(KeyBindingTable.Pad.Act))
        {
            touch.PadUp(Screen(reach));
        }

        if (Input.GetKeyDown(KeyBindingTable.Pad.Use))
        {
            Shown = true;
            touch.PadUse(Screen(reach));
        }
    }

    private void Shoulders(TouchControl touch)
    {
        var step = (Input.GetKeyDown(KeyBindingTable.Pad.NextSlot) ? 1 : 0) - (Input.GetKeyDown(KeyBindingTable.Pad.PreviousSlot) ? 1 : 0);
        if (step != 0)
        {
            var count = Inventory.Inventory.ShortBarCount;
            touch.SelectSlot((((Controller.globalInvSelect + step) % count) + count) % count);
        }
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

    private Vector2 Screen(Vector2 reach) => Scene.MainCamera?.WorldToScreen(CellCentre(reach, cell)) ?? Vector2.Zero;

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

    private static bool InReach(Vector2 reach, Vector2 offset) => Vector2.Distance(reach, CellCentre(reach, offset)) < TouchControl.CursorReach;

    private static Vector2 CellCentre(Vector2 reach, Vector2 offset) => Grid.Snap(Grid.Snap(reach) + (offset * Grid.Cell));

    private static Vector2 ReachPoint(Controller c) => (c.player?.Position2 ?? Vector2.Zero) + TouchControl.ReachOffset;

    private static bool IsOpen(GameObject? panel) => GameObject.IsAlive(panel) && panel!.ActiveInHierarchy;

    private void SetVisible(bool visible)
    {
        if (GameObject.GetComponent<SpriteRenderer>() is { } sprite && sprite.Visible != visible)
        {
            sprite.Visible = visible;
        }
    }
}
