/*
 * Checks the recipe table as data: that it is valid, that what it names can be obtained, and that
 * faulty input is refused with a message naming the fault. Recipes.Read turns text into recipes
 * and looks up the item indices, while Recipes.Validate checks recipes that already carry arrays
 * and indices; both report faults as RecipeTableException. Reachable searches the table
 * recursively to show that the escape vehicles and their parts can be made from raw materials.
 */
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Crafting;

public sealed class RecipeTableTests
{
    /// <summary>The kinds the game knows only by name: each must be made by a recipe or lie somewhere in the level.</summary>
    private static readonly string[] NamedOnly =
    [
        "pumpkinPie", "bread", "cookie", "chickenCooked", "gunpowder", "flint", "stick", "blueKey", "whiteKey",
        "boatEngine", "boat", "helicopter", "propeler", "brick", "ironBar",
    ];

    [Fact]
    public void The_shipped_table_is_valid_and_every_kind_known_by_name_is_made_or_found()
    {
        var recipes = Recipes.All;
        Assert.NotEmpty(Recipes.Of(RecipePlace.Crafting));
        Assert.NotEmpty(Recipes.Of(RecipePlace.Furnace));

        var made = recipes.Select(r => r.CreateName).ToHashSet(StringComparer.Ordinal);
        var s = GameFixture.Start("Level");
        var c = s.Controller!;
        // Objects directly under itemsOri are the templates of the item kinds. They carry item
        // data too, so counting them would make a kind look found when the level has none lying
        // about.
        var found = s.Scene.AllObjects
            .Where(o => o.Tag == "item" && !o.IsDestroyed && o.Parent != c.itemsOri)
            .Select(o => o.GetComponent<ItemInfo>()!.itemName)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var name in NamedOnly)
        {
            Assert.True(made.Contains(name) || found.Contains(name), $"'{name}' is neither made nor found in the level");
        }
    }

    [Theory]
    [InlineData("boat")]
    [InlineData("boatEngine")]
    [InlineData("helicopter")]
    [InlineData("propeler")]
    public void Each_vehicle_part_comes_from_raw_materials_of_the_level(string product)
    {
        // What the level gives without any recipe: what its blocks break into, its loose items, chickens, crops and leaves.
        var raw = new HashSet<string>(StringComparer.Ordinal)
        {
            "wood", "wood2", "stone", "coal", "coalBlock", "iron", "gold", "goldBlock", "diamond", "sand", "dirt", "flint",
            "ironBar", "chickenRaw", "egg", "wheat", "carrot", "melon", "apple", "pumpkin", "tallgrass",
            "flower1", "flower2", "flower3",
        };
        Assert.True(Reachable(product, raw, []), $"'{product}' cannot be made from the level's raw materials");
    }

    /// <summary>
    /// True if the name is raw, or if some recipe for it has only reachable requirements. For
    /// example, a stick needs only wood2, which is raw, so the search ends after one level.
    /// </summary>
    private static bool Reachable(string name, HashSet<string> raw, HashSet<string> visiting)
    {
        if (raw.Contains(name))
        {
            return true;
        }

        // A name already on the current path means a cycle, such as an item needed to make itself,
        // so this route fails instead of recursing forever. The outer call that added the name is
        // the one that removes it.
        if (!visiting.Add(name))
        {
            return false;
        }

        var ok = Recipes.All.Where(r => r.CreateName == name)
            .Any(r => r.RequirementsName.All(req => Reachable(req, raw, visiting)));
        // The set holds only the path being explored. Removing the name lets another requirement
        // or recipe use the same item again without being taken for a cycle.
        visiting.Remove(name);
        return ok;
    }

    [Theory]
    [InlineData("crafting | boat 1 | plank 10", "crafting recipe 'boat' (line 1) requirement 'plank' is no item")]
    [InlineData("crafting | boots 1 | wood2 4", "crafting recipe 'boots' (line 1) product 'boots' is no item")]
    [InlineData("# a comment\nfurnace | ironBar 1 | iron 1, coal 0", "furnace recipe 'ironBar' (line 2) requirement 'coal' has count 0")]
    [InlineData("crafting | stick 0 | wood2 2", "crafting recipe 'stick' (line 1) product 'stick' has count 0")]
    [InlineData("crafting | stick 4 | wood2", "recipe line 1: recipe 'stick' needs 'name count'")]
    [InlineData("crafting | stick 4", "recipe line 1: expected 'where | product count | requirements'")]
    [InlineData("oven | bread 1 | wheat 3", "recipe line 1: 'oven' is neither 'crafting' nor 'furnace'")]
    [InlineData("crafting | stick four | wood2 2", "recipe line 1: the product needs 'name count'")]
    public void A_bad_table_is_refused_with_the_recipe_and_its_fault_named(string table, string message)
    {
        var e = Assert.Throws<RecipeTableException>(() => Recipes.Read(table));
        // Only the start is compared, which leaves room for further detail after the fault.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Recipes built directly, since text gives each requirement its name and count together and
    /// cannot produce these faults. The first two make the arrays differ in length (2 names, 1
    /// count, 2 indices), the next two give an index that disagrees with the catalogue, and the
    /// last has no requirements at all.
    /// </summary>
    public static TheoryData<Recipe, string> BadButtons => new()
    {
        {
            new Recipe(RecipePlace.Crafting, "stick", 4, 5, ["wood2", "coal"], [2], [3, 12]),
            "crafting recipe 'stick' has 2 requirement names but 1 counts and 2 indices"
        },
        {
            new Recipe(RecipePlace.Crafting, "stick", 4, 5, ["wood2"], [2], [3, 12]),
            "crafting recipe 'stick' has 1 requirement names but 1 counts and 2 indices"
        },
        {
            new Recipe(RecipePlace.Furnace, "ironBar", 1, 26, ["iron", "coal"], [1, 1], [24, 13]),
            "furnace recipe 'ironBar' requirement 'coal' has index 13, but 'coal' is item 12"
        },
        {
            new Recipe(RecipePlace.Furnace, "ironBar", 1, 25, ["iron"], [1], [24]),
            "furnace recipe 'ironBar' product 'ironBar' has index 25, but 'ironBar' is item 26"
        },
        {
            new Recipe(RecipePlace.Crafting, "stick", 4, 5, [], [], []),
            "crafting recipe 'stick' has no requirements"
        },
    };

    [Theory]
    [MemberData(nameof(BadButtons))]
    public void Recipe_data_with_mismatched_arrays_or_indices_is_refused(Recipe recipe, string message)
    {
        // A valid recipe goes first, so the check has to go on past it and name the faulty one.
        var good = Recipes.All[0];
        var e = Assert.Throws<RecipeTableException>(() => Recipes.Validate([good, recipe]));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_indices_read_from_the_table_are_the_catalogue_s()
    {
        // The text holds names and counts only, so the indices 60, 3, 6 and 26 can come only from
        // the lookup. Requirements keep the order in which they are written.
        var r = Recipes.Read("crafting | piston 1 | wood2 3, stone 4, ironBar 1").Single();
        Assert.Equal((RecipePlace.Crafting, "piston", 1, 60), (r.Place, r.CreateName, r.CreateSize, r.CreateIndex));
        Assert.Equal([3, 6, 26], r.RequirementsIndex);
        Assert.Equal([3, 4, 1], r.RequirementsValue);
        Assert.Equal(ItemCatalogue.IndexOf("piston"), r.CreateIndex);
    }
}
