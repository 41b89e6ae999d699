/*
 * Calls DestroyBlock on objects in a fresh TestWorld and checks what is left: loose items,
 * inventory counts, sounds and destroyed objects. Dropped items can be counted as soon as the call
 * returns, but the tests step the session before they expect an object to be destroyed or an item
 * to have speed. Blocks come from the templates through Place or CloneAt, while Fixture builds
 * stand-alone objects such as the boat or the water. Random yields are checked over several seeds
 * or many blocks, with given seeds so that a run can be repeated.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.Building;

/// <summary>Breaking a tapped block: the table of kinds, crops, ground, fences, chickens and the vehicles.</summary>
public sealed class BreakingTests
{
    [Theory]
    [InlineData(6)]
    [InlineData(2)]
    [InlineData(20)]
    [InlineData(60)]
    public void A_simple_break_throws_one_item_of_the_kind_and_plays_the_break_sound(int index)
    {
        var w = TestWorld.Start();
        var block = w.Place(index, 2, 1);
        Break(w, block);

        var item = Assert.Single(w.AllItems());
        Assert.Equal(index, item.GetComponent<ItemInfo>()!.itemIndex);
        Assert.Equal(block.Position2, item.Position2);
        w.S.Step(2);
        // Read after two steps, once the force has acted. An item merely left to fall would have a
        // speed of zero or below here, which is how the next test tells an extra drop from a
        // thrown one.
        Assert.True(item.GetComponent<Rigidbody>()!.Velocity.Y > 1, "the drop force throws it up");
        Assert.True(block.IsDestroyed);
        Assert.Equal(1, w.SoundCount("break"));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(26)]
    public void Brick_and_iron_bars_break_into_their_extra_drop_only(int index)
    {
        var w = TestWorld.Start();
        var block = w.Place(index, 2, 1);
        Break(w, block);
        // A single item shows that these kinds have no thrown drop besides the extra one; with
        // both, two would lie here.
        var item = Assert.Single(w.AllItems());
        Assert.Equal(index, item.GetComponent<ItemInfo>()!.itemIndex);
        w.S.Step(2);
        Assert.True(item.GetComponent<Rigidbody>()!.Velocity.Y <= 0, "an extra drop is not thrown");
        Assert.Equal(1, w.SoundCount("break"));
    }

    [Fact]
    public void Leaves_break_into_nothing()
    {
        var w = TestWorld.Start();
        var leaves = w.Place(4, 2, 1);
        Break(w, leaves);
        w.S.Step();
        Assert.Empty(w.AllItems());
        Assert.True(leaves.IsDestroyed);
        Assert.Equal(1, w.SoundCount("break"));
    }

    [Fact]
    public void An_extra_drop_comes_first_even_from_an_object_with_no_rule_which_then_stays()
    {
        var w = TestWorld.Start();
        var crate = Fixture(w, "crate", new Vector2(1.6f, 121.6f));
        var extra = crate.AddComponent<ItemOnDestroy>();
        extra.itemIndex = 12;
        extra.itemSize = 2;

        Break(w, crate);
        w.S.Step();
        // The size of 2 becomes two separate items. As the object survives, another tap would drop
        // them again, which the helicopter pad test counts on.
        Assert.Equal(2, w.Items(12).Count);
        Assert.False(crate.IsDestroyed);
        Assert.Equal(0, w.SoundCount("break"));
    }

    [Fact]
    public void A_tap_on_a_fence_connector_leaves_it()
    {
        var w = TestWorld.Start();
        var connector = w.Place(42, 2, 0);
        // A connector goes when its post is broken, as the next test shows; tapped directly it
        // neither disappears nor yields an item.
        Break(w, connector);
        w.S.Step();
        Assert.False(connector.IsDestroyed);
        Assert.Empty(w.AllItems());
    }

    [Theory]
    [InlineData(41, 42, 44)]
    [InlineData(43, 44, 42)]
    public void Breaking_a_post_removes_its_own_connectors_on_either_side(int post, int connector, int otherConnector)
    {
        var w = TestWorld.Start();
        var centre = TestWorld.Cell(2, 0);
        // CloneAt is used because connectors lie half a cell off the grid. The post gets depth -5
        // and the connectors 0, the same depths that placing a fence gives them.
        var middle = CloneAt(w, post, centre, -5);
        var left = CloneAt(w, connector, centre - new Vector2(0.8f, 0), 0);
        var right = CloneAt(w, connector, centre + new Vector2(0.8f, 0), 0);
        // The post is at x 3.2, so its connectors are at 2.4 and 4.0. This one is at 5.6, where it
        // would belong to a post further right, and must stay.
        var far = CloneAt(w, connector, centre + new Vector2(2.4f, 0), 0);
        // Lies at exactly the same point as the right connector, so nothing but its material can
        // save it.
        var other = CloneAt(w, otherConnector, centre + new Vector2(0.8f, 0), 0);

        Break(w, middle);
        w.S.Step();
        Assert.True(left.IsDestroyed);
        Assert.True(right.IsDestroyed);
        Assert.False(far.IsDestroyed);
        Assert.False(other.IsDestroyed);
        // The removed connectors yield nothing: the post's item is the only one in the world.
        Assert.Equal(post, Assert.Single(w.AllItems()).GetComponent<ItemInfo>()!.itemIndex);
    }

    [Theory]
    [InlineData(37)]
    [InlineData(50)]
    [InlineData(56)]
    public void An_unripe_crop_gives_one_item_and_a_ripe_one_two_or_three(int crop)
    {
        // Collects the yields of ripe crops over twelve seeds, since one world shows just one
        // draw. Both 2 and 3 must turn up, so a constant yield would fail even though it is in
        // range.
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var w = TestWorld.Start(seed);
            var young = w.Place(crop, 1, 0);
            var ripe = w.Place(crop, -1, 0);
            // Ripens the crop at once, without stepping through its growing time.
            ripe.GetComponent<GrowItem>()!.GrowFinish();

            Break(w, young);
            Assert.Single(w.Items(crop));
            Break(w, ripe);
            // The one item from the young crop is still lying there and is taken off: three items
            // in all mean two from the ripe crop.
            var fromRipe = w.Items(crop).Count - 1;
            Assert.InRange(fromRipe, 2, 3);
            seen.Add(fromRipe);
        }

        Assert.Equal([2, 3], seen.Order());
    }

    [Fact]
    public void Grass_takes_the_flower_on_top_along_and_leaves_a_block_on_top_alone()
    {
        var w = TestWorld.Start();
        var grass = w.BlockAt(1, -1)!;
        var flower = w.Place(17, 1, 0);
        var other = w.BlockAt(2, -1)!;
        // A solid block on the second piece of grass is the counter-case: what stands on top is
        // taken along if it is a plant, not merely because it is there.
        var stone = w.Place(6, 2, 0);

        Break(w, grass);
        Break(w, other);
        var thrown = Assert.Single(w.Items(17));
        // The flower's item appears in the flower's own cell, one above the grass that was broken.
        Assert.Equal(flower.Position2, thrown.Position2);
        // Each of the two grass blocks gives an item of index 1, which is dirt.
        Assert.Equal(2, w.Items(1).Count);
        w.S.Step();
        Assert.True(flower.IsDestroyed);
        Assert.False(stone.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 2, 3)]
    public void Dirt_harvests_the_crop_on_top_by_its_ripeness(bool ripe, int least, int most)
    {
        var w = TestWorld.Start();
        // The dirt is at row 3 and the carrot at row 4, directly on top; breaking the dirt must
        // find the crop one cell up and ask it whether it is ripe.
        var dirt = w.Place(1, 2, 3);
        var carrot = w.Place(50, 2, 4);
        if (ripe)
        {
            carrot.GetComponent<GrowItem>()!.GrowFinish();
        }

        Break(w, dirt);
        Assert.InRange(w.Items(50).Count, least, most);
        Assert.All(w.Items(50), item => Assert.Equal(carrot.Position2, item.Position2));
        // The dirt still gives its own single item, whatever the crop adds.
        Assert.Single(w.Items(1));
        w.S.Step();
        Assert.True(carrot.IsDestroyed);
    }

    [Fact]
    public void Ground_yields_its_five_finds_lying_still_where_it_was()
    {
        var w = TestWorld.Start(seed: 7);
        var counts = new Dictionary<int, int> { [32] = 0, [45] = 0, [24] = 0, [21] = 0, [14] = 0 };
        const int blocks = 400;
        for (var n = 0; n < blocks; n++)
        {
            // Spreads the blocks so that each has its own cell: n = 0 goes to column -12, row 5,
            // and n = 399 to column 12, row 20.
            var dirt = w.Place(1, n % 25 - 12, 5 + n / 25);
            // Items of earlier blocks are never picked up, so those present before the break are
            // subtracted to get what this block gave.
            var before = w.AllItems();
            Break(w, dirt);
            foreach (var item in w.AllItems().Except(before))
            {
                var kind = item.GetComponent<ItemInfo>()!.itemIndex;
                Assert.Equal(dirt.Position2, item.Position2);
                if (counts.ContainsKey(kind))
                {
                    counts[kind]++;
                    // No step has run since the break, so neither gravity nor a collision has
                    // touched the find yet.
                    Assert.Equal(Vector2.Zero, item.GetComponent<Rigidbody>()!.Velocity);
                }
                else
                {
                    // Anything that is not one of the five finds must be the dirt's own item.
                    Assert.Equal(1, kind);
                }
            }
        }

        // 1 in 20, 1 in 20, 1 in 10, 1 in 18 and 1 in 26: about 20, 20, 40, 22 and 15 of 400.
        Assert.InRange(counts[32], 8, 36);
        // The ranges are wide because the finds are drawn at random. The seed makes the counts
        // repeatable, but a change in the number or order of draws shifts them.
        Assert.InRange(counts[45], 8, 36);
        Assert.InRange(counts[24], 22, 62);
        Assert.InRange(counts[21], 9, 38);
        Assert.InRange(counts[14], 5, 29);
    }

    [Fact]
    public void The_mushroom_cap_sometimes_gives_a_small_mushroom_that_lies_still()
    {
        var w = TestWorld.Start(seed: 3);
        for (var n = 0; n < 100; n++)
        {
            var cap = w.Place(29, n % 25 - 12, 5 + n / 25);
            Break(w, cap);
        }

        var bonus = w.Items(28).Count;
        // The cap gives itself back each time, so the small mushroom comes on top of it and does
        // not replace it.
        Assert.Equal(100, w.Items(29).Count);
        Assert.InRange(bonus, 8, 35);
        Assert.All(w.Items(28), m => Assert.Equal(Vector2.Zero, m.GetComponent<Rigidbody>()!.Velocity));
    }

    [Fact]
    public void A_chicken_gives_one_or_two_raw_chicken_and_is_gone()
    {
        // Ten seeds, because both possible yields must be seen at least once.
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 10; seed++)
        {
            var w = TestWorld.Start(seed);
            var chicken = Fixture(w, "chicken(Clone)", TestWorld.Cell(1, 0));
            Break(w, chicken);
            w.S.Step();
            var meat = w.Items(51).Count;
            Assert.InRange(meat, 1, 2);
            seen.Add(meat);
            Assert.True(chicken.IsDestroyed);
            Assert.Equal(1, w.SoundCount("break"));
        }

        Assert.Equal([1, 2], seen.Order());
    }

    [Fact]
    public void The_boat_takes_its_engine_only_with_something_in_hand_and_only_once()
    {
        var w = TestWorld.Start();
        var boat = Fixture(w, "boat(Clone)", TestWorld.Cell(2, 0));
        // The inactive child stands for the missing engine; mounting it means switching this
        // object on.
        var engine = w.Scene.CreateObject("Engine", boat);
        engine.SetActive(false);
        w.SetSlot(10, "boatEngine", 2);
        // Slot 0 is empty, so the hand is too. The engines in slot 10 do not count as something in
        // hand.
        TestWorld.Select(0);

        Break(w, boat);
        Assert.False(engine.ActiveSelf);
        Assert.Equal(2, w.Inv.CountSingleItem("boatEngine"));

        // Any item in hand will do, here a stone. The engine itself is taken from slot 10, leaving
        // one of two.
        w.SetSlot(0, "stone", 1);
        Break(w, boat);
        Assert.True(engine.ActiveSelf);
        Assert.Equal(1, w.Inv.CountSingleItem("boatEngine"));

        // The engine is already active, so this tap must not spend the last one.
        Break(w, boat);
        Assert.Equal(1, w.Inv.CountSingleItem("boatEngine"));
        w.S.Step();
        Assert.False(boat.IsDestroyed);
        // All three taps play the sound, including the two that change nothing.
        Assert.Equal(3, w.SoundCount("break"));
    }

    [Fact]
    public void The_open_water_launches_the_boat_when_one_is_held_and_is_silent()
    {
        var w = TestWorld.Start();
        var water = Fixture(w, "water", TestWorld.Cell(2, 0));
        // Switches off the level's own objects with this tag, so that the one created below is the
        // one the launch acts on.
        foreach (var old in w.Scene.AllObjects.Where(o => o.Tag == "lastCollider").ToList())
        {
            old.SetActive(false);
        }

        var last = w.Scene.CreateObject("edge");
        last.Tag = "lastCollider";
        var boat = w.Scene.CreateObject("boat");
        boat.SetActive(false);
        w.C.boat = boat;

        Break(w, water);
        Assert.False(boat.ActiveSelf);
        Assert.True(last.ActiveSelf);

        // The test does not select slot 7: having the boat in the inventory is enough.
        w.SetSlot(7, "boat", 1);
        Break(w, water);
        Assert.True(boat.ActiveSelf);
        // Launching swaps the two: the boat appears and the edge that closed off the water goes.
        Assert.False(last.ActiveSelf);
        Assert.Equal(0, w.Inv.CountSingleItem("boat"));
        Assert.Equal(0, w.SoundCount("break"));
    }

    [Fact]
    public void The_pad_takes_the_helicopter_when_one_is_held()
    {
        var w = TestWorld.Start();
        var pad = Fixture(w, "HelicopterCollider", TestWorld.Cell(2, 0));
        // The extra drop shows that it is given before the helicopter rule is looked at, whether
        // or not that rule applies.
        var extra = pad.AddComponent<ItemOnDestroy>();
        extra.itemIndex = 6;
        extra.itemSize = 1;
        var heli = w.Scene.CreateObject("helicopter");
        heli.SetActive(false);
        w.C.helicopter = heli;

        Break(w, pad);
        Assert.False(heli.ActiveSelf);
        w.SetSlot(3, "helicopter", 2);
        Break(w, pad);
        Assert.True(heli.ActiveSelf);
        Assert.Equal(1, w.Inv.CountSingleItem("helicopter"));
        // One item for each of the two taps, the first of which found no helicopter to place.
        Assert.Equal(2, w.Items(6).Count);
        Assert.Equal(0, w.SoundCount("break"));
    }

    /// <summary>
    /// Uses the block's own position as the touched point and skips the mouse handling that leads
    /// here in play.
    /// </summary>
    private static void Break(TestWorld w, GameObject block) => w.Touch.DestroyBlock(block.Position2, block);

    /// <summary>A scene object tagged "block" with a cell-sized collider, standing for level furniture.</summary>
    private static GameObject Fixture(TestWorld w, string name, Vector2 at)
    {
        // The name matters, since breaking picks its rule by it: with "(Clone)" for objects
        // instantiated during play, without it for fixed ones such as the water.
        var obj = w.Scene.CreateObject(name);
        obj.Tag = "block";
        obj.Position = new Vector3(at, 0);
        obj.AddComponent<BoxCollider>().Size = new Vector2(1.6f, 1.6f);
        return obj;
    }

    /// <summary>
    /// Copies the template at this index straight to a point, past the grid and the placing rules,
    /// so that a block can lie off centre or at a chosen depth.
    /// </summary>
    private static GameObject CloneAt(TestWorld w, int index, Vector2 at, float depth)
    {
        var clone = w.Scene.Instantiate(w.C.blocksOri!.GetChild(index)!, new Vector3(at, depth), w.C.blocksCreated);
        clone.SetActive(true);
        return clone;
    }
}
