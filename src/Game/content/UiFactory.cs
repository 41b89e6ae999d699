using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Content;

/// <summary>Small helpers that build interface objects: rectangles, images, labels and buttons.</summary>
public static class UiFactory
{
    /// <summary>
    /// Anchors are fractions of an area: x runs from 0 at the left to 1 at the right, y from 0 at
    /// the top to 1 at the bottom.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);

    public static readonly Color PanelColour = new(0.13f, 0.11f, 0.18f, 0.92f);
    public static readonly Color TextColour = new(0.98f, 0.95f, 0.86f);

    /// <summary>An empty rectangle (a group or a full-screen root).</summary>
    public static GameObject Rect(Scene scene, GameObject? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.Anchor = anchor;
        // Without a pivot the anchor serves as both, so a TopRight rectangle gets pivot (1, 0) and
        // is placed by its own top right corner.
        rect.Pivot = pivot ?? anchor;
        rect.Position = position;
        rect.Size = size;
        return obj;
    }

    /// <summary>
    /// A root covering the whole window, drawn on the given layer; <paramref name="fit"/> is the reference size its
    /// content needs on screen (see <see cref="UiLayout"/>), zero for the whole 720-high screen.
    /// </summary>
    public static GameObject Canvas(Scene scene, string name, int layer, Vector2 fit = default)
    {
        var obj = scene.CreateObject(name);
        var rect = obj.AddComponent<UiRect>();
        rect.Stretch = true;
        rect.Layer = layer;
        rect.Fit = fit;
        return obj;
    }

    public static GameObject Image(Scene scene, GameObject? parent, string name, Sprite? sprite, Color colour,
        Vector2 anchor, Vector2 position, Vector2 size, bool touchTarget = false, Vector2? pivot = null)
    {
        var obj = Rect(scene, parent, name, anchor, position, size, pivot);
        var img = obj.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Color = colour;
        img.RaycastTarget = touchTarget;
        return obj;
    }

    /// <summary>A panel background drawn nine-sliced from the panel picture.</summary>
    public static GameObject Panel(Scene scene, GameObject? parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool touchTarget = true)
    {
        var obj = Image(scene, parent, name, GameArt.Get("ui/panel"), Color.White, anchor, position, size, touchTarget);
        // Image has just added this component, so the lookup cannot come back null.
        var img = obj.GetComponent<UiImage>()!;
        img.SliceBorder = 4;
        img.PreserveAspect = false;
        return obj;
    }

    /// <summary>
    /// No sprite is assigned, only a colour, and position and size are left alone because the
    /// rectangle stretches.
    /// </summary>
    public static GameObject Stretched(Scene scene, GameObject parent, string name, Color colour, bool touchTarget)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch = true;
        var img = obj.AddComponent<UiImage>();
        img.Color = colour;
        img.RaycastTarget = touchTarget;
        return obj;
    }

    public static GameObject Label(Scene scene, GameObject? parent, string name, string text, float fontSize,
        Vector2 anchor, Vector2 position, Vector2 size, TextAlign align = TextAlign.Center, Color? colour = null)
    {
        var obj = Rect(scene, parent, name, anchor, position, size);
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        // The default is resolved here because a static readonly colour cannot be a C# default
        // parameter value.
        label.Color = colour ?? TextColour;
        return obj;
    }

    /// <summary>A button with a picture (or a text on the generic button picture); bind it with <see cref="Bind{T}"/>.</summary>
    public static GameObject Button(Scene scene, GameObject? parent, string name, Sprite? icon, string? text,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 26)
    {
        var obj = Image(scene, parent, name, icon ?? GameArt.Get("ui/button"), Color.White, anchor, position, size, touchTarget: true);
        // Only the generic picture is sliced and freed from its aspect, so that it can fill any
        // button size; a given icon keeps the image component's own settings.
        if (icon is null)
        {
            var img = obj.GetComponent<UiImage>()!;
            img.SliceBorder = 4;
            img.PreserveAspect = false;
        }

        // Only null skips the label: an empty string still creates the child. Icon and text may be
        // given together.
        if (text is not null)
        {
            var label = Label(scene, obj, name + "Text", text, fontSize, Center, Vector2.Zero, size);
            label.GetComponent<UiRect>()!.Stretch = true;
        }

        obj.AddComponent<UiButton>();
        return obj;
    }

    /// <summary>Adds the behaviour <typeparamref name="T"/> to a button and binds its click to one of its operations.</summary>
    public static T Bind<T>(GameObject button, string operation, Func<T, Action> pick) where T : Behaviour, new()
    {
        // An existing T is reused, so binding the same type again works on the same instance and
        // keeps its state.
        var behaviour = button.GetComponent<T>() ?? button.AddComponent<T>();
        var click = button.GetComponent<UiButton>() ?? button.AddComponent<UiButton>();
        // The pick function runs now, not at the click: it receives this instance and returns the
        // action to store, as in b => b.SomeMethod.
        click.OnClick(operation, pick(behaviour));
        return behaviour;
    }
}
