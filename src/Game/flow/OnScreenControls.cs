using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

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

    /// <summary>The mode of a runtime's game: the settings' "on-screen controls".</summary>
    public static OnScreenControlsMode ModeOf(Runtime runtime) => DesktopSettings.Of(runtime).OnScreenControls;

    public static void SetMode(Runtime runtime, OnScreenControlsMode mode) => DesktopSettings.Of(runtime).OnScreenControls = mode;

    /// <summary>Whether the group is drawn and can be touched now.</summary>
    public bool Shown => group.Get(GameObject) is not { PointerThrough: true };

    protected override void Update()
    {
        var state = StateOf(Runtime);
        var mode = ModeOf(Runtime);
        if (!Input.IsPhone && mode == OnScreenControlsMode.Auto)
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

        var shown = Input.IsPhone || mode switch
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
        // Until a key, a pad or the mouse in the world says otherwise, a player may be one who touches.
        public bool TouchLast = true;
    }
}
