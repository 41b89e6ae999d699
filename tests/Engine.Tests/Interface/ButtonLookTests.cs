/*
 * Tests how FrameRenderer draws labels and buttons, and how UiRect works out its scale. A test
 * builds a small interface through Fixture, sets the window size, and draws into a Recorder, which
 * keeps the rectangles and text sizes it is asked for instead of showing them. The button tests
 * share Build for the scene and Drawn for the colours laid over the button; the scale tests read
 * ScaleFactor directly and draw nothing.
 */
using System.Numerics;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Engine.Tests.Interface;

/// <summary>
/// A button shows what the pointer and the keys are doing to it: a light shade under the mouse, a dark one while
/// pressed and a moment after a key's click, a frame round it while it holds the focus; none of these on a
/// button that cannot be pressed, and the interface's scale keeps to what its root needs on screen.
/// </summary>
public sealed class ButtonLookTests
{
    private sealed class Recorder : IRenderer
    {
        public List<(Vector2 TopLeft, Vector2 Size, Color Colour)> Rectangles { get; } = [];

        /// <summary>
        /// BeginFrame empties the rectangles but not this list, so a Recorder used for two draws
        /// would hold the text sizes of both; the tests make a new one for each draw.
        /// </summary>
        public List<float> TextSizes { get; } = [];

        public void BeginFrame(Color clear) => Rectangles.Clear();

        public void DrawTexture(Texture texture, PixelRect source, in ScreenQuad dest, Color tint)
        {
        }

        public void DrawRectangle(Vector2 topLeft, Vector2 size, Color color) => Rectangles.Add((topLeft, size, color));

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => TextSizes.Add(fontSize);

        public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

        public void EndFrame()
        {
        }
    }

    /// <summary>A label that fits its box is drawn at its own size; one that would run out of it, smaller, just inside.</summary>
    [Theory]
    [InlineData("OK", false)]
    [InlineData("A LINE FAR TOO LONG FOR ITS LITTLE BOX", true)]
    [InlineData("TWO\nLINES\nAND A THIRD", true)]
    public void A_label_is_drawn_at_its_size_or_the_largest_smaller_one_that_stays_in_its_box(string text, bool shrinks)
    {
        text = text.Replace("\\n", "\n", StringComparison.Ordinal);
        UiText? label = null;
        var f = new Fixture(s =>
        {
            var obj = s.CreateObject("Label");
            var rect = obj.AddComponent<UiRect>();
            rect.Size = new Vector2(160, 30);
            label = obj.AddComponent<UiText>();
            label.FontSize = 24;
            label.Outline = false;
        });
        f.Runtime.ScreenSize = new Vector2(1280, 720);
        label!.Text = text;
        f.Frames(1);
        var r = new Recorder();
        new FrameRenderer().Draw(f.Runtime, r);
        // However many DrawText calls the label takes, they must share one size.
        var size = Assert.Single(r.TextSizes.Distinct());
        var box = label.GameObject.GetComponent<UiRect>()!.ScreenRect.Size;
        var drawn = r.MeasureText(text, size);
        Assert.Equal(shrinks, size < 24);
        Assert.True(drawn.X <= box.X + 1 && drawn.Y <= box.Y + 1, $"{drawn} in {box}");
        if (shrinks)
        {
            // Proves that the size is the largest that fits, not merely a small enough one: if 12
            // was drawn, 13 must overflow the box in width or height, beyond the same one pixel of
            // slack.
            var larger = r.MeasureText(text, size + 1);
            Assert.True(larger.X > box.X + 1 || larger.Y > box.Y + 1, "one size larger would have fitted");
        }
    }

    /// <summary>
    /// Makes a 200x60 button in the middle of a 1280x720 window, where the scale is 1, so it covers
    /// X 540 to 740 and Y 330 to 390. The scene is built inside the Fixture constructor, so the
    /// button is set by the time it is returned.
    /// </summary>
    private static (Fixture Fixture, UiButton Button) Build()
    {
        UiButton? button = null;
        var f = new Fixture(s =>
        {
            var root = s.CreateObject("Root");
            root.AddComponent<UiRect>().Stretch = true;
            var obj = s.CreateObject("Button", root);
            var rect = obj.AddComponent<UiRect>();
            rect.Size = new Vector2(200, 60);
            obj.AddComponent<UiImage>().Color = new Color(0.5f, 0.2f, 0.6f);
            button = obj.AddComponent<UiButton>();
        });
        f.Runtime.ScreenSize = new Vector2(1280, 720);
        f.Frames(1);
        return (f, button!);
    }

    private static List<Color> Drawn(Fixture f)
    {
        var r = new Recorder();
        new FrameRenderer().Draw(f.Runtime, r);
        // The first rectangle is the button's own image; what follows is the shade or focus frame
        // under test. A button at rest therefore gives an empty list.
        return [.. r.Rectangles.Skip(1).Select(x => x.Colour)];
    }

