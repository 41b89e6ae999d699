/*
 * Starts the level at several window sizes and compares the screen rectangles of its controls. The
 * test first shows the context buttons, then collects a named rectangle for each control, checks
 * each against the window's edges and finally checks every pair for overlap. Overlaps are gathered
 * before asserting, so one failure lists all the clashes at that size.
 */
using System.Numerics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Level;

/// <summary>The level's always-visible controls at the window sizes a desktop player uses: all on screen, none over another.</summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    public void The_controls_lie_on_screen_and_apart_from_each_other(int width, int height)
    {
        var s = GameSession.Start(new SessionOptions
        {
            Scene = LevelScene.Name,
            ScreenSize = new Vector2(width, height),
            Prefs = new Engine.Storage.PreferenceStore(),
            Log = new Engine.Logging.Log(writeToStderr: false),
        });
        s.Step(5);
        var c = s.Controller!;

        // The context buttons as they are when shown, all at once, which the game never does but the layout allows.
        foreach (var entry in new[] { Game.Player.Player.ValveButtonEntry, Game.Player.Player.LeverButtonEntry, Game.Player.Player.HideButtonEntry, Game.Player.Player.BoardButtonEntry })
        {
            // Must happen before the rectangles are collected, because Add fails for any control
            // that is not active in the hierarchy.
            c.buttonsUI[entry]!.SetActive(true);
        }

        // The six slots go in as a single entry, so they are tested against the other controls but
        // not against one another.
        var rects = new List<(string Name, Vector2 TopLeft, Vector2 Size)> { ShortBarSlots(c) };
        void Add(Engine.GameObject? obj, string name)
        {
            Assert.True(obj is not null && obj.ActiveInHierarchy, name + " is not shown");
            var (tl, size) = obj!.GetComponent<UiRect>()!.ScreenRect;
            rects.Add((name, tl, size));
        }

        Add(c.shortInvFrame!.Parent!.Children.First(o => o.Name == CraftingPanels.MoreButtonName), "more button");
        Add(s.Find("DropButton"), "drop button");
        Add(c.joy, "joystick");
        Add(c.buttonsUI[ControlsHud.JumpEntry], "jump");
        Add(c.buttonsUI[ControlsHud.LadderEntry], "ladder");
        Add(c.buttonsUI[ControlsHud.WalkRunEntry], "walk/run");
        Add(c.buttonsUI[Game.Player.Player.ValveButtonEntry], "valve/eat");
        Add(c.buttonsUI[Game.Player.Player.LeverButtonEntry], "lever/propeller");
        Add(c.buttonsUI[Game.Player.Player.HideButtonEntry], "hide");
        Add(c.buttonsUI[Game.Player.Player.BoardButtonEntry], "board");
        Add(c.pauseButton, "pause");
        Add(s.Find("TaskButton"), "task");
        Add(c.dayTextUI, "day label");
        Add(c.timeCountText!.GameObject, "clock label");
        Add(s.Find("SleepButton"), "sleep");

        var screen = new Vector2(width, height);
        foreach (var (name, tl, size) in rects)
        {
            // Touching an edge is allowed: at width 1280, a control from 1200 that is 80 wide ends
            // exactly at 1280 and passes.
            Assert.True(tl.X >= 0 && tl.Y >= 0 && tl.X + size.X <= screen.X && tl.Y + size.Y <= screen.Y, $"{name} at {tl} {size} leaves the {width}x{height} screen");
        }

        var overlaps = new List<string>();
        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a control with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                if (Overlap(rects[i], rects[j]))
                {
                    overlaps.Add($"{rects[i].Name} {rects[i].TopLeft}+{rects[i].Size} / {rects[j].Name} {rects[j].TopLeft}+{rects[j].Size}");
                }
            }
        }

        Assert.True(overlaps.Count == 0, $"at {width}x{height}: " + string.Join("; ", overlaps));
    }

    /// <summary>Slots 0 to 5 of the short bar as one rectangle; the more button beside them is checked on its own.</summary>
    private static (string, Vector2, Vector2) ShortBarSlots(Controller c)
    {
        // The corners start at the opposite extremes, so the first slot replaces both and later
        // slots only widen the box.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var slot = 0; slot < 6; slot++)
        {
            var (tl, size) = c.invButtons[slot]!.GetComponent<UiRect>()!.ScreenRect;
            min = Vector2.Min(min, tl);
            max = Vector2.Max(max, tl + size);
        }

        return ("short bar", min, max - min);
    }

    /// <summary>
    /// Rectangles overlap when their spans cross on both axes. The comparisons are strict, so
    /// sharing an edge is not an overlap: one spanning 0 to 50 and another starting at 50 stay
    /// apart, since 50 &lt; 50 is false.
    /// </summary>
    private static bool Overlap((string, Vector2 TopLeft, Vector2 Size) a, (string, Vector2 TopLeft, Vector2 Size) b) =>
        a.TopLeft.X < b.TopLeft.X + b.Size.X && b.TopLeft.X < a.TopLeft.X + a.Size.X &&
        a.TopLeft.Y < b.TopLeft.Y + b.Size.Y && b.TopLeft.Y < a.TopLeft.Y + a.Size.Y;
}
