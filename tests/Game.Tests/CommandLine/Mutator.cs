/*
 * Splits a text into lines, makes one to three random changes to the list and joins it again. Each
 * choice comes from one generator seeded in the constructor, so a result depends on the seed, the
 * text, the hostile lines and the calls made before on the same instance.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>
/// Seeded damage to a text file, a few changes at a time: numbers made extreme, lines dropped, doubled, swapped or
/// cut short, stray bytes (control characters, escape sequences, letters of other scripts), and hostile lines of
/// the file's own kind put in. The same seed gives the same file.
/// </summary>
internal sealed partial class Mutator(int seed, IReadOnlyList<string> hostileLines)
{
    private static readonly string[] ExtremeNumbers =
    [
        "0", "-0", "-1", "1.5", "2147483647", "2147483648", "-2147483649", "4294967296", "99999999999",
        "1e12", "6.88e9", "-1e10", "3.4e38", "1e39", "NaN", "Infinity", "0x10", "1e-45", "00000000000000000001",
    ];

    private static readonly string[] StrayBits =
    [
        "\0", "\u001b[31m", "\u001e", "\t", "\r", "#", "=", " ", "é", "日本", "😀", "\u202e", "\uFEFF", "u", "..", "/", "\\",
    ];

    private readonly Random random = new(seed);

    public string Mutate(string text)
    {
        var lines = text.Split('\n').ToList();
        var changes = random.Next(1, 4);
        // A removal can empty the list, and Change needs at least one line to pick from.
        for (var i = 0; i < changes && lines.Count > 0; i++)
        {
            Change(lines);
        }

        return string.Join('\n', lines);
    }

    private void Change(List<string> lines)
    {
        var at = random.Next(lines.Count);
        // Numbers own two of the seven values, so they are hit twice as often as any other kind of
        // damage.
        switch (random.Next(7))
        {
            case 0:
            case 1:
                lines[at] = ExtremeNumber(lines[at]);
                break;
            case 2:
                lines.RemoveAt(at);
                break;
            case 3:
                lines.InsertRange(at, Enumerable.Repeat(lines[at], random.Next(1, 4)));
                break;
            case 4:
                var other = random.Next(lines.Count);
                (lines[at], lines[other]) = (lines[other], lines[at]);
                break;
            case 5:
                var line = lines[at];
                // The extra one lets the stray piece land at the line's end, and makes an empty
                // line usable.
                var where = random.Next(line.Length + 1);
                lines[at] = line[..where] + StrayBits[random.Next(StrayBits.Length)] + line[where..];
                break;
            default:
                // The hostile list must hold at least one line, or this index throws.
                lines.Insert(at, hostileLines[random.Next(hostileLines.Count)]);
                break;
        }
    }

    private string ExtremeNumber(string line)
    {
        var numbers = Number().Matches(line);
        // Without a digit the line stays as it is, so a change can have no effect.
        if (numbers.Count == 0)
        {
            return line;
        }

        var hit = numbers[random.Next(numbers.Count)];
        var extreme = ExtremeNumbers[random.Next(ExtremeNumbers.Length)];
        // In "wait 20" the hit has index 5 and length 2, so "NaN" gives "wait NaN".
        return new StringBuilder(line).Remove(hit.Index, hit.Length).Insert(hit.Index, extreme.ToString(CultureInfo.InvariantCulture)).ToString();
    }

    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();
}
