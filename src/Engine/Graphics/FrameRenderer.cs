/*
 * Draws one frame of a scene through an IRenderer, in window pixels. Draw opens the frame, has
 * DrawWorld gather, cull, sort and submit the sprites and then the particles, walks each interface
 * tree from its root with DrawUi, and closes the frame. Later draw calls cover earlier ones, so
 * the order of these passes is also the stacking order. The two sprite lists are fields refilled
 * by DrawWorld, so one instance must not draw two frames at the same time. The interface helpers
 * are static and get their rectangle, scale and opacity as arguments.
 */
using System.Numerics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Graphics;

/// <summary>
/// Turns the loaded scene into draw calls for a window: world sprites culled to the main camera and sorted
/// by layer, order and depth, then the interface trees on top. Bodies are drawn interpolated between
/// physics steps, so motion stays smooth at high frame rates.
/// </summary>
public sealed class FrameRenderer
{
    private static readonly Comparison<SpriteRenderer> DrawOrder = CompareDrawOrder;
    /// <summary>
    /// Sprites that passed culling, in draw order once sorted. Cleared and refilled by each
    /// DrawWorld, so the list's storage is reused between frames.
    /// </summary>
    private readonly List<SpriteRenderer> visible = [];
    private readonly List<SpriteRenderer> candidates = [];

    /// <summary>Sprites submitted in the last frame (after culling).</summary>
    public int LastSpriteCount { get; private set; }

    /// <summary>Sprites the last frame looked at before culling: the moving ones and those filed near the camera.</summary>
    public int CandidateCount { get; private set; }

    /// <summary>
    /// Without a scene the frame is only cleared, to black. With a scene but no living main camera
    /// the world is skipped, while the interface is still drawn, since its rectangles do not depend
    /// on a camera.
    /// </summary>
    public void Draw(Runtime runtime, IRenderer renderer)
    {
        var scene = runtime.Scene;
        var camera = scene?.MainCamera;
        renderer.BeginFrame(camera?.Background ?? Color.Black);
        if (scene is not null)
        {
            if (camera is not null && Component.IsAlive(camera))
            {
                DrawWorld(scene, camera, runtime.Time.InterpolationAlpha, renderer);
            }

            // The roots are sorted before the loop reads them, because a root drawn later covers
            // those drawn before it.
            UiTree.SortRoots(scene);
            var roots = scene.UiRoots;
            for (var i = 0; i < roots.Count; i++)
            {
                DrawUi(roots[i].GameObject, roots[i].ParentRect(), renderer, 1f);
            }
        }

        renderer.EndFrame();
    }

