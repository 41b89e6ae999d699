/*
 * Turns level text into a checked LevelFile that the rest of the game can read. House, Load and
 * Parse all end in LevelReader.Read, which walks the lines section by section, filling the legend,
 * the raw grid rows and the object list as shared state of that one reader. Only after the last
 * line are grid characters turned into blocks, so sections may come in any order. LevelChecks then
 * tests the finished level as a whole. The first problem found anywhere throws a
 * LevelFormatException, so the caller gets either a fully checked level or none.
 */
using System.Globalization;
using System.Numerics;
using Blockhouse.Game.Building;
using Word = Blockhouse.Engine.TextWord;

namespace Blockhouse.Game.Content;

/// <summary>A level file that cannot be used. The message reads <c>FILE:LINE:COLUMN: what is wrong</c>.</summary>
public sealed class LevelFormatException(string file, int line, int column, string problem)
    : Exception($"{file}:{line}:{column}: {problem}")
{
    public string File { get; } = file;

    /// <summary>1-based line number.</summary>
    public int Line { get; } = line;

    /// <summary>1-based column of the character or word at fault, or just past the last word when one is missing.</summary>
    public int Column { get; } = column;

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; } = problem;
}

/// <summary>A grid cell in world cells: its centre is (X × 1.6, Y × 1.6), y growing upwards.</summary>
public readonly record struct Cell(int X, int Y)
{
    /// <summary>
    /// Whole coordinates are centres, not corners: cell (2, -1) is centred on (3.2, -1.6) and
    /// reaches 0.8 to each side.
    /// </summary>
    public Vector2 Centre => new(X * Templates.Cell, Y * Templates.Cell);

    /// <summary>
    /// The invariant culture keeps the text the same on every machine; it ends up in the messages
    /// of LevelChecks.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}

/// <summary>
/// One character of a grid: the block of catalogue index <see cref="Index"/> in its cell. A passable block is
/// walked through, like the trunk of a grown tree.
/// </summary>
public readonly record struct LevelBlock(Cell Cell, int Index, char Symbol, int Line, int Column, bool Passable = false);

/// <summary>One line of the objects section, its values checked and its defaults filled in.</summary>
public sealed class LevelObject
{
    /// <summary>
    /// Raw text by property name, put in by the reader after CheckValue or taken from the rule's
    /// default. The typed getters below parse it again on each call.
    /// </summary>
    private readonly Dictionary<string, string> values;

    /// <summary>
    /// Keeps the given dictionary without copying it. Position, Cell, Cells, Width and Height are
    /// set afterwards by LevelReader.Place.
    /// </summary>
    internal LevelObject(string kind, int line, int column, Dictionary<string, string> values)
    {
        Kind = kind;
        Line = line;
        Column = column;
        this.values = values;
    }

    public string Kind { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The world point of x and y; for objects that stand in cells, the centre of their first cell.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The cell of x and y (the bottom-left cell of an area).</summary>
    public Cell Cell { get; internal set; }

    /// <summary>The cells the object stands in (empty for objects placed freely, areas and the sky).</summary>
    public IReadOnlyList<Cell> Cells { get; internal set; } = [];

    /// <summary>Width and height in cells of an area (1 and 1 for anything else).</summary>
    public int Width { get; internal set; } = 1;

    public int Height { get; internal set; } = 1;

    /// <summary>The lower-left and upper-right world corners of an area's cells.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            const float c = Templates.Cell;
            // Half a cell is taken off because the cell coordinate is a centre. Cell (2, 3) with
            // width 2 and height 1 gives min (2.4, 4.0) and max (5.6, 5.6).
            var min = new Vector2((Cell.X - 0.5f) * c, (Cell.Y - 0.5f) * c);
            return (min, new Vector2((Cell.X + Width - 0.5f) * c, (Cell.Y + Height - 0.5f) * c));
        }
    }

    /// <summary>
    /// The upper limits are exclusive: X 2 with width 3 covers columns 2, 3 and 4. It looks at
    /// Width and Height, not at Cells, so for a ladder or a bed it is true for the first cell only.
    /// </summary>
    public bool Contains(Cell cell) =>
        cell.X >= Cell.X && cell.X < Cell.X + Width && cell.Y >= Cell.Y && cell.Y < Cell.Y + Height;

    /// <summary>
    /// Defaults are stored too, so this tells whether the kind has the property, not whether the
    /// line wrote it.
    /// </summary>
    public bool Has(string property) => values.ContainsKey(property);

    /// <summary>
    /// Throws KeyNotFoundException when the kind has no such property. For x and y this is the text
    /// as written, with any 'u' still on it.
    /// </summary>
    public string Text(string property) => values[property];

    public bool Bool(string property) => values[property] == "true";

    /// <summary>
    /// Does not fail for Whole and Count properties, since CheckValue has parsed the same text as
    /// an int before it was stored.
    /// </summary>
    public int Whole(string property) => int.Parse(values[property], CultureInfo.InvariantCulture);

    /// <summary>
    /// Meant for plain numbers such as plusDegress. A position may end in 'u', which float.Parse
    /// rejects, so use Position for x and y.
    /// </summary>
    public float Number(string property) => float.Parse(values[property], CultureInfo.InvariantCulture);

    public override string ToString() => $"{Kind} on line {Line}";
}

