/*
 * Places water and lava in an arena and checks where and when stone forms between them. Each test
 * lays the blocks, advances simulated time past or just short of the three-second wait, then looks
 * for stone by point or by count. The order of placing matters, because the block laid second is
 * the one that finds its neighbour.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Tests.Player;

namespace Blockhouse.Game.Tests.World;

public sealed class FluidsTests
{
    /// <summary>
    /// Asks the physics scene for colliders over the point and gives the first one named as a
    /// stone, or null when there is none, so a stone without a collider there would not be found.
    /// </summary>
    private static GameObject? StoneAt(Arena a, Vector2 point)
    {
        var found = new List<Collider>();
        a.Scene.Physics.OverlapPoint(point, found);
        return found.Select(c => c.GameObject).FirstOrDefault(o => o.Name == "stone(Clone)");
    }

    /// <summary>Stone made up in the arena (the level below has stone of its own).</summary>
    private static int Stones(Arena a) =>
        a.Controller.blocksCreated!.Children.Count(o => o.Name == "stone(Clone)" && !o.IsDestroyPending
            && Vector2.Distance(o.Position2, Arena.Origin) < 20);

    [Fact]
    public void Lava_two_cells_beside_water_makes_stone_between_them_every_three_seconds_while_the_spot_is_free()
    {
        var a = Arena.Start();
        a.Block(Items.Water, 0, 4);
        a.Block(Items.Lava, 2, 4);
        var between = Arena.Cell(1, 4);

        // The two steps bracket the wait: nothing at 2.9 seconds, stone at 3.1.
        a.StepSeconds(2.9f);
        Assert.Null(StoneAt(a, between));
        a.StepSeconds(0.2f);
        var stone = StoneAt(a, between);
        Assert.NotNull(stone);
        Assert.Equal(between, stone!.Position2);
        Assert.Same(a.Controller.blocksCreated, stone.Parent);

        // Two more three-second periods pass with the spot taken, and the count must stay at one.
        a.StepSeconds(6);
        Assert.Equal(1, Stones(a));

        Behaviour.Destroy(stone);
        // The clock goes from 9.1 to 12.1 seconds, which takes in the next three-second mark at
        // 12, so the freed spot is filled again.
        a.StepSeconds(3);
        Assert.NotNull(StoneAt(a, between));
        Assert.Equal(1, Stones(a));
    }

    [Fact]
    public void Lava_taken_away_before_the_three_seconds_makes_no_stone_and_the_water_stops_looking()
    {
        var a = Arena.Start();
        var water = a.Block(Items.Water, 0, 4);
        var lava = a.Block(Items.Lava, 2, 4);
        // Counted while both blocks stand, so that a lower number later shows a waiting routine
        // has ended and not merely that no stone came.
        var routines = a.Scene.Routines.Count;
        a.StepSeconds(1);
        Behaviour.Destroy(lava);
        a.StepSeconds(3);
        Assert.Equal(0, Stones(a));
        Assert.True(a.Scene.Routines.Count < routines);
        Assert.False(water.IsDestroyed);
    }

    [Fact]
    public void Water_placed_diagonally_beside_lava_tests_the_point_halfway_across_at_the_waters_height()
    {
        var a = Arena.Start();

        // A small water body, so that the test point beside it is free and the stone shows where it was tested.
        a.Controller.blocksOri!.GetChild(Items.Water)!.GetComponent<BoxCollider>()!.Size = new Vector2(0.4f, 0.4f);
        var lava = a.Block(Items.Lava, 1, 3);
        // Water goes down after the lava, so the search starts from the water. With cells 1.6 wide
        // the tested point lies 0.8 to its side, well outside the shrunken body's half width of
        // 0.2.
        var water = a.Block(Items.Water, 0, 4);
        a.StepSeconds(3.1f);
        var expected = new Vector2((lava.Position.X + water.Position.X) / 2, water.Position.Y);
        var stone = StoneAt(a, expected);
        Assert.NotNull(stone);
        Assert.Equal(expected.X, stone!.Position.X, 4);
        Assert.Equal(expected.Y, stone.Position.Y, 4);
    }

    [Theory]
    [InlineData(4, true)] // the same row: the lava's strip reaches the water
    [InlineData(5, false)] // one row up: the strip reaches only 0.1 up and down
    public void New_lava_looks_for_water_in_its_own_row_only(int lavaRow, bool stone)
    {
        var a = Arena.Start();
        a.Block(Items.Water, 0, 4);
        a.Block(Items.Lava, 2, lavaRow);
        a.StepSeconds(3.5f);
        Assert.Equal(stone, Stones(a) == 1);
    }

    [Fact]
    public void A_paused_game_holds_the_stone_back()
    {
        var a = Arena.Start();
        a.Block(Items.Water, 0, 4);
        a.Block(Items.Lava, 2, 4);
        a.Session.Runtime.Time.TimeScale = 0;
        a.StepSeconds(5);
        Assert.Equal(0, Stones(a));
        a.Session.Runtime.Time.TimeScale = 1;
        // The five paused seconds count for nothing, so the wait still needs its three seconds of
        // running time.
        a.StepSeconds(3.1f);
        Assert.Equal(1, Stones(a));
    }
}