    /// <summary>
    /// Works in two passes: the first reduces the query's candidates to the visible sprites, the
    /// second places the sorted ones on the screen. Sorting comes after culling, so sprites out of
    /// view cost no comparisons.
    /// </summary>
    private void DrawWorld(Scene scene, Camera camera, float alpha, IRenderer renderer)
    {
        var (min, max) = camera.ViewBounds();
        candidates.Clear();
        scene.Sprites.Query(min, max, candidates);
        visible.Clear();
        for (var i = 0; i < candidates.Count; i++)
        {
            var s = candidates[i];
            if (!s.Visible || s.Sprite is null || s.Color.A <= 0)
            {
                continue;
            }

            var p = s.GameObject.Position;
            var reach = s.Reach();
            // Reach is used as a radius round the object's position. With the view's left edge at
            // -10, a sprite at -10.5 with reach 1 extends to -9.5 and stays; at -11.5 it ends at
            // -10.5 and is dropped.
            if (p.X + reach < min.X || p.X - reach > max.X || p.Y + reach < min.Y || p.Y - reach > max.Y)
            {
                continue;
            }

            visible.Add(s);
        }

        CandidateCount = candidates.Count;
        // Emptied once the count is taken, so this list holds no sprites between frames.
        candidates.Clear();
        visible.Sort(DrawOrder);
        LastSpriteCount = visible.Count;
        var upp = camera.UnitsPerPixel;
        for (var i = 0; i < visible.Count; i++)
        {
            var s = visible[i];
            var obj = s.GameObject;
            var pos = obj.Position2 + BodyOffset(obj, scene, alpha);
            var scale = obj.LossyScale;
            var (w, h) = s.WorldSize();
            var sprite = s.Sprite!;
            var flipX = scale.X < 0;
            var flipY = scale.Y < 0;
            // Mirroring the picture moves its pivot to the other side: a pivot at 0.25 of the
            // width lies at 0.75 of the mirrored picture. Without this a flipped sprite would jump
            // sideways instead of turning over in place.
            var pivotX = flipX ? 1 - sprite.PivotX : sprite.PivotX;
            var pivotY = flipY ? 1 - sprite.PivotY : sprite.PivotY;
            var pivotScreen = camera.WorldToScreen(pos);
            var rotation = obj.Rotation;
            // Only an upright sprite has edges that run along pixel rows and columns, so only this
            // branch rounds them.
            if (rotation == 0)
            {
                // Whole pixels on both edges, so neighbouring blocks meet without seams.
                var left = pivotScreen.X - pivotX * w / upp;
                // The pivot counts up from the bottom edge while window Y runs down, hence 1 -
                // pivotY: a pivot of 0 puts the top a full height above the pivot's point.
                var top = pivotScreen.Y - (1 - pivotY) * h / upp;
                var x0 = MathF.Round(left);
                var y0 = MathF.Round(top);
                // The far edge is rounded as a position, not as a rounded width. With left 10.4
                // and width 16.4 it falls at 26.8 and becomes 27, and a neighbour starting at 26.8
                // rounds to the same 27.
                var x1 = MathF.Round(left + w / upp);
                var y1 = MathF.Round(top + h / upp);
                renderer.DrawTexture(sprite.Texture, sprite.Rect, new ScreenQuad(new Vector2(x0, y0), new Vector2(x1 - x0, y1 - y0), 0, Vector2.Zero, flipX, flipY), s.Color);
            }
            else
            {
                var size = new Vector2(w / upp, h / upp);
                // The pivot measured from the quad's top-left corner. Taking it off pivotScreen
                // and also passing it as the origin keeps the pivot fixed on the screen while the
                // sprite turns.
                var origin = new Vector2(pivotX * size.X, (1 - pivotY) * size.Y);
                // ScreenQuad counts degrees clockwise on the screen, so the object's angle changes
                // sign.
                renderer.DrawTexture(sprite.Texture, sprite.Rect, new ScreenQuad(pivotScreen - origin, size, -rotation, origin, flipX, flipY), s.Color);
            }
        }

        DrawParticles(scene, camera, min, max, renderer);
    }

    /// <summary>The particle pools' squares, over every world sprite and, like them, under the interface.</summary>
    private static void DrawParticles(Scene scene, Camera camera, Vector2 min, Vector2 max, IRenderer renderer)
    {
        var upp = camera.UnitsPerPixel;
        var pools = scene.Particles;
        for (var k = 0; k < pools.Count; k++)
        {
            var pool = pools[k].Pool;
            for (var i = 0; i < pool.Length; i++)
            {
                var p = pool[i];
                // Free places are passed over first. The margin is a square's full size although
                // it extends only half of that from its centre, so one partly in view is not
                // dropped.
                if (!p.Live || p.Position.X < min.X - p.Size || p.Position.X > max.X + p.Size
                    || p.Position.Y < min.Y - p.Size || p.Position.Y > max.Y + p.Size)
                {
                    continue;
                }

                // At least one pixel, so a tiny square does not vanish in a wide view. With 0.02
                // units per pixel, a size of 0.1 gives 5 pixels.
                var side = MathF.Max(1, MathF.Round(p.Size / upp));
                var centre = camera.WorldToScreen(p.Position);
                var topLeft = new Vector2(MathF.Round(centre.X - (side / 2)), MathF.Round(centre.Y - (side / 2)));
                renderer.DrawRectangle(topLeft, new Vector2(side, side), p.Colour.WithAlpha(p.Colour.A * p.Alpha));
            }
        }
    }

