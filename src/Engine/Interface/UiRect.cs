using System.Numerics;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Interface;

/// <summary>
/// Places a screen-space interface object. Coordinates are reference pixels of a 720-pixel-high screen,
/// scaled with the window height and the player's <see cref="Runtime.UiScale"/> (at 150 % the screen is 480 of them high); x grows to the right and y downwards. The anchor is a point of the
/// parent rectangle (0,0 top left, 1,1 bottom right), the pivot the point of this rectangle that sits at
/// anchor + <see cref="Position"/>. The object's scale multiplies the size.
/// </summary>
public sealed class UiRect : Component
{
    public const float ReferenceHeight = 720f;

    private bool registered;
    private bool stretch;
    private Vector2 size = new(100, 100);
    private Vector2 position;
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchor = new(0.5f, 0.5f);
    private int layer;

    public Vector2 Anchor
    {
        get => anchor;
        set => Scene.InterfaceChanged(ref anchor, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Scene.InterfaceChanged(ref pivot, value);
    }

    public Vector2 Position
    {
        get => position;
        set => Scene.InterfaceChanged(ref position, value);
    }

    public Vector2 Size
    {
        get => size;
        set => Scene.InterfaceChanged(ref size, value);
    }

    /// <summary>Fill the parent rectangle instead (backgrounds, full-screen panels).</summary>
    public bool Stretch
    {
        get => stretch;
        set => Scene.InterfaceChanged(ref stretch, value);
    }

    /// <summary>Among interface roots, higher layers draw on top and take pointer hits first.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            layer = value;
            Scene.InterfaceChanged();
            if (registered)
            {
                Scene.UiRootsSorted = false;
            }
        }
    }

    internal override void ResetForClone() => registered = false;

    internal override void OnActivated()
    {
        if (!registered && GameObject.Parent?.GetComponent<UiRect>() is null)
        {
            Scene.UiRoots.Add(this);
            Scene.InterfaceChanged();
            Scene.UiRootsSorted = false;
            registered = true;
        }
    }

    internal override void OnDeactivated() => Unregister();

    internal override void OnLeavingScene() => Unregister();

    internal override void OnJoinedScene() => OnActivated();

    internal override void OnRemoved() => Unregister();

    private void Unregister()
    {
        if (registered)
        {
            Scene.UiRoots.Remove(this);
            Scene.InterfaceChanged();
            registered = false;
        }
    }

    /// <summary>
    /// On a root: the reference size its tree needs on screen. Zero means the whole 720-high screen at the
    /// narrowest width the interface is laid out for (<see cref="NarrowestWidth"/>).
    /// </summary>
    public Vector2 Fit { get; set; }

    /// <summary>The width, in reference pixels, of a 4:3 screen: the narrowest the interface must fit.</summary>
    public const float NarrowestWidth = ReferenceHeight * 4 / 3;

    /// <summary>Window pixels per reference pixel: the root's, so that a whole tree scales as one.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = this;
            while (root.GameObject.Parent?.GetComponent<UiRect>() is { } parent)
            {
                root = parent;
            }

            return ScaleFor(Runtime, root.Fit);
        }
    }

    /// <summary>
    /// Window pixels per reference pixel for a tree that needs <paramref name="fit"/> on screen. On a phone, the
    /// window's height over 720 as the touch layout was made for. Elsewhere the same times the player's
    /// <see cref="Runtime.UiScale"/>, but never larger than lets the tree fit the window across and up: a narrow
    /// or small window shrinks a wide panel rather than cutting it.
    /// </summary>
    public static float ScaleFor(Runtime runtime, Vector2 fit)
    {
        var screen = runtime.ScreenSize;
        var k = screen.Y / ReferenceHeight;
        if (runtime.Input.IsPhone)
        {
            return k;
        }

        var need = fit == Vector2.Zero ? new Vector2(NarrowestWidth, ReferenceHeight) : fit;
        return MathF.Min(k * runtime.UiScale, MathF.Min(screen.X / need.X, screen.Y / need.Y));
    }

    /// <summary>The rectangle in window pixels: top-left corner and size.</summary>
    public (Vector2 TopLeft, Vector2 Size) ScreenRect => RectIn(ParentRect());

    /// <summary>
    /// The rectangle in window pixels within the parent's, already worked out: a walk down a tree passes each
    /// rectangle on to its children instead of working out every ancestor again for each of them.
    /// </summary>
    internal (Vector2 TopLeft, Vector2 Size) RectIn((Vector2 TopLeft, Vector2 Size) parent)
    {
        var (parentTopLeft, parentSize) = parent;
        if (Stretch)
        {
            return (parentTopLeft, parentSize);
        }

        var k = ScaleFactor;
        var scale = GameObject.LossyScale;
        var size = new Vector2(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y)) * k;
        var anchorPoint = parentTopLeft + parentSize * Anchor;
        var pivotPoint = anchorPoint + Position * k;
        return (pivotPoint - size * Pivot, size);
    }

    public Vector2 ScreenCenter
    {
        get
        {
            var (tl, size) = ScreenRect;
            return tl + size / 2f;
        }
    }

    /// <summary>Moves the object so that its rectangle's centre lies at a window point.</summary>
    public void SetScreenCenter(Vector2 screen)
    {
        var (tl, size) = ScreenRect;
        var center = tl + size / 2f;
        Position += (screen - center) / ScaleFactor;
    }

    public bool Contains(Vector2 screen) => Holds(ScreenRect, screen);

    internal static bool Holds((Vector2 TopLeft, Vector2 Size) rect, Vector2 screen)
    {
        var (tl, size) = rect;
        return screen.X >= tl.X && screen.Y >= tl.Y && screen.X < tl.X + size.X && screen.Y < tl.Y + size.Y;
    }

    internal (Vector2 TopLeft, Vector2 Size) ParentRect()
    {
        var parentRect = GameObject.Parent?.GetComponent<UiRect>();
        return parentRect is null ? (Vector2.Zero, Runtime.ScreenSize) : parentRect.ScreenRect;
    }
}

/// <summary>A picture or a plain coloured rectangle in an interface rectangle.</summary>
public sealed class UiImage : Component
{
    private bool raycastTarget = true;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The image takes pointer presses (a touch target); false lets them through.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => Scene.InterfaceChanged(ref raycastTarget, value);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Sprite pixels kept unstretched at each edge (nine-slice panels); 0 stretches the whole picture.</summary>
    public int SliceBorder { get; set; }

    /// <summary>Reference pixels per sprite pixel for the kept edges.</summary>
    public float SliceScale { get; set; } = 3f;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A text label; the font size is in reference pixels.</summary>
public sealed class UiText : Component
{
    private string text = "";
    private string[] lines = [""];

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
            {
                return;
            }

            text = value;
            if (value.Contains('\n'))
            {
                lines = value.Split('\n');
            }
            else if (lines.Length == 1)
            {
                // One line, as most labels are: the kept array takes the new text, so a changing count leaves no garbage.
                lines[0] = value;
            }
            else
            {
                lines = [value];
            }
        }
    }

    /// <summary>The text split at line breaks (kept, so drawing allocates nothing).</summary>
    public IReadOnlyList<string> Lines => lines;

    // The lines are rewritten in place, so a clone must not share its template's.
    protected override void OnCloned(Component original) => lines = (string[])lines.Clone();

    public float FontSize { get; set; } = 24;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>A dark outline keeps text readable over the world.</summary>
    public bool Outline { get; set; } = true;
}
