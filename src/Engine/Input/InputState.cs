using System.Numerics;

namespace Blockhouse.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen: its id, its position in window pixels (origin top left) and its phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum Platform
{
    Desktop,
    Android,
    IPhone,
}

/// <summary>
/// What a device or a script reports for one frame: held keys, the mouse and touches.
/// The runtime turns two of these into went-down and went-up edges.
/// </summary>
public sealed class InputFrame
{
    public HashSet<Key> HeldKeys { get; } = [];

    public Vector2 MousePosition { get; set; }

    public bool MouseHeld { get; set; }

    /// <summary>The right mouse button: the desktop's "use" click.</summary>
    public bool MouseRightHeld { get; set; }

    public List<Touch> Touches { get; } = [];

    /// <summary>Scroll wheel movement this frame (positive up).</summary>
    public float Wheel { get; set; }

    /// <summary>The gamepad's left stick (with its D-pad): x right, y up, each −1 to 1; zero without a pad.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>The gamepad's right stick: x right, y up, each −1 to 1; zero without a pad.</summary>
    public Vector2 RightStick { get; set; }

    public void CopyFrom(InputFrame other)
    {
        HeldKeys.Clear();
        foreach (var k in other.HeldKeys)
        {
            HeldKeys.Add(k);
        }

        MousePosition = other.MousePosition;
        MouseHeld = other.MouseHeld;
        MouseRightHeld = other.MouseRightHeld;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Wheel = other.Wheel;
        Stick = other.Stick;
        RightStick = other.RightStick;
    }
}

/// <summary>
/// The input of the current frame as behaviours read it. On a phone platform (<c>--platform android</c>
/// or <c>iphone</c>) the mouse acts as finger 0, so touch mode can be played with a mouse.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> up = [];
    private readonly List<Touch> touches = [];
    private bool mouseHeldBefore;
    private bool rightHeldBefore;

    public Platform Platform { get; internal set; } = Platform.Desktop;

    public bool IsPhone => Platform is Platform.Android or Platform.IPhone;

    public Vector2 MousePosition { get; private set; }

    public bool MouseHeld { get; private set; }

    public bool MouseWentDown { get; private set; }

    public bool MouseWentUp { get; private set; }

    /// <summary>The right button went down this frame (the left one is <see cref="MouseWentDown"/>).</summary>
    public bool MouseRightWentDown { get; private set; }

    public bool MouseRightHeld { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>The gamepad's left stick: x right, y up, each −1 to 1.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>The gamepad's right stick: x right, y up, each −1 to 1.</summary>
    public Vector2 RightStick { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    // Most frames hold no key and no edge: the empty sets are not hashed into.
    public bool GetKey(Key key) => held.Count != 0 && held.Contains(key);

    public bool GetKeyDown(Key key) => down.Count != 0 && down.Contains(key);

    /// <summary>Whether any key or pad button went down this frame.</summary>
    public bool AnyKeyWentDown => down.Count > 0;

    public bool GetKeyUp(Key key) => up.Count != 0 && up.Contains(key);

    public IReadOnlySet<Key> HeldKeys => held;

    /// <summary>Takes the device's report for this frame and works out the edges against the last one.</summary>
    internal void Apply(InputFrame frame)
    {
        down.Clear();
        up.Clear();
        foreach (var k in frame.HeldKeys)
        {
            if (!held.Contains(k))
            {
                down.Add(k);
            }
        }

        foreach (var k in held)
        {
            if (!frame.HeldKeys.Contains(k))
            {
                up.Add(k);
            }
        }

        held.Clear();
        foreach (var k in frame.HeldKeys)
        {
            held.Add(k);
        }

        MousePosition = frame.MousePosition;
        MouseWentDown = frame.MouseHeld && !mouseHeldBefore;
        MouseWentUp = !frame.MouseHeld && mouseHeldBefore;
        MouseHeld = frame.MouseHeld;
        mouseHeldBefore = frame.MouseHeld;
        MouseRightWentDown = frame.MouseRightHeld && !rightHeldBefore;
        MouseRightHeld = frame.MouseRightHeld;
        rightHeldBefore = frame.MouseRightHeld;
        Wheel = frame.Wheel;
        Stick = frame.Stick;
        RightStick = frame.RightStick;

        touches.Clear();
        touches.AddRange(frame.Touches);
        if (IsPhone && frame.Touches.Count == 0)
        {
            // The mouse stands in for finger 0.
            if (MouseWentDown)
            {
                touches.Add(new Touch(0, MousePosition, TouchPhase.Began));
            }
            else if (MouseWentUp)
            {
                touches.Add(new Touch(0, MousePosition, TouchPhase.Ended));
            }
            else if (MouseHeld)
            {
                touches.Add(new Touch(0, MousePosition, TouchPhase.Moved));
            }
        }
    }

    /// <summary>The pointer position: the first touch on a phone platform, else the mouse.</summary>
    public Vector2 PointerPosition => IsPhone && touches.Count > 0 ? touches[0].Position : MousePosition;
}
