/*
 * Turns text files of character pictures into pixel arrays. Read goes through a file line by line
 * and gathers one picture's lines in a Draft, until a blank line, the next image or alias line or
 * the end of the file; Finish then builds the picture in a fixed order of steps and files it.
 * Palette, names and finished pictures are shared by all files read into one PixelArt, and a name
 * or colour must be defined before it is used, so the order of files matters. Mistakes are thrown
 * as ArtFormatException with their place, and what was filed before the mistake stays. NoiseField
 * supplies repeatable numbers for the noise recipes.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using Token = Blockhouse.Engine.TextWord;

namespace Blockhouse.Engine.Graphics;

/// <summary>A mistake in a picture file, with the place it was found.</summary>
public sealed class ArtFormatException(string file, int line, int column, string problem)
    : FormatException($"{file}:{line}:{column}: {problem}")
{
    public string FileName { get; } = file;

    /// <summary>
    /// Read counts lines from 1.
    /// </summary>
    public int Line { get; } = line;

    public int Column { get; } = column;

    public string Problem { get; } = problem;
}

/// <summary>One finished picture: pixels as 0xRRGGBBAA from the top row down, and where its pivot sits.</summary>
public sealed class PixelImage
{
    /// <summary>
    /// Keeps the arrays it is given without copying them; Finish hands over arrays that nothing
    /// else writes to afterwards.
    /// </summary>
    internal PixelImage(string name, int width, int height, char[] cells, char? outline, uint[] pixels, float pivotX, float pivotY, float pixelsPerUnit)
    {
        Name = name;
        Width = width;
        Height = height;
        Cells = cells;
        Outline = outline;
        Pixels = pixels;
        PivotX = pivotX;
        PivotY = pivotY;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Width times Height entries, one row after another, so the pixel right of the last one in a
    /// row is the first of the next row.
    /// </summary>
    public uint[] Pixels { get; }

    /// <summary>Pivot from 0 (left edge) to 1 (right edge), as <see cref="Sprite"/> takes it.</summary>
    public float PivotX { get; }

    /// <summary>Pivot from 0 (bottom edge) to 1 (top edge), as <see cref="Sprite"/> takes it.</summary>
    public float PivotY { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The palette characters the picture was drawn with, before its outline: later pictures start from it.</summary>
    internal char[] Cells { get; }

    /// <summary>
    /// Kept apart from Cells so that a picture made like this one can draw the same outline round
    /// its own, perhaps changed, shape.
    /// </summary>
    internal char? Outline { get; }

    /// <summary>
    /// Callers keep x from 0 to Width - 1 and y from 0 to Height - 1, with y counted from the top.
    /// The array checks only the combined index, so x equal to Width reads from the next row.
    /// </summary>
    public uint GetPixel(int x, int y) => Pixels[y * Width + x];
}

/// <summary>
/// Reads our picture files: a palette of one character per colour and named pictures drawn as rows of those
/// characters, or grown from a seeded noise recipe, or started from an earlier picture. Several files may be
/// read into one set; palette entries and pictures of earlier files are visible to later ones.
/// The format is described in assets/art/README.md.
/// </summary>
public sealed class PixelArt
{
    /// <summary>Transparent in a picture; in rows drawn over a base it keeps the pixel below.</summary>
    public const char Keep = '.';

    /// <summary>In rows drawn over a base, makes the pixel transparent.</summary>
    public const char Erase = '_';

    /// <summary>
    /// Width and height of a noise picture that gets no size from a size line, an earlier picture
    /// or rows.
    /// </summary>
    private const int DefaultNoiseSize = 16;

    /// <summary>Art pixels per world unit of a picture that names none (all of the game's art).</summary>
    public const float DefaultPixelsPerUnit = 10f;

    /// <summary>
    /// ReadImageLine accepts only these words, and ReadDirective must have a case for each. Its
    /// default case is bevel, so a word added only here would be read as a bevel line.
    /// </summary>
    private static readonly string[] Directives = ["size", "pivot", "ppu", "like", "shift", "swap", "noise", "base", "speckle", "bevel", "outline"];

    /// <summary>
    /// Where each character was defined is kept for the message about a second definition.
    /// </summary>
    private readonly Dictionary<char, (uint Rgba, string Where)> palette = [];
    /// <summary>
    /// Pictures and aliases share this one set of names, so neither can take a name the other has.
    /// </summary>
    private readonly Dictionary<string, string> definedAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PixelImage> images = new(StringComparer.Ordinal);
    private readonly List<PixelImage> order = [];
    /// <summary>
    /// A target is the name of a finished picture, never another alias, so one lookup is enough to
    /// follow it.
    /// </summary>
    private readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);

    /// <summary>Every picture in the order read (aliases not included).</summary>
    public IReadOnlyList<PixelImage> Images => order;

    /// <summary>Alias name to the name of the picture it shows.</summary>
    public IReadOnlyDictionary<string, string> Aliases => aliases;

    /// <summary>
    /// For a single file. To let several files share palette and pictures, make one PixelArt and
    /// call Read for each in order.
    /// </summary>
    public static PixelArt Parse(string file, string text)
    {
        var art = new PixelArt();
        art.Read(file, text);
        return art;
    }

    /// <summary>
    /// An unknown key gives false and a colour of 0.
    /// </summary>
    public bool TryGetColor(char key, out uint rgba)
    {
        var found = palette.TryGetValue(key, out var entry);
        rgba = entry.Rgba;
        return found;
    }

    /// <summary>Finds a picture by its own name or by an alias.</summary>
    public bool TryGetImage(string name, [NotNullWhen(true)] out PixelImage? image)
    {
        // Looking among the aliases first cannot hide a picture, because names are unique across
        // both.
        if (aliases.TryGetValue(name, out var target))
        {
            name = target;
        }

        return images.TryGetValue(name, out image);
    }

    /// <summary>Adds the palette entries, pictures and aliases of one more file.</summary>
    public void Read(string file, string text)
    {
        // Split at line feeds, with a carriage return trimmed below, so both common line endings
        // read alike.
        var lines = text.Split('\n');
        Draft? draft = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = new Line(file, i + 1, lines[i].TrimEnd('\r'));
            var tokens = line.Tokens();
            // A blank line ends the picture being read; a comment line does not, so comments may
            // stand between its rows.
            if (tokens.Count == 0 || tokens[0].Text.StartsWith('#'))
            {
                if (tokens.Count == 0 && draft is not null)
                {
                    Finish(draft);
                    draft = null;
                }

                continue;
            }

            // While a picture is open, other lines belong to it. A palette entry straight after
            // the rows would be refused as an unknown directive; it needs a blank line before it.
            if (draft is not null && tokens[0].Text is not ("image" or "alias"))
            {
                ReadImageLine(draft, line, tokens);
                continue;
            }

            if (draft is not null)
            {
                Finish(draft);
                draft = null;
            }

            draft = ReadTopLine(line, tokens);
        }

        // The last picture need not be followed by a blank line.
        if (draft is not null)
        {
            Finish(draft);
        }
    }

    /// <summary>
    /// Returns a draft for the following lines to fill, or null for a palette entry or alias, which
    /// is complete on its one line.
    /// </summary>
    private Draft? ReadTopLine(Line line, List<Token> tokens)
    {
        var head = tokens[0];
        switch (head.Text)
        {
            case "image":
                ExpectCount(line, tokens, 2, "image NAME");
                // The name is taken here, but the picture can be found only after Finish, so a
                // picture cannot be like itself.
                CheckNewName(line, tokens[1]);
                return new Draft(line, tokens[1]);
            case "alias":
                ReadAlias(line, tokens);
                return null;
            default:
                // One character followed by at least one more word is a palette entry; only the
                // word after the character is read.
                if (head.Text.Length == 1 && tokens.Count >= 2)
                {
                    ReadPaletteEntry(line, tokens);
                    return null;
                }

                throw line.Error(head, $"expected a palette entry (C #rrggbb), 'image NAME' or 'alias NAME = NAME', found '{head.Text}'");
        }
    }

    private void ReadPaletteEntry(Line line, List<Token> tokens)
    {
        var key = tokens[0].Text[0];
        if (key is Keep or Erase or '#')
        {
            throw line.Error(tokens[0], $"'{key}' is reserved and cannot be a palette character");
        }

        if (palette.TryGetValue(key, out var existing))
        {
            throw line.Error(tokens[0], $"palette character '{key}' is already defined at {existing.Where}");
        }

        palette[key] = (ParseColor(line, tokens[1]), line.Where);
    }

    private void ReadAlias(Line line, List<Token> tokens)
    {
        if (tokens.Count != 4 || tokens[2].Text != "=")
        {
            throw line.Error(tokens[0], "expected 'alias NAME = NAME'");
        }

        CheckNewName(line, tokens[1]);
        var target = tokens[3].Text;
        // An alias of an alias is stored with the final picture: if a shows stone, 'alias b = a'
        // stores stone for b. One step is enough because stored targets were resolved in the same
        // way.
        if (aliases.TryGetValue(target, out var deeper))
        {
            target = deeper;
        }

        if (!images.ContainsKey(target))
        {
            throw line.Error(tokens[3], $"unknown picture '{tokens[3].Text}' (pictures must be defined before they are used)");
        }

        aliases[tokens[1].Text] = target;
        definedAt[tokens[1].Text] = line.Where;
    }

    private void ReadImageLine(Draft draft, Line line, List<Token> tokens)
    {
        var head = tokens[0];
        // The number of words decides: one word is a row of pixels, several are a directive. A
        // directive word without its values is therefore checked as a row.
        if (tokens.Count == 1)
        {
            // Each character is paired with its own column, so the error points at the wrong pixel
            // and not at the start of the row.
            foreach (var (ch, column) in head.Text.Select((c, k) => (c, head.Column + k)))
            {
                if (ch is not (Keep or Erase) && !palette.ContainsKey(ch))
                {
                    throw new ArtFormatException(line.File, line.Number, column, $"'{ch}' is not in the palette");
                }
            }

            draft.Rows.Add((line, head));
            return;
        }

        if (!Directives.Contains(head.Text))
        {
            throw line.Error(head, $"unknown directive '{head.Text}' (rows of pixels contain no spaces)");
        }

        if (draft.Rows.Count > 0)
        {
            throw line.Error(head, $"'{head.Text}' must come before the rows of pixels");
        }

        ReadDirective(draft, line, tokens);
    }

    /// <summary>
    /// Only records values on the draft; nothing is drawn until Finish, so the order of different
    /// directives does not change the result. A repeated directive replaces the earlier value,
    /// except that swap pairs and speckles add up.
    /// </summary>
    private void ReadDirective(Draft draft, Line line, List<Token> tokens)
    {
        switch (tokens[0].Text)
        {
            case "size":
                ExpectCount(line, tokens, 2, "size WIDTHxHEIGHT");
                draft.Size = ParseSize(line, tokens[1]);
                break;
            case "pivot":
                ExpectCount(line, tokens, 3, "pivot X Y");
                // In pixels from the top-left corner. The size may not be known yet, so the upper
                // limit is checked in Finish, which needs the stored token to point at the
                // mistake.
                draft.Pivot = (ParseFloat(line, tokens[1], 0, 4096), ParseFloat(line, tokens[2], 0, 4096));
                draft.PivotAt = (line, tokens[1]);
                break;
            case "ppu":
                ExpectCount(line, tokens, 2, "ppu PIXELS_PER_UNIT");
                draft.PixelsPerUnit = ParseFloat(line, tokens[1], 0.01f, 10000);
                break;
            case "like":
                ReadLike(draft, line, tokens);
                break;
            case "shift":
                ExpectCount(line, tokens, 3, "shift DX DY");
                draft.Shift = ((int)ParseFloat(line, tokens[1], -4096, 4096, whole: true, signed: true),
                    (int)ParseFloat(line, tokens[2], -4096, 4096, whole: true, signed: true));
                break;
            case "swap":
                ReadSwap(draft, line, tokens);
                break;
            case "noise":
                ReadNoise(draft, line, tokens);
                break;
            case "base":
                ExpectCount(line, tokens, 2, "base CHARACTERS");
                // A '.' among the base characters leaves transparent holes in the noise.
                draft.Base = CheckCharacters(line, tokens[1], allowKeep: true);
                break;
            case "speckle":
                ExpectCount(line, tokens, 3, "speckle CHARACTER DENSITY");
                var speckle = CheckCharacters(line, tokens[1], allowKeep: true);
                if (speckle.Length != 1)
                {
                    throw line.Error(tokens[1], "speckle takes one character");
                }

                draft.Speckles.Add((speckle[0], ParseFloat(line, tokens[2], 0, 1)));
                break;
            case "outline":
                ExpectCount(line, tokens, 2, "outline CHARACTER");
                var outline = CheckCharacters(line, tokens[1], allowKeep: false);
                if (outline.Length != 1)
                {
                    throw line.Error(tokens[1], "outline takes one character");
                }

                draft.Outline = outline[0];
                break;
            // Only bevel gets here, since ReadImageLine has already refused words that are not in
            // Directives.
            default:
                ExpectCount(line, tokens, 3, "bevel LIGHT DARK");
                var light = CheckCharacters(line, tokens[1], allowKeep: false);
                var dark = CheckCharacters(line, tokens[2], allowKeep: false);
                if (light.Length != 1 || dark.Length != 1)
                {
                    throw line.Error(light.Length != 1 ? tokens[1] : tokens[2], "bevel takes one light and one dark character");
                }

                draft.Bevel = (light[0], dark[0]);
                break;
        }
    }

    /// <summary>
    /// Looks the source up by name or alias among finished pictures and stores the picture itself,
    /// so its cells, size, pivot and outline are at hand in Finish.
    /// </summary>
    private void ReadLike(Draft draft, Line line, List<Token> tokens)
    {
        if (tokens.Count is < 2 or > 3 || (tokens.Count == 3 && tokens[2].Text != "mirrored"))
        {
            throw line.Error(tokens[0], "expected 'like NAME' or 'like NAME mirrored'");
        }

        if (!TryGetImage(tokens[1].Text, out var source))
        {
            throw line.Error(tokens[1], $"unknown picture '{tokens[1].Text}' (pictures must be defined before they are used)");
        }

        draft.Like = source;
        draft.Mirrored = tokens.Count == 3;
    }

    private void ReadSwap(Draft draft, Line line, List<Token> tokens)
    {
        if (tokens.Count < 2)
        {
            throw line.Error(tokens[0], "expected 'swap AB CD ...' (each pair turns A into B)");
        }

        foreach (var pair in tokens.Skip(1))
        {
            if (pair.Text.Length != 2)
            {
                throw line.Error(pair, $"'{pair.Text}' is not a pair of two characters");
            }

            // Both characters may be '.', so a pair can clear a colour or fill the transparent
            // pixels. Of two pairs with the same first character the later one counts.
            CheckCharacters(line, pair, allowKeep: true);
            draft.Swaps[pair.Text[0]] = pair.Text[1];
        }
    }

    private static void ReadNoise(Draft draft, Line line, List<Token> tokens)
    {
        if (tokens.Count != 2 && (tokens.Count != 4 || tokens[2].Text != "grain"))
        {
            throw line.Error(tokens[0], "expected 'noise SEED' or 'noise SEED grain N'");
        }

        draft.NoiseSeed = (int)ParseFloat(line, tokens[1], 0, int.MaxValue, whole: true);
        // Remembered because a missing base line shows only in FillNoise, when all of the
        // picture's lines have been read.
        draft.NoiseAt = (line, tokens[0]);
        if (tokens.Count == 4)
        {
            draft.Grain = (int)ParseFloat(line, tokens[3], 1, 64, whole: true);
        }
    }

    /// <summary>
    /// The order of steps shapes the result. Shift, swaps and bevel work on the copied or generated
    /// cells, the typed rows then go over them unchanged, and the outline follows the finished
    /// shape. The picture is filed last, so one that fails a check cannot be found.
    /// </summary>
    private void Finish(Draft draft)
    {
        var (width, height) = SizeOf(draft);
        var cells = new char[width * height];
        Array.Fill(cells, Keep);
        // Pixels from the top-left corner; the picture's middle unless the draft or the source
        // says otherwise.
        var pivot = draft.Pivot ?? (width / 2f, height / 2f);
        var pixelsPerUnit = draft.PixelsPerUnit ?? DefaultPixelsPerUnit;
        if (draft.Like is { } like)
        {
            CopyLike(draft, like, cells);
            if (draft.Pivot is null)
            {
                // The source stores its pivot as a fraction, so it is scaled to the new size, and
                // mirroring swaps the sides: 0.25 mirrored in a 16 pixel wide picture gives 12.
                var fromLeft = draft.Mirrored ? 1f - like.PivotX : like.PivotX;
                pivot = (fromLeft * width, (1f - like.PivotY) * height);
            }

            pixelsPerUnit = draft.PixelsPerUnit ?? like.PixelsPerUnit;
        }

        // Noise writes every cell, so it covers what was copied from an earlier picture; that
        // picture's size, pivot, scale and outline still serve as defaults.
        if (draft.NoiseSeed is { } seed)
        {
            FillNoise(draft, seed, width, height, cells);
        }

        if (draft.Shift is { } shift)
        {
            cells = Shifted(cells, width, height, shift.X, shift.Y);
        }

        ApplySwaps(draft.Swaps, cells);
        if (draft.Bevel is { } bevel)
        {
            ApplyBevel(bevel.Light, bevel.Dark, width, height, cells);
        }

        DrawRows(draft, width, cells);
        // The outline character is taken from the source unless the draft names its own. Cells
        // stay without it, so a picture like this one does not treat the old outline as part of
        // its shape.
        var outline = draft.Outline ?? draft.Like?.Outline;
        var finished = outline is { } edge ? Outlined(edge, width, height, cells) : cells;
        // A pivot exactly on the right or bottom edge is allowed. Negative values were refused
        // while parsing.
        if (pivot.X > width || pivot.Y > height)
        {
            var (at, token) = draft.PivotAt ?? (draft.Line, draft.NameToken);
            throw at.Error(token, $"pivot {pivot.X} {pivot.Y} lies outside the {width}x{height} picture");
        }

        // The stored vertical pivot counts from the bottom, so it is turned over: 16 pixels down
        // in a picture 16 high becomes 0. The cells go in without the outline, the pixels with it.
        var image = new PixelImage(draft.Name, width, height, cells, outline, Resolve(finished), pivot.X / width, 1f - pivot.Y / height, pixelsPerUnit);
        images[draft.Name] = image;
        order.Add(image);
    }

    /// <summary>
    /// The first source that applies decides: the size line, the source picture, the rows
    /// themselves, then the default for noise. Rows must match that size exactly, even when drawn
    /// over a base, because DrawRows writes them without checking bounds.
    /// </summary>
    private static (int Width, int Height) SizeOf(Draft draft)
    {
        (int Width, int Height)? size = draft.Size ?? (draft.Like is { } like ? (like.Width, like.Height) : null);
        if (draft.Rows.Count > 0)
        {
            size ??= (draft.Rows[0].Row.Text.Length, draft.Rows.Count);
            foreach (var (line, row) in draft.Rows)
            {
                if (row.Text.Length != size.Value.Width)
                {
                    // Points at the first pixel too many, or just past the end of a short row. For
                    // a width of 16, a row of 18 is reported 16 columns in, a row of 14 at 14.
                    throw new ArtFormatException(line.File, line.Number, row.Column + Math.Min(row.Text.Length, size.Value.Width),
                        $"row is {row.Text.Length} pixels wide, the picture is {size.Value.Width}");
                }
            }

            if (draft.Rows.Count != size.Value.Height)
            {
                var (lastLine, last) = draft.Rows[^1];
                throw lastLine.Error(last, $"picture has {draft.Rows.Count} rows, expected {size.Value.Height}");
            }
        }

        if (size is null && draft.NoiseSeed is not null)
        {
            size = (DefaultNoiseSize, DefaultNoiseSize);
        }

        return size ?? throw draft.Line.Error(draft.NameToken, $"picture '{draft.Name}' has no rows, no size and nothing it is like");
    }

    /// <summary>
    /// Copies the part both sizes share, lined up at the top-left corner. A smaller picture loses
    /// the right and bottom of the source; a larger one keeps its extra cells transparent.
    /// </summary>
    private static void CopyLike(Draft draft, PixelImage like, char[] cells)
    {
        var width = draft.Size?.Width ?? like.Width;
        for (var y = 0; y < Math.Min(like.Height, cells.Length / width); y++)
        {
            for (var x = 0; x < Math.Min(like.Width, width); x++)
            {
                // Mirrored against the source's width, not the new one: with a source 8 wide,
                // column 0 takes column 7.
                var sx = draft.Mirrored ? like.Width - 1 - x : x;
                cells[y * width + x] = like.Cells[y * like.Width + sx];
            }
        }
    }

    /// <summary>
    /// Fills each cell from the noise field and then scatters the speckles over it. Base and
    /// speckle lines are used only here, so they have no effect on a picture without noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillNoise(Draft draft, int seed, int width, int height, char[] cells)
    {
        if (draft.Base.Length == 0)
        {
            var (at, token) = draft.NoiseAt ?? (draft.Line, draft.NameToken);
            throw at.Error(token, "noise needs a 'base' line with its colours");
        }

        var field = NoiseField.Make((uint)seed, width, height, draft.Grain);
        for (var i = 0; i < cells.Length; i++)
        {
            // Splits the range 0 to 1 into equal bands, one per base character: with 'abcd', 0.6
            // times 4 is 2.4, which gives 'c'. Repeating a character widens its share. Min keeps a
            // value that rounds up to 1 inside the string.
            var index = Math.Min(draft.Base.Length - 1, (int)(field[i] * draft.Base.Length));
            cells[i] = draft.Base[index];
        }

        for (var k = 0; k < draft.Speckles.Count; k++)
        {
            var (ch, density) = draft.Speckles[k];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    // Each speckle line has its own salt, so two of them do not pick the same
                    // pixels; where they meet, the later one wins. Unit stays below 1, so density
                    // 1 covers every pixel and density 0 none.
                    if (NoiseField.Unit((uint)seed, x, y, 101 + k) < density)
                    {
                        cells[y * width + x] = ch;
                    }
                }
            }
        }
    }

    /// <summary>Moves every pixel right and down, wrapping at the edges: frames of a flowing texture.</summary>
    private static char[] Shifted(char[] cells, int width, int height, int dx, int dy)
    {
        // A second array is needed, since moving in place would overwrite cells not yet read.
        var moved = new char[cells.Length];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // In C# the remainder of a negative number is negative, so the width is added and
                // the remainder taken again. At width 16, x 0 and dx -20: -4, then 12, then 12.
                var tx = ((x + dx) % width + width) % width;
                var ty = ((y + dy) % height + height) % height;
                moved[ty * width + tx] = cells[y * width + x];
            }
        }

        return moved;
    }

    /// <summary>
    /// Each cell is looked up once, against its old character, so the pairs 'ab' and 'ba' exchange
    /// two colours instead of merging them.
    /// </summary>
    private static void ApplySwaps(Dictionary<char, char> swaps, char[] cells)
    {
        if (swaps.Count == 0)
        {
            return;
        }

        for (var i = 0; i < cells.Length; i++)
        {
            if (swaps.TryGetValue(cells[i], out var to))
            {
                cells[i] = to;
            }
        }
    }

    /// <summary>
    /// Shades the border of the picture's rectangle, not the outline of the shape inside it;
    /// transparent cells stay transparent.
    /// </summary>
    private static void ApplyBevel(char light, char dark, int width, int height, char[] cells)
    {
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                if (cells[i] == Keep)
                {
                    continue;
                }

                // Dark is tested first, so the top-right and bottom-left corners are dark, and a
                // picture one pixel wide or high is dark throughout.
                if (y == height - 1 || x == width - 1)
                {
                    cells[i] = dark;
                }
                else if (y == 0 || x == 0)
                {
                    cells[i] = light;
                }
            }
        }
    }

    /// <summary>A copy with every transparent pixel beside an opaque one (left, right, above, below) in the outline colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static char[] Outlined(char edge, int width, int height, char[] source)
    {
        // Neighbours are read from the source and the edge is written to the copy. In a single
        // array, fresh outline pixels would count as opaque and the outline would spread.
        var cells = (char[])source.Clone();
        // Cells beyond the border count as transparent. The picture does not grow, so a shape that
        // touches the border has no outline on that side.
        bool Opaque(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && source[y * width + x] != Keep;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (!Opaque(x, y) && (Opaque(x - 1, y) || Opaque(x + 1, y) || Opaque(x, y - 1) || Opaque(x, y + 1)))
                {
                    cells[y * width + x] = edge;
                }
            }
        }

        return cells;
    }

    private static void DrawRows(Draft draft, int width, char[] cells)
    {
        // Over a copied or generated base, '.' lets the cell below show. Without a base the cells
        // are already transparent, so writing '.' changes nothing.
        var overlay = draft.Like is not null || draft.NoiseSeed is not null;
        for (var y = 0; y < draft.Rows.Count; y++)
        {
            var row = draft.Rows[y].Row.Text;
            for (var x = 0; x < row.Length; x++)
            {
                var ch = row[x];
                if (ch == Erase)
                {
                    // Erase is turned into Keep, the one character that means transparent in
                    // finished cells, so Resolve need not know about Erase.
                    cells[y * width + x] = Keep;
                }
                else if (ch != Keep || !overlay)
                {
                    cells[y * width + x] = ch;
                }
            }
        }
    }

    /// <summary>
    /// The direct palette lookup would throw for an unknown character. It relies on each character
    /// having been checked when its line was read and on palette entries never being removed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private uint[] Resolve(char[] cells)
    {
        var pixels = new uint[cells.Length];
        for (var i = 0; i < cells.Length; i++)
        {
            pixels[i] = cells[i] == Keep ? 0u : palette[cells[i]].Rgba;
        }

        return pixels;
    }

    /// <summary>
    /// Checks the name and also claims it, by noting where it was defined; calling it twice for one
    /// name throws.
    /// </summary>
    private void CheckNewName(Line line, Token name)
    {
        if (name.Text.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-')))
        {
            throw line.Error(name, $"'{name.Text}' is not a picture name (letters, digits, '/', '_' and '-')");
        }

        if (definedAt.TryGetValue(name.Text, out var where))
        {
            throw line.Error(name, $"'{name.Text}' is already defined at {where}");
        }

        definedAt[name.Text] = line.Where;
    }

    /// <summary>
    /// Returns the word unchanged when its characters are all allowed; otherwise throws with the
    /// column of the first that is not.
    /// </summary>
    private string CheckCharacters(Line line, Token token, bool allowKeep)
    {
        for (var k = 0; k < token.Text.Length; k++)
        {
            var ch = token.Text[k];
            if (!(palette.ContainsKey(ch) || (allowKeep && ch == Keep)))
            {
                throw new ArtFormatException(line.File, line.Number, token.Column + k, $"'{ch}' is not in the palette");
            }
        }

        return token.Text;
    }

    /// <summary>
    /// Too few words are reported at the last word present, too many at the first one left over.
    /// </summary>
    private static void ExpectCount(Line line, List<Token> tokens, int count, string form)
    {
        if (tokens.Count < count)
        {
            throw line.Error(tokens[^1], $"expected '{form}'");
        }

        if (tokens.Count > count)
        {
            throw line.Error(tokens[count], $"unexpected '{tokens[count].Text}' (expected '{form}')");
        }
    }

    private static uint ParseColor(Line line, Token token)
    {
        var s = token.Text;
        var digits = s.Length - 1;
        // The digits are counted before parsing, since TryParse alone would also accept shorter
        // numbers such as #fff.
        if (s[0] != '#' || (digits != 6 && digits != 8) || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            throw line.Error(token, $"'{s}' is not a colour (#rrggbb or #rrggbbaa)");
        }

        // Six digits get full opacity added as the lowest byte: #ff8000 becomes 0xff8000ff. Eight
        // digits already have that layout.
        return digits == 6 ? (value << 8) | 0xff : value;
    }

    private static (int, int) ParseSize(Line line, Token token)
    {
        var parts = token.Text.Split('x');
        // NumberStyles.None allows digits only, without signs or spaces. The limit of 4096 a side
        // keeps a picture to at most 16777216 cells, well within an int.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1 || w > 4096 || h > 4096)
        {
            throw line.Error(token, $"'{token.Text}' is not a size (WIDTHxHEIGHT, such as 16x16)");
        }

        return (w, h);
    }

    /// <summary>
    /// Both limits are included in the range. The invariant culture makes '.' the decimal point on
    /// any machine; exponents are not accepted, and a sign only where the caller asks for it.
    /// </summary>
    private static float ParseFloat(Line line, Token token, float min, float max, bool whole = false, bool signed = false)
    {
        var style = whole ? NumberStyles.None : NumberStyles.AllowDecimalPoint;
        if (signed)
        {
            style |= NumberStyles.AllowLeadingSign;
        }

        if (!double.TryParse(token.Text, style, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            var kind = whole ? "a whole number" : "a number";
            throw line.Error(token, $"'{token.Text}' is not {kind} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }

        return (float)value;
    }

    /// <summary>One line of a text file, split into words separated by spaces or tabs.</summary>
    private readonly record struct Line(string File, int Number, string Text)
    {
        public string Where => $"{File}:{Number}";

        /// <summary>
        /// '#' must stay part of a word here because colours begin with it; Read recognises comment
        /// lines itself.
        /// </summary>
        public List<Token> Tokens() => TextWord.Split(Text, hashStartsComment: false);

        public ArtFormatException Error(Token at, string problem) => new(File, Number, at.Column, problem);
    }

    /// <summary>
    /// What one picture's lines asked for, held until Finish. Null means the line was not given, so
    /// that a default or the source picture's value can take its place.
    /// </summary>
    private sealed class Draft(Line line, Token name)
    {
        public Line Line { get; } = line;

        public Token NameToken { get; } = name;

        public string Name => NameToken.Text;

        public (int Width, int Height)? Size { get; set; }

        public (float X, float Y)? Pivot { get; set; }

        public (Line Line, Token Token)? PivotAt { get; set; }

        public float? PixelsPerUnit { get; set; }

        public PixelImage? Like { get; set; }

        public bool Mirrored { get; set; }

        public (int X, int Y)? Shift { get; set; }

        public Dictionary<char, char> Swaps { get; } = [];

        public int? NoiseSeed { get; set; }

        public (Line Line, Token Token)? NoiseAt { get; set; }

        /// <summary>
        /// Side in pixels of one cell of the smooth noise; larger values give broader patches.
        /// </summary>
        public int Grain { get; set; } = 2;

        /// <summary>
        /// Ordered by noise value: the first character takes the lowest values, the last the
        /// highest.
        /// </summary>
        public string Base { get; set; } = "";

        public List<(char Char, float Density)> Speckles { get; } = [];

        public (char Light, char Dark)? Bevel { get; set; }

        public char? Outline { get; set; }

        /// <summary>
        /// Each row keeps its line, because its width can be checked only when the picture's size
        /// is settled in SizeOf.
        /// </summary>
        public List<(Line Line, Token Row)> Rows { get; } = [];
    }
}

/// <summary>
/// Seeded value noise that wraps around the picture's edges, so a textured block joins its neighbours
/// without a seam. Our own hash rather than <see cref="Random"/>, so pictures never change between runtimes.
/// </summary>
internal static class NoiseField
{
    /// <summary>
    /// Returns one value per pixel, row by row, and depends on nothing but its arguments.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Make(uint seed, int width, int height, int grain)
    {
        // Rounded up, so a last cell that is only partly filled still counts: 16 pixels at grain 3
        // make 6 cells.
        var cellsX = Math.Max(1, (width + grain - 1) / grain);
        var cellsY = Math.Max(1, (height + grain - 1) / grain);
        var field = new float[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var smooth = Smooth(seed, x / (float)grain, y / (float)grain, cellsX, cellsY);
                // Mostly broad patches with some variation from pixel to pixel. The weights add up
                // to 1, so the result keeps the range of its two parts.
                field[y * width + x] = 0.65f * smooth + 0.35f * Unit(seed, x, y, 7);
            }
        }

        return field;
    }

    /// <summary>A number from 0 to just below 1 that depends only on the seed, the point and the salt.</summary>
    public static float Unit(uint seed, int x, int y, int salt)
    {
        // The multiplications are meant to overflow, keeping the low 32 bits. Changing a constant,
        // a shift or a salt redraws the pictures made with noise.
        var h = seed * 0x9E3779B1u;
        h ^= (uint)x * 0x85EBCA77u;
        h = (h << 13) | (h >> 19);
        h ^= (uint)y * 0xC2B2AE3Du;
        h ^= (uint)salt * 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        // Keeps the top 24 bits, which a float holds exactly, so the largest result is 16777215 /
        // 16777216 and never rounds up to 1.
        return (h >> 8) / 16777216f;
    }

    /// <summary>
    /// Blends the values at the four corners of the cell round the point, first along the top and
    /// bottom edges, then between them. At grain 2, pixel 3 arrives as 1.5: halfway between lattice
    /// points 1 and 2.
    /// </summary>
    private static float Smooth(uint seed, float fx, float fy, int cellsX, int cellsY)
    {
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Fade(fx - x0);
        var ty = Fade(fy - y0);
        var a = Lattice(seed, x0, y0, cellsX, cellsY);
        var b = Lattice(seed, x0 + 1, y0, cellsX, cellsY);
        var c = Lattice(seed, x0, y0 + 1, cellsX, cellsY);
        var d = Lattice(seed, x0 + 1, y0 + 1, cellsX, cellsY);
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>
    /// The remainder makes the pattern wrap: with 8 cells, point 8 has the value of point 0. The
    /// salt differs from those of the pixel variation and the speckles, so the three are not tied
    /// together.
    /// </summary>
    private static float Lattice(uint seed, int x, int y, int cellsX, int cellsY) => Unit(seed, x % cellsX, y % cellsY, 3);

    /// <summary>
    /// Keeps 0, 0.5 and 1 in place and flattens the curve at both ends, 0.25 becoming about 0.16,
    /// so no creases show where cells meet.
    /// </summary>
    private static float Fade(float t) => t * t * (3 - 2 * t);
}
