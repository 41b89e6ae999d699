using Blockhouse.Engine;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Player;

/// <summary>Throwing an item out of the selected slot while the player stands against a wall.</summary>
public sealed class DropAgainstWallTests
{
    [Theory]
    [InlineData(1, Key.Right)]
    [InlineData(-1, Key.Left)]
    public void A_drop_against_a_wall_stays_on_the_players_side_of_it(int side, Key towards)
    {
        var a = Arena.Start();
        for (var row = 0; row <= 3; row++)
        {
            a.Block(6, 2 * side, row);
        }

        a.Hold(towards, 40);
        a.Step(10);
        var inv = a.Session.Inventory!;
        inv.InputItemInInventory("goldKey", 1, Game.Building.ItemCatalogue.IndexOf("goldKey"));
        Controller.globalInvSelect = 0;
        a.Hold(Key.Q, 1);
        a.StepSeconds(2);

        var keys = a.Scene.AllObjects.Where(o => o.Name == "goldKeyItem(Clone)" && !o.IsDestroyed && !o.IsDestroyPending).ToList();
        var wallFace = Arena.Cell(2 * side, 0).X - side * Templates.Cell / 2;
        var key = Assert.Single(keys);
        Assert.Equal(0, inv.CountSingleItem("goldKey"));
        Assert.True(side * (key.Position.X - wallFace) < 0, $"the key at {key.Position.X} lies beyond the wall's face at {wallFace}");

        // It is his to take again: a step back and a step towards the wall pick it up.
        a.Hold(towards == Key.Right ? Key.Left : Key.Right, 20);
        a.Hold(towards, 40);
        a.Step(5);
        Assert.Equal(1, inv.CountSingleItem("goldKey"));
    }
}
