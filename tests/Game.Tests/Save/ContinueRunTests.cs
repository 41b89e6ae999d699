using System.Globalization;
using System.Text.Json;
using Blockhouse.Game.Flow.Save;
using Blockhouse.Game.Tests.Controls;
using Blockhouse.Game.Tests.Launching;

namespace Blockhouse.Game.Tests.Save;

/// <summary>
/// The scripted game of save-midway.txt saved in one run of the program and continued in others: the continued game
/// is the saved one, its TNT and wheat keep the time they had left, and it plays on as the game that never stopped.
/// </summary>
public sealed class ContinueRunTests : IDisposable
{
    private const double Tolerance = 0.011;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("blockhouse-continue-");

    public void Dispose() => dir.Delete(recursive: true);

    private string File(string name) => Path.Combine(dir.FullName, name);

    private void Run(params string[] args)
    {
        var run = GameProcessRun.Of(["--headless", "--prefs", File("prefs.json"), .. args], dir.FullName);
        Assert.True(run.Code == 0 && !run.TimedOut, run.Stderr);
    }

    /// <summary>Plays the game up to its save; <paramref name="more"/> frames after the save when given, in the same run.</summary>
    private string PlaySaved(string prefsFolder, int? more = null)
    {
        Directory.CreateDirectory(prefsFolder);
        var script = Path.Combine(prefsFolder, "save-midway.txt");
        var text = System.IO.File.ReadAllText(ScriptRun.File("save-midway.txt"));
        System.IO.File.WriteAllText(script, more is { } n ? text + $"wait {n}\ndump after.json\n" : text);
        var run = GameProcessRun.Of(["--headless", "--scene", "Level", "--seed", "1", "--prefs", Path.Combine(prefsFolder, "prefs.json"), "--script", script], prefsFolder);
        Assert.True(run.Code == 0 && !run.TimedOut, run.Stderr);
        return prefsFolder;
    }

    private SaveGame ReadSave() =>
        SaveStore.Decode(System.IO.File.ReadAllBytes(File(SaveStore.FileName)), Game.Content.LevelFile.House(), out var problem) ?? throw new InvalidOperationException(problem);

    private static JsonElement Load(string path) => JsonDocument.Parse(System.IO.File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_game_continued_in_a_new_run_shows_the_saved_world_inventory_chests_day_health_and_places()
    {
        PlaySaved(dir.FullName);
        var atSave = Load(File("at-save.json"));

        Run("--continue", "--seed", "77", "--frames", "0", "--dump", File("continued.json"));
        var continued = Load(File("continued.json"));
        Assert.Empty(Differences(atSave, continued));

        // What the script did is in both: the coal in the kitchen chest, day 2 after the catch, the wheat planted.
        Assert.Contains(continued.GetProperty("chests").EnumerateArray(), c => c.GetProperty("slots")[5].GetProperty("name").GetString() == "coal");
        Assert.Equal(2, continued.GetProperty("prefs").GetProperty("globalDay").GetInt32());
        var save = ReadSave();
        Assert.Contains(save.Blocks, b => b.Door is { Locked: false, Key: "goldKey" });
        Assert.False(save.World.SecretRoomShown);
        Assert.Contains(save.Blocks, b => b.Index == 37 && b.Crop is { Loaded: false, Ripe: false });
    }

    [Fact]
    public void In_a_continued_game_the_tnt_goes_off_and_the_wheat_ripens_when_their_time_left_runs_out()
    {
        PlaySaved(dir.FullName);
        var save = ReadSave();
        var tnt = save.Blocks.Single(b => b.FuseLeft is not null);
        var wheat = save.Blocks.Single(b => b.Index == 37 && b.Crop is { Loaded: false });
        var fuseFrames = (int)Math.Ceiling(tnt.FuseLeft!.Value * 60);
        var ripeFrames = (int)Math.Ceiling(wheat.Crop!.GrowLeft * 60);

        // The stone block under the TNT stands until the blast, and is gone after it.
        Run("--continue", "--frames", (fuseFrames - 2).ToString(CultureInfo.InvariantCulture), "--dump", File("before.json"));
        Run("--continue", "--frames", (fuseFrames + 2).ToString(CultureInfo.InvariantCulture), "--dump", File("after.json"));
        Assert.True(HasBlock(Load(File("before.json")), "stone(Clone)", -33.6, 1.6));
        Assert.True(HasBlock(Load(File("before.json")), "tnt(Clone)", -33.6, 3.2));
        Assert.False(HasBlock(Load(File("after.json")), "stone(Clone)", -33.6, 1.6));

        // The wheat is still young two frames before its time and ripe two frames after (saves made at those moments say so).
        System.IO.File.WriteAllText(File("ripen.txt"), $"wait {ripeFrames - 2}\nsave\n");
        Run("--continue", "--script", File("ripen.txt"));
        Assert.False(ReadSave().Blocks.Single(b => b.Index == 37 && b.Crop is { Loaded: false }).Crop!.Ripe);
        System.IO.File.WriteAllText(File("ripen.txt"), "wait 4\nsave\n");
        Run("--continue", "--script", File("ripen.txt"));
        Assert.True(ReadSave().Blocks.Single(b => b.Index == 37 && b.Crop is { Loaded: false }).Crop!.Ripe);
    }

    [Fact]
    public void Continuing_and_playing_on_gives_the_game_that_never_stopped()
    {
        const int frames = 600;
        var straight = PlaySaved(Path.Combine(dir.FullName, "straight"), more: frames);
        PlaySaved(dir.FullName);
        System.IO.File.WriteAllText(File("on.txt"), $"wait {frames}\n");
        Run("--continue", "--seed", "5", "--script", File("on.txt"), "--dump", File("continued.json"));
        Assert.Empty(Differences(Load(Path.Combine(straight, "after.json")), Load(File("continued.json"))));
    }

    /// <summary>
    /// Where two dumps differ in what a save keeps: the player, Dezira, the inventory, the chests, the clock, the
    /// stored day and every block, item, chicken and figure of the world, by name and place (to 0.01).
    /// </summary>
    internal static List<string> Differences(JsonElement a, JsonElement b)
    {
        var found = new List<string>();
        foreach (var part in (string[])["player", "dezira", "inventory", "chests"])
        {
            if (!Close(a.GetProperty(part), b.GetProperty(part)))
            {
                found.Add($"{part}: {a.GetProperty(part)} against {b.GetProperty(part)}");
            }
        }

        foreach (var global in (string[])["time", "dayCount", "globalInvSelect"])
        {
            if (!Close(a.GetProperty("globals").GetProperty(global), b.GetProperty("globals").GetProperty(global)))
            {
                found.Add($"globals.{global}");
            }
        }

        if (a.GetProperty("prefs").GetProperty("globalDay").GetInt32() != b.GetProperty("prefs").GetProperty("globalDay").GetInt32())
        {
            found.Add("the day");
        }

        var onlyA = World(a);
        var onlyB = World(b);
        foreach (var obj in World(b))
        {
            onlyA.Remove(obj);
        }

        foreach (var obj in World(a))
        {
            onlyB.Remove(obj);
        }

        found.AddRange(onlyA.Select(o => "only in the first: " + o));
        found.AddRange(onlyB.Select(o => "only in the second: " + o));
        return found;
    }

    private static readonly HashSet<string> WorldTags = ["block", "item", "door", "ladder", "lever", "valve", "wardrobe", "dezira", "deziraCollider", "player"];

    /// <summary>The active world objects, by name, tag and place in hundredths.</summary>
    private static List<string> World(JsonElement dump) =>
        [.. dump.GetProperty("objects").EnumerateArray()
            .Where(o => !o.TryGetProperty("screenX", out _) && o.GetProperty("active").GetBoolean() && WorldTags.Contains(o.GetProperty("tag").GetString()!))
            .Select(o => FormattableString.Invariant($"{o.GetProperty("name").GetString()} {Math.Round(o.GetProperty("x").GetDouble() * 50)} {Math.Round(o.GetProperty("y").GetDouble() * 50)}"))];

    private static bool HasBlock(JsonElement dump, string name, double x, double y) =>
        dump.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("name").GetString() == name && o.GetProperty("active").GetBoolean()
            && Math.Abs(o.GetProperty("x").GetDouble() - x) < 0.01 && Math.Abs(o.GetProperty("y").GetDouble() - y) < 0.01);

