/*
 * Checks PreferenceStore against real files in a temporary folder. xUnit builds a new instance of
 * the class for each test case, so folder and log start fresh, and Dispose removes the folder
 * afterwards. The usual path is to open a store, change it, then read the file raw or open a
 * second store on the same path, so that the asserts see what reached the disk and not just what
 * is in memory. The log is the second witness: it should stay empty in normal use and gain a
 * single line when a file is damaged or cannot be saved.
 */
using System.Runtime.Versioning;
using System.Text;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;

namespace Blockhouse.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Shared by the stores a test opens, so a count of its lines covers the reopenings too.
    /// </summary>
    private readonly Log log = new(writeToStderr: false);

    private string PrefsPath => folder.File(PreferenceStore.FileName);

    private string BadPath => PrefsPath + PreferenceStore.BadSuffix;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// globalSound is set first and last: the reopened store must list it first, yet with the later
    /// value 1. The int limits show that the full 32-bit range makes the round trip.
    /// </summary>
    [Fact]
    public void Values_survive_a_reopen_with_their_types_and_order()
    {
        var store = PreferenceStore.Open(PrefsPath, log);
        store.SetInt("globalSound", 0);
        store.SetString("saveData", "line 1\nline \"2\" \\ é 日本 😀");
        store.SetInt("globalCoins", int.MinValue);
        store.SetInt("globalScore", int.MaxValue);
        store.SetInt("globalSound", 1);

        // The first store is neither closed nor flushed, so each setter must have saved the file
        // by the time it returns.
        var again = PreferenceStore.Open(PrefsPath, log);

        Assert.Equal(["globalSound", "saveData", "globalCoins", "globalScore"], again.All.Keys);
        Assert.Equal(1, again.GetInt("globalSound", 7));
        Assert.Equal("line 1\nline \"2\" \\ é 日本 😀", again.GetString("saveData"));
        Assert.Equal(int.MinValue, again.GetInt("globalCoins"));
        Assert.Equal(int.MaxValue, again.GetInt("globalScore"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_file_is_one_object_of_numbers_and_texts()
    {
        var store = PreferenceStore.Open(PrefsPath, log);
        store.SetInt("globalSound", 1);
        store.SetString("saveData", "");

        Assert.Equal("""{"globalSound": 1, "saveData": ""}""", File.ReadAllText(PrefsPath));

        // Setting a key again keeps its place; a key may change from number to text.
        store.SetString("globalSound", "on \"loud\"");
        store.SetInt("saveData", -3);
        Assert.Equal("""{"globalSound": "on \"loud\"", "saveData": -3}""", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_missing_file_gives_defaults_and_is_made_only_by_the_first_change()
    {
        var store = PreferenceStore.Open(PrefsPath, log);

        Assert.Equal(1, store.GetInt("globalSound", 1));
        Assert.Equal("", store.GetString("saveData"));
        Assert.False(store.HasKey("globalSound"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder.Path));

        store.SetInt("globalDay", 1);
        // Exactly one entry also shows that no temporary file is left behind by the save.
        Assert.Equal([PrefsPath], Directory.EnumerateFileSystemEntries(folder.Path));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_folder_is_made_when_it_does_not_exist_yet()
    {
        // Two folder levels are missing, so creating just the last one would fail.
        var path = Path.Combine(folder.Path, "config", "blockhouse", PreferenceStore.FileName);
        PreferenceStore.Open(path, log).SetInt("globalColor", 2);

        Assert.Equal(2, PreferenceStore.Open(path, log).GetInt("globalColor"));
    }

    [Fact]
    public void A_getter_of_the_other_type_returns_its_default()
    {
        File.WriteAllText(PrefsPath, """{"globalDay": 3, "saveData": "12"}""");
        var store = PreferenceStore.Open(PrefsPath, log);

        Assert.Equal("none", store.GetString("globalDay", "none"));
        // The digits in "12" are not converted: the stored type decides, and the caller's default
        // comes back. HasKey looks at the key alone.
        Assert.Equal(9, store.GetInt("saveData", 9));
        Assert.True(store.HasKey("saveData"));
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a fragment of the expected log line. Bytes are
    /// used because some rows are not valid UTF-8: 0xC3 opens a two-byte sequence, and 0x28 cannot
    /// continue it. One bad member condemns the whole file, so the good globalDay beside a boolean
    /// is lost too. Numbers are judged by range and by notation: 2147483648 is int.MaxValue + 1,
    /// and 1e2 is refused although it equals 100.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", [], "not valid JSON" },
        { "truncated", Encoding.UTF8.GetBytes("""{"globalSound": 1, "globalDay": """), "not valid JSON" },
        { "not JSON", Encoding.UTF8.GetBytes("globalSound=1"), "not valid JSON" },
        { "two values", Encoding.UTF8.GetBytes("""{"globalSound": 1} {}"""), "not valid JSON" },
        { "a name not in UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'], "not valid Unicode" },
        { "a text not in UTF-8", [.. "{\"saveData\": \""u8, 0xC3, 0x28, .. "\"}"u8], "not valid Unicode" },
        { "an array", Encoding.UTF8.GetBytes("[1, 2]"), "an array instead of an object" },
        { "a bare number", Encoding.UTF8.GetBytes("1"), "a number instead of an object" },
        { "a boolean member", Encoding.UTF8.GetBytes("""{"globalDay": 2, "globalSound": true}"""), "'globalSound' is a boolean" },
        { "a null member", Encoding.UTF8.GetBytes("""{"saveData": null}"""), "'saveData' is null" },
        { "an array member", Encoding.UTF8.GetBytes("""{"globalDay": [2]}"""), "'globalDay' is an array" },
        { "an object member", Encoding.UTF8.GetBytes("""{"globalDay": {"v": 2}}"""), "'globalDay' is an object" },
        { "a float member", Encoding.UTF8.GetBytes("""{"globalDay": 2.5}"""), "'globalDay' is 2.5, not a 32-bit whole number" },
        { "an exponent member", Encoding.UTF8.GetBytes("""{"globalDay": 1e2}"""), "'globalDay' is 1e2" },
        { "a huge integer", Encoding.UTF8.GetBytes("""{"globalCoins": 2147483648}"""), "'globalCoins' is 2147483648" },
        { "a huge negative integer", Encoding.UTF8.GetBytes("""{"globalCoins": -2147483649}"""), "'globalCoins' is -2147483649" },
        { "a key given twice", Encoding.UTF8.GetBytes("""{"globalDay": 2, "globalDay": 3}"""), "'globalDay' appears twice" },
        { "a lone surrogate", Encoding.UTF8.GetBytes("""{"saveData": "\uD800"}"""), "not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_set_aside_and_the_store_starts_with_defaults(string what, byte[] bytes, string reason)
    {
        File.WriteAllBytes(PrefsPath, bytes);

        var store = PreferenceStore.Open(PrefsPath, log);

        Assert.True(store.All.Count == 0, what);
        Assert.Equal(1, store.GetInt("globalDay", 1));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(reason, line);
        Assert.False(File.Exists(PrefsPath));
        // The damaged file must be moved as it was, byte for byte, so that its content can still
        // be recovered.
        Assert.Equal(bytes, File.ReadAllBytes(BadPath));

        // The store works on from its defaults and the next start reads the new file without complaint.
        store.SetInt("globalDay", 4);
        Assert.Equal(4, PreferenceStore.Open(PrefsPath, log).GetInt("globalDay"));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// A second damaged file must overwrite the name already taken; File.Move without its overwrite
    /// flag would throw there. One bad file is kept, the latest.
    /// </summary>
    [Fact]
    public void A_newer_damaged_file_replaces_an_older_bad_one()
    {
        File.WriteAllText(BadPath, "older damage");
        File.WriteAllText(PrefsPath, "newer damage");

        PreferenceStore.Open(PrefsPath, log);

        Assert.Equal("newer damage", File.ReadAllText(BadPath));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("""{"globalDay": 2}""")]);

        Assert.Equal(2, PreferenceStore.Open(PrefsPath, log).GetInt("globalDay"));
        Assert.Empty(log.Lines);
    }

    [PermissionFact]
    [UnsupportedOSPlatform("windows")]
    public void An_unreadable_file_is_set_aside_with_its_bytes()
    {
        File.WriteAllText(PrefsPath, """{"globalDay": 2}""");
        // No bits at all, so even the owner cannot open the file. Renaming it needs rights on the
        // folder, not on the file, so it can still be set aside.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);

        var store = PreferenceStore.Open(PrefsPath, log);

        Assert.Empty(store.All);
        Assert.Contains("cannot be read", Assert.Single(log.Lines));
        // The rename kept the empty mode, so reading must be allowed again, now under the new
        // name.
        File.SetUnixFileMode(BadPath, UnixFileMode.UserRead);
        Assert.Equal("""{"globalDay": 2}""", File.ReadAllText(BadPath));
    }

    /// <summary>
    /// Each text plays a leftover temporary file: one cut off, one complete and valid. Neither may
    /// be loaded, since a save counts only once it is renamed over the real file; the complete one
    /// holds 4, so picking it up would show against the expected 2.
    /// </summary>
    [Theory]
    [InlineData("""{"globalDay": 3, "globalSo""")]
    [InlineData("""{"globalDay": 4, "globalSound": 0}""")]
    public void A_write_cut_off_before_its_rename_leaves_the_old_file_to_load(string temp)
    {
        PreferenceStore.Open(PrefsPath, log).SetInt("globalDay", 2);
        File.WriteAllText(PrefsPath + PreferenceStore.TempSuffix, temp);

        var store = PreferenceStore.Open(PrefsPath, log);

        Assert.Equal(2, store.GetInt("globalDay"));
        Assert.Empty(log.Lines);

        store.SetInt("globalDay", 5);
        Assert.Equal("""{"globalDay": 5}""", File.ReadAllText(PrefsPath));
        Assert.False(File.Exists(PrefsPath + PreferenceStore.TempSuffix));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_values_in_memory_and_logs_once()
    {
        // A file where the folder should be: no user, root included, can create the folder.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, PreferenceStore.FileName);

        var store = PreferenceStore.Open(path, log);
        // Four changes follow that cannot be saved. Each must still take effect in memory, and the
        // whole run may log one line, not one per change.
        store.SetInt("globalSound", 0);
        store.SetString("saveData", "x");
        store.DeleteAll();
        store.SetInt("globalCoins", 7);

        Assert.Equal(7, store.GetInt("globalCoins"));
        // DeleteAll works in memory as well: the default 1 comes back, not the 0 set before it.
        Assert.Equal(1, store.GetInt("globalSound", 1));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(path, line);
        Assert.Equal([blocker], Directory.EnumerateFileSystemEntries(folder.Path));
    }

    [PermissionFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_old_file_and_values_in_memory()
    {
        PreferenceStore.Open(PrefsPath, log).SetInt("globalDay", 2);
        // Read and execute still allow the existing file to be found and opened, but without write
        // on the folder no temporary file can be created or renamed, so the old file stays whole.
        // TempFolder.Dispose restores the bits before deleting.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var store = PreferenceStore.Open(PrefsPath, log);
        store.SetInt("globalDay", 3);
        store.SetInt("globalDay", 4);

        Assert.Equal(4, store.GetInt("globalDay"));
        Assert.Single(log.Lines);
        Assert.Equal("""{"globalDay": 2}""", File.ReadAllText(PrefsPath));
        Assert.Equal([PrefsPath], Directory.EnumerateFileSystemEntries(folder.Path));
    }

    /// <summary>
    /// Clearing keeps the file and writes {} into it, so the next open finds a valid object rather
    /// than a missing file.
    /// </summary>
    [Fact]
    public void DeleteAll_writes_an_empty_object()
    {
        var store = PreferenceStore.Open(PrefsPath, log);
        store.SetInt("globalDay", 3);
        store.SetString("saveData", "s");

        store.DeleteAll();

        Assert.Equal("{}", File.ReadAllText(PrefsPath));
        Assert.False(store.HasKey("globalDay"));
        Assert.Empty(PreferenceStore.Open(PrefsPath, log).All);
    }

    /// <summary>
    /// Half a surrogate pair has no UTF-8 form. The check covers values and keys, and must come
    /// before anything is changed: afterwards both memory and file still hold the earlier text.
    /// </summary>
    [Fact]
    public void A_text_that_cannot_be_written_is_refused_without_a_change()
    {
        var store = PreferenceStore.Open(PrefsPath, log);
        store.SetString("saveData", "kept");

        Assert.Throws<ArgumentException>(() => store.SetString("saveData", "bad \uD800"));
        Assert.Throws<ArgumentException>(() => store.SetInt("bad \uDC00", 1));

        Assert.Equal("kept", store.GetString("saveData"));
        Assert.Equal("""{"saveData": "kept"}""", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void A_store_in_memory_has_no_file()
    {
        var store = new PreferenceStore();
        store.SetInt("globalDay", 2);

        Assert.Null(store.FilePath);
        Assert.Equal(2, store.GetInt("globalDay"));
    }

    [LinuxFact]
    public void The_default_folder_follows_the_config_home_variable()
    {
        // The variable belongs to the whole process, so the finally block puts the earlier value
        // back even when an assert fails. A null here means it was unset, and setting null removes
        // it again.
        var saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/srv/cfg");
            Assert.Equal("/srv/cfg/blockhouse", PreferenceStore.DefaultDirectory());
            Assert.Equal("/srv/cfg/blockhouse/prefs.json", PreferenceStore.DefaultPath());

            // A relative value is not a valid setting and is passed over, as is an empty one.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "cfg");
            Assert.Equal(Path.Combine(home, ".config", "blockhouse"), PreferenceStore.DefaultDirectory());
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Assert.Equal(Path.Combine(home, ".config", "blockhouse"), PreferenceStore.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }
}