/// <summary>
/// A level: the legend, a grid of blocks, a backdrop drawn behind them and a list of placed objects. The format
/// is described in docs/levels.md; <see cref="Parse"/> checks everything the builder relies on.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The level the game ships with.</summary>
    public const string HousePath = "assets/levels/house.txt";

    /// <summary>The box a standing figure fills, centred on its start point: it must not reach into a block.</summary>
    public static readonly Vector2 FigureSize = new(0.7f, 2.4f);

    /// <summary>
    /// Takes the lists as they are, without copying or checking; LevelReader runs LevelChecks on
    /// the result before handing it out.
    /// </summary>
    private LevelFile(string fileName, List<LevelBlock> blocks, List<LevelBlock> backdrop, List<LevelObject> objects)
    {
        FileName = fileName;
        Blocks = blocks;
        Backdrop = backdrop;
        Objects = objects;
    }

    public string FileName { get; }

    public IReadOnlyList<LevelBlock> Blocks { get; }

    /// <summary>Pictures of blocks behind the world: no colliders, nothing to break.</summary>
    public IReadOnlyList<LevelBlock> Backdrop { get; }

    public IReadOnlyList<LevelObject> Objects { get; }

    /// <summary>
    /// First throws when there is no player. Read refuses such a level, so this holds for a level
    /// that came from Parse, but LevelChecks has to use Find while that is still open.
    /// </summary>
    public LevelObject Player => Objects.First(o => o.Kind == LevelKinds.Player);

    /// <summary>
    /// Gives the first match in file order, or null. For kinds whose rule is Single this is the
    /// only one, as CheckSingles ensures.
    /// </summary>
    public LevelObject? Find(string kind) => Objects.FirstOrDefault(o => o.Kind == kind);

    /// <summary>
    /// A lazy query in file order: it runs over Objects again each time it is enumerated.
    /// </summary>
    public IEnumerable<LevelObject> All(string kind) => Objects.Where(o => o.Kind == kind);

    /// <summary>The shipped level, read from the files built into the game.</summary>
    public static LevelFile House() => Parse(AssetStore.Embedded.ReadText(HousePath), HousePath);

    /// <summary>Reads a level file from disk; messages name the file as <paramref name="path"/> gives it.</summary>
    public static LevelFile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures become the same exception as format errors, placed at 1:1 because no
            // line is at fault, so a caller handles one type for both.
            throw new LevelFormatException(path, 1, 1, $"cannot read the level: {e.Message}");
        }

        return Parse(text, path);
    }

    /// <summary>Parses and checks level text; <paramref name="fileName"/> is used in the messages.</summary>
    public static LevelFile Parse(string text, string fileName) => new LevelReader(fileName, text).Read();

    /// <summary>
    /// The way for LevelReader to reach the private constructor. It checks nothing itself.
    /// </summary>
    internal static LevelFile Create(string fileName, List<LevelBlock> blocks, List<LevelBlock> backdrop, List<LevelObject> objects) =>
        new(fileName, blocks, backdrop, objects);
}

/// <summary>The words of the objects section.</summary>
public static class LevelKinds
{
    /// <summary>
    /// Object lines are matched against these words exactly, case included. A word here also needs
    /// an entry in LevelReader.Rules, or the reader rejects it as an unknown kind.
    /// </summary>
    public const string Player = "player";
    public const string Enemy = "enemy";
    public const string Door = "door";
    public const string Chest = "chest";
    public const string CraftingTable = "craftingTable";
    public const string Furnace = "furnace";
    public const string Bed = "bed";
    public const string Wardrobe = "wardrobe";
    public const string Ladder = "ladder";
    public const string Lever = "lever";
    public const string SecretRoom = "secretRoom";
    public const string Valve = "valve";
    public const string WaterEnd = "waterEnd";
    public const string Water = "water";
    public const string LastCollider = "lastCollider";
    public const string Boat = "boat";
    public const string HelicopterPad = "helicopterPad";
    public const string Helicopter = "helicopter";
    public const string Chicken = "chicken";
    public const string Crop = "crop";
    public const string Item = "item";
    public const string DeleteArea = "deleteArea";
    public const string Stick = "stick";
    public const string Sky = "sky";
    public const string Barrier = "barrier";
}

