/*
 * Checks crafting through the real panels: what a recipe button shows, what a touch pays and
 * makes, and how the tooltip and furnace display follow. Each test starts a Workshop, fills slots
 * with Give or SetSlot, opens the panel with PressMore and then presses recipe buttons or moves
 * the pointer. Results are read back from the inventory arrays, the UI objects and the
 * controller's static notification history. Contents are mostly set before the panel opens,
 * because opening it draws the counts.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Crafting;

public sealed class CraftingTests
{
    /// <summary>Turns a recipe button into one that takes 2 wood2 and 3 stone for 1 door.</summary>
    private static GameObject DoorFromWoodAndStone(Workshop w)
    {
        // The three requirement arrays run in parallel: entry 0 is wood2, 2 pieces, index 3; entry
        // 1 is stone, 3 pieces, index 6. They must keep equal length and order. Only this button's
        // component is changed, and callers do so before opening the panel so that the first
        // drawing already uses the new costs.
        var button = w.Crafting("door");
        var info = button.GetComponent<CraftInventoryInfo>()!;
        info.requirementsName = ["wood2", "stone"];
        info.requirementsValue = [2, 3];
        info.requirementsIndex = [3, 6];
        return button;
    }

    [Fact]
    public void A_recipe_shows_how_often_it_can_be_made_pays_once_per_touch_and_redraws_the_list()
    {
        var w = Workshop.Start(right: 10);
        w.Give("wood2", 5);
        w.Give("stone", 7);
        var door = DoorFromWoodAndStone(w);
        w.PressMore();
        // The scarcest requirement decides: 5 / 2 gives 2 and 7 / 3 gives 2, so two doors can be
        // made.
        Assert.Equal("2", Workshop.CountOf(door));
        Assert.Equal(CraftInventoryInfo.Payable, Workshop.ColourOf(door));

        w.Press(door);
        Assert.Equal((3, 4, 1), (w.Count("wood2"), w.Count("stone"), w.Count("door")));
        // With 3 planks and 4 stones left, each requirement covers one more door.
        Assert.Equal("1", Workshop.CountOf(door));

        // Another recipe of the list is redrawn too: 3 planks no longer pay for a crafting table.
        Assert.Equal("", Workshop.CountOf(w.Crafting("craftingTable")));
        Assert.Equal(CraftInventoryInfo.Dimmed, Workshop.ColourOf(w.Crafting("craftingTable")));

        w.Press(door);
        Assert.Equal((1, 1, 2), (w.Count("wood2"), w.Count("stone"), w.Count("door")));
        // One plank and one stone pay for nothing, and a count of zero is shown as empty text, not
        // as "0".
        Assert.Equal("", Workshop.CountOf(door));
        Assert.Equal(CraftInventoryInfo.Dimmed, Workshop.ColourOf(door));

        // Unpaid, a touch makes nothing and says what is missing, by the kinds' names.
        w.Press(door);
        Assert.Equal((1, 1, 2), (w.Count("wood2"), w.Count("stone"), w.Count("door")));
        // Each shortfall is the cost less what is held: 2 - 1 planks and 3 - 1 stones.
        Assert.Equal(["YOU NEED 1 MORE PLANK AND 2 MORE STONE"], Controller.NotificationHistory);
    }

    [Fact]
    public void Payment_takes_from_the_lowest_slots_and_the_product_joins_its_stack()
    {
        var w = Workshop.Start(right: 10);
        // The planks are split over two slots so that the order of payment shows; the lone stick
        // gives the product a stack to join.
        w.W.SetSlot(2, "wood2", 3);
        w.W.SetSlot(9, "wood2", 4);
        w.W.SetSlot(12, "stick", 1);
        w.PressMore();

        w.Press(w.Crafting("stick"));
        // One craft takes 2 planks and makes 4 sticks: slot 2 goes from 3 to 1, slot 9 is
        // untouched, and slot 12 goes from 1 to 5.
        Assert.Equal(("wood2", 1), (w.Inv.invName[2], w.Inv.invSize[2]));
        Assert.Equal(4, w.Inv.invSize[9]);
        Assert.Equal(("stick", 5), (w.Inv.invName[12], w.Inv.invSize[12]));

        w.Press(w.Crafting("stick"));
        // The second payment spans both slots: the last plank of slot 2, then one from slot 9. An
        // emptied slot must lose its name, size and index together.
        Assert.Equal(("", 0, 0), (w.Inv.invName[2], w.Inv.invSize[2], w.Inv.invIndex[2]));
        Assert.Equal(3, w.Inv.invSize[9]);
        Assert.Equal(9, w.Inv.invSize[12]);
    }

    [Fact]
    public void A_full_inventory_refuses_a_new_product_with_the_notification_and_pays_nothing()
    {
        var w = Workshop.Start(right: 10);
        FillWithOthers(w);
        // This replaces the filler in slot 0, so the order matters: filling afterwards would
        // overwrite the log.
        w.W.SetSlot(0, "wood", 1);
        w.PressMore();
        // A copy is needed, since comparing the live array with itself would pass whatever the
        // press changed.
        var before = w.Inv.invSize.ToArray();

        // Paying the last log would free slot 0, but the planks come first and find no room.
        w.Press(w.Crafting("wood2"));
        Assert.Equal(before, w.Inv.invSize);
        Assert.Equal("wood", w.Inv.invName[0]);
        Assert.Equal([CraftInventoryInfo.NoSpaceMessage], Controller.NotificationHistory);
        var label = w.C.errorNotificationUI!.GetChild(1)!.GetComponent<UiText>()!;
        Assert.Equal(("YOU DON'T HAVE FREE SPACE IN INVENTORY", 28f), (label.Text, label.FontSize));
        Assert.Equal(1, w.C.errorNotificationUI.GetComponent<Animator>()!.TriggerCount("fade"));

        // With a stack of the product somewhere, the same full inventory takes it.
        w.W.SetSlot(20, "wood2", 1);
        w.Press(w.Crafting("wood2"));
        // The log is paid and its 4 planks join the one in slot 20, making 5. The history still
        // holds a single entry, so this press added no notification.
        Assert.Equal(("", 5), (w.Inv.invName[0], w.Inv.invSize[20]));
        Assert.Single(Controller.NotificationHistory);
    }

    [Fact]
    public void Paying_away_the_selected_food_hides_the_eat_button()
    {
        var w = Workshop.Start(right: 10);
        w.Give("wheat", 3);
        w.Give("egg", 2);
        // Wheat was given first and lies in slot 0. Selecting it does not by itself establish the
        // button's state here; SetSelectedForButtonUI is called to show the eat button for the
        // selected food.
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        Assert.True(w.C.buttonsUI[1]!.ActiveSelf);
        w.PressMore();

        // The cake uses up all 3 wheat, so the selected slot becomes empty and crafting itself has
        // to refresh the eat button.
        w.Press(w.Crafting("cake"));
        Assert.Equal(1, w.Count("cake"));
        Assert.Equal("", w.Inv.invName[0]);
        Assert.False(w.C.buttonsUI[1]!.ActiveSelf);
    }

    [Fact]
    public void The_tooltip_shows_each_requirement_scales_its_background_and_follows_the_pointer()
    {
        var w = Workshop.Start(right: 10);
        w.PressMore();
        var tip = w.C.tutorialCraft!;
        var piston = w.Crafting("piston");
        Assert.False(tip.ActiveSelf);

        var at = TestWorld.ScreenOf(piston);
        // Moving the mouse only sets the input; the step after it lets the game react, so each
        // move is followed by one.
        w.S.Host.MouseMove(at);
        w.S.Step();
        Assert.True(tip.ActiveSelf);
        Assert.Same(piston, w.C.tutorialOver);
        Assert.True(piston.GetComponent<CraftInventoryInfo>()!.IsPointerOver);
        // Child 0 is the background, and its width follows the number of requirements: 2.0 for the
        // piston's three, 0.75 for a single one. The height stays 0.75.
        Assert.Equal(new Vector3(2.0f, 0.75f, 1), tip.GetChild(0)!.LocalScale);

        // wood2, stone and ironBar in that order; the cells beyond the third are hidden.
        string[] counts = ["3", "4", "1"];
        int[] kinds = [3, 6, 26];
        for (var k = 0; k < 3; k++)
        {
            // Cells start at child 1, after the background, hence k + 1. Each cell carries the
            // icon itself and the amount as its first child.
            var cell = tip.GetChild(k + 1)!;
            Assert.True(cell.ActiveSelf);
            Assert.Same(BlockSprite(w, kinds[k]), cell.GetComponent<UiImage>()!.Sprite);
            Assert.Equal(counts[k], cell.GetChild(0)!.GetComponent<UiText>()!.Text);
        }

        // Without a cell beyond the third, the loop below would check nothing and still pass.
        Assert.True(tip.ChildCount > 4);
        for (var k = 4; k < tip.ChildCount; k++)
        {
            Assert.False(tip.GetChild(k)!.ActiveSelf);
        }

        // It stands beside the pointer and goes with it.
        var first = tip.GetComponent<UiRect>()!.ScreenRect.TopLeft;
        w.S.Host.MouseMove(at + new Vector2(8, 6));
        w.S.Step();
        Assert.Equal(first + new Vector2(8, 6), tip.GetComponent<UiRect>()!.ScreenRect.TopLeft);

        // A recipe of one requirement shrinks the background to its smallest.
        w.S.Host.MouseMove(TestWorld.ScreenOf(w.Crafting("wood2")));
        w.S.Step();
        Assert.Equal(new Vector3(0.75f, 0.75f, 1), tip.GetChild(0)!.LocalScale);
        Assert.True(tip.GetChild(1)!.ActiveSelf);
        Assert.False(tip.GetChild(2)!.ActiveSelf);

        // This point lies off the recipe buttons, so both the tooltip and the remembered button
        // must be cleared.
        w.S.Host.MouseMove(new Vector2(20, 20));
        w.S.Step();
        Assert.False(tip.ActiveSelf);
        Assert.Null(w.C.tutorialOver);
    }

    [Fact]
    public void Coal_shows_its_item_icon_and_a_kind_without_a_block_picture_its_item_icon_too()
    {
        var w = Workshop.Start(right: 10);
        w.PressMore();
        // These three lines secure the premises: coal (12) has two different pictures, so the icon
        // check can tell them apart, and flint (45) has no block picture to show.
        Assert.NotNull(BlockSprite(w, 12));
        Assert.NotSame(BlockSprite(w, 12), ItemSprite(w, 12));
        Assert.Null(BlockSprite(w, 45));

        // Gunpowder takes flint (a placeholder block) and coal.
        w.S.Host.MouseMove(TestWorld.ScreenOf(w.Crafting("gunpowder")));
        w.S.Step();
        var tip = w.C.tutorialCraft!;
        Assert.Same(ItemSprite(w, 45), tip.GetChild(1)!.GetComponent<UiImage>()!.Sprite);
        Assert.Same(ItemSprite(w, 12), tip.GetChild(2)!.GetComponent<UiImage>()!.Sprite);
        // Kind 7 stands for the ordinary case, in which the block picture is used.
        Assert.Same(BlockSprite(w, 7), CraftInventoryInfo.RequirementIcon(w.C, 7));
    }

    [Fact]
    public void Closing_the_panel_under_the_pointer_takes_the_tooltip_away()
    {
        var w = Workshop.Start(right: 10);
        w.PressMore();
        w.S.Host.MouseMove(TestWorld.ScreenOf(w.Crafting("chest")));
        w.S.Step();
        Assert.True(w.C.tutorialCraft!.ActiveSelf);

        // The pointer stays where it is, so only the closing of the panel can take the tooltip
        // away.
        w.S.Host.KeyDown(Key.Tab);
        w.S.Step();
        w.S.Host.KeyUp(Key.Tab);
        w.S.Step();
        Assert.False(w.C.craftingInventory!.ActiveSelf);
        Assert.False(w.C.tutorialCraft.ActiveSelf);
        Assert.Null(w.C.tutorialOver);
    }

    [Fact]
    public void The_furnace_shows_the_coal_held_and_its_recipes_redraw_the_furnace_list()
    {
        var w = Workshop.Start(right: 19);
        w.PressMore();
        Assert.True(w.C.furnaceInventory!.ActiveSelf);
        // The fuel display has its image as child 0 and its count text as child 1. Unlike a
        // recipe's count, it does show "0", and its image keeps the payable colour even then.
        var fuel = w.C.furnaceInventory.GetChild(1)!.GetChild(2)!;
        Assert.Equal("0", fuel.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.Equal(CraftInventoryInfo.Payable, fuel.GetChild(0)!.GetComponent<UiImage>()!.Color);
        // The panel is closed while the slots are filled directly and then reopened, which redraws
        // the counts.
        w.PressMore();

        w.W.SetSlot(3, "coal", 2);
        w.W.SetSlot(8, "coal", 3);
        w.Give("iron", 2);
        w.PressMore();
        // Coal is summed over all slots, 2 + 3. The bars are limited by the 2 iron, not by the 5
        // coal.
        Assert.Equal("5", fuel.GetChild(1)!.GetComponent<UiText>()!.Text);
        var bar = w.Furnace("ironBar");
        Assert.Equal("2", Workshop.CountOf(bar));

        w.Press(bar);
        Assert.Equal((1, 4, 1), (w.Count("ironBar"), w.Count("coal"), w.Count("iron")));
        Assert.Equal("4", fuel.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.Equal("1", Workshop.CountOf(bar));

        // Charcoal burns the logs themselves: no coal is taken.
        w.Give("wood", 2);
        w.Press(w.Furnace("coal"));
        // Two logs become one coal, so the 4 left after the bar rise to 5, and the fuel text
        // follows in the same press.
        Assert.Equal((0, 5), (w.Count("wood"), w.Count("coal")));
        Assert.Equal("5", fuel.GetChild(1)!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_panels_hold_every_recipe_of_the_table_in_its_order()
    {
        // No furniture is needed, because the lists are read straight from the panels without
        // opening them.
        var w = Workshop.Start(right: -1);
        foreach (var (panel, place) in new[] { (w.C.craftingInventory!, RecipePlace.Crafting), (w.C.furnaceInventory!, RecipePlace.Furnace) })
        {
            var list = CraftInventoryInfo.RecipeList(panel)!;
            var recipes = Recipes.Of(place);
            // Equal counts come first: the loop runs over the table only, so a surplus entry in
            // the panel would otherwise go unnoticed.
            Assert.Equal(recipes.Count, list.ChildCount);
            for (var k = 0; k < recipes.Count; k++)
            {
                var info = list.GetChild(k)!.GetChild(0)!.GetComponent<CraftInventoryInfo>()!;
                Assert.Equal((recipes[k].CreateName, recipes[k].CreateSize, recipes[k].CreateIndex), (info.createName, info.createSize, info.createIndex));
                Assert.Equal(recipes[k].RequirementsName, info.requirementsName);
                Assert.Equal(recipes[k].RequirementsValue, info.requirementsValue);
                Assert.Equal(recipes[k].RequirementsIndex, info.requirementsIndex);
                // The two panels bind their buttons to different handlers, so an entry in the
                // right list with the wrong binding still fails.
                Assert.True(info.GameObject.GetComponent<UiButton>()!.IsBoundTo(place == RecipePlace.Crafting ? "CraftButton" : "FurnaceButton"));
                Assert.NotNull(list.GetChild(k)!.GetChild(1)!.GetComponent<UiText>());
            }
        }

        // The tooltip needs one cell for each requirement of the largest recipe, plus the
        // background.
        Assert.Equal(Recipes.MostRequirements + 1, w.C.tutorialCraft!.ChildCount);
    }

    /// <summary>
    /// A block entry may lack a SpriteRenderer, which gives null here; ItemSprite below expects one
    /// and would throw.
    /// </summary>
    private static Sprite? BlockSprite(Workshop w, int index) => w.C.blocksOri!.GetChild(index)!.GetComponent<SpriteRenderer>()?.Sprite;

    private static Sprite? ItemSprite(Workshop w, int index) => w.C.itemsOri!.GetChild(index)!.GetComponent<SpriteRenderer>()!.Sprite;

    /// <summary>Every slot holds one of some name that no recipe makes from logs.</summary>
    private static void FillWithOthers(Workshop w)
    {
        // Covers slots 0 to 28, alternating kinds 6 and 1, so no slot is left empty.
        for (var slot = 0; slot < 29; slot++)
        {
            w.W.SetSlot(slot, ItemCatalogue.Get(slot % 2 == 0 ? 6 : 1).InventoryName, 1);
        }
    }
}
