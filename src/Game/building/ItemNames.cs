using System.Text;

namespace Blockhouse.Game.Building;

/// <summary>
/// How a kind reads to the player: its inventory name split into words ("boatEngine" is "boat engine"), with a
/// few names that say what the thing is rather than how the game files it ("wood2" is planks). Tooltips, slot
/// hovers, the goal line, the task list and the refused-recipe message all read names here.
/// </summary>
public static class ItemNames
{
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal)
    {
        ["wood"] = "log",
        ["wood2"] = "plank",
        ["iron"] = "iron ore",
        ["gold"] = "gold ore",
        ["glassWhite"] = "glass",
        ["glassBlue"] = "blue glass",
        ["glassYellow"] = "yellow glass",
        ["propeler"] = "propeller",
        ["flower1"] = "red flower",
        ["flower2"] = "blue flower",
        ["flower3"] = "yellow flower",
        ["tallgrass"] = "tall grass",
        ["treeBranch"] = "sapling",
        ["mushroom1Block"] = "red mushroom block",
        ["mushroom2Block"] = "brown mushroom block",
        ["woodFence"] = "wooden fence",
        ["woodFence2"] = "wooden fence rail",
        ["stoneFence2"] = "stone fence rail",
        ["chickenRaw"] = "raw chicken",
        ["chickenCooked"] = "cooked chicken",
        ["tnt"] = "TNT",
    };

    /// <summary>Names that stay as they are for any count: a material, not a thing.</summary>
    private static readonly HashSet<string> Uncounted = new(StringComparer.Ordinal)
    {
        "glass", "blue glass", "yellow glass", "iron ore", "gold ore", "stone", "coal", "sand", "dirt", "grass",
        "tall grass", "wheat", "gunpowder", "flint", "leaves", "water", "lava", "ice", "TNT", "raw chicken",
        "cooked chicken", "bread", "cake", "melon", "pumpkin pie",
    };

    /// <summary>The name of one item of the kind, as "boat engine"; an unknown name is split all the same.</summary>
    public static string Display(string inventoryName)
    {
        if (Overrides.TryGetValue(inventoryName, out var name))
        {
            return name;
        }

        var text = new StringBuilder(inventoryName.Length + 4);
        foreach (var ch in inventoryName)
        {
            if (char.IsUpper(ch) && text.Length > 0)
            {
                text.Append(' ').Append(char.ToLowerInvariant(ch));
            }
            else if (char.IsDigit(ch))
            {
                continue;
            }
            else
            {
                text.Append(ch);
            }
        }

        return text.ToString();
    }

    /// <summary>The name of a count of the kind: "1 plank", "2 planks", "3 glass".</summary>
    public static string Count(string inventoryName, int count) =>
        count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (count == 1 ? Display(inventoryName) : Plural(inventoryName));

    /// <summary>The name of more than one: "planks", "iron bars", "glass", "boxes".</summary>
    public static string Plural(string inventoryName)
    {
        var one = Display(inventoryName);
        if (Uncounted.Contains(one))
        {
            return one;
        }

        if (one.EndsWith('s') || one.EndsWith('x') || one.EndsWith("ch", StringComparison.Ordinal))
        {
            return one + "es";
        }

        return one.EndsWith("ey", StringComparison.Ordinal) || !one.EndsWith('y') ? one + "s" : one[..^1] + "ies";
    }
}
