using System.Numerics;

namespace Blockhouse.Engine.Hosting;

/// <summary>
/// Runs the engine without a window or sound device: every frame lasts exactly 1/fps seconds of unscaled
/// time. Tests, replays and benchmarks drive it directly; it keeps the input that scripts and tests
/// press, move and release between frames.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputFrame frame = new();
    private readonly List<Touch> touches = [];

    public HeadlessHost(Runtime runtime, int framesPerSecond = 60)
    {
        Runtime = runtime;
        FramesPerSecond = framesPerSecond;
    }

    public Runtime Runtime { get; }

    public int FramesPerSecond { get; }

    public float FrameTime => 1f / FramesPerSecond;

    /// <summary>Runs frames; input edges (a key going down, a tap) count in the first of them.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            frame.Touches.Clear();
            frame.Touches.AddRange(touches);
            Runtime.RunFrame(FrameTime, frame);
            AgeTouches();
            frame.Wheel = 0;
            if (Runtime.QuitRequested)
            {
                return;
            }
        }
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void KeyDown(Key key) => frame.HeldKeys.Add(key);

    public void KeyUp(Key key) => frame.HeldKeys.Remove(key);

    /// <summary>Holds the pad's left stick (with its D-pad) or its right stick at a value, each part −1 to 1.</summary>
    public void PadStick(bool right, Vector2 value)
    {
        if (right)
        {
            frame.RightStick = value;
        }
        else
        {
            frame.Stick = value;
        }
    }

    public void MouseMove(Vector2 screen) => frame.MousePosition = screen;

    /// <summary>Leans the pad's stick (or holds its D-pad), each part from -1 to 1; up is positive.</summary>
    public void SetStick(Vector2 value) => frame.Stick = value;

    public void MouseDown(Vector2 screen)
    {
        frame.MousePosition = screen;
        frame.MouseHeld = true;
    }

    public void MouseUp(Vector2 screen)
    {
        frame.MousePosition = screen;
        frame.MouseHeld = false;
    }

    public void RightMouseDown(Vector2 screen)
    {
        frame.MousePosition = screen;
        frame.MouseRightHeld = true;
    }

    public void RightMouseUp(Vector2 screen)
    {
        frame.MousePosition = screen;
        frame.MouseRightHeld = false;
    }

    /// <summary>Turns the wheel for the coming frame only (positive up, in notches).</summary>
    public void Scroll(float notches) => frame.Wheel += notches;

    /// <summary>Mouse down, one frame, mouse up (the up counts in the next frame).</summary>
    public void Tap(Vector2 screen)
    {
        MouseDown(screen);
        Step();
        MouseUp(screen);
    }

    public void TouchBegin(int id, Vector2 screen)
    {
        touches.RemoveAll(t => t.FingerId == id);
        touches.Add(new Touch(id, screen, TouchPhase.Began));
    }

    public void TouchMove(int id, Vector2 screen) => SetTouch(id, screen, TouchPhase.Moved);

    public void TouchEnd(int id, Vector2 screen) => SetTouch(id, screen, TouchPhase.Ended);

    public void TouchCancel(int id, Vector2 screen) => SetTouch(id, screen, TouchPhase.Canceled);

    private void SetTouch(int id, Vector2 screen, TouchPhase phase)
    {
        var i = touches.FindIndex(t => t.FingerId == id);
        if (i < 0)
        {
            return;
        }

        touches[i] = new Touch(id, screen, phase);
    }

    /// <summary>A touch begins or moves for one frame, then stands still; an ended touch is gone a frame later.</summary>
    private void AgeTouches()
    {
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    touches.RemoveAt(i);
                    break;
                case TouchPhase.Began:
                case TouchPhase.Moved:
                    touches[i] = t with { Phase = TouchPhase.Stationary };
                    break;
            }
        }
    }

    public InputFrame CurrentInput => frame;
}