    /// <summary>
    /// Looks the body up through the object's parents, so a picture on a child object moves with
    /// the body that carries it. A static body or no body gives no offset.
    /// </summary>
    private static Vector2 BodyOffset(GameObject obj, Scene scene, float alpha)
    {
        var body = obj.GetComponentInParent<Rigidbody>();
        return body is null || body.BodyType == BodyType.Static ? Vector2.Zero : scene.Physics.InterpolatedOffset(body, alpha);
    }

    /// <summary>
    /// Negative means a is drawn first and can be covered by b. Layer decides before sorting order,
    /// and sorting order before depth.
    /// </summary>
    private static int CompareDrawOrder(SpriteRenderer a, SpriteRenderer b)
    {
        if (a.LayerIndex != b.LayerIndex)
        {
            return a.LayerIndex.CompareTo(b.LayerIndex);
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder.CompareTo(b.SortingOrder);
        }

        // Larger depth is further back.
        var za = a.GameObject.Position.Z;
        var zb = b.GameObject.Position.Z;
        if (za != zb)
        {
            return zb.CompareTo(za);
        }

        // List.Sort does not keep equal items in their order, so the id settles ties; otherwise
        // overlapping sprites could swap places from one frame to the next.
        return a.GameObject.Id.CompareTo(b.GameObject.Id);
    }

    /// <summary>
    /// Draws the object's picture, button shade and text, then calls itself for the children, so
    /// they lie over their parent. Each early return leaves out the whole branch below: an inactive
    /// object, one without a UiRect to place its children in, or a group faded to nothing.
    /// </summary>
    private static void DrawUi(GameObject obj, (Vector2 TopLeft, Vector2 Size) parentRect, IRenderer renderer, float alpha)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rect = obj.GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        // Group opacities multiply down the tree: 0.5 inside 0.5 leaves 0.25. The parameter is
        // this call's own copy, so siblings are not affected.
        if (obj.GetComponent<UiGroup>() is { } group)
        {
            alpha *= group.Alpha;
            if (alpha <= 0)
            {
                return;
            }
        }

        // This object's rectangle is also the parent rectangle its children are laid out in.
        var own = rect.RectIn(parentRect);
        var (topLeft, size) = own;
        var image = obj.GetComponent<UiImage>();
        if (image is not null && image.Color.A > 0)
        {
            DrawImage(image, topLeft, size, rect.ScaleFactor, renderer, Fade(image.Color, alpha));
        }

        if (obj.GetComponent<UiButton>() is { } button)
        {
            DrawButtonLook(button, topLeft, size, rect.ScaleFactor, renderer, alpha);
        }