/// <summary>How an object kind is placed: at any point, in whole cells, over an area of cells, or nowhere.</summary>
internal enum Placing
{
    /// <summary>
    /// Fractions of a cell are allowed; Position keeps the exact point and Cell is the nearest
    /// cell. Such objects claim no cells.
    /// </summary>
    Free,
    /// <summary>
    /// Needs whole cells and claims those of its Footprint, so two such objects cannot share one.
    /// </summary>
    Cells,
    /// <summary>
    /// Needs whole cells plus w and h. Cells stays empty, so an area may lie over blocks and other
    /// objects.
    /// </summary>
    Area,
    /// <summary>
    /// Takes no x or y; Position and Cell keep their default values.
    /// </summary>
    Nowhere,
}

internal enum ValueType
{
    /// <summary>
    /// A signed int, so -1 is accepted.
    /// </summary>
    Whole,
    /// <summary>
    /// Digits only and at least 1: "0", "+3" and numbers beyond the int range are refused.
    /// </summary>
    Count,
    /// <summary>
    /// A decimal without exponent. The shared x and y also accept a trailing 'u'.
    /// </summary>
    Number,
    Bool,
    ItemName,
    /// <summary>
    /// The rule must supply Choices; CheckValue and Expected use it without a null test.
    /// </summary>
    Choice,
}

/// <summary>A property of an object kind; a null default means the property is required.</summary>
internal sealed record Property(string Name, ValueType Type, string? Default = null, string[]? Choices = null);

/// <summary>What a kind of object is: where it stands, its properties, whether a level may hold more than one.</summary>
internal sealed record KindRule(string Kind, Placing Placing, bool Single, Property[] Properties, int BlockIndex = -1)
{
    /// <summary>
    /// Searches only the kind's own properties. The shared x, y, w and h are found through
    /// LevelReader.PropertyOf.
    /// </summary>
    public Property? Find(string name) => Array.Find(Properties, p => p.Name == name);
}

/// <summary>Reads level text section by section, then resolves the grids and checks the objects against them.</summary>
internal sealed class LevelReader(string fileName, string text)
{
    /// <summary>
    /// These arrays must stay above Rules: static initialisers run in textual order, and Rules
    /// would otherwise capture null as the choices.
    /// </summary>
    private static readonly string[] Sides = ["right", "left"];
    private static readonly string[] CropKinds = ["wheat", "carrot", "melon"];
    private static readonly string[] SkyBodies = ["sun", "moon"];

    /// <summary>
    /// One entry per word of LevelKinds. ReadObject validates lines against it, and LevelChecks
    /// reads Single and BlockIndex. BlockIndex names the catalogue block whose Solid flag decides
    /// whether the object can block a start point; kinds left at -1 do not block one.
    /// </summary>
    internal static readonly KindRule[] Rules =
    [
        new(LevelKinds.Player, Placing.Free, Single: true, []),
        new(LevelKinds.Enemy, Placing.Free, Single: true, []),
        new(LevelKinds.Door, Placing.Cells, Single: false, [new("locked", ValueType.Bool, "false"), new("itemNeedForUnlock", ValueType.ItemName, "")], BlockIndex: 38),
        new(LevelKinds.Chest, Placing.Cells, Single: false, [new("index", ValueType.Whole, "-1")], BlockIndex: 9),
        new(LevelKinds.CraftingTable, Placing.Cells, Single: false, [], BlockIndex: 10),
        new(LevelKinds.Furnace, Placing.Cells, Single: false, [], BlockIndex: 19),
        new(LevelKinds.Bed, Placing.Cells, Single: false, [new("side", ValueType.Choice, "right", Sides)], BlockIndex: 59),
        new(LevelKinds.Wardrobe, Placing.Cells, Single: false, []),
        new(LevelKinds.Ladder, Placing.Cells, Single: false, [new("height", ValueType.Count)], BlockIndex: 27),
        new(LevelKinds.Lever, Placing.Cells, Single: false, []),
        new(LevelKinds.SecretRoom, Placing.Area, Single: true, [new("shown", ValueType.Bool, "true")]),
        new(LevelKinds.Valve, Placing.Cells, Single: false, []),
        new(LevelKinds.WaterEnd, Placing.Area, Single: true, []),
        new(LevelKinds.Water, Placing.Area, Single: true, []),
        new(LevelKinds.LastCollider, Placing.Area, Single: true, []),
        new(LevelKinds.Boat, Placing.Free, Single: true, []),
        new(LevelKinds.HelicopterPad, Placing.Area, Single: true, []),
        new(LevelKinds.Helicopter, Placing.Free, Single: true, []),
        new(LevelKinds.Chicken, Placing.Free, Single: false, []),
        new(LevelKinds.Crop, Placing.Cells, Single: false, [new("kind", ValueType.Choice, null, CropKinds), new("loaded", ValueType.Bool, "false"), new("w", ValueType.Count, "1")]),
        new(LevelKinds.Item, Placing.Free, Single: false, [new("name", ValueType.ItemName), new("count", ValueType.Count, "1")]),
        new(LevelKinds.DeleteArea, Placing.Area, Single: true, []),
        new(LevelKinds.Stick, Placing.Free, Single: true, []),
        new(LevelKinds.Sky, Placing.Nowhere, Single: false, [new("body", ValueType.Choice, null, SkyBodies), new("plusDegress", ValueType.Number)]),
        new(LevelKinds.Barrier, Placing.Area, Single: false, []),
    ];

