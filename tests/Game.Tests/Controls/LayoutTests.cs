/*
 * Measures the screen rectangles of the level's controls, the settings panel and the help at
 * several window sizes. Each test sets the runtime's ScreenSize, gathers the objects to compare
 * and hands them to AssertLaidOut, which checks them against the screen, against a frame if one is
 * given, and against one another. Level controls are gathered by a recursive search of the HUD,
 * panel parts by their place among the panel's children.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The interface is laid out from the window's size every frame: at common sizes, and after a resize of the
/// running game, every control is on screen and none lies over another; the desktop's panels keep their
/// parts inside their frames.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Covers 16:9 from 640 by 360 up to 1920 by 1080, the narrower 4:3, and a very wide window of
    /// about 2.37 to 1.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 800, 600 },
        { 1024, 768 },
        { 2560, 1080 },
        { 640, 360 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_level_control_is_on_screen_and_none_lies_over_another_with_all_context_buttons_shown(int width, int height)
    {
        var s = GameFixture.Start("Level");
        s.Step();
        // No frame runs between the resize and the measuring, so ScreenRect has to answer for the
        // size that is set now.
        s.Runtime.ScreenSize = new Vector2(width, height);
        // With every context button on at once the HUD is at its fullest. Entries of the array may
        // be null and are passed over.
        foreach (var button in s.Controller!.buttonsUI)
        {
            button?.SetActive(true);
        }

        var controls = new List<GameObject>();
        CollectControls(s.Scene.Find("HUD")!, controls);
        // These checks keep the test from passing on an empty or half-filled list, where there
        // would be little to overlap.
        Assert.Contains(controls, c => c.Name == CraftingPanels.MoreButtonName);
        Assert.Contains(controls, c => c.Name == "SleepButton");
        Assert.True(controls.Count >= 19, $"{controls.Count} controls");
        AssertLaidOut(s, controls, null);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_settings_panel_keeps_its_rows_apart_and_inside_its_frame(int width, int height)
    {
        var s = GameFixture.Start("Menu");
        s.Runtime.ScreenSize = new Vector2(width, height);
        var panel = s.Controller!.settingsUI!;
        panel.SetActive(true);
        // Child 1 is the frame and child 0 the shade; Parts skips both by position, so reordering
        // the panel's children breaks this test.
        AssertLaidOut(s, Parts(panel), panel.GetChild(1));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_help_keeps_its_rows_apart_and_inside_its_frame(int width, int height)
    {
        var s = GameFixture.Start("Level");
        s.Runtime.ScreenSize = new Vector2(width, height);
        var help = s.Scene.FindComponent<Game.Flow.HelpOverlay>()!;
        help.Show();
        AssertLaidOut(s, Parts(help.panel!), help.panel!.GetChild(1));
    }

    /// <summary>The panel's parts: everything but the shade and the frame.</summary>
    private static List<GameObject> Parts(GameObject panel) => panel.Children.Skip(2).Where(c => c.ActiveSelf).ToList();

    /// <summary>What a finger can press: touch targets with a button, a stick or a slot, not looking inside them.</summary>
    private static void CollectControls(GameObject obj, List<GameObject> into)
    {
        // An inactive object ends the search here, since nothing beneath it can be pressed either.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var pressable = obj.GetComponent<UiButton>() is not null || obj.GetComponent<Joystick>() is not null || obj.GetComponent<InventoryButton>() is not null;
        if (pressable && obj.GetComponent<UiImage>() is { RaycastTarget: true })
        {
            into.Add(obj);
            // The search stops at a control because its own label or icon lies over it by design
            // and must not count as an overlap.
            return;
        }

        foreach (var child in obj.Children)
        {
            CollectControls(child, into);
        }
    }

    /// <summary>
    /// A null frame means that the screen itself is the boundary.
    /// </summary>
    private static void AssertLaidOut(GameSession s, List<GameObject> parts, GameObject? frame)
    {
        var screen = s.Runtime.ScreenSize;
        var bounds = frame is null ? (Vector2.Zero, screen) : Rect(frame);
        var rects = parts.Select(p => (p.Name, Rect: Rect(p))).ToList();
        foreach (var (name, (tl, size)) in rects)
        {
            // Half a pixel of slack on each side absorbs rounding in the layout.
            var inside = tl.X >= bounds.Item1.X - 0.5f && tl.Y >= bounds.Item1.Y - 0.5f &&
                tl.X + size.X <= bounds.Item1.X + bounds.Item2.X + 0.5f && tl.Y + size.Y <= bounds.Item1.Y + bounds.Item2.Y + 0.5f;
            Assert.True(inside, $"{name} at {tl} size {size} leaves {(frame is null ? "the screen" : "its frame")} {bounds}");
            // Checked apart from the frame, because a part can sit inside a frame that itself
            // reaches off the screen.
            Assert.True(tl.X >= -0.5f && tl.Y >= -0.5f && tl.X + size.X <= screen.X + 0.5f && tl.Y + size.Y <= screen.Y + 0.5f, $"{name} is off screen");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a part with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var overlap = Overlap(rects[i].Rect, rects[j].Rect);
                Assert.True(overlap < 1f, $"{rects[i].Name} and {rects[j].Name} overlap by {overlap:F0} square pixels");
            }
        }
    }

    private static (Vector2, Vector2) Rect(GameObject obj) => obj.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// Gives the shared area. For 10 by 10 squares at (0, 0) and (8, 5), w is 10 - 8 = 2 and h is
    /// 10 - 5 = 5, so the result is 10. Both must be positive before multiplying, since rectangles
    /// apart in both directions would give two negatives and a positive product; touching edges
    /// give 0.
    /// </summary>
    private static float Overlap((Vector2 TopLeft, Vector2 Size) a, (Vector2 TopLeft, Vector2 Size) b)
    {
        var w = MathF.Min(a.TopLeft.X + a.Size.X, b.TopLeft.X + b.Size.X) - MathF.Max(a.TopLeft.X, b.TopLeft.X);
        var h = MathF.Min(a.TopLeft.Y + a.Size.Y, b.TopLeft.Y + b.Size.Y) - MathF.Max(a.TopLeft.Y, b.TopLeft.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
