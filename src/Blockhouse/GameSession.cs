using System.Diagnostics;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Hosting;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;
using Blockhouse.Game;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse;

/// <summary>How a game session starts: the same settings for the command line, tests and benchmarks.</summary>
public sealed record SessionOptions
{
    public string Scene { get; init; } = "Menu";

    public int Seed { get; init; } = 1;

    public Platform Platform { get; init; } = Platform.Desktop;

    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    public int FramesPerSecond { get; init; } = 60;

    /// <summary>The preference store to use; null gives an in-memory one.</summary>
    public PreferenceStore? Prefs { get; init; }

    public Log? Log { get; init; }

    /// <summary>The level "Level" builds; null gives the shipped house.</summary>
    public LevelFile? Level { get; init; }

    /// <summary>Keep the runtime's record of played sounds, which tests and state dumps read.</summary>
    public bool RecordSounds { get; init; } = true;
}

/// <summary>
/// One run of the game on the engine: the runtime with the game installed, driven headless by tests and the
/// command line, or by the window's loop. It also measures frame cost and allocations for <c>--stats</c>.
/// </summary>
public sealed class GameSession
{
    private const int WarmUpFrames = 60;
    private readonly FrameTimes frameMicros = new();
    private long allocatedAfterWarmUp;
    private long framesMeasured;
    private long physicsStepsAtWarmUp;

    private GameSession(SessionOptions options)
    {
        Options = options;
        Runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Platform = options.Platform,
            ScreenSize = options.ScreenSize,
            Prefs = options.Prefs ?? new PreferenceStore(),
            Log = options.Log ?? new Log(),
            RecordSounds = options.RecordSounds,
        });
        GameSetup.Install(Runtime);
        if (options.Level is { } level)
        {
            LevelScene.UseLevel(Runtime, level);
        }

        Host = new HeadlessHost(Runtime, options.FramesPerSecond);
    }

    public SessionOptions Options { get; }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Runtime.Scene ?? throw new InvalidOperationException("no scene is loaded");

    public Controller? Controller => Runtime.Scene is { } s ? Controller.Of(s) : null;

    public Game.Player.Player? Player => Controller?.player?.GetComponent<Game.Player.Player>();

    public Game.Inventory.Inventory? Inventory => Controller?.player?.GetComponent<Game.Inventory.Inventory>();

    public static GameSession Start(SessionOptions options)
    {
        var session = new GameSession(options);
        session.Runtime.StartScene(options.Scene);
        return session;
    }

    /// <summary>Runs headless frames, measuring each one.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            var before = Stopwatch.GetTimestamp();
            var allocBefore = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            Measure(before, allocBefore);
        }
    }

    /// <summary>Records one frame's cost (the window loop calls this around its own frames).</summary>
    internal void Measure(long startTimestamp, long allocBefore)
    {
        var frame = Runtime.Time.FrameCount;
        if (frame == WarmUpFrames)
        {
            physicsStepsAtWarmUp = Runtime.Scene?.Physics.StepCount ?? 0;
        }

        if (frame <= WarmUpFrames)
        {
            return;
        }

        allocatedAfterWarmUp += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        frameMicros.Add(Stopwatch.GetElapsedTime(startTimestamp).TotalMicroseconds);
        framesMeasured++;
    }

    public GameObject? Find(string name) => Runtime.Scene?.FindIncludingInactive(name);

    /// <summary>The <c>--stats</c> line: frames, mean and 99th percentile frame cost, allocations per frame, physics steps.</summary>
    public string StatsLine()
    {
        var mean = frameMicros.Mean;
        var p99 = frameMicros.Percentile(0.99);
        var alloc = framesMeasured == 0 ? 0 : allocatedAfterWarmUp / (double)framesMeasured;
        var steps = (Runtime.Scene?.Physics.StepCount ?? 0) - physicsStepsAtWarmUp;
        return FormattableString.Invariant($"frames={Runtime.Time.FrameCount} frame_us_mean={mean:F2} frame_us_p99={p99:F2} alloc_bytes_per_frame={alloc:F2} physics_steps={steps}");
    }
}