    private static bool Close(JsonElement a, JsonElement b) => (a.ValueKind, b.ValueKind) switch
    {
        (JsonValueKind.Number, JsonValueKind.Number) => Math.Abs(a.GetDouble() - b.GetDouble()) <= Tolerance,
        (JsonValueKind.Object, JsonValueKind.Object) => a.EnumerateObject().Count() == b.EnumerateObject().Count()
            && a.EnumerateObject().All(p => b.TryGetProperty(p.Name, out var q) && Close(p.Value, q)),
        (JsonValueKind.Array, JsonValueKind.Array) => a.GetArrayLength() == b.GetArrayLength()
            && a.EnumerateArray().Zip(b.EnumerateArray()).All(pair => Close(pair.First, pair.Second)),
        _ => a.ToString() == b.ToString(),
    };
}

/// <summary>Save and continue as a player does it: the pause panel's SAVE and MAIN MENU, the title's CONTINUE.</summary>
public sealed class SaveThroughTheScreenTests
{
    [Fact]
    public void Save_on_the_pause_panel_then_continue_on_the_title_brings_back_the_saved_game()
    {
        var dir = Directory.CreateTempSubdirectory("blockhouse-screen-save-");
        try
        {
            var script = Path.Combine(dir.FullName, "save-and-continue.txt");
            File.Copy(ScriptRun.File("save-and-continue.txt"), script);
            var code = Launcher.Run(["--headless", "--scene", "Level", "--seed", "1", "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--script", script], new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
            JsonElement Dump(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, name))).RootElement;

            var atSave = Dump("at-save.json");
            Assert.True(atSave.GetProperty("panels").GetProperty("pauseUI").GetBoolean());
            Assert.Equal([Saves.SavedMessage], atSave.GetProperty("notifications").EnumerateArray().Select(n => n.GetString()));
            Assert.True(atSave.GetProperty("player").GetProperty("x").GetDouble() > HouseStarts.Player.X + 3);

            var title = Dump("title.json");
            Assert.Equal("Menu", title.GetProperty("scene").GetString());
            Assert.StartsWith("DAY 1, ", title.GetProperty("prefs").GetProperty("saveData").GetString());
            Assert.Contains(title.GetProperty("objects").EnumerateArray(), o => o.GetProperty("name").GetString() == "LoadButtonText" && o.GetProperty("text").GetString() == "CONTINUE");

            var continued = Dump("continued.json");
            Assert.Equal("Level", continued.GetProperty("scene").GetString());
            Assert.True(continued.GetProperty("globals").GetProperty("globalLoaded").GetBoolean());
            Assert.False(continued.GetProperty("panels").GetProperty("pauseUI").GetBoolean());
            foreach (var field in (string[])["x", "y", "health"])
            {
                Assert.Equal(atSave.GetProperty("player").GetProperty(field).GetDouble(), continued.GetProperty("player").GetProperty(field).GetDouble(), 0.01);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
