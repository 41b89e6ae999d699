/*
 * Checks plants that change with game time: saplings and small mushrooms that build a stem and
 * crown, crops that ripen, and leaves that turn into apples. Each test starts a TestWorld, places
 * templates by index, column and row, and runs Seconds up to either side of the moment a change is
 * due. Crown computes the cells a full crown should fill and CellOf turns positions back into
 * cells, so the two can be compared after sorting. AssertStem holds the checks shared by both
 * kinds of stem.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Tests.Building;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.World;

/// <summary>Saplings, small mushrooms, crops and leaves on the test patch, run in game time.</summary>
public sealed class PlantGrowthTests
{
    private static readonly Color Grey = new(0.7f, 0.7f, 0.7f, 1f);

    [Fact]
    public void A_sapling_grows_into_two_grey_walk_through_trunks_under_eight_leaves()
    {
        var w = TestWorld.Start();
        var sapling = w.Place(36, 3, 0);
        // No growth may happen by 59.9 seconds and it must have happened by 85.1. The second wait
        // is written as a difference because Seconds adds to the time already run.
        w.Seconds(59.9f);
        Assert.False(sapling.IsDestroyed);
        Assert.Empty(w.Named("wood(Clone)"));

        w.Seconds(85.1f - 59.9f);
        Assert.True(sapling.IsDestroyed);
        AssertStem(w, "wood(Clone)", 3);
        var leaves = w.Named("leaves(Clone)");
        Assert.Equal(8, leaves.Count);
        Assert.Equal(Crown(3, rows: 2).Order(), leaves.Select(CellOf).Order());
        Assert.All(leaves, l => Assert.Same(w.C.blocksCreated, l.Parent));
        Assert.All(leaves, l => Assert.Equal(Color.White, l.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void A_small_mushroom_on_open_ground_makes_two_stems_and_a_cap_of_thirteen()
    {
        var w = TestWorld.Start(seed: 4);
        w.Place(28, -3, 0);
        w.Seconds(85.1f);
        AssertStem(w, "mushroom2Block(Clone)", -3);
        var cap = w.Named("mushroom1Block(Clone)");
        // Three rows over five columns make 15 cells, and the two missing top corners leave 13.
        Assert.Equal(13, cap.Count);
        Assert.Equal(Crown(-3, rows: 3).Order(), cap.Select(CellOf).Order());
    }

    [Fact]
    public void A_blocked_cell_above_holds_the_sapling_back_and_it_retries_every_eight_seconds()
    {
        var w = TestWorld.Start();
        var sapling = w.Place(36, 3, 0);
        var lid = w.Scene.CreateObject("lid");
        lid.Position = new Vector3(TestWorld.Cell(3, 1), 0);
        lid.AddComponent<CircleCollider>().Radius = 0.3f;
        // Even a trigger collider in the cell above must count as blocking.
        lid.GetComponent<CircleCollider>()!.IsTrigger = true;

        // Covers the latest growth time plus three retry periods of eight seconds, so the plant
        // has been refused repeatedly and not just once.
        w.Seconds(85.1f + 8 * 3);
        Assert.False(sapling.IsDestroyed);
        Assert.Empty(w.Named("wood(Clone)"));

        Behaviour.Destroy(lid);
        // Slightly more than one retry period, so a retry is sure to fall after the lid has gone,
        // wherever in the cycle it was removed.
        w.Seconds(8.1f);
        Assert.True(sapling.IsDestroyed);
        Assert.Equal(2, w.Named("wood(Clone)").Count);
    }

    [Fact]
    public void The_player_standing_above_a_sapling_holds_it_back()
    {
        var w = TestWorld.Start();
        var sapling = w.Place(36, 0, -1);
        w.BlockAt(0, -1)!.SetActive(false);

        // The player stands in the cell right above the sapling's cell.
        w.Seconds(90);
        Assert.False(sapling.IsDestroyed);

        w.MovePlayer(TestWorld.Cell(-6, 0) + new Vector2(0, 0.41f));
        w.Seconds(8.1f);
        Assert.True(sapling.IsDestroyed);
    }

    [Fact]
    public void Occupied_crown_cells_are_skipped_not_retried()
    {
        var w = TestWorld.Start();
        w.Place(36, 3, 0);
        // Cell (2, 2) is in the crown's lower row, one column left of the trunk at column 3, so
        // one of the eight leaves must be missing and the stone must survive.
        var block = w.Place(6, 2, 2);
        w.Seconds(85.1f);
        var leaves = w.Named("leaves(Clone)");
        Assert.Equal(7, leaves.Count);
        Assert.DoesNotContain((2, 2), leaves.Select(CellOf));
        Assert.False(block.IsDestroyed);
        Assert.Equal("stone(Clone)", w.BlockAt(2, 2)?.Name);

        // Loose items stop a leaf too; other things do not.
        var w2 = TestWorld.Start();
        w2.Place(36, 3, 0);
        var apple = w2.Scene.Instantiate(w2.C.itemsOri!.GetChild(58)!, new Vector3(TestWorld.Cell(4, 3), 0));
        apple.SetActive(true);
        // Kinematic keeps the apple in crown cell (4, 3) instead of letting it fall away before
        // the leaves are placed.
        apple.GetComponent<Rigidbody>()!.BodyType = BodyType.Kinematic;
        var marker = w2.Scene.CreateObject("marker");
        marker.Position = new Vector3(TestWorld.Cell(3, 3), 0);
        marker.AddComponent<BoxCollider>().IsTrigger = true;
        w2.Seconds(85.1f);
        var crown = w2.Named("leaves(Clone)").Select(CellOf).ToList();
        Assert.Equal(7, crown.Count);
        Assert.DoesNotContain((4, 3), crown);
        Assert.Contains((3, 3), crown);
    }

    [Fact]
    public void A_sapling_broken_before_it_grows_builds_nothing()
    {
        var w = TestWorld.Start();
        var sapling = w.Place(36, 3, 0);
        // Broken at 30 seconds and run on to 90, which is past the latest time at which a living
        // sapling would have grown.
        w.Seconds(30);
        w.Touch.DestroyBlock(sapling.Position2, sapling);
        w.Seconds(60);
        Assert.Empty(w.Named("wood(Clone)"));
        Assert.Empty(w.Named("leaves(Clone)"));
    }

    [Theory]
    [InlineData(50, "carrot")]
    [InlineData(37, "wheat")]
    [InlineData(56, "melon")]
    public void A_crop_shows_its_young_picture_at_once_and_ripens_between_45_and_75_seconds(int index, string name)
    {
        var w = TestWorld.Start();
        var crop = w.Place(index, 2, 0);
        var grow = crop.GetComponent<GrowItem>()!;
        var sprite = crop.GetComponent<SpriteRenderer>()!;
        w.S.Step();
        Assert.Equal("crop/" + name + "_0", sprite.Sprite!.Name);
        Assert.False(grow.grow);

        w.Seconds(44.9f);
        Assert.False(grow.grow);
        w.Seconds(75.1f - 44.9f);
        Assert.True(grow.grow);
        Assert.Equal("crop/" + name + "_1", sprite.Sprite!.Name);
    }

    [Fact]
    public void A_crop_of_the_level_keeps_its_picture_until_it_ripens()
    {
        var w = TestWorld.Start();
        var template = w.C.blocksOri!.GetChild(37)!;
        var crop = w.Scene.Instantiate(template, new Vector3(TestWorld.Cell(2, 0), 0), w.C.blocksCreated);
        // Set before the crop is activated, so the flag is already in place when its behaviour
        // starts running; this is what separates a level crop from a placed one.
        crop.GetComponent<GrowItem>()!.loaded = true;
        var authored = crop.GetComponent<SpriteRenderer>()!.Sprite;
        crop.SetActive(true);
        w.S.Step();
        Assert.Same(authored, crop.GetComponent<SpriteRenderer>()!.Sprite);
        w.Seconds(75.1f);
        Assert.Equal("crop/wheat_1", crop.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void About_one_leaves_block_in_eight_drops_an_apple_and_is_gone()
    {
        var w = TestWorld.Start(seed: 11);
        var leaves = new List<GameObject>();
        for (var n = 0; n < 400; n++)
        {
            // Spreads 400 leaves over columns -12 to 12 and rows 5 to 20, one per cell. For
            // example, n = 26 gives column -11, row 6.
            leaves.Add(w.Place(4, n % 25 - 12, 5 + n / 25));
        }

        w.Seconds(9.9f);
        Assert.Empty(w.Items(58));

        // An apple that lands on the player is picked up: it counts as dropped all the same.
        int Apples() => w.Items(58).Count + w.Inv.CountSingleItem("apple");
        w.Seconds(80.2f - 9.9f);
        var apples = Apples();
        var gone = leaves.Count(l => l.IsDestroyed);
        Assert.Equal(gone, apples);
        // One in eight of 400 would be 50; the wide range allows for chance, while the fixed seed
        // sets up the random draws.
        Assert.InRange(apples, 25, 80);

        // Another minute must add no apples: leaves that kept theirs the first time do not get a
        // further draw.
        w.Seconds(60);
        Assert.Equal(apples, Apples());
    }

    /// <summary>
    /// Comparing the sorted cells with exactly two entries also fails on an extra or missing block,
    /// whatever order the blocks were made in.
    /// </summary>
    private static void AssertStem(TestWorld w, string name, int col)
    {
        var stem = w.Named(name);
        Assert.Equal([(col, 0), (col, 1)], stem.Select(CellOf).Order());
        foreach (var block in stem)
        {
            Assert.Equal(Grey, block.GetComponent<SpriteRenderer>()!.Color);
            Assert.True(block.GetComponent<Collider>()!.IsTrigger);
            Assert.Same(w.C.blocksCreated, block.Parent);
        }
    }

    /// <summary>The cells of a crown over a plant at row 0: five columns, the top row without its corners.</summary>
    private static IEnumerable<(int, int)> Crown(int col, int rows)
    {
        for (var i = -2; i <= 2; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                // Leaves out both ends of the top row. For column 3 with two rows, row 2 gives
                // columns 1 to 5 and row 3 gives 2 to 4, eight cells in all.
                if (!(Math.Abs(i) == 2 && j == rows - 1))
                {
                    yield return (col + i, 2 + j);
                }
            }
        }
    }

    private static (int, int) CellOf(GameObject o)
    {
        // Cells are 1.6 wide, so an offset of (4.8, 3.2) from the origin becomes (3, 2); rounding
        // absorbs small float errors that a plain cast would cut down to the wrong cell.
        var d = (o.Position2 - TestWorld.Origin) / 1.6f;
        return ((int)MathF.Round(d.X), (int)MathF.Round(d.Y));
    }
}
