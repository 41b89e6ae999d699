using System.Numerics;
using Blockhouse.Engine;

namespace Blockhouse;

/// <summary>
/// When the player last did anything: a key or pad button, the mouse moved or pressed, the wheel, a touch or the
/// stick. The window's pace rests while nothing happens; a script's frames count as input throughout.
/// </summary>
public sealed class InputActivity
{
    private readonly HashSet<Key> keys = [];
    private Vector2 mouse;
    private bool mouseHeld;
    private Vector2 stick;

    /// <summary>Seconds since the last input, by the frame times given to <see cref="See"/>.</summary>
    public double SecondsSinceInput { get; private set; }

    /// <summary>A frame's input, and the real seconds the frame took.</summary>
    public void See(InputFrame frame, float seconds)
    {
        var changed = frame.MousePosition != mouse || frame.MouseHeld != mouseHeld || frame.Stick != stick
            || frame.Wheel != 0 || frame.Touches.Count > 0 || !keys.SetEquals(frame.HeldKeys);
        SecondsSinceInput = changed ? 0 : SecondsSinceInput + seconds;
        mouse = frame.MousePosition;
        mouseHeld = frame.MouseHeld;
        stick = frame.Stick;
        keys.Clear();
        keys.UnionWith(frame.HeldKeys);
    }

    /// <summary>Input that does not come through a frame of the devices (a script's).</summary>
    public void Touched() => SecondsSinceInput = 0;
}
