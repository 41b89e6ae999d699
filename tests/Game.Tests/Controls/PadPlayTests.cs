using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The pad alone in the world and the panels: the right stick's cursor, its act and use buttons, the shoulders
/// for the short-bar slots and the panel focus with its pick button, through pad input only.
/// </summary>
public sealed class PadPlayTests
{
    private static readonly Vector2 Reach = TouchControl.ReachOffset;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    [InlineData(1, 1)]
    public void The_right_stick_steps_the_cursor_cell_by_cell_and_stops_at_the_edge_of_reach(int x, int y)
    {
        var w = TestWorld.Start();
        var cursor = PadCursorOf(w);
        var sprite = cursor.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.False(sprite.Visible);

        // One push steps one cell; a push held long steps on until the next cell would be out of reach.
        var start = cursor.CellOffset;
        Stick(w, new Vector2(x, y), frames: 1);
        Assert.Equal(start + new Vector2(x, y), cursor.CellOffset);
        Assert.True(sprite.Visible);
        Stick(w, new Vector2(x, y), frames: 120);
        var end = cursor.CellOffset;
        Stick(w, new Vector2(x, y), frames: 30);
        Assert.Equal(end, cursor.CellOffset);

        var reach = w.C.player!.Position2 + Reach;
        Assert.True(Vector2.Distance(reach, cursor.WorldPoint) < TouchControl.CursorReach);
        Assert.Equal(Grid.Snap(cursor.WorldPoint), cursor.WorldPoint);
        Assert.Equal(cursor.WorldPoint, cursor.GameObject.Position2);
        if (x != 0)
        {
            Assert.Equal(MathF.Sign(x), MathF.Sign(end.X));
        }

        if (y != 0)
        {
            Assert.Equal(MathF.Sign(y), MathF.Sign(end.Y));
        }

        // The mouse moving hides the pad's marker; the pad aiming shows it again.
        w.S.Host.MouseMove(new Vector2(10, 10));
        w.S.Step();
        Assert.False(sprite.Visible);
        Stick(w, new Vector2(-x, -y), frames: 1);
        Assert.True(sprite.Visible);
    }

    [Fact]
    public void Walking_away_draws_the_cursor_back_within_reach()
    {
        var w = TestWorld.Start();
        var cursor = PadCursorOf(w);
        Stick(w, new Vector2(1, 0), frames: 120);
        w.MovePlayer(w.C.player!.Position2 - new Vector2(1.5f, 0));
        w.S.Step();
        Assert.True(Vector2.Distance(w.C.player!.Position2 + Reach, cursor.WorldPoint) < TouchControl.CursorReach);
    }

    [Fact]
    public void The_act_button_breaks_the_marked_block_and_places_in_the_marked_empty_cell_again_and_again()
    {
        var w = TestWorld.Start();
        var cursor = PadCursorOf(w);

        // From the start cell, two down: the grass in front of his feet.
        Stick(w, new Vector2(0, -1), frames: 1);
        Stick(w, new Vector2(0, -1), frames: 1);
        Assert.Equal(TestWorld.Cell(1, -1), cursor.WorldPoint);
        var grass = w.BlockAt(1, -1)!;
        Press(w, KeyBindingTable.Pad.Act);
        Assert.True(grass.IsDestroyed);
        Assert.Single(w.AllItems());

        // Up two cells, clear of the dropped item: the selected stone goes there, one from the stack.
        w.SetSlot(0, "stone", 3);
        Stick(w, new Vector2(0, 1), frames: 1);
        Stick(w, new Vector2(0, 1), frames: 1);
        Assert.Equal(TestWorld.Cell(1, 1), cursor.WorldPoint);
        Press(w, KeyBindingTable.Pad.Act);
        var stone = w.BlockAt(1, 1);
        Assert.Equal("stone(Clone)", stone?.Name);
        Assert.Equal(2, w.Inv.invSize[0]);

        // And broken again by the same button, then placed again.
        Press(w, KeyBindingTable.Pad.Act);
        Assert.True(stone!.IsDestroyed);
        w.S.Step(30);
        w.SetSlot(0, "stone", 2);
        Stick(w, new Vector2(1, 0), frames: 1);
        Press(w, KeyBindingTable.Pad.Act);
        Assert.Equal("stone(Clone)", w.BlockAt(2, 1)?.Name);
        Assert.Equal(1, w.Inv.invSize[0]);
        Assert.False(w.Touch.PadHeld);
    }

