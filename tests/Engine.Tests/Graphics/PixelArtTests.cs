/*
 * Checks the text format that PixelArt turns into images: a palette of one-character colours, then
 * pictures made of rows, of a noise recipe, or of another picture that is changed. Each test
 * builds a small source text, nearly always the shared palette plus a picture, parses it and
 * compares the pixels as row-by-row RRGGBBAA numbers, top row first. The later tests cover names
 * shared across several Read calls on one PixelArt, and the file, line and column that a mistake
 * is reported with.
 */
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Tests.Graphics;

public class PixelArtTests
{
    /// <summary>
    /// The literal ends right after "#ff0000" with no line break, so whatever is appended must
    /// begin with one. That is why the pictures below open with an empty line; otherwise their
    /// first line would run on from the entry for r. Colours without an alpha pair become opaque,
    /// so k is 0x102030ff, while g keeps its own alpha of 0x80.
    /// </summary>
    private const string Palette = """
        k #102030     dark
        w #ffffff
        g #00ff0080   half see-through green
        r #ff0000
        """;

    [Fact]
    public void RowsBecomePixelsWithPaletteColoursAndTransparency()
    {
        var art = PixelArt.Parse("t.txt", Palette + """


            # a comment between pictures
            image test/a
              kw.
              gkr
            """);

        var image = Assert.Single(art.Images);
        Assert.Equal(("test/a", 3, 2), (image.Name, image.Width, image.Height));
        // Read as two rows of three: k, w and a transparent 0, then g, k and r.
        Assert.Equal([0x102030ffu, 0xffffffffu, 0u, 0x00ff0080u, 0x102030ffu, 0xff0000ffu], image.Pixels);
        Assert.Equal(10f, image.PixelsPerUnit);
    }

    /// <summary>
    /// In the 4x4 picture x is the pixel count divided by the width, and y is one minus the count
    /// divided by the height. For "pivot 1 3" that gives 1/4 and 1 - 3/4, both 0.25. Without a
    /// pivot line the centre is used.
    /// </summary>
    [Theory]
    [InlineData("", 0.5f, 0.5f)]
    [InlineData("pivot 0 0\n", 0f, 1f)]
    [InlineData("pivot 2 4\n", 0.5f, 0f)]
    [InlineData("pivot 1 3\n", 0.25f, 0.25f)]
    public void PivotIsGivenInPixelsFromTheTopLeftAndReportedFromTheBottomLeft(string pivot, float x, float y)
    {
        var art = PixelArt.Parse("t.txt", Palette + "\nimage p\n" + pivot + "kkkk\nkkkk\nkkkk\nkkkk\n");

        var image = art.Images[0];
        Assert.Equal((x, y), (image.PivotX, image.PivotY));
    }

    /// <summary>
    /// The recipe gives no size, so the 256 pixels also pin the default area.
    /// </summary>
    [Fact]
    public void NoiseRecipeIsIdenticalForTheSameSeedAndDiffersForAnother()
    {
        static uint[] Make(int seed) => PixelArt.Parse("t.txt", Palette + $"""

            image n
            noise {seed} grain 2
            base kwg
            speckle r 0.1
            """).Images[0].Pixels;

        var first = Make(7);
        Assert.Equal(256, first.Length);
        Assert.Equal(first, Make(7));
        Assert.NotEqual(first, Make(8));

        // Every base colour and the speckle show up, and nothing else does.
        var used = first.Distinct().Order().ToArray();
        Assert.Equal([0x00ff0080u, 0x102030ffu, 0xff0000ffu, 0xffffffffu], used);
        // A chance of 0.1 over 256 pixels gives about 26 speckles. The range is wide because the
        // exact count depends on the seed.
        var speckles = first.Count(p => p == 0xff0000ffu);
        Assert.InRange(speckles, 10, 45);
    }

