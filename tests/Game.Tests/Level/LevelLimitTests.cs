/*
 * Feeds the level parser texts made up in the tests and compares its error messages whole, so a
 * changed wording, line or column fails. A shared template keeps the line numbers fixed while one
 * section is swapped for a harmful one. A counterpart level adds up to exactly the cell, object,
 * item and chicken limits and must be read. The last two tests go through a file on disk and
 * through the launcher, where the size limit has to end the reading.
 */
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Level;

/// <summary>
/// Levels made to hurt the game stop at the format's limits with their place, before anything is built: numbers
/// past int, cells past the world's edge, a ladder or a sea too large to build, too many items, objects or cells,
/// an endless file. Levels at the limits are still read.
/// </summary>
public sealed class LevelLimitTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file test below writes out the full
    /// name.
    /// </summary>
    private const string File = "t.txt";
    /// <summary>
    /// Shared ending of the out-of-world messages. The edge itself is inside: 16384 and −16384 are
    /// accepted, 16385 is not.
    /// </summary>
    private const string World = "which reaches 16384 cells from the origin either way";
    private const string Cells = "the level fills more than 262144 cells (blocks, backdrop pictures, the cells of objects and tiles of water)";

    /// <summary>Grass from x = −3 to 3 in row −1 (line 5), the player on line 8, the given lines from line 9.</summary>
    private static string Text(string objects = "", string player = "player x=0 y=0.41u", string grid = "grid -3 -1\nGGGGGGG") =>
        string.Join('\n', "legend", "G grass", "end", grid, "end", "objects", player, objects, "end");

    /// <summary>
    /// Assert.Throws wants exactly this exception type, so an OverflowException escaping from the
    /// parser would fail the test.
    /// </summary>
    private static string ErrorOf(string text) => Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, File)).Message;

    /// <summary>
    /// Numbers the lines from 0 and adds no line break at the end, so callers put their own between
    /// blocks.
    /// </summary>
    private static string Lines(int count, Func<int, string> line) => string.Join('\n', Enumerable.Range(0, count).Select(line));

    public static TheoryData<string, string, string> Hostile() => new()
    {
        { "a door's y past int", Text("door x=1 y=99999999999"), $"t.txt:9:10: y of a door lies outside the world, {World}, got '99999999999'" },
        { "an item's x in world units past int", Text("item x=4000000000u y=2 name=coal"), $"t.txt:9:6: x of a item lies outside the world, {World}, got '4000000000u'" },
        { "the player's x past int", Text(player: "player x=99999999999 y=0.41u"), $"t.txt:8:8: x of a player lies outside the world, {World}, got '99999999999'" },
        { "a position just outside the world", Text("chicken x=0 y=-16384.6"), $"t.txt:9:13: y of a chicken lies outside the world, {World}, got '-16384.6'" },
        { "a count past int", Text("item x=0 y=2 name=coal count=99999999999"), "t.txt:9:24: count of a item must be a whole number from 1, got '99999999999'" },
        { "a chest index past int", Text("chest x=0 y=0 index=-99999999999"), "t.txt:9:15: index of a chest must be a whole number, got '-99999999999'" },
        { "NaN", Text("sky body=sun plusDegress=NaN"), "t.txt:9:14: plusDegress of a sky must be a number, got 'NaN'" },
        { "Infinity", Text("door x=Infinity y=0"), "t.txt:9:6: x of a door must be a number of cells, or of world units with 'u' after it, got 'Infinity'" },
        { "an exponent", Text("chicken x=1e400 y=0"), "t.txt:9:9: x of a chicken must be a number of cells, or of world units with 'u' after it, got '1e400'" },
        { "digits past a decimal", Text("sky body=sun plusDegress=" + new string('9', 40)), $"t.txt:9:14: plusDegress of a sky must be a number, got '{new string('9', 40)}'" },
        { "a grid row that crosses int", Text(grid: "grid 2147483646 0\nGGGG"), $"t.txt:4:6: '2147483646' lies outside the world, {World}" },
        { "a grid row that crosses the world's edge", Text(grid: "grid 16382 -1\nGGGG"), $"t.txt:5:4: cell (16385, -1) lies outside the world, {World}" },
        { "a grid written down past the edge", Text(grid: "grid 0 -16383\nG\nG\nG"), $"t.txt:7:1: cell (0, -16385) lies outside the world, {World}" },
        { "a ladder two billion cells high", Text("ladder x=3 y=5 height=2000000000"), $"t.txt:9:1: cell (3, 16385) of the ladder lies outside the world, {World}" },
        { "a bed facing out of the world", Text("bed x=-16384 y=0 side=left"), $"t.txt:9:1: cell (-16385, 0) of the bed lies outside the world, {World}" },
        { "a crop row past the edge", Text("crop x=16300 y=0 kind=wheat w=100"), $"t.txt:9:1: cell (16385, 0) of the crop lies outside the world, {World}" },
        { "a wall wider than the world", Text("barrier x=-16384 y=0 w=32770 h=1"), $"t.txt:9:22: the barrier reaches past the world, {World}" },
        { "an area past int", Text("deleteArea x=0 y=0 w=1 h=2147483647"), $"t.txt:9:24: the deleteArea reaches past the world, {World}" },
        { "a sea of a million tiles", Text("water x=1 y=2 w=1000 h=1000"), "t.txt:9:1: " + Cells },
        { "ladders that together pass the cells", Text(Lines(9, i => $"ladder x={i + 10} y=-16000 height=32000")), "t.txt:17:1: " + Cells },
        { "a million items on one line", Text("item x=4 y=2 name=coal count=1000000"), "t.txt:9:24: a level holds at most 10000 loose items; this line brings them to 1000000" },
        { "items that together pass the limit", Text(Lines(101, _ => "item x=4 y=2 name=coal count=100")), "t.txt:109:24: a level holds at most 10000 loose items; this line brings them to 10100" },
        { "items one at a time", Text(Lines(9998, _ => "item x=4 y=2 name=coal") + "\nitem x=4 y=2 name=coal count=3"), "t.txt:10007:24: a level holds at most 10000 loose items; this line brings them to 10001" },
        { "a thousand and one chickens", Text(Lines(1001, i => $"chicken x={i} y=2")), "t.txt:1009:1: a level holds at most 1000 chickens" },
        { "ten thousand and one objects", Text(Lines(10000, i => $"sky body=sun plusDegress={i}")), "t.txt:10008:1: a level holds at most 10000 objects" },
        { "a 1000 × 1000 grid", Text(grid: "grid -500 499\n" + Lines(1000, _ => new string('G', 1000))), "t.txt:267:145: " + Cells },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_level_stops_at_its_place_before_anything_is_built(string name, string text, string message)
    {
        // The case's name and the actual message go into the failure text, since a bare condition
        // would show neither.
        Assert.True(message == ErrorOf(text), name + ": " + ErrorOf(text));
    }

    [Fact]
    public void Levels_at_the_limits_are_read()
    {
        // 262,144 cells: a grid of 512 × 511 blocks, a ladder of 456 rungs and a sea of 56 tiles; the world's corners.
        var grid = "grid -256 -1\n" + Lines(511, _ => new string('G', 512));
        // The cells come to 261632 + 456 + 56 = 262144. Loose items are 1000 × 9 + 1000 = 10000,
        // and chickens 1 + 999 = 1000. The player, the five single lines, 1001 item lines and 999
        // chickens make 2006 objects, and the sky lines fill the rest up to 10000. Changing one
        // line here means balancing the others again.
        var objects = string.Join('\n',
            "ladder x=-16384 y=15928 height=456",
            "water x=16000 y=16383 w=56 h=1",
            "barrier x=-16384 y=-16384 w=32769 h=1",
            "chicken x=16384 y=-16384",
            "stick x=-16384 y=16384",
            Lines(1000, i => $"item x={i} y=2 name=coal count=9"),
            "item x=4 y=2 name=coal count=1000",
            Lines(999, i => $"chicken x={i} y=3"),
            Lines(10000 - 2006, i => $"sky body=moon plusDegress={i}"));

        var level = LevelFile.Parse(Text(objects, grid: grid), File);

        Assert.Equal(512 * 511, level.Blocks.Count);
        Assert.Equal(LevelLimits.MaxObjects, level.Objects.Count);
        // Sums the counts and not the lines, because one item line can stand for many loose items.
        Assert.Equal(LevelLimits.MaxItems, level.All(LevelKinds.Item).Sum(i => i.Whole("count")));
        Assert.Equal(LevelLimits.MaxChickens, level.All(LevelKinds.Chicken).Count());
    }

    [Fact]
    public void A_file_larger_than_four_mebibytes_is_not_read_past_it()
    {
        var temp = Directory.CreateTempSubdirectory("blockhouse-limits-");
        try
        {
            // A comment line, then one line of air that passes the limit by one byte.
            var path = Path.Combine(temp.FullName, "large.txt");
            var text = "# large\n" + new string('.', LevelLimits.MaxFileBytes - 8 + 1);
            System.IO.File.WriteAllText(path, text);

            var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));

            Assert.Equal($"{path}:2:{LevelLimits.MaxFileBytes - 8 + 1}: the level is larger than 4194304 bytes, the most a level file may hold", e.Message);
            // Parsing the same text directly must give the same message, so the limit holds for
            // text in memory as well as for a file.
            Assert.Equal(e.Message, Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, path)).Message);
        }
        finally
        {
            // Runs even when an assertion above throws, so the file of over four mebibytes is not
            // left behind.
            temp.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_endless_level_file_gives_one_error_line_and_exit_code_2()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // This source never ends, so the run returns only if reading stops at the limit; waiting
        // for the end of the file first would hang the test. It needs a system that has /dev/zero.
        var code = Launcher.Run(["--headless", "--scene", "Level", "--level", "/dev/zero"], stdout, stderr);

        Assert.Equal(2, code);
        Assert.Equal("/dev/zero:1:4194305: the level is larger than 4194304 bytes, the most a level file may hold" + Environment.NewLine, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }
}
