/*
 * Checks that a saved game comes back the same, by playing scripts through the real program and
 * comparing the JSON dumps and save files it leaves. ContinueRunTests plays in separate processes:
 * PlaySaved makes a save in a folder, Run continues from it, and Differences compares two dumps.
 * The other two classes call Launcher in the test's own process, one driving the pause and title
 * screens by script, the other checking arguments, exit codes and messages. Runs within a test
 * share a temporary folder holding preferences, save and dumps, so the run that saves has to come
 * before the one that continues.
 */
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
    /// <summary>
    /// Two numbers one hundredth apart still match, with 0.001 to spare for floating-point error:
    /// 1.00 and 1.01 pass, 1.00 and 1.02 do not.
    /// </summary>
    private const double Tolerance = 0.011;
    /// <summary>
    /// xUnit builds a new instance for each test, so no test finds the save or the preferences of
    /// another; Dispose removes the folder afterwards.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("blockhouse-continue-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls here spell out
    /// the namespace.
    /// </summary>
    private string File(string name) => Path.Combine(dir.FullName, name);

    /// <summary>
    /// Starts the game on the preferences in dir. The save is looked for in that same folder, so
    /// with --continue a PlaySaved into dir must have come first.
    /// </summary>
    private void Run(params string[] args)
    {
        var run = GameProcessRun.Of(["--headless", "--prefs", File("prefs.json"), .. args], dir.FullName);
        // A failed or hung run stops the test here with the program's own error text, before a
        // missing dump can confuse the matter.
        Assert.True(run.Code == 0 && !run.TimedOut, run.Stderr);
    }

    /// <summary>Plays the game up to its save, then <paramref name="more"/> when given, in the same run.</summary>
    private string PlaySaved(string prefsFolder, string? more = null)
    {
        // Does nothing when the folder is already there, as with dir itself; the "straight" folder
        // is made here.
        Directory.CreateDirectory(prefsFolder);
        // The script is copied into the folder because the dumps it writes are read back from
        // beside it.
        var script = Path.Combine(prefsFolder, "save-midway.txt");
        var text = System.IO.File.ReadAllText(ScriptRun.File("save-midway.txt"));
        // A null addition leaves the text as it is. Nothing is put between the two, so the shipped
        // script has to end with a line break or its last command would run into the first added
        // one.
        System.IO.File.WriteAllText(script, text + more);
        var run = GameProcessRun.Of(["--headless", "--scene", "Level", "--seed", "1", "--prefs", Path.Combine(prefsFolder, "prefs.json"), "--script", script], prefsFolder);
        Assert.True(run.Code == 0 && !run.TimedOut, run.Stderr);
        return prefsFolder;
    }

    /// <summary>
    /// Decodes the save against the shipped house level. A null result becomes an exception
    /// carrying the decoder's reason, so a refused save fails the test with an explanation.
    /// </summary>
    private SaveGame ReadSave() =>
        SaveStore.Decode(System.IO.File.ReadAllBytes(File(SaveStore.FileName)), Game.Content.LevelFile.House(), out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>
    /// The document is left undisposed because the returned element goes on reading from it.
    /// </summary>
    private static JsonElement Load(string path) => JsonDocument.Parse(System.IO.File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_game_continued_in_a_new_run_shows_the_saved_world_inventory_chests_day_health_and_places()
    {
        PlaySaved(dir.FullName);
        var atSave = Load(File("at-save.json"));

        // The seed differs from the 1 used when saving, so agreement has to come from the save and
        // not from equal random numbers. With 0 frames the dump shows the world before play moves
        // it on.
        Run("--continue", "--seed", "77", "--frames", "0", "--dump", File("continued.json"));
        var continued = Load(File("continued.json"));
        Assert.Empty(Differences(atSave, continued));

        // What the script did is in both: the coal in the kitchen chest, day 2 after the catch, the wheat planted.
        Assert.Contains(continued.GetProperty("chests").EnumerateArray(), c => c.GetProperty("slots")[5].GetProperty("name").GetString() == "coal");
        Assert.Equal(2, continued.GetProperty("prefs").GetProperty("globalDay").GetInt32());
        // Differences sees world objects only by name and place, so the door's lock, the secret
        // room and the state of the crop are checked in the save itself.
        var save = ReadSave();
        Assert.Contains(save.Blocks, b => b.Door is { Locked: false, Key: "goldKey" });
        Assert.False(save.World.SecretRoomShown);
        Assert.Contains(save.Blocks, b => b.Index == 37 && b.Crop is { Loaded: false, Ripe: false });
    }

    [Fact]
    public void In_a_continued_game_the_tnt_goes_off_and_the_wheat_ripens_when_their_time_left_runs_out()
    {
        // The times left are read from the save and turned into frames, so the test follows the
        // script if its timing changes.
        PlaySaved(dir.FullName);
        var save = ReadSave();
        // Single also demands that just one block in the save has a burning fuse; a second one
        // would throw here.
        var tnt = save.Blocks.Single(b => b.FuseLeft is not null);
        var wheat = save.Blocks.Single(b => b.Index == 37 && b.Crop is { Loaded: false });
        // Seconds become frames at 60 a second, rounded up. With 2.51 s left that is 150.6, so 151
        // frames, and the runs below stop at 149 and 153.
        var fuseFrames = (int)Math.Ceiling(tnt.FuseLeft!.Value * 60);
        var ripeFrames = (int)Math.Ceiling(wheat.Crop!.GrowLeft * 60);

        // The stone block under the TNT stands until the blast, and is gone after it.
        Run("--continue", "--frames", (fuseFrames - 2).ToString(CultureInfo.InvariantCulture), "--dump", File("before.json"));
        // Starts again from the save and not from the end of the run before, so it counts the
        // whole fuse. This holds only while the first run leaves the save file as it was.
        Run("--continue", "--frames", (fuseFrames + 2).ToString(CultureInfo.InvariantCulture), "--dump", File("after.json"));
        Assert.True(HasBlock(Load(File("before.json")), "stone(Clone)", -33.6, 1.6));
        // The TNT stands 1.6 above the stone. Finding it too shows that the fuse is still burning,
        // not that the blast merely missed the stone.
        Assert.True(HasBlock(Load(File("before.json")), "tnt(Clone)", -33.6, 3.2));
        Assert.False(HasBlock(Load(File("after.json")), "stone(Clone)", -33.6, 1.6));

        // The wheat is still young two frames before its time and ripe two frames after (saves made at those moments say so).
        System.IO.File.WriteAllText(File("ripen.txt"), $"wait {ripeFrames - 2}\nsave\n");
        // The script's save overwrites the one in dir, which now stands two frames short of
        // ripeness.
        Run("--continue", "--script", File("ripen.txt"));
        Assert.False(ReadSave().Blocks.Single(b => b.Index == 37 && b.Crop is { Loaded: false }).Crop!.Ripe);
        // Counted from the save just made: with 600 frames to ripen, the first run saves at 598
        // and this one at 602. The time left must therefore survive being saved twice.
        System.IO.File.WriteAllText(File("ripen.txt"), "wait 4\nsave\n");
        Run("--continue", "--script", File("ripen.txt"));
        Assert.True(ReadSave().Blocks.Single(b => b.Index == 37 && b.Crop is { Loaded: false }).Crop!.Ripe);
    }

    [Fact]
    public void Continuing_and_playing_on_gives_the_game_that_never_stopped()
    {
        // A dump every 100 frames for the first 600, then every 600 up to a minute: the physics steps fall on the same
        // frames, Dezira turns and climbs and the chickens walk and lay where they would have.
        int[] waits = [.. Enumerable.Repeat(100, 6), .. Enumerable.Repeat(600, 5)];
        // Writes the eleven dumps after-0.json to after-10.json, 600 + 3000 = 3600 frames in all.
        // Both games get the same text, so equal numbers mean equal moments.
        var dumps = string.Concat(waits.Select((w, i) => $"wait {w}\ndump after-{i}.json\n"));
        // The unbroken game has a folder of its own, since its dumps bear the same names as those
        // of the continued one.
        var straight = PlaySaved(Path.Combine(dir.FullName, "straight"), dumps);
        PlaySaved(dir.FullName);
        System.IO.File.WriteAllText(File("on.txt"), dumps);
        // Seed 5 against the 1 of the unbroken game: the continued one must follow the same course
        // whatever seed it is given.
        Run("--continue", "--seed", "5", "--script", File("on.txt"));
        for (var i = 0; i < waits.Length; i++)
        {
            // The dumps are compared in order of time, so the first failure names the earliest
            // stretch in which the two games parted.
            Assert.Empty(Differences(Load(Path.Combine(straight, $"after-{i}.json")), Load(File($"after-{i}.json"))));
        }
    }

    /// <summary>
    /// Where two dumps differ in what a save keeps: the player, Dezira, the inventory, the chests, the clock, the
    /// stored day and every block, item, chicken and figure of the world, by name and place (to 0.01).
    /// </summary>
    internal static List<string> Differences(JsonElement a, JsonElement b)
    {
        // Collects descriptions instead of stopping at the first mismatch, so a failed
        // Assert.Empty can show several at once. An empty list means that the dumps agree.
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

        // The lists are compared as bags. Remove takes out one equal entry at a time, so two like
        // objects in one dump and one in the other leave one over.
        var onlyA = World(a);
        var onlyB = World(b);
        foreach (var obj in World(b))
        {
            onlyA.Remove(obj);
        }

        foreach (var obj in World(a))
        {
            // Walks a fresh World(a), because onlyA has already lost the entries the two dumps
            // share.
            onlyB.Remove(obj);
        }

        // An object that moved is reported twice, at its old place in the first dump and its new
        // place in the second.
        found.AddRange(onlyA.Select(o => "only in the first: " + o));
        found.AddRange(onlyB.Select(o => "only in the second: " + o));
        return found;
    }

    /// <summary>
    /// Objects with other tags are not compared, nor are those with a screenX. World multiplies x
    /// and y by 50 and rounds, so places are told apart in steps of 0.02: 3.2 becomes 160.
    /// </summary>
    private static readonly HashSet<string> WorldTags = ["block", "item", "door", "ladder", "lever", "valve", "wardrobe", "dezira", "deziraCollider", "player"];

    /// <summary>The active world objects, by name, tag and place in hundredths.</summary>
    private static List<string> World(JsonElement dump) =>
        [.. dump.GetProperty("objects").EnumerateArray()
            .Where(o => !o.TryGetProperty("screenX", out _) && o.GetProperty("active").GetBoolean() && WorldTags.Contains(o.GetProperty("tag").GetString()!))
            .Select(o => FormattableString.Invariant($"{o.GetProperty("name").GetString()} {Math.Round(o.GetProperty("x").GetDouble() * 50)} {Math.Round(o.GetProperty("y").GetDouble() * 50)}"))];

    /// <summary>
    /// An inactive object counts as absent, so a false result means either gone or switched off.
    /// </summary>
    private static bool HasBlock(JsonElement dump, string name, double x, double y) =>
        dump.GetProperty("objects").EnumerateArray().Any(o => o.GetProperty("name").GetString() == name && o.GetProperty("active").GetBoolean()
            && Math.Abs(o.GetProperty("x").GetDouble() - x) < 0.01 && Math.Abs(o.GetProperty("y").GetDouble() - y) < 0.01);

    /// <summary>
    /// Compares by value, going down into objects and arrays. Property order does not matter, but
    /// array order does. The counts are compared first because the walk covers only a's properties
    /// and Zip stops at the shorter array, so extras in b would pass unseen. Other pairs, mixed
    /// kinds included, are compared as text.
    /// </summary>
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
            // The output writers are thrown away, so a failure here shows only the exit code.
            var code = Launcher.Run(["--headless", "--scene", "Level", "--seed", "1", "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--script", script], new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
            JsonElement Dump(string name) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, name))).RootElement;

            var atSave = Dump("at-save.json");
            Assert.True(atSave.GetProperty("panels").GetProperty("pauseUI").GetBoolean());
            // Comparing the whole list also rules out a second message beside the saved one.
            Assert.Equal([Saves.SavedMessage], atSave.GetProperty("notifications").EnumerateArray().Select(n => n.GetString()));
            // The player must have walked more than 3 from the start, or a new game would pass the
            // comparison of places below.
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

