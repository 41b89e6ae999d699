/*
 * Checks the shipped level in two ways. Some tests start a real session and search the built scene
 * for the names, tags, colliders and components that the game's rules depend on, in places after
 * stepping frames so that physics can settle. Others take the parsed level file and reason over
 * its cells without building a scene. The last of these uses a small model of the enemy's walk,
 * filled once from the level and then asked which cells it can reach. Each test starts its own
 * session or asks for the level itself.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.Level;

/// <summary>The shipped level, built into the real "Level" scene: the objects the game's rules look for are there.</summary>
public sealed class HouseTests
{
    private static IEnumerable<GameObject> All(GameSession s) => s.Scene.AllObjects;

    /// <summary>
    /// Fails with the missing name in the message, where a plain Find would hand back null and the
    /// test would stop later on a null reference.
    /// </summary>
    private static GameObject Named(GameSession s, string name) => s.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");

    [Fact]
    public void The_roster_holds_the_vehicles_and_the_two_groups_as_the_rules_expect_them()
    {
        var s = GameFixture.Start();
        var c = s.Controller!;

        var boat = c.boat!;
        Assert.Equal(("boat(Clone)", "block", false), (boat.Name, boat.Tag, boat.ActiveSelf));
        Assert.False(boat.GetChild(0)!.ActiveSelf);
        var colliders = new List<Collider>();
        boat.GetComponents(colliders);
        // The third collider is read by its position in the list, so the count is checked first
        // and the order of the boat's colliders matters.
        Assert.True(colliders.Count >= 3);
        Assert.False(colliders[2].Enabled);
        Assert.Equal(BodyType.Kinematic, boat.GetComponent<Rigidbody>()!.BodyType);

        var heli = c.helicopter!;
        Assert.False(heli.ActiveSelf);
        Assert.False(heli.GetChild(0)!.ActiveSelf);
        Assert.NotNull(heli.GetComponent<Animator>());

        // The bookcase stands until the lever is pulled; the bath's water waits for the valve.
        Assert.True(c.secretRoom!.ActiveSelf);
        Assert.Contains(c.secretRoom.Children, b => b.Name == "bookshelf(Clone)" && b.Tag == "block");
        Assert.False(c.waterEnd!.ActiveSelf);
        Assert.Contains(c.waterEnd.Children, b => b.Name == "water(Clone)");
        // Single also fails when there is no lever or more than one, so the scale below belongs to
        // the level's one lever.
        var lever = All(s).Single(o => o.Tag == "lever");
        Assert.True(lever.LocalScale.Y > 0, "the lever starts up, so its first pull hides the bookcase");
    }

    [Fact]
    public void Named_objects_carry_the_tags_and_colliders_the_rules_look_for()
    {
        var s = GameFixture.Start();

        var water = Named(s, "water");
        Assert.Equal("block", water.Tag);
        Assert.True(water.GetComponent<Collider>()!.IsTrigger);
        var pad = Named(s, "HelicopterCollider");
        Assert.Equal("block", pad.Tag);
        Assert.True(pad.GetComponent<Collider>()!.IsTrigger);
        var last = s.Scene.FindWithTag("lastCollider")!;
        Assert.False(last.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(Named(s, "Stick").GetComponent<Collider>());
        Assert.Single(All(s), o => o.GetComponent<DeleteArea>() is not null);
        Assert.NotNull(Named(s, "sun"));
        Assert.NotNull(Named(s, "moon"));

        var dezira = s.Scene.FindWithTag("dezira")!;
        Assert.NotNull(s.Scene.FindWithTag("deziraCollider"));
        Assert.Equal(3, dezira.Components.OfType<Engine.Audio.AudioSource>().Count());

        var animals = s.Controller!.animalsFolder!;
        Assert.Equal(("chicken", false), (animals.GetChild(0)!.Name, animals.GetChild(0)!.ActiveSelf));
        // Child 0 is the inactive chicken checked above, and the active clones follow it. NotEmpty
        // is needed because Assert.All passes on an empty list.
        var chickens = animals.Children.Skip(1).ToList();
        Assert.NotEmpty(chickens);
        Assert.All(chickens, ch => Assert.Equal(("chicken(Clone)", "block", true), (ch.Name, ch.Tag, ch.ActiveSelf)));
    }

    [Fact]
    public void Three_locked_doors_open_with_the_three_keys_and_each_key_lies_in_the_level()
    {
        var s = GameFixture.Start();
        s.Step(30);

        // GetComponent gives null for objects without a door, and OfType drops those nulls before
        // the filter reads locked.
        var locked = All(s).Select(o => o.GetComponent<Door>()).OfType<Door>().Where(d => d.locked).ToList();
        // Sorting makes the comparison independent of scene order, while a fourth locked door or
        // two doors wanting the same key would still fail it.
        Assert.Equal(["blueKey", "goldKey", "whiteKey"], locked.Select(d => d.itemNeedForUnlock).Order());

        // The gold key waits in chest 0; the other two lie loose, each behind a door the one before it opens.
        var chests = All(s).Select(o => o.GetComponent<Chest>()).OfType<Chest>().ToList();
        // Single with a condition returns the matching chest and fails on none or two, so the
        // index is proved unique as well. The three arrays run in parallel: slot 0 here is one
        // goldKey with index 61.
        var first = Assert.Single(chests, ch => ch.index == 0);
        Assert.Equal(("goldKey", 1, 61), (first.invName[0], first.invSize[0], first.invIndex[0]));
        var second = Assert.Single(chests, ch => ch.index == 1);
        Assert.Equal(("stoneBlock", 4, 7), (second.invName[3], second.invSize[3], second.invIndex[3]));
        // ActiveInHierarchy leaves out items that are inactive themselves or sit under an inactive
        // parent, so a key hidden that way does not count as lying loose.
        var loose = All(s).Select(o => o.GetComponent<ItemInfo>()).OfType<ItemInfo>().Where(i => i.GameObject.ActiveInHierarchy).Select(i => i.itemName).ToList();
        Assert.Contains("blueKey", loose);
        Assert.Contains("whiteKey", loose);
    }

    [Fact]
    public void Both_starts_stand_on_a_floor_and_stay_there()
    {
        var s = GameFixture.Start();
        var dezira = s.Scene.FindWithTag("dezira")!;
        // Read before the test steps a frame, so these are the exact starts; the ranges further
        // down allow for settling.
        Assert.Equal(new Vector2(-17.52f, 9.2f), dezira.Position2);
        Assert.Equal(new Vector2(4.64f, 0.41f), s.Controller!.player!.Position2);

        s.Step(120);

        // The player's feet rest on the hall floor; Dezira drops onto the bedroom floor and stops there.
        Assert.InRange(s.Controller.player.Position2.Y, 0.35f, 0.45f);
        Assert.InRange(s.Controller.player.Position2.X, 4.5f, 4.8f);
        // Position2 is the body's centre, so half its height is taken off to get the feet. She
        // stands in row 5, whose lower edge is 5 × 1.6 − 0.8 = 7.2, and the range brackets that.
        var feet = dezira.Position2.Y - PursuerObjects.BodySize.Y / 2;
        Assert.InRange(feet, 7.15f, 7.3f);
    }

    [Fact]
    public void The_grounds_hold_every_kind_of_block_the_issue_lists()
    {
        var s = GameFixture.Start();
        var names = s.Controller!.blocksCreated!.Children.Select(b => b.Name).ToHashSet();

        string[] expected =
        [
            "grass(Clone)", "dirt(Clone)", "stone(Clone)", "coal(Clone)", "iron(Clone)", "gold(Clone)", "diamond(Clone)",
            "sand(Clone)", "wood(Clone)", "leaves(Clone)", "flower1(Clone)", "flower2(Clone)", "flower3(Clone)",
            "tallgrass(Clone)", "pumpkin(Clone)", "wheat(Clone)", "carrot(Clone)", "melon(Clone)", "piston(Clone)",
            "lava(Clone)", "water(Clone)", "ladder(Clone)", "door(Clone)", "bed(Clone)", "chest(Clone)",
            "craftingTable(Clone)", "furnace(Clone)",
        ];
        Assert.All(expected, name => Assert.Contains(name, names));
        var wheat = s.Controller.blocksCreated.Children.First(b => b.Name == "wheat(Clone)");
        Assert.True(wheat.GetComponent<GrowItem>()!.loaded);
    }

    [Fact]
    public void Water_and_lava_lie_in_one_row_close_enough_to_make_stone_once_the_cell_between_them_is_free()
    {
        var level = LevelFile.House();
        var water = level.Blocks.Where(b => b.Index == 40).ToList();
        var lava = level.Blocks.Where(b => b.Index == 39).ToList();
        // ToDictionary throws on a repeated key, so this also requires that no two blocks share a
        // cell.
        var filled = level.Blocks.ToDictionary(b => b.Cell);

        // Lava finds water within 3.2 in its own row; the stone goes halfway, where the level keeps a block for now.
        var pair = water.SelectMany(w => lava.Select(l => (w, l))).First(p => p.w.Cell.Y == p.l.Cell.Y && Math.Abs(p.w.Cell.X - p.l.Cell.X) == 2);
        // The columns differ by exactly 2, or 2 × 1.6 = 3.2 in world units, so their sum is even
        // and the division is exact: columns 10 and 12 give 11.
        var between = new Cell((pair.w.Cell.X + pair.l.Cell.X) / 2, pair.w.Cell.Y);
        Assert.Equal(6, filled[between].Index);
    }

    [Fact]
    public void The_world_is_closed_at_both_ends_and_the_delete_area_lies_under_everything()
    {
        var level = LevelFile.House();
        var west = level.All(LevelKinds.Barrier).Single().Bounds;
        var east = level.Find(LevelKinds.LastCollider)!.Bounds;
        var delete = level.Find(LevelKinds.DeleteArea)!.Bounds;
        var blocks = level.Blocks.Select(b => b.Cell.Centre).ToList();

        // Block centres are compared with the inner faces of the edges: the right side of the west
        // one and the left side of the east one.
        Assert.All(blocks, p => Assert.InRange(p.X, west.Max.X, east.Min.X));

        // Nobody on the highest block, thrown up four cells by a piston, gets over an edge.
        var highest = blocks.Max(p => p.Y) + Templates.Cell / 2 + 4 * Templates.Cell + LevelFile.FigureSize.Y;
        Assert.True(west.Max.Y > highest && east.Max.Y > highest, "the edges rise above anything one can stand on");
        // A whole cell below the lowest block's centre is half a cell below its bottom edge, so
        // the area cannot touch that block.
        Assert.True(delete.Max.Y < blocks.Min(p => p.Y) - Templates.Cell);
        Assert.True(delete.Min.X <= west.Min.X && delete.Max.X >= east.Max.X);
    }

    [Fact]
    public void Dezira_walking_from_her_start_never_leaves_the_house()
    {
        var level = LevelFile.House();
        var walk = new EnemyWalk(level);
        var start = level.Find(LevelKinds.Enemy)!.Position;

        // The start is in world units and is rounded to a column: −17.52 / 1.6 = −10.95 becomes
        // −11. The row is given as 5 and not derived from the start's height.
        var reached = walk.From(new Cell((int)MathF.Round(start.X / Templates.Cell), 5));

        // She reaches every storey (the hall, the cellar and the attic landing), but never beyond the outer walls.
        Assert.All(reached, c => Assert.InRange(c.X, -15, 13));
        Assert.Contains(reached, c => c.Y == 0);
        Assert.Contains(reached, c => c.Y == -4);
        Assert.Contains(reached, c => c.Y == 9);
    }

    /// <summary>
    /// Where Dezira's walk can take her, on the level's cells: she walks until a solid block at body height, a
    /// locked door or a lever turns her, falls through holes, and climbs every ladder she meets to its top.
    /// </summary>
    private sealed class EnemyWalk
    {
        /// <summary>
        /// Cells that stop the walk at foot or head height and also carry whoever stands on them.
        /// </summary>
        private readonly HashSet<Cell> solid = [];
        /// <summary>
        /// Cells that turn her at foot height only. They hold nobody up, so a fall passes through
        /// them.
        /// </summary>
        private readonly HashSet<Cell> turns = [];
        /// <summary>
        /// Maps each ladder cell to the row of its ladder's top, so a climb can begin part way up.
        /// </summary>
        private readonly Dictionary<Cell, int> ladderTops = [];

        public EnemyWalk(LevelFile level)
        {
            foreach (var b in level.Blocks.Where(b => ItemCatalogue.Get(b.Index).Solid && !b.Passable))
            {
                solid.Add(b.Cell);
            }

            foreach (var o in level.Objects)
            {
                switch (o.Kind)
                {
                    case LevelKinds.Chest or LevelKinds.CraftingTable or LevelKinds.Furnace:
                        solid.UnionWith(o.Cells);
                        break;
                    case LevelKinds.Lever:
                    // The condition belongs to the Door label alone, so a lever always turns her.
                    // An unlocked door matches no case and leaves the way open.
                    case LevelKinds.Door when o.Bool("locked"):
                        turns.UnionWith(o.Cells);
                        break;
                    case LevelKinds.Ladder:
                        foreach (var c in o.Cells)
                        {
                            // The last cell is taken as the top, so this relies on ladder cells
                            // being listed from the bottom up.
                            ladderTops[c] = o.Cells[^1].Y;
                        }

                        break;
                }
            }
        }

        /// <summary>
        /// Floods outward from the start, trying both directions from each cell, so the result
        /// covers all the ways these rules leave open and not one particular walk.
        /// </summary>
        public HashSet<Cell> From(Cell start)
        {
            var reached = new HashSet<Cell>();
            var todo = new Queue<Cell>([Land(start)]);
            while (todo.Count > 0)
            {
                var at = todo.Dequeue();
                // Add returns false for a cell already handled; without this check two
                // neighbouring cells would queue each other for ever.
                if (!reached.Add(at))
                {
                    continue;
                }

                foreach (var dir in new[] { -1, 1 })
                {
                    var next = at with { X = at.X + dir };
                    if (Blocked(next))
                    {
                        continue;
                    }

                    todo.Enqueue(Land(next));
                }

                // A ladder counts at the feet or one row higher. She is put above its last rung
                // without a call to Land, which could drop her back down the shaft: a top rung in
                // row 4 leads to row 5.
                if (ladderTops.TryGetValue(at, out var top) || ladderTops.TryGetValue(at with { Y = at.Y + 1 }, out top))
                {
                    todo.Enqueue(at with { Y = top + 1 });
                }
            }

            return reached;
        }

        /// <summary>
        /// Tested at the height she walks from, before any fall, so a block lower down in the next
        /// column carries her and does not stop her.
        /// </summary>
        private bool Blocked(Cell c) => solid.Contains(c) || solid.Contains(c with { Y = c.Y + 1 }) || turns.Contains(c);

        /// <summary>Falls until a solid block lies below (a body two cells high stands on it).</summary>
        private Cell Land(Cell c)
        {
            // Ladder cells are not solid, so an open shaft lets her fall to the storey below.
            while (!solid.Contains(c with { Y = c.Y - 1 }))
            {
                c = c with { Y = c.Y - 1 };
                // Turns a bottomless column into a failure that names it, where the loop would
                // otherwise not end. Row −29 is the lowest one accepted.
                Assert.True(c.Y > -30, $"Dezira falls out of the world at column {c.X}");
            }

            return c;
        }
    }
}