    /// <summary>
    /// Shared by the placed kinds and added by PropertiesOf, so they are not repeated in Rules.
    /// Having no default, they are required wherever they apply.
    /// </summary>
    private static readonly Property X = new("x", ValueType.Number);
    private static readonly Property Y = new("y", ValueType.Number);
    private static readonly Property W = new("w", ValueType.Count);
    private static readonly Property H = new("h", ValueType.Count);

    /// <summary>
    /// Block index, defining line and passable flag by character. Several legend sections add to
    /// this one table, and a character may be defined once across them.
    /// </summary>
    private readonly Dictionary<char, (int Index, int Line, bool Passable)> legend = [];
    /// <summary>
    /// Rows are kept as text until the whole file is read, because the legend may stand below the
    /// grid. Holds at most one "grid" and one "backdrop".
    /// </summary>
    private readonly List<GridText> grids = [];
    /// <summary>
    /// The same list instance becomes LevelFile.Objects.
    /// </summary>
    private readonly List<LevelObject> objects = [];
    /// <summary>
    /// Keeps each object's words so that LevelChecks, which runs much later, can still point at the
    /// column of a property.
    /// </summary>
    private readonly List<(LevelObject Object, List<Word> Words)> objectLines = [];
    /// <summary>
    /// Set at the start of Read. Indexes into it are 0-based while messages count from 1, hence the
    /// i + 1 in the calls to Error.
    /// </summary>
    private string[] lines = [];

    /// <summary>
    /// Left and Top are the world cell of the first character of the first row. Each row carries
    /// its own line number, since skipped comment lines make row and line counts drift apart.
    /// </summary>
    private sealed record GridText(string Name, int Left, int Top, int Line, List<(int Line, string Row)> Rows);

    public LevelFile Read()
    {
        // Line endings are unified first, so a CR LF pair counts as one break and line numbers
        // agree with an editor.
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
            // Each section reader consumes its body and returns the index after its "end". A
            // legend opening at index 0 with "end" at index 3 returns 4, so the loop only sees
            // section openers and blank or comment lines.
            i = first.Text switch
            {
                "legend" => ReadLegend(i, words),
                "grid" or "backdrop" => ReadGrid(i, words),
                "objects" => ReadObjects(i, words),
                _ => throw Error(i + 1, first.Column, $"unknown line '{first.Text}': a level has legend, grid, backdrop and objects sections"),
            };
        }

        // A backdrop is optional but a grid is not. With no line to blame, the message points at
        // 1:1.
        var grid = grids.Find(g => g.Name == "grid") ?? throw Error(1, 1, "the level has no grid");
        var blocks = Resolve(grid);
        var backdrop = grids.Find(g => g.Name == "backdrop") is { } b ? Resolve(b) : [];
        var level = LevelFile.Create(fileName, blocks, backdrop, objects);
        // Must run before the level is returned; it throws on the first rule broken between
        // objects, blocks and start points.
        new LevelChecks(this, level).Run();
        return level;
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "throw Error(...)" inside ??
    /// and switch expressions.
    /// </summary>
    internal LevelFormatException Error(int line, int column, string problem) => new(fileName, line, column, problem);

    /// <summary>
    /// The null-forgiving mark holds because the kind of a LevelObject is taken from a matching
    /// rule in ReadObject.
    /// </summary>
    internal static KindRule RuleOf(string kind) => Array.Find(Rules, r => r.Kind == kind)!;

    /// <summary>The words of a line before its comment, with their 1-based columns.</summary>
    internal static List<Word> Split(string line) => Engine.TextWord.Split(line);

    /// <summary>
    /// The column just past the last word, used when something is missing: "chest" at column 3
    /// gives 8. The list must not be empty.
    /// </summary>
    private static int End(List<Word> words) => words[^1].Column + words[^1].Text.Length;

    /// <summary>The line of the section's "end", or an error naming the line that opened it.</summary>
    private int FindEnd(int open, string section)
    {
        // Takes the first line holding nothing but "end" and white space, whatever lies between. A
        // grid row therefore cannot consist of just those three letters.
        for (var i = open + 1; i < lines.Length; i++)
        {
            if (lines[i].Trim() == "end")
            {
                return i;
            }
        }

        throw Error(open + 1, 1, $"the {section} section has no 'end'");
    }

    /// <summary>
    /// Takes a 0-based line index, unlike the methods with a 1-based line parameter.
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

