using System.Text.Json;
using Blockhouse.Game.Tests.Controls;

namespace Blockhouse.Game.Tests.Guidance;

/// <summary>The goal line and a prompt through real input on the shipped house: keys, a click and waits, read from the script's dumps.</summary>
public sealed class GuidanceRunTests
{
    [Fact]
    public void The_goal_line_changes_as_the_lever_is_pulled_and_the_key_picked_up()
    {
        var temp = Directory.CreateTempSubdirectory("blockhouse-guidance-");
        var before = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = temp.FullName;
            // The shipped house as the game builds it (no --level), where places have their rooms' names. The script's
            // dumps land beside it, so it runs from a copy in the scratch folder.
            var script = Path.Combine(temp.FullName, "guidance-lever.txt");
            File.Copy(ScriptRun.File("guidance-lever.txt"), script);
            var stderr = new StringWriter();
            string[] args =
            [
                "--headless", "--scene", "Level", "--seed", "1", "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                "--script", script, "--frames", "400", "--dump", "guidance-end.json",
            ];
            Assert.True(Launcher.Run(args, new StringWriter(), stderr) == 0, stderr.ToString());
            var end = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.FullName, "guidance-end.json")));
            string Goal(JsonDocument d) => d.RootElement.GetProperty("guidance").GetProperty("goal").GetString()!;
            JsonElement G(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.FullName, $"guidance-{name}.json"))).RootElement.GetProperty("guidance");

            Assert.Equal("Find the gold key: the kitchen chest", G("start").GetProperty("goal").GetString());
            Assert.Equal("", G("hidden").GetProperty("goal").GetString());
            Assert.Equal("Find the gold key: the kitchen chest", G("shown").GetProperty("goal").GetString());

            var lever = G("lever");
            Assert.Equal("[F] Pull the lever (or click the lever button)", lever.GetProperty("prompt").GetString());
            Assert.Equal("A lever moves something somewhere in the house.", lever.GetProperty("hint").GetString());
            Assert.Equal("Find the blue key: the secret room", G("pulled").GetProperty("goal").GetString());
            Assert.Equal("+1 blue key", G("key").GetProperty("note").GetString());
            Assert.Equal("", G("key").GetProperty("prompt").GetString());
            Assert.Equal("Unlock the blue door: walk into it (the attic storeroom)", Goal(end));
        }
        finally
        {
            Environment.CurrentDirectory = before;
            temp.Delete(recursive: true);
        }
    }
}
