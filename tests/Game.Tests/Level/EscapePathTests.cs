using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Level;

/// <summary>
/// Each way out of the shipped level can be done: the materials lie in the level, every recipe of the chain is in
/// the table, every locked door's key can be had without passing that door, and the sea and the pad are reached.
/// The walk to the first key is played with real input.
/// </summary>
public sealed class EscapePathTests
{
    [Theory]
    [InlineData("boat", "boatEngine")]
    [InlineData("helicopter", "propeler")]
    public void The_level_holds_every_material_of_the_chain_and_the_table_every_recipe(string vehicle, string part)
    {
        var supply = Supply();
        var steps = new List<string>();
        Need(supply, vehicle, 1, steps, 0);
        Need(supply, part, 1, steps, 0);
        Assert.Contains(steps, s => s.StartsWith("craft " + vehicle, StringComparison.Ordinal));
        Assert.Contains(steps, s => s.StartsWith("craft " + part, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_key_is_had_without_passing_its_own_door_and_every_door_opens_in_turn()
    {
        var level = LevelFile.House();
        var walk = new PlayerWalk(level);
        var locked = level.All(LevelKinds.Door).Where(d => d.Bool("locked")).ToList();
        Assert.Equal(3, locked.Count);

        foreach (var door in locked)
        {
            var key = door.Text("itemNeedForUnlock");
            var got = walk.KeysHad(closed: door);
            Assert.True(got.Contains(key), $"the {key} cannot be had without passing {door}; keys had: {string.Join(", ", got)}");
        }

        Assert.Equal(["blueKey", "goldKey", "whiteKey"], walk.KeysHad(closed: null).Order());
    }

    [Fact]
    public void The_sea_by_the_jetty_the_boat_and_the_helicopter_pad_are_within_the_players_reach()
    {
        var level = LevelFile.House();
        var walk = new PlayerWalk(level);
        walk.KeysHad(closed: null);
        var reached = walk.Reached;

        var sea = level.Find(LevelKinds.Water)!.Bounds;
        Assert.Contains(reached, c => Distance(PlayerWalk.ReachPoint(c), sea) <= Reach);
        var boat = level.Find(LevelKinds.Boat)!.Position;
        Assert.Contains(reached, c => Vector2.Distance(PlayerWalk.ReachPoint(c), boat) <= Reach);

        // The boarding button shows while the player stands in the pad's space.
        var pad = level.Find(LevelKinds.HelicopterPad)!;
        Assert.Contains(reached, pad.Contains);
    }

    private const float Reach = 4.6f;

    private static float Distance(Vector2 p, (Vector2 Min, Vector2 Max) box) => Vector2.Distance(p, Vector2.Clamp(p, box.Min, box.Max));

    /// <summary>
    /// What the shipped level gives without luck: its blocks broken (by the breaking table), the loose items and the
    /// chests' starting contents. Finds in broken ground are chance and are not counted.
    /// </summary>
    private static Dictionary<string, int> Supply()
    {
        var s = GameFixture.Start();
        s.Step(30);
        var supply = new Dictionary<string, int>(StringComparer.Ordinal);
        void Add(string name, int n) => supply[name] = supply.GetValueOrDefault(name) + n;

        foreach (var block in s.Scene.AllObjects)
        {
            if (block.Tag == "block" && ItemCatalogue.OfClone(block.Name) is { Breaks: { Drop: BreakDrop.Thrown } breaks })
            {
                Add(ItemCatalogue.Get(breaks.Item).InventoryName, 1);
            }

            if (block.GetComponent<ItemInfo>() is { } item && block.ActiveInHierarchy)
            {
                Add(item.itemName, 1);
            }

            if (block.GetComponent<Chest>() is { } chest)
            {
                for (var k = 0; k < Chest.SlotCount; k++)
                {
                    if (chest.invName[k] != "")
                    {
                        Add(chest.invName[k], chest.invSize[k]);
                    }
                }
            }
        }

        return supply;
    }

    /// <summary>Takes <paramref name="n"/> of an item from what the level gives, and crafts or smelts the rest.</summary>
    private static void Need(Dictionary<string, int> supply, string name, int n, List<string> steps, int depth)
    {
        Assert.True(depth < 8, $"the chain for {name} goes round in a circle");
        var have = supply.GetValueOrDefault(name);
        var take = Math.Min(have, n);
        supply[name] = have - take;
        n -= take;
        if (n == 0)
        {
            return;
        }

        var recipe = Recipes.All.FirstOrDefault(r => r.CreateName == name && !r.RequirementsName.Contains(name));
        Assert.True(recipe is not null, $"the level gives {take} {name} of the {take + n} needed, and no recipe makes {name}");
        var times = (n + recipe!.CreateSize - 1) / recipe.CreateSize;
        for (var k = 0; k < recipe.RequirementsName.Length; k++)
        {
            Need(supply, recipe.RequirementsName[k], recipe.RequirementsValue[k] * times, steps, depth + 1);
        }

        steps.Add($"{(recipe.Place == RecipePlace.Crafting ? "craft" : "smelt")} {name} x{times}");
        supply[name] = supply.GetValueOrDefault(name) + (times * recipe.CreateSize) - n;
    }

    /// <summary>
    /// Where the player walks on the level's cells, a body two cells high: left and right until a solid block at body
    /// height, one cell up onto a step, down every hole, up and down every ladder. Doors open as he touches them,
    /// locked ones only with their key; the lever, once reached, swings the bookcase of the secret room away.
    /// </summary>
    private sealed class PlayerWalk
    {
        private readonly LevelFile level;
        private readonly HashSet<Cell> solid = [];
        private readonly HashSet<Cell> ladders = [];

        public PlayerWalk(LevelFile level)
        {
            this.level = level;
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
                    case LevelKinds.Barrier or LevelKinds.LastCollider:
                        solid.UnionWith(Area(o));
                        break;
                    case LevelKinds.Ladder:
                        ladders.UnionWith(o.Cells);
                        break;
                }
            }
        }

        public HashSet<Cell> Reached { get; private set; } = [];

        private static IEnumerable<Cell> Area(LevelObject o) =>
            from x in Enumerable.Range(o.Cell.X, o.Width) from y in Enumerable.Range(o.Cell.Y, o.Height) select new Cell(x, y);

        /// <summary>The player's reach point standing in a cell: his position plus (0, 1).</summary>
        public static Vector2 ReachPoint(Cell c) => c.Centre + new Vector2(0, 1);

        /// <summary>The keys he can collect from the start with <paramref name="closed"/> kept shut whatever he holds.</summary>
        public HashSet<string> KeysHad(LevelObject? closed)
        {
            var keys = new HashSet<string>(StringComparer.Ordinal);
            var lever = false;
            while (true)
            {
                var blocked = new HashSet<Cell>(solid);
                foreach (var door in level.All(LevelKinds.Door))
                {
                    if (door == closed || (door.Bool("locked") && !keys.Contains(door.Text("itemNeedForUnlock"))))
                    {
                        blocked.UnionWith(door.Cells);
                    }
                }

                // The secret room's blocks stand until the lever is pulled, then they are gone.
                var room = level.Find(LevelKinds.SecretRoom)!;
                if (lever)
                {
                    blocked.RemoveWhere(room.Contains);
                }

                Reached = From(Cell(level.Player.Position), blocked);
                var before = (keys.Count, lever);
                lever = Reached.Any(c => level.All(LevelKinds.Lever).Any(l => Touches(c, l.Cell)));
                foreach (var key in KeysWithin(Reached))
                {
                    keys.Add(key);
                }

                if ((keys.Count, lever) == before)
                {
                    return keys;
                }
            }
        }

        /// <summary>Loose keys he walks into, and the keys in the chests he stands beside.</summary>
        private IEnumerable<string> KeysWithin(HashSet<Cell> reached)
        {
            foreach (var item in level.All(LevelKinds.Item).Where(i => i.Text("name").EndsWith("Key", StringComparison.Ordinal)))
            {
                if (reached.Any(c => Touches(c, item.Cell)))
                {
                    yield return item.Text("name");
                }
            }

            foreach (var chest in level.All(LevelKinds.Chest).Where(ch => ch.Has("index") && ch.Whole("index") == 0))
            {
                if (reached.Any(c => Touches(c, chest.Cell) || Touches(c, chest.Cell with { X = chest.Cell.X + 1 }) || Touches(c, chest.Cell with { X = chest.Cell.X - 1 })))
                {
                    yield return "goldKey";
                }
            }
        }

        /// <summary>Standing in <paramref name="at"/>, his body (that cell and the one above) is in <paramref name="cell"/>.</summary>
        private static bool Touches(Cell at, Cell cell) => at.X == cell.X && (at.Y == cell.Y || at.Y + 1 == cell.Y);

        private static Cell Cell(Vector2 p) => new((int)MathF.Round(p.X / Templates.Cell), (int)MathF.Round(p.Y / Templates.Cell));

        private HashSet<Cell> From(Cell start, HashSet<Cell> blocked)
        {
            var reached = new HashSet<Cell>();
            var todo = new Queue<Cell>([Land(start, blocked)]);
            while (todo.Count > 0)
            {
                var at = todo.Dequeue();
                if (!reached.Add(at))
                {
                    continue;
                }

                foreach (var dir in new[] { -1, 1 })
                {
                    var next = at with { X = at.X + dir };
                    if (!Blocked(next, blocked))
                    {
                        todo.Enqueue(Land(next, blocked));
                    }
                    else if (!Blocked(next with { Y = next.Y + 1 }, blocked) && !blocked.Contains(at with { Y = at.Y + 2 }))
                    {
                        todo.Enqueue(next with { Y = next.Y + 1 });
                    }
                }

                // Up a ladder from its foot or along it, and down one he stands on or above.
                foreach (var dy in new[] { 1, -1 })
                {
                    var step = at with { Y = at.Y + dy };
                    var onLadder = ladders.Contains(at) || ladders.Contains(at with { Y = at.Y + 1 }) || ladders.Contains(at with { Y = at.Y - 1 });
                    if (onLadder && (ladders.Contains(step) || ladders.Contains(at)) && !Blocked(step, blocked))
                    {
                        todo.Enqueue(step);
                    }
                }
            }

            return reached;
        }

        private static bool Blocked(Cell c, HashSet<Cell> blocked) => blocked.Contains(c) || blocked.Contains(c with { Y = c.Y + 1 });

        /// <summary>Falls until a solid block lies below or a ladder holds him.</summary>
        private Cell Land(Cell c, HashSet<Cell> blocked)
        {
            while (!blocked.Contains(c with { Y = c.Y - 1 }) && !ladders.Contains(c) && !ladders.Contains(c with { Y = c.Y - 1 }))
            {
                c = c with { Y = c.Y - 1 };
                Assert.True(c.Y > -30, $"the player falls out of the world at column {c.X}");
            }

            return c;
        }
    }

    /// <summary>The ladder hole down to the cellar, one cell wide, lies across the way to the kitchen.</summary>
    private const float HoleEdge = -3.3f;

    /// <summary>
    /// The first step of the boat's way, played with the keys and the mouse as a player plays it: from the start over
    /// the cellar hole, through the kitchen door and over the furnace and the crafting table to the chest, then the
    /// gold key dragged out of it into the short bar.
    /// </summary>
    [Fact]
    public void From_the_start_the_player_walks_to_the_kitchen_chest_and_takes_the_gold_key()
    {
        var s = GameFixture.Start();
        s.Step(30);
        var c = s.Controller!;
        var player = s.Player!;
        var body = c.player!;

        s.Host.KeyDown(Key.Left);
        var jumpedHole = false;
        var lastX = body.Position2.X;
        var trace = new List<string>();
        for (var f = 0; f < 900 && !GameObject.IsAlive(player.chestCol); f++)
        {
            s.Step();
            var x = body.Position2.X;
            // Over the hole in one leap; against anything in the way (the furnace, the crafting table) a jump.
            var atHole = !jumpedHole && x <= HoleEdge;
            var stuck = f % 6 == 0 && MathF.Abs(x - lastX) < 0.05f && player.grounded;
            if (atHole || stuck)
            {
                jumpedHole |= atHole;
                s.Host.KeyDown(Key.Up);
                s.Step();
                s.Host.KeyUp(Key.Up);
            }

            if (f % 6 == 0)
            {
                lastX = x;
            }

            if (f % 30 == 0)
            {
                trace.Add($"{x:0.0},{body.Position2.Y:0.0}");
            }
        }

        s.Host.KeyUp(Key.Left);
        s.Step(20);
        Assert.True(player.chestCol?.Name == "chest(Clone)", "the player never reached the chest: " + string.Join(" ", trace));
        Assert.InRange(body.Position2.Y, 0, 1.6f);

        // The more button opens the chest beside the long inventory; the key goes from chest slot 0 to slot 1 of the bar.
        Click(s, Centre(c.shortInvFrame!.Parent!.Children.First(o => o.Name == CraftingPanels.MoreButtonName)));
        Assert.True(c.chestInventory!.ActiveSelf);
        Assert.Equal("goldKey", ChestAt(s).invName[0]);
        Drag(s, Centre(c.cheButtons[0]!), Centre(c.invButtons[1]!));

        Assert.Equal(1, s.Inventory!.CountSingleItem("goldKey"));
        Assert.Equal("", ChestAt(s).invName[0]);
    }

    private static Chest ChestAt(GameSession s) => Chest.Of(s.Player!.chestCol)!;

    private static Vector2 Centre(GameObject ui) => ui.GetComponent<UiRect>()!.ScreenCenter;

    private static void Click(GameSession s, Vector2 at)
    {
        s.Host.MouseMove(at);
        s.Host.MouseDown(at);
        s.Step();
        s.Host.MouseUp(at);
        s.Step();
    }

    private static void Drag(GameSession s, Vector2 from, Vector2 to)
    {
        s.Host.MouseMove(from);
        s.Host.MouseDown(from);
        s.Step();
        s.Host.MouseMove(to);
        s.Step();
        s.Host.MouseUp(to);
        s.Step();
    }
}
