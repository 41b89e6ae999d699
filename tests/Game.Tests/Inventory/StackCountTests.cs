/*
 * Drives three routes into a stack, each in a freshly started world: direct calls and walking into
 * an item, pressing a craft button, and dragging between slots. Tests fill a slot to or near
 * `StackCount.Largest`, perform one more addition, then compare the stored sizes and, for gives
 * and drags, the number drawn on the button. The drag test goes through `Slot`, which hides
 * whether an end lies in the bar or in a chest opened by `OpenChest`, so one body serves all four
 * routes.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;
using Blockhouse.Game.Tests.Crafting;
using Blockhouse.Game.Tests.Player;

namespace Blockhouse.Game.Tests.Inventory;

/// <summary>
/// A stack never wraps: every way of adding to one (a give or a pick-up, a product, a merge by drag and drop)
/// refuses a sum past the largest count, as a full slot would, and changes nothing; up to the largest it adds.
/// </summary>
public sealed class StackCountTests
{
    private const int Max = StackCount.Largest;

    [Fact]
    public void Giving_the_largest_count_twice_keeps_one_full_stack()
    {
        var w = TestWorld.Start();

        Assert.True(w.Inv.InputItemInInventory("dirt", Max, 1));
        Assert.False(w.Inv.InputItemInInventory("dirt", Max, 1));
        // Even a single item is refused, and slot 1 staying empty below shows that the surplus
        // does not start a second stack.
        Assert.False(w.Inv.InputItemInInventory("dirt", 1, 1));

        Assert.Equal(("dirt", Max), (w.Inv.invName[0], w.Inv.invSize[0]));
        Assert.Equal("", w.Inv.invName[1]);
        Assert.Equal(Max.ToString(), CountText(w.C.invButtons[0]!));
    }

    [Fact]
    public void An_item_walked_into_with_its_stack_full_stays_in_the_world_with_the_full_inventory_notice()
    {
        var a = Arena.Start();
        var inventory = a.Session.Inventory!;
        // The stack is filled before any step runs, so the player can only meet the item with no
        // room left for it.
        inventory.InputItemInInventory("coal", Max, ItemCatalogue.IndexOf("coal"));
        var item = InteractiveObjects.Item(a.Scene, a.Controller, "coal", Arena.Cell(3, 0));
        a.Step(20);

        a.Player.joy!.GetComponent<Joystick>()!.SetScripted(new Vector2(1, 0));
        a.Step(45);

        Assert.False(item.IsDestroyed);
        Assert.Equal(Max, inventory.CountSingleItem("coal"));
        Assert.Contains(Game.Player.Player.FullInventoryMessage, Controller.NotificationHistory);
    }

    /// <summary>
    /// With `over` 0 the sum is (Max - size) + size = Max and the product is made; with 1 it is Max
    /// + 1 and is refused.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_product_that_would_pass_the_largest_count_is_not_made_and_nothing_is_paid(int over, bool made)
    {
        var w = Workshop.Start(right: 10);
        w.W.SetSlot(0, "wood", 1);
        w.PressMore();
        var planks = w.Crafting("wood2");
        // Read from the button's own recipe, so the boundary stays exact if the recipe's yield
        // changes.
        var size = planks.GetComponent<CraftInventoryInfo>()!.createSize;
        w.W.SetSlot(1, "wood2", Max - size + over);

        w.Press(planks);

        Assert.Equal(made ? Max : Max - size + over, w.Inv.invSize[1]);
        Assert.Equal(made ? "" : "wood", w.Inv.invName[0]);
        // Compares the whole history, so a notice raised during the setup would fail the test too.
        Assert.Equal(made ? (string[])[] : [CraftInventoryInfo.NoSpaceMessage], Controller.NotificationHistory);
    }

    public enum Route
    {
        BarToBar,
        BarToChest,
        ChestToBar,
        ChestToChest,
    }

    /// <summary>
    /// Each accepted row adds up to exactly Max, as Max - 5 and 5 do, which is why the test expects
    /// Max after a merge. The row with 1 held and Max carried shows that the sum decides, not how
    /// full the target is.
    /// </summary>
    [Theory]
    [InlineData(Route.BarToBar, Max - 5, 5, true)]
    [InlineData(Route.BarToBar, Max - 5, 6, false)]
    [InlineData(Route.BarToBar, Max, 1, false)]
    [InlineData(Route.BarToChest, Max - 5, 5, true)]
    [InlineData(Route.BarToChest, Max - 5, 6, false)]
    [InlineData(Route.ChestToBar, Max - 5, 5, true)]
    [InlineData(Route.ChestToBar, 1, Max, false)]
    [InlineData(Route.ChestToChest, Max - 5, 5, true)]
    [InlineData(Route.ChestToChest, Max, Max, false)]
    public void A_merge_by_drag_stops_at_the_largest_count_and_a_refused_one_leaves_both_slots(Route route, int held, int carried, bool merged)
    {
        var w = TestWorld.Start();
        var chest = route == Route.BarToBar ? null : OpenChest(w);
        // Slots 1 and 4 differ, so a route within one container still has two ends, and bar slot 5
        // stays empty for the last drag.
        var (from, fromButton) = Slot(w, chest, route is Route.ChestToBar or Route.ChestToChest, 1);
        var (to, toButton) = Slot(w, chest, route is Route.BarToChest or Route.ChestToChest, 4);
        from.Set(carried);
        to.Set(held);

        w.Drag(TestWorld.ScreenOf(fromButton), TestWorld.ScreenOf(toButton));

        Assert.Equal(merged ? Max : held, to.Count());
        Assert.Equal(merged ? 0 : carried, from.Count());
        Assert.Equal((merged ? Max : held).ToString(), CountText(toButton));
        Assert.Equal(merged ? "" : carried.ToString(), CountText(fromButton));

        // The refused stack can still go where it fits: back onto an empty slot of the bar.
        if (!merged)
        {
            w.Drag(TestWorld.ScreenOf(fromButton), TestWorld.ScreenOf(w.C.invButtons[5]!));
            Assert.Equal(("coal", carried), (w.Inv.invName[5], w.Inv.invSize[5]));
        }
    }

    /// <summary>A slot of the bar or of the open chest, set to a coal stack and read back.</summary>
    private sealed record SlotOf(Action<int> Set, Func<int> Count);

    /// <summary>
    /// `chest` may be null only when `inChest` is false. Both ends hold coal, so the drop is a
    /// merge, and `Count` reads the live array at each call, giving the size after the drag.
    /// </summary>
    private static (SlotOf Slot, GameObject Button) Slot(TestWorld w, Chest? chest, bool inChest, int index)
    {
        if (inChest)
        {
            var slot = new SlotOf(n => chest!.SetSlot(index, "coal", n, ItemCatalogue.IndexOf("coal")), () => chest!.invSize[index]);
            return (slot, w.C.cheButtons[index]!);
        }

        return (new SlotOf(n => w.SetSlot(index, "coal", n), () => w.Inv.invSize[index]), w.C.invButtons[index]!);
    }

    private static Chest OpenChest(TestWorld w)
    {
        var chest = w.Place(9, -2, 0).GetComponent<Chest>()!;
        // Sets by hand the chest in use and shows both panels, so the drag finds the chest's
        // buttons without a walk to it.
        w.P.chestCol = chest.GameObject;
        w.C.longInventory!.SetActive(true);
        w.C.chestInventory!.SetActive(true);
        chest.LoadItemsOnInventory();
        return chest;
    }

    /// <summary>
    /// The count label is the button's second child; it is blank for an emptied slot, not "0".
    /// </summary>
    private static string CountText(GameObject button) => button.GetChild(1)!.GetComponent<UiText>()!.Text;
}
