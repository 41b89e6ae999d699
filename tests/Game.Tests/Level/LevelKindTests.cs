/*
 * Parses a small level written in this class, with one sample line per registered kind, and builds
 * it into the "Level" scene. One test keeps the samples in step with the registry, and a theory
 * builds the level with and without one kind's line and compares the number of objects. The other
 * tests look at the full level: the starts and extent the scene reports, and the groups that begin
 * hidden.
 */
using System.Numerics;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Level;

/// <summary>Every registered kind is read, checked and built: a kind that builds nothing shows up here.</summary>
public sealed class LevelKindTests
{
    /// <summary>A line of each kind, placed so that all of them fit one small level on a row of grass at y = −1.</summary>
    private static readonly Dictionary<string, string> Samples = new()
    {
        [LevelKinds.Player] = "player x=0 y=0.41u",
        [LevelKinds.Enemy] = "enemy x=-6 y=0.41u",
        [LevelKinds.Door] = "door x=3 y=0",
        [LevelKinds.Chest] = "chest x=4 y=0",
        [LevelKinds.CraftingTable] = "craftingTable x=5 y=0",
        [LevelKinds.Furnace] = "furnace x=6 y=0",
        [LevelKinds.Bed] = "bed x=7 y=0",
        [LevelKinds.Wardrobe] = "wardrobe x=-3 y=0",
        [LevelKinds.Ladder] = "ladder x=-4 y=0 height=2",
        [LevelKinds.Lever] = "lever x=2 y=0",
        [LevelKinds.SecretRoom] = "secretRoom x=-9 y=3 w=2 h=2 shown=false",
        [LevelKinds.Valve] = "valve x=1 y=0",
        [LevelKinds.WaterEnd] = "waterEnd x=-9 y=6 w=2 h=1",
        [LevelKinds.Water] = "water x=11 y=-2 w=3 h=1",
        [LevelKinds.LastCollider] = "lastCollider x=15 y=-2 w=1 h=6",
        [LevelKinds.Boat] = "boat x=12 y=-1.1u",
        [LevelKinds.HelicopterPad] = "helicopterPad x=-14 y=0 w=3 h=2",
        [LevelKinds.Helicopter] = "helicopter x=-13 y=0.4u",
        [LevelKinds.Chicken] = "chicken x=-1 y=0",
        [LevelKinds.Crop] = "crop x=-7 y=0 w=2 kind=carrot",
        [LevelKinds.Item] = "item x=9 y=0 name=coal count=2",
        [LevelKinds.DeleteArea] = "deleteArea x=-16 y=-8 w=32 h=1",
        [LevelKinds.Stick] = "stick x=10 y=0",
        [LevelKinds.Sky] = "sky body=sun plusDegress=30",
        [LevelKinds.Barrier] = "barrier x=-17 y=-2 w=1 h=6",
    };

    /// <summary>
    /// The 31 blocks of grass start at column −16 and so end at column 14, which the extent check
    /// below relies on.
    /// </summary>
    private static string Level(IEnumerable<string> objects) => string.Join('\n',
        "legend", "G grass", "s stone", "end",
        "grid -16 -1", new string('G', 31), "end",
        "objects", string.Join('\n', objects), "end");

    /// <summary>
    /// The player's line is left out here, so it stays in both builds of the comparison; a test of
    /// its own covers it.
    /// </summary>
    public static TheoryData<string> Kinds() => [.. LevelKinds.All.Select(k => k.Name).Where(k => k != LevelKinds.Player)];

    [Fact]
    public void The_fixture_has_a_line_of_every_registered_kind_and_they_fit_one_level()
    {
        // Both lists are sorted and compared whole, so a newly registered kind without a sample
        // line fails here.
        Assert.Equal(LevelKinds.All.Select(k => k.Name).Order(), Samples.Keys.Order());

        var level = LevelFile.Parse(Level(Samples.Values), "kinds.txt");

        Assert.Equal(Samples.Count, level.Objects.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_builds_something_of_its_own(string kind)
    {
        var with = Build(Samples.Values);
        // Only one line differs between the two builds, so the surplus of objects comes from it.
        // Equal counts fail, because the comparison is strict.
        var without = Build(Samples.Where(s => s.Key != kind).Select(s => s.Value));

        Assert.True(with.Scene.AllObjects.Count() > without.Scene.AllObjects.Count(), $"the {kind} line built nothing");
    }

    [Fact]
    public void The_player_kind_builds_the_player_at_its_start_and_the_scene_tells_both_starts()
    {
        var s = Build(Samples.Values);

        var player = s.Controller!.player!;
        Assert.Equal("player", player.Tag);
        Assert.Equal(new Vector2(0, 0.41f), player.Position2);
        var built = LevelScene.BuiltIn(s.Scene)!;
        // Plain numbers count cells and a trailing u marks world units, so the enemy's x=-6
        // becomes −6 × 1.6 = −9.6 while 0.41u stays 0.41.
        Assert.Equal((new Vector2(0, 0.41f), new Vector2(-9.6f, 0.41f)), (built.PlayerStart, built.EnemyStart));
        Assert.Equal((new Cell(-16, -1), new Cell(14, -1)), built.Extent);
        Assert.Null(LevelScene.BuiltIn(GameFixture.Start("Menu").Scene));
    }

    [Fact]
    public void The_groups_start_as_the_file_says_after_every_object_stands()
    {
        var s = Build(Samples.Values);

        // The secretRoom line asks for this with shown=false; the waterEnd line has no such
        // setting and starts hidden all the same.
        Assert.False(s.Controller!.secretRoom!.ActiveSelf);
        Assert.False(s.Controller.waterEnd!.ActiveSelf);
        Assert.Equal("secretRoom", s.Controller.secretRoom.Name);
        Assert.NotNull(s.Controller.boat);
        Assert.NotNull(s.Controller.helicopter);
    }

    /// <summary>
    /// Each call parses the text again and gets its own preference store and log, so the two builds
    /// of one test do not share them.
    /// </summary>
    private static GameSession Build(IEnumerable<string> objects) => GameSession.Start(new SessionOptions
    {
        Scene = "Level",
        Prefs = new PreferenceStore(),
        Log = new Engine.Logging.Log(writeToStderr: false),
        Level = LevelFile.Parse(Level(objects), "kinds.txt"),
    });
}
