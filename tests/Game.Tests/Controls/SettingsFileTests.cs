/*
 * Checks desktop settings against real files: what is written, what reads back, and how damaged or
 * odd content is treated. xUnit makes a new instance of the class for each test case, so the
 * constructor and Dispose give each one its own folder and log. Many tests change settings through
 * one DesktopSettings and then open a second on the same path, so the value checked comes from
 * disk, not from memory. The volume tests with a running game step a frame after a change before
 * they read the audio device.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Controls;

/// <summary><c>settings.json</c> beside the preference file: what it keeps, what erasing the progress leaves, and a damaged one.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test cases that run at the same time out of each other's files. The
    /// constructor must create the folder before anything is written to it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhouse-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new(writeToStderr: false);

    public SettingsFileTests() => Directory.CreateDirectory(folder);

    private string PrefsPath => Path.Combine(folder, PreferenceStore.FileName);

    private string SettingsPath => Path.Combine(folder, DesktopSettings.FileName);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_settings_file_sits_beside_the_preferences_and_survives_the_game_end_erasing_them()
    {
        var prefs = PreferenceStore.Open(PrefsPath, log);
        // Progress that the game end has to erase; without it the HasKey check further down would
        // pass even if nothing were erased.
        prefs.SetInt("globalColor", 2);
        var s = GameFixture.Start("Level", prefs);
        Assert.Equal(SettingsPath, DesktopSettings.PathBeside(PrefsPath));
        var settings = DesktopSettings.Open(SettingsPath, log);
        DesktopSettings.Use(s.Runtime, settings);
        settings.Bind("eat", Key.K);
        settings.Volume = 40;
        // Taken after both changes with no save call between, so it also relies on Bind and Volume
        // writing at once. The later comparison is of the whole text.
        var written = File.ReadAllText(SettingsPath);

        s.Controller!.GameEnd(GameEnding.HealthGone);
        s.Step(60);

        Assert.False(s.Runtime.Prefs.HasKey("globalColor"));
        Assert.Equal(written, File.ReadAllText(SettingsPath));
        var again = DesktopSettings.Open(SettingsPath, log);
        // Binding a keyboard key replaces only the keyboard part: E and PadX become PadX and K,
        // with the kept pad button first and the new key after it.
        Assert.Equal([Key.PadX, Key.K], again.KeysOf("eat"));
        Assert.Equal(40, again.Volume);
        Assert.Equal(KeyBindingTable.All.Single(b => b.Id == "more").Defaults, again.KeysOf("more"));
    }

    [Fact]
    public void A_damaged_settings_file_gives_the_defaults_is_kept_aside_and_logged_once()
    {
        // The text breaks off after a readable volume of 30. Expecting the default volume below
        // shows that nothing is salvaged from a file that fails to parse.
        File.WriteAllText(SettingsPath, "{\"volume\": 30, \"bind.eat\": ");

        var settings = DesktopSettings.Open(SettingsPath, log);

        Assert.Equal(DesktopSettings.DefaultVolume, settings.Volume);
        Assert.All(KeyBindingTable.All, b => Assert.Equal(b.Defaults, settings.KeysOf(b.Id)));
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal("{\"volume\": 30, \"bind.eat\": ", File.ReadAllText(SettingsPath + ".bad"));
        Assert.Single(log.Lines, l => l.Contains(SettingsPath, StringComparison.Ordinal));

        // The next change writes a sound file again.
        settings.Volume = 70;
        Assert.Equal(70, DesktopSettings.Open(SettingsPath, log).Volume);
        // Still one line after the rewrite and another opening, so the new file was read without
        // complaint.
        Assert.Single(log.Lines, l => l.Contains(SettingsPath, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"bind.eat\": \"Banana K F1 K\"}", "eat", "K", true)]
    [InlineData("{\"bind.eat\": \"\"}", "eat", "", false)]
    [InlineData("{\"bind.eat\": 5}", "eat", "E PadX", false)]
    [InlineData("{\"bind.more\": \"tab padY\"}", "more", "Tab PadY", false)]
    public void Each_binding_reads_its_key_names_and_leaves_out_what_is_no_key(string json, string id, string keys, bool logged)
    {
        // In the first row only K is left of "Banana K F1 K": Banana and F1 are dropped and the
        // second K is not repeated, with one log line for the whole entry. A number in place of
        // text gives the defaults, and the case of key names does not matter.
        File.WriteAllText(SettingsPath, json);

        var settings = DesktopSettings.Open(SettingsPath, log);

        Assert.Equal(keys, string.Join(' ', settings.KeysOf(id)));
        Assert.Equal(logged ? 1 : 0, log.Lines.Count);
        // Bad entries do not make the file damaged: it stays in place instead of being moved to
        // the .bad name.
        Assert.True(File.Exists(SettingsPath));
    }

    [Theory]
    [InlineData("{\"volume\": 250}", 100)]
    [InlineData("{\"volume\": -5}", 0)]
    [InlineData("{\"volume\": \"loud\"}", DesktopSettings.DefaultVolume)]
    [InlineData("{}", DesktopSettings.DefaultVolume)]
    public void The_volume_reads_as_a_percentage(string json, int volume)
    {
        // Numbers are held to 0 to 100, so 250 reads as 100 and -5 as 0; text or a missing entry
        // gives the default.
        File.WriteAllText(SettingsPath, json);
        Assert.Equal(volume, DesktopSettings.Open(SettingsPath, log).Volume);
    }

    [Fact]
    public void No_file_gives_the_defaults_and_none_is_written_until_something_changes()
    {
        var settings = DesktopSettings.Open(SettingsPath, log);
        Assert.Equal(DesktopSettings.DefaultVolume, settings.Volume);
        Assert.False(File.Exists(SettingsPath));

        // Resetting counts as a change and writes the file, even though the bindings already had
        // their defaults.
        settings.ResetBindings();
        Assert.True(File.Exists(SettingsPath));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(40, 40)]
    [InlineData(140, 100)]
    [InlineData(-10, 0)]
    public void A_volume_set_in_a_level_is_heard_from_the_next_frame_and_kept_in_the_file(int set, int kept)
    {
        var s = GameFixture.Start("Level");
        s.Step();
        var settings = DesktopSettings.Open(SettingsPath, log);
        DesktopSettings.Use(s.Runtime, settings);
        s.Step();
        Assert.Equal(1f, s.Runtime.Audio.MasterVolume, 3);

        settings.Volume = set;
        Assert.Equal(kept, settings.Volume);
        s.Step();
        // The device takes a fraction of the kept value, not of the one asked for: 140 is kept as
        // 100 and heard as 1.
        Assert.Equal(kept / 100f, s.Runtime.Audio.MasterVolume, 3);
        Assert.Equal(kept, DesktopSettings.Open(SettingsPath, log).Volume);
    }

    [Fact]
    public void The_volume_drives_the_sound_device_master_volume()
    {
        var s = GameFixture.Start("Menu");
        var settings = DesktopSettings.Of(s.Runtime);
        settings.Volume = 30;
        s.Step();
        Assert.Equal(0.3f, s.Runtime.Audio.MasterVolume, 3);

        // A device set in later (the window's) gets the volume too.
        s.Runtime.Audio = new SilentAudioDevice();
        // The volume is not set again here, so the step alone has to hand it to the new device.
        s.Step();
        Assert.Equal(0.3f, s.Runtime.Audio.MasterVolume, 3);
    }
}
