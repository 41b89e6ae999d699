using System.Numerics;

namespace Blockhouse.Engine.Interface;

/// <summary>A pointer event: the pointer (−1 the mouse, else the finger id), where it is and what it hit.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, GameObject Target);

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>
/// Turns the mouse (or, on a phone platform, each finger) into pointer events on interface objects:
/// down, up, enter, leave, drag, and a click when a press is released on the element it began on.
/// An event goes to the nearest object, from the hit one upwards, that has a handler for it.
/// </summary>
public sealed class EventSystem(Runtime runtime)
{
    private readonly Dictionary<int, GameObject?> pressed = [];
    private readonly Dictionary<int, GameObject?> hovered = [];
    private readonly List<GameObject> probe = [];
    private readonly List<Component> handlerScratch = [];
    private UiButton? hoveredButton;

    /// <summary>Heard after every button's click, with the button: the game answers a click with its sound.</summary>
    public event Action<UiButton>? ButtonClicked;

    /// <summary>The button under the mouse, or null (always null on a phone).</summary>
    public UiButton? HoveredButton => hoveredButton is { IsDestroyed: false } b && b.IsInteractable ? b : null;

    internal void Process(Scene scene)
    {
        var input = runtime.Input;
        if (input.IsPhone)
        {
            for (var i = 0; i < input.Touches.Count; i++)
            {
                var t = input.Touches[i];
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        Down(scene, t.FingerId, t.Position);
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        Drag(t.FingerId, t.Position);
                        break;
                    case TouchPhase.Ended:
                        Up(scene, t.FingerId, t.Position, click: true);
                        break;
                    case TouchPhase.Canceled:
                        Up(scene, t.FingerId, t.Position, click: false);
                        break;
                }
            }

            return;
        }

        const int mouse = -1;
        var pos = input.MousePosition;
        HoverButton(scene, pos);
        Hover(scene, mouse, pos);
        if (input.MouseWentDown)
        {
            Down(scene, mouse, pos);
        }
        else if (input.MouseHeld)
        {
            Drag(mouse, pos);
        }

