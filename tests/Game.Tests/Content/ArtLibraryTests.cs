/*
 * Checks the game's built-in pictures: that each expected name exists, that sizes and pivots fit
 * the grid, and that things a player must tell apart look different. Most tests share one loaded
 * library and read it without changing it. PixelsOf copies a sprite out of its texture, Channels
 * splits a pixel, and MeanColour and Distance turn pictures into comparable colours. Rows gives
 * the drawn height of a figure's part, from which whole figures are measured. The last tests cover
 * errors and the embedded files.
 */
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Content;

public class ArtLibraryTests
{
    /// <summary>
    /// Loaded once for the class; a failure here fails the tests that use it.
    /// </summary>
    private static readonly ArtLibrary Art = ArtLibrary.Load();

    /// <summary>
    /// Listed by hand, because the loop over the catalogue builds its names from item kinds and
    /// would not notice that one of these is gone.
    /// </summary>
    public static TheoryData<string> OtherNames() =>
    [
        "block/tnt_flash", "block/door_open", "block/piston_plate", "block/lava_1", "block/water_1",
        "crop/wheat_0", "crop/wheat_1", "crop/carrot_0", "crop/carrot_1", "crop/melon_0", "crop/melon_1",
        "ui/slot", "ui/slot_selected", "ui/transparent", "ui/more", "ui/panel", "ui/button", "ui/joystick_base",
        "ui/joystick_knob", "ui/jump", "ui/ladder", "ui/walk", "ui/run", "ui/sound_on", "ui/sound_off", "ui/pause",
        "ui/task", "ui/eat", "ui/valve", "ui/lever", "ui/propeller", "ui/hide", "ui/board", "ui/sleep", "ui/drop",
        "ui/arrow_left", "ui/arrow_right", "ui/close", "ui/heart", "ui/cursor", "ui/healthbar_back", "ui/healthbar_fill",
        "sky/sun", "sky/moon", "fx/explosion_0", "fx/explosion_1", "fx/explosion_2", "fx/explosion_3",
        "vehicle/boat", "vehicle/boat_engine", "vehicle/helicopter", "vehicle/propeller", "world/valve", "world/lever",
        "world/wardrobe", "world/helipad", "world/chicken_0", "world/chicken_1", "world/egg",
        "figure/player_hip", "figure/player_chest", "figure/player_head", "figure/player_eyes", "figure/player_upper_arm",
        "figure/player_lower_arm", "figure/player_upper_leg", "figure/player_lower_leg",
        "figure/dezira_body", "figure/dezira_head", "figure/dezira_arm", "figure/dezira_leg",
    ];

    private static uint[] PixelsOf(Sprite s)
    {
        var pixels = new uint[s.Rect.Width * s.Rect.Height];
        for (var y = 0; y < s.Rect.Height; y++)
        {
            for (var x = 0; x < s.Rect.Width; x++)
            {
                // The sprite is one rectangle of a larger texture, so its corner is added to each
                // position. The copy is filled row by row, which is why pixel (x, y) is found at y
                // * width + x.
                pixels[y * s.Rect.Width + x] = s.Texture.GetPixel(s.Rect.X + x, s.Rect.Y + y);
            }
        }

        return pixels;
    }

