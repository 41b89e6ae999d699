/*
 * Puts a running session into a state of play and checks the line of advice that GoalLine.Next
 * works out from the scene. Apply reads a small step language and changes the inventory, doors and
 * vehicles directly, with no walking or crafting, then steps the session; Take and Doors help it.
 * Other tests cover the phone wording, a rebound key and the key that hides the line. Further
 * guidance tests call Apply and Doors too, so a changed step word or search reaches them as well.
 */
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Guidance;

/// <summary>The goal line on the shipped house, for the states a player passes through on each way out.</summary>
public sealed class GoalLineTests
{
    /// <summary>
    /// A state as a list of steps: "give NAME COUNT" puts items in the inventory, "open KEY" unlocks the door that
    /// key opens (the key is used up, as walking in with it does), "take KEY" takes the key from where it lies,
    /// "lever" hides the bookcase, "launch", "engine", "heli", "propeller", "in" place the vehicles as played.
    /// </summary>
    [Theory]
    [InlineData("", "Find the gold key: the kitchen chest")]
    [InlineData("take goldKey", "Unlock the gold door: walk into it (the cellar workshop)")]
    [InlineData("open goldKey", "Find the white key: the cellar workshop")]
    [InlineData("open goldKey; take whiteKey", "Unlock the white door: walk into it (the boathouse)")]
    [InlineData("open goldKey; open whiteKey", "Collect iron ore: 0 of 5: 3 in the boathouse, mine more in the rock below ground")]
    [InlineData("open goldKey; open whiteKey; give iron 5; give coal 5", "Smelt iron bars at the furnace: 0 of 5")]
    [InlineData("open goldKey; open whiteKey; give ironBar 3", "Collect iron ore: 0 of 2: 3 in the boathouse, mine more in the rock below ground")]
    [InlineData("open goldKey; open whiteKey; give ironBar 5; give stoneBlock 4", "Mine stone: 0 of 12: mine it in the rock below ground (stone blocks won't do)")]
    [InlineData("open goldKey; open whiteKey; give ironBar 5; give stone 12", "Craft the furnace at the table")]
    [InlineData("open goldKey; open whiteKey; give ironBar 5; give stone 12; give furnace 1; give wood 4", "Craft planks at the table: 0 of 15")]
    [InlineData("open goldKey; open whiteKey; give boatEngine 1; give wood2 14", "Craft sticks at the table: 0 of 4")]
    [InlineData("open goldKey; open whiteKey; give boatEngine 1; give boat 1", "Launch the boat: select it and click the sea")]
    [InlineData("open goldKey; open whiteKey; give boatEngine 1; launch", "Fit the engine: select it and click the boat")]
    [InlineData("open goldKey; open whiteKey; launch; engine", "Board the boat: walk aboard and press [B]")]
    [InlineData("lever", "Find the blue key: the secret room")]
    [InlineData("lever; take blueKey", "Unlock the blue door: walk into it (the attic storeroom)")]
    [InlineData("lever; open blueKey", "Collect iron bars: 0 of 7: 2 in the attic storeroom, smelt the rest")]
    [InlineData("lever; open blueKey; give ironBar 7; give diamond 2; give stick 2", "Dig sand: 0 of 3: dig it in the beach, or break glass in the bathroom")]
    [InlineData("lever; open blueKey; give helicopter 1; give propeler 1", "Set down the helicopter: select it and click the helicopter pad")]
    [InlineData("lever; open blueKey; heli; give propeler 1", "Get in the helicopter: press [B] at the pad")]
    [InlineData("lever; open blueKey; heli; in; give propeler 1", "Fit the propeller: press [G]")]
    public void The_goal_line_names_the_next_step(string state, string expected)
    {
        var s = GameFixture.Start();
        Apply(s, state);
        // Counts in the expected text are what is still owed after what the player holds: 3 iron
        // bars of the 5 needed leave "0 of 2" ore to collect, while 5 ore with 5 coal moves the
        // line on to smelting.
        Assert.Equal(expected, GoalLine.Next(s.Scene, Wording.Default(phone: false)));
    }

    [Fact]
    public void On_a_phone_the_line_says_tap_and_shows_no_keys()
    {
        var s = GameFixture.Start(platform: Platform.Android);
        Apply(s, "open goldKey; open whiteKey; launch; engine");
        Assert.Equal("Board the boat: walk aboard and tap the board button", GoalLine.Next(s.Scene, Wording.For(s.Runtime)));
        // An empty state holds no steps, so this only advances the session by one frame.
        Apply(s, "");
    }

