using System.Globalization;
using System.Text;

namespace Blockhouse.Bench;

/// <summary>
/// The script of steady play on the shipped house for <c>--stats</c>: the player walks left and right through the
/// hall, and every so often breaks a floor block beside him and puts a block back in its place, for 100,000 frames.
/// </summary>
public static class SteadyPlay
{
    public const int Frames = 100_000;

    /// <summary>Frames between one break-and-place and the next.</summary>
    public const int CycleFrames = 1_000;

    private const string Start = "4.64 0.41";

    // A floor block of the hall one cell right of the player, within reach; a hole there drops to the cellar,
    // so the player never walks over it.
    private const string Floor = "6.4 -1.6";

    public static string Script()
    {
        var text = new StringBuilder();
        text.Append("# Steady play: walking, breaking and placing (written by the benchmarks' steady-play command).\n");
        text.Append("wait 60\ngive dirt 5000\n");
        var frames = 61;
        while (frames + CycleFrames <= Frames)
        {
            text.Append(CultureInfo.InvariantCulture, $"teleport {Start}\n");
            var walk = (CycleFrames - 200) / 8;
            for (var i = 0; i < 4; i++)
            {
                text.Append(CultureInfo.InvariantCulture, $"key down Left\nwait {walk}\nkey up Left\nkey down Right\nwait {walk}\nkey up Right\n");
            }

            text.Append(CultureInfo.InvariantCulture, $"teleport {Start}\nwait 20\ntapworld {Floor}\nwait 90\ntapworld {Floor}\nwait 88\n");
            frames += CycleFrames;
        }

        text.Append(CultureInfo.InvariantCulture, $"wait {Frames - frames}\n");
        return text.ToString();
    }
}
