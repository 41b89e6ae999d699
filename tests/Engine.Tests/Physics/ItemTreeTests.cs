/*
 * Runs boxes on the PhysicsScene.Items layer, which does not collide with itself until a test
 * turns that on, against floors, a trigger and queries. Each test puts its boxes on the layer
 * before the first step, then reads resting heights, recorded events or query results.
 */
using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Loose items live in a tree of their own in the broad phase, so a heap of them is never paired up among itself.
/// They must still meet everything else, be found by queries, and meet each other as soon as their layer does.
/// </summary>
public sealed class ItemTreeTests
{
    private static readonly Vector2 Gravity = new(0, -29.43f);

    [Fact]
    public void A_heap_of_items_lands_on_the_floor_and_a_walker_hears_each_one()
    {
        var items = new List<BoxCollider>();
        var heard = new List<string>();
        var t = new PhysicsScene(Gravity, s =>
        {
            for (var x = -5; x <= 5; x++)
            {
                PhysicsScene.Block(s, "floor", x * PhysicsScene.Cell, 0);
            }

            var walker = PhysicsScene.Body<BoxCollider>(s, "walker", new Vector2(0, 2), trigger: true);
            // Covers y 0.5 to 3.5, so items are inside both where they start and where they rest,
            // and no exit may be heard. It needs zero gravity to stay there, as the floor does not
            // hold up a trigger.
            walker.Size = new Vector2(3, 3);
            walker.GameObject.GetComponent<Rigidbody>()!.GravityScale = 0;
            PhysicsScene.Record(walker, heard);
        });
        for (var i = 0; i < 40; i++)
        {
            var item = t.Box("item", new Vector2(0, 1.5f), new Vector2(0.5f, 0.5f));
            item.Layer = PhysicsScene.Items;
            items.Add(item);
        }

        t.Run(100);
        // The floor's top is at 0.8 and an item is 0.5 high, so each rests near 1.05. All 40 start
        // in one spot; items stacked on others would end above this range.
        Assert.All(items, item => Assert.InRange(item.GameObject.Position.Y, 1.0f, 1.1f));
        Assert.Equal(40, heard.OfKind("enter").Count(e => e.EndsWith(">item", StringComparison.Ordinal)));
        Assert.Empty(heard.OfKind("exit"));
    }

    [Fact]
    public void Items_stack_once_their_layer_touches_itself_again()
    {
        var t = new PhysicsScene(Gravity, s => PhysicsScene.Block(s, "floor", 0, 0));
        var low = t.Box("low", new Vector2(0, 1.5f), new Vector2(0.5f, 0.5f));
        var high = t.Box("high", new Vector2(0, 2.5f), new Vector2(0.5f, 0.5f));
        low.Layer = PhysicsScene.Items;
        high.Layer = PhysicsScene.Items;
        t.Run(60);
        Assert.Equal(low.GameObject.Position.Y, high.GameObject.Position.Y, 2);

        t.Physics.SetLayerCollision(PhysicsScene.Items, PhysicsScene.Items, true);
        // Lifted clear before the next step, since both boxes rest at the same height and would
        // start out overlapping. It then lands 0.5 above the low one.
        high.GameObject.Position = new Vector3(0, 2.5f, 0);
        t.Run(60);
        Assert.Equal(low.GameObject.Position.Y + 0.5f, high.GameObject.Position.Y, 1);
    }

    [Fact]
    public void Queries_find_items_and_the_rest_alike()
    {
        var t = new PhysicsScene(Vector2.Zero, s => PhysicsScene.Block(s, "block", 0, 0, trigger: true));
        var item = t.Box("item", new Vector2(0.3f, 0.3f), new Vector2(0.5f, 0.5f));
        item.Layer = PhysicsScene.Items;
        t.Run(1);

        var found = new List<Collider>();
        t.Physics.OverlapPoint(new Vector2(0.3f, 0.3f), found);
        Assert.Equal(["block", "item"], found.Select(c => c.GameObject.Name));

        var hits = new List<RaycastHit>();
        t.Physics.Raycast(new Vector2(-5, 0.3f), Vector2.UnitX, 10, hits);
        // Sorted by name, so the order of the hits is not checked, unlike that of the point query
        // above.
        Assert.Equal(["block", "item"], hits.Select(h => h.Collider.GameObject.Name).Order());
    }
}
