using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>
/// The day after a catch, in a level of its own whose starts are not the house's: both go back to where this level
/// stood them, every day, and what the player holds works again.
/// </summary>
public sealed class NextDayStartTests
{
    /// <summary>A stone room, walls two cells high at its ends; the player at the left, Dezira right of the middle.</summary>
    private const string RoomText = """
        legend
        s stone
        end

        grid -12 1
        s........................s
        s........................s
        ssssssssssssssssssssssssss
        end

        objects
        player x=-8 y=0.41u
        enemy x=3 y=0.71u
        end
        """;

    private static readonly LevelFile Room = LevelFile.Parse(RoomText, "room.level.txt");

    private static Vector3 PlayerStart => new(Room.Player.Position, 0);

    private static Vector3 DeziraStart => new(Room.Find(LevelKinds.Enemy)!.Position, 0);

    private static GameSession Start(int seed = 1) => GameSession.Start(new SessionOptions
    {
        Scene = "Level",
        Seed = seed,
        Prefs = new PreferenceStore(),
        Log = new Engine.Logging.Log(writeToStderr: false),
        Level = Room,
    });

    /// <summary>Plays until she has caught him and the catch panel is up.</summary>
    private static void UntilCaught(GameSession s)
    {
        for (var i = 0; i < 60 * 30 && !s.Controller!.deziraUI!.ActiveSelf; i++)
        {
            s.Step();
        }

        Assert.True(s.Controller!.deziraUI!.ActiveSelf, "she never caught him");
    }

    private static void PressNextDay(GameSession s) =>
        Assert.True(KeyBindings.Of(s.Scene)!.PressIfReachable("ButtonNextDeziraUI"));

    [Fact]
    public void Each_next_day_puts_both_back_at_this_levels_starts()
    {
        Assert.NotEqual(HouseStarts.Player, PlayerStart);
        Assert.NotEqual(HouseStarts.Dezira, DeziraStart);
        var s = Start();
        var dezira = s.Scene.FindWithTag("dezira")!;
        Assert.Equal(PlayerStart, s.Controller!.player!.Position);
        Assert.Equal(DeziraStart, dezira.Position);

        for (var day = 2; day <= 3; day++)
        {
            UntilCaught(s);
            Assert.NotEqual(PlayerStart, s.Controller.player.Position);
            PressNextDay(s);
            Assert.Equal(day, s.Runtime.Prefs.GetInt("globalDay", 0));
            Assert.Equal(PlayerStart, s.Controller.player.Position);
            Assert.Equal(DeziraStart, dezira.Position);

            // Standing there the next moment, on the room's floor, and free to walk again.
            s.Step(30);
            Assert.Equal(PlayerStart.X, s.Controller.player.Position.X, 0.05f);
            Assert.Equal(DeziraStart.X, dezira.Position.X, 0.05f);
            Assert.False(Controller.globalFinish);
        }
    }

    [Theory]
    [InlineData("apple", true)]
    [InlineData("stone", false)]
    public void The_eat_button_comes_back_with_the_day_while_a_food_is_selected(string held, bool eats)
    {
        var s = Start();
        var inventory = s.Inventory!;
        inventory.InputItemInInventory(held, 3, Game.Building.ItemCatalogue.IndexOf(held));
        var eat = s.Controller!.buttonsUI[1]!;
        Assert.Equal(eats, eat.ActiveSelf);

        UntilCaught(s);
        Assert.False(eat.ActiveSelf);
        PressNextDay(s);
        s.Step();
        Assert.Equal(eats, eat.ActiveInHierarchy);

        // The button does what it shows: one apple eaten, the next still there.
        Assert.Equal(eats, KeyBindings.Of(s.Scene)!.PressIfReachable("ButtonEat"));
        Assert.Equal(eats ? 2 : 3, inventory.CountSingleItem(held));
        Assert.Equal(eats, eat.ActiveSelf);
    }
}
