using System.Globalization;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Content;

/// <summary>Where a recipe is made: at the crafting table or in the furnace.</summary>
public enum RecipePlace
{
    Crafting,
    Furnace,
}

/// <summary>
/// One recipe as a recipe button carries it: the requirements (names, counts and item indices, one entry
/// each) and the product (name, count, item index). <see cref="Line"/> is its line in the table, 0 when
/// the recipe was made in code.
/// </summary>
public sealed record Recipe(
    RecipePlace Place,
    string CreateName,
    int CreateSize,
    int CreateIndex,
    string[] RequirementsName,
    int[] RequirementsValue,
    int[] RequirementsIndex,
    int Line = 0)
{
    /// <summary>How errors name the recipe: "crafting recipe 'bed' (line 9)".</summary>
    public string Title
    {
        get
        {
            var place = Place == RecipePlace.Crafting ? "crafting" : "furnace";
            var at = Line > 0 ? $" (line {Line.ToString(CultureInfo.InvariantCulture)})" : "";
            return $"{place} recipe '{CreateName}'{at}";
        }
    }
}

/// <summary>A recipe table that cannot be used: the message names the recipe and what is wrong with it.</summary>
public sealed class RecipeTableException(string message) : Exception(message);

/// <summary>
/// The game's recipes: one table, read and checked when the level is built, so a misspelt name or a
/// count of 0 stops the game at start instead of leaving a recipe that can never be made.
/// </summary>
public static class Recipes
{
    /// <summary>
    /// The table. A line is: where | product count | requirement count, requirement count, ...
    /// Names are inventory names of the item catalogue; the item indices come from the catalogue.
    /// Coal comes from the coal seams, the cellar and the roof's coal blocks; stone, iron ore and more coal
    /// from the rock under the house; sand from the beach; logs from the trees and the boathouse; planks also
    /// from the house's own floors. The task list (<see cref="FlowPanels.TaskTextFor"/>) follows the two ways out through these recipes.
    /// </summary>
    public const string Table = """
        # where   | makes            | from
        # ---- basic wood and stone
        crafting  | wood2 4          | wood 1
        crafting  | stick 4          | wood2 2
        crafting  | craftingTable 1  | wood2 4
        crafting  | chest 1          | wood2 8
        crafting  | furnace 1        | stone 8
        crafting  | ladder 3         | stick 7
        crafting  | door 1           | wood2 6
        crafting  | bed 1            | wood2 3, tallgrass 3
        crafting  | woodFence 3      | wood2 2, stick 4
        crafting  | stoneFence 3     | stone 6
        crafting  | stoneBlock 4     | stone 4
        crafting  | glassBlue 1      | glassWhite 1, flower2 1
        crafting  | glassYellow 1    | glassWhite 1, flower3 1
        # ---- explosives and machines
        crafting  | gunpowder 2      | flint 1, coal 1
        crafting  | tnt 1            | gunpowder 4, sand 4
        crafting  | piston 1         | wood2 3, stone 4, ironBar 1
        # ---- storage blocks, and coal back out of the roof's coal blocks
        crafting  | coalBlock 1      | coal 4
        crafting  | coal 4           | coalBlock 1
        crafting  | ironBlock 1      | ironBar 4
        crafting  | goldBlock 1      | gold 4
        crafting  | diamondBlock 1   | diamond 4
        crafting  | sandBlock 1      | sand 4
        crafting  | cake 1           | wheat 3, egg 2
        # ---- the ways out
        crafting  | boat 1           | wood2 10, stick 4
        crafting  | boatEngine 1     | ironBar 4, furnace 1, piston 1
        crafting  | helicopter 1     | ironBar 5, glassWhite 3
        crafting  | propeler 1       | ironBar 2, diamond 2, stick 2
        # ---- the furnace burns coal; logs burn themselves into charcoal
        furnace   | ironBar 1        | iron 1, coal 1
        furnace   | glassWhite 1     | sand 1, coal 1
        furnace   | chickenCooked 1  | chickenRaw 1, coal 1
        furnace   | bread 1          | wheat 3, coal 1
        furnace   | cookie 4         | wheat 2, egg 1, coal 1
        furnace   | pumpkinPie 1     | pumpkin 1, egg 1, wheat 1, coal 1
        furnace   | brick 2          | dirt 2, coal 1
        furnace   | coal 1           | wood 2
        """;

