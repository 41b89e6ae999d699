/*
 * Runs the whole launcher headless on a scripted level, then judges the ending from the JSON state
 * it dumps. The two cases mirror each other: the panel that must show in one must stay hidden in
 * the other.
 */
using System.Text.Json;

namespace Blockhouse.Game.Tests.Endings;

/// <summary>Each escape played through the launcher from a script, from holding the vehicle's items to its panel.</summary>
public sealed class EscapeRunTests
{
    [Theory]
    [InlineData("boat-escape.txt", "gameEndUI", "gameWinUI")]
    [InlineData("helicopter-escape.txt", "gameWinUI", "gameEndUI")]
    public void The_scripted_escape_ends_on_its_panel(string script, string shown, string hidden)
    {
        // Preferences and dump go to a fresh folder, so no run reads what another left behind.
        var temp = Directory.CreateTempSubdirectory("blockhouse-escape-");
        try
        {
            var dumpPath = Path.Combine(temp.FullName, "dump.json");
            var stderr = new StringWriter();
            var code = Launcher.Run(
                [
                    "--headless", "--scene", "Level", "--seed", "5",
                    "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                    "--level", Shore.ScriptFile(Shore.LevelFileName),
                    "--script", Shore.ScriptFile(script),
                    "--dump", dumpPath,
                ],
                new StringWriter(),
                stderr);
            // The launcher's error text becomes the failure message, since the exit code alone
            // says little.
            Assert.True(code == 0, stderr.ToString());

            using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
            var root = dump.RootElement;
            var panels = root.GetProperty("panels");
            Assert.True(panels.GetProperty(shown).GetBoolean(), panels.ToString());
            Assert.False(panels.GetProperty(hidden).GetBoolean());
            Assert.All(root.GetProperty("buttonsUI").EnumerateArray(), b => Assert.False(b.GetBoolean()));

            // Both vehicle items were used up on the way.
            Assert.All(root.GetProperty("inventory").EnumerateArray(), slot => Assert.Equal("", slot.GetProperty("name").GetString()));
        }
        finally
        {
            // Runs after a failed check too, so the dump does not outlive the test.
            temp.Delete(recursive: true);
        }
    }
}
