using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Blockhouse.Game.Tests.Pursuer;

/// <summary>Dezira in the shipped house, run through the launcher as a player's session runs: frames, input, the state at the end.</summary>
public sealed class ScriptedRunTests
{
    [Fact]
    public void She_catches_a_player_in_her_path_the_catch_panel_leads_to_day_2()
    {
        using var dump = Run("--script", Path.Combine(ScriptsFolder(), "pursuer-catch.txt"));
        var root = dump.RootElement;

        // The script's press of the next-day button works only on a shown panel: the run getting to its end says
        // the panel was up. The catch came first, the panel's sound 1.7 s after it.
        var sounds = root.GetProperty("sounds").EnumerateArray()
            .Select(s => (Clip: s.GetProperty("clip").GetString(), Frame: s.GetProperty("frame").GetInt64())).ToList();
        var caught = Assert.Single(sounds, s => s.Clip == "catch").Frame;
        var panel = Assert.Single(sounds, s => s.Clip == "catch_panel").Frame;
        Assert.InRange(panel - caught, 100, 104);
        Assert.True(panel < root.GetProperty("frame").GetInt64() - 30);

        Assert.Equal(2, root.GetProperty("prefs").GetProperty("globalDay").GetInt32());
        Assert.False(root.GetProperty("globals").GetProperty("globalFinish").GetBoolean());
        Assert.False(root.GetProperty("panels").GetProperty("deziraUI").GetBoolean());
        Assert.True(root.GetProperty("panels").GetProperty("dayUI").GetBoolean());
        var days = root.GetProperty("objects").EnumerateArray()
            .Where(o => o.TryGetProperty("text", out var t) && t.GetString()!.StartsWith("DAY", StringComparison.Ordinal))
            .Select(o => o.GetProperty("text").GetString()).ToList();
        Assert.Equal(["DAY 2", "DAY 2"], days);
        Assert.All(root.GetProperty("buttonsUI").EnumerateArray().Where((_, i) => i is 0 or 3 or 6), b => Assert.True(b.GetBoolean()));

        // Both back at their starts: she has dropped onto the bedroom floor and waits to set off again.
        var dezira = root.GetProperty("dezira");
        Assert.Equal(HouseStarts.Dezira.X, dezira.GetProperty("x").GetSingle(), 0.01f);
        Assert.InRange(dezira.GetProperty("y").GetSingle(), 8.6f, HouseStarts.Dezira.Y);
        Assert.False(dezira.GetProperty("move").GetBoolean());
        var player = root.GetProperty("player");
        Assert.Equal(HouseStarts.Player.X, player.GetProperty("x").GetSingle(), 0.05f);
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), l => l.GetString()!.StartsWith("error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void While_paused_nothing_moves()
    {
        // The same run twice: stopped at frame 200, and paused at frame 200 for another 600 frames.
        using var before = Run("--frames", "200");
        using var paused = Run("--script", Path.Combine(ScriptsFolder(), "pursuer-pause.txt"));
        var a = before.RootElement;
        var b = paused.RootElement;
        Assert.Equal(800, b.GetProperty("frame").GetInt32());
        Assert.Equal(0, b.GetProperty("timeScale").GetSingle());
        Assert.True(b.GetProperty("panels").GetProperty("pauseUI").GetBoolean());
        Assert.Equal(a.GetProperty("gameTime").GetDouble(), b.GetProperty("gameTime").GetDouble());

        // She was on her way when the game was paused, and stands just where she was.
        Assert.True(a.GetProperty("dezira").GetProperty("move").GetBoolean());
        Assert.Equal(a.GetProperty("dezira").ToString(), b.GetProperty("dezira").ToString());
        Assert.Equal(a.GetProperty("player").ToString(), b.GetProperty("player").ToString());

        // So does everything else in the world, and no timed routine played a sound.
        var world = WorldObjects(a);
        Assert.True(world.Count > 1000);
        Assert.Equal(world, WorldObjects(b));
        Assert.Equal(a.GetProperty("sounds").GetArrayLength(), b.GetProperty("sounds").GetArrayLength());
    }

    /// <summary>Name and place of every object in the world (those of the interface have a place on the screen).</summary>
    private static List<string> WorldObjects(JsonElement root) =>
        root.GetProperty("objects").EnumerateArray()
            .Where(o => !o.TryGetProperty("screenX", out _))
            .Select(o => $"{o.GetProperty("name").GetString()} {o.GetProperty("x").GetDouble()} {o.GetProperty("y").GetDouble()}")
            .ToList();

    private static JsonDocument Run(params string[] extra)
    {
        var temp = Directory.CreateTempSubdirectory("blockhouse-pursuer-");
        try
        {
            var dumpPath = Path.Combine(temp.FullName, "dump.json");
            var stderr = new StringWriter();
            string[] args =
            [
                "--headless", "--scene", "Level", "--seed", "1",
                "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                .. extra,
                "--dump", dumpPath,
            ];
            var code = Launcher.Run(args, new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());
            return JsonDocument.Parse(File.ReadAllText(dumpPath));
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    /// <summary>The Scripts folder beside this file's folder, found from where this file was compiled.</summary>
    private static string ScriptsFolder([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Scripts");
}
