/*
 * Turns the text of a level into a LevelFile and stops reading at the first mistake with an error
 * that carries its line and column. Read walks the lines with one index: each section reader takes
 * the index of its header line and returns the index just past the section's "end". Legend
 * entries, grids and objects gather in fields on the way. Grids stay raw text until the last line
 * is read, so a legend may follow the grid that uses it, while objects are checked and placed at
 * once. The counters are not reset, so a reader is good for one call of Read.
 */
using System.Globalization;
using System.Numerics;
using Blockhouse.Game.Building;
using Word = Blockhouse.Engine.TextWord;

namespace Blockhouse.Game.Content;

/// <summary>Reads level text section by section, then resolves the grids and checks the objects against them.</summary>
internal sealed class LevelReader(string fileName, string text)
{
    /// <summary>
    /// These four have no default, so a kind whose Placing calls for them must be given them.
    /// IsPosition compares with X and Y, and records compare by value.
    /// </summary>
    private static readonly Property X = new("x", PropertyType.Number);
    private static readonly Property Y = new("y", PropertyType.Number);
    private static readonly Property W = new("w", PropertyType.Count);
    private static readonly Property H = new("h", PropertyType.Count);

    /// <summary>
    /// The line is kept only for the message about a character defined twice.
    /// </summary>
    private readonly Dictionary<char, (int Index, int Line, bool Passable)> legend = [];
    /// <summary>
    /// Holds at most one entry named "grid" and one named "backdrop"; ReadGrid refuses a second of
    /// either.
    /// </summary>
    private readonly List<GridText> grids = [];
    private readonly List<LevelObject> objects = [];
    /// <summary>
    /// Keeps the words of each object's line, so that PropertyWord can still find the column of a
    /// property after reading.
    /// </summary>
    private readonly List<(LevelObject Object, List<Word> Words)> objectLines = [];
    private string[] lines = [];
    /// <summary>
    /// Shared by objects, grid and backdrop. Fill tests the limit before it adds, so a refused fill
    /// leaves the count as it was.
    /// </summary>
    private int cellsFilled;
    private int items;
    private int chickens;

    /// <summary>
    /// Line is the 1-based header line. Each row carries its own line number because comment lines
    /// are dropped: a row's index in Rows gives its height in the world, not its place in the text.
    /// </summary>
    private sealed record GridText(string Name, int Left, int Top, int Line, List<(int Line, string Row)> Rows);

