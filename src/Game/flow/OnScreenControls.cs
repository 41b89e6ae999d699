using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>When the desktop draws the touch controls: while the last input was a touch (auto), always, or never.</summary>
public enum OnScreenControlsMode
{
    Auto,
    Always,
    Never,
}

/// <summary>
/// Shows or hides the touch controls of the level (the joystick and the jump, ladder and walk/run buttons, one
/// group) on the desktop. In the auto mode they go once a key, a pad or the mouse in the world is used and come
/// back at a touch; hidden, they are not drawn and the pointer passes through to the world, while their keys
/// still work them. On a phone they always show. What the last input was is kept for the runtime, so the next
/// level starts as this one left off.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    private static readonly ConditionalWeakTable<Runtime, State> States = [];

    private ComponentCache<UiGroup> group;

    /// <summary>The mode of a runtime's game; auto until a setting says otherwise.</summary>
    public static OnScreenControlsMode ModeOf(Runtime runtime) => StateOf(runtime).Mode;

    public static void SetMode(Runtime runtime, OnScreenControlsMode mode) => StateOf(runtime).Mode = mode;

    /// <summary>Whether the group is drawn and can be touched now.</summary>
    public bool Shown => group.Get(GameObject) is not { PointerThrough: true };

    protected override void Update()
    {
        var state = StateOf(Runtime);
        if (!Input.IsPhone && state.Mode == OnScreenControlsMode.Auto)
        {
            if (Input.TouchCount > 0)
            {
                state.TouchLast = true;
            }
            else if (KeysOrPointerUsed())
            {
                state.TouchLast = false;
            }
        }

        var shown = Input.IsPhone || state.Mode switch
        {
            OnScreenControlsMode.Always => true,
            OnScreenControlsMode.Never => false,
            _ => state.TouchLast,
        };
        var g = group.Get(GameObject);
        if (g is not null && g.PointerThrough == shown)
        {
            g.PointerThrough = !shown;
            g.Alpha = shown ? 1 : 0;
        }
    }

    /// <summary>A key or pad button, the pad's stick, the wheel, or a mouse press that no interface element takes.</summary>
    private bool KeysOrPointerUsed()
    {
        if (Input.AnyKeyWentDown || Input.Wheel != 0 || Input.Stick.LengthSquared() >= KeyBindings.StickDeadZone * KeyBindings.StickDeadZone)
        {
            return true;
        }

        return (Input.MouseWentDown || Input.MouseRightWentDown) && Runtime.EventSystem.TopTarget(Scene, Input.MousePosition) is null;
    }

    private static State StateOf(Runtime runtime) => States.GetValue(runtime, static _ => new State());

    private sealed class State
    {
        public OnScreenControlsMode Mode = OnScreenControlsMode.Auto;

        // Until a key, a pad or the mouse in the world says otherwise, a player may be one who touches.
        public bool TouchLast = true;
    }
}
