/*
 * Reads the kinds table from text and checks both what comes out and how it fails. The first tests
 * hand KindTable.Read small tables written here: a good one, whose cells are followed into the
 * kinds, and broken ones, whose exception must carry the right place and problem. The later tests
 * turn to the shipped table behind ItemCatalogue and hold the code that names kinds by number
 * against it: the Items constants, the fences and the registered extensions.
 */
using System.Reflection;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Building;

/// <summary>The kinds table as a file: what it says reaches the catalogue, and a mistake stops the game at its place.</summary>
public sealed class KindTableTests
{
    /// <summary>
    /// Only a label: Read gets the table's text beside it, and the name comes back in the place a
    /// mistake reports.
    /// </summary>
    private const string File = "kinds.txt";

    /// <summary>
    /// The heading starts with '#' and makes no kind, so seven lines give six kinds. Between them
    /// the lines use four placements and each way of breaking that the first test checks.
    /// </summary>
    private const string Good = """
        # index | item | block | place | food | breaks | flags
        0 | grass | grass     | plain   | -  | dirt, sand 1/20 | soil
        1 | dirt  | dirt      | plain   | -  | self            | soil
        2 | sand  | sand      | plain   | -  | self            | -
        3 | wheat | wheat     | plant   | 7  | crop            | passable rooted
        4 | egg   | eggNULL   | refused | 10 | stays           | -
        5 | rail  | rail      | fence   | -  | -               | -
        """;

    [Fact]
    public void Every_cell_of_a_line_reaches_its_kind()
    {
        var kinds = KindTable.Read(File, Good);
        Assert.Equal(6, kinds.Count);

        // Grass names dirt and sand, which stand on later lines, so a name may be used before its
        // own line. "dirt, sand 1/20" becomes item 1 with the find (2, 20).
        var grass = kinds[0];
        Assert.Equal((0, "grass", "grass", Placement.Plain, 0f), (grass.Index, grass.InventoryName, grass.BlockName, grass.Placement, grass.Food));
        Assert.Equal((BreakDrop.Thrown, 1), (grass.Breaks.Drop, grass.Breaks.Item));
        Assert.Equal([new ItemFind(2, 20)], grass.Breaks.Finds);
        Assert.True(grass.Soil && grass.Solid && !grass.Rooted);

        // "self" turns into the line's own index, here 1.
        Assert.Equal(BreakDrop.Thrown, kinds[1].Breaks.Drop);
        Assert.Equal(1, kinds[1].Breaks.Item);

        // "crop" also points at the line's own index, 3. "passable" is what takes Solid away, and
        // "rooted" sets Rooted.
        var wheat = kinds[3];
        Assert.Equal((Placement.Plant, 7f, BreakDrop.Crop, 3), (wheat.Placement, wheat.Food, wheat.Breaks.Drop, wheat.Breaks.Item));
        Assert.True(!wheat.Solid && wheat.Rooted && wheat.IsCrop && wheat.IsFood);

        // A refused kind with a NULL block name is a placeholder, yet its food cell still counts.
        var egg = kinds[4];
        Assert.True(egg.IsPlaceholder && egg.IsFood);
        Assert.Equal((Placement.Refused, BreakDrop.Stays), (egg.Placement, egg.Breaks.Drop));
        Assert.Equal((Placement.Fence, BreakDrop.Nothing), (kinds[5].Placement, kinds[5].Breaks.Drop));
    }

