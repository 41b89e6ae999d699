/*
 * Draws through a real window and checks the result pixel by pixel, along with the mouse, full
 * screen and the one-window rule. Most tests follow one path: open a 320 x 180 backend, draw
 * between BeginFrame and EndFrame, then let Save write a PNG and load it back as a Screenshot to
 * be sampled. The textures are one or two pixels wide and stretched, so the expected colour of a
 * place can be worked out by hand. Screenshots go to a temporary folder of the test instance,
 * which Dispose removes.
 */
using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Raylib_cs;
using Color = Blockhouse.Engine.Color;
using Texture = Blockhouse.Engine.Graphics.Texture;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>
/// The collection keeps these tests from overlapping with others that use Raylib, whose window
/// belongs to the whole process.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class RaylibBackendTests : IDisposable
{
    /// <summary>
    /// Colours are written as red, green, blue and alpha bytes from the highest down, the order
    /// used by both SetPixel and Screenshot.At.
    /// </summary>
    private const uint Red = 0xff0000ff;
    private const uint Green = 0x00ff00ff;
    private const uint Blue = 0x0000ffff;
    private const uint Yellow = 0xffff00ff;
    private const uint Black = 0x000000ff;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhouse-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void Frame_puts_textures_rectangles_and_blended_colours_on_exact_pixels()
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        Assert.Equal(new Vector2(320, 180), backend.ScreenSize);
        var white = Solid(0xffffffff);
        var r = backend.Renderer;
        r.BeginFrame(Color.FromHex("#1a334c"));
        // Covers pixels 10 to 49 both ways, so 49 is the last coloured pixel and 50 is background
        // again.
        r.DrawTexture(Quadrants(), new PixelRect(0, 0, 2, 2), Quad(10, 10, 40, 40), Color.White);
        r.DrawRectangle(new Vector2(60, 10), new Vector2(30, 20), new Color(1, 0, 1));
        // The black square lies beneath the half-transparent white one, so the order of these two
        // calls matters.
        r.DrawRectangle(new Vector2(100, 10), new Vector2(40, 40), Color.Black);
        r.DrawRectangle(new Vector2(100, 10), new Vector2(40, 40), new Color(1, 1, 1, 0.5f));
        r.DrawTexture(white, new PixelRect(0, 0, 1, 1), Quad(150, 10, 20, 20), new Color(1, 0.5f, 0));
        r.EndFrame();

        var shot = Save(backend);

        Assert.Equal((320, 180), (shot.Width, shot.Height));
        // The three bytes of #1a334c in decimal.
        var background = (26, 51, 76);
        Assert.Equal(background, shot.Rgb(9, 10));

        // Twenty screen pixels per texture pixel, edges exactly where asked.
        Assert.Equal(Red, shot.At(10, 10));
        Assert.Equal(Red, shot.At(29, 29));
        Assert.Equal(Green, shot.At(30, 10));
        Assert.Equal(Blue, shot.At(10, 30));
        Assert.Equal(Yellow, shot.At(49, 49));
        Assert.Equal(background, shot.Rgb(50, 49));
        Assert.Equal(background, shot.Rgb(49, 50));

        Assert.Equal((255, 0, 255), shot.Rgb(60, 10));
        Assert.Equal((255, 0, 255), shot.Rgb(89, 29));
        Assert.Equal(background, shot.Rgb(90, 29));
        Assert.Equal(background, shot.Rgb(60, 30));

        // Half-transparent white over black is mid grey, not darkened by the off-screen copy.
        var (gr, gg, gb) = shot.Rgb(120, 30);
        // Half of 255 is 127.5; the range leaves room for rounding in the blend.
        Assert.InRange(gr, 126, 130);
        Assert.Equal(gr, gg);
        Assert.Equal(gr, gb);

        // A white texture takes on its tint: full red, half green (about 127) and no blue.
        var (tr, tg, tb) = shot.Rgb(160, 20);
        Assert.Equal(255, tr);
        Assert.InRange(tg, 126, 129);
        Assert.Equal(0, tb);
    }

    /// <summary>
    /// The four colours are those expected at top left, top right, bottom left and bottom right.
    /// Mirroring comes before turning: in the seventh row the flip gives green, red over yellow,
    /// blue, and the quarter turn then gives yellow, green over blue, red. The other order would
    /// put red at the top left.
    /// </summary>
    [WindowTheory]
    [InlineData(false, false, 0f, false, Red, Green, Blue, Yellow)]
    [InlineData(true, false, 0f, false, Green, Red, Yellow, Blue)]
    [InlineData(false, true, 0f, false, Blue, Yellow, Red, Green)]
    [InlineData(true, true, 0f, false, Yellow, Blue, Green, Red)]
    [InlineData(false, false, 90f, false, Blue, Red, Yellow, Green)]
    [InlineData(false, false, 90f, true, Blue, Red, Yellow, Green)]
    [InlineData(true, false, 90f, true, Yellow, Green, Blue, Red)]
    [InlineData(false, false, 180f, false, Yellow, Blue, Green, Red)]
    public void Texture_is_mirrored_and_turned_clockwise_about_its_pivot(bool flipX, bool flipY, float rotation, bool pivotAtCorner, uint topLeft, uint topRight, uint bottomLeft, uint bottomRight)
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        // The pivot is counted from the square's top-left corner, so (20, 20) is the middle of its
        // 40 pixels. Turning about the middle leaves the square in place.
        var origin = pivotAtCorner ? Vector2.Zero : new Vector2(20, 20);
        var quad = new ScreenQuad(new Vector2(100, 50), new Vector2(40, 40), rotation, origin, flipX, flipY);
        backend.Renderer.BeginFrame(Color.Black);
        backend.Renderer.DrawTexture(Quadrants(), new PixelRect(0, 0, 2, 2), quad, Color.White);
        backend.Renderer.EndFrame();

        var shot = Save(backend);

        // Turned a quarter clockwise about its top-left corner, the square lies to the left of that corner.
        var (x, y) = pivotAtCorner && rotation == 90f ? (60, 50) : (100, 50);
        // Each sample is the middle of a 20-pixel quadrant, away from edges where rounding could
        // decide the colour. For the corner pivot the square spans x 60 to 99.
        Assert.Equal(topLeft, shot.At(x + 10, y + 10));
        Assert.Equal(topRight, shot.At(x + 30, y + 10));
        Assert.Equal(bottomLeft, shot.At(x + 10, y + 30));
        Assert.Equal(bottomRight, shot.At(x + 30, y + 30));
    }

    [WindowFact]
    public void Texture_is_uploaded_again_after_its_pixels_change_and_the_screenshot_is_the_last_frame()
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        // Before the first frame there is no picture to save, so the call must throw.
        Assert.Throws<InvalidOperationException>(() => backend.SaveScreenshot(Path.Combine(folder, "none.png")));
        var texture = Solid(Red);
        DrawFrame(backend, texture);
        Assert.Equal(Red, Save(backend).At(20, 20));

        texture.SetPixel(0, 0, Green);
        DrawFrame(backend, texture);
        // Still red: changing a pixel does not reach the uploaded copy until MarkChanged is
        // called.
        Assert.Equal(Red, Save(backend).At(20, 20));

        texture.MarkChanged();
        DrawFrame(backend, texture);
        // Moving on to the next frame must not lose the picture, so the screenshot is taken only
        // after this.
        backend.WaitForNextFrame(0);
        Assert.Equal(Green, Save(backend).At(20, 20));
    }

    [WindowFact]
    public void Text_is_drawn_at_whole_multiples_of_the_font_and_measures_what_it_draws()
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var r = backend.Renderer;
        const string text = "Hello\nWorld!";
        var size = r.MeasureText(text, 23);

        // 23 is drawn at twice the 10-pixel font, so every measure is twice the base one.
        Assert.Equal(r.MeasureText("Hello", 10).X * 2, r.MeasureText("Hello", 20).X);
        Assert.Equal(r.MeasureText("Hello", 20), r.MeasureText("Hello", 23));
        Assert.Equal(20, r.MeasureText("Ag", 23).Y);
        // Two lines of 20 pixels and the gap between them come to more than 40.
        Assert.True(size.Y > 40, "two lines are taller than two font heights");

        r.BeginFrame(Color.Black);
        // The position is rounded to (20, 40), which is why the ink is expected to start at column
        // 20.
        r.DrawText(text, new Vector2(20.4f, 40.4f), 23, Color.White);
        r.EndFrame();
        var shot = Save(backend);

        // The bounds start inside out, so the first ink pixel sets all four. If nothing were
        // drawn, they would stay so and the checks below would fail.
        var (minX, minY, maxX, maxY) = (int.MaxValue, int.MaxValue, -1, -1);
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var p = shot.At(x, y);
                if (p != Black)
                {
                    // Smoothed or filtered glyphs would leave grey pixels at their edges.
                    Assert.True(p == 0xffffffff, $"pixel ({x}, {y}) is {p:x8}: text must be only white on black");
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }

        // The ink fills the measured width exactly and stays inside the measured height.
        Assert.Equal(20, minX);
        // A width of size.X starting at column 20 ends at 20 + size.X - 1.
        Assert.Equal(20 + (int)size.X - 1, maxX);
        Assert.InRange(minY, 40, 44);
        // The last ink row may lie up to five rows above the bottom of the measured box, but not
        // below it.
        Assert.InRange(maxY, 40 + size.Y - 6, 40 + size.Y - 1);

        // Every font pixel became a 2 x 2 block on the grid of the rounded position: no stretched columns.
        AssertBlocksOfTwo(shot, 20, 40, horizontal: true);
        AssertBlocksOfTwo(shot, 20, 40, horizontal: false);
    }

    [WindowFact]
    public void Input_reports_the_mouse_in_drawing_pixels_and_nothing_held()
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var frame = new InputFrame();
        // The frame starts with leftovers of every kind, so the test fails if PollInput only adds
        // to it instead of replacing what was there.
        frame.HeldKeys.Add(Key.A);
        frame.Touches.Add(new Touch(4, Vector2.One, TouchPhase.Moved));
        frame.Wheel = 3;

        // The pointer's first report comes a little after the window opens; it must not land after the move.
        for (var i = 0; i < 20 && Raylib.GetMousePosition() == Vector2.Zero; i++)
        {
            // Twenty waits of 50 ms give the pointer about a second; the loop stops as soon as a
            // position other than (0, 0) arrives.
            Thread.Sleep(50);
            backend.WaitForNextFrame(0);
        }

        Raylib.SetMousePosition(100, 50);
        // Raylib refreshes its input as frames pass, so a frame goes by between moving the pointer
        // and polling.
        backend.WaitForNextFrame(0);
        backend.PollInput(frame);

        Assert.Equal(new Vector2(100, 50), frame.MousePosition);
        Assert.Empty(frame.HeldKeys);
        Assert.Empty(frame.Touches);
        Assert.False(frame.MouseHeld);
        Assert.Equal(0, frame.Wheel);
    }

    [WindowFact]
    public void Full_screen_fills_the_monitor_and_frames_follow_the_new_size()
    {
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var monitor = Raylib.GetCurrentMonitor();
        // Read before the switch, so the expected size does not depend on what full screen does.
        var full = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

        backend.ToggleFullScreen();
        backend.WaitForNextFrame(0);
        Assert.True(backend.IsFullScreen);
        Assert.Equal(full, backend.ScreenSize);
        DrawFrame(backend, Solid(Blue));
        var shot = Save(backend);
        Assert.Equal(full, new Vector2(shot.Width, shot.Height));
        Assert.Equal(Blue, shot.At(20, 20));

        backend.ToggleFullScreen();
        backend.WaitForNextFrame(0);
        Assert.False(backend.IsFullScreen);
        // Leaving full screen must bring back the size the window had before, not keep the
        // monitor's.
        Assert.Equal(new Vector2(320, 180), backend.ScreenSize);
    }

    [WindowFact]
    public void Only_one_window_opens_at_a_time_and_raylib_writes_no_screenshots_of_its_own()
    {
        const string name = "blockhouse-raylib-screenshot-check.png";
        // Raylib would put a screenshot given by bare name into the working directory, so that is
        // where a stray file is looked for and removed.
        var stray = Path.Combine(Directory.GetCurrentDirectory(), name);
        try
        {
            using (var backend = new RaylibBackend(320, 180, "Blockhouse"))
            {
                // The refused second window must leave the first one working, which the frame
                // drawn next relies on.
                Assert.Throws<InvalidOperationException>(() => new RaylibBackend(320, 180, "Blockhouse"));
                DrawFrame(backend, Solid(Red));

                // What F12 calls inside Raylib.
                Raylib.TakeScreenshot(name);
                Assert.False(File.Exists(stray), "Raylib wrote its own screenshot");
            }

            // Once the first backend is disposed of, another may open in the same process.
            using var again = new RaylibBackend(320, 180, "Blockhouse");
            Assert.Equal(new Vector2(320, 180), again.ScreenSize);
        }
        finally
        {
            File.Delete(stray);
        }
    }

    /// <summary>Runs of ink along rows (or columns) start on even offsets from the origin and have even lengths.</summary>
    private static void AssertBlocksOfTwo(Screenshot shot, int originX, int originY, bool horizontal)
    {
        // The same scan serves both directions: a line is a row or a column, and length is the
        // extent along it.
        var lines = horizontal ? shot.Height : shot.Width;
        var length = horizontal ? shot.Width : shot.Height;
        var origin = horizontal ? originX : originY;
        for (var line = 0; line < lines; line++)
        {
            var runStart = -1;
            // Goes one step past the end, where ink is false without reading a pixel, so a run
            // that touches the edge is closed and checked too.
            for (var i = 0; i <= length; i++)
            {
                var ink = i < length && (horizontal ? shot.At(i, line) : shot.At(line, i)) != Black;
                if (ink && runStart < 0)
                {
                    runStart = i;
                }
                else if (!ink && runStart >= 0)
                {
                    // Here i is the first pixel after the run. With origin 20, a run over 24 to 27
                    // ends at i = 28: offset 4 and length 4, both even. Neighbouring blocks merge
                    // into one run, so the length need not be 2.
                    Assert.True((runStart - origin) % 2 == 0 && (i - runStart) % 2 == 0, $"ink run {runStart}..{i - 1} on {(horizontal ? "row" : "column")} {line} is not made of 2-pixel blocks");
                    runStart = -1;
                }
            }
        }
    }

    /// <summary>
    /// The plain case for tests that are not about turning or mirroring, with x and y as the
    /// top-left corner.
    /// </summary>
    private static ScreenQuad Quad(float x, float y, float w, float h) => new(new Vector2(x, y), new Vector2(w, h), 0, Vector2.Zero, false, false);

    /// <summary>2 x 2 pixels: red and green on top, blue and yellow below.</summary>
    private static Texture Quadrants()
    {
        var t = new Texture(2, 2);
        t.SetPixel(0, 0, Red);
        t.SetPixel(1, 0, Green);
        t.SetPixel(0, 1, Blue);
        t.SetPixel(1, 1, Yellow);
        return t;
    }

    /// <summary>
    /// A single pixel can be stretched to any size without a second colour blending in at the
    /// edges.
    /// </summary>
    private static Texture Solid(uint rgba)
    {
        var t = new Texture(1, 1);
        t.SetPixel(0, 0, rgba);
        return t;
    }

    /// <summary>
    /// Fills pixels 10 to 49 both ways on black, which is why callers sample at (20, 20). The
    /// source rectangle is one pixel, so the texture should come from Solid.
    /// </summary>
    private static void DrawFrame(RaylibBackend backend, Texture texture)
    {
        backend.Renderer.BeginFrame(Color.Black);
        backend.Renderer.DrawTexture(texture, new PixelRect(0, 0, 1, 1), Quad(10, 10, 40, 40), Color.White);
        backend.Renderer.EndFrame();
    }

    /// <summary>
    /// Nothing here creates the "shots" folder, so this relies on SaveScreenshot to make missing
    /// folders. A new name each time keeps a later shot from replacing an earlier one.
    /// </summary>
    private Screenshot Save(RaylibBackend backend)
    {
        var path = Path.Combine(folder, "shots", Guid.NewGuid().ToString("N") + ".png");
        backend.SaveScreenshot(path);
        return Screenshot.Load(path);
    }
}
