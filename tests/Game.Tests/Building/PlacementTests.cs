/*
 * Calls TouchControl.CreateBlock with world points, as a touch would end up doing, and checks the
 * block, the stack, the sound and the notification that follow. Most tests start from Holding,
 * which puts one stack in slot 0 and selects it, then aim at cells counted from the test patch,
 * where row 0 is the free row on top of the grass. Refusals for a kind's own rules end in
 * AssertRefused. The last tests break placed blocks again to see that the item comes back.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Building;

/// <summary>Placing the selected item: the rules by kind, reach, snapping and what a refusal leaves alone.</summary>
public sealed class PlacementTests
{
    private const string Refused = "YOU CAN'T PUT BLOCK ON THAT POSITION";

    [Fact]
    public void A_plain_block_floats_where_it_is_put_and_uses_one_item_with_the_place_sound()
    {
        // The touch is off the centre by less than half a cell, 0.8, on both axes, so it still
        // snaps to cell (1, 2).
        var w = Holding("stone", 3);
        w.Touch.CreateBlock(TestWorld.Cell(1, 2) + new Vector2(0.5f, -0.3f));
        var block = w.BlockAt(1, 2);
        Assert.NotNull(block);
        Assert.Equal("stone(Clone)", block!.Name);
        Assert.Same(w.C.blocksCreated, block.Parent);
        Assert.True(block.ActiveInHierarchy);
        Assert.Equal(2, w.Inv.invSize[0]);
        Assert.Equal(1, w.SoundCount("place"));

        // Nothing lies under the block, so a second of play shows that it does not fall.
        w.Seconds(1);
        Assert.Equal(TestWorld.Cell(1, 2), block.Position2);
    }

    /// <summary>
    /// A cell is 1.6 wide, so these points lie halfway between two centres, and a half goes to the
    /// even number: 0.8 / 1.6 = 0.5 gives 0, 2.4 gives 1.5 and so 2, 4.0 gives 2.5 and so 2 again,
    /// and -0.8 gives 0. Rounding halves up or away from zero would move some of them to the next
    /// cell.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f)]
    [InlineData(2.4f, 3.2f)]
    [InlineData(4.0f, 3.2f)]
    [InlineData(-0.8f, 0f)]
    public void Points_on_a_cell_boundary_go_to_the_even_cell(float x, float expected)
    {
        var w = Holding("stone", 1);
        var y = TestWorld.Cell(0, 2).Y;
        w.Touch.CreateBlock(new Vector2(x, y));
        Assert.Equal("stone(Clone)", w.BlockAt((int)MathF.Round(expected / 1.6f), 2)?.Name);
    }

    /// <summary>
    /// The limit lies between 4.59 and 4.601, measured from one unit above the player to the touch
    /// itself and not to the snapped cell. The player stands at 120.41, so the first touch is at
    /// 126.0 and snaps to a centre at 126.4, which is 4.99 away and still gets its block.
    /// </summary>
    [Theory]
    [InlineData(4.59f, true)]
    [InlineData(4.601f, false)]
    [InlineData(5f, false)]
    public void Nothing_is_placed_at_build_reach_or_beyond(float distance, bool placed)
    {
        var w = Holding("stone", 1);
        var reach = w.C.player!.Position2 + new Vector2(0, 1);
        w.Touch.CreateBlock(reach + new Vector2(0, distance));
        Assert.Equal(placed, w.Named("stone(Clone)").Count == 1);
        Assert.Equal(placed ? 0 : 1, w.Inv.invSize[0]);

        // Out of reach, the click says so instead of doing nothing silently.
        Assert.Equal(placed ? [] : [TouchControl.TooFarMessage], Controller.NotificationHistory);
    }

    [Fact]
    public void Nothing_is_placed_at_minus_thirty_or_lower_nor_while_the_player_is_inactive()
    {
        var w = Holding("stone", 2);
        // The player goes down too, so that the points are within his reach and only their height
        // can decide.
        w.MovePlayer(new Vector2(0, -31));
        var before = w.C.blocksCreated!.ChildCount;
        w.Touch.CreateBlock(new Vector2(1.6f, -30f));
        Assert.Equal(before, w.C.blocksCreated.ChildCount);
        w.Touch.CreateBlock(new Vector2(1.6f, -29.9f));
        Assert.Equal(before + 1, w.C.blocksCreated.ChildCount);

        w.C.player!.SetActive(false);
        w.Touch.CreateBlock(new Vector2(-1.6f, -29.9f));
        Assert.Equal(before + 1, w.C.blocksCreated.ChildCount);
        // Of two items just the one at -29.9 was used.
        Assert.Equal(1, w.Inv.invSize[0]);
        // Unlike a touch out of reach, these two refusals say nothing.
        Assert.Empty(Controller.NotificationHistory);
    }

    [Theory]
    [InlineData("flower1", 0)]
    [InlineData("treeBranch", 0)]
    [InlineData("mushroom", 1)]
    [InlineData("wheat", 1)]
    [InlineData("carrot", 0)]
    [InlineData("melon", 1)]
    public void Plants_grow_on_grass_and_on_dirt(string plant, int groundIndex)
    {
        var w = Holding(plant, 1);
        if (groundIndex == 1)
        {
            // Grass is already there as row -1 of the patch, but dirt lies beneath it, so the dirt
            // case gets a block of its own at row 0 and the plant goes one row higher.
            w.Place(1, 2, 0);
        }

        var row = groundIndex == 1 ? 1 : 0;
        w.Touch.CreateBlock(TestWorld.Cell(2, row));
        Assert.Equal(plant + "(Clone)", w.BlockAt(2, row)?.Name);
        Assert.Equal(0, w.Inv.invSize[0]);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(32)]
    [InlineData(2)]
    [InlineData(-1)]
    public void Plants_are_refused_on_anything_else_and_in_the_air(int groundIndex)
    {
        var w = Holding("flower2", 1);
        if (groundIndex >= 0)
        {
            // The touch goes to row 1, so this block in row 0 is the ground. With -1 it is left
            // out and the plant would hang one cell above the grass.
            w.Place(groundIndex, 2, 0);
        }

        w.Touch.CreateBlock(TestWorld.Cell(2, 1));
        AssertRefused(w, "flower2");
    }

    [Fact]
    public void Plants_are_refused_on_ground_that_does_not_block()
    {
        var w = Holding("wheat", 1);
        var dirt = w.Place(1, 2, 0);
        // The block is still dirt in name and kind; only its collider no longer blocks, and that
        // alone must be enough for a refusal.
        dirt.GetComponent<Collider>()!.IsTrigger = true;
        w.Touch.CreateBlock(TestWorld.Cell(2, 1));
        AssertRefused(w, "wheat");
    }

    [Fact]
    public void A_door_needs_a_solid_block_below_and_a_free_cell_above_and_faces_away_from_the_player()
    {
        var w = Holding("door", 3);
        w.Touch.CreateBlock(TestWorld.Cell(2, 0));
        var right = w.BlockAt(2, 0);
        Assert.Equal("door(Clone)", right?.Name);
        // The sign of the X scale is the facing: negative to the right of the player, positive to
        // the left.
        Assert.True(right!.LocalScale.X < 0);
        Assert.Equal(0f, right.LocalScale.Z);

        w.Touch.CreateBlock(TestWorld.Cell(-2, 0));
        var left = w.BlockAt(-2, 0);
        Assert.True(left!.LocalScale.X > 0);
        Assert.Equal(1, w.Inv.invSize[0]);
    }

    [Theory]
    [InlineData("above")]
    [InlineData("air")]
    [InlineData("plant below")]
    public void A_door_is_refused_without_its_space_or_support(string fault)
    {
        // Each case breaks one condition: a block in the upper cell (2, 1), a door two rows above
        // the grass, or kind 16 as the only thing under the door.
        var w = Holding("door", 1);
        var row = 0;
        switch (fault)
        {
            case "above":
                w.Place(6, 2, 1);
                break;
            case "air":
                row = 2;
                break;
            case "plant below":
                w.Place(16, 2, 0);
                row = 1;
                break;
        }

        w.Touch.CreateBlock(TestWorld.Cell(2, row));
        AssertRefused(w, "door");
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(-2, -1)]
    public void A_bed_takes_the_cell_beside_it_away_from_the_player_and_faces_by_the_touch(int col, int facing)
    {
        var w = Holding("bed", 1);

        // The cell on the player's side may be taken: only the one away from him counts.
        w.Place(6, col - facing, 0);
        w.Touch.CreateBlock(TestWorld.Cell(col, 0));
        var bed = w.BlockAt(col, 0);
        Assert.Equal("bed(Clone)", bed?.Name);
        // A bed on the right has a positive X scale and one on the left a negative, the opposite
        // of a door.
        Assert.Equal(facing, MathF.Sign(bed!.LocalScale.X));
        Assert.Equal(0, w.Inv.invSize[0]);
    }

    [Theory]
    [InlineData("beside taken")]
    [InlineData("beside unsupported")]
    [InlineData("below not a block")]
    public void A_bed_is_refused_when_its_neighbour_cell_is_taken_or_unsupported(string fault)
    {
        var w = Holding("bed", 1);
        // The bed is put at column 2, to the right of the player, so its second cell is column 3.
        // The first case fills that cell and the second takes the grass from under it. The third
        // leaves the grass under the first cell in place with its collider and changes only the
        // tag, so support goes by the tag.
        switch (fault)
        {
            case "beside taken":
                w.Place(6, 3, 0);
                break;
            case "beside unsupported":
                w.BlockAt(3, -1)!.SetActive(false);
                break;
            case "below not a block":
                w.BlockAt(2, -1)!.Tag = "Untagged";
                break;
        }

        w.Touch.CreateBlock(TestWorld.Cell(2, 0));
        AssertRefused(w, "bed");
    }

    [Fact]
    public void A_fence_post_joins_a_post_of_its_own_material_beside_it()
    {
        var w = Holding("woodFence", 3);
        PlaceFrom(w, 2, 0);
        Assert.Empty(w.Named("woodFence2(Clone)"));
        PlaceFrom(w, 3, 0);

        var connector = Assert.Single(w.Named("woodFence2(Clone)"));
        // The connector sits halfway between the posts: column 3 is at 4.8, and half a cell less
        // is 4.0.
        Assert.Equal(TestWorld.Cell(3, 0).X - 0.8f, connector.Position.X, 4);
        Assert.Equal(0f, connector.Position.Z);
        var post = w.BlockAt(3, 0)!;
        Assert.Equal(-5f, post.Position.Z);
        // Two posts used two of the three items, so the connector costs nothing.
        Assert.Equal(1, w.Inv.invSize[0]);
    }

    [Fact]
    public void A_post_between_two_posts_gets_two_connectors_and_other_materials_get_none()
    {
        // The outer posts come first and are two cells apart, so they do not join. The one between
        // them then has to make both connectors, at 2.4 and 4.0.
        var w = Holding("stoneFence", 4);
        PlaceFrom(w, 1, 0);
        PlaceFrom(w, 3, 0);
        PlaceFrom(w, 2, 0);
        var xs = w.Named("stoneFence2(Clone)").Select(c => c.Position.X).Order().ToArray();
        Assert.Equal([TestWorld.Cell(2, 0).X - 0.8f, TestWorld.Cell(2, 0).X + 0.8f], xs);

        w.SetSlot(0, "woodFence", 1);
        // The wooden post stands right beside the stone post at column 3, so only the material
        // keeps them apart.
        PlaceFrom(w, 4, 0);
        Assert.Equal("woodFence(Clone)", w.BlockAt(4, 0)?.Name);
        Assert.Empty(w.Named("woodFence2(Clone)"));
        Assert.Equal(2, w.Named("stoneFence2(Clone)").Count);
    }

    [Fact]
    public void A_fence_post_is_refused_when_anything_lies_near_the_cell_centre()
    {
        var w = Holding("woodFence", 1);
        // The pebble reaches 0.15 from the centre and the touch is 0.6 off on both axes, so a
        // check at the touched point alone would miss it.
        var pebble = w.Scene.CreateObject("pebble");
        pebble.Position = new Vector3(TestWorld.Cell(2, 0), 0);
        pebble.AddComponent<BoxCollider>().Size = new Vector2(0.3f, 0.3f);

        // The touch itself lands on free space in the same cell.
        w.Touch.CreateBlock(TestWorld.Cell(2, 0) + new Vector2(0.6f, 0.6f));
        AssertRefused(w, "woodFence");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fence_post_needs_a_block_below(bool somethingNotABlock)
    {
        var w = Holding("stoneFence", 1);
        if (somethingNotABlock)
        {
            // The plank fills the cell under the post with a collider but is no placed block, so a
            // check for any collider below would wrongly accept it.
            var plank = w.Scene.CreateObject("plank");
            plank.Position = new Vector3(TestWorld.Cell(2, 1), 0);
            plank.AddComponent<BoxCollider>().Size = new Vector2(1.6f, 1.6f);
        }

        w.Touch.CreateBlock(TestWorld.Cell(2, 2));
        AssertRefused(w, "stoneFence");
    }

    [Theory]
    [InlineData("egg")]
    [InlineData("apple")]
    [InlineData("goldKey")]
    [InlineData("blueKey")]
    [InlineData("whiteKey")]
    [InlineData("bread")]
    [InlineData("cookie")]
    [InlineData("chickenRaw")]
    [InlineData("chickenCooked")]
    [InlineData("pumpkinPie")]
    [InlineData("coal")]
    [InlineData("tallgrass")]
    [InlineData("gunpowder")]
    [InlineData("flint")]
    [InlineData("stick")]
    [InlineData("boatEngine")]
    [InlineData("boat")]
    [InlineData("helicopter")]
    [InlineData("propeler")]
    [InlineData("woodFence2")]
    [InlineData("stoneFence2")]
    public void Loose_only_kinds_are_refused_and_kept(string name)
    {
        var w = Holding(name, 1);
        // Counting the children catches a block placed under any name, not just the item's own.
        var before = w.C.blocksCreated!.ChildCount;
        w.Touch.CreateBlock(TestWorld.Cell(1, 2));
        Assert.Equal(before, w.C.blocksCreated.ChildCount);
        Assert.Equal([Refused], Controller.NotificationHistory);
        Assert.Equal((name, 1), (w.Inv.invName[0], w.Inv.invSize[0]));
        Assert.Equal(0, w.SoundCount("place"));
    }

    [Fact]
    public void Cake_is_a_plain_block()
    {
        var w = Holding("cake", 1);
        w.Touch.CreateBlock(TestWorld.Cell(1, 3));
        Assert.Equal("cake(Clone)", w.BlockAt(1, 3)?.Name);
    }

    /// <summary>
    /// Doors, beds and fence posts go to row 0 because they need the grass beneath them; the other
    /// kinds may hang free in row 1.
    /// </summary>
    [Theory]
    [InlineData("dirt", 2, 1)]
    [InlineData("wood", 2, 1)]
    [InlineData("stone", 2, 1)]
    [InlineData("brick", 2, 1)]
    [InlineData("ironBar", 2, 1)]
    [InlineData("chest", 2, 1)]
    [InlineData("door", 2, 0)]
    [InlineData("bed", 2, 0)]
    [InlineData("woodFence", 2, 0)]
    [InlineData("stoneFence", 2, 0)]
    [InlineData("mushroom1Block", 2, 1)]
    [InlineData("ladder", 2, 1)]
    [InlineData("cake", 2, 1)]
    [InlineData("glassYellow", 2, 1)]
    public void Breaking_a_placed_block_gives_back_the_kind_that_placed_it(string name, int col, int row)
    {
        var w = Holding(name, 1);
        w.Touch.CreateBlock(TestWorld.Cell(col, row));
        var block = w.BlockAt(col, row);
        Assert.Equal(name + "(Clone)", block?.Name);
        Assert.NotNull(block);
        var kind = ItemCatalogue.IndexOf(name);
        // No such item may lie around beforehand, or the check after the break would prove
        // nothing.
        Assert.Empty(w.Items(kind));

        w.Touch.DestroyBlock(block!.Position2, block);
        Assert.NotEmpty(w.Items(kind));
    }

    [Fact]
    public void Every_kind_with_a_simple_break_gives_back_its_own_index()
    {
        // Soil is left out because it need not give itself back: grass breaks into dirt.
        foreach (var kind in ItemCatalogue.All.Where(k => k.Breaks.Drop == BreakDrop.Thrown && !k.Soil))
        {
            Assert.Equal(kind.CloneName, ItemCatalogue.Get(kind.Breaks.Item).BlockName + "(Clone)");
        }
    }

    /// <summary>Places at a cell with the player floating just above it, so a row of cells is in reach one by one.</summary>
    private static void PlaceFrom(TestWorld w, int col, int row)
    {
        // Reach counts from one unit above the player, so the cell is 3 units away, inside the
        // limit of about 4.6. From the middle of the patch column 3 would already be 4.8 to the
        // side.
        w.MovePlayer(TestWorld.Cell(col, row) + new Vector2(0, 2f));
        w.Touch.CreateBlock(TestWorld.Cell(col, row));
    }

    /// <summary>The world with a stack in slot 0, selected.</summary>
    private static TestWorld Holding(string name, int count)
    {
        var w = TestWorld.Start();
        w.SetSlot(0, name, count);
        TestWorld.Select(0);
        return w;
    }

    /// <summary>
    /// Expects a world whose slot 0 held exactly one of the item, with no clone of it placed and
    /// nothing announced before: one refusal must then be the whole history.
    /// </summary>
    private static void AssertRefused(TestWorld w, string name)
    {
        Assert.Empty(w.Named(name + "(Clone)"));
        Assert.Equal([Refused], Controller.NotificationHistory);
        Assert.Equal(1, w.Inv.invSize[0]);
        Assert.Equal(name, w.Inv.invName[0]);
        Assert.Equal(0, w.SoundCount("place"));
    }
}
