using System.Numerics;

namespace Blockhouse.Engine.Interface;

/// <summary>
/// The on-screen joystick: a base image with the knob as child 0. Dragging the knob (mouse or finger)
/// reports a horizontal and a vertical value from −1 to 1; released, it returns to the centre.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private int pointer = int.MinValue;
    private Vector2 value;
    private Vector2? scripted;

    /// <summary>How far the knob may travel, as a share of the base's half width.</summary>
    public float Travel { get; set; } = 1f;

    /// <summary>Right is positive.</summary>
    public float Horizontal => (scripted ?? value).X;

    /// <summary>Up is positive.</summary>
    public float Vertical => (scripted ?? value).Y;

    /// <summary>Holds the stick at a value (scripts); null gives it back to the pointer.</summary>
    public void SetScripted(Vector2? v)
    {
        scripted = v is { } s ? Vector2.Clamp(s, -Vector2.One, Vector2.One) : null;
        PlaceKnob(scripted ?? value);
    }

    public void OnPointerDown(PointerEvent e)
    {
        pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.PointerId == pointer)
        {
            Follow(e.Position);
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.PointerId != pointer)
        {
            return;
        }

        pointer = int.MinValue;
        value = Vector2.Zero;
        PlaceKnob(scripted ?? value);
    }

    internal override void OnDeactivated()
    {
        pointer = int.MinValue;
        value = Vector2.Zero;
    }

    private void Follow(Vector2 screen)
    {
        var rect = GameObject.GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        var (tl, size) = rect.ScreenRect;
        var radius = size.X / 2f * Travel;
        if (radius <= 0)
        {
            return;
        }

        var d = (screen - (tl + size / 2f)) / radius;
        d.Y = -d.Y;
        if (d.Length() > 1f)
        {
            d = Vector2.Normalize(d);
        }

        value = d;
        PlaceKnob(scripted ?? value);
    }

    private void PlaceKnob(Vector2 v)
    {
        if (IsDestroyed)
        {
            return;
        }

        var knob = GameObject.GetChild(0)?.GetComponent<UiRect>();
        var rect = GameObject.GetComponent<UiRect>();
        if (knob is null || rect is null)
        {
            return;
        }

        var half = rect.Size.X / 2f * Travel;
        knob.Position = new Vector2(v.X * half, -v.Y * half);
    }
}
