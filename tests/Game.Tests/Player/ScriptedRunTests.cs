/*
 * Plays whole runs from key presses to the state at the end, in two ways. The first tests drive an
 * Arena frame by frame and look at the live objects; the others hand a script file to
 * Launcher.Run, which plays it headless and writes a JSON dump that the test reads. The frame
 * counts stand for distances, so a change to the running speed moves the places where he stops.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Blockhouse.Engine;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Player;

/// <summary>The player's runs as a player plays them: real key presses, headless frames, the state at the end.</summary>
public sealed class ScriptedRunTests
{
    [Fact]
    public void Walking_right_into_an_item_picks_it_up()
    {
        var a = Arena.Start();
        var coal = InteractiveObjects.Item(a.Scene, a.Controller, "coal", Arena.Cell(2, 0));
        // A few frames for the item to settle before he sets off.
        a.Step(10);
        a.Host.KeyDown(Key.Right);
        a.Step(30);
        a.Host.KeyUp(Key.Right);
        a.Step(5);
        Assert.True(coal.IsDestroyed);
        Assert.Equal(("coal", 1), (a.Session.Inventory!.invName[0], a.Session.Inventory.invSize[0]));
        Assert.False(a.Player.move);
    }

    [Fact]
    public void A_locked_door_stays_shut_without_its_key_and_opens_with_it()
    {
        var a = Arena.Start();
        // The key lies behind him and the door ahead, so the first run to the right reaches the
        // door without it.
        InteractiveObjects.Item(a.Scene, a.Controller, "goldKey", Arena.Cell(-4, 0));
        var door = InteractiveObjects.LockedDoor(a.Scene, a.Controller, Arena.Cell(6, 0), "goldKey");
        a.Step(10);

        a.Host.KeyDown(Key.Right);
        a.Step(70);
        a.Host.KeyUp(Key.Right);
        a.Step(5);
        // The list is compared whole: although he keeps pushing against the door, the notice
        // appears once. He is held short of 5.5, the near edge of the door's cell.
        Assert.Equal([Game.Player.Player.LockedMessage], Controller.NotificationHistory);
        Assert.True(door.locked);
        Assert.True(a.PlayerCell.X < 5.5f);

        a.Host.KeyDown(Key.Left);
        a.Step(110);
        a.Host.KeyUp(Key.Left);
        a.Step(5);
        Assert.Equal(1, a.Session.Inventory!.CountSingleItem("goldKey"));

        a.Host.KeyDown(Key.Right);
        // The length of this run matters: he has to pick up from beyond the key, open the door and
        // come to rest inside its cell, between 5.5 and 6.5.
        a.Step(119);
        a.Host.KeyUp(Key.Right);
        a.Step(10);
        Assert.Equal([Game.Player.Player.LockedMessage, Game.Player.Player.UnlockedMessage], Controller.NotificationHistory);
        Assert.False(door.locked);
        Assert.True(door.openned);
        Assert.False(door.BlockingCollider!.Enabled);
        // Opening the door uses up the key.
        Assert.Equal(0, a.Session.Inventory.CountSingleItem("goldKey"));
        Assert.InRange(a.PlayerCell.X, 5.5f, 6.5f);
    }

    [Fact]
    public void The_scripted_pick_up_through_the_launcher_ends_with_the_coal_in_slot_0()
    {
        using var dump = RunScript("player-pickup.txt");
        var root = dump.RootElement;
        var slot0 = root.GetProperty("inventory")[0];
        Assert.Equal(("coal", 1), (slot0.GetProperty("name").GetString(), slot0.GetProperty("size").GetInt32()));
        // The coal must be gone from the scene as well as present in the slot, or it would have
        // been copied and not picked up.
        Assert.DoesNotContain(root.GetProperty("objects").EnumerateArray(), o => o.GetProperty("name").GetString() == "coalItem(Clone)");
        Assert.Contains(root.GetProperty("sounds").EnumerateArray(), s => s.GetProperty("clip").GetString() == "pickup");
    }

    [Fact]
    public void The_scripted_locked_door_through_the_launcher_shows_both_notices_and_the_player_in_the_open_doorway()
    {
        using var dump = RunScript("player-locked-door.txt");
        var root = dump.RootElement;
        var notices = root.GetProperty("notifications").EnumerateArray().Select(n => n.GetString()).ToList();
        Assert.Equal([Game.Player.Player.LockedMessage, Game.Player.Player.UnlockedMessage], notices);
        Assert.DoesNotContain(root.GetProperty("inventory").EnumerateArray(), s => s.GetProperty("name").GetString() == "goldKey");

        // He stands inside the door's own cell: its blocking collider is off, the door is open.
        var doorX = 6 * Templates.Cell;
        var x = root.GetProperty("player").GetProperty("x").GetDouble();
        Assert.InRange(x, doorX - Templates.Cell / 2, doorX + Templates.Cell / 2);
    }

    /// <summary>
    /// Plays one script on the shared level with a fixed seed and returns the dump, which the
    /// caller disposes. Preferences and dump go to a fresh temporary folder, so no run sees what
    /// another has stored.
    /// </summary>
    private static JsonDocument RunScript(string script)
    {
        var scripts = ScriptsFolder();
        var temp = Directory.CreateTempSubdirectory("blockhouse-player-");
        try
        {
            var dumpPath = Path.Combine(temp.FullName, "dump.json");
            var stderr = new StringWriter();
            var code = Launcher.Run(
                [
                    "--headless", "--scene", "Level", "--seed", "3",
                    "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                    "--level", Path.Combine(scripts, "player-walk.level.txt"),
                    "--script", Path.Combine(scripts, script),
                    "--dump", dumpPath,
                ],
                new StringWriter(),
                stderr);
            // The error output becomes the failure message, so a launcher that stops early
            // explains itself.
            Assert.True(code == 0, stderr.ToString());
            // The file is read into a string and parsed before the finally block deletes the
            // folder, so the returned document does not depend on it.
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