    public LevelFile Read()
    {
        // Line endings are made one kind first; otherwise a carriage return would stay at the end
        // of a grid row and be looked up in the legend.
        lines = text.ReplaceLineEndings("\n").Split('\n');
        var i = 0;
        while (i < lines.Length)
        {
            var words = Split(lines[i]);
            if (words.Count == 0)
            {
                i++;
                continue;
            }

            var first = words[0];
            // Each arm either moves past a whole section or throws, so the loop advances. Legend
            // and objects sections may appear more than once and add up.
            i = first.Text switch
            {
                "legend" => ReadLegend(i, words),
                "grid" or "backdrop" => ReadGrid(i, words),
                "objects" => ReadObjects(i, words),
                _ => throw Error(i + 1, first.Column, $"unknown line '{first.Text}': a level has legend, grid, backdrop and objects sections"),
            };
        }

        // The grid is required and the backdrop optional. Resolve has to wait until here, when the
        // legend is complete.
        var grid = grids.Find(g => g.Name == "grid") ?? throw Error(1, 1, "the level has no grid");
        var blocks = Resolve(grid);
        var backdrop = grids.Find(g => g.Name == "backdrop") is { } b ? Resolve(b) : [];
        var level = LevelFile.Create(fileName, blocks, backdrop, objects);
        new LevelChecks(this, level).Run();
        return level;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write it after "??" or in a switch
    /// arm. Line and column count from 1; callers holding an index into lines add 1.
    /// </summary>
    internal LevelFormatException Error(int line, int column, string problem) => new(fileName, line, column, problem);

    /// <summary>The words of a line before its comment, with their 1-based columns.</summary>
    internal static List<Word> Split(string line) => Engine.TextWord.Split(line);

    /// <summary>
    /// The column just past the last word, where a missing word would go: a last word of 3 letters
    /// at column 5 gives 8. The list must not be empty.
    /// </summary>
    private static int End(List<Word> words) => words[^1].Column + words[^1].Text.Length;

    /// <summary>The line of the section's "end", or an error naming the line that opened it.</summary>
    private int FindEnd(int open, string section)
    {
        for (var i = open + 1; i < lines.Length; i++)
        {
            // The whole trimmed line must be "end": it may be indented, but "end # note" does not
            // close a section. A grid row that reads just "end" closes the grid.
            if (lines[i].Trim() == "end")
            {
                return i;
            }
        }

        throw Error(open + 1, 1, $"the {section} section has no 'end'");
    }

    /// <summary>
    /// Takes the 0-based index of the header line and points the error at the first extra word.
    /// </summary>
    private void NoArguments(int index, List<Word> words)
    {
        if (words.Count > 1)
        {
            throw Error(index + 1, words[1].Column, $"'{words[0].Text}' takes nothing after it, got '{words[1].Text}'");
        }
    }

    private int ReadLegend(int open, List<Word> header)
    {
        NoArguments(open, header);
        var end = FindEnd(open, "legend");
        for (var i = open + 1; i < end; i++)
        {
            var words = Split(lines[i]);
            if (words.Count == 0)
            {
                continue;
            }

            // True only for exactly three words with "passable" last. Two words give a solid
            // entry; one, four or a different third word fall into the error below.
            var passable = words.Count == 3 && words[2].Text == "passable";
            if (words.Count != 2 && !passable)
            {
                // With the block missing, the error points past the character; otherwise it points
                // at the third word.
                var column = words.Count == 1 ? End(words) : words[2].Column;
                throw Error(i + 1, column, "a legend line reads CHARACTER BLOCK [passable], the block by catalogue index or name");
            }

            AddLegend(i + 1, words[0], words[1], passable);
        }

        return end + 1;
    }

    private void AddLegend(int line, Word symbol, Word block, bool passable)
    {
        // Length counts UTF-16 units, so a symbol made of a surrogate pair is refused too. Resolve
        // looks up rows one char at a time and could not match it.
        if (symbol.Text.Length != 1)
        {
            throw Error(line, symbol.Column, $"'{symbol.Text}' is not a single character");
        }

        var ch = symbol.Text[0];
        // Resolve skips '.' before it looks in the legend, so an entry for it would have no
        // effect.
        if (ch == '.')
        {
            throw Error(line, symbol.Column, "'.' is air and cannot stand for a block");
        }

        if (legend.TryGetValue(ch, out var earlier))
        {
            throw Error(line, symbol.Column, $"'{ch}' is already in the legend (line {earlier.Line})");
        }

        legend[ch] = (BlockIndex(line, block), line, passable);
    }

    private int BlockIndex(int line, Word block)
    {
        ItemKind? kind;
        // Digits alone are read as an index. "-1", or a number too large for int, fails to parse
        // and is looked up as a name instead, so index is not negative and only its upper end
        // needs a test.
        if (int.TryParse(block.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            kind = index < ItemCatalogue.Count ? ItemCatalogue.Get(index) : null;
            if (kind is null)
            {
                throw Error(line, block.Column, $"there is no block {block.Text} in the catalogue");
            }
        }
        else
        {
            kind = ItemCatalogue.All.FirstOrDefault(k => k.BlockName == block.Text)
                ?? throw Error(line, block.Column, $"'{block.Text}' is not a block of the catalogue");
        }

        // Tested after both ways of finding the block, so neither an index nor a name lets a
        // placeholder through.
        if (kind.IsPlaceholder)
        {
            throw Error(line, block.Column, $"'{kind.BlockName}' never stands in the world as a block");
        }

        return kind.Index;
    }

    /// <summary>
    /// Serves both "grid" and "backdrop"; the header's first word decides which name the rows are
    /// stored under.
    /// </summary>
    private int ReadGrid(int open, List<Word> header)
    {
        var name = header[0].Text;
        if (grids.Find(g => g.Name == name) is { } earlier)
        {
            throw Error(open + 1, header[0].Column, $"a second {name} (the first starts on line {earlier.Line})");
        }

        if (header.Count != 3)
        {
            // Too few words point past the end of the header, too many at the first one that does
            // not belong.
            var column = header.Count < 3 ? End(header) : header[3].Column;
            throw Error(open + 1, column, $"a {name} starts with '{name} LEFT TOP', the world cell of its first character");
        }

        var left = Coordinate(open + 1, header[1]);
        var top = Coordinate(open + 1, header[2]);
        var end = FindEnd(open, name);
        var rows = new List<(int, string)>();
        // Blank lines are kept as rows, unlike in the other sections: each row stands for one row
        // of cells, and dropping one would move all rows below it up.
        for (var i = open + 1; i < end; i++)
        {
            // A line that begins with '#' is a comment, not a row; elsewhere '#' ends the row.
            if (lines[i].StartsWith('#'))
            {
                continue;
            }

            // "ab#note" becomes the row "ab". An indented comment still counts as a row, made of
            // the spaces before the '#'.
            var cut = lines[i].IndexOf('#', StringComparison.Ordinal);
            rows.Add((i + 1, cut < 0 ? lines[i] : lines[i][..cut]));
        }

        grids.Add(new GridText(name, left, top, open + 1, rows));
        return end + 1;
    }

    /// <summary>
    /// Accepts a leading sign but no spaces, decimal point or separators. A number beyond int is
    /// reported as not whole as well.
    /// </summary>
    private int WholeNumber(int line, Word word) =>
        int.TryParse(word.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Error(line, word.Column, $"'{word.Text}' is not a whole number");

    /// <summary>A whole number of cells from the origin that lies inside the world.</summary>
    private int Coordinate(int line, Word word)
    {
        var value = WholeNumber(line, word);
        // Widened to long because Math.Abs throws on the smallest int.
        return Math.Abs((long)value) <= LevelLimits.MaxCoordinate
            ? value
            : throw Error(line, word.Column, $"'{word.Text}' lies outside the world, {OutsideWorld}");
    }

    private static string OutsideWorld => $"which reaches {LevelLimits.MaxCoordinate} cells from the origin either way";

    /// <summary>
    /// Both edges belong to the world. The long parameters let callers pass any int without
    /// Math.Abs overflowing.
    /// </summary>
    private static bool Inside(long x, long y) =>
        Math.Abs(x) <= LevelLimits.MaxCoordinate && Math.Abs(y) <= LevelLimits.MaxCoordinate;

    /// <summary>Counts <paramref name="cells"/> more cells built, or stops the level at the place that passes the limit.</summary>
    private void Fill(int line, int column, long cells)
    {
        // The sum is made in long and tested before the cast, so a huge area is refused rather
        // than wrapped round.
        if (cellsFilled + cells > LevelLimits.MaxCells)
        {
            throw Error(line, column, $"the level fills more than {LevelLimits.MaxCells} cells (blocks, backdrop pictures, the cells of objects and tiles of water)");
        }

        cellsFilled += (int)cells;
    }

    /// <summary>
    /// Turns the rows into blocks, top row first and left to right, each with the line and column
    /// it came from.
    /// </summary>
    private List<LevelBlock> Resolve(GridText grid)
    {
        var blocks = new List<LevelBlock>();
        for (var r = 0; r < grid.Rows.Count; r++)
        {
            var (line, row) = grid.Rows[r];
            for (var c = 0; c < row.Length; c++)
            {
                var ch = row[c];
                // Both characters are air, but they still take up a column, so what follows them
                // keeps its place.
                if (ch is ' ' or '.')
                {
                    continue;
                }

                if (!legend.TryGetValue(ch, out var entry))
                {
                    // A tab is named in words because it would not show between quotes.
                    var shown = ch == '\t' ? "a tab" : $"'{ch}'";
                    throw Error(line, c + 1, $"{shown} is not in the legend");
                }

                // Left and Top lie inside the world and a row is shorter than the file, so neither sum passes int.
                var (x, y) = (grid.Left + c, grid.Top - r);
                // With LEFT -2 and TOP 5, the character at row 1, column 3 (both from 0) stands at
                // (1, 4): rows go down the text while y grows upwards.
                if (!Inside(x, y))
                {
                    throw Error(line, c + 1, $"cell ({x}, {y}) lies outside the world, {OutsideWorld}");
                }

                // Counted one by one, so the error points at the very character that passes the
                // limit.
                Fill(line, c + 1, 1);
                blocks.Add(new LevelBlock(new Cell(x, y), entry.Index, ch, line, c + 1, entry.Passable));
            }
        }

        return blocks;
    }

    private int ReadObjects(int open, List<Word> header)
    {
        NoArguments(open, header);
        var end = FindEnd(open, "objects");
        for (var i = open + 1; i < end; i++)
        {
            var words = Split(lines[i]);
            if (words.Count > 0)
            {
                // Equality is enough: the count grows by one at a time and is tested before each
                // object is read.
                if (objects.Count == LevelLimits.MaxObjects)
                {
                    throw Error(i + 1, words[0].Column, $"a level holds at most {LevelLimits.MaxObjects} objects");
                }

                var obj = ReadObject(i + 1, words);
                objects.Add(obj);
                objectLines.Add((obj, words));
            }
        }

        return end + 1;
    }

    /// <summary>
    /// Works in two passes: the words are checked for form, known names and repeats, then the
    /// kind's properties are walked to check values, fill in defaults and find what is missing.
    /// Placing comes last, since it reads the finished values.
    /// </summary>
    private LevelObject ReadObject(int line, List<Word> words)
    {
        var kindWord = words[0];
        var kind = LevelKinds.Find(kindWord.Text)
            ?? throw Error(line, kindWord.Column, $"unknown object kind '{kindWord.Text}'");
        var given = new Dictionary<string, Word>();
        for (var w = 1; w < words.Count; w++)
        {
            var word = words[w];
            var eq = word.Text.IndexOf('=', StringComparison.Ordinal);
            // Refuses "x" (no '=', so -1), "=3" (no name) and "x=" (no value). The first '='
            // splits the word, so a value may contain another.
            if (eq <= 0 || eq == word.Text.Length - 1)
            {
                throw Error(line, word.Column, $"'{word.Text}' is not a property: properties read NAME=VALUE");
            }

            var name = word.Text[..eq];
            if (PropertyOf(kind, name) is null)
            {
                throw Error(line, word.Column, $"{kind.Name} has no property '{name}'");
            }

            if (!given.TryAdd(name, word))
            {
                throw Error(line, word.Column, $"{name} is given twice");
            }
        }

        var values = new Dictionary<string, string>();
        foreach (var property in PropertiesOf(kind))
        {
            if (given.TryGetValue(property.Name, out var word))
            {
                // Skips the name and its '=': "count=12" is cut at 6 and leaves "12".
                var value = word.Text[(property.Name.Length + 1)..];
                CheckValue(line, word.Column, kind, property, value);
                values[property.Name] = value;
            }
            else if (property.Default is { } fallback)
            {
                // A default does not go through CheckValue, so it must already be valid for its
                // type.
                values[property.Name] = fallback;
            }
            else
            {
                throw Error(line, End(words), $"{kind.Name} needs {property.Name}");
            }
        }

        var obj = new LevelObject(kind.Name, line, kindWord.Column, values);
        Place(obj, kind, given);
        CountLoose(obj, given);
        return obj;
    }

    /// <summary>Loose items and chickens are bodies of their own, each moving: a level holds only so many.</summary>
    private void CountLoose(LevelObject obj, Dictionary<string, Word> given)
    {
        // An item line adds its whole count, a chicken line adds one. The sum is raised before the
        // test, so the message can give the new total; the error points at the object itself when
        // count came from the default.
        if (obj.Kind == LevelKinds.Item)
        {
            items += obj.Whole("count");
            if (items > LevelLimits.MaxItems)
            {
                var column = given.TryGetValue("count", out var count) ? count.Column : obj.Column;
                throw Error(obj.Line, column, $"a level holds at most {LevelLimits.MaxItems} loose items; this line brings them to {items}");
            }
        }
        else if (obj.Kind == LevelKinds.Chicken && ++chickens > LevelLimits.MaxChickens)
        {
            throw Error(obj.Line, obj.Column, $"a level holds at most {LevelLimits.MaxChickens} chickens");
        }
    }

    private static Property? PropertyOf(LevelKind kind, string name) => PropertiesOf(kind).FirstOrDefault(p => p.Name == name);

    /// <summary>The kind's own properties, after x and y (and w and h for areas), in the order they are checked.</summary>
    private static IEnumerable<Property> PropertiesOf(LevelKind kind)
    {
        // Kinds placed nowhere do not list x and y, so ReadObject refuses these as unknown
        // properties, as it does w and h outside areas, unless the kind declares them itself.
        if (kind.Placing != Placing.Nowhere)
        {
            yield return X;
            yield return Y;
        }

        if (kind.Placing == Placing.Area)
        {
            yield return W;
            yield return H;
        }

        foreach (var p in kind.Properties)
        {
            yield return p;
        }
    }

    private void CheckValue(int line, int column, LevelKind kind, Property property, string value)
    {
        // Tests the form only. Whole takes "-4"; Count refuses any sign, and 0. Only x and y may
        // end in 'u'. An item name passes here and is looked up below, where it gets its own
        // message. A Choice property must come with Choices.
        var ok = property.Type switch
        {
            PropertyType.Whole => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            PropertyType.Count => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1,
            PropertyType.Number => IsPosition(property) ? TryPosition(value, out _) : TryDecimal(value, out _),
            PropertyType.Bool => value is "true" or "false",
            PropertyType.ItemName => true,
            PropertyType.Choice => property.Choices!.Contains(value),
            _ => false,
        };
        if (!ok)
        {
            throw Error(line, column, $"{property.Name} of a {kind.Name} must be {Expected(property)}, got '{value}'");
        }

        // The limit is compared in cells whichever way the value was written: "16u" is 10 cells.
        if (IsPosition(property) && TryPosition(value, out var cells) && Math.Abs(cells) > LevelLimits.MaxCoordinate)
        {
            throw Error(line, column, $"{property.Name} of a {kind.Name} lies outside the world, {OutsideWorld}, got '{value}'");
        }

        if (property.Type == PropertyType.ItemName && ItemCatalogue.Find(value) is null)
        {
            throw Error(line, column, $"'{value}' is not an item of the catalogue");
        }
    }

    private static bool IsPosition(Property p) => p == X || p == Y;

    private static string Expected(Property property) => property.Type switch
    {
        PropertyType.Whole => "a whole number",
        PropertyType.Count => "a whole number from 1",
        PropertyType.Number when IsPosition(property) => "a number of cells, or of world units with 'u' after it",
        PropertyType.Number => "a number",
        PropertyType.Bool => "true or false",
        PropertyType.Choice => string.Join(" or ", property.Choices!),
        _ => "an item name",
    };

    /// <summary>
    /// Decimal holds a value such as 0.1 exactly, which the whole-cell test in Place relies on.
    /// Exponents and thousands separators are refused.
    /// </summary>
    private static bool TryDecimal(string text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);

    /// <summary>A position in cells ("2.5"), or in world units when it ends in 'u' ("4.64u"), as cells.</summary>
    private static bool TryPosition(string text, out decimal cells)
    {
        // A cell is 1.6 world units wide, so "4.64u" gives 2.9 cells. A lone "u" leaves an empty
        // number and fails.
        if (text.EndsWith('u'))
        {
            var ok = TryDecimal(text[..^1], out var world);
            cells = world / 1.6m;
            return ok;
        }

        return TryDecimal(text, out cells);
    }

    /// <summary>
    /// Gives world units: "2.5" becomes 4, while "4.64u" is used as written without a trip through
    /// cells. The text must have passed CheckValue, as the result of TryPosition is ignored and
    /// Parse throws on bad input.
    /// </summary>
    private static float World(string text)
    {
        TryPosition(text, out var cells);
        return text.EndsWith('u') ? (float)decimal.Parse(text[..^1], CultureInfo.InvariantCulture) : (float)(cells * 1.6m);
    }

    /// <summary>Sets where the object stands; objects in cells and areas need whole cells.</summary>
    private void Place(LevelObject obj, LevelKind kind, Dictionary<string, Word> given)
    {
        // Such a kind need not have x and y, so this has to come before they are read.
        if (kind.Placing == Placing.Nowhere)
        {
            return;
        }

        var x = obj.Text("x");
        var y = obj.Text("y");
        TryPosition(x, out var cx);
        TryPosition(y, out var cy);
        if (kind.Placing == Placing.Free)
        {
            // A free object keeps its exact position and also gets the nearest cell. Halves go to
            // the even number: 2.5 gives 2 and 3.5 gives 4.
            obj.Position = new Vector2(World(x), World(y));
            obj.Cell = new Cell((int)Math.Round(cx, MidpointRounding.ToEven), (int)Math.Round(cy, MidpointRounding.ToEven));
            return;
        }

        foreach (var (name, value) in new[] { ("x", cx), ("y", cy) })
        {
            // The test is on cells, so "3.2u" passes as 2 and "4u" fails as 2.5. X and y have no
            // default, so both are in given.
            if (value != decimal.Truncate(value))
            {
                throw Error(obj.Line, given[name].Column, $"{name} of a {kind.Name} must be a whole cell, got '{obj.Text(name)}'");
            }
        }

        obj.Cell = new Cell((int)cx, (int)cy);
        // The position follows from the cell here, the reverse of a free object, whose cell
        // follows from its position.
        obj.Position = obj.Cell.Centre;
        if (kind.Placing == Placing.Area)
        {
            PlaceArea(obj, kind, given);
            return;
        }

        // Read cell by cell: a ladder two billion cells high stops at the world's edge, long before its end.
        var cells = new List<Cell>();
        foreach (var cell in kind.Footprint(obj))
        {
            if (!Inside(cell.X, cell.Y))
            {
                throw Error(obj.Line, obj.Column, $"cell {cell} of the {kind.Name} lies outside the world, {OutsideWorld}");
            }

            cells.Add(cell);
        }

        // The footprint is counted in one step, once all its cells have proved to lie inside the
        // world.
        Fill(obj.Line, obj.Column, cells.Count);
        obj.Cells = cells;
    }

    /// <summary>An area ends inside the world; one drawn in tiles counts each of its cells as built.</summary>
    private void PlaceArea(LevelObject obj, LevelKind kind, Dictionary<string, Word> given)
    {
        // CheckValue has made sure that both sizes are at least 1 and that the start lies inside,
        // so only the far edges are left to test.
        obj.Width = obj.Whole("w");
        obj.Height = obj.Whole("h");
        foreach (var (name, start, size) in new[] { ("w", obj.Cell.X, obj.Width), ("h", obj.Cell.Y, obj.Height) })
        {
            // The last cell is start + size - 1: from 3 with a width of 4 the area covers 3 to 6.
            // The sum is made in long because a size may be close to the largest int.
            if ((long)start + size - 1 > LevelLimits.MaxCoordinate)
            {
                throw Error(obj.Line, given[name].Column, $"the {kind.Name} reaches past the world, {OutsideWorld}");
            }
        }

        // Other areas cost nothing against the cell limit, however large they are.
        if (kind.Tiled)
        {
            Fill(obj.Line, obj.Column, (long)obj.Width * obj.Height);
        }
    }

    /// <summary>
    /// Finds the NAME=VALUE word of an object from this reader, or the kind word at the start of
    /// its line when the property was left to its default.
    /// </summary>
    internal Word PropertyWord(LevelObject obj, string property)
    {
        var words = objectLines.First(l => l.Object == obj).Words;
        // The '=' is part of the search, so asking for "w" does not match a longer name that
        // begins with w.
        return words.FirstOrDefault(w => w.Text.StartsWith(property + "=", StringComparison.Ordinal), words[0]);
    }
}
