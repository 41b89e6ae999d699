/*
 * Destroys clones, asks for the same kind again and checks that the same object comes back in the
 * state of a new one. The pattern is to make a clone, destroy it, step so that the destruction is
 * carried out, then make two more: the first must be the old object and the second serves as the
 * fresh one to compare with. Describe turns a clone into text for that comparison. Other tests let
 * recycled clones be slept on, broken and picked up, and the last names kinds that must not be
 * reused.
 */
using System.Globalization;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Tests.Building;

/// <summary>
/// Plain blocks and loose items come back as new clones once destroyed: each must then be what a new clone of its
/// template is, stand, fall, sleep and be picked up as one, and eggs must never come back.
/// </summary>
public sealed class RecycledCloneTests
{
    [Theory]
    [InlineData("dirt")]
    [InlineData("stone")]
    [InlineData("wood")]
    [InlineData("sand")]
    public void A_placed_block_that_comes_back_is_a_new_block_of_its_kind_where_it_is_placed(string kind)
    {
        var w = TestWorld.Start();
        var index = ItemCatalogue.IndexOf(kind);
        var old = w.Place(index, 3, 2);
        w.S.Step(2);
        // The old block is spoiled on purpose, red and no longer blocking, so that anything
        // carried over into its next life shows in the comparison.
        old.GetComponent<SpriteRenderer>()!.Color = new Color(1, 0, 0);
        old.GetComponent<BoxCollider>()!.IsTrigger = true;
        w.Scene.Destroy(old);
        w.S.Step(2);

        // The order matters: one clone was given back, so the first request gets it and the second
        // has to make a new one.
        var recycled = w.Place(index, -3, 2);
        var fresh = w.Place(index, -5, 2);
        w.S.Step();

        // Without this check two new blocks would pass the comparison and nothing about reuse
        // would be proved.
        Assert.Same(old, recycled);
        Assert.Equal(Describe(fresh, TestWorld.Cell(-5, 2)), Describe(recycled, TestWorld.Cell(-3, 2)));
        Assert.Null(w.BlockAt(3, 2));
        Assert.Same(recycled, w.BlockAt(-3, 2));
    }

    [Theory]
    [InlineData("dirt")]
    [InlineData("stone")]
    [InlineData("sand")]
    public void A_loose_item_that_comes_back_falls_rests_and_sleeps_as_a_new_one(string kind)
    {
        var w = TestWorld.Start();
        var index = ItemCatalogue.IndexOf(kind);
        // The first item goes out by Throw and the later two by Plain, so whatever a throw leaves
        // on the body would show beside the fresh one.
        var old = ItemDrops.Throw(w.Touch, index, TestWorld.Cell(4, 1))!;
        w.S.Step(200);
        // It must be asleep when destroyed, so that the reused body is one that has to be awake
        // again.
        Assert.True(old.GetComponent<Rigidbody>()!.IsSleeping, "the first item has come to rest");
        w.Scene.Destroy(old);
        w.S.Step(2);

        var recycled = ItemDrops.Plain(w.Touch, index, TestWorld.Cell(-4, 3))!;
        var fresh = ItemDrops.Plain(w.Touch, index, TestWorld.Cell(-8, 3))!;

        Assert.Same(old, recycled);
        // Compared twice, at the start and after the fall. Both start in row 3 and are described
        // from their own cells, so equal falls give equal text.
        Assert.Equal(Describe(fresh, TestWorld.Cell(-8, 3)), Describe(recycled, TestWorld.Cell(-4, 3)));
        w.S.Step(200);
        Assert.Equal(Describe(fresh, TestWorld.Cell(-8, 3)), Describe(recycled, TestWorld.Cell(-4, 3)));
        Assert.True(recycled.GetComponent<Rigidbody>()!.IsSleeping, "it sleeps on the ground as the new one does");
    }

    [Fact]
    public void A_recycled_item_asleep_on_a_recycled_block_falls_when_the_block_is_broken()
    {
        var w = TestWorld.Start();
        var dirt = ItemCatalogue.IndexOf("dirt");
        // This first round only makes a block and an item that can be reused together.
        var first = w.Place(dirt, 2, 1);
        var firstItem = ItemDrops.Plain(w.Touch, dirt, TestWorld.Cell(2, 2))!;
        w.S.Step(2);
        w.Scene.Destroy(first);
        w.Scene.Destroy(firstItem);
        w.S.Step(2);

        var block = w.Place(dirt, 2, 1);
        var item = ItemDrops.Plain(w.Touch, dirt, TestWorld.Cell(2, 2))!;
        Assert.Same(first, block);
        Assert.Same(firstItem, item);
        w.S.Step(200);
        var body = item.GetComponent<Rigidbody>()!;
        Assert.True(body.IsSleeping, "the item has come to rest on the block");
        var resting = item.Position.Y;

        // The sleeping item gets no push of its own; it has to wake because its support is gone,
        // and drop more than one unit within 60 steps.
        w.Scene.Destroy(block);
        w.S.Step(60);

        Assert.True(block.IsDestroyed);
        Assert.True(item.Position.Y < resting - 1f, $"the item fell from {resting} to {item.Position.Y}");
    }

