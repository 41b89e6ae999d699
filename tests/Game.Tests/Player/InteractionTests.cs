/*
 * Checks what happens when the player meets items, doors, furniture, switches, vehicles and a
 * piston. Each test starts its own arena, puts objects near column 0 and steps a few frames so
 * that physics contacts fill the player's fields and show the matching context buttons. It then
 * moves him by stick, key or repositioning, or presses a button, and reads the outcome from the
 * scene, the inventory, the sounds or the notifications. Buttons are known by their index in the
 * controller's buttonsUI: 1 for the valve, 2 for the lever or the propeller, 4 for hiding and 5
 * for boarding. The sound switch and the notification history are static, so they do not belong to
 * one arena.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Player;

public sealed class InteractionTests
{
    /// <summary>
    /// A direction scripted on this stick stays in force over the following frames until another is
    /// set.
    /// </summary>
    private static Joystick Stick(Arena a) => a.Player.joy!.GetComponent<Joystick>()!;

    private static bool Shown(Arena a, int entry) => a.Controller.buttonsUI[entry]!.ActiveSelf;

    /// <summary>
    /// Goes through the event system, as a press in the game does; tests of a handler's own guard
    /// call the button's component directly instead.
    /// </summary>
    private static void Press(Arena a, int entry) => a.Session.Runtime.EventSystem.Press(a.Controller.buttonsUI[entry]!);

    /// <summary>
    /// Runs twenty frames before returning, so the item has had time to settle on the floor when
    /// the caller starts the walk.
    /// </summary>
    private static GameObject LooseItem(Arena a, string name, float column)
    {
        var item = InteractiveObjects.Item(a.Scene, a.Controller, name, Arena.Cell(column, 0));
        a.Step(20);
        return item;
    }

    // ----- items -----

    [Fact]
    public void Walking_into_an_item_stores_it_plays_the_pick_up_sound_and_removes_it()
    {
        var a = Arena.Start();
        Controller.globalSound = true;
        var item = LooseItem(a, "coal", 3);
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(45);
        Assert.True(item.IsDestroyed);
        Assert.Equal(1, a.Session.Inventory!.CountSingleItem("coal"));
        // The sound list covers the whole run, so this also fails if the clip is played a second
        // time.
        Assert.Single(a.Session.Runtime.Sounds, r => r.Clip == a.Controller.sounds[5]!.Name);
    }

    [Fact]
    public void An_item_touching_the_player_twice_in_one_step_is_stored_once()
    {
        var a = Arena.Start();
        var item = InteractiveObjects.Item(a.Scene, a.Controller, "coal", Arena.Cell(3, 0));

        // A second collider on the same item: both meet the player's body in the same step.
        item.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.6f);
        a.Step(20);
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(45);
        Assert.True(item.IsDestroyed);
        // Storing once per contact rather than once per item would give 2 here.
        Assert.Equal(1, a.Session.Inventory!.CountSingleItem("coal"));
    }

    [Fact]
    public void A_full_inventory_leaves_the_item_where_it_lies_and_says_so()
    {
        var a = Arena.Start();
        var inv = a.Session.Inventory!;
        // One dirt in every slot leaves coal neither an empty slot nor a stack of its own kind to
        // join. The three arrays run in parallel, so name, size and index must be set together for
        // each slot.
        for (var i = 0; i < Game.Inventory.Inventory.SlotCount; i++)
        {
            inv.invName[i] = "dirt";
            inv.invSize[i] = 1;
            inv.invIndex[i] = 1;
        }

        var item = LooseItem(a, "coal", 2);
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(40);
        Assert.False(item.IsDestroyed);
        // The item must not be marked as collected either, since it was refused and still lies in
        // the world.
        Assert.False(item.GetComponent<ItemInfo>()!.collected);
        Assert.Equal(Game.Player.Player.FullInventoryMessage, Controller.NotificationHistory[^1]);
        Assert.Equal(0, inv.CountSingleItem("coal"));
    }

    // ----- doors -----

    [Fact]
    public void A_locked_door_stops_a_player_without_its_key_and_opens_for_one_who_has_it()
    {
        var a = Arena.Start();
        var door = InteractiveObjects.LockedDoor(a.Scene, a.Controller, Arena.Cell(4, 0), "blueKey");
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(40);
        // The whole history is compared, so forty frames of pushing at the door may announce the
        // lock only once.
        Assert.Equal([Game.Player.Player.LockedMessage], Controller.NotificationHistory);
        Assert.True(door.locked);
        Assert.False(door.openned);
        Assert.True(a.PlayerCell.X < 4f);

        // He backs off before getting the keys, so that the second walk meets the door afresh.
        Stick(a).SetScripted(new Vector2(-1, 0));
        a.Step(30);
        a.Session.Inventory!.InputItemInInventory("blueKey", 2, ItemCatalogue.IndexOf("blueKey"));
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(60);
        Assert.Equal(Game.Player.Player.UnlockedMessage, Controller.NotificationHistory[^1]);
        Assert.False(door.locked);
        // Unlocking uses up one key: he was given 2, so 1 is left.
        Assert.Equal(1, a.Session.Inventory.CountSingleItem("blueKey"));
        // The door fills column 4, from 3.5 to 4.5, so a position beyond 5 means he went right
        // through it.
        Assert.True(a.PlayerCell.X > 5f);
    }

    [Fact]
    public void A_door_opens_while_someone_is_in_its_area_and_shuts_with_a_sound_when_he_has_gone()
    {
        var a = Arena.Start();
        Controller.globalSound = true;
        var doorObject = InteractiveObjects.Block(a.Scene, a.Controller, Items.Door, Arena.Cell(3, 0));
        var door = doorObject.GetComponent<Door>()!;
        var picture = doorObject.GetComponent<SpriteRenderer>()!;
        // Sprite 1 is the shut door and sprite 0 the open one.
        Assert.Same(a.Controller.doorSprite[1], picture.Sprite);

        Stick(a).SetScripted(new Vector2(1, 0));
        // Long enough to bring him into the door's area but not out at the far side; the next 40
        // frames carry him through and away.
        a.Step(24);
        Assert.True(door.openned);
        Assert.False(door.BlockingCollider!.Enabled);
        Assert.Same(a.Controller.doorSprite[0], picture.Sprite);
        a.Step(40);
        Assert.True(a.PlayerCell.X > 5f);
        Assert.False(door.openned);
        Assert.True(door.BlockingCollider.Enabled);
        Assert.Same(a.Controller.doorSprite[1], picture.Sprite);
        // Opening and closing play the same clip, so one passage makes two.
        Assert.Equal(2, a.Session.Runtime.Sounds.Count(r => r.Clip == a.Controller.sounds[8]!.Name));
    }

    [Fact]
    public void Closing_ignores_the_lock_and_opening_a_locked_door_does_nothing()
    {
        var a = Arena.Start();
        var door = InteractiveObjects.Block(a.Scene, a.Controller, Items.Door, Arena.Cell(5, 0)).GetComponent<Door>()!;
        // No frame is stepped in this test, so only these direct calls change the door. It has to
        // be opened before it is locked, because a locked door refuses to open and there would be
        // nothing left to close.
        door.OpenDoor(false);
        door.locked = true;
        door.CloseDoor(false);
        Assert.False(door.openned);
        door.OpenDoor(false);
        Assert.False(door.openned);
        Assert.True(door.BlockingCollider!.Enabled);
    }

    // ----- hiding -----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_under_a_bed_and_coming_out_work_as_often_as_the_player_likes(bool facingRight)
    {
        // The parameter is the way the player faces; the bed itself faces right in both cases.
        var a = Arena.Start();
        var bed = InteractiveObjects.Bed(a.Scene, a.Controller, Arena.Cell(0, 0), facingRight: true);
        if (!facingRight)
        {
            // Turns him to the left and ends the walk at once, with no frame stepped in between,
            // so he faces left while still at the bed.
            a.Player.GoLeft();
            a.Player.StopGo("both");
        }

        a.Step(3);
        Assert.Same(bed, a.Player.bedCol);
        Assert.True(Shown(a, 4));
        for (var round = 0; round < 3; round++)
        {
            Press(a, 4);
            Assert.True(a.Player.hidden);
            // He is shifted 0.3 units from the bed's centre towards the side he faces: a bed at x
            // = 10 would put him at 10.3 facing right and at 9.7 facing left.
            Assert.Equal(bed.Position.X + (facingRight ? 0.3f : -0.3f), a.Man.Position.X, 4);
            Assert.False(a.Player.Capsule!.Enabled);
            Assert.Equal(BodyType.Kinematic, a.Body.BodyType);
            Assert.All(Game.Player.Player.SortLayerPaths, path =>
                Assert.Equal("Default", a.Man.GetChildAtPath(path)!.GetComponent<SpriteRenderer>()!.SortingLayer));
            Assert.Equal("underBed", a.Player.Animator!.LastTrigger);
            // His collider is off while he hides, yet the bed and the button must outlast these
            // frames, or he would have no way to come out.
            a.Step(20);
            Assert.True(Shown(a, 4));
            Assert.Same(bed, a.Player.bedCol);

            Press(a, 4);
            Assert.False(a.Player.hidden);
            Assert.True(a.Player.Capsule.Enabled);
            Assert.Equal(BodyType.Dynamic, a.Body.BodyType);
            Assert.Equal("Player", a.Man.GetChild(2)!.GetChild(0)!.GetComponent<SpriteRenderer>()!.SortingLayer);
            Assert.Equal("stay", a.Player.Animator.LastTrigger);
            // Gives the restored collider time to touch the bed again before the next round's
            // press.
            a.Step(20);
        }

        // Switching the collider and the body type three times must neither sink him into the
        // floor nor leave him raised above row 0.
        Assert.InRange(a.PlayerCell.Y, 0f, 0.5f);
    }

    [Fact]
    public void Hiding_in_a_wardrobe_hides_the_figure_and_coming_out_shows_it_again_each_time()
    {
        var a = Arena.Start();
        // Set 0.3 of a cell off the player's column, so that the position check below proves he is
        // moved to the wardrobe's centre.
        var wardrobe = InteractiveObjects.Wardrobe(a.Scene, Arena.Cell(0.3f, 0));
        a.Step(3);
        Assert.Same(wardrobe, a.Player.wardrobeCol);
        for (var round = 0; round < 3; round++)
        {
            Press(a, 4);
            Assert.True(a.Player.hidden);
            Assert.Equal(wardrobe.Position.X, a.Man.Position.X, 4);
            Assert.All(Enumerable.Range(0, 3), i => Assert.False(a.Man.GetChild(i)!.ActiveSelf));
            // Only the first three children are switched off; the fourth stays active while he
            // hides.
            Assert.True(a.Man.GetChild(3)!.ActiveSelf);
            Assert.Equal("inWardrobe", a.Player.Animator!.LastTrigger);
            a.Step(20);
            Assert.True(Shown(a, 4));

            Press(a, 4);
            Assert.False(a.Player.hidden);
            Assert.All(Enumerable.Range(0, 3), i => Assert.True(a.Man.GetChild(i)!.ActiveSelf));
            Assert.True(a.Player.Capsule!.Enabled);
            a.Step(20);
        }
    }

    [Fact]
    public void A_hidden_player_stays_put_even_with_a_movement_left_over()
    {
        var a = Arena.Start();
        InteractiveObjects.Bed(a.Scene, a.Controller, Arena.Cell(0, 0), facingRight: true);
        // The key goes down before he hides and is never released, which is what leaves the
        // movement flag set.
        a.Host.KeyDown(Key.Right);
        a.Step(2);
        Press(a, 4);
        // Read after the press, because hiding itself moves him.
        var x = a.Man.Position.X;
        a.Step(60);
        Assert.True(a.Player.move);
        Assert.Equal(x, a.Man.Position.X, 3);
        Assert.False(a.Player.Source(0)!.IsPlaying);
    }

    [Fact]
    public void Hide_does_nothing_away_from_a_bed_or_a_wardrobe()
    {
        var a = Arena.Start();
        // Calls the handler directly, so its own check for furniture is tested whether or not the
        // button is shown.
        a.Controller.buttonsUI[4]!.GetComponent<HideButton>()!.ButtonHide();
        Assert.False(a.Player.hidden);
        Assert.True(a.Player.Capsule!.Enabled);
    }

    // ----- the lever and the valve -----

    [Fact]
    public void Each_press_of_the_lever_button_flips_the_lever_and_the_secret_room()
    {
        var a = Arena.Start();
        var lever = InteractiveObjects.Lever(a.Scene, Arena.Cell(0, 0));
        var room = a.Scene.CreateObject("room");
        // The room starts hidden, so the first press has to show it and the second to hide it
        // again.
        room.SetActive(false);
        a.Controller.secretRoom = room;
        a.Step(3);
        Assert.Same(lever, a.Player.leverCol);
        Assert.True(Shown(a, 2));

        Press(a, 2);
        Assert.Equal(new Vector3(10, 10, 0), lever.LocalScale);
        Assert.True(room.ActiveSelf);
        Press(a, 2);
        Assert.Equal(new Vector3(10, -10, 0), lever.LocalScale);
        Assert.False(room.ActiveSelf);

        a.Stand(5);
        a.Step(3);
        Assert.Null(a.Player.leverCol);
        Assert.False(Shown(a, 2));
        // With the lever out of reach the handler must leave the room as it is, even when called
        // without the button.
        a.Controller.buttonsUI[2]!.GetComponent<LeverButton>()!.ButtonLever();
        Assert.False(room.ActiveSelf);
    }

    [Fact]
    public void The_valve_turns_once_and_lets_the_water_out()
    {
        var a = Arena.Start();
        var valve = InteractiveObjects.Valve(a.Scene, Arena.Cell(0, 0));
        var water = a.Scene.CreateObject("water");
        water.SetActive(false);
        a.Controller.waterEnd = water;
        a.Step(3);
        Assert.True(Shown(a, 1));
        Assert.Same(GameArt.Get("ui/valve"), a.Controller.buttonsUI[1]!.GetComponent<UiImage>()!.Sprite);

        Press(a, 1);
        Assert.True(valve.GetComponent<Animator>()!.Enabled);
        Assert.True(water.ActiveSelf);
        a.StepSeconds(0.5f);
        Assert.NotEqual(0f, valve.Rotation);

        // The water is switched off by hand so that a second turn of the valve would be seen: it
        // would switch the water on again.
        water.SetActive(false);
        Press(a, 1);
        Assert.False(water.ActiveSelf);
    }

    // ----- what the player touches and the context buttons -----

    [Fact]
    public void The_furniture_fields_hold_the_block_of_the_furniture_touched_and_empty_when_it_is_left()
    {
        // The facing sides of the two blocks lie at columns 0.5 and −0.5. Standing at 0.28 leaves
        // him 0.22 of a cell from the chest and 0.78 from the furnace, so he touches only one at a
        // time.
        var a = Arena.Start();
        var chest = a.Block(Items.Chest, 1, 0);
        var furnace = a.Block(Items.Furnace, -1, 0);

        // Standing against the chest's side: the chest's block, which carries the chest, is remembered.
        a.Stand(0.28f);
        a.Step(3);
        Assert.Same(chest, a.Player.chestCol);
        Assert.Null(a.Player.furnaceCol);
        Assert.Null(a.Player.craftingCol);

        a.Stand(-0.28f);
        a.Step(3);
        Assert.Null(a.Player.chestCol);
        Assert.Same(furnace, a.Player.furnaceCol);

        a.Stand(5);
        a.Step(3);
        Assert.Null(a.Player.furnaceCol);
    }

    [Fact]
    public void Leaving_a_bed_hides_the_hide_button_even_beside_a_wardrobe()
    {
        var a = Arena.Start();
        InteractiveObjects.Wardrobe(a.Scene, Arena.Cell(2, 0));
        InteractiveObjects.Bed(a.Scene, a.Controller, Arena.Cell(0, 0), facingRight: true);
        // A spot between the two where he touches both the bed at column 0 and the wardrobe at
        // column 2.
        a.Stand(1.44f);
        a.Step(3);
        Assert.NotNull(a.Player.bedCol);
        Assert.NotNull(a.Player.wardrobeCol);
        Assert.True(Shown(a, 4));

        a.Stand(2f);
        a.Step(3);
        Assert.Null(a.Player.bedCol);
        Assert.NotNull(a.Player.wardrobeCol);
        // Leaving the bed switches the button off without regard to the wardrobe he still touches,
        // so the button does not simply follow the two fields.
        Assert.False(Shown(a, 4));
    }

    /// <summary>
    /// A bare trigger box, which reports the player without blocking him. It reaches 1.6 units to
    /// either side of the column's centre, so column 6 is well outside a pad at column 0.
    /// </summary>
    private static GameObject HelicopterPad(Arena a, float column)
    {
        var pad = a.Scene.CreateObject("HelicopterCollider");
        pad.LocalPosition = new Vector3(Arena.Cell(column, 0), 0);
        var box = pad.AddComponent<BoxCollider>();
        box.Size = new Vector2(3.2f, 1.6f);
        box.IsTrigger = true;
        return pad;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_helicopter_pad_shows_the_board_button_and_with_a_propeller_the_propeller_button(int propellers, bool propellerButton)
    {
        var a = Arena.Start();
        if (propellers > 0)
        {
            // Given before the pad exists, so the propeller is already in the inventory at the
            // first contact.
            a.Session.Inventory!.InputItemInInventory("propeler", propellers, ItemCatalogue.IndexOf("propeler"));
        }

        HelicopterPad(a, 0);
        a.Step(3);
        Assert.True(Shown(a, 5));
        Assert.Equal(propellerButton, Shown(a, 2));
        if (propellerButton)
        {
            Assert.Same(GameArt.Get("ui/propeller"), a.Controller.buttonsUI[2]!.GetComponent<UiImage>()!.Sprite);
        }

        a.Stand(6);
        a.Step(3);
        Assert.False(Shown(a, 5));
        Assert.False(Shown(a, 2));
    }

    [Fact]
    public void Aboard_the_helicopter_leaving_the_pad_keeps_both_buttons()
    {
        var a = Arena.Start();
        a.Session.Inventory!.InputItemInInventory("propeler", 1, ItemCatalogue.IndexOf("propeler"));
        HelicopterPad(a, 0);
        a.Step(3);
        // Set after the pad has shown the buttons and before he is moved off it; without it,
        // leaving would hide both.
        a.Player.inHeli = true;
        a.Stand(6);
        a.Step(3);
        Assert.True(Shown(a, 5));
        Assert.True(Shown(a, 2));
    }

    [Fact]
    public void Entering_the_pad_while_the_board_button_is_already_shown_leaves_both_buttons_alone()
    {
        var a = Arena.Start();
        a.Session.Inventory!.InputItemInInventory("propeler", 1, ItemCatalogue.IndexOf("propeler"));
        // A board button already showing makes the pad skip its entry step, so button 2 stays
        // hidden although he carries a propeller.
        a.Controller.buttonsUI[5]!.SetActive(true);
        HelicopterPad(a, 0);
        a.Step(3);
        Assert.False(Shown(a, 2));
    }

    [Fact]
    public void Standing_on_a_boat_remembers_it_and_shows_the_board_button()
    {
        var a = Arena.Start();
        var boat = a.Scene.CreateObject("boat(Clone)");
        boat.Tag = "block";
        // Centred in the floor's row and one cell of 1.6 units high, the solid box has its top
        // level with the floor, so the player at column 0 rests on it without moving.
        boat.LocalPosition = new Vector3(Arena.Cell(0, -1), 0);
        boat.AddComponent<BoxCollider>().Size = new Vector2(3.2f, 1.6f);
        a.Step(3);
        Assert.Same(boat, a.Player.boatCol);
        Assert.True(Shown(a, 5));

        a.Stand(6);
        a.Step(3);
        Assert.Null(a.Player.boatCol);
        Assert.False(Shown(a, 5));
    }

    [Fact]
    public void Walking_onto_a_piston_throws_the_player_up_about_four_cells()
    {
        var a = Arena.Start();
        a.Block(60, 2, 0);
        // He is dropped onto the piston from just above it rather than walked there.
        a.Teleport(Arena.Cell(2, 1.3f));
        var top = float.MinValue;
        for (var i = 0; i < 90; i++)
        {
            // Stepped one frame at a time, because the peak lies somewhere within the flight and
            // he has fallen again by the end.
            a.Step();
            top = MathF.Max(top, a.PlayerCell.Y);
        }

        // Standing on a block of row 0 puts his centre at 1 + StandingY / Cell, so the difference
        // is the rise above the piston in cells: a peak 4 cells above that height gives 4, inside
        // the range.
        Assert.InRange(top - (1 + Arena.StandingY / Templates.Cell), 3.5f, 4.5f);
    }
}