    [Fact]
    public void LikeCopiesSwapsMirrorsAndDrawsOverWithKeepAndErase()
    {
        // The steps build on each other: mirror first, then swap, then the rows on top. In rows
        // drawn over a copied picture a dot keeps the pixel below and an underscore erases it,
        // whereas in a fresh picture a dot is simply transparent.
        var art = PixelArt.Parse("t.txt", Palette + """

            image base
            pivot 1 0
            kw.
            rgk

            image copy
            like base mirrored
            swap kr rk
            ..w
            _..
            """);

        Assert.True(art.TryGetImage("copy", out var copy));
        // Mirrored: ".wk" / "kgr"; swapped k<->r: ".wr" / "rgk"; drawn over: ".ww" / "_gk".
        Assert.Equal([0u, 0xffffffffu, 0xffffffffu, 0u, 0x00ff0080u, 0x102030ffu], copy.Pixels);
        // The pivot follows the mirror: 1 px from the left becomes 2 px from the left of 3.
        Assert.Equal(2f / 3f, copy.PivotX, 4);
        Assert.Equal(1f, copy.PivotY);
    }

    [Fact]
    public void ShiftScrollsAFrameAndWrapsAroundTheEdges()
    {
        // A positive first number moves right and a negative second one moves up. The row "kwr"
        // moved right by one becomes "rkw", because the r that leaves on the right returns on the
        // left.
        var art = PixelArt.Parse("t.txt", Palette + """

            image frame_0
            kwr
            ggg

            image frame_1
            like frame_0
            shift 1 -1
            """);

        Assert.True(art.TryGetImage("frame_1", out var frame));
        // Right by one, up by one: "ggg" rises to the top and wraps the other row below it.
        const uint K = 0x102030ffu, W = 0xffffffffu, R = 0xff0000ffu, G = 0x00ff0080u;
        Assert.Equal([G, G, G, R, K, W], frame.Pixels);
    }

    [Fact]
    public void BevelLightsTheTopLeftAndDarkensTheBottomRight()
    {
        // With a single base colour the noise is a flat field of g, so only the bevel can change a
        // pixel.
        var art = PixelArt.Parse("t.txt", Palette + """

            image b
            noise 1
            size 3x3
            base g
            bevel w k
            """);

        const uint W = 0xffffffffu, K = 0x102030ffu, G = 0x00ff0080u;
        // The first bevel colour takes the top and left edges, the second the bottom and right.
        // The two corners where they meet, top right and bottom left, go to the second colour, and
        // the middle pixel stays g.
        Assert.Equal([W, W, K, W, G, K, K, K, K], art.Images[0].Pixels);
    }

    [Fact]
    public void OutlineRingsTheOpaquePixelsWithoutTouchingThem()
    {
        var art = PixelArt.Parse("t.txt", Palette + """

            image o
            outline k
            .....
            ..w..
            ..ww.
            .....
            """);

        const uint K = 0x102030ffu, W = 0xffffffffu;
        // Only the four direct neighbours of an opaque pixel are outlined. The w in the second row
        // colours the pixel above it but not the diagonal ones, and the ring does not grow a
        // further ring around itself.
        Assert.Equal(
            [0, 0, K, 0, 0,
             0, K, W, K, 0,
             0, K, W, W, K,
             0, 0, K, K, 0], art.Images[0].Pixels);
    }

    [Fact]
    public void APictureLikeAnOutlinedOneIsOutlinedAfreshAroundItsOwnShape()
    {
        // The copy erases the only w of o and adds an r in the bottom row. If the finished outline
        // were copied along, the old ring around the w would remain in p; the expected pixels hold
        // just the three neighbours of r that lie inside the picture.
        var art = PixelArt.Parse("t.txt", Palette + """

            image o
            outline k
            .....
            .w...
            .....

            image p
            like o
            _....
            ._...
            ...r.
            """);

        Assert.True(art.TryGetImage("p", out var p));
        const uint K = 0x102030ffu, R = 0xff0000ffu;
        Assert.Equal(
            [0, 0, 0, 0, 0,
             0, 0, 0, K, 0,
             0, 0, K, R, K], p.Pixels);
    }

    [Fact]
    public void AliasesAndPalettesReachAcrossFilesReadIntoOneSet()
    {
        var art = new PixelArt();
        art.Read("palette.txt", Palette);
        art.Read("blocks.txt", "image block/a\nkw\n\nalias item/a = block/a\nalias item/b = item/a\n");

        // The name goes through two aliases, item/b to item/a to block/a. The image keeps its own
        // name, the alias table gives the final target rather than the next step, and aliases add
        // no images.
        Assert.True(art.TryGetImage("item/b", out var image));
        Assert.Equal("block/a", image.Name);
        Assert.Equal("block/a", art.Aliases["item/b"]);
        Assert.Single(art.Images);

        // The set remembers where each picture was defined, so a repeat in a later file names both
        // places.
        var again = Assert.Throws<ArtFormatException>(() => art.Read("more.txt", "image block/a\nkk\n"));
        Assert.Equal("more.txt:1:7: 'block/a' is already defined at blocks.txt:1", again.Message);
    }