            // Two forms are valid: two words, or three with "passable" last.
            var passable = words.Count == 3 && words[2].Text == "passable";
            if (words.Count != 2 && !passable)
            {
                // With one word the block is missing, so the place is just past it. Otherwise
                // there are at least three words, and the third is the first that can be wrong.
                var column = words.Count == 1 ? End(words) : words[2].Column;
                throw Error(i + 1, column, "a legend line reads CHARACTER BLOCK [passable], the block by catalogue index or name");
            }

            AddLegend(i + 1, words[0], words[1], passable);
        }

        return end + 1;
    }

    private void AddLegend(int line, Word symbol, Word block, bool passable)
    {
        // Length counts UTF-16 units, so a symbol needing a surrogate pair is refused. Resolve
        // reads rows unit by unit and could not match it.
        if (symbol.Text.Length != 1)
        {
            throw Error(line, symbol.Column, $"'{symbol.Text}' is not a single character");
        }

        var ch = symbol.Text[0];
        if (ch == '.')
        {
            throw Error(line, symbol.Column, "'.' is air and cannot stand for a block");
        }

        if (legend.TryGetValue(ch, out var earlier))
        {
            throw Error(line, symbol.Column, $"'{ch}' is already in the legend (line {earlier.Line})");
        }

        // The line is stored so that a later duplicate can name the first definition.
        legend[ch] = (BlockIndex(line, block), line, passable);
    }

    /// <summary>
    /// Digits are read as a catalogue index and anything else as a block name. Both ways end in the
    /// index, which is what the legend stores.
    /// </summary>
    private int BlockIndex(int line, Word block)
    {
        ItemKind? kind;
        // No sign is allowed, so index cannot be negative and only the upper bound needs testing.
        // "-1", or digits too large for an int, fall through to the name lookup and fail there.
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
            // The match is exact, case included, and takes the first hit in catalogue order.
            kind = ItemCatalogue.All.FirstOrDefault(k => k.BlockName == block.Text)
                ?? throw Error(line, block.Column, $"'{block.Text}' is not a block of the catalogue");
        }

        if (kind.IsPlaceholder)
        {
            throw Error(line, block.Column, $"'{kind.BlockName}' never stands in the world as a block");
        }

        return kind.Index;
    }

    /// <summary>
    /// Serves both "grid" and "backdrop"; the header word decides the name under which the rows are
    /// stored.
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
            var column = header.Count < 3 ? End(header) : header[3].Column;
            throw Error(open + 1, column, $"a {name} starts with '{name} LEFT TOP', the world cell of its first character");
        }

        var left = WholeNumber(open + 1, header[1]);
        var top = WholeNumber(open + 1, header[2]);
        var end = FindEnd(open, name);
        var rows = new List<(int, string)>();
        // Blank lines are kept as empty rows and push later rows down by one, while comment lines
        // do not. Rows are not trimmed, since leading spaces are columns.
        for (var i = open + 1; i < end; i++)
        {
            // A line that begins with '#' is a comment, not a row; elsewhere '#' ends the row.
            if (lines[i].StartsWith('#'))
            {
                continue;
            }

            var cut = lines[i].IndexOf('#', StringComparison.Ordinal);
            // The text is cut before '#', so that character cannot show a block in a row even if
            // the legend were to hold it.
            rows.Add((i + 1, cut < 0 ? lines[i] : lines[i][..cut]));
        }

        grids.Add(new GridText(name, left, top, open + 1, rows));
        return end + 1;
    }

    private int WholeNumber(int line, Word word) =>
        int.TryParse(word.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Error(line, word.Column, $"'{word.Text}' is not a whole number");

    /// <summary>
    /// Turns rows into blocks, going down from Top and right from Left. With Left -3 and Top 5, the
    /// fifth character of the third row is cell (1, 3). Each character has its own cell, so no cell
    /// comes out twice.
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
                // Both mean air. They still take up a column, so the characters after them keep
                // their place.
                if (ch is ' ' or '.')
                {
                    continue;
                }

                if (!legend.TryGetValue(ch, out var entry))
                {
                    // A tab would be invisible in the message, so it is named in words.
                    var shown = ch == '\t' ? "a tab" : $"'{ch}'";
                    throw Error(line, c + 1, $"{shown} is not in the legend");
                }

                blocks.Add(new LevelBlock(new Cell(grid.Left + c, grid.Top - r), entry.Index, ch, line, c + 1, entry.Passable));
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
                // Values and placement are checked here line by line; clashes with other objects
                // or with the grid wait for LevelChecks.
                var obj = ReadObject(i + 1, words);
                objects.Add(obj);
                objectLines.Add((obj, words));
            }
        }

        return end + 1;
    }

    private LevelObject ReadObject(int line, List<Word> words)
    {
        var kindWord = words[0];
        var rule = Array.Find(Rules, r => r.Kind == kindWord.Text)
            ?? throw Error(line, kindWord.Column, $"unknown object kind '{kindWord.Text}'");
        // All names are collected before any value is looked at, so an unknown or repeated name is
        // reported ahead of a bad value on the same line.
        var given = new Dictionary<string, Word>();
        for (var w = 1; w < words.Count; w++)
        {
            var word = words[w];
            var eq = word.Text.IndexOf('=', StringComparison.Ordinal);
            // Catches a word without '=' (-1), one with nothing before it (0) and one with nothing
            // after it. Only the first '=' splits, so in "a=b=c" the value is "b=c".
            if (eq <= 0 || eq == word.Text.Length - 1)
            {
                throw Error(line, word.Column, $"'{word.Text}' is not a property: properties read NAME=VALUE");
            }

            var name = word.Text[..eq];
            if (PropertyOf(rule, name) is null)
            {
                throw Error(line, word.Column, $"{rule.Kind} has no property '{name}'");
            }

            if (!given.TryAdd(name, word))
            {
                throw Error(line, word.Column, $"{name} is given twice");
            }
        }

        var values = new Dictionary<string, string>();
        foreach (var property in PropertiesOf(rule))
        {
            if (given.TryGetValue(property.Name, out var word))
            {
                // Skips the name and its '=': "height=4" is cut at position 7, leaving "4".
                var value = word.Text[(property.Name.Length + 1)..];
                CheckValue(line, word.Column, rule, property, value);
                values[property.Name] = value;
            }
            else if (property.Default is { } fallback)
            {
                // A default goes in without passing CheckValue, so the text in Rules must already
                // be valid for its type.
                values[property.Name] = fallback;
            }
            else
            {
                throw Error(line, End(words), $"{rule.Kind} needs {property.Name}");
            }
        }

        // Created with the checked values before Place, because Place and Footprint read them back
        // through the object.
        var obj = new LevelObject(rule.Kind, line, kindWord.Column, values);
        Place(obj, rule, given);
        return obj;
    }

    private static Property? PropertyOf(KindRule rule, string name) => PropertiesOf(rule).FirstOrDefault(p => p.Name == name);

    /// <summary>The kind's own properties, after x and y (and w and h for areas), in the order they are checked.</summary>
    private static IEnumerable<Property> PropertiesOf(KindRule rule)
    {
        // The order here decides which missing or bad property is reported first.
        if (rule.Placing != Placing.Nowhere)
        {
            yield return X;
            yield return Y;
        }

        if (rule.Placing == Placing.Area)
        {
            yield return W;
            yield return H;
        }

        foreach (var p in rule.Properties)
        {
            yield return p;
        }
    }

    /// <summary>
    /// The switch tests the form of the value. An item name has no form to test, so it passes there
    /// and is looked up in the catalogue afterwards, with a message of its own.
    /// </summary>
    private void CheckValue(int line, int column, KindRule rule, Property property, string value)
    {
        var ok = property.Type switch
        {
            ValueType.Whole => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            ValueType.Count => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1,
            ValueType.Number => IsPosition(property) ? TryPosition(value, out _) : TryDecimal(value, out _),
            ValueType.Bool => value is "true" or "false",
            ValueType.ItemName => true,
            ValueType.Choice => property.Choices!.Contains(value),
            _ => false,
        };
        if (!ok)
        {
            throw Error(line, column, $"{property.Name} of a {rule.Kind} must be {Expected(property)}, got '{value}'");
        }

        if (property.Type == ValueType.ItemName && ItemCatalogue.Find(value) is null)
        {
            throw Error(line, column, $"'{value}' is not an item of the catalogue");
        }
    }

    /// <summary>
    /// Record equality compares name, type, default and choices, which sets x and y apart from
    /// other Number properties.
    /// </summary>
    private static bool IsPosition(Property p) => p == X || p == Y;

    private static string Expected(Property property) => property.Type switch
    {
        ValueType.Whole => "a whole number",
        ValueType.Count => "a whole number from 1",
        ValueType.Number when IsPosition(property) => "a number of cells, or of world units with 'u' after it",
        ValueType.Number => "a number",
        ValueType.Bool => "true or false",
        ValueType.Choice => string.Join(" or ", property.Choices!),
        _ => "an item name",
    };

    /// <summary>
    /// Decimal rather than float keeps values such as 3.2 / 1.6 exact, which the whole-cell test in
    /// Place depends on. Exponents, group separators and surrounding spaces are refused.
    /// </summary>
    private static bool TryDecimal(string text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);

    /// <summary>A position in cells ("2.5"), or in world units when it ends in 'u' ("4.64u"), as cells.</summary>
    private static bool TryPosition(string text, out decimal cells)
    {
        if (text.EndsWith('u'))
        {
            // "4.64u" becomes 2.9 cells and "3.2u" becomes 2, so world units can also name a whole
            // cell. On failure the result is false and cells is 0.
            var ok = TryDecimal(text[..^1], out var world);
            cells = world / 1.6m;
            return ok;
        }

        return TryDecimal(text, out cells);
    }

    private static float World(string text)
    {
        // The result is not tested because CheckValue has accepted the text before Place calls
        // this.
        TryPosition(text, out var cells);
        // Text in world units is converted straight from what was written, not through cells and
        // back: "4.64u" gives 4.64, while "2.5" gives 4.
        return text.EndsWith('u') ? (float)decimal.Parse(text[..^1], CultureInfo.InvariantCulture) : (float)(cells * 1.6m);
    }

    /// <summary>Sets where the object stands; objects in cells and areas need whole cells.</summary>
    private void Place(LevelObject obj, KindRule rule, Dictionary<string, Word> given)
    {
        if (rule.Placing == Placing.Nowhere)
        {
            return;
        }

        var x = obj.Text("x");
        var y = obj.Text("y");
        // Both conversions succeed here, since CheckValue ran the same method on these texts.
        TryPosition(x, out var cx);
        TryPosition(y, out var cy);
        if (rule.Placing == Placing.Free)
        {
            obj.Position = new Vector2(World(x), World(y));
            // Halves go to the even neighbour, so 2.5 gives cell 2 and 3.5 gives cell 4. Only Cell
            // is rounded; Position stays exact.
            obj.Cell = new Cell((int)Math.Round(cx, MidpointRounding.ToEven), (int)Math.Round(cy, MidpointRounding.ToEven));
            return;
        }

        foreach (var (name, value) in new[] { ("x", cx), ("y", cy) })
        {
            // Compares the converted value, so "3.2u" passes as cell 2 while "2.5" fails. Looking
            // up given[name] works because x and y are required and so were on the line.
            if (value != decimal.Truncate(value))
            {
                throw Error(obj.Line, given[name].Column, $"{name} of a {rule.Kind} must be a whole cell, got '{obj.Text(name)}'");
            }
        }

        obj.Cell = new Cell((int)cx, (int)cy);
        obj.Position = obj.Cell.Centre;
        if (rule.Placing == Placing.Area)
        {
            obj.Width = obj.Whole("w");
            obj.Height = obj.Whole("h");
            return;
        }

        // Footprint starts from obj.Cell, so the cell has to be set before this call.
        obj.Cells = Footprint(obj);
    }

    /// <summary>The cells an object in cells fills: doors and wardrobes two high, beds two wide, ladders and crop rows as long as given.</summary>
    private static List<Cell> Footprint(LevelObject obj)
    {
        var c = obj.Cell;
        // From (4, 0) a door fills (4, 0) and (4, 1), a bed with side left fills (4, 0) and (3,
        // 0), and a ladder of height 3 goes up to (4, 2). Other kinds fill their own cell only.
        return obj.Kind switch
        {
            LevelKinds.Door or LevelKinds.Wardrobe => [c, c with { Y = c.Y + 1 }],
            LevelKinds.Bed => [c, c with { X = c.X + (obj.Text("side") == "right" ? 1 : -1) }],
            LevelKinds.Ladder => Enumerable.Range(0, obj.Whole("height")).Select(i => c with { Y = c.Y + i }).ToList(),
            LevelKinds.Crop => Enumerable.Range(0, obj.Whole("w")).Select(i => c with { X = c.X + i }).ToList(),
            _ => [c],
        };
    }

    internal Word PropertyWord(LevelObject obj, string property)
    {
        // LevelObject is a class without its own equality, so this finds the very same instance,
        // not one with equal values.
        var words = objectLines.First(l => l.Object == obj).Words;
        // The "=" stops a short name from matching the start of a longer one. When the value came
        // from a default, the kind word is returned, so a message still has a place.
        return words.FirstOrDefault(w => w.Text.StartsWith(property + "=", StringComparison.Ordinal), words[0]);
    }
}

