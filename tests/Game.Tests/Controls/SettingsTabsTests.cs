/*
 * Checks the settings panel's layout and its arrow rows by clicking through it at several window
 * and interface sizes. Each test starts the title screen, opens the panel with SettingsButton and
 * then goes through the static Click, which changes tab if needed but leaves page turning to the
 * test. The layout test gathers the visible parts of each page and hands them to
 * AssertInsideAndApart, which compares screen rectangles. The other two read the settings, the row
 * texts and the rectangles after the clicks.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The settings panel's tabs and pages, worked with real clicks: every row of every tab and page inside the frame
/// and the screen and apart from the others at every size and interface size; each arrow changes its setting and
/// its text; the interface size takes effect at once and the panel lays itself out again for it.
/// </summary>
public sealed class SettingsTabsTests
{
    /// <summary>
    /// Window width, window height and interface size in percent. The rows mix wide and 4:3
    /// windows, a very small one, and sizes above and below 100.
    /// </summary>
    public static TheoryData<int, int, int> Sizes => new()
    {
        { 1280, 720, 100 },
        { 800, 600, 100 },
        { 1920, 1080, 100 },
        { 640, 360, 100 },
        { 800, 600, 150 },
        { 1280, 720, 150 },
        { 1920, 1080, 75 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_page_of_every_tab_keeps_its_parts_inside_the_frame_and_apart(int width, int height, int scale)
    {
        var s = GameFixture.Start("Menu");
        // Window and interface size are set, and a frame stepped, before the panel is opened, so
        // it is first shown at the size under test.
        s.Runtime.ScreenSize = new Vector2(width, height);
        DesktopSettings.Of(s.Runtime).UiScale = scale;
        s.Step();
        Click(s, "SettingsButton");
        var panel = Panel(s);
        var seen = new HashSet<string>();
        for (var tab = 0; tab < SettingsPanel.TabNames.Length; tab++)
        {
            Click(s, "Tab_" + SettingsPanel.TabNames[tab]);
            Assert.Equal(tab, panel.Tab);
            for (var page = 0; page < panel.Layout.Pages; page++)
            {
                // The first three children are not treated as parts; the frame the parts must stay
                // inside is one of them, at index 1.
                var parts = s.Controller!.settingsUI!.Children.Skip(3).Where(c => c.ActiveSelf).ToList();
                AssertInsideAndApart(s, parts, s.Controller.settingsUI.GetChild(1)!);
                seen.UnionWith(parts.Select(p => p.Name));
                // The last page has no next one to click to. Layout.Pages is read again on each
                // round because the number of pages depends on the tab.
                if (page + 1 < panel.Layout.Pages)
                {
                    Click(s, "PageNext");
                    Assert.Equal(page + 1, panel.Page);
                }
            }
        }

        // Every row was on some page: each binding's keys and each choice's arrows.
        Assert.All(KeyBindingTable.All, b => Assert.Contains("Rebind_" + b.Id, seen));
        // Up stands for the whole row; its Down arrow is not looked for.
        Assert.All(SettingsPanel.DisplayChoices.Concat(SettingsPanel.SoundChoices), c => Assert.Contains(c.Id + "Up", seen));
        Assert.Contains("SoundToggle", seen);
    }

    [Theory]
    // row, clicks right (negative: left), the text then, what the settings hold then
    [InlineData("WindowMode", 1, "FULL SCREEN", "Borderless")]
    [InlineData("WindowMode", -1, "WINDOWED", "Windowed")]
    [InlineData("Vsync", -1, "OFF", "False")]
    [InlineData("FrameCap", -2, "120", "120")]
    [InlineData("FrameCap", 3, "NONE", "0")]
    [InlineData("UiScale", -8, "75%", "75")]
    [InlineData("UiScale", 2, "110%", "110")]
    [InlineData("OnScreenControls", 1, "ALWAYS", "Always")]
    [InlineData("OnScreenControls", 5, "NEVER", "Never")]
    [InlineData("PauseOnFocusLoss", -1, "OFF", "False")]
    [InlineData("Effects", -3, "70%", "70")]
    [InlineData("Horror", -12, "0%", "0")]
    public void Each_arrow_steps_its_setting_within_its_values_and_the_row_shows_it(string row, int clicks, string text, string held)
    {
        var s = GameFixture.Start("Menu");
        s.Step();
        Click(s, "SettingsButton");
        var name = row + (clicks > 0 ? "Up" : "Down");
        // The sign chose the arrow and the size gives the clicks. Some rows click past the end on
        // purpose: two clicks up take UiScale from 100 to 110, and at that pace eight down would
        // go below 75, where it must stop.
        for (var i = 0; i < Math.Abs(clicks); i++)
        {
            Click(s, name);
        }

        var settings = DesktopSettings.Of(s.Runtime);
        Assert.Equal(text, s.Scene.FindIncludingInactive(row + "Value")!.GetComponent<UiText>()!.Text);
        // Turns enum, bool and number alike into text to compare with the table. The last arm
        // takes any other name as the horror volume, so a new row needs its own arm here.
        var value = row switch
        {
            "WindowMode" => $"{settings.WindowMode}",
            "Vsync" => $"{settings.Vsync}",
            "FrameCap" => $"{settings.FrameCap}",
            "UiScale" => $"{settings.UiScale}",
            "OnScreenControls" => $"{settings.OnScreenControls}",
            "PauseOnFocusLoss" => $"{settings.PauseOnFocusLoss}",
            "Effects" => $"{settings.GroupVolume(SoundGroup.Effects)}",
            _ => $"{settings.GroupVolume(SoundGroup.Horror)}",
        };
        Assert.Equal(held, value);
    }

    [Fact]
    public void The_interface_size_takes_effect_from_the_next_frame_and_the_panel_still_fits_the_screen()
    {
        var s = GameFixture.Start("Menu");
        s.Runtime.ScreenSize = new Vector2(800, 600);
        s.Step();
        var play = s.Find("PlayButton")!.GetComponent<UiRect>()!;
        // Sizes at the starting interface size of 100%; the checks after each round of clicks are
        // measured against them.
        var before = play.ScreenRect.Size;
        Click(s, "SettingsButton");
        var frame = s.Controller!.settingsUI!.GetChild(1)!.GetComponent<UiRect>()!;
        var full = frame.ScreenRect.Size;
        for (var i = 0; i < 10; i++)
        {
            // The panel may move and change size after each click, so Click works out the arrow's
            // centre anew each time.
            Click(s, "UiScaleUp");
        }

        Assert.Equal(150, DesktopSettings.Of(s.Runtime).UiScale);
        Assert.Equal(1.5f, s.Runtime.UiScale, 3);
        // Never past what still fits the window: the title already fills a 4:3 window at its own size, so it stays.
        var grown = play.ScreenRect;
        Assert.True(grown.Size.X >= before.X && grown.Size.X <= (before.X * 1.5f) + 0.01f, $"{grown.Size} against {before}");
        Assert.True(grown.TopLeft.X >= 0 && grown.TopLeft.X + grown.Size.X <= 800 && grown.TopLeft.Y + grown.Size.Y <= 600, $"{grown}");

        // The frame is as large as the screen allows, no larger.
        var (topLeft, size) = frame.ScreenRect;
        // At 150% the frame may shrink a little to fit, but must keep more than nine tenths of its
        // width and height at 100%.
        Assert.True(size.X > full.X * 0.9f && size.Y > full.Y * 0.9f, $"{size} against {full}");
        Assert.True(topLeft.X >= 0 && topLeft.Y >= 0 && topLeft.X + size.X <= 800 && topLeft.Y + size.Y <= 600, $"{topLeft} {size}");

        // Back again with the arrows on the same panel.
        for (var i = 0; i < 20; i++)
        {
            // Twenty clicks are more than the way from 150 down to 75 needs, so the lower end is
            // tested as well.
            Click(s, "UiScaleDown");
        }

        Assert.Equal(0.75f, s.Runtime.UiScale, 3);
        // Smaller than 100% nothing has to be held back to fit the window, so the button shrinks
        // by exactly the interface size.
        Assert.Equal(before * 0.75f, play.ScreenRect.Size);
    }

    private static SettingsPanel Panel(GameSession s) => s.Controller!.settingsUI!.GetComponent<SettingsPanel>()!;

    /// <summary>A real mouse click at the control's centre, after a click on its tab where it is on another.</summary>
    private static void Click(GameSession s, string name)
    {
        var target = s.Scene.FindIncludingInactive(name)!;
        // Before the panel is open, as for SettingsButton itself, there is no tab to change to.
        if (s.Controller!.settingsUI!.ActiveSelf)
        {
            var panel = Panel(s);
            // The page is ignored: a test that wants a control on a later page must click PageNext
            // first.
            var (tab, _) = panel.Where(target);
            if (tab >= 0 && tab != panel.Tab)
            {
                Click(s, "Tab_" + SettingsPanel.TabNames[tab]);
            }
        }

        // Stops with the control's name if it is hidden; a tap at its centre would otherwise land
        // on whatever is shown there and fail later for no clear reason.
        Assert.True(target.ActiveInHierarchy, name + " is not shown");
        s.Host.Tap(target.GetComponent<UiRect>()!.ScreenCenter);
        s.Step();
    }

    private static void AssertInsideAndApart(GameSession s, List<GameObject> parts, GameObject frame)
    {
        var screen = s.Runtime.ScreenSize;
        var (ftl, fsize) = frame.GetComponent<UiRect>()!.ScreenRect;
        var rects = parts.Select(p => (p.Name, Rect: p.GetComponent<UiRect>()!.ScreenRect)).ToList();
        foreach (var (name, (tl, size)) in rects)
        {
            // Half a pixel of slack on each side allows for rounding in the layout.
            Assert.True(tl.X >= ftl.X - 0.5f && tl.Y >= ftl.Y - 0.5f && tl.X + size.X <= ftl.X + fsize.X + 0.5f && tl.Y + size.Y <= ftl.Y + fsize.Y + 0.5f,
                $"{name} at {tl} size {size} leaves the frame {ftl} {fsize} at {screen}");
            Assert.True(tl.X >= -0.5f && tl.Y >= -0.5f && tl.X + size.X <= screen.X + 0.5f && tl.Y + size.Y <= screen.Y + 0.5f, $"{name} is off screen");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // The shared width is the smaller right edge minus the larger left edge. Spans 10
                // to 60 and 50 to 90 give 60 - 50 = 10; spans that do not meet give a negative
                // number.
                var w = MathF.Min(a.TopLeft.X + a.Size.X, b.TopLeft.X + b.Size.X) - MathF.Max(a.TopLeft.X, b.TopLeft.X);
                var h = MathF.Min(a.TopLeft.Y + a.Size.Y, b.TopLeft.Y + b.Size.Y) - MathF.Max(a.TopLeft.Y, b.TopLeft.Y);
                // Both must be positive for an overlap: parts in one column share width but no
                // height, and touching edges give 0.
                Assert.False(w > 0.5f && h > 0.5f, $"{rects[i].Name} and {rects[j].Name} overlap at {screen}");
            }
        }
    }
}
