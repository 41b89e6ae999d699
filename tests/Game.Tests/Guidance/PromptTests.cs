/*
 * Checks what the guidance tells a player who stands at a thing, points, picks up, crafts or
 * clicks in the shipped house. Stand places the player and runs the session until the prompt can
 * follow; G fetches the scene's Guidance, whose Shown, Hint and Note are compared with the
 * expected wording and often with the objects on screen. Refusals are read from the end of
 * Controller.NotificationHistory and sounds from the runtime's list. The names of items and
 * recipes are tested directly, without a session.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Guidance;

/// <summary>Prompts and hints in the shipped house, by standing at each kind of thing; names, notes and padlocks.</summary>
public sealed class PromptTests
{
    /// <summary>
    /// Puts the player at a cell without walking. The cell is scaled by Grid.Cell, while up is
    /// added in world units, so cell (-12, 0) gives a height of 0.41. The velocity is cleared so
    /// that earlier movement can't carry the player off the spot, and twelve steps give the
    /// contacts and the prompt time to catch up.
    /// </summary>
    private static void Stand(GameSession s, Vector2 cell, float up = 0.41f)
    {
        var player = s.Controller!.player!;
        player.Position = new Vector3(cell.X * Grid.Cell, (cell.Y * Grid.Cell) + up, 0);
        player.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        s.Step(12);
    }

    private static Game.Flow.Guidance G(GameSession s) => Game.Flow.Guidance.Of(s.Scene)!;

    /// <summary>Each place of the house, the prompt shown there, and the hall (nothing) in between, where it goes again.</summary>
    [Theory]
    [InlineData(-12, 0, "chest", "[I] Open the chest (or click the more button)")]
    [InlineData(-10, 0, "table", "[I] Craft at the table (or click the more button)")]
    [InlineData(-8, 0, "furnace", "[I] Smelt at the furnace (or click the more button)")]
    [InlineData(-14, 5, "bed", "[H] Hide under the bed (or click the hide button)")]
    [InlineData(-9, 5, "wardrobe", "[H] Hide in the wardrobe (or click the hide button)")]
    [InlineData(2, 5, "lever", "[F] Pull the lever (or click the lever button)")]
    [InlineData(9, 5, "valve", "[V] Turn the valve (or click the valve button)")]
    [InlineData(-5, 0, "door", "The door opens as you walk through")]
    [InlineData(17, 0, "door", "Locked: it needs the white key")]
    [InlineData(-51, 0, "pad", "Select the helicopter and click the pad to set it down")]
    public void Standing_at_a_thing_shows_its_prompt_and_leaving_hides_it(int x, int y, string kind, string text)
    {
        var s = GameFixture.Start();
        for (var round = 0; round < 2; round++)
        {
            Stand(s, new Vector2(x, y));
            var shown = G(s).Shown;
            // Compared as a pair of nullable values, so a missing prompt fails with a readable
            // difference instead of an exception.
            Assert.Equal((kind, text), (shown?.Kind, shown?.Text));
            Assert.True(s.Find("PromptText")!.ActiveInHierarchy);
            Assert.Equal(text, s.Find("PromptText")!.GetComponent<Engine.Interface.UiText>()!.Text);

            // The first time at a kind its hint shows; the second time it does not.
            Assert.Equal(round == 0 ? shown!.Value.Hint : "", G(s).Hint);

            // Cell (3, 0) must stay free of anything that prompts. Both the state and the text
            // object are checked, since a cleared prompt whose object stayed active would leave
            // old words on the screen.
            Stand(s, new Vector2(3, 0));
            Assert.Null(G(s).Shown);
            Assert.False(s.Find("PromptText")!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void At_the_launched_boat_the_prompt_says_how_to_fit_the_engine_then_how_to_board()
    {
        var s = GameFixture.Start();
        var boat = s.Controller!.boat!;
        boat.SetActive(true);
        var p = s.Player!;
        // Setting the contact by hand stands in for touching the boat, so the player needn't be
        // brought to the sea.
        p.boatCol = boat;
        s.Step();
        Assert.Equal("Select the boat engine and click the boat to fit it", G(s).Shown?.Text);
        // The first child is the engine: while it is inactive the prompt tells how to fit it, and
        // once it is active how to board.
        boat.GetChild(0)!.SetActive(true);
        s.Step();
        Assert.Equal("[B] Board the boat (or click the board button)", G(s).Shown?.Text);
    }

    [Fact]
    public void On_a_phone_prompts_say_tap_and_show_no_keys()
    {
        var s = GameFixture.Start(platform: Platform.Android);
        // These are the chest and pad cells of the desktop cases, so only the platform accounts
        // for the different wording.
        Stand(s, new Vector2(-12, 0));
        Assert.Equal("Tap the more button: open the chest", G(s).Shown?.Text);
        Stand(s, new Vector2(-51, 0));
        Assert.Equal("Select the helicopter and tap the pad to set it down", G(s).Shown?.Text);
    }

    [Fact]
    public void A_rebound_key_shows_in_the_prompt()
    {
        var s = GameFixture.Start();
        // Bound before the player arrives, so the prompt is first worked out with the new key.
        Assert.True(DesktopSettings.Of(s.Runtime).Bind("hide", Key.K));
        Stand(s, new Vector2(-14, 5));
        Assert.Equal("[K] Hide under the bed (or click the hide button)", G(s).Shown?.Text);
    }

    [Fact]
    public void Every_kind_and_every_recipe_has_a_readable_name()
    {
        foreach (var kind in ItemCatalogue.All)
        {
            var name = ItemNames.Display(kind.InventoryName);
            // Allows only letters and single spaces, with capitals in the first word alone, so a
            // raw inventory name such as wood2 fails.
            Assert.Matches("^[a-zA-Z]+( [a-z]+)*$", name);
            Assert.False(char.IsDigit(name[^1]), kind.InventoryName);
        }

        Assert.Equal("boat engine", ItemNames.Display("boatEngine"));
        Assert.Equal("planks", ItemNames.Plural("wood2"));
        Assert.Equal("iron ore", ItemNames.Plural("iron"));
        Assert.Equal("glass", ItemNames.Plural("glassWhite"));
        foreach (var r in Recipes.All)
        {
            var text = Game.Flow.Guidance.RecipeName(r.CreateName, r.CreateSize, r.RequirementsName, r.RequirementsValue);
            // A recipe that makes one item opens with the plain name; one that makes several opens
            // with the count and the name.
            Assert.StartsWith(r.CreateSize == 1 ? ItemNames.Display(r.CreateName) : ItemNames.Count(r.CreateName, r.CreateSize), text);
            // Looks for a 2 left over from raw names such as wood2. Where the recipe needs or
            // makes two of something, "2 " is removed first as a genuine count. Otherwise a NUL
            // character is searched for, which changes nothing; an empty search string would make
            // Replace throw.
            Assert.DoesNotContain("2", text.Replace(r.RequirementsValue.Contains(2) || r.CreateSize == 2 ? "2 " : "\u0000", "", StringComparison.Ordinal), StringComparison.Ordinal);
        }

        Assert.Equal("boat engine: 4 iron bars, 1 furnace, 1 piston",
            Game.Flow.Guidance.RecipeName("boatEngine", 1, ["ironBar", "furnace", "piston"], [4, 1, 1]));
    }

    [Fact]
    public void The_pointer_on_a_slot_or_a_recipe_shows_its_name()
    {
        var s = GameFixture.Start();
        var inv = s.Inventory!;
        inv.InputItemInInventory("boatEngine", 1, ItemCatalogue.IndexOf("boatEngine"));
        inv.LoadItemsOnInventory();
        s.Step();
        // Relies on the engine landing in the first slot, as the first item put in, and on the
        // buttons having been loaded from the inventory above.
        var slot = s.Controller!.invButtons[0]!;
        var at = slot.GetComponent<Engine.Interface.UiRect>()!.ScreenCenter;
        // Asked directly first and through the pointer afterwards, so a failure shows whether the
        // naming or the display broke.
        Assert.Equal("boat engine", Game.Flow.Guidance.HoverName(s.Scene, at));
        s.Host.CurrentInput.MousePosition = at;
        s.Step(2);
        var hover = s.Find("HoverName")!;
        Assert.True(hover.ActiveInHierarchy);
        Assert.Equal("boat engine", hover.GetComponent<Engine.Interface.UiText>()!.Text);
        // This point must lie clear of slots and recipes for the name to go.
        s.Host.CurrentInput.MousePosition = new Vector2(640, 300);
        s.Step(2);
        Assert.False(hover.ActiveInHierarchy);
    }

    [Fact]
    public void A_pick_up_shows_its_note_and_pick_ups_in_turn_add_up()
    {
        var s = GameFixture.Start();
        Game.Flow.Guidance.NotePickUp(s.Player!, "dirt");
        s.Step();
        Assert.Equal("+1 dirt", G(s).Note);
        Assert.True(s.Find("PickUpNote")!.ActiveInHierarchy);
        // Another kind starts the note anew: dirt gives way, and two pick-ups of wood2 make "+2
        // planks", not "+3". The note is read without a step in between, so the calls themselves
        // must update it.
        Game.Flow.Guidance.NotePickUp(s.Player!, "wood2");
        Game.Flow.Guidance.NotePickUp(s.Player!, "wood2");
        Assert.Equal("+2 planks", G(s).Note);
        s.Step(90);
        Assert.False(s.Find("PickUpNote")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_recipe_that_cannot_be_paid_says_what_is_missing_and_sounds_refused()
    {
        var s = GameFixture.Start();
        Controller.globalSound = true;
        var inv = s.Inventory!;
        // The boat takes 10 planks and 4 sticks, so holding 8 planks and no sticks leaves 2 and 4
        // to find.
        inv.InputItemInInventory("wood2", 8, ItemCatalogue.IndexOf("wood2"));
        var boat = Recipes.All.Single(r => r.CreateName == "boat");
        var info = s.Scene.AllObjects.Select(o => o.GetComponent<CraftInventoryInfo>()).OfType<CraftInventoryInfo>().First(i => i.createName == "boat");
        // The second round shows that a refusal takes nothing: the same 8 planks are there and the
        // same amounts are missing.
        for (var round = 0; round < 2; round++)
        {
            info.CraftButton();
            Assert.Equal("YOU NEED 2 MORE PLANKS AND 4 MORE STICKS", Controller.NotificationHistory[^1]);
            Assert.Equal(0, inv.CountSingleItem("boat"));
            Assert.Equal(8, inv.CountSingleItem("wood2"));
        }

        // Ties the message to the recipe table: 10 needed less 8 held is the 2 it names.
        Assert.Equal(10, boat.RequirementsValue[0]);
        s.Step();
        Assert.Contains(s.Runtime.Sounds, x => x.Clip == Feedback.Refused);
        // Two more planks make up the 10, so planks drop out of the message; 3 of 4 sticks leave
        // one, which must be worded in the singular.
        inv.InputItemInInventory("wood2", 2, ItemCatalogue.IndexOf("wood2"));
        inv.InputItemInInventory("stick", 3, ItemCatalogue.IndexOf("stick"));
        info.CraftButton();
        Assert.Equal("YOU NEED 1 MORE STICK", Controller.NotificationHistory[^1]);
        inv.InputItemInInventory("stick", 1, ItemCatalogue.IndexOf("stick"));
        info.CraftButton();
        Assert.Equal(1, inv.CountSingleItem("boat"));
        s.Step();
        Assert.Contains(s.Runtime.Sounds, x => x.Clip == Feedback.Craft);
    }

    [Fact]
    public void Each_locked_door_wears_its_own_padlock_until_it_is_unlocked()
    {
        var s = GameFixture.Start();
        var doors = GoalLineTests.Doors(s).ToList();
        var locked = doors.Where(d => d.locked).ToList();
        Assert.Equal(3, locked.Count);
        foreach (var d in doors)
        {
            // SingleOrDefault throws if a door has two padlocks, so this holds each door to
            // exactly one while locked and none while unlocked.
            var padlock = d.GameObject.Children.SingleOrDefault(c => c.Name == Padlock.Name);
            Assert.Equal(d.locked, padlock is not null);
        }

        var pictures = locked.Select(d => d.GameObject.Children.Single(c => c.Name == Padlock.Name).GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite).ToList();
        // Three different pictures mean that no two locked doors share a padlock sprite.
        Assert.Equal(3, pictures.Distinct().Count());
        Assert.DoesNotContain(Padlock.ArtName("goldKey"), GameArt.MissingNames);

        // Walking into the white door with its key unlocks it, and its padlock goes; the others stay.
        s.Inventory!.InputItemInInventory("whiteKey", 1, ItemCatalogue.IndexOf("whiteKey"));
        Stand(s, new Vector2(16, 0));
        var white = locked.Single(d => d.itemNeedForUnlock == "whiteKey");
        // Starts one cell to the left of the white door and sets the speed again on each step, so
        // that a collision can't end the walk early. The limit of 60 steps turns a door that never
        // unlocks into a failed assertion rather than an endless loop.
        for (var i = 0; i < 60 && white.locked; i++)
        {
            s.Controller!.player!.GetComponent<Rigidbody>()!.Velocity = new Vector2(4, 0);
            s.Step();
        }

        Assert.False(white.locked);
        s.Step(2);
        Assert.DoesNotContain(white.GameObject.Children, c => c.Name == Padlock.Name);
        Assert.All(locked.Where(d => d != white), d => Assert.Contains(d.GameObject.Children, c => c.Name == Padlock.Name));
    }

    [Fact]
    public void A_click_on_a_block_out_of_reach_says_it_is_too_far()
    {
        var s = GameFixture.Start();
        var camera = s.Scene.MainCamera!;
        // Lets the player and camera settle first, because the world point is turned into a screen
        // point only once and would be wrong if the view moved afterwards.
        s.Step(30);
        // Six cells to the right and one down; the 0.41 taken off equals the lift that Stand adds
        // by default.
        var far = s.Controller!.player!.Position2 + new Vector2(6 * Grid.Cell, -1.0f * Grid.Cell - 0.41f);
        var screen = camera.WorldToScreen(far);
        s.Host.CurrentInput.MousePosition = screen;
        // Held for one step and then released, which makes it a click.
        s.Host.CurrentInput.MouseHeld = true;
        s.Step();
        s.Host.CurrentInput.MouseHeld = false;
        s.Step();
        Assert.Equal(Game.Building.TouchControl.TooFarMessage, Controller.NotificationHistory[^1]);
    }
}
