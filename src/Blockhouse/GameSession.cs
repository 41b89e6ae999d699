using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Blockhouse.Engine;
using Blockhouse.Engine.Hosting;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;
using Blockhouse.Game;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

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

    /// <summary>
    /// Before the session starts, play a scratch copy of it until the code has settled, so <c>--stats</c> measures
    /// steady play from the first frame.
    /// </summary>
    public bool WarmUpForStats { get; init; }

    /// <summary>The folder of the saved game; null keeps it in memory.</summary>
    public string? SaveDir { get; init; }

    /// <summary>Start "Level" from the saved game, as the title's CONTINUE does.</summary>
    public bool Continue { get; init; }
}

/// <summary>
/// One run of the game on the engine: the runtime with the game installed, driven headless by tests and the
/// command line, or by the window's loop. It also measures frame cost and allocations for <c>--stats</c>.
/// </summary>
public sealed class GameSession
{
    /// <summary>Seconds at the start of a run that the figures leave out.</summary>
    private const double FirstSecond = 1;

    /// <summary>The warm-up ends once no method has been compiled for this long (the runtime waits 0.1 s before it recompiles hot code).</summary>
    private static readonly TimeSpan QuietCompiler = TimeSpan.FromSeconds(0.3);

    /// <summary>The warm-up lasts at least this long: the runtime's first recompilations start only after a quiet spell of its own.</summary>
    private static readonly TimeSpan ShortestWarmUp = TimeSpan.FromSeconds(0.5);

    /// <summary>However busy the compiler stays, the warm-up stops here.</summary>
    private static readonly TimeSpan LongestWarmUp = TimeSpan.FromSeconds(5);

    private readonly FrameTimes frameMicros = new();
    private long allocated;
    private long physicsStepsAtFirstSecond;
    private int warmUpFrames;
    private long compiledOnThisThread;
    private int compilingFrames;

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

        if (options.SaveDir is { } saveDir)
        {
            Saves.Use(Runtime, SaveStore.InFolder(saveDir, Runtime.Log));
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
        var warmUp = options.WarmUpForStats ? WarmUp(options) : 0;
        if (warmUp > 0)
        {
            // The scratch scene is garbage now: collect it before the run builds its own, so the run's memory
            // reuses the scratch's instead of standing on top of it.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        var session = new GameSession(options) { warmUpFrames = warmUp };
        if (options.Continue)
        {
            session.Runtime.Prefs.SetInt("globalLoaded", 1);
        }

        session.Runtime.StartScene(options.Scene);
        session.compiledOnThisThread = JitInfo.GetCompiledMethodCount(currentThread: true);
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

    /// <summary>
    /// Records one frame's cost (the window loop calls this around its own frames). The run's first second, while the
    /// scene fills its pools and lists, is left out.
    /// </summary>
    internal void Measure(long startTimestamp, long allocBefore)
    {
        // Read first: the bookkeeping below is the measurement's, not the frame's.
        var allocatedNow = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var micros = Stopwatch.GetElapsedTime(startTimestamp).TotalMicroseconds;

        // Methods compiled on this thread since the last frame (the window's drawing included) stalled play.
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        var compiling = compiled != compiledOnThisThread;
        compiledOnThisThread = compiled;
        if (Runtime.Time.RealTime <= FirstSecond)
        {
            physicsStepsAtFirstSecond = Runtime.Scene?.Physics.StepCount ?? 0;
            return;
        }

        allocated += allocatedNow;
        frameMicros.Add(micros);
        if (compiling)
        {
            compilingFrames++;
        }
    }

    /// <summary>
    /// Plays a scratch session of the same scene, silent and with its own preferences, until the compiler has had
    /// nothing to do for a while: by then the code the scene runs is in its final, optimised form. Returns the frames played.
    /// </summary>
    private static int WarmUp(SessionOptions options)
    {
        var scratch = new GameSession(options with { Prefs = null, Log = new Log(writeToStderr: false), RecordSounds = false, WarmUpForStats = false, SaveDir = null, Continue = false });
        scratch.Runtime.StartScene(options.Scene);
        var clock = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount();
        var quietSince = TimeSpan.Zero;
        var frames = 0;
        while (!scratch.Runtime.QuitRequested && clock.Elapsed < LongestWarmUp)
        {
            // Measured as the run is, so the measuring code is warm too.
            scratch.Step();
            frames++;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quietSince = clock.Elapsed;
            }
            else if (clock.Elapsed - quietSince >= QuietCompiler && clock.Elapsed >= ShortestWarmUp)
            {
                break;
            }
        }

        return frames;
    }

    public GameObject? Find(string name) => Runtime.Scene?.FindIncludingInactive(name);

    /// <summary>
    /// The <c>--stats</c> line, over the frames after the run's first second: mean, 99th percentile and worst frame
    /// cost, allocations per frame, physics steps, and the frames that waited for the compiler; then the frames of
    /// the warm-up played before the run.
    /// </summary>
    public string StatsLine()
    {
        var mean = frameMicros.Mean;
        var p99 = frameMicros.Percentile(0.99);
        var max = frameMicros.Max;
        var alloc = frameMicros.Count == 0 ? 0 : allocated / (double)frameMicros.Count;
        var steps = (Runtime.Scene?.Physics.StepCount ?? 0) - physicsStepsAtFirstSecond;
        return FormattableString.Invariant($"frames={Runtime.Time.FrameCount} frame_us_mean={mean:F2} frame_us_p99={p99:F2} frame_us_max={max:F2} alloc_bytes_per_frame={alloc:F2} physics_steps={steps} compiling_frames={compilingFrames} warmup_frames={warmUpFrames}");
    }
}
