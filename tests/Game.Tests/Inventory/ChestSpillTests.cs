using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Tests.Building;
using Blockhouse.Game.Tests.Player;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.Inventory;

/// <summary>A broken chest throws out everything it held, a few dozen items a frame, and the items it leaves lie ready to take.</summary>
public sealed class ChestSpillTests
{

    /// <summary>Rows: how many items the chest holds, spread over its slots in three kinds.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(ChestSpill.ItemsPerFrame)]
    [InlineData(ChestSpill.ItemsPerFrame + 1)]
    [InlineData(1000)]
    public void Every_item_comes_out_at_the_chest_s_place_with_the_drop_force(int count)
    {
        var w = TestWorld.Start();
        var chestBlock = w.Place(Items.Chest, 3, 1);
        var expected = Fill(chestBlock.GetComponent<Chest>()!, count);
        var at = chestBlock.Position2;

        w.Touch.DestroyBlock(at, chestBlock);
        var seen = new HashSet<GameObject>();
        var batches = 0;
        List<GameObject> last = [];

        // Every item not seen before was made since the last frame's physics: it still stands where it was thrown from.
        for (List<GameObject> fresh; (fresh = [.. Spilled(w).Where(seen.Add)]).Count > 0 && batches < 100; batches++)
        {
            Assert.InRange(fresh.Count, 1, ChestSpill.ItemsPerFrame);
            Assert.All(fresh, o => Assert.Equal(at, o.Position2));
            last = fresh;
            w.S.Step();
        }

        w.S.Step();
        Assert.All(last, o => Assert.True(o.GetComponent<Rigidbody>()!.Velocity.Y > 1, "thrown up"));
        Assert.Equal(expected, Kinds(Spilled(w)));
        Assert.Equal((count + ChestSpill.ItemsPerFrame - 1) / ChestSpill.ItemsPerFrame, batches);
        Assert.Single(w.Items(Items.Chest));
        Assert.Empty(w.Named(ChestSpill.ObjectName));
    }

    [Fact]
    public void A_spill_settles_into_sleeping_items_on_the_ground_that_the_player_walks_up_and_takes()
    {
        var a = Arena.Start(-30, 30);
        var chest = a.Block(Items.Chest, 6, 0).GetComponent<Chest>()!;
        chest.SetSlot(0, "coal", 30, ItemCatalogue.IndexOf("coal"));
        chest.DropItems();
        Behaviour.Destroy(chest.GameObject);
        a.StepSeconds(3);

        var coal = a.Scene.AllObjects
            .Where(o => o.ActiveInHierarchy && o.GetComponent<ItemInfo>() is { itemName: "coal" } && Vector2.Distance(o.Position2, Arena.Origin) < 30)
            .ToList();
        Assert.Equal(30, coal.Count);
        Assert.All(coal, o => Assert.True(o.GetComponent<Rigidbody>()!.IsSleeping, $"the item at {o.Position2} is still moving"));
        Assert.All(coal, o => Assert.Equal(Arena.Origin.Y - (Templates.Cell / 2) + (Templates.ItemSize / 2), o.Position.Y, 0.05f));

        // The player walks over the heap and back again.
        var right = coal.Max(o => o.Position.X) + Templates.Cell;
        var left = coal.Min(o => o.Position.X) - Templates.Cell;
        Walk(a, Engine.Key.Right, () => a.Man.Position.X > right);
        Walk(a, Engine.Key.Left, () => a.Man.Position.X < left);
        Assert.Equal(30, a.Session.Inventory!.CountSingleItem("coal"));
        Assert.All(coal, o => Assert.True(o.IsDestroyed));
    }