        var text = obj.GetComponent<UiText>();
        if (text is not null && text.Text.Length > 0 && text.Color.A > 0)
        {
            DrawLabel(text, topLeft, size, rect.ScaleFactor, renderer, Fade(text.Color, alpha));
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            DrawUi(obj.Children[i], own, renderer, alpha);
        }
    }

    /// <summary>A lighter shade under the mouse, a darker one while pressed.</summary>
    public static readonly Color HoverShade = new(1, 1, 1, 0.18f);

    public static readonly Color PressedShade = new(0, 0, 0, 0.32f);

    /// <summary>The focus frame round the button the keys or the pad will press.</summary>
    public static readonly Color FocusColour = new(1f, 0.84f, 0.3f);

    /// <summary>The focus frame's width in reference pixels, drawn just outside the button.</summary>
    public const float FocusWidth = 4;

    /// <summary>
    /// The button's look over its picture and under its text: shaded while pressed or under the mouse, framed
    /// while it holds the focus. A button that cannot be pressed looks as it is.
    /// </summary>
    private static void DrawButtonLook(UiButton button, Vector2 topLeft, Vector2 size, float k, IRenderer renderer, float alpha)
    {
        if (!button.Interactable)
        {
            return;
        }

        // Pressed is tested before hovered, so a button held down under the mouse gets only the
        // dark shade.
        if (button.LooksPressed)
        {
            renderer.DrawRectangle(Snap(topLeft), Snap(size), Fade(PressedShade, alpha));
        }
        else if (button.IsHovered)
        {
            renderer.DrawRectangle(Snap(topLeft), Snap(size), Fade(HoverShade, alpha));
        }

        if (button.IsFocused)
        {
            // Whole pixels and never under 2, so the frame stays visible in a small window: at a
            // scale of 0.25 the width of 4 would come to 1 and is raised to 2.
            var w = MathF.Max(2, MathF.Round(FocusWidth * k));
            var tl = Snap(topLeft) - new Vector2(w, w);
            var outer = Snap(size) + new Vector2(2 * w, 2 * w);
            var colour = Fade(FocusColour, alpha);
            renderer.DrawRectangle(tl, new Vector2(outer.X, w), colour);
            renderer.DrawRectangle(tl + new Vector2(0, outer.Y - w), new Vector2(outer.X, w), colour);
            // The side bars start below the top bar and stop above the bottom one. If they
            // overlapped at the corners, a half-faded frame would show stronger spots there.
            renderer.DrawRectangle(tl + new Vector2(0, w), new Vector2(w, outer.Y - (2 * w)), colour);
            renderer.DrawRectangle(tl + new Vector2(outer.X - w, w), new Vector2(w, outer.Y - (2 * w)), colour);
        }
    }

    private static Color Fade(Color c, float alpha) => alpha >= 1f ? c : c.WithAlpha(c.A * alpha);

    /// <summary>
    /// Picks one of three ways: a plain rectangle without a sprite, nine slices when a slice border
    /// is set, or a single stretched picture. A slice border takes precedence over PreserveAspect.
    /// </summary>
    private static void DrawImage(UiImage image, Vector2 topLeft, Vector2 size, float k, IRenderer renderer, Color colour)
    {
        var sprite = image.Sprite;
        if (sprite is null)
        {
            renderer.DrawRectangle(Snap(topLeft), Snap(size), colour);
            return;
        }

        if (image.SliceBorder > 0)
        {
            DrawSliced(image, sprite, topLeft, size, k, renderer, colour);
            return;
        }

        var dest = size;
        var origin = topLeft;
        if (image.PreserveAspect && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            var aspect = sprite.Rect.Width / (float)sprite.Rect.Height;
            // Fits the picture inside the box, limited by the tighter side. A 32x16 sprite has
            // aspect 2; in a 100x100 box it becomes 100x50, and the next line moves it down 25 to
            // centre it.
            dest = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            origin = topLeft + (size - dest) / 2f;
        }

        renderer.DrawTexture(sprite.Texture, sprite.Rect, new ScreenQuad(Snap(origin), Snap(dest), 0, Vector2.Zero, false, false), colour);
    }

    /// <summary>Nine-slice drawing: corners kept, edges and centre stretched.</summary>
    private static void DrawSliced(UiImage image, Sprite sprite, Vector2 topLeft, Vector2 size, float k, IRenderer renderer, Color colour)
    {
        var b = image.SliceBorder;
        var r = sprite.Rect;
        var d = MathF.Max(1, MathF.Round(b * image.SliceScale * k));
        // Two borders must fit into the shorter side, so each is capped at half of it: a border of
        // 12 in a box 20 high shrinks to 10.
        d = MathF.Min(d, MathF.Floor(MathF.Min(size.X, size.Y) / 2f));
        // Four cut lines per axis, in the texture here and in the window below; slice n lies
        // between cuts n and n + 1.
        Span<float> sx = [r.X, r.X + b, r.X + r.Width - b, r.X + r.Width];
        Span<float> sy = [r.Y, r.Y + b, r.Y + r.Height - b, r.Y + r.Height];
        var tl = Snap(topLeft);
        var br = Snap(topLeft + size);
        Span<float> dx = [tl.X, tl.X + d, br.X - d, br.X];
        Span<float> dy = [tl.Y, tl.Y + d, br.Y - d, br.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var src = new PixelRect((int)sx[col], (int)sy[row], (int)(sx[col + 1] - sx[col]), (int)(sy[row + 1] - sy[row]));
                var dst = new Vector2(dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                // A slice can be empty, such as the middle of an 8 pixel wide sprite with a border
                // of 4, or of a box as narrow as its two borders.
                if (src.Width <= 0 || src.Height <= 0 || dst.X <= 0 || dst.Y <= 0)
                {
                    continue;
                }

                renderer.DrawTexture(sprite.Texture, src, new ScreenQuad(new Vector2(dx[col], dy[row]), dst, 0, Vector2.Zero, false, false), colour);
            }
        }
    }

    /// <summary>The smallest size a label is drawn at, in window pixels.</summary>
    public const float SmallestFont = 6;

    /// <summary>
    /// The size a label is drawn at in a box of <paramref name="box"/> window pixels: its own size times the scale,
    /// or, where the text would run out of its box at that size, the largest smaller size at which it stays inside
    /// (a pixel font comes in whole multiples, so a window between two of them may need the smaller one).
    /// </summary>
    public static float DrawnFontSize(UiText text, Vector2 box, float k, IRenderer renderer)
    {
        var fontSize = MathF.Max(SmallestFont, MathF.Round(text.FontSize * k));
        // The size is a whole number, so steps of one end exactly at SmallestFont. That size is
        // returned without measuring, even if the text is still too big.
        while (fontSize > SmallestFont)
        {
            var drawn = renderer.MeasureText(text.Text, fontSize);
            if (drawn.X <= box.X + 1 && drawn.Y <= box.Y + 1)
            {
                break;
            }

            fontSize--;
        }

        return fontSize;
    }

    /// <summary>
    /// Centres the block of lines vertically, then places each line by its own width. Two lines of
    /// 20 in a box 100 high start 30 below its top.
    /// </summary>
    private static void DrawLabel(UiText text, Vector2 topLeft, Vector2 size, float k, IRenderer renderer, Color colour)
    {
        var fontSize = DrawnFontSize(text, size, k, renderer);
        var lines = text.Lines;
        // Measured from a fixed sample rather than from each line, so the spacing is equal
        // whatever letters a line has.
        var lineHeight = renderer.MeasureText("Ag", fontSize).Y;
        var total = lineHeight * lines.Count;
        var y = topLeft.Y + (size.Y - total) / 2f;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var m = renderer.MeasureText(line, fontSize);
            var x = text.Alignment switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + size.X - m.X,
                _ => topLeft.X + (size.X - m.X) / 2f,
            };
            // Only the drawn position is rounded; y keeps its fraction, so rounding errors do not
            // add up from line to line.
            var at = Snap(new Vector2(x, y));
            if (text.Outline)
            {
                // The outline is four dark copies, moved one step to each side and drawn first so
                // the text covers them. The step grows with the font: 1 pixel at size 14, 2 at 28.
                // Their opacity follows the text's, so both fade together.
                var o = MathF.Max(1, MathF.Round(fontSize / 14f));
                var shadow = new Color(0.05f, 0.04f, 0.08f, colour.A * 0.9f);
                renderer.DrawText(line, at + new Vector2(-o, 0), fontSize, shadow);
                renderer.DrawText(line, at + new Vector2(o, 0), fontSize, shadow);
                renderer.DrawText(line, at + new Vector2(0, -o), fontSize, shadow);
                renderer.DrawText(line, at + new Vector2(0, o), fontSize, shadow);
            }

            renderer.DrawText(line, at, fontSize, colour);
            y += lineHeight;
        }
    }

    /// <summary>
    /// MathF.Round takes exact halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