    [Fact]
    public void A_recycled_item_is_picked_up_as_a_new_one_is()
    {
        var w = TestWorld.Start();
        var stone = ItemCatalogue.IndexOf("stone");
        // Read first, so that stones already in the inventory do not matter.
        var before = w.Inv.CountSingleItem("stone");
        // The point is beside the player, who stands 0.41 above the origin, so he takes the item
        // without moving.
        var first = ItemDrops.Plain(w.Touch, stone, TestWorld.Origin + new Vector2(0, 0.5f))!;
        w.S.Step(30);
        Assert.True(first.IsDestroyed, "the player took the first one");
        w.S.Step(2);

        var again = ItemDrops.Plain(w.Touch, stone, TestWorld.Origin + new Vector2(0, 0.5f))!;
        w.S.Step(30);

        Assert.Same(first, again);
        Assert.True(again.IsDestroyed, "the player took it again");
        // Each life of the one object has to count as one stone: no pickup lost, none counted
        // twice.
        Assert.Equal(before + 2, w.Inv.CountSingleItem("stone"));
    }

    [Fact]
    public void Eggs_and_blocks_with_behaviours_never_come_back()
    {
        var w = TestWorld.Start();
        var egg = ItemDrops.Plain(w.Touch, Items.Egg, TestWorld.Cell(4, 3))!;
        var chest = w.Place(ItemCatalogue.IndexOf("chest"), -4, 0);
        w.S.Step(2);
        w.Scene.Destroy(egg);
        w.Scene.Destroy(chest);
        w.S.Step(2);

        // Made in the same way and at the same place as the first ones, so only the kind can be
        // the reason for a new object.
        Assert.NotSame(egg, ItemDrops.Plain(w.Touch, Items.Egg, TestWorld.Cell(4, 3)));
        Assert.NotSame(chest, w.Place(ItemCatalogue.IndexOf("chest"), -4, 0));
    }

    /// <summary>
    /// Writes a clone's state as lines of text, so that a failed comparison shows which property
    /// differs. The position is taken relative to the given origin, which lets clones in different
    /// cells compare equal, and three decimals hide the rounding between them.
    /// </summary>
    private static string Describe(GameObject o, Vector2 origin)
    {
        var p = o.Position2 - origin;
        var lines = new List<string>
        {
            $"{o.Name} tag {o.Tag} active {o.ActiveSelf}/{o.ActiveInHierarchy} parent {o.Parent?.Name} children {o.ChildCount}",
            string.Create(CultureInfo.InvariantCulture, $"at ({p.X:F3}, {p.Y:F3}) depth {o.Position.Z} scale {o.LocalScale} rotation {o.Rotation}"),
        };
        // The components are listed in their order on the object, so one that is missing, extra or
        // out of place also makes a difference.
        foreach (var c in o.Components)
        {
            // A component of another type adds only its type's name: its presence is compared, its
            // state is not.
            lines.Add(c switch
            {
                SpriteRenderer s => $"sprite {s.Sprite?.Name} {s.Color} {s.Visible} {s.SortingLayer} {s.SortingOrder} {s.Size}",
                BoxCollider b => $"box {b.Size} {b.IsTrigger} {b.Enabled} {b.Offset} {b.Layer} {b.Friction} on body {b.AttachedBody is not null}",
                Rigidbody r => string.Create(CultureInfo.InvariantCulture, $"body {r.BodyType} {r.Mass} {r.GravityScale} {r.LinearDamping} {r.FixedRotation} {r.SleepWhenResting} sleeping {r.IsSleeping} velocity ({r.Velocity.X:F3}, {r.Velocity.Y:F3})"),
                ItemInfo i => $"item {i.itemName} {i.itemIndex} collected {i.collected} enabled {i.Enabled}",
                _ => c.GetType().Name,
            });
        }

        return string.Join('\n', lines);
    }
}
