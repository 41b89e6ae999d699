/*
 * Plays chest drags, furniture placement and crop harvesting in a test world with simulated mouse
 * and keys, then compares slots, panel texts and blocks. The chest tests open the panel through
 * `OpenChest` and step after each press, move and release, so that the game handles them one at a
 * time. Chest contents and panel are separate: after `SetSlot`, the panel is brought up to date by
 * `LoadItemsOnInventory`.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Building;

/// <summary>
/// Guards that keep items from being lost or doubled, and placements and breaks whose result the player must see:
/// each test here fails when its guard or call is taken out.
/// </summary>
public sealed class HeldGuardTests
{
    // ----- releases from a chest slot -----

    [Theory]
    [InlineData("onto a player slot")]
    [InlineData("onto another chest slot")]
    public void A_release_from_a_chest_slot_that_changed_since_the_press_changes_no_slot(string onto)
    {
        var w = TestWorld.Start();
        var chest = OpenChest(w, -2);
        chest.SetSlot(0, "coal", 5, 12);
        chest.LoadItemsOnInventory();
        w.S.Host.MouseDown(TestWorld.ScreenOf(w.C.cheButtons[0]!));
        w.S.Step();

        // While the stack is carried, the chest's slot changes under it (another hand takes one).
        chest.SetSlot(0, "coal", 4, 12);
        chest.LoadItemsOnInventory();
        var target = onto == "onto a player slot" ? w.C.invButtons[3]! : w.C.cheButtons[6]!;
        w.S.Host.MouseMove(TestWorld.ScreenOf(target));
        w.S.Step();
        w.S.Host.MouseUp(TestWorld.ScreenOf(target));
        w.S.Step();

        // The stack was lifted as 5 and the slot now holds 4. Completing the move would put down a
        // coal that is no longer there, so the release must be dropped, leaving 4 in the chest and
        // nothing at either target.
        Assert.Equal(("coal", 4), (chest.invName[0], chest.invSize[0]));
        Assert.Equal(("", 0), (chest.invName[6], chest.invSize[6]));
        Assert.Equal(("", 0), (w.Inv.invName[3], w.Inv.invSize[3]));
        Assert.Equal("4", Count(w.C.cheButtons[0]!));
        Assert.Equal("", Count(w.C.invButtons[3]!));
        Assert.False(w.C.moverInventory!.ActiveSelf);
    }

    /// <summary>
    /// Both chests hold 5 coal in slot 0, so comparing the slot with the lifted stack finds no
    /// difference. Only remembering which chest the stack came from can stop the release.
    /// </summary>
    [Theory]
    [InlineData("onto a player slot")]
    [InlineData("onto a slot of the chest now open")]
    public void A_stack_lifted_from_one_chest_is_not_released_while_another_chest_is_open(string onto)
    {
        var w = TestWorld.Start();
        var first = OpenChest(w, -2);
        first.SetSlot(0, "coal", 5, 12);
        first.LoadItemsOnInventory();
        w.S.Host.MouseDown(TestWorld.ScreenOf(w.C.cheButtons[0]!));
        w.S.Step();

        // He walks to a second chest holding the very same stack in the same slot, and its panel shows that one.
        var second = OpenChest(w, 2);
        second.SetSlot(0, "coal", 5, 12);
        second.LoadItemsOnInventory();
        var target = onto == "onto a player slot" ? w.C.invButtons[3]! : w.C.cheButtons[6]!;
        w.S.Host.MouseMove(TestWorld.ScreenOf(target));
        w.S.Step();
        w.S.Host.MouseUp(TestWorld.ScreenOf(target));
        w.S.Step();

        Assert.Equal(("coal", 5), (first.invName[0], first.invSize[0]));
        Assert.Equal(("coal", 5), (second.invName[0], second.invSize[0]));
        Assert.Equal(("", 0), (second.invName[6], second.invSize[6]));
        Assert.Equal(("", 0), (w.Inv.invName[3], w.Inv.invSize[3]));
        Assert.Equal("5", Count(w.C.cheButtons[0]!));
        Assert.Equal("", Count(w.C.cheButtons[6]!));
        // Slot 3 is already known to be empty; this count covers the player's whole inventory, in
        // case the coal landed in another slot.
        Assert.Equal(0, w.Inv.CountSingleItem("coal"));
        Assert.DoesNotContain(w.S.Runtime.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    // ----- placed furniture and harvested crops -----

    [Fact]
    public void A_placed_door_stands_in_the_world_and_opens_as_the_player_walks_through()
    {
        var w = TestWorld.Start();
        w.SetSlot(0, "door", 1);
        TestWorld.Select(0);
        w.ClickWorld(TestWorld.Cell(2, 0));
        var door = w.BlockAt(2, 0)!;
        Assert.True(door.ActiveInHierarchy);

        // Holding the key for 25 frames walks the player into the door two cells to the right. The
        // door must be active in the world for that contact to open it.
        w.S.Host.KeyDown(Key.Right);
        w.S.Step(25);
        w.S.Host.KeyUp(Key.Right);
        Assert.True(door.GetComponent<Door>()!.openned, "the door opens as he passes");
    }

    [Fact]
    public void A_placed_bed_stands_in_the_world_and_the_player_at_it_can_hide()
    {
        var w = TestWorld.Start();
        w.SetSlot(0, "bed", 1);
        TestWorld.Select(0);
        w.ClickWorld(TestWorld.Cell(2, 0));
        var bed = w.BlockAt(2, 0)!;
        Assert.True(bed.ActiveInHierarchy);

        // Puts the player against the bed instead of walking him there. The steps after it give
        // the game time to notice the contact and show the hide button.
        w.MovePlayer(bed.Position2 + new System.Numerics.Vector2(0.5f, 0.41f));
        w.S.Step(5);
        var hide = w.C.buttonsUI[Game.Player.Player.HideButtonEntry]!;
        Assert.True(hide.ActiveSelf);
        w.S.Runtime.EventSystem.Press(hide);
        Assert.True(w.P.hidden);
    }

    [Theory]
    [InlineData(37, "wheat")]
    [InlineData(50, "carrot")]
    [InlineData(56, "melon")]
    public void A_harvested_crop_is_gone_and_its_cell_can_be_sown_again(int crop, string seed)
    {
        var w = TestWorld.Start();
        var plant = w.Place(crop, 2, 0);
        // The selected slot is emptied so that the click harvests with a bare hand.
        w.SetSlot(0, "", 0);
        TestWorld.Select(0);
        w.ClickWorld(plant.Position2);
        Assert.True(plant.IsDestroyed);
        Assert.Null(w.BlockAt(2, 0));

        // Its items picked up, the same cell takes a new one.
        foreach (var item in w.Items(crop))
        {
            Behaviour.Destroy(item);
        }

        // Lets the destruction of the items finish before the cell is clicked again.
        w.S.Step();
        w.SetSlot(0, seed, 1);
        w.ClickWorld(TestWorld.Cell(2, 0));
        // A placed block is a copy of its template and carries "(Clone)" after the name, so sowing
        // wheat gives "wheat(Clone)".
        Assert.Equal(seed + "(Clone)", w.BlockAt(2, 0)?.Name);
    }

    /// <summary>
    /// Opens a chest without walking to it: `chestCol` says which chest is open, and the panels are
    /// switched on before its contents are loaded into them. A second call leaves the panels up and
    /// changes only the chest, which is how a test switches chests in the middle of a drag.
    /// </summary>
    private static Chest OpenChest(TestWorld w, int col)
    {
        var chest = w.Place(9, col, 0).GetComponent<Chest>()!;
        w.P.chestCol = chest.GameObject;
        w.C.longInventory!.SetActive(true);
        w.C.chestInventory!.SetActive(true);
        chest.LoadItemsOnInventory();
        return chest;
    }

    /// <summary>
    /// Reads the number shown on a slot button, from its second child; an empty slot shows an empty
    /// text, not "0".
    /// </summary>
    private static string Count(GameObject button) => button.GetChild(1)!.GetComponent<UiText>()!.Text;
}
