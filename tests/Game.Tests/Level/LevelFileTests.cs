/*
 * Checks how LevelFile turns level text into blocks, backdrop, objects and a player start, and how
 * it refuses text it cannot use. For the refusals, theory rows put a fault into the small level
 * built by Text, or bring a text of their own, and the message from ErrorOf is compared whole,
 * place included. A place reads FILE:LINE:COLUMN, counted from 1, so the layout of the sample text
 * is part of the expected values. The facts then parse good levels and check cells, defaults and
 * world positions, where a cell is 1.6 units wide and cell (0, 0) is centred on the origin.
 */
using System.Numerics;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Level;

public sealed class LevelFileTests
{
    /// <summary>
    /// Parse gets the text itself, so this name is only the label that the expected messages start
    /// with; no such file is needed.
    /// </summary>
    private const string File = "t.txt";

    /// <summary>
    /// A small valid level: grass from x = −3 to 3 in row −1 (line 8), the player standing on it at line 11.
    /// Extra object lines come after the player, from line 12 on.
    /// </summary>
    private static string Text(string objects = "", string player = "player x=0 y=0.41u", string row = "GGGGGGG", string legend = "G grass\ns stone") =>
        string.Join('\n',
            "legend", legend, "end",
            "grid -3 1", ".......", ".......", row, "end",
            "objects", player, objects, "end");