    /// <summary>Rows: the player breaks the ground under every item; a TNT block goes off under the ground beneath the heap.</summary>
    [Theory]
    [InlineData("broken")]
    [InlineData("blown up")]
    public void A_sleeping_spill_falls_where_the_ground_under_it_goes(string how)
    {
        var w = TestWorld.Start();
        var chestBlock = w.Place(Items.Chest, 5, 1);
        Fill(chestBlock.GetComponent<Chest>()!, 60);
        w.Touch.DestroyBlock(chestBlock.Position2, chestBlock);
        if (how == "blown up")
        {
            // Under the patch: the blast takes the ground from under the heap, but reaches no item.
            w.Place(Items.Tnt, 5, -3);
        }

        w.Seconds(2.5f);
        var items = Spilled(w);
        Assert.All(items, o => Assert.True(o.GetComponent<Rigidbody>()!.IsSleeping));
        var lay = items.ToDictionary(o => o, o => o.Position2);

        if (how == "broken")
        {
            // The patch is a row of grass over a row of dirt: break both under every item.
            foreach (var col in items.SelectMany(o => new[] { ColumnOf(o.Position.X - 0.4f), ColumnOf(o.Position.X + 0.4f) }).Distinct().ToList())
            {
                foreach (var row in new[] { -1, -2 })
                {
                    if (w.BlockAt(col, row) is { } ground)
                    {
                        w.Touch.DestroyBlock(ground.Position2, ground);
                    }
                }
            }
        }
        else
        {
            w.Seconds(Tnt.Fuse - 2.5f);
        }

        w.Seconds(1);

        // Every item left with no block under it has fallen; one still on a block may lie where it was.
        var unsupported = lay.Where(p => !p.Key.IsDestroyed
            && w.BlockAt(ColumnOf(p.Value.X - 0.4f), -1) is null
            && w.BlockAt(ColumnOf(p.Value.X + 0.4f), -1) is null).ToList();
        Assert.True(unsupported.Count >= 5, $"only {unsupported.Count} items lost their ground, {lay.Keys.Count(o => o.IsDestroyed)} of {lay.Count} went, ground left: {string.Join(",", Enumerable.Range(-12, 25).Where(c => w.BlockAt(c, -1) is not null))}");
        Assert.All(unsupported, p => Assert.True(p.Key.Position.Y < p.Value.Y - (2 * Grid.Cell), $"an item stayed at {p.Key.Position2}"));
    }

    /// <summary>Rows: a solid block, and another chest, placed into the broken chest's cell while it spills.</summary>
    [Theory]
    [InlineData("stone")]
    [InlineData("chest")]
    public void A_block_built_in_the_cell_mid_spill_lets_every_item_out(string name)
    {
        var w = TestWorld.Start();
        var chestBlock = w.Place(Items.Chest, 3, 1);
        var expected = Fill(chestBlock.GetComponent<Chest>()!, 200);
        w.Touch.DestroyBlock(chestBlock.Position2, chestBlock);
        w.S.Step(2);
        var built = w.Place(ItemCatalogue.IndexOf(name), 3, 1);
        w.Seconds(3);

        var items = Spilled(w);
        Assert.Equal(expected, Kinds(items));
        Assert.DoesNotContain(items, o => Vector2.Distance(o.Position2, built.Position2) < (Grid.Cell + Templates.ItemSize) / 2 - 0.05f);
        Assert.All(items, o => Assert.True(o.GetComponent<Rigidbody>()!.IsSleeping, $"the item at {o.Position2} is still moving"));
    }

    [Fact]
    public void A_spill_ends_with_its_scene()
    {
        var w = TestWorld.Start();
        var chestBlock = w.Place(Items.Chest, 3, 1);
        Fill(chestBlock.GetComponent<Chest>()!, 500);
        w.Touch.DestroyBlock(chestBlock.Position2, chestBlock);
        w.S.Step(3);
        Assert.Single(w.Named(ChestSpill.ObjectName));

        w.S.Runtime.LoadScene("Level");
        w.S.Step(10);
        Assert.Null(w.S.Scene.Find(ChestSpill.ObjectName));
        Assert.Empty(w.AllItems());
        Assert.DoesNotContain(w.S.Runtime.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
    }

    private static int ColumnOf(float x) => (int)MathF.Round((x - TestWorld.Origin.X) / Grid.Cell);

    private static void Walk(Arena a, Engine.Key key, Func<bool> arrived)
    {
        a.Host.KeyDown(key);
        for (var i = 0; i < 600 && !arrived(); i++)
        {
            a.Step();
        }

        a.Host.KeyUp(key);
        a.Step();
        Assert.True(arrived(), $"the player stopped at {a.Man.Position2}");
    }

    /// <summary>Fills the chest's slots with <paramref name="count"/> items of three kinds; returns the count of each kind.</summary>
    private static Dictionary<string, int> Fill(Chest chest, int count)
    {
        string[] kinds = ["dirt", "coal", "wood"];
        var perSlot = Math.Max(1, (count + Chest.SlotCount - 1) / Chest.SlotCount);
        var left = count;
        var expected = new Dictionary<string, int>();
        for (var slot = 0; slot < Chest.SlotCount && left > 0; slot++)
        {
            var name = kinds[slot % kinds.Length];
            var size = Math.Min(perSlot, left);
            chest.SetSlot(slot, name, size, ItemCatalogue.IndexOf(name));
            expected[name] = expected.GetValueOrDefault(name) + size;
            left -= size;
        }

        return expected;
    }

    /// <summary>The loose items around the test patch, the chest's own item left out.</summary>
    private static List<GameObject> Spilled(TestWorld w) =>
        [.. w.AllItems().Where(o => o.GetComponent<ItemInfo>()!.itemIndex != Items.Chest)];

    private static Dictionary<string, int> Kinds(List<GameObject> items) =>
        items.GroupBy(o => o.GetComponent<ItemInfo>()!.itemName).ToDictionary(g => g.Key, g => g.Count());
}
