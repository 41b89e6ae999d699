using System.Globalization;
using System.Text;
using Blockhouse.Game.Content;

namespace Blockhouse.Bench;

/// <summary>
/// Levels many times the house's size, made by laying copies of the shipped house side by side, eastwards: the
/// first copy is the house itself, with everything it holds. The others copy its grid and backdrop, and either only
/// the plain blocks (no trees: their leaves drop apples) or the plain blocks with everything that lives and lies in
/// the house too (trees, chickens, chests, crops, loose items, doors, ladders, beds and the other furniture). What a
/// level may hold once (the starts, the vehicles, the pad, the sea, the secret room and its lever, the bath and its
/// valve, the stick, the edges) stays in the first copy; the wall at the sea's far edge and the floor that removes
/// what falls move out to the last copy's end. The text goes through the level reader like any level file, so the
/// same text can be handed to the game as <c>--level FILE</c>.
/// </summary>
public static class ScaleLevels
{
    /// <summary>Characters of the house's legend left out of the plain copies: tree trunks and leaves.</summary>
    private const string TreeSymbols = "TL";

    /// <summary>The kinds of object every copy of a level with its objects repeats.</summary>
    private static readonly HashSet<string> RepeatedKinds =
    [
        LevelKinds.Chicken, LevelKinds.Chest, LevelKinds.Crop, LevelKinds.Item, LevelKinds.Door, LevelKinds.Ladder,
        LevelKinds.Bed, LevelKinds.Wardrobe, LevelKinds.CraftingTable, LevelKinds.Furnace,
    ];

    /// <summary>One level of the set: <paramref name="Copies"/> houses wide, with or without their objects.</summary>
    public readonly record struct Scale(int Copies, bool WithObjects)
    {
        public string Name => Copies == 1 ? "house" : $"{Copies}x {(WithObjects ? "with objects" : "plain blocks")}";

        public string FileName => Copies == 1 ? "house.txt" : $"house-x{Copies}-{(WithObjects ? "objects" : "plain")}.txt";
    }

    /// <summary>The house, then 16 and 64 copies, plain and with objects.</summary>
    public static IReadOnlyList<Scale> All { get; } =
    [
        new(1, false), new(16, false), new(16, true), new(64, false), new(64, true),
    ];

    public static LevelFile Build(Scale scale) => LevelFile.Parse(Text(scale), scale.FileName);

    /// <summary>The level's text, in the format of the house's file.</summary>
    public static string Text(Scale scale)
    {
        var lines = AssetStore.Embedded.ReadText(LevelFile.HousePath).Split('\n');
        var width = HouseWidth(lines);
        var output = new StringBuilder();
        var section = "";
        foreach (var raw in lines)
        {
            var line = raw.TrimEnd('\r');
            var word = line.Split(' ', 2)[0];
            if (section == "" && word is "legend" or "grid" or "backdrop" or "objects")
            {
                section = word;
                output.Append(line).Append('\n');
                continue;
            }

            if (line.Trim() == "end")
            {
                section = "";
            }

            if (section is "grid" or "backdrop" && !line.StartsWith('#'))
            {
                output.Append(Row(line, width, scale, trees: section == "grid")).Append('\n');
            }
            else if (section == "objects" && line.Trim().Length > 0 && !line.TrimStart().StartsWith('#'))
            {
                AppendObject(output, line, width, scale);
            }
            else
            {
                output.Append(line).Append('\n');
            }
        }

        return output.ToString();
    }

    /// <summary>Cells from the grid's first column to its last block, the distance from one copy to the next.</summary>
    private static int HouseWidth(string[] lines)
    {
        var width = 0;
        var inGrid = false;
        foreach (var line in lines)
        {
            if (line.StartsWith("grid ", StringComparison.Ordinal))
            {
                inGrid = true;
            }
            else if (inGrid && line.Trim() == "end")
            {
                break;
            }
            else if (inGrid && !line.StartsWith('#'))
            {
                width = Math.Max(width, Cells(line).TrimEnd().Length);
            }
        }

        return width;
    }

    private static string Cells(string row)
    {
        var comment = row.IndexOf('#');
        return comment < 0 ? row : row[..comment];
    }

    private static string Row(string line, int width, Scale scale, bool trees)
    {
        var cells = Cells(line).TrimEnd().PadRight(width);
        var copy = trees && !scale.WithObjects ? WithoutTrees(cells) : cells;
        var row = new StringBuilder(cells, width * scale.Copies);
        for (var k = 1; k < scale.Copies; k++)
        {
            row.Append(copy);
        }

        return row.ToString().TrimEnd();
    }

    private static string WithoutTrees(string cells)
    {
        var chars = cells.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (TreeSymbols.Contains(chars[i]))
            {
                chars[i] = '.';
            }
        }

        return new string(chars);
    }

    private static void AppendObject(StringBuilder output, string line, int width, Scale scale)
    {
        var words = Cells(line).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var extra = (scale.Copies - 1) * width;
        switch (words[0])
        {
            case LevelKinds.LastCollider:
                // The wall at the sea's far edge stands past the last copy, where the first copy's stood past it.
                output.AppendJoin(' ', Shifted(words, "x", extra)).Append('\n');
                return;
            case LevelKinds.DeleteArea:
                output.AppendJoin(' ', Shifted(words, "w", extra)).Append('\n');
                return;
        }

        output.AppendJoin(' ', words).Append('\n');
        if (scale.WithObjects && RepeatedKinds.Contains(words[0]))
        {
            for (var k = 1; k < scale.Copies; k++)
            {
                output.AppendJoin(' ', Shifted(words, "x", k * width)).Append('\n');
            }
        }
    }

    /// <summary>The words with the property's number moved by <paramref name="cells"/> (a number in units by as many cells' width).</summary>
    private static string[] Shifted(string[] words, string property, int cells)
    {
        var result = (string[])words.Clone();
        var prefix = property + "=";
        for (var i = 1; i < result.Length; i++)
        {
            if (!result[i].StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            var value = result[i][prefix.Length..];
            result[i] = value.EndsWith('u')
                ? prefix + (Number(value[..^1]) + cells * (double)(decimal)Templates.Cell).ToString("R", CultureInfo.InvariantCulture) + "u"
                : prefix + (Number(value) + cells).ToString("R", CultureInfo.InvariantCulture);
        }

        return result;
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