    [Fact]
    public void The_use_button_on_a_chest_at_hand_opens_its_panel_and_on_the_ground_does_nothing()
    {
        var w = TestWorld.Start();
        var chest = w.Place(9, 1, 0).GetComponent<Chest>()!;
        StandAgainstTheChest(w);
        chest.SetSlot(3, "coal", 4, ItemCatalogue.IndexOf("coal"));
        w.S.Step(5);
        Assert.Same(chest.GameObject, w.P.chestCol);

        // Aimed at the ground first: nothing opens.
        Stick(w, new Vector2(0, -1), frames: 1);
        Stick(w, new Vector2(0, -1), frames: 1);
        Press(w, KeyBindingTable.Pad.Use);
        Assert.False(w.C.longInventory!.ActiveSelf);
        Assert.False(w.BlockAt(1, -1)!.IsDestroyed);

        for (var round = 0; round < 2; round++)
        {
            Stick(w, new Vector2(0, 1), frames: 1);
            Assert.Equal(TestWorld.Cell(1, 0), PadCursorOf(w).WorldPoint);
            Press(w, KeyBindingTable.Pad.Use);
            Assert.True(w.C.longInventory.ActiveSelf);
            Assert.True(w.C.chestInventory!.ActiveSelf);
            Assert.False(chest.IsDestroyed);
            Assert.Equal("4", w.C.cheButtons[3]!.GetChild(1)!.GetComponent<UiText>()!.Text);

            // Y closes it as the more button does; the next round opens it again.
            Press(w, Key.PadY);
            Assert.False(w.C.longInventory.ActiveSelf);
            Stick(w, new Vector2(0, -1), frames: 1);
        }
    }