    /// <summary>
    /// Red is the highest byte and alpha the lowest: 0x1c1424ff gives (28, 20, 36, 255).
    /// </summary>
    private static (int R, int G, int B, int A) Channels(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xff), (int)((p >> 8) & 0xff), (int)(p & 0xff));

    /// <summary>The mean colour of the opaque pixels that the filter keeps.</summary>
    private static (double R, double G, double B) MeanColour(IEnumerable<uint> pixels)
    {
        // Any alpha above 0 counts in full, without weighting. The check for an empty list comes
        // before the averages, which would throw on one.
        var opaque = pixels.Select(Channels).Where(c => c.A > 0).ToList();
        Assert.NotEmpty(opaque);
        return (opaque.Average(c => c.R), opaque.Average(c => c.G), opaque.Average(c => c.B));
    }

    /// <summary>
    /// Straight-line distance with the channels as axes, from 0 for equal colours to about 442
    /// between black and white.
    /// </summary>
    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void EveryKindHasABlockPictureUnlessItIsAPlaceholderAndAlwaysAnIcon()
    {
        // Missing names are gathered first and asserted once, so one failure lists them all.
        var missing = new List<string>();
        foreach (var kind in ItemCatalogue.All)
        {
            // Placeholders are let off the block picture but still need the icon below.
            if (!kind.IsPlaceholder && !Art.TryGet("block/" + kind.BlockName, out _))
            {
                missing.Add($"{kind.Index}: block/{kind.BlockName}");
            }

            if (!Art.TryGet("item/" + kind.InventoryName, out _))
            {
                missing.Add($"{kind.Index}: item/{kind.InventoryName}");
            }
        }

        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(OtherNames))]
    public void NamedPicturesOfTheWorldTheInterfaceAndTheFiguresExist(string name)
    {
        Assert.True(Art.TryGet(name, out var sprite), $"no picture {name}");
        Assert.Equal(name, sprite.Name);
    }

    [Fact]
    public void NoTwoItemIconsArePixelEqual()
    {
        // Kinds may share an inventory name; without Distinct such an icon would clash with
        // itself.
        var icons = ItemCatalogue.All.Select(k => "item/" + k.InventoryName).Distinct().ToList();
        var seen = new Dictionary<string, string>();
        var clashes = new List<string>();
        foreach (var name in icons)
        {
            // The pixels become one long string because strings compare by content, where arrays
            // used as keys would compare by reference. TryAdd refuses a key already present, and
            // the name stored under it is the twin.
            var key = Convert.ToHexString(PixelsOf(Art.Get(name)).SelectMany(BitConverter.GetBytes).ToArray());
            if (!seen.TryAdd(key, name))
            {
                clashes.Add($"{name} looks exactly like {seen[key]}");
            }
        }

        Assert.Empty(clashes);
    }

    [Fact]
    public void BlocksAndIconsFillTheirCellAndShareOneTexture()
    {
        foreach (var kind in ItemCatalogue.All)
        {
            var block = kind.BlockName;
            var icon = Art.Get("item/" + kind.InventoryName);
            Assert.Equal((16, 16, 10f), (icon.Rect.Width, icon.Rect.Height, icon.PixelsPerUnit));
            // One pixel that isn't fully transparent is enough to show that the icon isn't blank.
            Assert.Contains(PixelsOf(icon), p => (p & 0xff) != 0);
            Assert.Same(Art.Texture, icon.Texture);
            // Doors and beds are larger than one cell, so their sizes are checked by the next
            // theory.
            if (!kind.IsPlaceholder && block is not ("door" or "bed"))
            {
                var sprite = Art.Get("block/" + block);
                Assert.Equal((16, 16), (sprite.Rect.Width, sprite.Rect.Height));
                // 16 pixels at 10 pixels per unit make 1.6 units.
                Assert.Equal(1.6f, sprite.WorldWidth, 4);
            }
        }
    }

    /// <summary>
    /// The pivot is a fraction counted from the left and the bottom. For a door 32 pixels high,
    /// 0.25 is 8 pixels up, the middle of its lower 16-pixel cell; for a bed 32 pixels wide it is
    /// the middle of the left cell.
    /// </summary>
    [Theory]
    [InlineData("block/door", 16, 32, 0.5f, 0.25f)]
    [InlineData("block/door_open", 16, 32, 0.5f, 0.25f)]
    [InlineData("world/wardrobe", 16, 32, 0.5f, 0.25f)]
    [InlineData("block/bed", 32, 16, 0.25f, 0.5f)]
    [InlineData("block/stone", 16, 16, 0.5f, 0.5f)]
    public void TallAndWidePiecesStandInTheirOwnCell(string name, int width, int height, float pivotX, float pivotY)
    {
        var sprite = Art.Get(name);

        Assert.Equal((width, height, pivotX, pivotY), (sprite.Rect.Width, sprite.Rect.Height, sprite.PivotX, sprite.PivotY));
    }

    [Theory]
    [InlineData("block/lava", "block/lava_1")]
    [InlineData("block/lava_1", "block/lava_2")]
    [InlineData("block/water", "block/water_1")]
    [InlineData("block/water_2", "block/water_3")]
    [InlineData("block/tnt", "block/tnt_flash")]
    [InlineData("block/door", "block/door_open")]
    [InlineData("crop/wheat_0", "crop/wheat_1")]
    [InlineData("crop/carrot_0", "crop/carrot_1")]
    [InlineData("crop/melon_0", "crop/melon_1")]
    [InlineData("world/chicken_0", "world/chicken_1")]
    [InlineData("fx/explosion_0", "fx/explosion_1")]
    [InlineData("ui/walk", "ui/run")]
    [InlineData("ui/sound_on", "ui/sound_off")]
    [InlineData("ui/arrow_left", "ui/arrow_right")]
    public void FramesAndStatesOfOneThingDiffer(string first, string second)
    {
        // The arrays are compared element by element, so a single differing pixel is enough to
        // pass.
        Assert.NotEqual(PixelsOf(Art.Get(first)), PixelsOf(Art.Get(second)));
    }

    [Fact]
    public void KeysGlassesAndOresTellApartByColour()
    {
        // The dark outline is shared by every icon; the colour is in what it surrounds.
        const uint Outline = 0x1c1424ffu;
        // Left in, the shared outline would pull the means towards each other and hide real
        // differences.
        static (double R, double G, double B) Mean(string name) => MeanColour(PixelsOf(Art.Get(name)).Where(p => p != Outline));

        // Ore pixels are those not found in plain stone.
        var stone = PixelsOf(Art.Get("block/stone")).ToHashSet();
        (double R, double G, double B) Ore(string name) => MeanColour(PixelsOf(Art.Get(name)).Where(p => !stone.Contains(p)));

        var gold = Mean("item/goldKey");
        var blue = Mean("item/blueKey");
        var white = Mean("item/whiteKey");
        // The margins compare channels with each other, so they test the hue and not how bright
        // the key is.
        Assert.True(gold.R > gold.B + 60 && gold.G > gold.B + 30, $"gold key {gold}");
        Assert.True(blue.B > blue.R + 60, $"blue key {blue}");
        Assert.True(white.R > 150 && Math.Abs(white.R - white.B) < 30, $"white key {white}");

        // Colours are compared within a group; a key may well resemble an ore.
        var groups = new[]
        {
            new[] { gold, blue, white },
            new[] { Mean("block/glassBlue"), Mean("block/glassWhite"), Mean("block/glassYellow") },
            new[] { Ore("block/coal"), Ore("block/iron"), Ore("block/gold"), Ore("block/diamond") },
        };
        foreach (var group in groups)
        {
            for (var i = 0; i < group.Length; i++)
            {
                // Starting at i + 1 measures each pair once and no colour against itself: three
                // pairs for the keys, three for the glasses and six for the ores.
                for (var j = i + 1; j < group.Length; j++)
                {
                    Assert.True(Distance(group[i], group[j]) > 60, $"{group[i]} and {group[j]} are too alike");
                }
            }
        }

        // Being different is not enough, as two ores could swap colours and still pass above; the
        // checks below tie each ore to its own look.
        var (coal, iron, goldOre, diamond) = (Ore("block/coal"), Ore("block/iron"), Ore("block/gold"), Ore("block/diamond"));
        // The sum of three channels under 210 means an average under 70.
        Assert.True(coal.R + coal.G + coal.B < 3 * 70, $"coal {coal}");
        Assert.True(iron.R > iron.B + 40, $"iron {iron}");
        Assert.True(goldOre.R > 180 && goldOre.G > 130 && goldOre.B < 100, $"gold {goldOre}");
        Assert.True(diamond.G > diamond.R + 60 && diamond.B > diamond.R + 60, $"diamond {diamond}");
    }

    [Theory]
    [InlineData("figure/player_hip")]
    [InlineData("figure/player_chest")]
    [InlineData("figure/player_head")]
    [InlineData("figure/player_upper_arm")]
    [InlineData("figure/player_lower_arm")]
    [InlineData("figure/player_upper_leg")]
    [InlineData("figure/player_lower_leg")]
    public void PlayerPartsAreLightGreyOrDarkOutlineSoTheyTakeATint(string name)
    {
        foreach (var (r, g, b, a) in PixelsOf(Art.Get(name)).Select(Channels).Where(c => c.A > 0))
        {
            // Grey means that the strongest and the weakest channel lie less than 24 apart. The
            // outline colour (28, 20, 36) has a spread of 16.
            var grey = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 24;
            // A pixel must average above 150 or below 50; a middle grey fits neither and fails.
            // The outline colour sums to 84 and passes as dark.
            var light = r + g + b > 3 * 150;
            var outline = r + g + b < 3 * 50;
            Assert.True(grey && (light || outline), $"{name} has #{r:x2}{g:x2}{b:x2}");
        }
    }

    /// <summary>The pivot's row and the first and last rows holding an opaque pixel, in the picture's pixels.</summary>
    private static (float Pivot, int Top, int Bottom) Rows(string name)
    {
        var sprite = Art.Get(name);
        var pixels = PixelsOf(sprite);
        // Rows come out from top to bottom, so the first and last entries bound the drawn part. A
        // blank picture leaves the list empty and the indexing below throws.
        var drawn = Enumerable.Range(0, sprite.Rect.Height)
            .Where(y => Enumerable.Range(0, sprite.Rect.Width).Any(x => (pixels[y * sprite.Rect.Width + x] & 0xff) != 0)).ToList();
        // PivotY counts from the bottom and rows from the top, hence 1 - PivotY: 0.25 of a 32-row
        // picture is row 24. Bottom is one past the last drawn row, so Bottom minus Top is the
        // drawn height.
        return ((1 - sprite.PivotY) * sprite.Rect.Height, drawn[0], drawn[^1] + 1);
    }

    [Fact]
    public void DeziraStandsClearlyTallerThanThePlayerAndHerEyesGlow()
    {
        // Hang the parts on each other at the joints given in figures.txt, measured down from the root's pivot.
        var hip = Rows("figure/player_hip");
        // Zero is the root's pivot and down is positive, so -hip.Pivot is the hip picture's top
        // edge and the chest hangs one row below it. The next joints repeat this: the parent's
        // position, minus its own pivot row, plus the joint's row.
        var chestPivot = -hip.Pivot + 1;
        var chest = Rows("figure/player_chest");
        var neck = chestPivot - chest.Pivot + 1;
        var head = Rows("figure/player_head");
        var upperLeg = Rows("figure/player_upper_leg");
        // The upper leg hangs at row 3 of the hip, and the knee lies 8 rows below the upper leg's
        // top edge.
        var knee = -hip.Pivot + 3 - upperLeg.Pivot + 8;
        var lowerLeg = Rows("figure/player_lower_leg");
        // Height is the lowest drawn row of the lower leg minus the highest drawn row of the head,
        // so transparent margins don't count.
        var player = (knee - lowerLeg.Pivot + lowerLeg.Bottom) - (neck - head.Pivot + head.Top);

        var body = Rows("figure/dezira_body");
        var herNeck = -body.Pivot + 1;
        var herHead = Rows("figure/dezira_head");
        var leg = Rows("figure/dezira_leg");
        // Either the body or the leg may reach lower, so the larger value is taken as the ground.
        // The leg's pivot coincides with the root's here.
        var dezira = Math.Max(-body.Pivot + body.Bottom, -leg.Pivot + leg.Bottom) - (herNeck - herHead.Pivot + herHead.Top);

        Assert.InRange(player, 28, 38);
        // She must be more than a fifth taller: a player of 30 pixels asks for more than 36.
        Assert.True(dezira > player * 1.2f, $"Dezira {dezira} px, player {player} px");
        // One pixel with strong red and little green is enough for the glow.
        Assert.Contains(PixelsOf(Art.Get("figure/dezira_head")).Select(Channels), c => c.A > 0 && c.R > 240 && c.G < 80);
    }

    [Fact]
    public void AnUnknownNameIsRefusedClearly()
    {
        // Get throws on an unknown name while TryGet answers false, so callers can choose either.
        var error = Assert.Throws<KeyNotFoundException>(() => Art.Get("block/unobtainium"));

        Assert.Contains("'block/unobtainium'", error.Message, StringComparison.Ordinal);
        Assert.False(Art.TryGet("block/unobtainium", out _));
    }

    [Fact]
    public void AMistakeInAnArtFileNamesTheFileAndPlace()
    {
        // The store is made from texts in memory, so the mistake is independent of the real art
        // files.
        var store = AssetStore.FromTexts(new Dictionary<string, string>
        {
            ["assets/art/palette.txt"] = "k #000000\n",
            ["assets/art/blocks.txt"] = "image block/a\nkk\n\nimage block/b\nkq\n",
        });

        var error = Assert.Throws<ArtFormatException>(() => ArtLibrary.Load(store));

        // The blank line counts too: "kq" is the fifth line of the file and 'q' its second
        // character.
        Assert.StartsWith("assets/art/blocks.txt:5:2: 'q' is not in the palette", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheArtAndSoundFilesAreBuiltIntoTheGame()
    {
        var paths = AssetStore.Embedded.Paths.ToList();

        Assert.Contains("assets/art/palette.txt", paths);
        Assert.Contains("assets/art/blocks.txt", paths);
        Assert.Contains("assets/sounds/sounds.txt", paths);
        // Asset paths use forward slashes, and a lookup with the paths above relies on that.
        Assert.All(paths, p => Assert.DoesNotContain('\\', p));
        Assert.StartsWith("#", AssetStore.Embedded.ReadText("assets/art/palette.txt"), StringComparison.Ordinal);
        Assert.Throws<FileNotFoundException>(() => AssetStore.Embedded.ReadText("assets/art/missing.txt"));
    }
}
