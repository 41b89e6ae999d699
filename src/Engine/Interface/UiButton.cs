namespace Blockhouse.Engine.Interface;

/// <summary>
/// A clickable control: a press and a release on the same element. Each binding has the name of the
/// operation it calls, so scripts can press a control by that name. It also keeps how it looks now: under the
/// mouse, pressed (held, or just clicked by a key), or holding the keyboard's focus; the frame drawing shows these.
/// </summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private List<(string Name, Action Action)> bindings = [];

    public bool Interactable { get; set; } = true;

    /// <summary>How long a click by a key or a pad shows the pressed look, in real seconds.</summary>
    public const double PressedLookSeconds = 0.15;

    private double clickedAt = double.NegativeInfinity;

    public bool IsHeld { get; private set; }

    /// <summary>The mouse is over the button (set by the event system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The keyboard's and pad's focus is on the button: Enter or A presses it.</summary>
    public bool IsFocused { get; set; }

    /// <summary>Drawn pressed: held down, or clicked a moment ago.</summary>
    public bool LooksPressed => IsHeld || Runtime.Time.RealTime - clickedAt < PressedLookSeconds;

    public bool IsInteractable => Interactable && !IsDestroyed && GameObject.ActiveInHierarchy;

    public IReadOnlyList<(string Name, Action Action)> Bindings => bindings;

    /// <summary>Binds an operation, named as the script's <c>press NAME</c> may name it.</summary>
    public UiButton OnClick(string operationName, Action action)
    {
        bindings.Add((operationName, action));
        return this;
    }

    public bool IsBoundTo(string operationName)
    {
        foreach (var b in bindings)
        {
            if (b.Name == operationName)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnCloned(Component original)
    {
        // A clone calls the same operations; it keeps its own list.
        bindings = new List<(string Name, Action Action)>(((UiButton)original).bindings);
    }

    public void Click()
    {
        clickedAt = Runtime.Time.RealTime;
        foreach (var (name, action) in bindings.ToArray())
        {
            if (IsDestroyed)
            {
                return;
            }

            try
            {
                action();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"button '{GameObject.Name}' operation {name} threw: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public void OnPointerDown(PointerEvent e) => IsHeld = true;

    public void OnPointerUp(PointerEvent e) => IsHeld = false;
}
