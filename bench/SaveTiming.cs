using System.Diagnostics;
using System.Globalization;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Bench;

/// <summary>
/// <c>save-time [rounds]</c>: what a save of the shipped house costs, against the frame it interrupts. Each round plays
/// a frame, then makes a save in turn: the capture of the scene, its encoding, and the write to disk (temporary
/// file, flush, rename, the previous save kept), timed apart and together, in one process.
/// </summary>
public static class SaveTiming
{
    public const int DefaultRounds = 60;

    public static int Report(TextWriter output, int rounds)
    {
        var folder = Directory.CreateTempSubdirectory("blockhouse-save-bench-");
        try
        {
            var session = Sessions.Start(Sessions.House);
            Saves.Use(session.Runtime, SaveStore.InFolder(folder.FullName, session.Runtime.Log));
            var store = Saves.StoreOf(session.Runtime);
            var frames = new List<double>();
            var captures = new List<double>();
            var encodes = new List<double>();
            var writes = new List<double>();
            var wholes = new List<double>();
            var bytes = 0;
            var firstSave = 0.0;
            for (var round = 0; round < rounds + 5; round++)
            {
                var clock = Stopwatch.StartNew();
                session.Host.Step();
                var frame = clock.Elapsed.TotalMilliseconds;

                clock.Restart();
                var game = SaveCapture.Capture(session.Scene, DateTime.Now)!;
                var capture = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                var encoded = SaveStore.Encode(game);
                var encode = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                store.Write(encoded.AsSpan(), out _);
                var write = clock.Elapsed.TotalMilliseconds;

                clock.Restart();
                var outcome = Saves.Save(session.Scene, SaveReason.Timer);
                var whole = clock.Elapsed.TotalMilliseconds;
                if (outcome != SaveOutcome.Saved)
                {
                    output.WriteLine($"the save was not made: {outcome}");
                    return 1;
                }

                // The first rounds compile the code; they are left out, but the very first save is told: it is the
                // one a game meets two minutes in, code not yet compiled included.
                if (round == 0)
                {
                    firstSave = capture + encode + write;
                }

                if (round >= 5)
                {
                    frames.Add(frame);
                    captures.Add(capture);
                    encodes.Add(encode);
                    writes.Add(write);
                    wholes.Add(whole);
                    bytes = encoded.Length;
                }
            }

            output.WriteLine(FormattableString.Invariant(
                $"rounds={rounds} blocks={SaveCapture.Capture(session.Scene, DateTime.Now)!.Blocks.Count} save_bytes={bytes} frame_ms_median={Median(frames):F3} capture_ms_median={Median(captures):F3} encode_ms_median={Median(encodes):F3} write_ms_median={Median(writes):F3} save_ms_median={Median(wholes):F3} save_ms_max={wholes.Max():F3} save_in_frames={Median(wholes) / Median(frames):F1} first_save_ms={firstSave:F3}"));
            return 0;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