/// <summary>The checks that need the whole level: single objects, shared cells, starts inside blocks, overlapping groups.</summary>
internal sealed class LevelChecks(LevelReader reader, LevelFile level)
{
    /// <summary>
    /// Blocks by cell, built when the object is created. Resolve gives each cell once, so no key
    /// repeats. The backdrop is left out and therefore takes no cells.
    /// </summary>
    private readonly Dictionary<Cell, LevelBlock> grid = level.Blocks.ToDictionary(b => b.Cell);
    /// <summary>
    /// Which object claims a cell. CheckObject fills it and CheckStart reads it.
    /// </summary>
    private readonly Dictionary<Cell, LevelObject> taken = [];

    /// <summary>
    /// The order matters: singles first, so that Find returns the only one of its kind, then all
    /// objects, so that taken is complete before the start points are tested.
    /// </summary>
    public void Run()
    {
        CheckSingles();
        foreach (var obj in level.Objects)
        {
            CheckObject(obj);
        }

        CheckStart(level.Find(LevelKinds.Player) ?? throw reader.Error(1, 1, "the level has no player start"));
        if (level.Find(LevelKinds.Enemy) is { } enemy)
        {
            CheckStart(enemy);
        }

        CheckGroups();
    }

    private void CheckSingles()
    {
        // The first object of each single kind, kept so that the message can name its line.
        var first = new Dictionary<string, LevelObject>();
        foreach (var obj in level.Objects)
        {
            if (!LevelReader.RuleOf(obj.Kind).Single)
            {
                continue;
            }

            if (first.TryGetValue(obj.Kind, out var earlier))
            {
                throw reader.Error(obj.Line, obj.Column, $"a level has one {obj.Kind}; the first is on line {earlier.Line}");
            }

            first[obj.Kind] = obj;
        }
    }