    [Fact]
    public void Hover_press_and_focus_each_show_and_go_again()
    {
        var (f, button) = Build();
        var centre = new Vector2(640, 360);
        Assert.Empty(Drawn(f));

        f.Mouse(centre, held: false);
        Assert.True(button.IsHovered);
        Assert.Equal([FrameRenderer.HoverShade], Drawn(f));

        f.Mouse(centre, held: true);
        Assert.Equal([FrameRenderer.PressedShade], Drawn(f));
        f.Mouse(centre, held: false);
        Assert.Equal([FrameRenderer.PressedShade], Drawn(f));

        // The pressed look lasts a moment after the click, then the hover shade is back; off the button, nothing.
        f.Frames(30);
        // Fixture keeps passing the input frame last set by Mouse, so during those 30 frames, half
        // a second, the pointer stayed on the button.
        Assert.Equal([FrameRenderer.HoverShade], Drawn(f));
        f.Mouse(new Vector2(5, 5), held: false);
        Assert.False(button.IsHovered);
        Assert.Empty(Drawn(f));

        button.IsFocused = true;
        var focus = Drawn(f);
        // The frame is made of four rectangles, one for each side.
        Assert.Equal(4, focus.Count);
        Assert.All(focus, c => Assert.Equal(FrameRenderer.FocusColour, c));

        button.Interactable = false;
        Assert.Empty(Drawn(f));
    }

    [Fact]
    public void The_focus_frame_stands_just_outside_the_button()
    {
        var (f, button) = Build();
        button.IsFocused = true;
        var r = new Recorder();
        new FrameRenderer().Draw(f.Runtime, r);
        var (tl, size) = button.GameObject.GetComponent<UiRect>()!.ScreenRect;
        var frame = r.Rectangles.Skip(1).ToList();
        var minX = frame.Min(x => x.TopLeft.X);
        var maxX = frame.Max(x => x.TopLeft.X + x.Size.X);
        Assert.Equal(tl.X - FrameRenderer.FocusWidth, minX, 0.5);
        Assert.Equal(tl.X + size.X + FrameRenderer.FocusWidth, maxX, 0.5);
        // No piece may lie wholly within the button, clear of all its edges, where it would cover
        // the picture.
        Assert.DoesNotContain(frame, x => x.TopLeft.X > tl.X && x.TopLeft.Y > tl.Y && x.TopLeft.X + x.Size.X < tl.X + size.X && x.TopLeft.Y + x.Size.Y < tl.Y + size.Y);
    }

    /// <summary>
    /// The expected values are the smaller of w / 960 and h / 720, times the UI scale, capped by
    /// the smaller of w / fitW and h / fitH, with a zero fit counting as 960x720. For 1920x1080 at
    /// 1.5 that asks for 1.5 * 1.5 = 2.25: without a fit the cap is 1.5, with 600x400 it is 2.7 and
    /// 2.25 stands, and with 1100x400 the width caps it at 1920 / 1100.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0, 0, 1f)]
    [InlineData(800, 600, 1f, 0, 0, 600f / 720)]
    [InlineData(1280, 1024, 1f, 0, 0, 1280f / 960)]
    [InlineData(1920, 1080, 1.5f, 0, 0, 1.5f)]
    [InlineData(1920, 1080, 1.5f, 600, 400, 2.25f)]
    [InlineData(1920, 1080, 1.5f, 1100, 400, 1920f / 1100)]
    [InlineData(1920, 1080, 0.75f, 600, 400, 1.125f)]
    [InlineData(800, 600, 1f, 1100, 520, 800f / 1100)]
    public void A_roots_scale_is_the_players_but_never_more_than_fits_the_window(int w, int h, float uiScale, float fitW, float fitH, float expected)
    {
        var (f, button) = Build();
        f.Runtime.ScreenSize = new Vector2(w, h);
        f.Runtime.UiScale = uiScale;
        var root = button.GameObject.Parent!.GetComponent<UiRect>()!;
        root.Fit = new Vector2(fitW, fitH);
        // The button has no fit of its own, so this shows that it takes its scale from the root.
        Assert.Equal(expected, button.GameObject.GetComponent<UiRect>()!.ScaleFactor, 3);
        Assert.Equal(expected, root.ScaleFactor, 3);
    }

    [Fact]
    public void A_phone_keeps_the_design_scale_whatever_the_ui_scale_and_fit()
    {
        var f = new Fixture(s => s.CreateObject("Root").AddComponent<UiRect>().Stretch = true, platform: Platform.Android);
        f.Runtime.ScreenSize = new Vector2(800, 600);
        f.Runtime.UiScale = 1.5f;
        var root = f.Scene.Find("Root")!.GetComponent<UiRect>()!;
        root.Fit = new Vector2(1100, 520);
        // On a desktop the same numbers would give 800 / 1100, about 0.727; here the result stays
        // at 0.833, so neither the UI scale nor the fit had a say.
        Assert.Equal(600f / 720, root.ScaleFactor, 4);
    }
}