    [Theory]
    [InlineData(0, KeyBindingTable.Pad.NextSlot, 1)]
    [InlineData(4, KeyBindingTable.Pad.NextSlot, 5)]
    [InlineData(5, KeyBindingTable.Pad.NextSlot, 0)]
    [InlineData(0, KeyBindingTable.Pad.PreviousSlot, 5)]
    [InlineData(3, KeyBindingTable.Pad.PreviousSlot, 2)]
    public void The_shoulders_step_through_the_short_bar_moving_the_frame_and_the_eat_button_follows(int from, Key shoulder, int to)
    {
        var w = TestWorld.Start();
        var eat = w.EatButton();
        w.SetSlot(to, "apple", 2);
        w.SetSlot(from, "stone", 2);
        Controller.globalInvSelect = from;
        w.Inv.SetSelectedForButtonUI();
        Assert.False(eat.ActiveSelf);

        Press(w, shoulder);
        Assert.Equal(to, Controller.globalInvSelect);
        Assert.Equal(TestWorld.ScreenOf(w.C.invButtons[to]!), TestWorld.ScreenOf(w.C.shortInvFrame!));
        Assert.True(eat.ActiveSelf);

        // And back: the frame returns, the eat button goes with the stone.
        Press(w, shoulder == KeyBindingTable.Pad.NextSlot ? KeyBindingTable.Pad.PreviousSlot : KeyBindingTable.Pad.NextSlot);
        Assert.Equal(from, Controller.globalInvSelect);
        Assert.Equal(TestWorld.ScreenOf(w.C.invButtons[from]!), TestWorld.ScreenOf(w.C.shortInvFrame!));
        Assert.False(eat.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_d_pad_moves_the_panel_focus_to_the_neighbouring_slot_and_shows_it(int width, int height)
    {
        var w = TestWorld.Start();

        // The panels stand elsewhere on a wide screen; the focus finds its neighbours by where they are drawn.
        w.S.Runtime.ScreenSize = new Vector2(width, height);
        w.S.Step();
        Press(w, Key.PadY);
        var focus = FocusOf(w);
        Assert.Same(w.C.invButtons[6], focus.Focused);
        var frame = w.Scene.AllObjects.Single(o => o.Name == "padFocus");

        // Right: the next cell of the row; down: the cell under it; the world's joystick stays still meanwhile.
        var at = w.C.player!.Position2;
        Dpad(w, new Vector2(1, 0));
        Assert.Same(w.C.invButtons[7], focus.Focused);
        Dpad(w, new Vector2(0, -1));
        Assert.Same(w.C.invButtons[15], focus.Focused);
        Dpad(w, new Vector2(-1, 0));
        Assert.Same(w.C.invButtons[14], focus.Focused);
        Assert.True(frame.ActiveInHierarchy);
        Assert.Equal(TestWorld.ScreenOf(w.C.invButtons[14]!), TestWorld.ScreenOf(frame));
        Assert.Equal(at.X, w.C.player!.Position2.X, 2);

        // Down past the last row: onto the short bar below.
        Dpad(w, new Vector2(0, -1));
        Dpad(w, new Vector2(0, -1));
        Assert.True(focus.Focused!.GetComponent<InventoryButton>()!.shortInv);

        // Held, the D-pad steps on along the row and never walks him.
        w.S.Host.PadStick(right: false, new Vector2(1, 0));
        w.S.Step(40);
        w.S.Host.PadStick(right: false, Vector2.Zero);
        w.S.Step();
        Assert.Same(w.C.invButtons[5], focus.Focused);
        Assert.Equal(at.X, w.C.player!.Position2.X, 2);

        // The mouse hides the focus; closing the panel forgets it.
        w.S.Host.MouseMove(new Vector2(5, 5));
        w.S.Step();
        Assert.False(frame.ActiveInHierarchy);
        Press(w, Key.PadY);
        Assert.Null(focus.Focused);
    }

    [Theory]
    [InlineData("", 0, "coal", 5, "", 0)]
    [InlineData("coal", 2, "coal", 7, "", 0)]
    [InlineData("wood", 3, "coal", 5, "wood", 3)]
    public void The_pick_button_moves_merges_or_swaps_as_a_drag_does_and_back_again(string destName, int destCount, string expectDest, int expectDestCount, string expectSrc, int expectSrcCount)
    {
        var w = TestWorld.Start();
        w.SetSlot(6, "coal", 5);
        w.SetSlot(7, destName, destCount);
        Press(w, Key.PadY);
        var focus = FocusOf(w);
        Assert.Same(w.C.invButtons[6], focus.Focused);
        var mover = w.C.moverInventory!;

        // A is the panel's now: it picks up and does not jump as well.
        var standing = w.C.player!.Position2;
        Press(w, KeyBindingTable.Pad.Pick);
        Assert.True(w.Touch.PadHeld);
        Assert.True(mover.ActiveInHierarchy);
        w.S.Step(5);
        Assert.InRange(w.C.player!.Position2.Y, standing.Y - 0.1f, standing.Y + 0.1f);
        Assert.Equal(TestWorld.ScreenOf(w.C.invButtons[6]!), TestWorld.ScreenOf(mover));
        Dpad(w, new Vector2(1, 0));
        Assert.Equal(TestWorld.ScreenOf(w.C.invButtons[7]!), TestWorld.ScreenOf(mover));
        Press(w, KeyBindingTable.Pad.Pick);
        Assert.False(w.Touch.PadHeld);
        Assert.False(mover.ActiveInHierarchy);
        Assert.Equal((expectDest, expectDestCount), (w.Inv.invName[7], w.Inv.invSize[7]));
        Assert.Equal((expectSrc, expectSrcCount), (w.Inv.invName[6], w.Inv.invSize[6]));
        Assert.Equal(expectDestCount.ToString(), Count(w.C.invButtons[7]!));

        var byPad = (w.Inv.invName[6], w.Inv.invSize[6], w.Inv.invName[7], w.Inv.invSize[7]);

        // The same slots again in the same world: a drag gives what the pad gave, and so does the pad once more.
        w.SetSlot(6, "coal", 5);
        w.SetSlot(7, destName, destCount);
        w.Drag(TestWorld.ScreenOf(w.C.invButtons[6]!), TestWorld.ScreenOf(w.C.invButtons[7]!));
        Assert.Equal(byPad, (w.Inv.invName[6], w.Inv.invSize[6], w.Inv.invName[7], w.Inv.invSize[7]));

        w.SetSlot(6, "coal", 5);
        w.SetSlot(7, destName, destCount);
        Dpad(w, new Vector2(-1, 0));
        Press(w, KeyBindingTable.Pad.Pick);
        Dpad(w, new Vector2(1, 0));
        Press(w, KeyBindingTable.Pad.Pick);
        Assert.Equal(byPad, (w.Inv.invName[6], w.Inv.invSize[6], w.Inv.invName[7], w.Inv.invSize[7]));
        Assert.Equal(expectDestCount.ToString(), Count(w.C.invButtons[7]!));
    }

    [Fact]
    public void A_stack_carried_by_the_pad_into_an_open_chest_and_back_and_a_closed_panel_drops_nothing()
    {
        var w = TestWorld.Start();
        var chest = w.Place(9, 1, 0).GetComponent<Chest>()!;
        StandAgainstTheChest(w);
        w.S.Step(5);
        w.SetSlot(6, "coal", 5);
        Press(w, Key.PadY);
        var focus = FocusOf(w);
        Assert.Same(w.C.cheButtons[0], focus.Focused);

        // From the long inventory's first slot into the chest's first: right along the long panel's top row
        // and on into the chest panel beside it, then back along the row.
        Press(w, KeyBindingTable.Pad.Pick);
        Assert.False(w.Touch.PadHeld);
        for (var i = 0; i < 12 && !ReferenceEquals(focus.Focused, w.C.invButtons[6]); i++)
        {
            Dpad(w, new Vector2(-1, 0));
        }

        Assert.Same(w.C.invButtons[6], focus.Focused);
        Press(w, KeyBindingTable.Pad.Pick);
        for (var i = 0; i < 12 && !ReferenceEquals(focus.Focused, w.C.cheButtons[0]); i++)
        {
            Dpad(w, new Vector2(1, 0));
        }

        Press(w, KeyBindingTable.Pad.Pick);
        Assert.Equal(("coal", 5), (chest.invName[0], chest.invSize[0]));
        Assert.Equal(0, w.Inv.invSize[6]);

        // Lifted again and the panel closed with Y: the stack stays in the chest, nothing is carried.
        Press(w, KeyBindingTable.Pad.Pick);
        Assert.True(w.Touch.PadHeld);
        Press(w, Key.PadY);
        Assert.False(w.Touch.PadHeld);
        Assert.Equal(("coal", 5), (chest.invName[0], chest.invSize[0]));
        Assert.Equal(0, w.Inv.globalMover.invSize);
        Assert.False(w.C.moverInventory!.ActiveInHierarchy);
    }

    [Fact]
    public void At_a_crafting_table_the_pick_button_crafts_the_focused_recipe_and_the_d_pad_reaches_the_next()
    {
        var w = Crafting.Workshop.Start(right: 10);
        var recipes = Game.Content.Recipes.Of(Game.Content.RecipePlace.Crafting);
        Press(w.W, Key.PadY);
        Assert.True(w.C.craftingInventory!.ActiveSelf);
        var focus = FocusOf(w.W);
        for (var k = 0; k < 2; k++)
        {
            var recipe = recipes[k];
            Assert.Same(w.Crafting(recipe.CreateName), focus.Focused);
            for (var r = 0; r < recipe.RequirementsName.Length; r++)
            {
                w.Give(recipe.RequirementsName[r], recipe.RequirementsValue[r]);
            }

            var before = w.Count(recipe.CreateName);
            var paid = recipe.RequirementsName.Select(w.Count).ToArray();
            Press(w.W, KeyBindingTable.Pad.Pick);
            Assert.Equal(before + recipe.CreateSize, w.Count(recipe.CreateName));
            for (var r = 0; r < paid.Length; r++)
            {
                Assert.Equal(paid[r] - recipe.RequirementsValue[r], w.Count(recipe.RequirementsName[r]));
            }

            Dpad(w.W, new Vector2(1, 0));
        }
    }

    /// <summary>Against the side of a chest in the next cell, where he touches its place.</summary>
    private static void StandAgainstTheChest(TestWorld w)
    {
        w.MovePlayer(TestWorld.Origin + new Vector2(0.28f, 0.41f));
        w.S.Step(5);
    }

    private static PadCursor PadCursorOf(TestWorld w) => w.Scene.FindComponent<PadCursor>()!;

    private static PanelFocus FocusOf(TestWorld w) => w.Scene.FindComponent<PanelFocus>()!;

    private static string Count(GameObject button) => button.GetChild(1)!.GetComponent<UiText>()!.Text;

    /// <summary>The right stick held for some frames, then let go for one.</summary>
    private static void Stick(TestWorld w, Vector2 value, int frames)
    {
        w.S.Host.PadStick(right: true, value);
        w.S.Step(frames);
        w.S.Host.PadStick(right: true, Vector2.Zero);
        w.S.Step();
    }

    /// <summary>One press of the D-pad (the left stick's other half).</summary>
    private static void Dpad(TestWorld w, Vector2 value)
    {
        w.S.Host.PadStick(right: false, value);
        w.S.Step();
        w.S.Host.PadStick(right: false, Vector2.Zero);
        w.S.Step();
    }

    private static void Press(TestWorld w, Key key)
    {
        w.S.Host.KeyDown(key);
        w.S.Step();
        w.S.Host.KeyUp(key);
        w.S.Step();
    }
}