    private void CheckObject(LevelObject obj)
    {
        if (obj.Kind == LevelKinds.Door && obj.Bool("locked") && obj.Text("itemNeedForUnlock").Length == 0)
        {
            // For "door x=1 y=0 locked=true" the word begins at column 14 and is 11 long, so the
            // message points at column 25, just past it.
            var locked = reader.PropertyWord(obj, "locked");
            throw reader.Error(obj.Line, locked.Column + locked.Text.Length, "a locked door needs itemNeedForUnlock");
        }

        // Does nothing for free objects and areas, whose Cells are empty. A passable block counts
        // as taken here too, although CheckStart lets a figure stand in it.
        foreach (var cell in obj.Cells)
        {
            if (grid.TryGetValue(cell, out var block))
            {
                throw reader.Error(obj.Line, obj.Column, $"cell {cell} of the {obj.Kind} is taken by '{block.Symbol}' of the grid (line {block.Line}, column {block.Column})");
            }

            if (!taken.TryAdd(cell, obj))
            {
                throw reader.Error(obj.Line, obj.Column, $"cell {cell} of the {obj.Kind} is taken by the {taken[cell].Kind} on line {taken[cell].Line}");
            }
        }
    }

    /// <summary>A start point's figure box must not reach into a solid block of the grid or a solid object.</summary>
    private void CheckStart(LevelObject start)
    {
        var half = LevelFile.FigureSize / 2;
        var min = start.Position - half;
        var max = start.Position + half;
        // Rounding the two corners gives the range of cells the box can touch. A start at (0, 1.6)
        // has a box from (-0.35, 0.4) to (0.35, 2.8), so cells (0, 0) to (0, 2) are tested.
        var lo = CellOf(min);
        var hi = CellOf(max);
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                var cell = new Cell(x, y);
                // A corner lying right on a cell edge may round to a neighbour that the box only
                // touches; such cells are skipped.
                if (!Overlaps(cell, min, max))
                {
                    continue;
                }

                var who = start.Kind == LevelKinds.Player ? "the player start" : "the enemy start";
                if (grid.TryGetValue(cell, out var block) && ItemCatalogue.Get(block.Index).Solid && !block.Passable)
                {
                    throw reader.Error(start.Line, start.Column, $"{who} is inside the block '{block.Symbol}' at cell {cell}");
                }

                // The pattern names the rule's block index and at the same time drops kinds
                // without one, so ItemCatalogue.Get is not called with -1.
                if (taken.TryGetValue(cell, out var obj) && LevelReader.RuleOf(obj.Kind).BlockIndex is var index and >= 0 && ItemCatalogue.Get(index).Solid)
                {
                    throw reader.Error(start.Line, start.Column, $"{who} is inside the {obj.Kind} on line {obj.Line}");
                }
            }
        }
    }

    /// <summary>
    /// Cells are centred on whole numbers, so dividing by the cell size and rounding gives the
    /// nearest: (3.0, -1.0) becomes 1.875 and -0.625, hence cell (2, -1).
    /// </summary>
    private static Cell CellOf(Vector2 p) =>
        new((int)MathF.Round(p.X / Templates.Cell), (int)MathF.Round(p.Y / Templates.Cell));

    private static bool Overlaps(Cell cell, Vector2 min, Vector2 max)
    {
        const float half = Templates.Cell / 2;
        var c = cell.Centre;
        // The comparisons are strict, so equal edges do not count as overlap.
        return min.X < c.X + half && max.X > c.X - half && min.Y < c.Y + half && max.Y > c.Y - half;
    }

    private void CheckGroups()
    {
        // The rule applies only when both areas exist; a level may have either one alone.
        if (level.Find(LevelKinds.SecretRoom) is not { } room || level.Find(LevelKinds.WaterEnd) is not { } end)
        {
            return;
        }

        var (a, b) = (room.Bounds, end.Bounds);
        // Neighbouring areas are allowed: a room over columns 0 and 1 ends at 2.4, where a
        // waterEnd from column 2 begins, and the strict comparison is then false.
        if (a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y)
        {
            throw reader.Error(end.Line, end.Column, $"the waterEnd overlaps the secretRoom on line {room.Line}");
        }
    }
}
