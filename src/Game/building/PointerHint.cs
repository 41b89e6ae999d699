using System.Numerics;
using System.Text;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Building;

/// <summary>
/// On the desktop, what the pointer is over in the world: a thing within reach gets a frame around it and, beside
/// the pointer, what a left click and a right click will do to it ("left: break chest", "right: open"); a thing
/// beyond reach says "out of reach". The right click's line shows only while the use would happen (the player
/// stands at the thing and its button is shown). Nothing shows over the interface, over an open panel, or on a
/// phone.
/// </summary>
public sealed class PointerHint : Behaviour
{
    public const string OutOfReach = "out of reach";
    public const int Layer = 12;
    public const float FontSize = 18;

    public GameObject? outline;
    public UiText? text;
    public GameObject? backing;

    private readonly List<Collider> colliders = [];
    private readonly StringBuilder line = new();
    private string shown = "";

    // The words last made, kept while the pointer stays on the same thing with the same use: no new text each frame.
    private GameObject? describedThing;
    private bool describedUse;
    private string described = "";

    /// <summary>The thing the pointer is over and the words shown, for tests: null and "" while nothing shows.</summary>
    public GameObject? Thing { get; private set; }

    public string Text => text?.Text ?? "";

    public static PointerHint Build(Scene scene)
    {
        var root = Canvas(scene, "pointerHintUI", Layer);
        var hint = root.AddComponent<PointerHint>();
        var frame = Image(scene, root, "Outline", GameArt.Get("ui/slot_selected"), Color.White, TopLeft, Vector2.Zero, new Vector2(48, 48), pivot: TopLeft);
        var image = frame.GetComponent<UiImage>()!;
        image.PreserveAspect = false;
        image.SliceBorder = 3;
        image.SliceScale = 2;
        hint.outline = frame;
        hint.backing = Image(scene, root, "Backing", null, new Color(0, 0, 0, 0.6f), TopLeft, Vector2.Zero, new Vector2(10, 10), pivot: TopLeft);
        var label = Label(scene, root, "Text", "", FontSize, TopLeft, Vector2.Zero, new Vector2(10, 10), TextAlign.Left);
        label.GetComponent<UiRect>()!.Pivot = TopLeft;
        hint.text = label.GetComponent<UiText>();
        frame.SetActive(false);
        hint.backing.SetActive(false);
        label.SetActive(false);
        return hint;
    }

    protected override void Update()
    {
        var c = Controller.Of(this);
        var camera = Scene.MainCamera;
        var screen = Input.MousePosition;
        if (Input.IsPhone || c is null || camera is null || !PlayInput.Reaches(this) || IsOpen(c.longInventory) || IsOpen(c.pauseUI)
            || Runtime.EventSystem.TopTarget(Scene, screen) is not null)
        {
            Show(null, null, "", screen);
            return;
        }

        var world = camera.ScreenToWorld(screen);
        colliders.Clear();
        Physics.OverlapPoint(world, colliders);
        var (thing, box) = ThingAt(colliders);
        if (thing is null)
        {
            Show(null, null, "", screen);
            return;
        }

        var reach = (c.player?.Position2 ?? Vector2.Zero) + TouchControl.ReachOffset;
        if (Vector2.Distance(reach, world) >= TouchControl.BuildReach)
        {
            Show(thing, null, OutOfReach, screen);
            return;
        }

        Show(thing, box, Describe(c, thing), screen);
    }

    /// <summary>The first usable thing under the point, else the first block a left click works; with its collider for the frame.</summary>
    private static (GameObject? Thing, Collider? Box) ThingAt(List<Collider> hits)
    {
        foreach (var col in hits)
        {
            if (!col.GameObject.IsDestroyPending && Interaction.OperationOf(col.GameObject) is not null)
            {
                return (col.GameObject, col);
            }
        }

        foreach (var col in hits)
        {
            if (!col.GameObject.IsDestroyPending && Breakable(col.GameObject))
            {
                return (col.GameObject, col);
            }
        }

        return (null, null);
    }

    private static bool Breakable(GameObject thing) => thing.Tag == "block" && !TouchControl.TappedNotBroken.Contains(thing.Name);