    /// <summary>
    /// Lines and columns count from 1, and indentation counts too. In "  kk" under a three-pixel
    /// row the pixels stand in columns 3 and 4, so column 5 marks the first missing one; for a row
    /// that is too long it marks the first extra one. A mistake about a whole picture points at its
    /// name, its recipe line or its last row.
    /// </summary>
    [Theory]
    [InlineData("k #12345", 1, 3, "'#12345' is not a colour")]
    [InlineData("k #1234567g", 1, 3, "is not a colour")]
    [InlineData(". #ffffff", 1, 1, "'.' is reserved")]
    [InlineData("k #000000\nk #ffffff", 2, 1, "palette character 'k' is already defined at t.txt:1")]
    [InlineData("hello world", 1, 1, "expected a palette entry")]
    [InlineData("k #000000\nimage a\nkkx", 3, 3, "'x' is not in the palette")]
    [InlineData("k #000000\nimage a\n  kkk\n  kk", 4, 5, "row is 2 pixels wide, the picture is 3")]
    [InlineData("k #000000\nimage a\n  kk\n  kkk", 4, 5, "row is 3 pixels wide, the picture is 2")]
    [InlineData("k #000000\nimage a\nsize 2x3\nkk\nkk", 5, 1, "picture has 2 rows, expected 3")]
    [InlineData("k #000000\nimage a\nscale 2\nkk", 3, 1, "unknown directive 'scale'")]
    [InlineData("k #000000\nimage a\nkk\npivot 1 1", 4, 1, "'pivot' must come before the rows")]
    [InlineData("k #000000\nimage a\npivot 5 1\nkk", 3, 7, "lies outside the 2x1 picture")]
    [InlineData("k #000000\nimage a\npivot 1\nkk", 3, 7, "expected 'pivot X Y'")]
    [InlineData("k #000000\nimage a\nnoise 3", 3, 1, "noise needs a 'base' line")]
    [InlineData("k #000000\nimage a\nnoise 3 grain 0\nbase k", 3, 15, "'0' is not a whole number from 1 to 64")]
    [InlineData("k #000000\nimage a\nnoise 3\nbase kq", 4, 7, "'q' is not in the palette")]
    [InlineData("k #000000\nimage a\nnoise 3\nbase k\nspeckle k 1.5", 5, 11, "'1.5' is not a number from 0 to 1")]
    [InlineData("image a\nlike b", 2, 6, "unknown picture 'b'")]
    [InlineData("k #000000\nimage a\nshift 1 x\nkk", 3, 9, "'x' is not a whole number")]
    [InlineData("image a\nsize 16by16", 2, 6, "'16by16' is not a size")]
    [InlineData("image a b", 1, 9, "unexpected 'b'")]
    [InlineData("image a+b\nkk", 1, 7, "'a+b' is not a picture name")]
    [InlineData("image a", 1, 7, "picture 'a' has no rows, no size and nothing it is like")]
    [InlineData("alias a = b", 1, 11, "unknown picture 'b'")]
    [InlineData("alias a b", 1, 1, "expected 'alias NAME = NAME'")]
    [InlineData("k #000000\nimage a\nk\n\nimage a\nk", 5, 7, "'a' is already defined at t.txt:2")]
    [InlineData("k #000000\nimage a\nk\n\nimage b\nlike a\nswap kqq", 7, 6, "'kqq' is not a pair")]
    public void MistakesNameTheFileLineAndColumn(string text, int line, int column, string problem)
    {
        var error = Assert.Throws<ArtFormatException>(() => PixelArt.Parse("t.txt", text));

        Assert.Equal(("t.txt", line, column), (error.FileName, error.Line, error.Column));
        // Only a part of the problem text is compared, so the rows above can leave out the rest of
        // the wording.
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"t.txt:{line}:{column}: ", error.Message, StringComparison.Ordinal);
    }
}
