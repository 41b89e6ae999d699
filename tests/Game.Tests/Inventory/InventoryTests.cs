/*
 * Checks the player's 29-slot inventory: adding, counting, paying for recipes, taking from the
 * selected slot, dropping, and the buttons that mirror the slots. A slot is spread over three
 * parallel arrays, invName, invSize and invIndex, and an empty one reads "", 0 and 0. Tests fill
 * slots through the world's helpers or write the arrays directly, call one inventory method, and
 * compare both the arrays and the buttons. The selected slot is the static
 * Controller.globalInvSelect, so a test that depends on it sets it before the call.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Inventory;

public sealed class InventoryTests
{
    [Fact]
    public void A_new_item_joins_its_stack_anywhere_before_taking_an_earlier_empty_slot()
    {
        var w = TestWorld.Start();
        w.SetSlot(12, "coal", 2);

        // Slots 0 to 11 are empty, yet the coal goes to its stack in slot 12 and makes 2 + 3 = 5;
        // the stone has no stack and takes slot 0.
        Assert.True(w.Inv.InputItemInInventory("coal", 3, 12));
        Assert.True(w.Inv.InputItemInInventory("stone", 1, 6));

        Assert.Equal(("coal", 5, 12), Slot(w, 12));
        Assert.Equal(("stone", 1, 6), Slot(w, 0));
        Assert.Equal(("", 0, 0), Slot(w, 1));
    }

    [Fact]
    public void A_full_inventory_refuses_a_new_name_and_changes_nothing_but_still_grows_a_stack()
    {
        var w = TestWorld.Start();
        for (var i = 0; i < 29; i++)
        {
            w.SetSlot(i, "stone", 1);
        }

        // Turns the last slot into a stack of 1 coal, leaving no slot empty and just one stack
        // that can grow.
        w.Inv.invName[28] = "coal";
        w.Inv.invIndex[28] = 12;
        // Copies, because comparing the live arrays with themselves would pass whatever the call
        // changed.
        var before = (w.Inv.invName.ToArray(), w.Inv.invSize.ToArray(), w.Inv.invIndex.ToArray());

        Assert.False(w.Inv.InputItemInInventory("wood", 1, 2));
        Assert.Equal(before.Item1, w.Inv.invName);
        Assert.Equal(before.Item2, w.Inv.invSize);
        Assert.Equal(before.Item3, w.Inv.invIndex);

        // No stack has a limit of its own.
        Assert.True(w.Inv.InputItemInInventory("coal", int.MaxValue - 1, 12));
        // 1 + (int.MaxValue - 1) is the largest sum that fits an int without overflow.
        Assert.Equal(int.MaxValue, w.Inv.invSize[28]);
    }

    [Fact]
    public void Slot_buttons_show_the_icon_and_count_and_an_empty_slot_shows_nothing()
    {
        var w = TestWorld.Start();
        w.Give("coal", 7);
        var button = w.C.invButtons[0]!;
        // The icon is the sprite of the item template at the item's index, here child 12 for coal.
        Assert.Same(w.C.itemsOri!.GetChild(12)!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite, Icon(button).Sprite);
        Assert.Equal("7", Count(button).Text);

        Controller.globalInvSelect = 0;
        // Taking all 7 resets the three arrays and clears the button, with no separate redraw
        // call.
        Assert.True(w.Inv.MinusItemInInventory(7));
        Assert.Same(w.C.transparentSprite, Icon(button).Sprite);
        Assert.Equal("", Count(button).Text);
        Assert.Equal(("", 0, 0), Slot(w, 0));
    }

    [Fact]
    public void Every_slot_has_a_button_showing_it()
    {
        var w = TestWorld.Start();
        Assert.Equal(29, w.C.invButtons.Length);
        for (var slot = 0; slot < 29; slot++)
        {
            var button = w.C.invButtons[slot];
            Assert.NotNull(button);
            Assert.Equal("invButton", button!.Tag);
            Assert.Equal(slot, button.GetComponent<InventoryButton>()!.index);
            // Slots 0 to 5 belong to the short bar.
            Assert.Equal(slot < 6, button.GetComponent<InventoryButton>()!.shortInv);
        }

        // The long panel's children 3 to 23 are the buttons of slots 7 to 27, so a slot's child is
        // its number less 4.
        for (var k = 0; k < 21; k++)
        {
            Assert.Same(w.C.invButtons[7 + k], w.C.longInventory!.GetChild(3 + k));
        }

        var bar = w.C.shortInvFrame!.Parent!;
        for (var slot = 0; slot < 6; slot++)
        {
            Assert.Same(w.C.invButtons[slot], bar.GetChild(slot));
        }
    }

    [Fact]
    public void Counting_sums_every_slot_of_the_name()
    {
        var w = TestWorld.Start();
        w.SetSlot(2, "coal", 3);
        w.SetSlot(20, "coal", 4);
        w.SetSlot(5, "stone", 9);
        Assert.Equal(7, w.Inv.CountSingleItem("coal"));
        // Names are matched by case, so "Coal" finds none of the 7 coal.
        Assert.Equal(0, w.Inv.CountSingleItem("Coal"));
    }

    /// <summary>
    /// Rows are paid from 7 stoneBlock and 5 coal. Needing 3 and 1 gives the smaller of 7 / 3 = 2
    /// and 5 / 1 = 5. A requirement of size 0 or an empty list gives 0 rather than no limit. A name
    /// listed twice is checked entry by entry: 3 and 3 still give 2, where their sum of 6 would
    /// give 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "stoneBlock", "coal" }, new[] { 3, 1 }, 2)]
    [InlineData(new[] { "stoneBlock" }, new[] { 7 }, 1)]
    [InlineData(new[] { "stoneBlock" }, new[] { 8 }, 0)]
    [InlineData(new[] { "stoneBlock", "coal" }, new[] { 3, 0 }, 0)]
    [InlineData(new string[0], new int[0], 0)]
    [InlineData(new[] { "stoneBlock", "stoneBlock" }, new[] { 3, 3 }, 2)]
    [InlineData(new[] { "coal", "wood" }, new[] { 1, 1 }, 0)]
    public void Recipes_can_be_paid_as_often_as_the_scarcest_requirement_allows(string[] names, int[] sizes, int expected)
    {
        var w = TestWorld.Start();
        // The stoneBlock is split over two slots, so the result has to come from their total; slot
        // 1 alone would pay 3 only once.
        w.SetSlot(1, "stoneBlock", 4);
        w.SetSlot(15, "stoneBlock", 3);
        w.SetSlot(3, "coal", 5);
        Assert.Equal(expected, w.Inv.CheckCraftItemsInInventory(names, sizes));
    }

    [Fact]
    public void Paying_takes_from_the_lowest_slots_first()
    {
        var w = TestWorld.Start();
        w.SetSlot(2, "stone", 3);
        w.SetSlot(9, "stone", 4);
        // The 5 are paid as 3 from slot 2, which empties, and 2 from slot 9, which keeps 2.
        w.Inv.MinusItemsInInventory(["stone"], [5]);
        Assert.Equal(("", 0, 0), Slot(w, 2));
        Assert.Equal(("stone", 2, 6), Slot(w, 9));
        Assert.Equal("2", Count(w.C.invButtons[9]!).Text);
        Assert.Equal("", Count(w.C.invButtons[2]!).Text);
    }

    [Fact]
    public void Paying_a_slot_exactly_empties_it_and_leaves_a_later_stack_alone()
    {
        var w = TestWorld.Start();
        w.SetSlot(2, "stone", 3);
        w.SetSlot(9, "stone", 4);
        w.SetSlot(4, "coal", 2);
        // The stone is paid in full by slot 2, so slot 9 must stay at 4. The coal shows that each
        // name is paid by its own amount.
        w.Inv.MinusItemsInInventory(["stone", "coal"], [3, 1], loadCrafting: true);
        Assert.Equal(("", 0, 0), Slot(w, 2));
        Assert.Equal(("stone", 4, 6), Slot(w, 9));
        Assert.Equal(("coal", 1, 12), Slot(w, 4));
    }

    [Fact]
    public void Paying_more_than_is_held_takes_whatever_there_is()
    {
        var w = TestWorld.Start();
        w.SetSlot(2, "stone", 3);
        // Paying does not refuse a shortfall: 10 are asked, the 3 held are taken.
        // MinusItemInInventory instead returns false and takes nothing.
        w.Inv.MinusItemsInInventory(["stone"], [10]);
        Assert.Equal(0, w.Inv.CountSingleItem("stone"));
    }

    [Fact]
    public void Taking_from_the_selected_slot_empties_it_at_zero_and_refuses_more_than_it_holds()
    {
        var w = TestWorld.Start();
        w.SetSlot(3, "wood", 1);
        Controller.globalInvSelect = 3;
        Assert.False(w.Inv.MinusItemInInventory(2));
        Assert.Equal(("wood", 1, 2), Slot(w, 3));

        Assert.True(w.Inv.MinusItemInInventory(1));
        Assert.Equal(("", 0, 0), Slot(w, 3));
        // The slot is empty by now, and an empty slot refuses too.
        Assert.False(w.Inv.MinusItemInInventory(1));
    }

    [Theory]
    [InlineData("chickenRaw", true)]
    [InlineData("cake", true)]
    [InlineData("pumpkinPie", true)]
    [InlineData("ChickenRaw", false)]
    [InlineData("coal", false)]
    [InlineData("", false)]
    public void The_eat_button_shows_exactly_for_a_food_in_the_selected_slot(string name, bool shown)
    {
        var w = TestWorld.Start();
        var eat = w.EatButton();
        // Starts the button in the opposite state, so the test passes only if the call below
        // really switches it.
        eat.SetActive(!shown);
        // Only name and size are written; the item index is the same in every row, so it cannot be
        // what tells food from other items.
        w.Inv.invName[4] = name;
        w.Inv.invSize[4] = name == "" ? 0 : 1;
        Controller.globalInvSelect = 4;
        w.Inv.SetSelectedForButtonUI();
        Assert.Equal(shown, eat.ActiveSelf);
    }

    [Fact]
    public void Picking_up_a_food_into_the_selected_slot_shows_the_eat_button()
    {
        var w = TestWorld.Start();
        var eat = w.EatButton();
        eat.SetActive(false);
        Controller.globalInvSelect = 0;
        // The inventory is empty, so the apple lands in slot 0, the selected one, and the button
        // appears without a call to SetSelectedForButtonUI.
        w.Inv.InputItemInInventory("apple", 1, 58);
        Assert.True(eat.ActiveSelf);
    }

    [Fact]
    public void Dropping_the_last_egg_facing_left_throws_it_from_the_left_marked_as_thrown()
    {
        var w = TestWorld.Start();
        var eat = w.EatButton();
        var egg = w.C.itemsOri!.GetChild(54)!;
        Assert.Equal("eggItem", egg.Name);
        var player = w.C.player!;
        // A negative X scale means facing left; Abs makes the sign certain whichever way the
        // player faced before.
        player.LocalScale = new Vector3(-MathF.Abs(player.LocalScale.X), player.LocalScale.Y, player.LocalScale.Z);
        w.SetSlot(2, "egg", 1);
        Controller.globalInvSelect = 2;
        // Shows the eat button first, so that finding it hidden after the drop proves the drop
        // updated it.
        w.Inv.SetSelectedForButtonUI();
        Assert.True(eat.ActiveSelf);
        var from = player.Position2;

        w.Inv.DropItem();

        var thrown = Assert.Single(w.Named("eggItem(Clone)"));
        // The egg starts 0.8 to the side the player faces and 0.5 above his position, checked
        // before any step moves it.
        Assert.Equal(from.X - 0.8f, thrown.Position.X, 3);
        Assert.Equal(from.Y + 0.5f, thrown.Position.Y, 3);
        Assert.True(thrown.GetComponent<Blockhouse.Game.World.Egg>()!.dropped);
        Assert.Equal(("", 0, 0), Slot(w, 2));
        Assert.False(eat.ActiveSelf);

        w.S.Step(10);
        // Ten steps must carry it at least 0.4 beyond its starting point.
        Assert.True(thrown.Position.X < from.X - 1.2f, "the egg flies to the left");
    }

    [Fact]
    public void Dropping_from_an_empty_slot_does_nothing()
    {
        var w = TestWorld.Start();
        Controller.globalInvSelect = 1;
        var before = w.AllItems().Count;
        w.Inv.DropItem();
        Assert.Equal(before, w.AllItems().Count);
    }

    [Fact]
    public void The_full_redraw_shows_the_short_bar_and_the_long_panel()
    {
        var w = TestWorld.Start();
        // Written straight into the arrays, so the buttons can only change through the full redraw
        // below.
        w.Inv.invName[4] = "coal";
        w.Inv.invSize[4] = 3;
        w.Inv.invIndex[4] = 12;
        w.Inv.invName[27] = "wood";
        w.Inv.invSize[27] = 11;
        w.Inv.invIndex[27] = 2;
        w.Inv.LoadItemsOnInventory();
        Assert.Equal("3", Count(w.C.shortInvFrame!.Parent!.GetChild(4)!).Text);
        // Slot 27 is child 27 - 4 = 23; child 3 is slot 7, which is empty.
        Assert.Equal("11", Count(w.C.longInventory!.GetChild(23)!).Text);
        Assert.Equal("", Count(w.C.longInventory!.GetChild(3)!).Text);
    }

    private static (string, int, int) Slot(TestWorld w, int slot) => (w.Inv.invName[slot], w.Inv.invSize[slot], w.Inv.invIndex[slot]);

    /// <summary>
    /// A slot button keeps its icon as child 0 and its count text as child 1; the chest's buttons
    /// are read the same way.
    /// </summary>
    internal static UiImage Icon(GameObject button) => button.GetChild(0)!.GetComponent<UiImage>()!;

    internal static UiText Count(GameObject button) => button.GetChild(1)!.GetComponent<UiText>()!;
}
