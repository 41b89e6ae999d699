using System.Text.Json;
using Blockhouse.Game.Content;
using Blockhouse.Game.Tests.Level;

namespace Blockhouse.Game.Tests.World;

/// <summary>
/// Runs through the launcher with real keys and clicks only: a TNT beside the level's frame, breaking the bed the
/// player hides under, and a click on the open task list; each checked in the dump at its end.
/// </summary>
public sealed class BlastHideAndPressRunTests
{
    [Fact]
    public void A_tnt_put_down_by_the_player_leaves_the_frame_and_he_stands_on_the_floor_in_its_crater()
    {
        using var dump = Run("tnt-blast.txt", seed: 3, level: "tnt-blast.level.txt");
        var root = dump.RootElement;
        var objects = Objects(root);
        Assert.Contains(root.GetProperty("sounds").EnumerateArray(), s => s.GetProperty("clip").GetString() == "tnt_blast");
        Assert.DoesNotContain(objects, o => Name(o) == "tnt(Clone)");
        Assert.DoesNotContain(objects, o => Name(o) == "grass(Clone)" && X(o) < -1);

        foreach (var frame in new[] { "bedrock", LevelObjects.PadName, LevelObjects.OpenWaterName, "lastCollider", "DeleteArea" })
        {
            Assert.Contains(objects, o => Name(o) == frame && Active(o));
        }

        Assert.Equal(2, objects.Count(o => Name(o) == "barrier" && Active(o)));

        // In the crater, on the floor one cell under the grass: not fallen out of the world.
        var player = root.GetProperty("player");
        Assert.InRange(player.GetProperty("x").GetDouble(), -4.8, -0.8);
        Assert.InRange(player.GetProperty("y").GetDouble(), -1.3, -1.1);
    }

    [Fact]
    public void Breaking_the_bed_he_hides_under_in_the_house_brings_him_out_and_he_walks_off()
    {
        using var dump = Run("hide-bed-broken.txt", seed: 1);
        var root = dump.RootElement;
        var player = root.GetProperty("player");
        Assert.False(player.GetProperty("hidden").GetBoolean());
        Assert.DoesNotContain(Objects(root), o => Name(o) == "bed(Clone)");
        Assert.Contains(root.GetProperty("sounds").EnumerateArray(), s => s.GetProperty("clip").GetString() == "break");

        // He hid beside the bed's far end, at x -22.7, and has walked right since; Dezira never caught him.
        Assert.True(player.GetProperty("x").GetDouble() > -20, "he walked off");
        Assert.False(root.GetProperty("panels").GetProperty("deziraUI").GetBoolean());
        Assert.Equal(1, root.GetProperty("globals").GetProperty("globalDay").GetInt32());
    }

    [Fact]
    public void A_click_on_the_open_task_list_breaks_nothing_behind_it_and_with_it_closed_the_same_click_breaks()
    {
        using var dump = Run("interface-catches-press.txt", seed: 1);
        var objects = Objects(dump.RootElement);
        bool FloorAt(double x) => objects.Any(o => Name(o) == "wood2(Clone)" && Math.Abs(X(o) - x) < 0.01 && Math.Abs(o.GetProperty("y").GetDouble() + 1.6) < 0.01);
        Assert.True(FloorAt(6.4), "the block behind the task list was broken");
        Assert.False(FloorAt(3.2));
        Assert.Single(dump.RootElement.GetProperty("sounds").EnumerateArray(), s => s.GetProperty("clip").GetString() == "break");
    }

    private static List<JsonElement> Objects(JsonElement root) => root.GetProperty("objects").EnumerateArray().ToList();

    private static string? Name(JsonElement o) => o.GetProperty("name").GetString();

    private static double X(JsonElement o) => o.GetProperty("x").GetDouble();

    private static bool Active(JsonElement o) => o.GetProperty("active").GetBoolean();

    private static JsonDocument Run(string script, int seed, string? level = null) => LevelScripts.Run(script, level, seed);
}
