/*
 * Mouse and touch events are queued on the host at window points, and the session is stepped so
 * that a frame reads them before the next event is sent. TestWorld turns cells and UI rectangles
 * into those points and aims the camera at the player. Results are read from the blocks under
 * blocksCreated, the slot arrays of the inventory and the chest, and globalMover, which holds the
 * stack being carried together with its source button. Tests that place a block fill slot 0 and
 * rely on it being selected after Start. Chest tests go through OpenChest, which sets both the
 * open panels and the player's chestCol, because the panel alone is not enough to move items.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Tests.Building;

/// <summary>The dispatcher driven by real mouse and touch input: building, breaking, selecting and carrying.</summary>
public sealed class TouchControlTests
{
    [Fact]
    public void A_click_on_free_space_within_reach_places_the_selected_item()
    {
        var w = TestWorld.Start();
        w.SetSlot(0, "stone", 2);
        // The point is off centre on purpose: BlockAt accepts only a block within 0.01 of the cell
        // centre, so this also checks that the placement snaps to the grid.
        w.ClickWorld(TestWorld.Cell(1, 1) + new Vector2(0.3f, 0.2f));
        Assert.Equal("stone(Clone)", w.BlockAt(1, 1)?.Name);
        Assert.Equal(1, w.Inv.invSize[0]);
    }

    [Fact]
    public void Nothing_is_placed_where_any_collider_lies_nor_with_an_empty_selected_slot()
    {
        var w = TestWorld.Start();
        var before = w.C.blocksCreated!.ChildCount;
        // Slot 0 holds nothing yet, so this click covers the empty slot; the later ones have stone
        // to place and are stopped by colliders alone.
        w.ClickWorld(TestWorld.Cell(1, 1));
        Assert.Equal(before, w.C.blocksCreated.ChildCount);

        w.SetSlot(0, "stone", 2);
        var pebble = w.Scene.CreateObject("pebble");
        pebble.Position = new Vector3(TestWorld.Cell(1, 1), 0);
        pebble.AddComponent<Engine.Physics.CircleCollider>().Radius = 0.3f;
        // Even a trigger, which blocks no movement, must keep the cell from being built on.
        pebble.GetComponent<Engine.Physics.CircleCollider>()!.IsTrigger = true;
        w.ClickWorld(TestWorld.Cell(1, 1));
        Assert.Equal(before, w.C.blocksCreated.ChildCount);

        // The player himself is a collider too.
        w.ClickWorld(w.C.player!.Position2);
        Assert.Equal(before, w.C.blocksCreated.ChildCount);
        // Refused placements must not use up stone either, so both are still there.
        Assert.Equal(2, w.Inv.invSize[0]);
    }

    [Fact]
    public void A_click_on_a_block_within_reach_breaks_it_and_beyond_reach_leaves_it()
    {
        var w = TestWorld.Start();
        var near = w.Place(6, 1, 1);
        var far = w.Place(6, 0, 4);
        // Reach is measured from one unit above the player's position, not from the position
        // itself.
        var reach = w.C.player!.Position2 + new Vector2(0, 1);

        // At 4.65 units from the reach point the click is just too far; the next test shows that
        // 4.3 still breaks a block in the same cell.
        w.ClickWorld(reach + new Vector2(0, 4.65f));
        Assert.False(far.IsDestroyed);
        Assert.Empty(w.Items(6));

        w.ClickWorld(near.Position2);
        Assert.True(near.IsDestroyed);
        // Breaking leaves exactly one loose item with the block's own index, here 6 for stone.
        Assert.Single(w.Items(6));
    }

    [Fact]
    public void Between_cursor_reach_and_build_reach_a_click_breaks_without_showing_the_cursor()
    {
        var w = TestWorld.Start();
        var block = w.Place(6, 0, 4);
        var reach = w.C.player!.Position2 + new Vector2(0, 1);
        var cursor = w.C.blockCursor!.GetComponent<BlockCursor>()!;

        // A distance of 4.3 lies past the cursor's reach but within build reach, so the block
        // breaks although no marker appears.
        w.S.Host.MouseDown(w.ScreenOf(reach + new Vector2(0, 4.3f)));
        w.S.Step();
        Assert.False(cursor.follow);
        Assert.False(w.C.blockCursor.GetComponent<SpriteRenderer>()!.Visible);
        w.S.Host.MouseUp(w.ScreenOf(reach + new Vector2(0, 4.3f)));
        w.S.Step();
        Assert.True(block.IsDestroyed);
    }

    [Fact]
    public void The_cursor_shows_on_a_press_near_the_player_tracks_the_mouse_and_hides_on_release()
    {
        var w = TestWorld.Start();
        var cursor = w.C.blockCursor!;
        var marker = cursor.GetComponent<BlockCursor>()!;
        var sprite = cursor.GetComponent<SpriteRenderer>()!;

        w.S.Host.MouseDown(w.ScreenOf(TestWorld.Cell(1, 2)));
        w.S.Step();
        Assert.True(marker.follow);
        Assert.True(sprite.Visible);

        // The offset stays inside the cell, and the marker is expected exactly on the cell centre,
        // not under the mouse.
        w.S.Host.MouseMove(w.ScreenOf(TestWorld.Cell(-1, 1) + new Vector2(0.5f, -0.4f)));
        w.S.Step();
        Assert.Equal(TestWorld.Cell(-1, 1), cursor.Position2);

        w.S.Host.MouseUp(w.ScreenOf(TestWorld.Cell(-1, 1)));
        w.S.Step();
        Assert.False(marker.follow);
        Assert.False(sprite.Visible);
    }

    [Fact]
    public void In_touch_mode_the_cursor_marks_the_cell_where_the_finger_came_down_and_stays_there()
    {
        var w = TestWorld.Start(platform: Platform.Android);
        var cursor = w.C.blockCursor!;
        w.S.Host.TouchBegin(0, w.ScreenOf(TestWorld.Cell(1, 2) + new Vector2(0.3f, 0.3f)));
        w.S.Step();
        Assert.Equal(TestWorld.Cell(1, 2), cursor.Position2);
        Assert.True(cursor.GetComponent<SpriteRenderer>()!.Visible);

        // On desktop this move would carry the marker along; with a finger it must stay on the
        // first cell until the touch ends.
        w.S.Host.TouchMove(0, w.ScreenOf(TestWorld.Cell(-1, 1)));
        w.S.Step();
        Assert.Equal(TestWorld.Cell(1, 2), cursor.Position2);
        w.S.Host.TouchEnd(0, w.ScreenOf(TestWorld.Cell(-1, 1)));
        w.S.Step();
        Assert.False(cursor.GetComponent<SpriteRenderer>()!.Visible);
    }

    [Theory]
    [InlineData(Platform.Desktop)]
    [InlineData(Platform.Android)]
    public void Touch_mode_places_and_breaks_like_the_mouse(Platform platform)
    {
        var w = TestWorld.Start(platform: platform);
        // The only stone is used by the first tap, so the second tap also shows that breaking
        // works with an empty selected slot.
        w.SetSlot(0, "stone", 1);
        var target = w.Place(2, -1, 1);
        Tap(w, w.ScreenOf(TestWorld.Cell(1, 1)));
        Tap(w, w.ScreenOf(target.Position2));
        Assert.Equal("stone(Clone)", w.BlockAt(1, 1)?.Name);
        Assert.True(target.IsDestroyed);
    }

    [Theory]
    [InlineData("longInventory")]
    [InlineData("pauseUI")]
    public void With_the_long_inventory_or_pause_open_nothing_is_placed_or_broken(string panelName)
    {
        var w = TestWorld.Start();
        // There is stone to place and both cells are near the player, so only the open panel can
        // be what stops the two clicks.
        w.SetSlot(0, "stone", 2);
        var block = w.Place(6, -1, 1);
        var panel = panelName == "pauseUI" ? w.C.pauseUI! : w.C.longInventory!;

        // The pause panel closes itself on any release, so it is opened before each click.
        panel.SetActive(true);
        w.ClickWorld(TestWorld.Cell(1, 1));
        panel.SetActive(true);
        w.ClickWorld(block.Position2);
        Assert.Null(w.BlockAt(1, 1));
        Assert.False(block.IsDestroyed);
        Assert.Equal(2, w.Inv.invSize[0]);
    }

    [Fact]
    public void Two_fingers_on_one_block_in_the_same_frame_break_it_once()
    {
        var w = TestWorld.Start(platform: Platform.Android);
        var block = w.Place(6, 1, 1);
        var at = w.ScreenOf(block.Position2);
        w.S.Host.TouchBegin(0, at);
        // The second finger lands four pixels away, still on the same block. No touch end is sent,
        // so the break is expected in the frame of the press.
        w.S.Host.TouchBegin(1, at + new Vector2(4, 4));
        w.S.Step();
        Assert.True(block.IsDestroyed);
        // Handling the block once per finger would show up as a second loose item or a second
        // sound.
        Assert.Single(w.Items(6));
        Assert.Equal(1, w.SoundCount("break"));
    }

    [Fact]
    public void With_the_long_inventory_open_the_short_bar_still_selects()
    {
        var w = TestWorld.Start();
        w.C.longInventory!.SetActive(true);
        w.Click(TestWorld.ScreenOf(w.C.invButtons[3]!));
        Assert.Equal(3, Controller.globalInvSelect);
        // Going back to slot 0 shows that selection follows each click and that the first result
        // was not a one-off.
        w.Click(TestWorld.ScreenOf(w.C.invButtons[0]!));
        Assert.Equal(0, Controller.globalInvSelect);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("coal", 5)]
    public void Tapping_a_short_bar_slot_selects_it_and_moves_the_frame_over_it(string name, int count)
    {
        var w = TestWorld.Start();
        w.SetSlot(4, name, count);
        var eat = w.EatButton();
        // Switched on beforehand so that the check below can see the selection turn it off.
        eat.SetActive(true);
        var button = w.C.invButtons[4]!;

        w.Click(TestWorld.ScreenOf(button));

        Assert.Equal(4, Controller.globalInvSelect);
        Assert.Equal(TestWorld.ScreenOf(button), TestWorld.ScreenOf(w.C.shortInvFrame!));
        Assert.False(eat.ActiveSelf);
        // A press on a filled slot also lifts its stack, so the release over the same slot must
        // leave name and count as they were.
        Assert.Equal((name, count), (w.Inv.invName[4], w.Inv.invSize[4]));
        Assert.False(w.C.moverInventory!.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_long_inventory_slot_does_not_select_it()
    {
        var w = TestWorld.Start();
        w.C.longInventory!.SetActive(true);
        // Slot 9 belongs to the long inventory, not the short bar, so the selection has to stay at
        // 0.
        w.Click(TestWorld.ScreenOf(w.C.invButtons[9]!));
        Assert.Equal(0, Controller.globalInvSelect);
    }

    [Fact]
    public void A_press_on_a_filled_slot_lifts_its_stack_onto_the_icon()
    {
        var w = TestWorld.Start();
        w.SetSlot(2, "coal", 5);
        w.S.Host.MouseDown(TestWorld.ScreenOf(w.C.invButtons[2]!));
        w.S.Step();

        var mover = w.Inv.globalMover;
        // The mover takes name, count and item index (12 for coal) from the slot, and invObj
        // remembers the button it came from.
        Assert.Equal(("coal", 5, 12), (mover.invName, mover.invSize, mover.invIndex));
        Assert.Same(w.C.invButtons[2], mover.invObj);
        var icon = w.C.moverInventory!;
        Assert.True(icon.ActiveSelf);
        // The icon borrows its sprite from the item template whose child position equals the item
        // index.
        Assert.Same(w.C.itemsOri!.GetChild(12)!.GetComponent<SpriteRenderer>()!.Sprite, icon.GetComponent<UiImage>()!.Sprite);

        w.S.Host.MouseMove(new Vector2(640, 300));
        w.S.Step();
        Assert.Equal(new Vector2(640, 300), TestWorld.ScreenOf(icon));
        // No slot lies under this release, so the carry ends, the mover is cleared and the slot
        // keeps its five coal.
        w.S.Host.MouseUp(new Vector2(640, 300));
        w.S.Step();
        Assert.False(icon.ActiveSelf);
        Assert.Equal(0, mover.invSize);
        Assert.Null(mover.invObj);
        Assert.Equal(("coal", 5), (w.Inv.invName[2], w.Inv.invSize[2]));
    }

    /// <summary>
    /// The rows cover an empty target, which takes the whole stack; the same kind, where 2 + 5
    /// gives 7 and the source empties; and another kind, where the two stacks change places.
    /// </summary>
    [Theory]
    [InlineData("", 0, "coal", 5, "", 0)]
    [InlineData("coal", 2, "coal", 7, "", 0)]
    [InlineData("wood", 3, "coal", 5, "wood", 3)]
    public void Dragging_between_player_slots_moves_merges_or_swaps(string destName, int destCount, string expectDest, int expectDestCount, string expectSrc, int expectSrcCount)
    {
        var w = TestWorld.Start();
        w.SetSlot(1, "coal", 5);
        w.SetSlot(4, destName, destCount);
        w.Drag(TestWorld.ScreenOf(w.C.invButtons[1]!), TestWorld.ScreenOf(w.C.invButtons[4]!));

        Assert.Equal((expectDest, expectDestCount), (w.Inv.invName[4], w.Inv.invSize[4]));
        Assert.Equal((expectSrc, expectSrcCount), (w.Inv.invName[1], w.Inv.invSize[1]));
        Assert.Equal(expectDestCount.ToString(), InventoryTestsCount(w.C.invButtons[4]!));
        // An emptied slot shows a blank label, not a zero.
        Assert.Equal(expectSrcCount == 0 ? "" : expectSrcCount.ToString(), InventoryTestsCount(w.C.invButtons[1]!));
    }

    [Fact]
    public void Dragging_from_the_short_bar_into_the_long_inventory_and_back()
    {
        var w = TestWorld.Start();
        w.C.longInventory!.SetActive(true);
        w.SetSlot(0, "stone", 9);
        w.Drag(TestWorld.ScreenOf(w.C.invButtons[0]!), TestWorld.ScreenOf(w.C.invButtons[20]!));
        Assert.Equal(("stone", 9, 6), (w.Inv.invName[20], w.Inv.invSize[20], w.Inv.invIndex[20]));
        // A cleared slot resets all three arrays, the index included, so nothing of the old stack
        // remains in it.
        Assert.Equal(("", 0, 0), (w.Inv.invName[0], w.Inv.invSize[0], w.Inv.invIndex[0]));

        w.Drag(TestWorld.ScreenOf(w.C.invButtons[20]!), TestWorld.ScreenOf(w.C.invButtons[5]!));
        Assert.Equal(("stone", 9), (w.Inv.invName[5], w.Inv.invSize[5]));
    }

    /// <summary>
    /// The same three outcomes as between player slots, now across two separate stores: move, merge
    /// (1 + 5 gives 6) and swap.
    /// </summary>
    [Theory]
    [InlineData("", 0, "coal", 5, "", 0)]
    [InlineData("coal", 1, "coal", 6, "", 0)]
    [InlineData("wood", 3, "coal", 5, "wood", 3)]
    public void Dragging_between_the_inventory_and_an_open_chest_works_both_ways(string chestName, int chestCount, string expectChest, int expectChestCount, string expectSlot, int expectSlotCount)
    {
        var w = TestWorld.Start();
        var chest = OpenChest(w);
        w.SetSlot(2, "coal", 5);
        chest.SetSlot(7, chestName, chestCount, chestName == "" ? 0 : ItemCatalogue.IndexOf(chestName));
        w.Drag(TestWorld.ScreenOf(w.C.invButtons[2]!), TestWorld.ScreenOf(w.C.cheButtons[7]!));
        Assert.Equal((expectChest, expectChestCount), (chest.invName[7], chest.invSize[7]));
        Assert.Equal((expectSlot, expectSlotCount), (w.Inv.invName[2], w.Inv.invSize[2]));
        Assert.Equal(expectChestCount.ToString(), InventoryTestsCount(w.C.cheButtons[7]!));

        // And back out of the chest onto an empty player slot.
        w.Drag(TestWorld.ScreenOf(w.C.cheButtons[7]!), TestWorld.ScreenOf(w.C.invButtons[0]!));
        Assert.Equal((expectChest, expectChestCount), (w.Inv.invName[0], w.Inv.invSize[0]));
        Assert.Equal(("", 0), (chest.invName[7], chest.invSize[7]));
        Assert.Equal("", InventoryTestsCount(w.C.cheButtons[7]!));
    }

    [Fact]
    public void Between_chest_slots_equal_item_indices_merge_even_under_different_names()
    {
        var w = TestWorld.Start();
        var chest = OpenChest(w);
        // Coal and charcoal share index 12 here, so the drag merges them as 2 + 3 and the target's
        // name survives. Wood has index 2, so the second drag swaps.
        chest.SetSlot(0, "coal", 2, 12);
        chest.SetSlot(1, "charcoal", 3, 12);
        chest.SetSlot(2, "wood", 4, 2);
        w.Drag(TestWorld.ScreenOf(w.C.cheButtons[0]!), TestWorld.ScreenOf(w.C.cheButtons[1]!));
        Assert.Equal(("charcoal", 5), (chest.invName[1], chest.invSize[1]));
        Assert.Equal(("", 0, 0), (chest.invName[0], chest.invSize[0], chest.invIndex[0]));

        w.Drag(TestWorld.ScreenOf(w.C.cheButtons[1]!), TestWorld.ScreenOf(w.C.cheButtons[2]!));
        Assert.Equal(("charcoal", 5), (chest.invName[2], chest.invSize[2]));
        Assert.Equal(("wood", 4), (chest.invName[1], chest.invSize[1]));
    }

    [Fact]
    public void Moving_kind_zero_onto_an_empty_chest_slot_keeps_its_name()
    {
        var w = TestWorld.Start();
        var chest = OpenChest(w);
        // Grass has index 0, the same index a cleared slot carries. Between chest slots equal
        // indices merge and keep the target's name, so treating the empty target as a match would
        // leave three items without a name.
        chest.SetSlot(4, "grass", 3, 0);
        w.Drag(TestWorld.ScreenOf(w.C.cheButtons[4]!), TestWorld.ScreenOf(w.C.cheButtons[9]!));
        Assert.Equal(("grass", 3, 0), (chest.invName[9], chest.invSize[9], chest.invIndex[9]));
        Assert.Equal(("", 0), (chest.invName[4], chest.invSize[4]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_release_changes_nothing_when_the_source_slot_changed_since_the_press(int change)
    {
        var w = TestWorld.Start();
        w.SetSlot(1, "coal", 5);
        // Slot 1 is selected so that the subtraction below comes out of the very stack being
        // carried.
        TestWorld.Select(1);
        w.S.Host.MouseDown(TestWorld.ScreenOf(w.C.invButtons[1]!));
        w.S.Step();

        // While the stack is carried a pick-up joins it, or the other hand eats one from it.
        if (change > 0)
        {
            w.Inv.InputItemInInventory("coal", 1, 12);
        }
        else
        {
            w.Inv.MinusItemInInventory(1);
        }

        w.S.Host.MouseMove(TestWorld.ScreenOf(w.C.invButtons[3]!));
        w.S.Step();
        w.S.Host.MouseUp(TestWorld.ScreenOf(w.C.invButtons[3]!));
        w.S.Step();

        Assert.Equal(("coal", 5 + change), (w.Inv.invName[1], w.Inv.invSize[1]));
        Assert.Equal(("", 0), (w.Inv.invName[3], w.Inv.invSize[3]));
        // The total catches duplicates and losses: dropping the five lifted coal into slot 3
        // regardless would leave the inventory with a count other than 6 or 4.
        Assert.Equal(5 + change, w.Inv.CountSingleItem("coal"));
        Assert.False(w.C.moverInventory!.ActiveSelf);
    }

    [Fact]
    public void A_release_onto_the_same_slot_through_the_more_button_changes_nothing()
    {
        var w = TestWorld.Start();
        w.C.longInventory!.SetActive(true);
        var more = w.Scene.FindIncludingInactive("MoreItemButton")!;
        // The more button carries the index of an ordinary slot, so two buttons on screen stand
        // for one slot.
        var moreSlot = more.GetComponent<InventoryButton>()!.index;
        w.SetSlot(moreSlot, "coal", 4);

        // Source and target are different buttons but the same slot, so the drop must be
        // recognised by index; merging the stack with itself would double it or clear it.
        w.Drag(TestWorld.ScreenOf(w.C.invButtons[moreSlot]!), TestWorld.ScreenOf(more));
        Assert.Equal(("coal", 4, 12), (w.Inv.invName[moreSlot], w.Inv.invSize[moreSlot], w.Inv.invIndex[moreSlot]));

        // From another slot, the more button stands for its own slot.
        w.SetSlot(2, "wood", 3);
        w.Drag(TestWorld.ScreenOf(w.C.invButtons[2]!), TestWorld.ScreenOf(more));
        // Wood and coal differ, so this is the usual swap, carried out on the slot behind the
        // button.
        Assert.Equal(("wood", 3), (w.Inv.invName[moreSlot], w.Inv.invSize[moreSlot]));
        Assert.Equal(("coal", 4), (w.Inv.invName[2], w.Inv.invSize[2]));
    }

    [Fact]
    public void A_press_on_the_more_button_lifts_nothing()
    {
        var w = TestWorld.Start();
        var more = w.Scene.FindIncludingInactive("MoreItemButton")!;
        // The slot behind the button is filled, so an empty slot cannot be the reason that nothing
        // is lifted.
        w.SetSlot(more.GetComponent<InventoryButton>()!.index, "coal", 4);
        w.S.Host.MouseDown(TestWorld.ScreenOf(more));
        w.S.Step();
        Assert.False(w.C.moverInventory!.ActiveSelf);
        Assert.Null(w.Inv.globalMover.invObj);
        w.S.Host.MouseUp(TestWorld.ScreenOf(more));
        w.S.Step();
    }

    [Fact]
    public void With_no_chest_at_hand_the_open_chest_panel_does_nothing()
    {
        var w = TestWorld.Start();
        var chest = OpenChest(w);
        chest.SetSlot(0, "goldKey", 1, 61);
        w.SetSlot(1, "coal", 5);
        // The panel stays open while the player's link to the chest is gone, so its slots can
        // neither give nor take a stack.
        w.P.chestCol = null;

        w.Drag(TestWorld.ScreenOf(w.C.cheButtons[0]!), TestWorld.ScreenOf(w.C.invButtons[3]!));
        Assert.Equal("", w.Inv.invName[3]);
        Assert.False(w.C.moverInventory!.ActiveSelf);

        w.Drag(TestWorld.ScreenOf(w.C.invButtons[1]!), TestWorld.ScreenOf(w.C.cheButtons[5]!));
        Assert.Equal(("coal", 5), (w.Inv.invName[1], w.Inv.invSize[1]));
        Assert.Equal("", chest.invName[5]);

        // Walking off with a stack lifted from the chest: the release changes nothing either.
        w.P.chestCol = chest.GameObject;
        w.S.Host.MouseDown(TestWorld.ScreenOf(w.C.cheButtons[0]!));
        w.S.Step();
        // The link is cut between press and release, so the chest has to be checked again on
        // release and not only when the stack is lifted.
        w.P.chestCol = null;
        w.S.Host.MouseUp(TestWorld.ScreenOf(w.C.invButtons[3]!));
        w.S.Step();
        Assert.Equal("", w.Inv.invName[3]);
        Assert.Equal("goldKey", chest.invName[0]);
        // The missing chest must also be handled quietly, without an error line in the log from
        // any of the three attempts.
        Assert.DoesNotContain(w.S.Runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_touch_ends_its_carry_without_a_release()
    {
        var w = TestWorld.Start(platform: Platform.Android);
        w.SetSlot(1, "coal", 5);
        w.S.Host.TouchBegin(0, TestWorld.ScreenOf(w.C.invButtons[1]!));
        w.S.Step();
        Assert.True(w.C.moverInventory!.ActiveSelf);

        // The cancel point lies over slot 3, so treating it as a normal release would move the
        // coal there.
        w.S.Host.TouchCancel(0, TestWorld.ScreenOf(w.C.invButtons[3]!));
        w.S.Step();
        Assert.False(w.C.moverInventory.ActiveSelf);
        Assert.Equal(0, w.Inv.globalMover.invSize);
        Assert.Null(w.Inv.globalMover.invObj);

        // A later touch that ends over a slot moves nothing.
        w.S.Host.TouchBegin(1, new Vector2(640, 200));
        w.S.Step();
        w.S.Host.TouchEnd(1, TestWorld.ScreenOf(w.C.invButtons[3]!));
        w.S.Step();
        Assert.Equal(("coal", 5), (w.Inv.invName[1], w.Inv.invSize[1]));
        Assert.Equal("", w.Inv.invName[3]);
    }

    [Fact]
    public void A_slot_over_a_block_takes_the_touch_and_the_block_stays()
    {
        var w = TestWorld.Start();
        var chest = OpenChest(w);
        // An open long inventory already prevents breaking, so it is closed to leave the chest
        // slot as the only thing protecting the block.
        w.C.longInventory!.SetActive(false);
        var screen = TestWorld.ScreenOf(w.C.cheButtons[1]!);
        var world = w.Scene.MainCamera!.ScreenToWorld(screen);
        var reach = w.C.player!.Position2 + new Vector2(0, 1);
        // Checks the setup: a block out of reach would survive the click anyway and the test would
        // prove nothing.
        Assert.True(Vector2.Distance(world, reach) < 4.6f, "the slot lies over a cell within reach");
        var block = PlaceAt(w, 6, Grid.Snap(world));
        chest.SetSlot(1, "coal", 1, 12);

        w.Click(screen);
        Assert.False(block.IsDestroyed);
        Assert.Equal("coal", chest.invName[1]);
    }

    /// <summary>
    /// Places a chest block (index 9) beside the player and sets by hand the state of standing at
    /// an open chest: chestCol, both panels and the loaded slot buttons. A test may clear chestCol
    /// or close a panel afterwards to take away one condition at a time.
    /// </summary>
    private static Chest OpenChest(TestWorld w)
    {
        var chest = ChestOf(w.Place(9, -2, 0));
        w.P.chestCol = chest.GameObject;
        w.C.longInventory!.SetActive(true);
        w.C.chestInventory!.SetActive(true);
        chest.LoadItemsOnInventory();
        return chest;
    }

    private static Chest ChestOf(GameObject block) => block.GetComponent<Chest>()!;

    /// <summary>
    /// Takes a world position, unlike TestWorld.Place, which counts cells from the origin; the
    /// caller snaps it to the grid first.
    /// </summary>
    private static GameObject PlaceAt(TestWorld w, int index, Vector2 at) =>
        Blockhouse.Game.Content.Templates.PlaceBlock(w.Scene, w.C.blocksOri!, w.C.blocksCreated!, index, at);

    /// <summary>
    /// The count label is the second child of a slot button, for player and chest slots alike.
    /// </summary>
    private static string InventoryTestsCount(GameObject button) => button.GetChild(1)!.GetComponent<UiText>()!.Text;

    /// <summary>A click with the mouse, or a touch of finger 0 on a phone platform.</summary>
    private static void Tap(TestWorld w, Vector2 screen)
    {
        // The choice follows the platform given to Start. Either way press and release get a frame
        // each, so the dispatcher sees both.
        if (w.S.Runtime.Input.IsPhone)
        {
            w.S.Host.TouchBegin(0, screen);
            w.S.Step();
            w.S.Host.TouchEnd(0, screen);
            w.S.Step();
        }
        else
        {
            w.Click(screen);
        }
    }
}
