using System.Text.Json;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The house played with keys and the mouse only: the walk to the kitchen chest, its hover words, the right
/// click that opens it, the drag that takes the gold key, and the wheel and a number key picking slots.
/// </summary>
public sealed class KitchenChestRunTests
{
    [Fact]
    public void A_right_click_opens_the_kitchen_chest_and_the_gold_key_is_dragged_out()
    {
        var temp = Directory.CreateTempSubdirectory("blockhouse-kitchen-");
        try
        {
            // The script writes a dump beside itself, so it runs from a copy.
            var script = Path.Combine(temp.FullName, "kitchen-chest.txt");
            File.Copy(ScriptRun.File("kitchen-chest.txt"), script);
            var dumpPath = Path.Combine(temp.FullName, "dump.json");
            var stderr = new StringWriter();
            var code = Launcher.Run(
                [
                    "--headless", "--scene", "Level", "--seed", "1",
                    "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                    "--script", script,
                    "--dump", dumpPath,
                ],
                new StringWriter(),
                stderr);
            Assert.True(code == 0, stderr.ToString());

            using var hover = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.FullName, "kitchen-chest-hover.json")));
            var before = hover.RootElement;
            Assert.False(before.GetProperty("touchControlsShown").GetBoolean());
            Assert.False(before.GetProperty("panels").GetProperty("chestInventory").GetBoolean());
            Assert.Contains(before.GetProperty("objects").EnumerateArray(),
                o => o.GetProperty("name").GetString() == "Text" && o.TryGetProperty("text", out var t) && t.GetString() == "left: break chest\nright: open");
            Assert.Equal("goldKey", KitchenChest(before).GetProperty("slots")[0].GetProperty("name").GetString());

            using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
            var root = dump.RootElement;
            Assert.True(root.GetProperty("panels").GetProperty("chestInventory").GetBoolean());
            Assert.Equal("", KitchenChest(root).GetProperty("slots")[0].GetProperty("name").GetString());
            var slot0 = root.GetProperty("inventory")[0];
            Assert.Equal(("goldKey", 1), (slot0.GetProperty("name").GetString(), slot0.GetProperty("size").GetInt32()));

            // The chest is whole: the right click opened it and broke nothing.
            Assert.Equal(2, root.GetProperty("chests").GetArrayLength());
            Assert.Equal(2, root.GetProperty("globals").GetProperty("globalInvSelect").GetInt32());
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    private static JsonElement KitchenChest(JsonElement root) =>
        root.GetProperty("chests").EnumerateArray().Single(c => c.GetProperty("index").GetInt32() == 0);
}
