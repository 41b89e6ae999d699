/*
 * Turns the text of a kinds table into a list of ItemKind in which a kind's position equals its
 * index. Read walks the lines once: Cells cuts a line at its bars, a small reader checks each
 * cell, and the breaks cells are set aside as PendingBreak. After the last line a second loop
 * resolves the names in them and gives each kind its final Breaking. Each cut piece travels as a
 * Word with its line and column, from which Fault builds an exception pointing at the exact spot.
 * Nothing is kept between calls.
 */
using System.Globalization;

namespace Blockhouse.Game.Building;

/// <summary>A kinds table that cannot be used. The message reads <c>FILE:LINE:COLUMN: what is wrong</c>.</summary>
public sealed class KindTableException(string file, int line, int column, string problem)
    : Exception($"{file}:{line}:{column}: {problem}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    /// <summary>1-based column of the cell or word at fault.</summary>
    public int Column { get; } = column;

    /// <summary>
    /// The fault alone, without the position that Message puts in front of it.
    /// </summary>
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads the kinds table: one kind a line, <c>index | item | block | place | food | breaks | flags</c>, '#' to the
/// line's end a comment (the shipped file describes every column at its top). Everything is checked as it is
/// read, and the first fault throws with its file, line and column.
/// </summary>
public static class KindTable
{
    /// <summary>
    /// The exact cell count of a kind's line; the error text in Read spells the columns out and
    /// must change along with it.
    /// </summary>
    private const int Columns = 7;

    /// <summary>
    /// Looked up by exact case, so "Plain" is refused. The keys also fill the error message, so a
    /// new placement word shows up there by itself.
    /// </summary>
    private static readonly Dictionary<string, Placement> Placements = new(StringComparer.Ordinal)
    {
        ["plain"] = Placement.Plain,
        ["plant"] = Placement.Plant,
        ["door"] = Placement.Door,
        ["bed"] = Placement.Bed,
        ["fence"] = Placement.Fence,
        ["refused"] = Placement.Refused,
    };

    /// <summary>A word of the table and where it starts.</summary>
    private readonly record struct Word(string Text, int Line, int Column);

    /// <summary>A name in a breaks cell, resolved once every line has been read (a drop may name a later kind).</summary>
    private sealed record PendingBreak(int Kind, BreakDrop Drop, Word? Item, List<(Word Name, int Odds)> Finds);

    /// <summary>
    /// Returns the finished list or throws; a caller never gets part of a table. A name that
    /// resolves to nothing is reported only after every line has passed its own checks, so a
    /// malformed later line is reported first.
    /// </summary>
    public static IReadOnlyList<ItemKind> Read(string file, string text)
    {
        var kinds = new List<ItemKind>();
        var pending = new List<PendingBreak>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        // Block names are kept apart from item names: a block may be called the same as an item,
        // but no two kinds may share a block.
        var blocks = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var cells = Cells(lines[i], i + 1);
            if (cells.Count == 0)
            {
                continue;
            }

            if (cells.Count != Columns)
            {
                throw Fault(file, cells[0], $"a kind has {Columns} cells 'index | item | block | place | food | breaks | flags', this line {cells.Count}");
            }

            // Counts kinds, not lines, so blank and comment lines leave no gap in the numbering.
            // The second loop relies on this when it uses a kind's number as its list position.
            var index = kinds.Count;
            // Compared as text, so only the plain form passes: for the eighth kind "7" is
            // accepted, "07" is not.
            if (cells[0].Text != index.ToString(CultureInfo.InvariantCulture))
            {
                throw Fault(file, cells[0], $"the kind on this line is number {index}, not '{cells[0].Text}': kinds stand in index order from 0");
            }

            var item = Name(file, cells[1], "item");
            if (!names.TryAdd(item, index))
            {
                // TryAdd left the first entry in place, so the lookup gives the index of the kind
                // that took the name earlier.
                throw Fault(file, cells[1], $"item '{item}' is already kind {names[item]}");
            }

            var block = Name(file, cells[2], "block");
            if (!blocks.Add(block))
            {
                throw Fault(file, cells[2], $"block '{block}' belongs to an earlier kind");
            }

            var placeholder = block.EndsWith(ItemKind.PlaceholderSuffix, StringComparison.Ordinal);
            if (placeholder && block != item + ItemKind.PlaceholderSuffix)
            {
                throw Fault(file, cells[2], $"a placeholder block is the item's name followed by {ItemKind.PlaceholderSuffix}: '{item}{ItemKind.PlaceholderSuffix}'");
            }

            if (!Placements.TryGetValue(cells[3].Text, out var place))
            {
                throw Fault(file, cells[3], $"'{cells[3].Text}' is no placement: {string.Join(", ", Placements.Keys)}");
            }

            if (placeholder && place != Placement.Refused)
            {
                throw Fault(file, cells[3], "a placeholder never stands in the world: its placement is 'refused'");
            }

            var food = Food(file, cells[4]);
            pending.Add(ReadBreaks(file, cells[5], index));
            var (solid, soil, rooted) = Flags(file, cells[6]);
            // The Breaking given here lasts only until the second loop: each kind has one entry in
            // pending, which overwrites it.
            kinds.Add(new ItemKind(index, item, block, place, food, new Breaking(BreakDrop.Stays, index, []), solid, soil, rooted));
        }

        if (kinds.Count == 0)
        {
            throw new KindTableException(file, 1, 1, "the table lists no kind");
        }

        foreach (var p in pending)
        {
            // Only a named item is looked up. For self, crop, - and stays the Item is null and the
            // kind's own index is used.
            var item = p.Item is { } w ? Resolve(file, w, names) : p.Kind;
            var finds = p.Finds.Select(f => new ItemFind(Resolve(file, f.Name, names), f.Odds)).ToArray();
            kinds[p.Kind] = kinds[p.Kind] with { Breaks = new Breaking(p.Drop, item, finds) };
        }

        return kinds;
    }

    /// <summary>The cells of a line split at '|', comment cut off; none for a blank or comment line.</summary>
    private static List<Word> Cells(string line, int number)
    {
        var hash = line.IndexOf('#', StringComparison.Ordinal);
        var text = (hash >= 0 ? line[..hash] : line).TrimEnd('\r');
        var cells = new List<Word>();
        // Without this check a blank line would come back as one empty cell and fail the column
        // count.
        if (text.Trim().Length == 0)
        {
            return cells;
        }

        var start = 0;
        while (true)
        {
            // A line with n bars gives n + 1 cells, empty ones included, so a missing value still
            // holds its column. In "0 | grass" the bar is at offset 2, the next piece starts at
            // offset 3, column 4, and its leading space moves the word to column 5.
            var bar = text.IndexOf('|', start);
            var end = bar < 0 ? text.Length : bar;
            cells.Add(Trimmed(text[start..end], number, start + 1));
            if (bar < 0)
            {
                return cells;
            }

            start = bar + 1;
        }
    }

    /// <summary>A piece of a line without its surrounding spaces, at the column of its first character.</summary>
    private static Word Trimmed(string piece, int line, int column)
    {
        var lead = piece.Length - piece.TrimStart().Length;
        return new Word(piece.Trim(), line, column + lead);
    }

    private static string Name(string file, Word cell, string what)
    {
        // A lone "-" is refused as a name because other columns use it for no value.
        if (cell.Text.Length == 0 || cell.Text.Any(char.IsWhiteSpace) || cell.Text == "-")
        {
            throw Fault(file, cell, $"the {what} name is one word, got '{cell.Text}'");
        }

        return cell.Text;
    }

    private static float Food(string file, Word cell)
    {
        if (cell.Text == "-")
        {
            return 0;
        }

        // Written as !(food > 0) rather than food <= 0 so that NaN, which parses as a float, is
        // refused too.
        if (!float.TryParse(cell.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var food) || !(food > 0))
        {
            throw Fault(file, cell, $"food is the health it gives, a number above 0, or '-'; got '{cell.Text}'");
        }

        return food;
    }

    /// <summary>
    /// Only checks the form of the cell; whether the names exist is left to the second loop in
    /// Read. The part before the first comma says what happens to the block, each later part is a
    /// find.
    /// </summary>
    private static PendingBreak ReadBreaks(string file, Word cell, int kind)
    {
        var parts = Split(cell, ',');
        var first = parts[0];
        // The keywords win over item names, so an item called "self" or "crop" could not be named
        // here. Any other word is kept as a Word to be resolved later.
        var (drop, item) = first.Text switch
        {
            "stays" => (BreakDrop.Stays, (Word?)null),
            "-" => (BreakDrop.Nothing, null),
            "self" => (BreakDrop.Thrown, null),
            "crop" => (BreakDrop.Crop, null),
            "" => throw Fault(file, first, "breaks is self, an item name, crop, - or stays"),
            _ => (BreakDrop.Thrown, first),
        };

        // Catches a find written first, as in "egg 1/8", where the thing thrown out is missing.
        if (item is { } named && named.Text.Any(char.IsWhiteSpace))
        {
            throw Fault(file, named, $"breaks starts with what is thrown out, one word; got '{named.Text}'");
        }

        if (drop == BreakDrop.Stays && parts.Count > 1)
        {
            throw Fault(file, parts[1], "a block the tap leaves where it is drops no finds");
        }

        var finds = new List<(Word, int)>();
        foreach (var part in parts.Skip(1))
        {
            finds.Add(ReadFind(file, part));
        }

        return new PendingBreak(kind, drop, item, finds);
    }

    /// <summary>"NAME 1/N": the item lies there one time in N.</summary>
    private static (Word Name, int Odds) ReadFind(string file, Word part)
    {
        // Runs of spaces give empty pieces, which are dropped here after Split has counted them
        // into the columns.
        var words = Split(part, ' ').Where(w => w.Text.Length > 0).ToList();
        // NumberStyles.None lets only digits through, so signs, spaces and numbers too large for
        // an int fail. "1/8" gives 8; "1/1" and "1/0" are refused.
        if (words.Count != 2 || !words[1].Text.StartsWith("1/", StringComparison.Ordinal)
            || !int.TryParse(words[1].Text.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out var odds) || odds < 2)
        {
            throw Fault(file, part, $"a find is 'NAME 1/N' with N of 2 or more; got '{part.Text}'");
        }

        return (words[0], odds);
    }

    private static (bool Solid, bool Soil, bool Rooted) Flags(string file, Word cell)
    {
        if (cell.Text == "-")
        {
            return (true, false, false);
        }

        // A kind is solid unless told otherwise, the other two flags are off. Words may come in
        // any order, and repeating one changes nothing.
        var (solid, soil, rooted) = (true, false, false);
        foreach (var word in Split(cell, ' ').Where(w => w.Text.Length > 0))
        {
            switch (word.Text)
            {
                case "passable":
                    solid = false;
                    break;
                case "soil":
                    soil = true;
                    break;
                case "rooted":
                    rooted = true;
                    break;
                default:
                    throw Fault(file, word, $"'{word.Text}' is no flag: passable, soil, rooted, or '-' for none");
            }
        }

        return (solid, soil, rooted);
    }

    /// <summary>
    /// Cuts a cell again while keeping true columns. For "self, egg 1/8" at column 30 the second
    /// piece starts at 30 + 5, and its leading space puts "egg" at column 36.
    /// </summary>
    private static List<Word> Split(Word cell, char separator)
    {
        var words = new List<Word>();
        var start = 0;
        foreach (var piece in cell.Text.Split(separator))
        {
            words.Add(Trimmed(piece, cell.Line, cell.Column + start));
            // The extra 1 is the separator, which string.Split removes from the pieces.
            start += piece.Length + 1;
        }

        return words;
    }

    private static int Resolve(string file, Word name, Dictionary<string, int> names) =>
        names.TryGetValue(name.Text, out var index) ? index : throw Fault(file, name, $"'{name.Text}' is no item of the table");

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw themselves,
    /// also inside switch arms and conditional expressions.
    /// </summary>
    private static KindTableException Fault(string file, Word at, string problem) => new(file, at.Line, at.Column, problem);
}
