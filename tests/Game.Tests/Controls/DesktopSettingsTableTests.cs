/*
 * Checks that settings survive a restart and that bad values in the JSON file are mended on
 * reading. The tests open DesktopSettings on a path in a temporary folder, then compare what it
 * reads with strings held in a shared table of change and read functions. A restart is played by
 * opening a second object on the same path. The log passed to Open is part of the result, since
 * the tests count its lines. xUnit builds a new instance for every case, so the folder and log
 * start empty, and Dispose removes them.
 */
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Logging;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// Every setting of <c>settings.json</c>: kept and read back by a later start, and a value it cannot hold read as
/// the nearest it can, with one log line for the file however many are wrong.
/// </summary>
public sealed class DesktopSettingsTableTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps cases apart, so a settings file written by one is not read
    /// by another or by a parallel run.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "blockhouse-settings-table-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new(writeToStderr: false);

    /// <summary>
    /// Makes only the folder. A test that writes no JSON therefore starts with no settings file,
    /// which is how the defaults are reached.
    /// </summary>
    public DesktopSettingsTableTests() => Directory.CreateDirectory(folder);

    private string SettingsPath => Path.Combine(folder, DesktopSettings.FileName);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Each setting: how to change it, how to read it, the default, and a value other than the default.</summary>
    public static TheoryData<string> Settings => [.. Table.Keys];

    /// <summary>
    /// Values are compared as text so that numbers, booleans, enums and a pair fit one row type.
    /// The part of a key before the first dot groups rows that touch related settings; frameCap and
    /// frameCap.none are two changes of the same property.
    /// </summary>
    private static readonly Dictionary<string, (Action<DesktopSettings> Change, Func<DesktopSettings, string> Read, string Default, string Changed)> Table = new()
    {
        ["volume"] = (s => s.Volume = 40, s => $"{s.Volume}", "100", "40"),
        ["volume.effects"] = (s => s.SetGroupVolume(SoundGroup.Effects, 30), s => $"{s.GroupVolume(SoundGroup.Effects)}", "100", "30"),
        ["volume.horror"] = (s => s.SetGroupVolume(SoundGroup.Horror, 0), s => $"{s.GroupVolume(SoundGroup.Horror)}", "100", "0"),
        ["window.mode"] = (s => s.WindowMode = WindowMode.Borderless, s => $"{s.WindowMode}", "Windowed", "Borderless"),
        ["window.size"] = (s => s.WindowSize = (1024, 768), s => $"{s.WindowSize}", "", "(1024, 768)"),
        ["vsync"] = (s => s.Vsync = false, s => $"{s.Vsync}", "True", "False"),
        ["frameCap"] = (s => s.FrameCap = 144, s => $"{s.FrameCap}", "240", "144"),
        ["frameCap.none"] = (s => s.FrameCap = DesktopSettings.NoFrameCap, s => $"{s.FrameCap}", "240", "0"),
        ["uiScale"] = (s => s.UiScale = 125, s => $"{s.UiScale}", "100", "125"),
        ["onScreenControls"] = (s => s.OnScreenControls = OnScreenControlsMode.Never, s => $"{s.OnScreenControls}", "Auto", "Never"),
        ["pauseOnFocusLoss"] = (s => s.PauseOnFocusLoss = false, s => $"{s.PauseOnFocusLoss}", "True", "False"),
    };

    /// <summary>
    /// Nothing here calls a save method, so the change itself has to reach the file before the
    /// second Open reads it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void Each_setting_starts_at_its_default_and_a_change_is_read_back_by_the_next_start(string name)
    {
        var (change, read, defaultValue, changed) = Table[name];
        var settings = DesktopSettings.Open(SettingsPath, log);
        Assert.Equal(defaultValue, read(settings));

        change(settings);
        Assert.Equal(changed, read(settings));
        var again = DesktopSettings.Open(SettingsPath, log);
        Assert.Equal(changed, read(again));

        // The others keep their defaults.
        foreach (var (other, row) in Table)
        {
            // Rows sharing the first part of the name are skipped, because one may rightly have
            // changed with the other: after frameCap.none the cap is 0, so the frameCap row would
            // no longer read 240. The same rule leaves window.size unchecked when window.mode
            // changes.
            if (other.Split('.')[0] != name.Split('.')[0])
            {
                Assert.Equal(row.Default, row.Read(again));
            }
        }

        // Covers both opens: neither the missing file at the start nor the file written by the
        // change may cause a log line.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Numbers out of range go to the nearer end (250 to 100, -3 to 0), while a value of the wrong
    /// kind falls back to the default. A frame cap of 100 is 20 from 120 and 40 from 60, so it
    /// reads 120; 30 goes up to 60 and not to 0, which means no cap. Accepted without a log line
    /// are a mode in capitals, 0 for vsync, and a width with no height, which gets 360.
    /// </summary>
    [Theory]
    [InlineData("{\"volume.effects\": 250}", "volume.effects", "100", true)]
    [InlineData("{\"volume.horror\": -3}", "volume.horror", "0", true)]
    [InlineData("{\"volume.horror\": \"quiet\"}", "volume.horror", "100", true)]
    [InlineData("{\"window.mode\": \"fullscreen\"}", "window.mode", "Windowed", true)]
    [InlineData("{\"window.mode\": \"BORDERLESS\"}", "window.mode", "Borderless", false)]
    [InlineData("{\"window.width\": 20, \"window.height\": 99999}", "window.size", "(640, 16384)", true)]
    [InlineData("{\"window.width\": 1000}", "window.size", "(1000, 360)", false)]
    [InlineData("{\"vsync\": 7}", "vsync", "True", true)]
    [InlineData("{\"vsync\": 0}", "vsync", "False", false)]
    [InlineData("{\"frameCap\": 100}", "frameCap", "120", true)]
    [InlineData("{\"frameCap\": 500}", "frameCap", "240", true)]
    [InlineData("{\"frameCap\": 30}", "frameCap", "60", true)]
    [InlineData("{\"frameCap\": -1}", "frameCap", "0", true)]
    [InlineData("{\"frameCap\": \"fast\"}", "frameCap", "240", true)]
    [InlineData("{\"frameCap\": 0}", "frameCap", "0", false)]
    [InlineData("{\"uiScale\": 10}", "uiScale", "75", true)]
    [InlineData("{\"uiScale\": 400}", "uiScale", "150", true)]
    [InlineData("{\"onScreenControls\": \"sometimes\"}", "onScreenControls", "Auto", true)]
    [InlineData("{\"pauseOnFocusLoss\": \"yes\"}", "pauseOnFocusLoss", "True", true)]
    public void A_value_a_setting_cannot_hold_reads_as_the_nearest_it_can_with_one_log_line(string json, string name, string read, bool logged)
    {
        File.WriteAllText(SettingsPath, json);
        var settings = DesktopSettings.Open(SettingsPath, log);

        Assert.Equal(read, Table[name].Read(settings));
        if (logged)
        {
            var line = Assert.Single(log.Lines);
            Assert.Contains(SettingsPath, line, StringComparison.Ordinal);
            // The size is stored as window.width and window.height, so no key called window.size
            // can appear in the line; the shared start of the two names is looked for instead.
            Assert.Contains(name == "window.size" ? "\"window." : $"\"{name}\"", line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(log.Lines);
        }

        // The file is not damaged: it stays, with the other settings in it.
        Assert.True(File.Exists(SettingsPath));
    }

    [Fact]
    public void Several_wrong_values_still_give_one_line_and_the_right_ones_are_kept()
    {
        // Two values are wrong and two are right, so the single line asserted below cannot come
        // from there being only one mistake.
        File.WriteAllText(SettingsPath, "{\"frameCap\": 1000, \"uiScale\": 5, \"volume.horror\": 20, \"vsync\": 0}");
        var settings = DesktopSettings.Open(SettingsPath, log);

        Assert.Equal(240, settings.FrameCap);
        Assert.Equal(DesktopSettings.MinUiScale, settings.UiScale);
        Assert.Equal(20, settings.GroupVolume(SoundGroup.Horror));
        Assert.False(settings.Vsync);
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The cases sit around the midpoints between caps: 91 is 29 from 120 but 31 from 60, and 193
    /// is 47 from 240 but 49 from 144. At 132, exactly 12 from both 120 and 144, the lower one is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(61, 60)]
    [InlineData(91, 120)]
    [InlineData(132, 120)]
    [InlineData(133, 144)]
    [InlineData(193, 240)]
    [InlineData(10000, 240)]
    public void A_frame_cap_set_in_code_becomes_the_nearest_allowed(int set, int kept)
    {
        // No file is involved, so the property setter must do the rounding and not only the
        // reading of JSON.
        var settings = new DesktopSettings { FrameCap = set };
        Assert.Equal(kept, settings.FrameCap);
    }
}
