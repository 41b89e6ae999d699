/*
 * Checks chests in a started test world: the contents an index gives them, how the chest panel and
 * its buttons are drawn, what breaking one throws out, and how the icon of a carried stack follows
 * the mouse or a finger. The chest tests place their blocks through LevelChest, write slots with
 * SetSlot where they need known contents, and then read the chest's arrays, the buttons or the
 * loose items. Code that works per frame shows its result only after a step, so the order of
 * placing, stepping and asserting matters.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Inventory;

public sealed class ChestTests
{
    [Theory]
    [InlineData(0, 0, "goldKey", 1, 61)]
    [InlineData(1, 3, "stoneBlock", 4, 7)]
    public void A_chest_of_the_level_starts_with_the_contents_its_index_names(int index, int slot, string name, int size, int itemIndex)
    {
        var w = TestWorld.Start();
        var chest = LevelChest(w, index, 3);
        w.S.Step();
        Assert.Equal((name, size, itemIndex), (chest.invName[slot], chest.invSize[slot], chest.invIndex[slot]));
        // Exactly one slot is filled: index 1 gives 4 stoneBlock in slot 3 and leaves the rest at
        // size 0.
        Assert.Equal(1, chest.invSize.Count(n => n > 0));
    }

    [Fact]
    public void A_chest_of_any_other_index_starts_empty()
    {
        var w = TestWorld.Start();
        var chest = LevelChest(w, 2, 3);
        w.S.Step();
        Assert.All(chest.invSize, n => Assert.Equal(0, n));
        // An empty slot holds the empty string, not null, beside its size of 0.
        Assert.All(chest.invName, n => Assert.Equal("", n));
    }

    [Fact]
    public void A_chest_placed_after_the_level_started_is_empty_whatever_its_index()
    {
        var w = TestWorld.Start();
        w.Seconds(0.5f);
        // Pins the precondition: once this flag is set, even index 0, which would put a goldKey in
        // slot 0 at level start, adds nothing.
        Assert.True(Controller.globalStarted);
        var chest = LevelChest(w, 0, 3);
        w.S.Step();
        Assert.Equal(0, chest.invSize[0]);
        Assert.Equal("", chest.invName[0]);
    }

    [Fact]
    public void The_chest_panel_shows_each_slot_and_nothing_for_an_empty_one()
    {
        var w = TestWorld.Start();
        var chest = LevelChest(w, 2, 3);
        chest.SetSlot(0, "coal", 1, 12);
        chest.SetSlot(21, "wood", 40, 2);
        chest.LoadItemsOnInventory();

        var panel = w.C.chestInventory!;
        // Children 0 to 21 are the 22 slot buttons; one more child follows them.
        Assert.Equal(23, panel.ChildCount);
        Assert.Equal("1", InventoryTests.Count(panel.GetChild(0)!).Text);
        Assert.Equal("40", InventoryTests.Count(panel.GetChild(21)!).Text);
        Assert.Equal("", InventoryTests.Count(panel.GetChild(1)!).Text);
        // An empty slot draws the transparent sprite and a blank count, not a "0".
        Assert.Same(w.C.transparentSprite, InventoryTests.Icon(panel.GetChild(1)!).Sprite);
        for (var k = 0; k < 22; k++)
        {
            Assert.Same(w.C.cheButtons[k], panel.GetChild(k));
            Assert.Equal("cheButton", panel.GetChild(k)!.Tag);
            Assert.Equal(k, panel.GetChild(k)!.GetComponent<ChestInventoryButton>()!.index);
        }
    }

    [Fact]
    public void A_chest_slot_button_redraws_from_the_chest_the_player_stands_at()
    {
        var w = TestWorld.Start();
        var open = LevelChest(w, 2, 3);
        var other = LevelChest(w, 2, -3);
        open.SetSlot(5, "coal", 6, 12);
        other.SetSlot(5, "coal", 99, 12);
        // The chest in chestCol decides what the buttons show, not the chest whose RefreshItem is
        // called: the call on the other chest draws 6, not its own 99.
        w.P.chestCol = open.GameObject;

        other.RefreshItem(5, 12);
        Assert.Equal("6", InventoryTests.Count(w.C.cheButtons[5]!).Text);

        // With no chest at the player a refresh leaves the button alone, so it still reads 6
        // although the slot now holds 7.
        w.P.chestCol = null;
        open.SetSlot(5, "coal", 7, 12);
        open.RefreshItem(5, 12);
        Assert.Equal("6", InventoryTests.Count(w.C.cheButtons[5]!).Text);
    }

    [Fact]
    public void Breaking_a_chest_throws_out_the_chest_then_every_single_item_it_held_key_first()
    {
        var w = TestWorld.Start();
        var chest = LevelChest(w, 2, 2);
        w.S.Step();
        // Slot 5 is written before slot 0, so the key coming out first cannot stem from the order
        // of writing.
        chest.SetSlot(5, "coal", 3, 12);
        chest.SetSlot(0, "goldKey", 1, 61);
        var before = w.AllItems();

        w.Touch.DestroyBlock(chest.GameObject.Position2, chest.GameObject);

        // Read before any step, so these items were made within DestroyBlock itself. The stack of
        // 3 coal comes out as three objects.
        var made = w.AllItems().Except(before).Select(i => i.GetComponent<ItemInfo>()!.itemName).ToList();
        Assert.Equal(["chest", "goldKey", "coal", "coal", "coal"], made);
        w.S.Step();
        Assert.True(chest.GameObject.IsDestroyed);
        Assert.Equal(1, w.SoundCount("break"));
    }

    [Fact]
    public void Hundreds_of_items_spilt_at_one_point_all_come_to_rest_on_the_ground()
    {
        var w = TestWorld.Start();
        // Keeps the player thirteen columns from the chest, since items he picked up would be
        // missing from the count.
        w.MovePlayer(TestWorld.Cell(-10, 0) + new Vector2(0, 0.41f));
        var chest = LevelChest(w, 2, 3);
        w.S.Step();
        for (var slot = 0; slot < Chest.SlotCount; slot++)
        {
            // 22 slots of 20 make the 440 coal expected below.
            chest.SetSlot(slot, "coal", 20, 12);
        }

        var steps = w.Scene.Physics.StepCount;
        w.Touch.DestroyBlock(chest.GameObject.Position2, chest.GameObject);
        w.Seconds(4);

        var coal = w.Items(12);
        Assert.Equal(440, coal.Count);
        Assert.True(w.Scene.Physics.StepCount - steps >= 190, "physics kept stepping");

        // The floor's top is 0.8 below the origin row; an item is 0.8 high. None piles on another.
        var floorTop = TestWorld.Origin.Y - 0.8f;
        // A resting item's centre lies 0.4 above the floor's top, give or take 0.1; one lying on
        // another would be near 1.2.
        Assert.All(coal, item => Assert.InRange(item.Position.Y, floorTop + 0.3f, floorTop + 0.5f));
    }

    [Fact]
    public void The_carried_icon_follows_the_mouse_and_hides_when_switched_off()
    {
        var w = TestWorld.Start();
        var icon = w.C.moverInventory!;
        var mover = icon.GetComponent<MoverInventory>()!;
        icon.SetActive(true);
        mover.FollowMouse(new Vector2(300, 200));
        Assert.Equal(new Vector2(300, 200), Center(icon));
        Assert.Equal(1f, icon.GetComponent<UiImage>()!.Color.A);

        // No further FollowMouse call is made: once following, the icon reads the mouse on each
        // step.
        w.S.Host.MouseMove(new Vector2(500, 260));
        w.S.Step();
        Assert.Equal(new Vector2(500, 260), Center(icon));

        icon.SetActive(false);
        Assert.Equal(0f, icon.GetComponent<UiImage>()!.Color.A);
        // Activating the icon again does not bring it back into view; its alpha stays 0.
        icon.SetActive(true);
        Assert.Equal(0f, icon.GetComponent<UiImage>()!.Color.A);
    }

    [Fact]
    public void The_carried_icon_follows_only_the_finger_that_lifted_the_stack()
    {
        var w = TestWorld.Start(platform: Platform.Android);
        var icon = w.C.moverInventory!;
        var mover = icon.GetComponent<MoverInventory>()!;
        icon.SetActive(true);
        mover.FollowTouch(new Touch(3, new Vector2(300, 200), TouchPhase.Began), new Vector2(300, 200));

        // Finger 5 begins and moves while finger 3 holds the stack, and the icon must stay at 300,
        // 200.
        w.S.Host.TouchBegin(5, new Vector2(900, 100));
        w.S.Step();
        w.S.Host.TouchMove(5, new Vector2(950, 150));
        w.S.Step();
        Assert.Equal(new Vector2(300, 200), Center(icon));

        w.S.Host.TouchBegin(3, new Vector2(320, 210));
        w.S.Step();
        w.S.Host.TouchMove(3, new Vector2(400, 250));
        w.S.Step();
        Assert.Equal(new Vector2(400, 250), Center(icon));
    }

    /// <summary>A chest block placed as the level places its own, with the index the level gives it.</summary>
    internal static Chest LevelChest(TestWorld w, int index, int col)
    {
        // The index is set only after Place has returned, so a caller must step the world before
        // reading contents that depend on it.
        var block = w.Place(9, col, 0);
        var chest = block.GetComponent<Chest>()!;
        chest.index = index;
        return chest;
    }

    private static Vector2 Center(GameObject ui)
    {
        // Rounded to two decimals so that float error in the layout does not break the exact
        // comparisons.
        var c = ui.GetComponent<UiRect>()!.ScreenCenter;
        return new Vector2(MathF.Round(c.X, 2), MathF.Round(c.Y, 2));
    }
}
