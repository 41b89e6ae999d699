using System.Text.Json.Nodes;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>
/// A run's <c>--record</c> file, played back with <c>--script</c> and the same <c>--seed</c>, plays the same game to the
/// same end state: the dumps are equal in every part (the log too: neither run writes anything that differs).
/// </summary>
public sealed class ReplayTests
{
    /// <summary>Walking, jumping, slots, a carried stack, breaking and placing, a panel, the joystick, the wheel, the pad's stick, a right click and a pause.</summary>
    private const string Play = """
        wait 30
        give dirt 12
        key down Right
        wait 40
        key up Right
        key down Space
        wait 3
        key up Space
        wait 40
        tap 640 660
        wait 5
        mouse down 566 672
        wait 2
        mouse move 600 672
        wait 2
        mouse up 650 672
        wait 10
        tapworld 8 -1.6
        wait 60
        tapworld 8 -1.1
        wait 20
        press ButtonMore
        wait 20
        press ButtonMore
        wait 10
        joystick -1 0
        wait 30
        joystick 0 0
        key down Left
        wait 25
        key up Left
        wheel -1
        wait 3
        key down Three
        wait 2
        key up Three
        stick left 1 0
        wait 20
        stick left 0 0
        wait 5
        rightclick 700 400
        wait 5
        press ButtonPause
        wait 30
        press BackPauseButton
        wait 45
        """;

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_recorded_run_plays_back_to_an_identical_dump(int seed)
    {
        using var dir = new TempDir();
        var script = dir.Write("play.txt", Play);

        var first = Run(dir, seed, "first", "--script", script, "--record", dir.File("recorded.txt"));
        var again = Run(dir, seed, "again", "--script", dir.File("recorded.txt"));

        Assert.True(JsonNode.DeepEquals(first, again), $"the replay ended elsewhere: {FirstDifference(first, again)}");
        var recorded = File.ReadAllText(dir.File("recorded.txt"));
        Assert.Contains("mouse down", recorded);
        Assert.Contains("mouse rightdown 700 400", recorded);
        Assert.Contains("wheel -1", recorded);
        Assert.Contains("stick left 1 0", recorded);
    }

    /// <summary>A run from a fresh preference folder, the same path each time, so both runs start and log alike.</summary>
    private static JsonNode Run(TempDir dir, int seed, string name, params string[] input)
    {
        var prefs = dir.File("prefs");
        if (Directory.Exists(prefs))
        {
            Directory.Delete(prefs, recursive: true);
        }

        var dump = dir.File(name + ".json");
        var result = LaunchResult.Of(
            [
                "--headless", "--scene", "Level", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--prefs", Path.Combine(prefs, "prefs.json"), "--dump", dump, .. input,
            ]);
        Assert.True(result.Code == 0, result.Stderr);
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    /// <summary>The path of the first value that differs, for the failure message.</summary>
    private static string FirstDifference(JsonNode? a, JsonNode? b, string path = "$")
    {
        if (a is JsonObject oa && b is JsonObject ob)
        {
            foreach (var (key, value) in oa)
            {
                if (!JsonNode.DeepEquals(value, ob[key]))
                {
                    return FirstDifference(value, ob[key], $"{path}.{key}");
                }
            }
        }
        else if (a is JsonArray aa && b is JsonArray ab)
        {
            for (var i = 0; i < Math.Max(aa.Count, ab.Count); i++)
            {
                if (i >= aa.Count || i >= ab.Count || !JsonNode.DeepEquals(aa[i], ab[i]))
                {
                    return FirstDifference(i < aa.Count ? aa[i] : null, i < ab.Count ? ab[i] : null, $"{path}[{i}]");
                }
            }
        }

        return $"{path}: {a?.ToJsonString() ?? "nothing"} against {b?.ToJsonString() ?? "nothing"}";
    }
}