    [Fact]
    public void The_line_follows_a_rebound_key()
    {
        var s = GameFixture.Start();
        // The binding must succeed before the line can be expected to name N. Wording.For is
        // called after it, so the words are made from the new keys.
        Assert.True(DesktopSettings.Of(s.Runtime).Bind("board", Key.N));
        Apply(s, "open goldKey; open whiteKey; launch; engine");
        Assert.Equal("Board the boat: walk aboard and press [N]", GoalLine.Next(s.Scene, Wording.For(s.Runtime)));
    }

    [Fact]
    public void The_goal_key_hides_the_line_and_shows_it_again()
    {
        var s = GameFixture.Start();
        s.Step(30);
        var band = s.Find("GoalLine")!;
        // Checked before the first press, so that a line hidden by the key can be told from one
        // that never appeared.
        Assert.True(band.ActiveInHierarchy);
        // Two rounds show that the key goes on toggling, not only that it works once.
        for (var round = 0; round < 2; round++)
        {
            Tap(s, Key.O);
            Assert.False(band.ActiveInHierarchy);
            Tap(s, Key.O);
            Assert.True(band.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Press and release each get a step, so the game sees both, and a second tap of the same key
    /// is a fresh press.
    /// </summary>
    internal static void Tap(GameSession s, Key key)
    {
        s.Host.KeyDown(key);
        s.Step();
        s.Host.KeyUp(key);
        s.Step();
    }

    /// <summary>
    /// Runs the steps in order on the live session. Nothing is reset, so the steps of several calls
    /// on one session add up. Empty entries are dropped, which makes "" and a trailing semicolon
    /// harmless, but the words of a step must stand exactly one space apart: "give iron 5" is read
    /// as name at 1 and count at 2.
    /// </summary>
    internal static void Apply(GameSession s, string state)
    {
        var c = s.Controller!;
        var inv = s.Inventory!;
        foreach (var step in state.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "give":
                    // A refused put fails here, not later as a puzzling goal line.
                    Assert.True(inv.InputItemInInventory(words[1], int.Parse(words[2]), ItemCatalogue.IndexOf(words[1])));
                    break;
                case "take":
                    Take(s, words[1]);
                    break;
                case "open":
                    // The key goes from its place into the inventory and one is then taken out
                    // again, so it is used up as in play. Single throws unless exactly one door
                    // asks for that key.
                    Take(s, words[1]);
                    inv.MinusItemsInInventory([words[1]], [1], false);
                    Doors(s).Single(d => d.itemNeedForUnlock == words[1]).locked = false;
                    break;
                case "lever":
                    c.secretRoom!.SetActive(false);
                    break;
                case "launch":
                    c.boat!.SetActive(true);
                    break;
                case "engine":
                    // The engine is the boat's first child, so the order of the boat's children
                    // matters here and in the prompt test for the boat.
                    c.boat!.GetChild(0)!.SetActive(true);
                    break;
                case "heli":
                    c.helicopter!.SetActive(true);
                    break;
                case "in":
                    // Only the flag is set; the player is not moved to the pad.
                    s.Player!.inHeli = true;
                    break;
                default:
                    // A misspelt step stops the test instead of passing as a state with nothing
                    // changed.
                    throw new ArgumentException(step);
            }
        }

        s.Step();
    }

    /// <summary>Takes a key from the chest or the floor where it lies, into the inventory.</summary>
    private static void Take(GameSession s, string key)
    {
        s.Step();
        foreach (var chest in s.Scene.AllObjects.Select(o => o.GetComponent<Chest>()).OfType<Chest>())
        {
            // The scan does not stop at the first match, so a key held in several slots or chests
            // is cleared from each of them.
            for (var i = 0; i < chest.invName.Length; i++)
            {
                if (chest.invName[i] == key)
                {
                    chest.SetSlot(i, "", 0, 0);
                }
            }
        }

        // OfType drops the nulls of objects without the component, and ToList finishes the search
        // before the loop starts switching off the objects it ranges over.
        foreach (var item in s.Scene.AllObjects.Select(o => o.GetComponent<ItemInfo>()).OfType<ItemInfo>().Where(i => i.itemName == key).ToList())
        {
            item.collected = true;
            item.GameObject.SetActive(false);
        }

        // One key is added, however many slots or items held it.
        s.Inventory!.InputItemInInventory(key, 1, ItemCatalogue.IndexOf(key));
    }

    /// <summary>
    /// Evaluated lazily: each enumeration searches the scene afresh, so a caller that needs a fixed
    /// set must call ToList.
    /// </summary>
    internal static IEnumerable<Door> Doors(GameSession s) => s.Scene.AllObjects.Select(o => o.GetComponent<Door>()).OfType<Door>();
}