    private string Describe(Controller c, GameObject thing)
    {
        var operation = Interaction.OperationOf(thing);
        var use = operation is not null && Interaction.ActsOn(c, thing, operation) && KeyBindings.Of(Scene)?.CanPress(operation) == true;
        if (ReferenceEquals(thing, describedThing) && use == describedUse)
        {
            return described;
        }

        line.Clear();
        if (Breakable(thing))
        {
            line.Append("left: break ").Append(NameOf(thing));
        }

        if (use)
        {
            line.Append(line.Length > 0 ? "\n" : "").Append("right: ").Append(Interaction.Verb(operation!));
        }

        describedThing = thing;
        describedUse = use;
        described = line.ToString();
        return described;
    }

    /// <summary>A thing's name as a player reads it: "craftingTable(Clone)" is "crafting table".</summary>
    public static string NameOf(GameObject thing)
    {
        if (thing.Name == LevelObjects.PadName)
        {
            return "helicopter";
        }

        var name = thing.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        var words = new StringBuilder();
        foreach (var ch in name)
        {
            if (char.IsAsciiDigit(ch))
            {
                continue;
            }

            if (char.IsUpper(ch) && words.Length > 0)
            {
                words.Append(' ');
            }

            words.Append(char.ToLowerInvariant(ch));
        }

        return words.ToString();
    }

    private void Show(GameObject? thing, Collider? box, string words, Vector2 pointer)
    {
        Thing = words.Length > 0 ? thing : null;
        if (outline is not null)
        {
            var frame = box is not null && words.Length > 0 ? ScreenBox(box) : null;
            if (frame is { } f)
            {
                Place(outline, f.TopLeft, f.Size);
            }

            if (outline.ActiveSelf != frame.HasValue)
            {
                outline.SetActive(frame.HasValue);
            }
        }

        if (text is null || backing is null)
        {
            return;
        }

        var visible = words.Length > 0;
        if (text.GameObject.ActiveSelf != visible)
        {
            text.GameObject.SetActive(visible);
            backing.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        if (!ReferenceEquals(shown, words))
        {
            shown = words;
            text.Text = words;
        }

        // Beside the pointer, below and to the right, turned back inside the window at its edges.
        var k = text.GameObject.GetComponent<UiRect>()!.ScaleFactor;
        var lines = text.Lines.Count;
        var longest = 0;
        foreach (var l in text.Lines)
        {
            longest = Math.Max(longest, l.Length);
        }

        var size = new Vector2((longest * FontSize * 0.62f) + 12, (lines * FontSize * 1.25f) + 8) * k;
        var at = pointer + new Vector2(20, 18) * k;
        var window = Runtime.ScreenSize;
        if (at.X + size.X > window.X)
        {
            at.X = pointer.X - size.X - (8 * k);
        }

        if (at.Y + size.Y > window.Y)
        {
            at.Y = pointer.Y - size.Y - (8 * k);
        }

        Place(backing, at, size);
        Place(text.GameObject, at + new Vector2(6, 4) * k, size - new Vector2(12, 8) * k);
    }

    /// <summary>A collider's box on the screen: its size and offset scaled as the object is, turned nowhere.</summary>
    private (Vector2 TopLeft, Vector2 Size)? ScreenBox(Collider col)
    {
        var camera = Scene.MainCamera;
        if (camera is null || col is not BoxCollider box)
        {
            return null;
        }

        var scale = col.GameObject.LossyScale;
        var half = new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)) / 2;
        var centre = col.GameObject.Position2 + (box.Offset * new Vector2(scale.X, scale.Y));
        var a = camera.WorldToScreen(centre - half);
        var b = camera.WorldToScreen(centre + half);
        var topLeft = Vector2.Min(a, b);
        return (topLeft, Vector2.Abs(b - a));
    }

    private static void Place(GameObject obj, Vector2 topLeft, Vector2 size)
    {
        var rect = obj.GetComponent<UiRect>()!;
        var k = rect.ScaleFactor;
        rect.Position = topLeft / k;
        rect.Size = size / k;
    }

    private static bool IsOpen(GameObject? panel) => GameObject.IsAlive(panel) && panel!.ActiveInHierarchy;
}
