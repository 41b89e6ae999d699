using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;

namespace Blockhouse.Bench;

/// <summary>
/// The <c>soak [frames]</c> command: random play from a seed for 2,000,000 frames (or as many as given), in this
/// process, with every record a state dump reads kept (sounds, log, notifications). It prints the managed heap
/// after a full collection and the resident size at 200,000 frames (a tenth of a shorter run) and at the end, so a
/// history that grows with the length of a game shows as the difference. Taps land on the controls the scene
/// shows and on the world around the player, keys are held for a while, and a game that quits starts again.
/// </summary>
public static class RandomPlaySoak
{
    public const int DefaultFrames = 2_000_000;
    public const int FirstMark = 200_000;

    private static readonly Key[] Keys = [Key.Left, Key.Right, Key.Up, Key.Space, Key.E, Key.I, Key.D, Key.H, Key.T, Key.V, Key.F, Key.Z, Key.LeftShift];

    public static int Report(TextWriter output, int frames)
    {
        var mark = Math.Min(FirstMark, frames / 10);
        var random = new Random(1);
        var session = Start();
        var played = 0;
        var restarts = 0;
        (long Heap, long Resident) atMark = default;
        var clock = Stopwatch.StartNew();
        while (played < frames)
        {
            if (session.Runtime.QuitRequested)
            {
                session = Start();
                restarts++;
            }

            played += Act(session, random);
            if (atMark == default && played >= mark)
            {
                atMark = Measure();
                output.WriteLine(Line($"after {played:N0} frames", atMark, session));
            }
        }

        var end = Measure();
        output.WriteLine(Line($"after {played:N0} frames", end, session));
        output.WriteLine(FormattableString.Invariant(
            $"growth from {mark:N0} frames to the end: heap {(end.Heap - atMark.Heap) / 1e6:F1} MB, resident {(end.Resident - atMark.Resident) / 1e6:F1} MB ({restarts} restarts, {clock.Elapsed.TotalSeconds:F0} s)"));
        return 0;
    }

    private static GameSession Start() => GameSession.Start(new SessionOptions
    {
        Scene = "Level",
        Seed = 1,
        Prefs = new PreferenceStore(),
        Log = new Log(writeToStderr: false),
        RecordSounds = true,
    });

    /// <summary>One random act; returns the frames it took.</summary>
    private static int Act(GameSession session, Random random)
    {
        var host = session.Host;

        // Back into play from the title screen or a pause, as a player would: most of the run is the level itself.
        // The title screen is left at once: its exit button would end the game and start a fresh one, and a fresh
        // one would hide any history the old one grew.
        var inMenu = session.Runtime.ActiveSceneName != "Level";
        var back = inMenu ? Key.Enter : session.Runtime.Time.TimeScale == 0 ? Key.Escape : Key.None;
        if (back != Key.None && (inMenu || random.Next(4) == 0))
        {
            host.KeyDown(back);
            session.Step();
            host.KeyUp(back);
            session.Step();
            return 2;
        }

        var roll = random.Next(100);
        if (roll < 30)
        {
            var at = roll < 15 ? ControlPoint(session, random) : WorldPoint(session, random);
            host.MouseDown(at);
            session.Step();
            host.MouseUp(at);
            session.Step();
            return 2;
        }

        if (roll < 60)
        {
            var key = Keys[random.Next(Keys.Length)];
            var hold = random.Next(1, 90);
            host.KeyDown(key);
            session.Step(hold);
            host.KeyUp(key);
            return hold;
        }

        var wait = random.Next(1, 60);
        session.Step(wait);
        return wait;
    }

    private static Vector2 ControlPoint(GameSession session, Random random)
    {
        var buttons = new List<UiRect>();
        foreach (var obj in session.Scene.AllObjects)
        {
            if (obj.GetComponent<UiButton>() is { IsInteractable: true } && obj.GetComponent<UiRect>() is { } rect)
            {
                buttons.Add(rect);
            }
        }

        if (buttons.Count == 0)
        {
            return new Vector2(random.Next(0, 1280), random.Next(0, 720));
        }

        var (tl, size) = buttons[random.Next(buttons.Count)].ScreenRect;
        return tl + size / 2;
    }

    private static Vector2 WorldPoint(GameSession session, Random random)
    {
        var camera = session.Scene.MainCamera;
        var player = session.Controller?.player;
        if (camera is null || player is null)
        {
            return new Vector2(random.Next(0, 1280), random.Next(0, 720));
        }

        var world = player.Position2 + new Vector2((float)(random.NextDouble() * 6 - 3), (float)(random.NextDouble() * 6 - 3));
        return camera.WorldToScreen(world);
    }

    private static (long Heap, long Resident) Measure()
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (heap, self.WorkingSet64);
    }

    private static string Line(string when, (long Heap, long Resident) m, GameSession session) =>
        string.Format(CultureInfo.InvariantCulture, "{0}: heap {1:F1} MB, resident {2:F1} MB, {3} objects, {4} sounds and {5} log lines kept",
            when, m.Heap / 1e6, m.Resident / 1e6, session.Scene.AllObjects.Count(), session.Runtime.Sounds.Count, session.Runtime.Log.Lines.Count);
}