    private static readonly Lazy<IReadOnlyList<Recipe>> Shipped = new(() => Read(Table));

    /// <summary>The shipped recipes, read and checked on first use; throws <see cref="RecipeTableException"/> when the table is wrong.</summary>
    public static IReadOnlyList<Recipe> All => Shipped.Value;

    public static IReadOnlyList<Recipe> Of(RecipePlace place) => All.Where(r => r.Place == place).ToList();

    /// <summary>The most requirements any shipped recipe has: the tooltip has that many cells.</summary>
    public static int MostRequirements => All.Max(r => r.RequirementsName.Length);

    /// <summary>Reads a table and checks every recipe in it.</summary>
    public static IReadOnlyList<Recipe> Read(string table)
    {
        var recipes = new List<Recipe>();
        var lines = table.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var text = StripComment(lines[i]);
            if (text.Length > 0)
            {
                recipes.Add(ReadLine(text, i + 1));
            }
        }

        Validate(recipes);
        return recipes;
    }

    /// <summary>
    /// Checks recipes as their buttons will use them: known names, indices that are those names' indices,
    /// requirement arrays of one length, no count below 1. The first fault found throws, naming the recipe.
    /// </summary>
    public static void Validate(IEnumerable<Recipe> recipes)
    {
        foreach (var r in recipes)
        {
            CheckItem(r, "product", r.CreateName, r.CreateSize, r.CreateIndex);
            var n = r.RequirementsName.Length;
            if (n == 0)
            {
                throw Fault(r, "has no requirements");
            }

            if (r.RequirementsValue.Length != n || r.RequirementsIndex.Length != n)
            {
                throw Fault(r, $"has {n} requirement names but {r.RequirementsValue.Length} counts and {r.RequirementsIndex.Length} indices");
            }

            for (var k = 0; k < n; k++)
            {
                CheckItem(r, "requirement", r.RequirementsName[k], r.RequirementsValue[k], r.RequirementsIndex[k]);
            }
        }
    }

    private static void CheckItem(Recipe r, string role, string name, int count, int index)
    {
        var kind = ItemCatalogue.Find(name) ?? throw Fault(r, $"{role} '{name}' is no item of the catalogue");
        if (kind.Index != index)
        {
            throw Fault(r, $"{role} '{name}' has index {index}, but '{name}' is item {kind.Index}");
        }

        if (count < 1)
        {
            throw Fault(r, $"{role} '{name}' has count {count}; a count must be 1 or more");
        }
    }

    private static Recipe ReadLine(string text, int line)
    {
        var columns = text.Split('|');
        if (columns.Length != 3)
        {
            throw new RecipeTableException($"recipe line {line}: expected 'where | product count | requirements', got '{text}'");
        }

        var where = columns[0].Trim();
        RecipePlace place = where switch
        {
            "crafting" => RecipePlace.Crafting,
            "furnace" => RecipePlace.Furnace,
            _ => throw new RecipeTableException($"recipe line {line}: '{where}' is neither 'crafting' nor 'furnace'"),
        };

        var (name, size) = ReadAmount(columns[1], line, "the product");
        var names = new List<string>();
        var values = new List<int>();
        foreach (var part in columns[2].Split(','))
        {
            var (n, v) = ReadAmount(part, line, $"recipe '{name}'");
            names.Add(n);
            values.Add(v);
        }

        // Unknown names keep index -1 here; the check below names them.
        var indices = names.Select(n => ItemCatalogue.Find(n)?.Index ?? -1).ToArray();
        return new Recipe(place, name, size, ItemCatalogue.Find(name)?.Index ?? -1, names.ToArray(), values.ToArray(), indices, line);
    }

    private static (string Name, int Count) ReadAmount(string text, int line, string what)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length != 2 || !int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            throw new RecipeTableException($"recipe line {line}: {what} needs 'name count', got '{text.Trim()}'");
        }

        return (words[0], count);
    }

    private static string StripComment(string line)
    {
        var hash = line.IndexOf('#', StringComparison.Ordinal);
        return (hash >= 0 ? line[..hash] : line).Trim();
    }

    private static RecipeTableException Fault(Recipe r, string problem) => new($"{r.Title} {problem}");
}
