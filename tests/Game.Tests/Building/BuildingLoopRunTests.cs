/*
 * Runs the break, pick-up and place loop from end to end and judges it by the JSON state dump. The
 * first test drives a TestWorld with mouse clicks and does the pick-up by hand. The second starts
 * the game through Launcher.Run, headless, with a level and a script from the Scripts folder, and
 * reads the dump file it writes. Both look for the dirt block in its cell, an empty slot 0 and the
 * two sounds.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Tests.Building;

/// <summary>The whole loop as a player plays it: break a dirt block beside him, take the dirt, put it back.</summary>
public sealed class BuildingLoopRunTests
{
    [Fact]
    public void A_dirt_block_broken_and_placed_again_shows_in_the_dump()
    {
        var w = TestWorld.Start();
        var dirt = w.Place(1, 2, 0);
        w.S.Step(10);

        w.ClickWorld(dirt.Position2);
        Assert.True(dirt.IsDestroyed);
        w.S.Step(90);

        // The pick-up: what the player's collision with the item does.
        var item = w.Items(1).First();
        var info = item.GetComponent<ItemInfo>()!;
        // The item is stored first and destroyed after; the result must be true, or the dirt would
        // be lost and the second click would have nothing to place.
        Assert.True(w.Inv.InputItemInInventory(info.itemName, 1, info.itemIndex));
        Blockhouse.Engine.Behaviour.Destroy(item);
        w.S.Step();

        // Half a unit above the centre is less than half a cell of 1.6, so the point still snaps
        // to row 0.
        w.ClickWorld(TestWorld.Cell(2, 0) + new Vector2(0, 0.5f));
        w.S.Step(5);

        using var dump = JsonDocument.Parse(StateDump.ToJson(w.S));
        var root = dump.RootElement;
        var slot0 = root.GetProperty("inventory")[0];
        // The single dirt went in and out again, so the slot must be cleared fully, its name as
        // well as its count.
        Assert.Equal("", slot0.GetProperty("name").GetString());
        Assert.Equal(0, slot0.GetProperty("size").GetInt32());
        Assert.Equal(0, root.GetProperty("globals").GetProperty("globalInvSelect").GetInt32());

        var cell = TestWorld.Cell(2, 0);
        // Positions are compared with a tolerance because they pass from float through JSON text
        // to double.
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), o =>
            o.GetProperty("name").GetString() == "dirt(Clone)" && o.GetProperty("active").GetBoolean()
            && Math.Abs(o.GetProperty("x").GetDouble() - cell.X) < 1e-3 && Math.Abs(o.GetProperty("y").GetDouble() - cell.Y) < 1e-3);
        var clips = root.GetProperty("sounds").EnumerateArray().Select(s => s.GetProperty("clip").GetString()).ToList();
        // IndexOf gives -1 for a clip that was not played, so the first half guards the second.
        // Comparing the last "place" with the first "break" proves the order.
        Assert.True(clips.IndexOf("break") >= 0 && clips.LastIndexOf("place") > clips.IndexOf("break"), string.Join(",", clips));
        Assert.Empty(root.GetProperty("notifications").EnumerateArray());
    }

    [Fact]
    public void The_scripted_run_through_the_launcher_puts_the_dirt_back()
    {
        var scripts = ScriptsFolder();
        // Preferences and the dump go to a folder of this run's own, so earlier runs and saved
        // settings cannot influence it.
        var temp = Directory.CreateTempSubdirectory("blockhouse-loop-");
        try
        {
            var dumpPath = Path.Combine(temp.FullName, "dump.json");
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var code = Launcher.Run(
                [
                    "--headless", "--scene", "Level", "--seed", "3",
                    "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                    "--level", Path.Combine(scripts, "building-loop.level.txt"),
                    "--script", Path.Combine(scripts, "building-loop.txt"),
                    "--dump", dumpPath,
                ],
                stdout,
                stderr);
            // The launcher runs in this process and reports failure by its exit code; its error
            // text becomes the message of the failed test.
            Assert.True(code == 0, stderr.ToString());

            using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
            var root = dump.RootElement;
            var slot0 = root.GetProperty("inventory")[0];
            Assert.Equal(("", 0), (slot0.GetProperty("name").GetString(), slot0.GetProperty("size").GetInt32()));
            var objects = root.GetProperty("objects").EnumerateArray().ToList();
            Assert.Contains(objects, o => o.GetProperty("name").GetString() == "dirt(Clone)"
                && Math.Abs(o.GetProperty("x").GetDouble() - 3.2) < 1e-3 && Math.Abs(o.GetProperty("y").GetDouble()) < 1e-3);

            // The broken block's own item still lies in the world: the script received its dirt by "give".
            Assert.Contains(objects, o => o.GetProperty("name").GetString() == "dirtItem(Clone)" && o.GetProperty("active").GetBoolean());
            var clips = root.GetProperty("sounds").EnumerateArray().Select(s => s.GetProperty("clip").GetString()).ToList();
            Assert.Contains("break", clips);
            Assert.Contains("place", clips);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            temp.Delete(recursive: true);
        }
    }

    /// <summary>The Scripts folder beside this file's folder, found from where this file was compiled.</summary>
    private static string ScriptsFolder([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Scripts");
}
