using System.Globalization;
using System.Text;

namespace Blockhouse.Bench;

/// <summary>
/// The script of steady play on the shipped house for <c>--stats</c>, 100,000 frames: the player walks left and right
/// through the hall, and every so often puts a dirt block in the air beside him, breaks it again and walks over its
/// item to pick it up, so the world stays as it was. The house is played without Dezira, who would catch him.
/// </summary>
public static class SteadyPlay
{
    public const int Frames = 100_000;

    /// <summary>Frames between one place-and-break and the next.</summary>
    public const int CycleFrames = 1_000;

    private const string Start = "4.64 0.41";

    // A cell in the air of the hall, one step right of the player's start and a row up: its item falls to the floor.
    private const string Beside = "6.4 1.6";

    /// <summary>The shipped house without its enemy.</summary>
    public static string Level()
    {
        var house = Game.Content.AssetStore.Embedded.ReadText(Game.Content.LevelFile.HousePath).ReplaceLineEndings("\n").Split('\n');
        return string.Join('\n', house.Where(line => !line.StartsWith(Game.Content.LevelKinds.Enemy + " ", StringComparison.Ordinal)));
    }

    public static string Script()
    {
        var text = new StringBuilder();
        text.Append("# Steady play: walking, placing and breaking (written by the benchmarks' steady-play command).\n");
        text.Append("wait 60\ngive dirt 5000\n");
        var frames = 61;
        while (frames + CycleFrames <= Frames)
        {
            text.Append(CultureInfo.InvariantCulture, $"teleport {Start}\n");
            var walk = (CycleFrames - 300) / 8;
            for (var i = 0; i < 4; i++)
            {
                text.Append(CultureInfo.InvariantCulture, $"key down Left\nwait {walk}\nkey up Left\nkey down Right\nwait {walk}\nkey up Right\n");
            }

            // Place, break, then walk right over the dropped item and back.
            text.Append(CultureInfo.InvariantCulture, $"teleport {Start}\nwait 20\ntapworld {Beside}\nwait 30\ntapworld {Beside}\nwait 60\n");
            text.Append("key down Right\nwait 60\nkey up Right\nkey down Left\nwait 60\nkey up Left\nwait 68\n");
            frames += CycleFrames;
        }

        text.Append(CultureInfo.InvariantCulture, $"wait {Frames - frames}\n");
        return text.ToString();
    }
}
