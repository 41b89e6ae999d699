/*
 * Runs the whole program headless against a preference file that is missing, damaged, mistyped,
 * half written or locked, and judges it by exit code, dumped state and what is left on disk. Start
 * plays 120 frames of the level with a fixed seed and returns the parsed dump, from which
 * ErrorLines picks the logged errors. Each test works in its own TempDir, which gives permissions
 * back before it deletes the folder. The tests that take permissions away are marked with
 * UnixPermissionFactAttribute, which skips them where the permissions would not bind.
 */
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json.Nodes;
using Blockhouse.Engine.Storage;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>
/// The preference file at fault when the game starts: it starts all the same, with defaults, and says so once in
/// the error log; a damaged file is kept beside as prefs.json.bad, and a write cut off before its rename leaves the
/// old file to be read.
/// </summary>
public sealed class PreferenceFaultTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the file's bytes and the number of errors
    /// expected. Null bytes mean that no file is written, which is a normal first start with 0
    /// errors, while an empty array makes a file of zero length, which counts as damaged and gives
    /// 1.
    /// </summary>
    public static TheoryData<string, byte[]?, int> Files => new()
    {
        { "missing", null, 0 },
        { "empty", [], 1 },
        { "truncated", Encoding.UTF8.GetBytes("""{"globalSound": 0, "globalDay": """), 1 },
        { "not JSON", Encoding.UTF8.GetBytes("sound=off\nday=3\n"), 1 },
        { "a list instead of an object", Encoding.UTF8.GetBytes("[0, 3]"), 1 },
        { "a boolean where a number goes", Encoding.UTF8.GetBytes("""{"globalSound": false}"""), 1 },
        { "a fraction where a whole number goes", Encoding.UTF8.GetBytes("""{"globalDay": 2.5}"""), 1 },
        { "binary noise", [0xFF, 0xFE, 0x00, 0x7B, 0x01, 0x80], 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_with_defaults_and_says_so_once(string what, byte[]? bytes, int errors)
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        if (bytes is not null)
        {
            File.WriteAllBytes(prefs, bytes);
        }

        var dump = Start(dir, prefs);

        Assert.Equal("Level", dump["scene"]!.GetValue<string>());
        var lines = ErrorLines(dump);
        // The label and the logged lines go into the message, because a bare count would not show
        // which row failed or what was logged.
        Assert.True(lines.Count == errors, $"{what}: {string.Join(" | ", lines)}");
        if (errors > 0)
        {
            Assert.Contains(prefs, lines[0]);
            // The comparison is byte for byte, so the copy kept aside must be the damaged file
            // itself and not a repaired or re-encoded one. The missing file has nothing to keep
            // and does not get here.
            Assert.Equal(bytes, File.ReadAllBytes(prefs + PreferenceStore.BadSuffix));
        }

        // The next start finds whatever the game wrote since, and nothing to complain about.
        Assert.Empty(ErrorLines(Start(dir, prefs)));
    }

    [Fact]
    public void A_value_of_a_type_the_game_does_not_expect_reads_as_its_default()
    {
        using var dir = new TempDir();
        // Strings in place of numbers log no error, unlike the boolean and the fraction in Files,
        // so the file as a whole is accepted and only the reading of each value falls back.
        var prefs = dir.Write("prefs.json", """{"globalSound": "loud", "globalDay": "three"}""");

        var dump = Start(dir, prefs);

        Assert.Equal("Level", dump["scene"]!.GetValue<string>());
        Assert.Empty(ErrorLines(dump));
    }

    [Fact]
    public void A_write_cut_off_before_its_rename_leaves_the_old_file_to_start_from()
    {
        using var dir = new TempDir();
        var prefs = dir.Write("prefs.json", """{"globalSound": 0}""");
        // The two files disagree on globalSound, 0 in the real one and 1 in the unfinished one, so
        // the value in the dump tells which of them was read.
        File.WriteAllText(prefs + PreferenceStore.TempSuffix, """{"globalSound": 1, "globalDa""");

        var dump = Start(dir, prefs);

        Assert.Empty(ErrorLines(dump));
        Assert.False(dump["globals"]!["globalSound"]!.GetValue<bool>());
        Assert.Equal(0, JsonNode.Parse(File.ReadAllText(prefs))!["globalSound"]!.GetValue<int>());
    }

    [UnixPermissionFact]
    [UnsupportedOSPlatform("windows")]
    public void An_unreadable_file_is_set_aside_and_the_game_starts()
    {
        using var dir = new TempDir();
        var prefs = dir.Write("prefs.json", """{"globalSound": 0}""");
        // Only the file loses its permissions. The folder stays writable, so the file can still be
        // moved aside although it cannot be opened.
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var dump = Start(dir, prefs);

        Assert.Contains("cannot be read", Assert.Single(ErrorLines(dump)));
    }

    [UnixPermissionFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_file_and_the_game_goes_on_in_memory()
    {
        using var dir = new TempDir();
        var prefs = dir.Write("prefs.json", """{"globalSound": 0}""");
        var log = LaunchResult.Of("--headless", "--scene", "Level", "--frames", "1", "--prefs", prefs);
        Assert.Equal(0, log.Code);
        // Without write permission on the folder no file can be created or renamed in it, while
        // the preference file itself can still be read.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        // Start cannot be used here, because it puts its dump in this same folder, which no longer
        // takes new files. The exit code and the untouched file are the evidence instead.
        var result = LaunchResult.Of("--headless", "--scene", "Level", "--frames", "120", "--prefs", prefs);

        Assert.Equal(0, result.Code);
        Assert.Equal("""{"globalSound": 0}""", File.ReadAllText(prefs));
    }

    private static JsonNode Start(TempDir dir, string prefs)
    {
        // A second start in the same folder overwrites this dump, which does no harm because the
        // first has already been parsed into memory.
        var dump = dir.File("dump.json");
        var result = LaunchResult.Of("--headless", "--scene", "Level", "--seed", "1", "--frames", "120", "--prefs", prefs, "--dump", dump);
        Assert.True(result.Code == 0, result.Stderr);
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    private static List<string> ErrorLines(JsonNode dump) =>
        dump["log"]!.AsArray().Select(l => l!.GetValue<string>()).Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
}

/// <summary>A test that takes Unix permissions away: it means nothing on Windows or to root, who reads and writes regardless.</summary>
public sealed class UnixPermissionFactAttribute : FactAttribute
{
    /// <summary>
    /// A test runs when Skip stays null, so the reason is set only where taking permissions away
    /// would prove nothing. Windows is asked about first, since an elevated process there is
    /// privileged too and would otherwise be given the reason meant for root.
    /// </summary>
    public UnixPermissionFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Windows has no Unix permission bits to take away";
        }
        else if (Environment.IsPrivilegedProcess)
        {
            Skip = "running as root, which reads and writes files whatever their permission bits say";
        }
    }
}
