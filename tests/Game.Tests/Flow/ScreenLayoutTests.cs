/*
 * Opens the interface's panels at many window sizes and UI scales and measures where their boxes
 * land. Each situation is a Moment that says how to open it, which boxes must stay apart and which
 * parts belong inside which frame. Check opens a moment, gathers misfits as text and puts the
 * scene back, so one session can serve all the moments of its scene. The same routine also
 * measures text when it is given a renderer with a real font. Separate tests cover the pixel zoom,
 * the phone layout and the gap between the floor and the short bar, with Recorder standing in for
 * the window.
 */
using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;
using Blockhouse.Game.Tests.Desktop;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>
/// Every panel of the desktop at the common window sizes and at the smallest, the design's and the largest UI
/// scale: on screen, apart from what is shown with it, its parts inside its frame and apart from each other; each
/// label's text, drawn in the window's own font, inside its box; the world at a whole number of window pixels per
/// art pixel, with the floor under the player clear of the short bar.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Each height here also has a row in the zoom test below, which picks its screens from this
    /// list by height. A screen with a new height is left out of that test until a row is added for
    /// it.
    /// </summary>
    public static readonly (int Width, int Height)[] Screens = [(800, 600), (1024, 768), (1280, 720), (1280, 800), (1920, 1080), (2560, 1440)];

    public static readonly float[] UiScales = [0.75f, 1f, 1.5f];

    /// <summary>
    /// Pairs each screen with each scale: six sizes by three scales give 18 cases.
    /// </summary>
    public static TheoryData<int, int, float> Cases()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in Screens)
        {
            foreach (var scale in UiScales)
            {
                data.Add(w, h, scale);
            }
        }

        return data;
    }

    /// <summary>What is on screen together in one moment of play: the boxes that must stay apart, and the frames whose parts must stay inside.</summary>
    private sealed record Moment(string Name, Action<GameSession> Open, Func<GameSession, IEnumerable<GameObject>> Apart, Func<GameSession, IEnumerable<(GameObject Frame, IEnumerable<GameObject> Parts)>> Framed);

    /// <summary>
    /// Throws with the name when the object is missing, so a renamed object is not mistaken for a
    /// layout that fits.
    /// </summary>
    private static GameObject Named(GameSession s, string name) => s.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    /// <summary>A centred panel: child 1 is its frame, the shown children after it its parts.</summary>
    private static (GameObject, IEnumerable<GameObject>) Centred(GameObject root) => (root.GetChild(1)!, root.Children.Skip(2).Where(c => c.ActiveSelf));

    /// <summary>A side panel over the short bar: the panel is its own frame, its shown children the parts (the slots' faces are inside the slots).</summary>
    private static (GameObject, IEnumerable<GameObject>) Side(GameObject panel) => (panel, panel.Children.Where(c => c.ActiveSelf && c.Name is not "Body" and not "Grid"));

    private static IEnumerable<GameObject> Bar(GameSession s) => [Named(s, "ShortInventory"), Named(s, "DropButton")];

    /// <summary>
    /// The arguments are the name, the opening action, the boxes that must not overlap, and the
    /// frames with their parts. The last two are functions because they are evaluated after the
    /// opening, when the panels' active states are the ones to be measured. An empty last list
    /// means there is no frame to check.
    /// </summary>
    private static readonly Moment[] LevelMoments =
    [
        new("play", s =>
        {
            // Turns on all the buttons in buttonsUI together, so that the HUD is measured at its
            // fullest. Empty entries in the array are skipped.
            foreach (var button in s.Controller!.buttonsUI)
            {
                button?.SetActive(true);
            }
        }, s => [.. Controls(Named(s, "HUD")), Named(s, "GoalLine"), Named(s, GuidanceHud.GoalButtonName), Named(s, "timeCountText")], _ => []),
        new("inventory and chest", s =>
        {
            // The panels are activated directly and not through play, so only their layout is
            // tested here, with the short bar and the goal line still on screen beside them.
            s.Controller!.longInventory!.SetActive(true);
            s.Controller.chestInventory!.SetActive(true);
        }, s => [s.Controller!.longInventory!, s.Controller.chestInventory!, .. Bar(s), Named(s, "GoalLine")],
            s => [Side(s.Controller!.longInventory!), Side(s.Controller.chestInventory!)]),
        new("inventory and crafting", s =>
        {
            s.Controller!.longInventory!.SetActive(true);
            s.Controller.craftingInventory!.SetActive(true);
        }, s => [s.Controller!.longInventory!, s.Controller.craftingInventory!, .. Bar(s), Named(s, "GoalLine")],
            s => [Side(s.Controller!.longInventory!), Side(s.Controller.craftingInventory!)]),
        new("inventory and furnace", s =>
        {
            s.Controller!.longInventory!.SetActive(true);
            s.Controller.furnaceInventory!.SetActive(true);
        }, s => [s.Controller!.longInventory!, s.Controller.furnaceInventory!, .. Bar(s), Named(s, "GoalLine")],
            s => [Side(s.Controller!.longInventory!), Side(s.Controller.furnaceInventory!)]),
        new("task list", s => s.Controller!.taskUI!.SetActive(true),
            s => [s.Controller!.taskUI!.GetChild(1)!, s.Controller.pauseButton!, Named(s, "TaskButton")],
            s => [(s.Controller!.taskUI!.GetChild(1)!, s.Controller.taskUI.Children.Skip(2))]),
        new("notification", s => s.Controller!.errorNotificationUI!.SetActive(true),
            s => [s.Controller!.errorNotificationUI!.GetChild(0)!, Named(s, "GoalLine"), .. Bar(s)], _ => []),
        new("pause", s => s.Controller!.pauseUI!.SetActive(true), s => [s.Controller!.pauseUI!.GetChild(1)!], s => [Centred(s.Controller!.pauseUI!)]),
        new("confirmation", s => ConfirmPanel.Of(s.Scene)!.Ask(ConfirmPanel.LeaveQuestion, () => { }),
            s => [ConfirmPanel.Of(s.Scene)!.GameObject.GetChild(1)!], s => [Centred(ConfirmPanel.Of(s.Scene)!.GameObject)]),
        new("settings", s => s.Controller!.settingsUI!.SetActive(true), s => [s.Controller!.settingsUI!.GetChild(1)!], s => [Centred(s.Controller!.settingsUI!)]),
        new("help", s => HelpOverlay.Of(s.Scene)!.Show(), s => [HelpOverlay.Of(s.Scene)!.panel!.GetChild(1)!], s => [Centred(HelpOverlay.Of(s.Scene)!.panel!)]),
        new("catch", s => s.Controller!.deziraUI!.SetActive(true), s => [s.Controller!.deziraUI!.GetChild(1)!], s => [Centred(s.Controller!.deziraUI!)]),
        new("win", s => s.Controller!.gameWinUI!.SetActive(true), s => [s.Controller!.gameWinUI!.GetChild(1)!], s => [Centred(s.Controller!.gameWinUI!)]),
        new("end", s => s.Controller!.gameEndUI!.SetActive(true), s => [s.Controller!.gameEndUI!.GetChild(1)!], s => [Centred(s.Controller!.gameEndUI!)]),
        new("sleep", s => s.Controller!.sleepUI!.SetActive(true), s => s.Controller!.sleepUI!.Children.Skip(1), _ => []),
    ];

    /// <summary>
    /// The title moment opens nothing, because it measures the menu just as it starts.
    /// </summary>
    private static readonly Moment[] MenuMoments =
    [
        new("title", _ => { }, s => Controls(Named(s, "MenuCanvas")).Append(Named(s, "Title")).Append(Named(s, "Subtitle")), _ => []),
        new("settings", s => s.Controller!.settingsUI!.SetActive(true), s => [s.Controller!.settingsUI!.GetChild(1)!], s => [Centred(s.Controller!.settingsUI!)]),
        new("skins", s => s.Controller!.skinUI!.SetActive(true), s => [s.Controller!.skinUI!.GetChild(1)!], s => [Centred(s.Controller!.skinUI!)]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_panel_of_the_level_and_the_title_screen_fits_and_keeps_apart(int width, int height, float uiScale)
    {
        // Misfits are collected and asserted once at the end, so a single run reports every clash
        // for this size and not just the first.
        var misfits = new List<string>();
        foreach (var (scene, moments) in new[] { ("Level", LevelMoments), ("Menu", MenuMoments) })
        {
            var s = Session(scene, width, height, uiScale);
            foreach (var moment in moments)
            {
                // Without a font the text checks are skipped, which lets this test run without a
                // window.
                Check(s, moment, misfits, fonts: null);
            }
        }

        Assert.True(misfits.Count == 0, $"{width}x{height} at {uiScale:P0}:\n" + string.Join("\n", misfits));
    }

    /// <summary>The texts of every moment, measured in the window's font as it draws them, fit their boxes.</summary>
    [WindowFact]
    public void Every_label_drawn_in_the_window_font_fits_its_box_at_every_size_and_scale()
    {
        // Only the renderer's text measuring is used from this window. The sessions keep their own
        // screen size, so the 320 by 180 given here does not affect the layouts.
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var misfits = new List<string>();
        foreach (var (width, height) in Screens)
        {
            foreach (var uiScale in UiScales)
            {
                foreach (var (scene, moments) in new[] { ("Level", LevelMoments), ("Menu", MenuMoments) })
                {
                    var s = Session(scene, width, height, uiScale);
                    foreach (var moment in moments)
                    {
                        Check(s, moment, misfits, backend.Renderer);
                    }
                }
            }
        }

        // The same misfit can be reported more than once, and the cut at 60 lines keeps the
        // failure message readable.
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct().Take(60)));
    }

    /// <summary>
    /// A cell is 16 art pixels, so a height of 720 with zoom 5 gives blocks of 80 window pixels and
    /// exactly nine of them from top to bottom.
    /// </summary>
    [Theory]
    [InlineData(600, 4)]
    [InlineData(720, 5)]
    [InlineData(768, 5)]
    [InlineData(800, 6)]
    [InlineData(1080, 7)]
    [InlineData(1440, 10)]
    public void The_world_is_drawn_at_a_whole_number_of_window_pixels_per_art_pixel_nearest_the_old_view(int height, int zoom)
    {
        Assert.Equal(zoom, PixelZoom.ZoomFor(height));
        foreach (var (w, h) in Screens.Where(x => x.Height == height))
        {
            var s = Session("Level", w, h, 1f);
            var camera = s.Scene.MainCamera!;
            // Grid.Cell is in world units; dividing it by the units per pixel gives the width of a
            // cell in window pixels.
            var cell = Grid.Cell / camera.UnitsPerPixel;
            Assert.Equal(16f * zoom, cell, 3);

            // A block drawn on screen is that many pixels wide, at any camera position.
            var r = new Recorder();
            var frames = new FrameRenderer();
            frames.Draw(s.Runtime, r);
            // The blocks, at their own size (items shown smaller are scaled on purpose), with no pixel more or less.
            var world = r.Quads.Take(frames.LastSpriteCount).Where(q => q.Source.Width == 16 && q.Source.Height == 16 && q.Size.X > (15 * zoom) + 1).ToList();
            // The size filter sits a little below a full block: at zoom 4 it lets through widths
            // over 61, so a block of 63 or 65 pixels still reaches the check for exactly 64. The
            // count matters because Assert.All passes on an empty list.
            Assert.True(world.Count > 50, $"{world.Count} blocks drawn");
            Assert.All(world, q => Assert.Equal(new Vector2(16f * zoom), q.Size));
        }
    }

    [Fact]
    public void A_phone_keeps_the_design_view_and_interface_scale()
    {
        var s = GameFixture.Start("Level", platform: Platform.Android);
        // The fixture has already started the scene, so the new size and scale need the steps
        // below before the camera and the panels are read.
        s.Runtime.ScreenSize = new Vector2(1920, 1080);
        s.Runtime.UiScale = 1.5f;
        s.Step(2);
        // The camera keeps the design's half height here instead of the whole-pixel zoom. At 1920
        // by 1080 the interface's scale factor is the chosen 1.5 itself, so the screen size adds
        // no factor of its own.
        Assert.Equal(PixelZoom.DesignHalfHeight, s.Scene.MainCamera!.OrthographicSize);
        Assert.Equal(1.5f, s.Controller!.longInventory!.GetComponent<UiRect>()!.ScaleFactor, 4);
        Assert.Equal(1.5f, s.Controller.pauseUI!.GetComponent<UiRect>()!.ScaleFactor, 4);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_floor_under_the_player_stays_clear_of_the_short_bar(int width, int height, float uiScale)
    {
        var s = Session("Level", width, height, uiScale);
        s.Step(120);
        var camera = s.Scene.MainCamera!;
        var player = s.Controller!.player!.Position;
        // Half the figure's height below the player's position are the feet, and one cell further
        // down is the underside of the floor block. Screen Y grows downwards, so the floor is
        // clear of the bar when its value is the smaller one.
        var floorBottom = camera.WorldToScreen(new Vector2(player.X, player.Y - PlayerFigure.HalfHeight - Grid.Cell)).Y;
        var barTop = Named(s, "ShortInventory").GetComponent<UiRect>()!.ScreenRect.TopLeft.Y;
        Assert.True(floorBottom < barTop, $"the floor reaches {floorBottom}, the bar starts at {barTop}");
    }

    private static GameSession Session(string scene, int width, int height, float uiScale)
    {
        var s = GameFixture.Start(scene);
        // Size and scale are set before the step, which lets the layout and the camera take them
        // up before a test reads any rectangle.
        s.Runtime.ScreenSize = new Vector2(width, height);
        s.Runtime.UiScale = uiScale;
        s.Step();
        return s;
    }

    /// <summary>Opens the moment's panels, checks them and closes them again.</summary>
    private static void Check(GameSession s, Moment moment, List<string> misfits, IRenderer? fonts)
    {
        // The three snapshots must all be taken before the moment opens, since they are what the
        // end of this method restores. Without that, a panel left open would show up in the next
        // moment measured on the same session.
        var shown = s.Scene.AllObjects.Where(o => o.Parent is null && o.GetComponent<UiRect>() is not null).ToDictionary(o => o, o => o.ActiveSelf);
        var before = s.Controller!.buttonsUI.Select(b => b?.ActiveSelf ?? false).ToArray();
        var inPanels = AllUnder(s).ToDictionary(o => o, o => o.ActiveSelf);
        moment.Open(s);
        var where = $"{s.Runtime.ScreenSize.X}x{s.Runtime.ScreenSize.Y} {s.Runtime.UiScale:P0} {s.Scene.Name} {moment.Name}";
        var screen = (Vector2.Zero, s.Runtime.ScreenSize);
        // Hidden objects are dropped, as their boxes cannot clash with anything on screen. The
        // list is fixed here so that the same boxes serve the screen, overlap and text checks.
        var apart = moment.Apart(s).Where(o => o.ActiveInHierarchy).ToList();
        foreach (var box in apart)
        {
            Inside(box, screen, "the screen", where, misfits);
        }

        Apart(apart, where, misfits);
        foreach (var (frame, parts) in moment.Framed(s))
        {
            var list = parts.ToList();
            foreach (var part in list)
            {
                // Parts are held to their frame's rectangle, which is stricter than the screen
                // whenever the frame itself fits on it.
                Inside(part, Rect(frame), frame.Name, where, misfits);
            }

            Apart(list, where, misfits);
        }

        if (fonts is not null)
        {
            // A frame is often among the boxes kept apart too, as in the pause moment, and
            // Distinct stops its texts from being measured twice.
            foreach (var obj in apart.Concat(moment.Framed(s).Select(f => f.Frame)).Distinct())
            {
                // OfType drops the nulls from objects that have no text component. Hidden and
                // empty labels have nothing to measure.
                foreach (var text in Descendants(obj).Select(o => o.GetComponent<UiText>()).OfType<UiText>().Where(t => t.GameObject.ActiveInHierarchy && t.Text.Length > 0))
                {
                    var rect = text.GameObject.GetComponent<UiRect>()!;
                    var box = rect.ScreenRect.Size;
                    // Asks the frame renderer for the size it would really draw at, so any
                    // shrinking to fit is already included. The text may then exceed its box by at
                    // most one pixel in either direction.
                    var size = FrameRenderer.DrawnFontSize(text, box, rect.ScaleFactor, fonts);
                    var drawn = fonts.MeasureText(text.Text, size);
                    if (drawn.X > box.X + 1 || drawn.Y > box.Y + 1)
                    {
                        misfits.Add($"{where}: '{text.Text}' ({text.GameObject.Name}) is {drawn} in {box}");
                    }

                    // Shrunk to stay inside, it is still drawn at least at the font's own size.
                    if (drawn.Y < fonts.MeasureText("A", 1).Y)
                    {
                        misfits.Add($"{where}: '{text.Text}' ({text.GameObject.Name}) shrinks to {drawn.Y} pixels high");
                    }
                }
            }
        }

        // Back as it was, for the next moment.
        foreach (var (obj, active) in inPanels)
        {
            obj.SetActive(active);
        }

        // An empty entry was recorded as false and is skipped again here, so the indices of both
        // arrays stay in step.
        for (var i = 0; i < before.Length; i++)
        {
            s.Controller.buttonsUI[i]?.SetActive(before[i]);
        }

        foreach (var (obj, active) in shown)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>Every object under the interface roots, so a moment's opening can be undone exactly.</summary>
    private static IEnumerable<GameObject> AllUnder(GameSession s)
    {
        // Runs lazily, but Check turns it into a dictionary at once, so the states are read before
        // anything is opened. An object has one parent and is therefore visited once, which keeps
        // the dictionary's keys unique.
        var stack = new Stack<GameObject>(s.Scene.AllObjects.Where(o => o.Parent is null && o.GetComponent<UiRect>() is not null));
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var c in o.Children)
            {
                stack.Push(c);
            }
        }
    }

    /// <summary>
    /// Yields the root itself first and then each child's subtree, so a label that sits directly on
    /// the box is measured as well.
    /// </summary>
    private static IEnumerable<GameObject> Descendants(GameObject root)
    {
        yield return root;
        foreach (var child in root.Children)
        {
            foreach (var o in Descendants(child))
            {
                yield return o;
            }
        }
    }

    private static IEnumerable<GameObject> Controls(GameObject root)
    {
        var found = new List<GameObject>();
        Collect(root, found);
        return found;
    }

    /// <summary>
    /// Walks down from the object and stops at the first pressable one on each branch. A button's
    /// own icon and label are therefore not returned as separate boxes, which would overlap the
    /// button they lie in.
    /// </summary>
    private static void Collect(GameObject obj, List<GameObject> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var pressable = obj.GetComponent<UiButton>() is not null || obj.GetComponent<Joystick>() is not null || obj.GetComponent<InventoryButton>() is not null;
        // The image must also take pointer hits. An object without such an image is not counted,
        // and the search goes on among its children.
        if (pressable && obj.GetComponent<UiImage>() is { RaycastTarget: true })
        {
            into.Add(obj);
            return;
        }

        foreach (var child in obj.Children)
        {
            Collect(child, into);
        }
    }

    private static void Inside(GameObject obj, (Vector2 TopLeft, Vector2 Size) bounds, string boundsName, string where, List<string> misfits)
    {
        var (tl, size) = Rect(obj);
        // Half a pixel is allowed on each side for rounding: on a screen 800 wide a right edge at
        // 800.4 passes and one at 800.6 is a misfit.
        var ok = tl.X >= bounds.TopLeft.X - 0.5f && tl.Y >= bounds.TopLeft.Y - 0.5f &&
            tl.X + size.X <= bounds.TopLeft.X + bounds.Size.X + 0.5f && tl.Y + size.Y <= bounds.TopLeft.Y + bounds.Size.Y + 0.5f;
        if (!ok)
        {
            misfits.Add($"{where}: {obj.Name} at {tl} size {size} leaves {boundsName} {bounds}");
        }
    }

    private static void Apart(List<GameObject> boxes, string where, List<string> misfits)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            // Starting after i compares each pair once and never a box with itself.
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (Rect(boxes[i]), Rect(boxes[j]));
                // The nearer right edge minus the farther left edge is the shared width. Boxes
                // from 0 to 100 and from 90 to 150 share 10; boxes that only touch give 0, and
                // separate ones a negative number. The height works the same way, and only an
                // overlap of more than half a pixel in both directions counts.
                var w = MathF.Min(a.TopLeft.X + a.Size.X, b.TopLeft.X + b.Size.X) - MathF.Max(a.TopLeft.X, b.TopLeft.X);
                var h = MathF.Min(a.TopLeft.Y + a.Size.Y, b.TopLeft.Y + b.Size.Y) - MathF.Max(a.TopLeft.Y, b.TopLeft.Y);
                if (w > 0.5f && h > 0.5f)
                {
                    misfits.Add($"{where}: {boxes[i].Name} and {boxes[j].Name} overlap");
                }
            }
        }
    }

    /// <summary>
    /// The object must carry a UiRect; one without it ends the test with a null reference and not
    /// with a misfit.
    /// </summary>
    private static (Vector2 TopLeft, Vector2 Size) Rect(GameObject obj) => obj.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>The pictures drawn, in order: the world's sprites first, then the interface's.</summary>
    private sealed class Recorder : IRenderer
    {
        /// <summary>
        /// Kept in drawing order, because the zoom test takes the first LastSpriteCount entries as
        /// the world's sprites.
        /// </summary>
        public List<(PixelRect Source, Vector2 Size)> Quads { get; } = [];

        public void BeginFrame(Color clear)
        {
        }

        public void DrawTexture(Texture texture, PixelRect source, in ScreenQuad dest, Color tint)
        {
            Quads.Add((source, dest.Size));
        }

        /// <summary>
        /// Not recorded, so Quads holds textures only and its positions keep matching the
        /// renderer's sprite count.
        /// </summary>
        public void DrawRectangle(Vector2 topLeft, Vector2 size, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        /// <summary>
        /// There is no font here, so the size is an estimate. It lets the frame renderer lay out
        /// its text, while the zoom test looks only at the sprites.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

        public void EndFrame()
        {
        }
    }
}
