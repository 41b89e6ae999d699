/*
 * Checks the Linux gamepad mappings, which are text lines in SDL's format: GUID, name,
 * control:source pairs, platform, and an empty field after the closing comma. Lines feeds each one
 * to the theory, which takes it apart from both ends, and a separate test compares the GUIDs
 * across the table.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Blockhouse.Desktop;

namespace Blockhouse.Game.Tests.Desktop;

public sealed partial class GamepadMappingTests
{
    /// <summary>Every control the game reads from a pad: the twelve buttons, the D-pad and the left stick.</summary>
    private static readonly string[] Needed =
    [
        "a", "b", "x", "y", "leftshoulder", "rightshoulder", "lefttrigger", "righttrigger", "back", "start",
        "leftstick", "rightstick", "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty",
    ];

    /// <summary>
    /// Controls a line may map; only those in Needed must be there.
    /// </summary>
    private static readonly string[] Known = [.. Needed, "guide", "rightx", "righty"];

    /// <summary>
    /// A newline at the end of the table would add an empty case, which fails.
    /// </summary>
    public static TheoryData<string> Lines() => [.. GamepadTable.LinuxMappings().Split('\n')];

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_mapping_is_a_linux_usb_pad_with_every_control_the_game_reads_on_its_own_source(string line)
    {
        var fields = line.Split(',');
        Assert.Equal("", fields[^1]);
        Assert.Equal("platform:Linux", fields[^2]);
        Assert.Matches(GuidPattern(), fields[0]);

        // Bus, vendor, product and version as little-endian words, each followed by a zero word; the bus is USB.
        var words = Enumerable.Range(0, 8).Select(i => Word(fields[0], i)).ToArray();
        Assert.Equal(0x0003, words[0]);
        Assert.Equal([0, 0, 0, 0], new[] { words[1], words[3], words[5], words[7] });
        Assert.Contains(words[2], new[] { 0x045e, 0x054c, 0x046d });
        Assert.NotEqual("", fields[1]);

        var pairs = fields[2..^2].Select(f => f.Split(':')).ToList();
        Assert.All(pairs, p => Assert.Equal(2, p.Length));
        Assert.All(pairs, p => Assert.Contains(p[0], Known));
        Assert.All(pairs, p => Assert.Matches(SourcePattern(), p[1]));
        // Neither a control nor a source may repeat within a line, so one physical button cannot
        // drive two controls.
        Assert.Equal(pairs.Count, pairs.Select(p => p[0]).Distinct().Count());
        Assert.Equal(pairs.Count, pairs.Select(p => p[1]).Distinct().Count());
        Assert.All(Needed, n => Assert.Contains(n, pairs.Select(p => p[0])));
    }

    [Fact]
    public void No_pad_is_mapped_twice()
    {
        var guids = GamepadTable.LinuxPads.Select(p => p.Guid).ToList();
        Assert.Equal(guids.Count, guids.Distinct().Count());
    }

    /// <summary>
    /// Reads four hex digits as a 16-bit word, low byte first: "5e04" gives 0x5e | 0x04 &lt;&lt; 8
    /// = 0x045e. Index 2 starts at character 8.
    /// </summary>
    private static int Word(string guid, int index)
    {
        var lo = int.Parse(guid.AsSpan(index * 4, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var hi = int.Parse(guid.AsSpan((index * 4) + 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return lo | (hi << 8);
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex GuidPattern();

    /// <summary>
    /// A source is a button (b0 to b99), an axis (a0 to a5) or a single direction of hat 0, whose
    /// directions are the bits 1, 2, 4 and 8.
    /// </summary>
    [GeneratedRegex(@"^(b\d{1,2}|a[0-5]|h0\.(1|2|4|8))$")]
    private static partial Regex SourcePattern();
}
