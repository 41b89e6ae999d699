using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Endings;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.World;

/// <summary>TNT against the level's frame: the floor under the world, its ends, the pad, the sea and the delete area stay.</summary>
public sealed class BlastFrameTests
{
    // The shipped level's grid runs from column -66 to 84 and from row -14 up; the unbreakable floor lies in row -15.
    private const int West = -66;
    private const int East = 84;
    private const int LowestRow = -14;

    public static TheoryData<string, int[][]> BlastPlaces => new()
    {
        { "every cell of the floor's row", Enumerable.Range(West, East - West + 1).Select(x => new[] { x, LowestRow }).ToArray() },
        { "the helicopter pad", [[-53, 0], [-51, 0], [-49, 1]] },
        { "the sea's edge", [[84, -6], [84, -2], [84, 3]] },
        { "the west end", [[West, -13], [West, 0], [West, 14]] },
        { "the east end", [[East, -13], [East, 10], [East, 30]] },
        { "under the world, by the delete area", [[-60, -19], [0, -19], [80, -19]] },
    };

    [Theory]
    [MemberData(nameof(BlastPlaces))]
    public void On_the_shipped_level_a_blast_anywhere_at_the_frame_leaves_both_escapes_possible(string place, int[][] cells)
    {
        _ = place;
        var s = GameFixture.Start();
        var c = s.Controller!;
        var frame = FrameObjects(s.Scene);
        foreach (var cell in cells)
        {
            var tnt = Templates.PlaceBlock(s.Scene, c.blocksOri!, c.blocksCreated!, Items.Tnt, new Vector2(cell[0], cell[1]) * Templates.Cell);
            tnt.GetComponent<Tnt>()!.Explode();
            s.Step();
            Assert.All(frame, o => Assert.True(GameObject.IsAlive(o) && o.ActiveInHierarchy, $"{o.Name} is gone after a blast at ({cell[0]}, {cell[1]})"));
        }

        // The floor and the ends still hold a player put where a blast was (above the floor): he stays in the world.
        var man = c.player!;
        var at = cells[cells.Length / 2];
        if (at[1] >= LowestRow)
        {
            man.Position = new Vector3(at[0] * Templates.Cell, (at[1] + 1) * Templates.Cell, 0);
            man.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
            s.Step(90);
            Assert.True(man.Position.Y > (LowestRow - 0.5f) * Templates.Cell, $"he fell to {man.Position.Y}");
            Assert.InRange(man.Position.X, (West - 0.5f) * Templates.Cell, (East + 0.5f) * Templates.Cell);

            // Whatever he stands on, he can jump off it again, out of a crater down to the floor.
            var y = man.Position.Y;
            s.Host.KeyDown(Key.Up);
            s.Step(12);
            s.Host.KeyUp(Key.Up);
            Assert.True(man.Position.Y > y + 1.6f, $"he jumped from {y} only to {man.Position.Y}");
        }

        // Both escapes can still be made: the helicopter goes onto the pad, the boat onto the sea, which opens its edge.
        var touch = s.Scene.FindComponent<TouchControl>()!;
        var inv = s.Inventory!;
        inv.InputItemInInventory("helicopter", 1, ItemCatalogue.IndexOf("helicopter"));
        inv.InputItemInInventory("boat", 1, ItemCatalogue.IndexOf("boat"));
        var pad = s.Scene.Find(LevelObjects.PadName)!;
        var water = s.Scene.Find(LevelObjects.OpenWaterName)!;
        var edge = s.Scene.FindWithTag("lastCollider")!;
        touch.DestroyBlock(pad.Position2, pad);
        touch.DestroyBlock(water.Position2, water);
        Assert.True(c.helicopter!.ActiveInHierarchy);
        Assert.True(c.boat!.ActiveInHierarchy);
        Assert.False(edge.ActiveSelf);
        Assert.Equal(0, inv.CountSingleItem("helicopter") + inv.CountSingleItem("boat"));
    }

    [Fact]
    public void The_playing_world_around_the_frame_still_goes_the_launched_boat_and_the_items_too()
    {
        var shore = Shore.Start();
        var s = shore.S;
        var c = shore.C;
        shore.Boat.SetActive(true);
        var boatCell = Grid.Snap(Shore.BoatAt);
        var item = InteractiveObjects.Item(s.Scene, c, "coal", boatCell + new Vector2(0, 1.6f));
        var chest = Templates.PlaceBlock(s.Scene, c.blocksOri!, c.blocksCreated!, 9, boatCell + new Vector2(-3.2f, 1.6f));
        var frame = FrameObjects(s.Scene, deleteArea: false);
        s.Step(5);

        var tnt = Templates.PlaceBlock(s.Scene, c.blocksOri!, c.blocksCreated!, Items.Tnt, boatCell + new Vector2(0, 1.6f));
        tnt.GetComponent<Tnt>()!.Explode();
        s.Step();
        Assert.True(shore.Boat.IsDestroyed);
        Assert.True(item.IsDestroyed);
        Assert.True(chest.IsDestroyed);
        Assert.All(frame, o => Assert.True(GameObject.IsAlive(o) && o.ActiveInHierarchy, o.Name));
    }

    /// <summary>Every object of the level's frame: the ones the escapes, the player's footing and the world's ends need.</summary>
    private static List<GameObject> FrameObjects(Scene scene, bool deleteArea = true)
    {
        string[] names = ["bedrock", LevelObjects.PadName, LevelObjects.OpenWaterName, "lastCollider", "barrier", .. deleteArea ? ["DeleteArea"] : Array.Empty<string>()];
        var found = scene.AllObjects.Where(o => names.Contains(o.Name) && o.Parent is null).ToList();
        foreach (var name in names)
        {
            Assert.Contains(found, o => o.Name == name);
        }

        return found;
    }
}
