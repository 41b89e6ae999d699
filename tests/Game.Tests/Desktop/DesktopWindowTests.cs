/*
 * Exercises the desktop window as a player meets it: whether labels fit, which flags the window
 * has, a whole run through the launcher, and a resize. The label test never draws; it lays out the
 * menu and level interfaces at several screen sizes and measures their texts with the window's
 * font. Texts walks an object tree, Check passes each label on, and Fits adds those that are too
 * wide to a list shared by the whole run, which is asserted once at the end. Windows are disposed
 * of within the test that opens them, because a second RaylibBackend cannot open beside a first.
 */
using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using Raylib_cs;

namespace Blockhouse.Game.Tests.Desktop;

/// <summary>
/// Classes in one xUnit collection run one after another, which keeps these windows apart from
/// those of the other Raylib tests.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class DesktopWindowTests
{
    /// <summary>
    /// The label test loops over these rows itself instead of taking them as theory cases, so one
    /// failure lists the misfits of all sizes.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 800, 600 },
        { 1024, 768 },
        { 640, 360 },
    };

    /// <summary>
    /// The pixel font is drawn at whole multiples of its size, so a label can come out larger than its box
    /// allows at some window sizes: every text of the help and of the settings panel, measured with the
    /// window's own font, fits its box.
    /// </summary>
    [WindowFact]
    public void Every_text_of_the_help_and_the_settings_panel_fits_its_box_at_common_window_sizes()
    {
        // Opened only for its font. The sizes under test go to the two runtimes, so 320 x 180
        // plays no part in the result.
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var menu = GameFixture.Start("Menu");
        var settings = menu.Controller!.settingsUI!;
        settings.SetActive(true);
        var level = GameFixture.Start("Level");
        var help = HelpOverlay.Of(level.Scene)!;
        help.Show();
        // Held apart because it is measured with SettingsPanel.Waiting, whatever text the label
        // holds at the moment.
        var waiting = menu.Find("Rebind_next")!.GetChild(0)!.GetComponent<UiText>()!;

        var misfits = new List<string>();
        foreach (var row in Sizes)
        {
            var size = new Vector2((int)row[0], (int)row[1]);
            // Both runtimes need the size before the checks, since Fits reads each label's scale
            // and screen rectangle.
            menu.Runtime.ScreenSize = size;
            level.Runtime.ScreenSize = size;
            Check(backend, settings, size, misfits);
            Check(backend, help.panel!, size, misfits);
            Fits(backend, waiting, SettingsPanel.Waiting, size, misfits);
        }

        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [WindowFact]
    public void The_window_runs_on_while_minimised_so_the_game_can_see_it_and_pause()
    {
        // The flags are asked of Raylib itself, which needs an open window to answer.
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        Assert.True(Raylib.IsWindowState(ConfigFlags.AlwaysRunWindow));
        Assert.True(Raylib.IsWindowState(ConfigFlags.ResizableWindow));
        Assert.False(Raylib.IsWindowState(ConfigFlags.HighDpiWindow));
        Assert.False(backend.IsMinimized);
    }

    /// <summary>The whole windowed run, here where the machine may have no sound card: it starts, plays silently if need be, and ends with 0.</summary>
    [WindowFact]
    public void The_windowed_game_runs_and_ends_cleanly_with_or_without_a_sound_device()
    {
        var folder = Path.Combine(Path.GetTempPath(), "blockhouse-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var prefs = Path.Combine(folder, "prefs.json");
            // The preferences path also decides where the run keeps its other files: the log is
            // read from the same folder below, and that read throws if no log was written.
            var code = Launcher.Run(["--scene", "Level", "--frames", "30", "--size", "640x360", "--prefs", prefs], stdout, stderr);

            Assert.Equal(0, code);
            Assert.Equal("", stderr.ToString());
            Assert.DoesNotContain("error", File.ReadAllText(Path.Combine(folder, "blockhouse.log")), StringComparison.OrdinalIgnoreCase);
            Assert.False(File.Exists(Path.Combine(folder, DesktopSettings.FileName)), "nothing changed, so no settings file");
        }
        finally
        {
            // A run that fails early may not have made the folder, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [WindowFact]
    public void A_resized_window_gives_the_game_its_new_size_and_frames_of_that_size()
    {
        using var backend = new RaylibBackend(640, 360, "Blockhouse");
        Raylib.SetWindowSize(800, 600);
        // The X server answers in its own time: wait up to two seconds of frames.
        for (var i = 0; i < 240 && backend.ScreenSize != new Vector2(800, 600); i++)
        {
            // 240 turns at 120 frames a second make the two seconds. If the size never arrives,
            // the loop just ends and the next assertion fails.
            backend.WaitForNextFrame(120);
        }

        Assert.Equal(new Vector2(800, 600), backend.ScreenSize);
        // A screenshot needs a finished frame, so an empty one is drawn after the resize; the
        // picture's size then shows that drawing followed the window.
        backend.Renderer.BeginFrame(Engine.Color.Black);
        backend.Renderer.EndFrame();
        var path = Path.Combine(Path.GetTempPath(), "blockhouse-resize-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            backend.SaveScreenshot(path);
            var shot = Screenshot.Load(path);
            Assert.Equal((800, 600), (shot.Width, shot.Height));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void Check(RaylibBackend backend, GameObject root, Vector2 size, List<string> misfits)
    {
        foreach (var text in Texts(root))
        {
            Fits(backend, text, text.Text, size, misfits);
        }
    }

    /// <summary>
    /// Compares the drawn width with the box, allowing one pixel for rounding. The font size is the
    /// scaled size rounded to a whole number but at least 6: size 20 at scale 0.5 is measured at
    /// 10, size 10 at scale 0.3 at 6.
    /// </summary>
    private static void Fits(RaylibBackend backend, UiText label, string text, Vector2 size, List<string> misfits)
    {
        var rect = label.GameObject.GetComponent<UiRect>()!;
        var fontSize = MathF.Max(6, MathF.Round(label.FontSize * rect.ScaleFactor));
        var width = backend.Renderer.MeasureText(text, fontSize).X;
        if (width > rect.ScreenRect.Size.X + 1)
        {
            misfits.Add($"{size}: '{text}' in {label.GameObject.Name} is {width:F0} wide in {rect.ScreenRect.Size.X:F0}");
        }
    }

    /// <summary>
    /// Yields an object's own label before those of its children, depth first. An empty label is
    /// left out, but its children are still visited.
    /// </summary>
    private static IEnumerable<UiText> Texts(GameObject obj)
    {
        if (obj.GetComponent<UiText>() is { Text.Length: > 0 } text)
        {
            yield return text;
        }

        foreach (var child in obj.Children)
        {
            foreach (var t in Texts(child))
            {
                yield return t;
            }
        }
    }
}
