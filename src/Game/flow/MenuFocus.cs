using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The keyboard's and the pad's way through the menus: on the title screen, and in any panel that shades the
/// screen (pause, settings, a confirmation, the catch and win panels, the help), the arrows, Tab and the pad's
/// stick or D-pad move a focus between the buttons a pointer could press, drawn as a frame round the one it is on;
/// Enter or A presses it and B goes back as Escape does. The mouse moving takes the frame away again. A click on
/// any of these buttons answers with the click sound. While playing, none of this is in the way.
/// </summary>
public sealed class MenuFocus : Behaviour
{
    /// <summary>How far the stick must lean to move the focus, and how far back it must come before it moves again.</summary>
    public const float StickStep = 0.5f;

    /// <summary>The mouse must move this many pixels in a frame to take the focus frame away.</summary>
    private const float MouseMoveToClear = 2f;

    private static readonly Key[] PressKeys = [Key.Enter, Key.KpEnter, Key.PadA];
    private static readonly Key[] MoveKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab];

    private readonly List<UiButton> candidates = [];
    private readonly List<Key> takenNow = [];
    private UiButton? focused;
    private bool stickCentred = true;
    private Vector2 lastMouse;
    private bool keysInUse;
    private EventSystem? heard;

    public static MenuFocus? Of(Scene scene) => scene.FindComponent<MenuFocus>();

    /// <summary>The button the focus is on, or null.</summary>
    public UiButton? Focused => focused is { IsDestroyed: false } ? focused : null;

    protected override void OnEnable()
    {
        heard = Runtime.EventSystem;
        heard.ButtonClicked += OnClicked;
    }

    protected override void OnDisable()
    {
        if (heard is not null)
        {
            heard.ButtonClicked -= OnClicked;
            heard = null;
        }

        Focus(null);
    }

    /// <summary>Moves and presses for this frame; <see cref="KeyBindings"/> calls it before its own lines.</summary>
    public void Work(KeyBindings bindings)
    {
        takenNow.Clear();
        if (Input.IsPhone || !Collect())
        {
            Focus(null);
            return;
        }

        var mouse = Input.MousePosition;
        if (Vector2.Distance(mouse, lastMouse) > MouseMoveToClear)
        {
            keysInUse = false;
            Focus(null);
        }

        lastMouse = mouse;
        if (focused is not null && !candidates.Contains(focused))
        {
            // The panel it was on closed or another opened over it: a player on the keys goes on in the new one.
            Focus(keysInUse && candidates.Count > 0 ? candidates[0] : null);
        }

        var step = Step();
        if (step is { } direction)
        {
            keysInUse = true;
            Focus(focused is null ? candidates[0] : Next(focused, direction));
        }

        if (focused is not null && AnyDown(PressKeys, take: true))
        {
            Runtime.EventSystem.Press(focused.GameObject);
        }

        if (Input.GetKeyDown(Key.PadB))
        {
            takenNow.Add(Key.PadB);
            var back = KeyBindingTable.All[KeyBindingTable.IndexOf("back")];
            if (bindings.TargetOf(back) is { } target)
            {
                Runtime.EventSystem.Press(target);
            }
        }
    }

    /// <summary>The keys this frame's moves and presses used, so that no binding line presses a control with them too.</summary>
    public void AddTaken(List<Key> taken) => taken.AddRange(takenNow);

    /// <summary>
    /// The buttons the focus may go to, in reading order: those of the topmost shading panel, else on the title
    /// screen every one. False when neither is up (play goes on, and the keys are the player's).
    /// </summary>
    private bool Collect()
    {
        candidates.Clear();
        var roots = Scene.InterfaceRoots;
        UiRect? modal = null;
        for (var i = roots.Count - 1; i >= 0 && modal is null; i--)
        {
            if (IsShading(roots[i].GameObject))
            {
                modal = roots[i];
            }
        }

        if (modal is null && Scene.Name != "Menu")
        {
            return false;
        }

        var keyBindings = KeyBindings.Of(Scene);
        if (modal is not null)
        {
            Gather(modal.GameObject, keyBindings);
        }
        else
        {
            for (var i = 0; i < roots.Count; i++)
            {
                Gather(roots[i].GameObject, keyBindings);
            }
        }

        candidates.Sort(static (a, b) =>
        {
            var pa = a.GameObject.GetComponent<UiRect>()!.ScreenCenter;
            var pb = b.GameObject.GetComponent<UiRect>()!.ScreenCenter;
            return MathF.Abs(pa.Y - pb.Y) > 4 ? pa.Y.CompareTo(pb.Y) : pa.X.CompareTo(pb.X);
        });
        return candidates.Count > 0;
    }

    /// <summary>A root that dims the whole screen under a panel: a shown child stretched over it that takes presses.</summary>
    public static bool IsShading(GameObject root)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.Children[i];
            if (child.ActiveSelf && child.GetComponent<UiRect>() is { Stretch: true } && child.GetComponent<UiImage>() is { RaycastTarget: true })
            {
                return true;
            }
        }

        return false;
    }

    private void Gather(GameObject node, KeyBindings? keyBindings)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<UiButton>() is { IsInteractable: true } button && (keyBindings?.IsReachable(node) ?? true))
        {
            candidates.Add(button);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Gather(node.Children[i], keyBindings);
        }
    }

    /// <summary>This frame's move: an arrow, Tab (back with Shift), or the stick leaning past <see cref="StickStep"/>.</summary>
    private Vector2? Step()
    {
        if (AnyDown(MoveKeys, take: true))
        {
            if (Input.GetKeyDown(Key.Tab))
            {
                var back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
                return new Vector2(back ? -1 : 1, 0) * 1000;
            }

            return Input.GetKeyDown(Key.Up) ? -Vector2.UnitY
                : Input.GetKeyDown(Key.Down) ? Vector2.UnitY
                : Input.GetKeyDown(Key.Left) ? -Vector2.UnitX
                : Vector2.UnitX;
        }

        var stick = Input.Stick;
        if (stick.Length() < StickStep / 2)
        {
            stickCentred = true;
            return null;
        }

        if (!stickCentred || stick.Length() < StickStep)
        {
            return null;
        }

        stickCentred = false;

        // The stick's up is positive; the screen's y grows downwards.
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
    }

    /// <summary>
    /// The button a move goes to: Tab (a long step across) the next or last in reading order, round the ends; an
    /// arrow the nearest button that way, favouring those straight ahead, else round to the far end of the row or column.
    /// </summary>
    private UiButton Next(UiButton from, Vector2 direction)
    {
        var index = candidates.IndexOf(from);
        if (MathF.Abs(direction.X) > 1)
        {
            var by = direction.X > 0 ? 1 : -1;
            return candidates[(index + by + candidates.Count) % candidates.Count];
        }

        var here = from.GameObject.GetComponent<UiRect>()!.ScreenCenter;
        UiButton? best = null;
        UiButton? farthest = null;
        var bestScore = float.MaxValue;
        var farScore = float.MinValue;
        foreach (var button in candidates)
        {
            if (ReferenceEquals(button, from))
            {
                continue;
            }

            var offset = button.GameObject.GetComponent<UiRect>()!.ScreenCenter - here;
            var ahead = Vector2.Dot(offset, direction);
            var aside = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            if (ahead > 1)
            {
                var score = ahead + (2 * aside);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = button;
                }
            }
            else if (aside < 40 && -ahead > farScore)
            {
                farScore = -ahead;
                farthest = button;
            }
        }

        return best ?? farthest ?? from;
    }

    private bool AnyDown(Key[] keys, bool take)
    {
        var any = false;
        foreach (var key in keys)
        {
            if (Input.GetKeyDown(key))
            {
                any = true;
                if (take)
                {
                    takenNow.Add(key);
                }
            }
        }

        return any;
    }

    private void Focus(UiButton? button)
    {
        if (ReferenceEquals(button, focused))
        {
            return;
        }

        if (focused is not null)
        {
            focused.IsFocused = false;
        }

        focused = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    /// <summary>A menu's or a panel's button answers a click with the click sound (the play screen's controls have their own).</summary>
    private void OnClicked(UiButton button)
    {
        if (button.IsDestroyed || !ReferenceEquals(button.Scene, Scene) || Input.IsPhone)
        {
            return;
        }

        if (Scene.Name == "Menu" || InShadingPanel(button.GameObject))
        {
            Feedback.PlayClick(Controller.Of(Scene));
        }
    }

    private static bool InShadingPanel(GameObject obj)
    {
        var root = obj;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        return IsShading(root);
    }
}
