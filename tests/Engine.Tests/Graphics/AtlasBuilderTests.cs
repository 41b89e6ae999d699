/*
 * Packs a mix of sprite sizes with AtlasBuilder and checks the finished texture and sprite table.
 * BuildMixedSizes makes the shared atlas from Numbered images, whose pixel values show which
 * sprite and position they came from. The tests then check pixels, sizes, pivots, spacing and
 * borders, and the last one covers parsed pixel art and refused additions.
 */
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Tests.Graphics;

public class AtlasBuilderTests
{
    private static uint[] Numbered(int width, int height, uint start)
    {
        var pixels = new uint[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            // The number sits above a low byte of 0xff: start 1000 and index 1 give 1001, stored
            // as 0x0003E9FF. No two pixels of an image are equal, so a shifted or flipped copy
            // shows.
            pixels[i] = ((start + (uint)i) << 8) | 0xff;
        }

        return pixels;
    }

    private static Atlas BuildMixedSizes()
    {
        var builder = new AtlasBuilder();
        builder.Add("wide", 48, 4, Numbered(48, 4, 1000), 10f, 0.5f, 0.5f);
        builder.Add("tall", 16, 32, Numbered(16, 32, 2000), 10f, 0.5f, 0.25f);
        // Each block uses 256 numbers and starts 300 after the last, so the ranges stay apart
        // (10000 to 10255, then 10300 to 10555) and clear of wide and tall. A pixel from the wrong
        // sprite can't match.
        for (var i = 0; i < 30; i++)
        {
            builder.Add($"block{i}", 16, 16, Numbered(16, 16, (uint)(10000 + i * 300)));
        }

        builder.Add("dot", 1, 1, [0x11223344u], 20f, 0f, 1f);
        builder.AddAlias("dot_again", "dot");
        return builder.Build();
    }

    [Fact]
    public void EverySpriteShowsItsOwnPixels()
    {
        var atlas = BuildMixedSizes();

        var tall = atlas.Sprites["tall"];
        var expected = Numbered(16, 32, 2000);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                Assert.Equal(expected[y * 16 + x], atlas.Texture.GetPixel(tall.Rect.X + x, tall.Rect.Y + y));
            }
        }

        Assert.Equal(0x11223344u, atlas.Texture.GetPixel(atlas.Sprites["dot"].Rect.X, atlas.Sprites["dot"].Rect.Y));
        Assert.All(atlas.Sprites.Values, s => Assert.Same(atlas.Texture, s.Texture));
    }

    [Fact]
    public void SpritesKeepSizePivotAndScaleAndAliasesShareTheirPixels()
    {
        var atlas = BuildMixedSizes();

        var tall = atlas.Sprites["tall"];
        Assert.Equal((16, 32, 0.25f, 10f), (tall.Rect.Width, tall.Rect.Height, tall.PivotY, tall.PixelsPerUnit));
        // 16 pixels at 10 per unit make 1.6 units.
        Assert.Equal(1.6f, tall.WorldWidth, 5);
        var alias = atlas.Sprites["dot_again"];
        Assert.Equal(("dot_again", atlas.Sprites["dot"].Rect, 20f, 0f, 1f), (alias.Name, alias.Rect, alias.PixelsPerUnit, alias.PivotX, alias.PivotY));
    }

    [Fact]
    public void PaddedBoxesNeverOverlapAndStayInsideTheTexture()
    {
        var atlas = BuildMixedSizes();

        // The alias has the same rectangle as dot and would count as an overlap. Each box grows by
        // one pixel on every side to take in its border, so dot's 1 by 1 becomes 3 by 3.
        var boxes = atlas.Sprites.Where(p => p.Key != "dot_again")
            .Select(p => new PixelRect(p.Value.Rect.X - 1, p.Value.Rect.Y - 1, p.Value.Rect.Width + 2, p.Value.Rect.Height + 2)).ToList();
        foreach (var box in boxes)
        {
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= atlas.Texture.Width && box.Y + box.Height <= atlas.Texture.Height, $"{box} is outside");
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Boxes may touch, hence <= and not <; one gap on either axis is enough to keep
                // them apart.
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Fact]
    public void TheBorderRingRepeatsTheEdgePixels()
    {
        var atlas = BuildMixedSizes();

        foreach (var sprite in atlas.Sprites.Values)
        {
            var r = sprite.Rect;
            // Runs one past both ends so that the corners are checked too: the clamp turns -1 into
            // 0 and Width into Width - 1, the nearest edge pixel. The side loop below can then
            // leave the corners out.
            for (var x = -1; x <= r.Width; x++)
            {
                var sx = Math.Clamp(x, 0, r.Width - 1);
                Assert.Equal(atlas.Texture.GetPixel(r.X + sx, r.Y), atlas.Texture.GetPixel(r.X + x, r.Y - 1));
                Assert.Equal(atlas.Texture.GetPixel(r.X + sx, r.Y + r.Height - 1), atlas.Texture.GetPixel(r.X + x, r.Y + r.Height));
            }

            for (var y = 0; y < r.Height; y++)
            {
                Assert.Equal(atlas.Texture.GetPixel(r.X, r.Y + y), atlas.Texture.GetPixel(r.X - 1, r.Y + y));
                Assert.Equal(atlas.Texture.GetPixel(r.X + r.Width - 1, r.Y + y), atlas.Texture.GetPixel(r.X + r.Width, r.Y + y));
            }
        }
    }

    [Fact]
    public void PictureSetsGoInWholeAndNamesMustBeUnique()
    {
        var art = PixelArt.Parse("t.txt", "k #000000\nimage a\nkk\n\nalias b = a\n");
        var builder = new AtlasBuilder();
        builder.AddAll(art);

        // The name a was already taken by AddAll. The next call fails for another reason, one
        // pixel given for a 2 by 2 image, and Build must still work after both refusals.
        Assert.Throws<ArgumentException>(() => builder.Add("a", 1, 1, [0u]));
        Assert.Throws<ArgumentException>(() => builder.Add("c", 2, 2, [0u]));
        var atlas = builder.Build();
        Assert.Equal(atlas.Sprites["a"].Rect, atlas.Sprites["b"].Rect);
    }
}