/// <summary>The program's ways in and out of a save: <c>--continue</c>, <c>--save-dir</c>, and the script's <c>save</c> and <c>load</c>.</summary>
public sealed class SaveCommandLineTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("blockhouse-save-cli-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>
    /// Returns the exit code and error text without asserting, since several tests expect the run
    /// to be refused.
    /// </summary>
    private (int Code, string Stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        var code = Launcher.Run(["--headless", "--prefs", In("prefs.json"), .. args], new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    [Fact]
    public void Continue_without_a_save_says_so_in_one_line_and_runs_nothing()
    {
        var (code, stderr) = Run("--continue", "--dump", In("dump.json"));
        Assert.Equal(Launcher.UsageError, code);
        // The 4 is the argument's position: --headless, --prefs and its path come first. Changing
        // the fixed arguments in Run shifts it.
        Assert.Equal($"command line:1:4: --continue: there is no saved game in '{dir.FullName}'", stderr.Trim());
        Assert.False(File.Exists(In("dump.json")));
    }

    [Fact]
    public void Continue_with_a_save_of_another_level_refuses_it_and_sets_it_aside()
    {
        var level = In("small.level.txt");
        File.Copy(ScriptRun.File("player-walk.level.txt"), level);
        File.WriteAllText(In("save.txt"), "wait 5\nsave\n");
        Assert.Equal(0, Run("--scene", "Level", "--level", level, "--script", In("save.txt")).Code);
        Assert.True(File.Exists(In(SaveStore.FileName)));

        // No --level is given, so the save is held against the house, which it was not made in.
        var (code, stderr) = Run("--continue");
        Assert.Equal(Launcher.UsageError, code);
        Assert.Contains("belongs to the level 'small.level.txt', not to 'house.txt'", stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(In(SaveStore.FileName + SaveStore.BadSuffix)));
    }

    [Fact]
    public void The_save_goes_to_save_dir_and_continue_reads_it_from_there()
    {
        // The test does not create this folder; the run that saves has to.
        var saves = Path.Combine(dir.FullName, "saves");
        File.WriteAllText(In("save.txt"), "teleport 46.4 0.41\nwait 10\nsave\n");
        Assert.Equal(0, Run("--scene", "Level", "--save-dir", saves, "--script", In("save.txt")).Code);
        Assert.True(File.Exists(Path.Combine(saves, SaveStore.FileName)));
        Assert.False(File.Exists(In(SaveStore.FileName)));

        Assert.Equal(0, Run("--continue", "--save-dir", saves, "--frames", "0", "--dump", In("dump.json")).Code);
        var player = JsonDocument.Parse(File.ReadAllText(In("dump.json"))).RootElement.GetProperty("player");
        Assert.Equal(46.4, player.GetProperty("x").GetDouble(), 0.01);
    }

    [Fact]
    public void Load_in_a_script_continues_the_save_made_earlier_in_it()
    {
        // The second teleport moves the player away from the saved place, so he ends near 46.4
        // only if load really brought the save back.
        File.WriteAllText(In("load.txt"), "teleport 46.4 0.41\nwait 10\nsave\nteleport 20 0.41\nwait 10\nload\nwait 2\n");
        Assert.Equal(0, Run("--scene", "Level", "--script", In("load.txt"), "--dump", In("dump.json")).Code);
        var root = JsonDocument.Parse(File.ReadAllText(In("dump.json"))).RootElement;
        Assert.True(root.GetProperty("globals").GetProperty("globalLoaded").GetBoolean());
        Assert.Equal(46.4, root.GetProperty("player").GetProperty("x").GetDouble(), 0.05);
    }

    [Theory]
    [InlineData("save\n", "there is no game to save here")]
    [InlineData("load\n", "there is no saved game to load")]
    public void Save_and_load_on_the_title_without_a_save_stop_the_script_with_its_line(string script, string problem)
    {
        File.WriteAllText(In("menu.txt"), script);
        var (code, stderr) = Run("--scene", "Menu", "--script", In("menu.txt"));
        Assert.Equal(Launcher.UsageError, code);
        Assert.Contains(":1:1: " + problem, stderr, StringComparison.Ordinal);
    }
}
