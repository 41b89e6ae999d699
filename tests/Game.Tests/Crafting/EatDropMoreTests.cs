/*
 * Checks eating, dropping and the more button as a player works them, by pressing UI objects or
 * tapping keys. A test gives items, selects a slot and calls SetSelectedForButtonUI so that the
 * shared button matches the selection, then acts and reads health, counts, sounds and panels. That
 * button, buttonsUI[1], serves both food and valves. Which panel the more button opens depends on
 * the furniture the player touches at that moment.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Crafting;

public sealed class EatDropMoreTests
{
    // ----- eating -----

    [Theory]
    [InlineData("wheat", 7)]
    [InlineData("apple", 10)]
    [InlineData("egg", 10)]
    [InlineData("melon", 7)]
    [InlineData("cookie", 7)]
    [InlineData("cake", 20)]
    [InlineData("carrot", 10)]
    [InlineData("chickenCooked", 18)]
    [InlineData("bread", 15)]
    [InlineData("pumpkinPie", 12)]
    [InlineData("chickenRaw", 12)]
    public void Each_food_gives_its_health_uses_one_and_plays_the_eating_sound(string food, float health)
    {
        var w = Workshop.Start(right: -1);
        // Two are given so that one remains and the button must stay shown afterwards.
        w.Give(food, 2);
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        // From 50, even the largest gain, 20 for cake, stays below the limit of 100, so the full
        // value can be seen.
        w.P.health = 50;

        var eat = w.C.buttonsUI[1]!;
        Assert.True(eat.ActiveSelf);
        w.Press(eat);
        Assert.Equal(50 + health, w.P.health);
        Assert.Equal(1, w.Count(food));
        Assert.Equal(1, w.W.SoundCount("eat"));
        Assert.True(eat.ActiveSelf);
    }

    [Fact]
    public void The_food_table_and_the_eat_button_s_foods_are_the_same_names()
    {
        // The equality works both ways: each catalogue food must have a health value, and each
        // other kind must have none.
        Assert.All(Game.Building.ItemCatalogue.All, k => Assert.Equal(k.IsFood, EatButton.HealthOf(k.InventoryName) > 0));
        // Names are matched by case, so "Cake" is unknown and gives 0 instead of an error.
        Assert.Equal(0, EatButton.HealthOf("Cake"));
        Assert.Equal(0, EatButton.HealthOf("coal"));
    }

    [Theory]
    [InlineData(90, 100)]
    [InlineData(100, 100)]
    public void Health_stops_at_100_and_the_cake_is_eaten_anyway(float before, float after)
    {
        var w = Workshop.Start(right: -1);
        w.Give("cake", 1);
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        w.P.health = before;

        w.Press(w.C.buttonsUI[1]!);
        Assert.Equal(after, w.P.health);
        Assert.Equal(0, w.Count("cake"));
    }

    [Fact]
    public void Eating_the_last_egg_empties_the_slot_and_hides_the_button_also_while_asleep()
    {
        var w = Workshop.Start(right: -1);
        w.Give("egg", 1);
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        w.P.health = 40;
        // Sleep does not stop eating, in contrast to dropping, which it blocks.
        w.P.sleep = true;

        w.Press(w.C.buttonsUI[1]!);
        Assert.Equal(50, w.P.health);
        // The emptied slot must lose name, size and index together.
        Assert.Equal(("", 0, 0), (w.Inv.invName[0], w.Inv.invSize[0], w.Inv.invIndex[0]));
        Assert.False(w.C.buttonsUI[1]!.ActiveSelf);
    }

    [Fact]
    public void E_eats_only_while_the_eat_button_is_shown()
    {
        var w = Workshop.Start(right: -1);
        // The order of giving sets the slots: coal in 0, which hides the button, and apples in 1,
        // which show it.
        w.Give("coal", 1);
        w.Give("apple", 2);
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        w.P.health = 50;
        Tap(w, Key.E);
        Assert.Equal((50f, 1), (w.P.health, w.Count("coal")));

        TestWorld.Select(1);
        w.Inv.SetSelectedForButtonUI();
        Tap(w, Key.E);
        Assert.Equal((60f, 1), (w.P.health, w.Count("apple")));

        // The entry shown for a valve alone is the valve button: E does not turn the valve.
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        // The button is forced visible with coal selected, so no food explains it. The water
        // starts off, which makes any turn of the valve visible.
        w.P.valveCol = w.S.Scene.CreateObject("valve");
        w.C.buttonsUI[1]!.SetActive(true);
        w.C.waterEnd!.SetActive(false);
        Tap(w, Key.E);
        Assert.False(w.C.waterEnd.ActiveSelf);
        // Pressing the same button does turn the valve, which shows that the key was ignored for
        // its own sake and the setup works.
        w.Press(w.C.buttonsUI[1]!);
        Assert.True(w.C.waterEnd.ActiveSelf);
    }

    [Fact]
    public void At_a_valve_the_shared_button_turns_the_valve_and_eats_nothing()
    {
        var w = Workshop.Start(right: -1);
        w.Give("bread", 1);
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        w.P.health = 50;
        w.P.valveCol = w.S.Scene.CreateObject("valve");

        // Bread is selected and could be eaten at 50 health, so the unchanged values show that the
        // valve takes precedence.
        w.Press(w.C.buttonsUI[1]!);
        Assert.Equal((50f, 1), (w.P.health, w.Count("bread")));
        Assert.Equal(0, w.W.SoundCount("eat"));
    }

    // ----- dropping -----

    [Fact]
    public void The_drop_button_throws_one_item_but_not_while_the_player_sleeps()
    {
        var w = Workshop.Start(right: -1);
        w.Give("stone", 2);
        TestWorld.Select(0);
        var drop = w.S.Scene.Find("DropButton")!;
        Assert.True(drop.GetComponent<UiButton>()!.IsBoundTo("ButtonDrop"));

        // The same press is tried asleep and then awake, so only the sleep flag can account for
        // the difference.
        w.P.sleep = true;
        w.Press(drop);
        Assert.Equal(2, w.Count("stone"));
        Assert.Empty(w.W.Items(6));

        w.P.sleep = false;
        w.Press(drop);
        // The step lets the world take in the thrown stone before it is looked up by its kind, 6.
        w.S.Step();
        Assert.Equal(1, w.Count("stone"));
        Assert.Single(w.W.Items(6));
    }

    // ----- the more button -----

    [Fact]
    public void At_a_chest_the_more_button_opens_the_chest_panel_with_a_sound_and_closes_it_with_another()
    {
        var w = Workshop.Start(right: 9, left: -1);
        Assert.NotNull(w.P.chestCol);
        // The player is set walking left so that the check after opening can show that the panel
        // stops him.
        w.P.move = true;
        w.P.left = true;
        Controller.globalSound = true;

        w.PressMore();
        Assert.True(w.C.longInventory!.ActiveSelf);
        Assert.True(w.C.chestInventory!.ActiveSelf);
        Assert.False(w.C.craftingInventory!.ActiveSelf);
        Assert.False(w.P.move || w.P.left);
        // Other sounds are filtered out, and the whole list is compared, so a repeated or missing
        // chest sound fails too.
        Assert.Equal(["chest_open"], w.S.Runtime.Sounds.Select(x => x.Clip).Where(IsChestSound));

        w.PressMore();
        Assert.False(w.C.longInventory.ActiveSelf);
        Assert.False(w.C.chestInventory.ActiveSelf);
        Assert.Equal(["chest_open", "chest_close"], w.S.Runtime.Sounds.Select(x => x.Clip).Where(IsChestSound));
    }

    [Fact]
    public void A_chest_wins_over_a_crafting_table_touched_at_the_same_time()
    {
        var w = Workshop.Start(right: 10);
        // The chest goes into the player's own cell while the table stays at his right. The three
        // steps let the contacts register, and both are asserted before the button is pressed.
        var chest = w.W.Place(9, 0, 0);
        w.S.Step(3);
        Assert.NotNull(w.P.craftingCol);
        Assert.Same(chest, w.P.chestCol);

        w.PressMore();
        Assert.True(w.C.chestInventory!.ActiveSelf);
        Assert.False(w.C.craftingInventory!.ActiveSelf);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(19)]
    [InlineData(-1)]
    public void Elsewhere_the_more_button_opens_the_place_s_panel_or_the_long_inventory_alone_without_sound(int furniture)
    {
        var w = Workshop.Start(right: furniture);
        Controller.globalSound = true;
        w.PressMore();
        Assert.True(w.C.longInventory!.ActiveSelf);
        // Comparing with the case's furniture number checks both directions: the matching panel is
        // open and the others are closed. For -1 the long inventory stands alone.
        Assert.Equal(furniture == 10, w.C.craftingInventory!.ActiveSelf);
        Assert.Equal(furniture == 19, w.C.furnaceInventory!.ActiveSelf);
        Assert.False(w.C.chestInventory!.ActiveSelf);

        w.PressMore();
        Assert.False(w.C.longInventory.ActiveSelf);
        Assert.False(w.C.craftingInventory.ActiveSelf || w.C.furnaceInventory.ActiveSelf);
        Assert.DoesNotContain(w.S.Runtime.Sounds, x => IsChestSound(x.Clip));
    }

    [Fact]
    public void The_panels_stay_open_when_the_player_walks_away_and_close_from_the_button()
    {
        var w = Workshop.Start(right: 10);
        w.PressMore();
        w.StandAway();
        Assert.Null(w.P.craftingCol);
        Assert.True(w.C.craftingInventory!.ActiveSelf);

        // With no table touched any more, the button must still close both panels, not open the
        // long inventory anew.
        w.PressMore();
        Assert.False(w.C.craftingInventory.ActiveSelf);
        Assert.False(w.C.longInventory!.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.I)]
    [InlineData(Key.Tab)]
    public void I_and_Tab_toggle_the_more_button_but_not_over_the_pause_panel(Key key)
    {
        var w = Workshop.Start(right: 10);
        Tap(w, key);
        Assert.True(w.C.longInventory!.ActiveSelf);
        Assert.True(w.C.craftingInventory!.ActiveSelf);
        Tap(w, key);
        Assert.False(w.C.longInventory.ActiveSelf);

        // The second tap left the inventory closed, so a third would open it if the pause panel
        // did not block the key.
        w.C.pauseUI!.SetActive(true);
        Tap(w, key);
        Assert.False(w.C.longInventory.ActiveSelf);
    }

    private static bool IsChestSound(string clip) => clip is "chest_open" or "chest_close";

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a following tap counts as a
    /// new press.
    /// </summary>
    private static void Tap(Workshop w, Key key)
    {
        w.S.Host.KeyDown(key);
        w.S.Step();
        w.S.Host.KeyUp(key);
        w.S.Step();
    }
}