        if (input.MouseWentUp)
        {
            Up(scene, mouse, pos, click: true);
        }
    }

    /// <summary>
    /// Enter and leave for the mouse. While no behaviour that hears them is active, the probe is skipped and
    /// nothing counts as hovered: an exit would reach no one, and an element that comes back under a still mouse
    /// hears its enter as it would have.
    /// </summary>
    private void Hover(Scene scene, int mouse, Vector2 pos)
    {
        if (!AnyActive(scene.HoverHandlers))
        {
            hovered.Remove(mouse);
            return;
        }

        var over = TopTarget(scene, pos);
        hovered.TryGetValue(mouse, out var was);
        if (!ReferenceEquals(over, was))
        {
            if (was is not null && !was.IsDestroyed)
            {
                Send<IPointerExitHandler>(was, new PointerEvent(mouse, pos, was), static (h, e) => h.OnPointerExit(e));
            }

            if (over is not null)
            {
                Send<IPointerEnterHandler>(over, new PointerEvent(mouse, pos, over), static (h, e) => h.OnPointerEnter(e));
            }

            hovered[mouse] = over;
        }
    }

    /// <summary>Marks the button under the mouse as hovered, and the one it left as no longer.</summary>
    private void HoverButton(Scene scene, Vector2 pos)
    {
        UiButton? over = null;
        for (var o = TopTarget(scene, pos); o is not null && over is null; o = o.Parent)
        {
            over = o.GetComponent<UiButton>();
        }

        if (ReferenceEquals(over, hoveredButton))
        {
            return;
        }

        if (hoveredButton is not null)
        {
            hoveredButton.IsHovered = false;
        }

        hoveredButton = over;
        if (over is not null)
        {
            over.IsHovered = true;
        }
    }

    private static bool AnyActive(List<Behaviour> handlers)
    {
        for (var i = 0; i < handlers.Count; i++)
        {
            if (handlers[i] is { IsDestroyed: false, GameObject.ActiveInHierarchy: true })
            {
                return true;
            }
        }

        return false;
    }

    private void Down(Scene scene, int id, Vector2 pos)
    {
        var target = TopTarget(scene, pos);
        pressed[id] = target;
        if (target is null)
        {
            return;
        }

        if (id >= 0)
        {
            Send<IPointerEnterHandler>(target, new PointerEvent(id, pos, target), static (h, e) => h.OnPointerEnter(e));
        }

        Send<IPointerDownHandler>(target, new PointerEvent(id, pos, target), static (h, e) => h.OnPointerDown(e));
    }

    private void Drag(int id, Vector2 pos)
    {
        if (pressed.TryGetValue(id, out var target) && target is not null && !target.IsDestroyed)
        {
            Send<IDragHandler>(target, new PointerEvent(id, pos, target), static (h, e) => h.OnDrag(e));
        }
    }

    private void Up(Scene scene, int id, Vector2 pos, bool click)
    {
        if (!pressed.Remove(id, out var target) || target is null || target.IsDestroyed)
        {
            return;
        }

        var e = new PointerEvent(id, pos, target);
        Send<IPointerUpHandler>(target, e, static (h, ev) => h.OnPointerUp(ev));
        if (click && ReferenceEquals(TopTarget(scene, pos), target))
        {
            ClickButton(target);
        }

        if (id >= 0)
        {
            Send<IPointerExitHandler>(target, e, static (h, ev) => h.OnPointerExit(ev));
        }
    }

    private void ClickButton(GameObject target)
    {
        for (var o = target; o is not null; o = o.Parent)
        {
            var button = o.GetComponent<UiButton>();
            if (button is not null)
            {
                if (button.IsInteractable)
                {
                    button.Click();
                    ButtonClicked?.Invoke(button);
                }

                return;
            }
        }
    }

    /// <summary>Presses and releases a control directly, as a player's click on it would.</summary>
    public void Press(GameObject control)
    {
        if (Hold(control))
        {
            Release(control);
        }
    }

    /// <summary>
    /// Puts a pointer down on a control and keeps it there, as a finger held on it; <see cref="Release"/> lifts
    /// it again and clicks. False (and nothing sent) when the control is gone or hidden.
    /// </summary>
    public bool Hold(GameObject control)
    {
        if (control.IsDestroyed || !control.ActiveInHierarchy)
        {
            return false;
        }

        Send<IPointerDownHandler>(control, DirectEvent(control), static (h, ev) => h.OnPointerDown(ev));
        return true;
    }

    /// <summary>Lifts the pointer that <see cref="Hold"/> put down, with the click a release on the control gives.</summary>
    public void Release(GameObject control)
    {
        if (control.IsDestroyed || !control.ActiveInHierarchy)
        {
            return;
        }

        Send<IPointerUpHandler>(control, DirectEvent(control), static (h, ev) => h.OnPointerUp(ev));
        ClickButton(control);
    }

    private static PointerEvent DirectEvent(GameObject control)
    {
        var rect = control.GetComponent<UiRect>();
        return new PointerEvent(-2, rect?.ScreenCenter ?? Vector2.Zero, control);
    }

    private void Send<T>(GameObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        for (var o = target; o is not null; o = o.Parent)
        {
            handlerScratch.Clear();
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T)
                {
                    handlerScratch.Add(comps[i]);
                }
            }

            if (handlerScratch.Count == 0)
            {
                continue;
            }

            foreach (var c in handlerScratch.ToArray())
            {
                if (c.IsDestroyed || (c is Behaviour b && !b.GameObject.ActiveInHierarchy))
                {
                    continue;
                }

                try
                {
                    call((T)(object)c, e);
                }
                catch (Exception ex) when (c is Behaviour beh)
                {
                    runtime.ReportBehaviourException(beh, typeof(T).Name, ex);
                }
            }

            return;
        }
    }

    /// <summary>Every touch target under a window point, topmost first.</summary>
    public void Probe(Scene scene, Vector2 screen, List<GameObject> results) => UiTree.Probe(scene, screen, results);

    /// <summary>The topmost touch target under a window point, or null.</summary>
    public GameObject? TopTarget(Scene scene, Vector2 screen)
    {
        probe.Clear();
        UiTree.Probe(scene, screen, probe);
        return probe.Count > 0 ? probe[0] : null;
    }
}
