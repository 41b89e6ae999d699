/*
 * Puts lists of different lengths into the help panel and checks where its rows land on screen.
 * The first test records the real rows, swaps in a long list with Fill, then closes and reopens
 * the help and compares with the record. The second measures the texts with the window's own
 * renderer. Rows and Places read only active rows, and AssertLaidOut works on the rectangles that
 * Rect returns. The collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Desktop;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>
/// The help lays its rows out from the lists it shows: a list longer than the frame holds at the full row pitch still
/// shows every row, on screen, inside the frame and apart from the others; the real list shown again afterwards
/// stands where it stood, with no row of the long list left over.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class HelpLayoutTests
{
    /// <summary>
    /// The row count is for the keyboard list and the gamepad list gets three fewer, so 21 means 39
    /// rows in all and 60 means 117.
    /// </summary>
    [Theory]
    [InlineData(21, 800, 600)]
    [InlineData(21, 1920, 1080)]
    [InlineData(36, 800, 600)]
    [InlineData(36, 1920, 1080)]
    [InlineData(60, 800, 600)]
    [InlineData(60, 1920, 1080)]
    public void A_long_list_shows_every_row_inside_the_frame_and_the_real_list_comes_back_as_it_was(int rows, int width, int height)
    {
        var s = GameFixture.Start("Level");
        // Set before the help is opened, so the recorded places belong to this screen size.
        s.Runtime.ScreenSize = new Vector2(width, height);
        var help = HelpOverlay.Of(s.Scene)!;
        Tap(s, Key.F1);
        Assert.True(help.IsShown);
        var real = Shown(help);
        var realPlaces = Places(help);

        var keyboard = Lines("KEY", rows);
        var pad = Lines("PAD", rows - 3);
        help.Fill(keyboard, pad);
        Assert.Equal(keyboard.Concat(pad), Shown(help));
        AssertLaidOut(s, help);

        // The first tap closes the help and the second opens it again, which must bring back the
        // real lists in place of the filled ones.
        Tap(s, Key.F1);
        Tap(s, Key.F1);
        Assert.True(help.IsShown);
        Assert.Equal(real, Shown(help));
        // Positions, sizes and font sizes are compared exactly, so even a slight shift left behind
        // by the long list fails.
        Assert.Equal(realPlaces, Places(help));
        AssertLaidOut(s, help);
    }

    /// <summary>The real rows twice over, drawn in the window's own font: each text fits its row, across and up.</summary>
    [WindowFact]
    public void Texts_of_a_list_twice_the_real_one_fit_their_rows_at_common_window_sizes()
    {
        // Only measures text here. The layout follows the session's own ScreenSize, set in the
        // loop, and not this small window.
        using var backend = new RaylibBackend(320, 180, "Blockhouse");
        var s = GameFixture.Start("Level");
        var help = HelpOverlay.Of(s.Scene)!;
        help.Show();
        var real = Shown(help);
        var keyboard = Rows(help.keyboardKeys, help.keyboardWhat).ToList();
        var pad = Rows(help.padKeys, help.padWhat).ToList();
        help.Fill([.. keyboard, .. keyboard], [.. pad, .. pad]);
        // Makes sure the doubled rows are really shown, as texts left out of the panel would
        // otherwise pass unmeasured.
        Assert.Equal(2 * real.Count, Shown(help).Count);

        var misfits = new List<string>();
        foreach (var size in new[] { new Vector2(800, 600), new Vector2(1280, 720), new Vector2(1920, 1080) })
        {
            s.Runtime.ScreenSize = size;
            foreach (var text in help.keyboardKeys.Concat(help.keyboardWhat).Concat(help.padKeys).Concat(help.padWhat))
            {
                var rect = text!.GameObject.GetComponent<UiRect>()!;
                // The font size is scaled, rounded and never taken below 6: size 20 at scale 0.5
                // is measured at 10, size 8 at 6.
                var drawn = backend.Renderer.MeasureText(text.Text, MathF.Max(6, MathF.Round(text.FontSize * rect.ScaleFactor)));
                var box = rect.ScreenRect.Size;
                // One pixel of overshoot is allowed in each direction. Misfits are collected so
                // that a failure names them all, for each window size.
                if (text.Text.Length > 0 && (drawn.X > box.X + 1 || drawn.Y > box.Y + 1))
                {
                    misfits.Add($"{size}: '{text.Text}' is {drawn} in {box}");
                }
            }
        }

        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>
    /// Numbered texts, such as ("KEY 0", "does thing 0"), make each row unique, so a lost, doubled
    /// or swapped row shows up in the comparison.
    /// </summary>
    private static List<(string, string)> Lines(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => ($"{prefix} {i}", $"does thing {i}")).ToList();

    /// <summary>The rows a player sees, keyboard then gamepad, as (keys, what) in order.</summary>
    private static List<(string, string)> Shown(HelpOverlay help) =>
    [
        .. Rows(help.keyboardKeys, help.keyboardWhat),
        .. Rows(help.padKeys, help.padWhat),
    ];

    /// <summary>
    /// The two arrays run in parallel, one index per row, and rows that are not in use are inactive
    /// and skipped. Being an iterator, it makes its check only while the result is read.
    /// </summary>
    private static IEnumerable<(string, string)> Rows(UiText?[] keys, UiText?[] what)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i]!.GameObject.ActiveInHierarchy)
            {
                Assert.True(what[i]!.GameObject.ActiveInHierarchy, $"row {i} shows its keys without what they do");
                yield return (keys[i]!.Text, what[i]!.Text);
            }
        }
    }

    /// <summary>
    /// Position, size and font size of each visible text, column by column, in a fixed order so
    /// that two calls can be compared.
    /// </summary>
    private static List<(Vector2, Vector2, float)> Places(HelpOverlay help) =>
        help.keyboardKeys.Concat(help.keyboardWhat).Concat(help.padKeys).Concat(help.padWhat)
            .Where(t => t!.GameObject.ActiveInHierarchy)
            .Select(t => (Rect(t!.GameObject).Item1, Rect(t.GameObject).Item2, t.FontSize)).ToList();

    /// <summary>Every shown part of the panel (titles, close button, rows) on screen, inside the frame, over no other.</summary>
    private static void AssertLaidOut(GameSession s, HelpOverlay help)
    {
        var screen = s.Runtime.ScreenSize;
        var (frameAt, frameSize) = Rect(help.panel!.GetChild(1)!);
        // The frame is child 1. It and child 0 are skipped, since the frame would count as
        // overlapping everything inside it.
        var parts = help.panel.Children.Skip(2).Where(c => c.ActiveSelf).Select(c => (c.Name, Rect: Rect(c))).ToList();
        foreach (var (name, (at, size)) in parts)
        {
            Assert.True(size.X > 0 && size.Y > 0, $"{name} has no size");
            Assert.True(Inside(at, size, frameAt, frameSize), $"{name} at {at} size {size} leaves the frame at {frameAt} size {frameSize}");
            Assert.True(Inside(at, size, Vector2.Zero, screen), $"{name} at {at} size {size} leaves the {screen} screen");
        }

        for (var i = 0; i < parts.Count; i++)
        {
            // Starts after i, so each pair is compared once and no part with itself.
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // The shared width is the nearer right edge minus the farther left edge, and is
                // negative when there is a gap. Parts spanning 10 to 60 and 55 to 75 share 60 - 55
                // = 5. Only parts that share more than 0.5 both across and up overlap.
                var w = MathF.Min(a.Item1.X + a.Item2.X, b.Item1.X + b.Item2.X) - MathF.Max(a.Item1.X, b.Item1.X);
                var h = MathF.Min(a.Item1.Y + a.Item2.Y, b.Item1.Y + b.Item2.Y) - MathF.Max(a.Item1.Y, b.Item1.Y);
                Assert.False(w > 0.5f && h > 0.5f, $"{parts[i].Name} and {parts[j].Name} overlap");
            }
        }
    }

    /// <summary>
    /// Half a unit of slack on each side keeps rounding in the layout from failing a part that
    /// touches the edge.
    /// </summary>
    private static bool Inside(Vector2 at, Vector2 size, Vector2 boundsAt, Vector2 boundsSize) =>
        at.X >= boundsAt.X - 0.5f && at.Y >= boundsAt.Y - 0.5f &&
        at.X + size.X <= boundsAt.X + boundsSize.X + 0.5f && at.Y + size.Y <= boundsAt.Y + boundsSize.Y + 0.5f;

    private static (Vector2, Vector2) Rect(GameObject obj) => obj.GetComponent<UiRect>()!.ScreenRect;

    private static void Tap(GameSession s, Key key)
    {
        s.Host.KeyDown(key);
        s.Step();
        s.Host.KeyUp(key);
        s.Step();
    }
}
