/*
 * Checks the on-screen controls: the stick driven by real mouse input through the host, the layout
 * of the controls on the screen, and which buttons show at the start. The buttons live in
 * Controller.buttonsUI and are addressed by index, so their order is fixed by these tests.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Player;

public sealed class HudTests
{
    [Fact]
    public void Dragging_the_on_screen_stick_with_the_mouse_runs_the_player_and_letting_go_stops_him()
    {
        var a = Arena.Start();
        var joy = a.Controller.joy!;
        Assert.Same(joy, a.Player.joy);
        var centre = joy.GetComponent<UiRect>()!.ScreenCenter;
        a.Host.MouseDown(centre);
        // The press gets a frame of its own at the centre before the mouse moves, so that the
        // stick is held first and then dragged.
        a.Step();
        a.Host.MouseMove(centre + new Vector2(80, 0));
        a.Step(20);
        Assert.True(a.Player.move && a.Player.right);
        Assert.True(a.PlayerCell.X > 0.5f);

        a.Host.MouseUp(centre + new Vector2(80, 0));
        a.Step(2);
        Assert.Equal(0f, joy.GetComponent<Joystick>()!.Horizontal);
        Assert.False(a.Player.move);
    }

    [Fact]
    public void The_controls_lie_on_screen_apart_from_each_other_and_from_the_short_bar()
    {
        var a = Arena.Start();
        // Context buttons start hidden; with all of them shown, the layout is checked for the
        // fullest screen.
        foreach (var button in a.Controller.buttonsUI)
        {
            button!.SetActive(true);
        }

        var controls = a.Controller.buttonsUI.Select(b => b!).Append(a.Controller.joy!).ToList();
        controls.Add(a.Controller.shortInvFrame!.Parent!);
        var screen = a.Session.Runtime.ScreenSize;
        var rects = controls.Select(c => (c.Name, Rect: c.GetComponent<UiRect>()!.ScreenRect)).ToList();
        foreach (var (name, (tl, size)) in rects)
        {
            Assert.True(tl.X >= 0 && tl.Y >= 0 && tl.X + size.X <= screen.X && tl.Y + size.Y <= screen.Y, name + " is off screen");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no control with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (ta, sa) = rects[i].Rect;
                var (tb, sb) = rects[j].Rect;
                // Two rectangles overlap when they do so on both axes. The comparisons are strict,
                // so touching edges pass: a control ending at x=10 and another starting at 10 give
                // 10 < 10, which is false.
                var overlap = ta.X < tb.X + sb.X && tb.X < ta.X + sa.X && ta.Y < tb.Y + sb.Y && tb.Y < ta.Y + sa.Y;
                Assert.False(overlap, $"{rects[i].Name} overlaps {rects[j].Name}");
            }
        }
    }

    [Fact]
    public void The_always_shown_buttons_are_entries_0_3_and_6_and_the_context_buttons_start_hidden()
    {
        var a = Arena.Start();
        var shown = a.Controller.buttonsUI.Select(b => b!.ActiveSelf).ToArray();
        // Entries 1, 2, 4 and 5 are the context buttons, which appear when the player touches
        // something they apply to.
        Assert.Equal([true, false, false, true, false, false, true], shown);
        Assert.NotNull(a.Controller.buttonsUI[ControlsHud.JumpEntry]!.GetComponent<Game.Player.JumpButton>());
        Assert.NotNull(a.Controller.buttonsUI[ControlsHud.LadderEntry]!.GetComponent<Game.Player.LadderButton>());
        Assert.NotNull(a.Controller.buttonsUI[ControlsHud.WalkRunEntry]!.GetComponent<Game.Player.WalkRunButton>());
    }
}