    /// <summary>
    /// Line and column count from 1, and the column is where the faulty part starts. In "0 | grass
    /// | grass | floating" the first three cells with their bars take 4 + 8 + 8 characters, so
    /// 'floating' is at 21. A faulty find is placed at its own name, as in "self, stone", where
    /// self is at 33 and stone at 39. An empty cell is placed at the bar that closes it, and a
    /// fault of the whole line or table at column 1.
    /// </summary>
    [Theory]
    [InlineData("0 | grass | grass | plain | - | self", 1, 1, "has 7 cells")]
    [InlineData("1 | grass | grass | plain | - | self | -", 1, 1, "is number 0")]
    [InlineData("0 | grass | grass | plain | - | self | -\n1 | grass | dirt | plain | - | self | -", 2, 5, "item 'grass' is already kind 0")]
    [InlineData("0 | grass | grass | plain | - | self | -\n1 | dirt | grass | plain | - | self | -", 2, 12, "block 'grass' belongs to an earlier kind")]
    [InlineData("0 | grass | | plain | - | self | -", 1, 13, "the block name is one word")]
    [InlineData("0 | grass | grass | floating | - | self | -", 1, 21, "'floating' is no placement")]
    [InlineData("0 | egg | eggNULL | plain | - | stays | -", 1, 21, "its placement is 'refused'")]
    [InlineData("0 | egg | stickNULL | refused | - | stays | -", 1, 11, "'eggNULL'")]
    [InlineData("0 | grass | grass | plain | 0 | self | -", 1, 29, "a number above 0")]
    [InlineData("0 | grass | grass | plain | lots | self | -", 1, 29, "got 'lots'")]
    [InlineData("0 | grass | grass | plain | - | stone | -", 1, 33, "'stone' is no item of the table")]
    [InlineData("0 | grass | grass | plain | - | self, stone 1/4 | -", 1, 39, "'stone' is no item of the table")]
    [InlineData("0 | grass | grass | plain | - | self, grass 2/4 | -", 1, 39, "a find is 'NAME 1/N'")]
    [InlineData("0 | grass | grass | plain | - | self, grass 1/1 | -", 1, 39, "N of 2 or more")]
    [InlineData("0 | grass | grass | plain | - | stays, grass 1/3 | -", 1, 40, "drops no finds")]
    [InlineData("0 | grass | grass | plain | - | | -", 1, 33, "breaks is self")]
    [InlineData("0 | grass | grass | plain | - | self | soil bouncy", 1, 45, "'bouncy' is no flag")]
    [InlineData("# only a comment\n", 1, 1, "lists no kind")]
    public void A_mistake_names_its_file_line_and_column(string table, int line, int column, string problem)
    {
        var e = Assert.Throws<KindTableException>(() => KindTable.Read(File, table));
        Assert.Equal((File, line, column), (e.File, e.Line, e.Column));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"{File}:{line}:{column}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_table_is_the_catalogue()
    {
        var text = AssetStore.Embedded.ReadText(ItemCatalogue.TablePath);
        // The kinds are compared as text, with their finds written out one by one so that the
        // contents of the list count too.
        static string Line(ItemKind k) => $"{k} {string.Join(",", k.Breaks.Finds)}";
        Assert.Equal(KindTable.Read(ItemCatalogue.TablePath, text).Select(Line), ItemCatalogue.All.Select(Line));
    }

    /// <summary>Each constant of <see cref="Items"/> is the index of the kind named like it with a small first letter.</summary>
    [Fact]
    public void Every_named_index_is_its_kind_in_the_table()
    {
        // IsLiteral keeps the constants and leaves out static readonly fields.
        var constants = typeof(Items).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToList();
        // Without this the loop would pass on an empty list.
        Assert.NotEmpty(constants);
        foreach (var field in constants)
        {
            var name = char.ToLowerInvariant(field.Name[0]) + field.Name[1..];
            var kind = ItemCatalogue.Find(name);
            Assert.True(kind is not null, $"Items.{field.Name}: no kind '{name}' in the table");
            // The field's name stands on both sides so that a failure shows which constant is
            // wrong. Items.Egg, for one, must equal the index of 'egg'.
            Assert.Equal((field.Name, kind!.Index), (field.Name, (int)field.GetValue(null)!));
        }
    }

    [Fact]
    public void Every_fence_placement_has_its_fence_and_every_connector_is_left_to_its_post()
    {
        var posts = ItemCatalogue.All.Where(k => k.Placement == Placement.Fence).Select(k => k.Index);
        // The order counts as well: Fences.All has to list its posts in the order of the
        // catalogue.
        Assert.Equal(posts, Fences.All.Select(f => f.Post));
        foreach (var fence in Fences.All)
        {
            var connector = ItemCatalogue.Get(fence.Connector);
            Assert.Equal((Placement.Refused, BreakDrop.Stays), (connector.Placement, connector.Breaks.Drop));
        }
    }

    [Fact]
    public void Extensions_are_registered_only_for_kinds_that_stand_in_the_world()
    {
        foreach (var index in KindExtensions.Kinds)
        {
            Assert.InRange(index, 0, ItemCatalogue.Count - 1);
            Assert.False(ItemCatalogue.Get(index).IsPlaceholder, $"kind {index} is a placeholder");
        }
    }
}