    /// <summary>
    /// Assert.Throws accepts exactly LevelFormatException, so some other exception escaping from
    /// the parser fails the test instead of passing for a refusal.
    /// </summary>
    private static string ErrorOf(string text) => Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, File)).Message;

    /// <summary>
    /// The column points at the word at fault. Where a property is missing it is one past the end
    /// of the line: "door x=1" has 8 characters and is reported at 9. A clash over cells has no
    /// single word to blame and is placed at column 1 of the later object, naming what already
    /// holds the cell.
    /// </summary>
    [Theory]
    [InlineData("dragon x=1 y=0", "t.txt:12:1: unknown object kind 'dragon'")]
    [InlineData("door x=1", "t.txt:12:9: door needs y")]
    [InlineData("ladder x=1 y=0", "t.txt:12:15: ladder needs height")]
    [InlineData("sky body=sun", "t.txt:12:13: sky needs plusDegress")]
    [InlineData("door x=1 y=0 colour=red", "t.txt:12:14: door has no property 'colour'")]
    [InlineData("sky body=sun plusDegress=10 x=3", "t.txt:12:29: sky has no property 'x'")]
    [InlineData("door x=1 y=0 locked", "t.txt:12:14: 'locked' is not a property: properties read NAME=VALUE")]
    [InlineData("door x=1 y=0 x=2", "t.txt:12:14: x is given twice")]
    [InlineData("door x=1 y=0 locked=true", "t.txt:12:25: a locked door needs itemNeedForUnlock")]
    [InlineData("door x=1 y=0 locked=yes itemNeedForUnlock=goldKey", "t.txt:12:14: locked of a door must be true or false, got 'yes'")]
    [InlineData("door x=1 y=0 locked=true itemNeedForUnlock=redKey", "t.txt:12:26: 'redKey' is not an item of the catalogue")]
    [InlineData("item x=0 y=2 name=cole", "t.txt:12:14: 'cole' is not an item of the catalogue")]
    [InlineData("door x=one y=0", "t.txt:12:6: x of a door must be a number of cells, or of world units with 'u' after it, got 'one'")]
    [InlineData("door x=1.5 y=0", "t.txt:12:6: x of a door must be a whole cell, got '1.5'")]
    [InlineData("door x=1 y=0.8u", "t.txt:12:10: y of a door must be a whole cell, got '0.8u'")]
    [InlineData("ladder x=1 y=0 height=0", "t.txt:12:16: height of a ladder must be a whole number from 1, got '0'")]
    [InlineData("chest x=1 y=0 index=first", "t.txt:12:15: index of a chest must be a whole number, got 'first'")]
    [InlineData("crop x=1 y=0 kind=rice", "t.txt:12:14: kind of a crop must be wheat or carrot or melon, got 'rice'")]
    [InlineData("water x=1 y=2 w=0 h=1", "t.txt:12:15: w of a water must be a whole number from 1, got '0'")]
    [InlineData("chest x=0 y=-1", "t.txt:12:1: cell (0, -1) of the chest is taken by 'G' of the grid (line 8, column 4)")]
    [InlineData("ladder x=2 y=1 height=3\nladder x=2 y=-2 height=2", "t.txt:13:1: cell (2, -1) of the ladder is taken by 'G' of the grid (line 8, column 6)")]
    [InlineData("door x=2 y=0\nchest x=2 y=1", "t.txt:13:1: cell (2, 1) of the chest is taken by the door on line 12")]
    [InlineData("bed x=1 y=0\nfurnace x=2 y=0", "t.txt:13:1: cell (2, 0) of the furnace is taken by the bed on line 12")]
    [InlineData("bed x=1 y=0 side=left\nfurnace x=2 y=0\nlever x=0 y=0", "t.txt:14:1: cell (0, 0) of the lever is taken by the bed on line 12")]
    [InlineData("boat x=0 y=3\nboat x=1 y=3", "t.txt:13:1: a level has one boat; the first is on line 12")]
    [InlineData("enemy x=2 y=0.41u\nchest x=2 y=1", "t.txt:12:1: the enemy start is inside the chest on line 13")]
    [InlineData("secretRoom x=0 y=2 w=2 h=2\nwaterEnd x=1 y=3 w=2 h=1", "t.txt:13:1: the waterEnd overlaps the secretRoom on line 12")]
    public void Object_lines_that_cannot_be_used_name_their_place(string objects, string message)
    {
        Assert.Equal(message, ErrorOf(Text(objects)));
    }

    /// <summary>
    /// The figure's outline counts, not only its middle. Row −1 ends at −0.5 cells, which is −0.8
    /// units: from y=0.41u the feet clear it and from y=0.39u they do not, which puts half the
    /// figure's height at about 1.2. Without a player line there is nothing to point at, and the
    /// place falls back to 1:1.
    /// </summary>
    [Theory]
    [InlineData("player x=0 y=-1", "t.txt:11:1: the player start is inside the block 'G' at cell (0, -1)")]
    [InlineData("player x=3.2 y=0.41u", "t.txt:11:1: the player start is inside the block 's' at cell (3, 0)")]
    [InlineData("player x=0 y=0.39u", "t.txt:11:1: the player start is inside the block 'G' at cell (0, -1)")]
    [InlineData("", "t.txt:1:1: the level has no player start")]
    public void A_start_must_stand_free(string player, string message)
    {
        // A stone at (3, 0) beside the starts: a figure 0.7 wide at x = 3.2 cells reaches into it.
        var text = string.Join('\n', "legend", "G grass", "s stone", "end", "grid -3 1", ".......", "......s", "GGGGGGG", "end", "objects", player, "end");

        Assert.Equal(message, ErrorOf(text));
    }

    [Theory]
    [InlineData("G grass\nGG stone", "t.txt:3:1: 'GG' is not a single character")]
    [InlineData("G grass\n. stone", "t.txt:3:1: '.' is air and cannot stand for a block")]
    [InlineData("G grass\nG dirt", "t.txt:3:1: 'G' is already in the legend (line 2)")]
    [InlineData("G grass\ns marble", "t.txt:3:3: 'marble' is not a block of the catalogue")]
    [InlineData("G grass\ns 99", "t.txt:3:3: there is no block 99 in the catalogue")]
    [InlineData("G grass\ns goldKeyNULL", "t.txt:3:3: 'goldKeyNULL' never stands in the world as a block")]
    [InlineData("G grass\ns", "t.txt:3:2: a legend line reads CHARACTER BLOCK [passable], the block by catalogue index or name")]
    [InlineData("G grass\ns stone tall", "t.txt:3:9: a legend line reads CHARACTER BLOCK [passable], the block by catalogue index or name")]
    public void Legend_lines_that_cannot_be_used_name_their_place(string legend, string message)
    {
        Assert.Equal(message, ErrorOf(Text(legend: legend)));
    }

    /// <summary>
    /// The column counts characters, so the tab after two G's is column 3 however wide it would be
    /// shown. It is named in words, as it could not be read between quotes.
    /// </summary>
    [Theory]
    [InlineData("GGGQGGG", "t.txt:8:4: 'Q' is not in the legend")]
    [InlineData("GG\tGGGG", "t.txt:8:3: a tab is not in the legend")]
    public void An_unknown_grid_character_names_its_column(string row, string message)
    {
        Assert.Equal(message, ErrorOf(Text(row: row)));
    }

    /// <summary>
    /// These texts do not go through Text, so their line numbers start at the section under test. A
    /// section without its 'end' is reported on its opening line, not where the text runs out. The
    /// last text is well formed and fails only because a level needs a grid.
    /// </summary>
    [Theory]
    [InlineData("stuff\nlegend\nend", "t.txt:1:1: unknown line 'stuff': a level has legend, grid, backdrop and objects sections")]
    [InlineData("legend\nG grass\n", "t.txt:1:1: the legend section has no 'end'")]
    [InlineData("legend x\nend", "t.txt:1:8: 'legend' takes nothing after it, got 'x'")]
    [InlineData("grid -3\nend", "t.txt:1:8: a grid starts with 'grid LEFT TOP', the world cell of its first character")]
    [InlineData("grid -3 top\nend", "t.txt:1:9: 'top' is not a whole number")]
    [InlineData("grid 0 0\nend\ngrid 0 0\nend", "t.txt:3:1: a second grid (the first starts on line 1)")]
    [InlineData("objects\nend", "t.txt:1:1: the level has no grid")]
    public void Sections_that_cannot_be_read_name_their_line(string text, string message)
    {
        Assert.Equal(message, ErrorOf(text));
    }

    [Fact]
    public void Grid_characters_become_blocks_in_world_cells_with_y_growing_upwards()
    {
        var text = string.Join("\r\n",
            "# a level", "legend", "G 0   # by index", "s stone", "end",
            "grid -1 2", "# a ruler line, not a row", "s..  # row y=2", "", " G.", "end",
            "backdrop 5 0", "ss", "end",
            "objects", "player x=0.5 y=3", "end");

        var level = LevelFile.Parse(text, File);

        // The last two values are the line and column of the character. The row " G." begins at
        // x=−1 with a space, which is air like '.', so the G in column 2 lands on x=0.
        Assert.Equal(
            [new LevelBlock(new Cell(-1, 2), 6, 's', 8, 1), new LevelBlock(new Cell(0, 0), 0, 'G', 10, 2)],
            level.Blocks);
        // The backdrop has a LEFT TOP corner of its own and shares the legend; its blocks are kept
        // out of level.Blocks.
        Assert.Equal([new Cell(5, 0), new Cell(6, 0)], level.Backdrop.Select(b => b.Cell));
        Assert.Equal(new Vector2(0.8f, 4.8f), level.Player.Position);
    }

    [Fact]
    public void A_passable_block_may_hold_a_start_and_says_so()
    {
        // Text has no parameter for the row above the floor, so Replace edits the finished text.
        // The pattern includes the floor row, so only the lower of the two rows of dots matches.
        // Its seventh character is cell (3, 0), where the player starts, and a block there that is
        // not passable would be refused.
        var level = LevelFile.Parse(Text(legend: "G grass\ns stone\nw wood passable", player: "player x=3 y=0.41u", row: "GGGGGGG").Replace(".......\nGGGGGGG", "......w\nGGGGGGG"), File);

        var trunk = Assert.Single(level.Blocks, b => b.Symbol == 'w');
        Assert.Equal((new Cell(3, 0), 2, true), (trunk.Cell, trunk.Index, trunk.Passable));
        Assert.All(level.Blocks.Where(b => b.Symbol == 'G'), b => Assert.False(b.Passable));
    }

    [Fact]
    public void Positions_are_cells_or_world_units_and_defaults_are_filled_in()
    {
        var level = LevelFile.Parse(Text("boat x=2.5 y=-1.1u\ndoor x=-2 y=0\nchest x=1 y=1\nbed x=-1 y=2 side=left\ncrop x=1 y=0 w=2 kind=melon", player: "player x=4.64u y=0.41u"), File);

        Assert.Equal(new Vector2(4.64f, 0.41f), level.Player.Position);
        // 2.5 cells × 1.6 gives 4 units, while the value with 'u' is taken as it is.
        Assert.Equal(new Vector2(4f, -1.1f), level.Find(LevelKinds.Boat)!.Position);
        // The door and the chest were written with x and y alone, so false, the empty text and the
        // chest's −1 are the defaults.
        var door = level.Find(LevelKinds.Door)!;
        Assert.Equal((false, ""), (door.Bool("locked"), door.Text("itemNeedForUnlock")));
        Assert.Equal([new Cell(-2, 0), new Cell(-2, 1)], door.Cells);
        Assert.Equal(-1, level.Find(LevelKinds.Chest)!.Whole("index"));
        Assert.Equal([new Cell(-1, 2), new Cell(-2, 2)], level.Find(LevelKinds.Bed)!.Cells);
        var crop = level.Find(LevelKinds.Crop)!;
        Assert.Equal([new Cell(1, 0), new Cell(2, 0)], crop.Cells);
        Assert.False(crop.Bool("loaded"));
    }

    [Fact]
    public void An_area_covers_its_cells_from_the_lower_left_one()
    {
        // Bounds run along the outer edges, half a cell beyond the centres: 1 × 1.6 − 0.8 = 0.8 on
        // the left and 3 × 1.6 + 0.8 = 5.6 on the right. The area spans x 1 to 3 and y 2 to 3, so
        // (4, 3) is the first cell outside. It lists nothing in Cells, unlike a door or a crop.
        var area = LevelFile.Parse(Text("water x=1 y=2 w=3 h=2"), File).Find(LevelKinds.Water)!;

        Assert.Equal((new Vector2(0.8f, 2.4f), new Vector2(5.6f, 5.6f)), area.Bounds);
        Assert.True(area.Contains(new Cell(3, 3)));
        Assert.False(area.Contains(new Cell(4, 3)));
        Assert.Empty(area.Cells);
    }

    [Fact]
    public void A_missing_file_is_reported_at_its_first_line()
    {
        // Load turns the failed read into the same exception type that bad text gives. The reason
        // after the prefix is left open.
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load("/nonexistent/level.txt"));

        Assert.StartsWith("/nonexistent/level.txt:1:1: cannot read the level: ", e.Message);
    }
}
