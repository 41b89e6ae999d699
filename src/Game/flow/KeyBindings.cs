using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Flow;

/// <summary>
/// A control whose one button stands for several operations by turns (the eat button is also the valve
/// button) says which of them it offers now, so a key bound to one operation leaves the others alone.
/// </summary>
public interface IOffersOperations
{
    bool Offers(string operation);
}

/// <summary>
/// Works the on-screen controls from the keyboard and the gamepad, one object in every scene. A key of the
/// bindings table presses the first control its line names that a pointer could press now: shown, active, and
/// on top where it is drawn (a panel over it takes the press, as it would take a finger). The press goes
/// through the event system exactly as a click does, so a key can do only what the control would; a hold line
/// keeps a pointer down on its control while the key is held. The gamepad's stick holds the on-screen
/// joystick at its value while the joystick could be touched.
/// <para>
/// Nothing here knows a particular button: the table names them, and a shared button says through
/// <see cref="IOffersOperations"/> what it offers.
/// </para>
/// </summary>
public sealed class KeyBindings : Behaviour
{
    /// <summary>Below this the pad's stick counts as centred and leaves the joystick to the pointer.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Where a pointer may press a control, as shares of its rectangle: the centre, then near each corner.</summary>
    private static readonly Vector2[] ReachPoints = [new(0.5f, 0.5f), new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f)];

    private readonly GameObject?[] held = new GameObject?[KeyBindingTable.All.Count];

    // How many of held are set.
    private int heldCount;
    private readonly List<Key> taken = [];
    private Joystick? steered;
    private Action<Key>? capture;
    private MenuFocus? focus;

    // The runtime's settings, looked up again only when some runtime is given new ones.
    private DesktopSettings? settings;
    private int settingsUses;

    public static KeyBindings? Of(Scene scene) => scene.FindComponent<KeyBindings>();

    /// <summary>True while the next key is wanted by <see cref="CaptureNextKey"/>; bindings rest meanwhile.</summary>
    public bool IsCapturing => capture is not null;

    /// <summary>Hands the next key pressed (not a reserved one) to <paramref name="onKey"/> instead of the bindings.</summary>
    public void CaptureNextKey(Action<Key> onKey)
    {
        ReleaseHeld();
        capture = onKey;
    }

    public void CancelCapture() => capture = null;

    /// <summary>Presses the first control named or bound to <paramref name="target"/> that a pointer could press; true when one was.</summary>
    public bool PressIfReachable(string target)
    {
        var control = FindReachable(target);
        if (control is null)
        {
            return false;
        }

        Runtime.EventSystem.Press(control);
        return true;
    }

    /// <summary>Whether a control named or bound to <paramref name="target"/> could be pressed now.</summary>
    public bool CanPress(string target) => FindReachable(target) is not null;

    /// <summary>The control a binding would press now: the first of its targets that is within reach, or null.</summary>
    public GameObject? TargetOf(KeyBinding binding)
    {
        if (binding.Choose is not null)
        {
            return binding.Choose(Scene) is { } chosen ? FindReachable(chosen) : null;
        }

        foreach (var name in binding.Targets)
        {
            var control = FindReachable(name);
            if (control is not null)
            {
                return control;
            }
        }

        return null;
    }

    /// <summary>True when a player's pointer could press the control now: it is shown and on top somewhere on its rectangle.</summary>
    public bool IsReachable(GameObject control)
    {
        if (!control.ActiveInHierarchy || control.GetComponent<UiRect>() is not { } rect)
        {
            return false;
        }

        if (control.GetComponent<UiButton>() is { } button && !button.IsInteractable)
        {
            return false;
        }

        // Controls put out of sight (the touch controls of a keyboard player) let the pointer through; their keys
        // still work them where nothing else is drawn over their place.
        var unseen = LetsPointerThrough(control);
        var screen = Runtime.ScreenSize;
        var (topLeft, size) = rect.ScreenRect;
        foreach (var share in ReachPoints)
        {
            var point = topLeft + (size * share);
            if (point.X < 0 || point.Y < 0 || point.X >= screen.X || point.Y >= screen.Y)
            {
                continue;
            }

            if (unseen)
            {
                if (Runtime.EventSystem.TopTarget(Scene, point) is null)
                {
                    return true;
                }

                continue;
            }

            for (var hit = Runtime.EventSystem.TopTarget(Scene, point); hit is not null; hit = hit.Parent)
            {
                if (ReferenceEquals(hit, control))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool LetsPointerThrough(GameObject control)
    {
        for (var o = control; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiGroup>() is { PointerThrough: true })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether any of <paramref name="keys"/> is held.</summary>
    public static bool AnyHeld(InputState input, IReadOnlyList<Key> keys)
    {
        for (var k = 0; k < keys.Count; k++)
        {
            if (input.GetKey(keys[k]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether one of <paramref name="keys"/> went down this frame.</summary>
    public static bool AnyWentDown(InputState input, IReadOnlyList<Key> keys)
    {
        if (!input.AnyKeyWentDown)
        {
            return false;
        }

        for (var k = 0; k < keys.Count; k++)
        {
            if (input.GetKeyDown(keys[k]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the last of <paramref name="keys"/> held was let go this frame: one key up while another still holds is no release.</summary>
    public static bool LetGo(InputState input, IReadOnlyList<Key> keys)
    {
        var up = false;
        for (var k = 0; k < keys.Count; k++)
        {
            if (input.GetKey(keys[k]))
            {
                return false;
            }

            up |= input.GetKeyUp(keys[k]);
        }

        return up;
    }

    protected override void Update()
    {
        var settings = Settings();
        ApplySettings(settings);
        Steer();
        if (capture is not null)
        {
            Capture();
            return;
        }

        focus ??= GameObject.GetComponent<MenuFocus>();
        focus?.Work(this);

        // Most frames no key goes down and nothing is held: then there is nothing to look up.
        var anyDown = Input.AnyKeyWentDown;
        if (!anyDown && heldCount == 0)
        {
            return;
        }

        taken.Clear();
        focus?.AddTaken(taken);
        for (var i = 0; i < KeyBindingTable.All.Count; i++)
        {
            if (anyDown || held[i] is not null)
            {
                Work(i, KeyBindingTable.All[i], settings.KeysAt(i));
            }
        }
    }

    protected override void OnDisable()
    {
        ReleaseHeld();
        if (steered is not null && !steered.IsDestroyed)
        {
            steered.SetScripted(null);
        }

        steered = null;
    }

    private void Work(int index, KeyBinding binding, IReadOnlyList<Key> keys)
    {
        if (held[index] is { } control && !AnyHeld(Input, keys))
        {
            held[index] = null;
            heldCount--;
            Runtime.EventSystem.Release(control);
        }

        // Index loops: a foreach over the list interface would allocate every frame.
        for (var k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            if (!Input.GetKeyDown(key) || taken.Contains(key) || PanelFocus.Takes(Controller.Of(Scene), key))
            {
                continue;
            }

            var target = TargetOf(binding);
            if (target is null)
            {
                // Not this line's moment: a later line with the same key may have its control shown.
                continue;
            }

            taken.Add(key);
            if (binding.Mode == BindingMode.Hold)
            {
                if (held[index] is null && Runtime.EventSystem.Hold(target))
                {
                    held[index] = target;
                    heldCount++;
                }
            }
            else
            {
                Runtime.EventSystem.Press(target);
            }

            return;
        }
    }

    private void ReleaseHeld()
    {
        for (var i = 0; i < held.Length; i++)
        {
            if (held[i] is { } control)
            {
                held[i] = null;
                heldCount--;
                Runtime.EventSystem.Release(control);
            }
        }
    }

    private void Capture()
    {
        foreach (var key in Input.HeldKeys)
        {
            if (Input.GetKeyDown(key) && !KeyBindingTable.Reserved.Contains(key))
            {
                var onKey = capture!;
                capture = null;
                onKey(key);
                return;
            }
        }
    }

    private DesktopSettings Settings()
    {
        var uses = DesktopSettings.Uses;
        if (settings is null || settingsUses != uses)
        {
            settings = DesktopSettings.Of(Runtime);
            settingsUses = uses;
        }

        return settings;
    }

    /// <summary>The pad's stick holds the joystick while it could be touched; let go (or out of reach), the joystick is the pointer's again.</summary>
    private void Steer()
    {
        var stick = Input.Stick;
        var joy = stick.LengthSquared() >= StickDeadZone * StickDeadZone ? Controller.Of(Scene)?.joy?.GetComponent<Joystick>() : null;
        if (joy is not null && IsReachable(joy.GameObject))
        {
            joy.SetScripted(stick);
            steered = joy;
            return;
        }

        if (steered is not null)
        {
            if (!steered.IsDestroyed)
            {
                steered.SetScripted(null);
            }

            steered = null;
        }
    }

    /// <summary>The volumes reach the sound device (also one set in later, the window's) and the interface takes its size.</summary>
    private void ApplySettings(DesktopSettings settings)
    {
        var audio = Runtime.Audio;
        var volume = settings.Volume / 100f;
        if (MathF.Abs(audio.MasterVolume - volume) > 0.001f)
        {
            audio.MasterVolume = volume;
        }

        foreach (var group in (ReadOnlySpan<SoundGroup>)[SoundGroup.Effects, SoundGroup.Horror])
        {
            var share = settings.GroupVolume(group) / 100f;
            if (MathF.Abs(audio.GroupVolume(group) - share) > 0.001f)
            {
                audio.SetGroupVolume(group, share);
            }
        }

        Runtime.UiScale = settings.UiScale / 100f;
    }

    private GameObject? FindReachable(string target)
    {
        foreach (var obj in Scene.AllObjects)
        {
            if (IsControlFor(obj, target) && IsReachable(obj))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>A control named <paramref name="target"/>, or one whose click calls it and that offers it now.</summary>
    private static bool IsControlFor(GameObject obj, string target)
    {
        var button = obj.GetComponent<UiButton>();
        if (obj.Name == target)
        {
            return button is not null || obj.GetComponent<IPointerDownHandler>() is not null || obj.GetComponent<IPointerUpHandler>() is not null;
        }

        if (button is null || !button.IsBoundTo(target))
        {
            return false;
        }

        foreach (var component in obj.Components)
        {
            if (component is IOffersOperations gate && !gate.Offers(target))
            {
                return false;
            }
        }

        return true;
    }
}
