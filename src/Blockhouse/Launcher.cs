using System.Diagnostics;
using System.Numerics;
using Blockhouse.Desktop;
using Blockhouse.Engine;
using Blockhouse.Engine.Automation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse;

/// <summary>
/// Starts the game from the command line, windowed or headless. Bad arguments, scripts or level files
/// give one error line and exit code 2; no window gives one line and exit code 1.
/// </summary>
public static class Launcher
{
    public const int UsageError = 2;
    public const int NoWindow = 1;

    private const Key ScreenshotKey = Key.F12;

    /// <summary>
    /// Binds the console streams; the overload below takes its writers from the caller, so its text
    /// can be captured.
    /// </summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        LaunchOptions options;
        IReadOnlyList<ScriptCommand>? script = null;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                stdout.WriteLine(CommandLine.HelpText);
                return 0;
            }

            if (options.ScriptPath is { } scriptPath)
            {
                script = GameScript.Load(scriptPath);
            }

            if (options.LevelPath is { } levelPath)
            {
                // Checked before any window opens; the session reads it again when it starts.
                LevelFile.Load(levelPath);
            }
        }
        catch (Exception e) when (e is UsageException or ScriptException or LevelFormatException)
        {
            ErrorLine(stderr, e.Message);
            return UsageError;
        }

        try
        {
            return options.Headless ? RunHeadless(options, script, stdout, stderr) : RunWindowed(options, script, stdout, stderr);
        }
        catch (ScriptException e)
        {
            ErrorLine(stderr, e.Message);
            return UsageError;
        }
        catch (NothingToContinueException e)
        {
            ErrorLine(stderr, new UsageException(IndexOf(args, "--continue") + 1, e.Message).Message);
            return UsageError;
        }
        catch (WindowUnavailableException e)
        {
            ErrorLine(stderr, e.Message);
            return NoWindow;
        }
    }

    private static int IndexOf(IReadOnlyList<string> args, string arg)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == arg)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>An error line on standard error, its file's control characters shown escaped.</summary>
    public static void ErrorLine(TextWriter stderr, string message) => stderr.WriteLine(Printable.Escape(message));

    /// <summary>The session as the options describe it, with the preference file and the log beside it.</summary>
    public static GameSession CreateSession(LaunchOptions options, bool logToStderr = true, bool recordSounds = true)
    {
        var prefsPath = options.PrefsPath ?? Path.Combine(PreferenceStore.DefaultDirectory(), "prefs.json");
        var folder = Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".";
        var log = Log.Open(folder, logToStderr);
        var prefs = PreferenceStore.Open(prefsPath, log);
        var level = options.LevelPath is { } path ? LevelFile.Load(path) : null;
        var saveDir = options.SaveDir ?? folder;
        if (options.Continue)
        {
            // Read through before the game starts: a save that cannot be continued is set aside and said so, and nothing runs.
            var store = SaveStore.InFolder(saveDir, log);
            if (store.Read(level ?? LevelFile.House(), out var problem) is null)
            {
                log.Dispose();
                throw new NothingToContinueException(problem is null
                    ? $"--continue: there is no saved game in '{Path.GetFullPath(saveDir)}'"
                    : $"--continue: the saved game in '{Path.GetFullPath(saveDir)}' cannot be continued: {problem}");
            }
        }

        return GameSession.Start(new SessionOptions
        {
            Scene = options.Scene,
            Seed = options.Seed ?? Environment.TickCount & 0x7fffffff,
            Platform = options.Platform,
            ScreenSize = new Vector2(options.Width, options.Height),
            FramesPerSecond = options.Fps,
            Prefs = prefs,
            Log = log,
            Level = level,
            RecordSounds = recordSounds,
            WarmUpForStats = options.Stats,
            SaveDir = saveDir,
            Continue = options.Continue,
        });
    }

    /// <summary>Only a state dump reads the record of played sounds; a run without one keeps none.</summary>
    private static bool WritesDump(LaunchOptions options, IReadOnlyList<ScriptCommand>? script) =>
        options.DumpPath is not null || (script?.Any(static c => c is DumpCommand) ?? false);

    private static int RunHeadless(LaunchOptions options, IReadOnlyList<ScriptCommand>? script, TextWriter stdout, TextWriter stderr)
    {
        var session = CreateSession(options, recordSounds: WritesDump(options, script));
        using var log = session.Runtime.Log;
        var runner = script is null ? null : new ScriptRunner(session, script, options.ScriptPath!);
        var recorder = options.RecordPath is null ? null : new InputRecorder();
        if (runner is not null && recorder is not null)
        {
            runner.Executed += recorder.Command;
        }

        // Without --frames a headless run lasts as long as its script (or a single frame).
        var limit = options.Frames ?? (runner is null ? 1 : int.MaxValue);
        for (var frame = 0; frame < limit && !session.Runtime.QuitRequested; frame++)
        {
            if (runner is not null)
            {
                if (options.Frames is null && runner.Finished)
                {
                    break;
                }

                runner.BeforeFrame();
            }

            recorder?.BeforeFrame(session.Host.CurrentInput);
            session.Step();
        }

        return Finish(options, session, recorder, stdout, stderr, screenshot: null);
    }

    private static int RunWindowed(LaunchOptions options, IReadOnlyList<ScriptCommand>? script, TextWriter stdout, TextWriter stderr)
    {
        using var backend = new RaylibBackend(options.Width, options.Height, "Blockhouse");
        var size = options with { Width = (int)backend.ScreenSize.X, Height = (int)backend.ScreenSize.Y };
        var session = CreateSession(size, recordSounds: WritesDump(options, script));
        using var log = session.Runtime.Log;
        var runtime = session.Runtime;
        runtime.Audio = backend.Audio;

        // The player's settings; the game's key bindings apply the volumes and the interface's size, this loop the window's.
        var settingsPath = DesktopSettings.PathBeside(options.PrefsPath ?? PreferenceStore.DefaultPath());
        var settings = DesktopSettings.Open(settingsPath, runtime.Log);
        DesktopSettings.Use(runtime, settings);
        var display = new WindowSettings(backend, settings, options.SizeGiven);
        display.Start();
        var window = new WindowWatch(() => backend.IsMinimized, () => backend.IsFocused);
        var renderer = new FrameRenderer();
        var runner = script is null ? null : new ScriptRunner(session, script, options.ScriptPath!);
        var recorder = options.RecordPath is null ? null : new InputRecorder();
        if (runner is not null && recorder is not null)
        {
            runner.Executed += recorder.Command;
        }

        var device = new InputFrame();
        var activity = new InputActivity();
        var handover = runner is null ? null : new ScriptHandover();
        var frames = 0;
        while (!backend.CloseRequested && !runtime.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            // What stands still draws slowly, and minimised nothing is drawn: the machine is spared.
            var shown = FramePacing.What(runtime, window.IsMinimized, window.IsFocused, activity.SecondsSinceInput);
            var dt = backend.WaitForNextFrame(FramePacing.FrameRate(shown, runtime.Time.TargetFrameRate, settings, display.RefreshRate));
            runtime.ScreenSize = backend.ScreenSize;
            var start = Stopwatch.GetTimestamp();
            var alloc = GC.GetAllocatedBytesForCurrentThread();
            if (runner is not null && !runner.Finished)
            {
                // A script drives the window as it drives a headless run, at the same fixed frame time.
                runner.BeforeFrame();
                recorder?.BeforeFrame(session.Host.CurrentInput);
                session.Host.Step();
                activity.Touched();
            }
            else
            {
                backend.PollInput(device);
                activity.See(device, dt);
                handover?.Apply(device, session.Host.CurrentInput);
                recorder?.BeforeFrame(device);
                runtime.RunFrame(MathF.Min(dt, 0.1f), device);
            }

            session.Measure(start, alloc);
            display.Sync();
            window.AfterFrame(runtime);
            if (!window.IsMinimized)
            {
                renderer.Draw(runtime, backend.Renderer);
            }

            if (runtime.Input.GetKeyDown(ScreenshotKey))
            {
                SaveScreenshotToPictures(backend, runtime);
            }

            frames++;
        }

        // The player closed the window or quit: the level is saved as when he leaves it for the title.
        if (backend.CloseRequested || runtime.QuitRequested)
        {
            Saves.Leaving(runtime);
        }

        display.Finish();
        return Finish(options, session, recorder, stdout, stderr, options.ScreenshotPath is null ? null : backend.SaveScreenshot);
    }

    /// <summary>F12: the last frame shown, into the pictures folder, named by the time; a notice and a log line say where.</summary>
    private static void SaveScreenshotToPictures(RaylibBackend backend, Runtime runtime)
    {
        // Without a scene there is no overlay to show a notice, and the log line alone tells the
        // outcome.
        var notices = runtime.Scene is { } scene ? HelpOverlay.Of(scene) : null;
        try
        {
            var folder = PicturesFolder.Find();
            Directory.CreateDirectory(folder);
            var path = PicturesFolder.NextScreenshotPath(folder, DateTime.Now);
            backend.SaveScreenshot(path);
            runtime.Log.Info($"screenshot saved to '{path}'");
            notices?.ShowNotice("screenshot saved to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // One line in the log and a notice; the game plays on.
            runtime.Log.Error($"cannot save a screenshot: {e.Message}");
            notices?.ShowNotice("cannot save a screenshot: " + e.Message);
        }
    }

    /// <summary>
    /// Writes the run's outputs. Each that fails gives one line naming its file, and the run's code becomes 2;
    /// the others are still written, and the file that was there before stays as it was.
    /// </summary>
    private static int Finish(LaunchOptions options, GameSession session, InputRecorder? recorder, TextWriter stdout, TextWriter stderr, Action<string>? screenshot)
    {
        var code = 0;
        void Output(string? path, Action<string> write)
        {
            if (path is null)
            {
                return;
            }

            try
            {
                write(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                ErrorLine(stderr, e is SafeFileException ? e.Message : $"cannot write '{path}': {e.Message}");
                code = UsageError;
            }
        }

        if (screenshot is not null)
        {
            Output(options.ScreenshotPath, screenshot);
        }

        Output(options.RecordPath, path => recorder!.Save(path));
        Output(options.DumpPath, path => StateDump.WriteFile(session, path));
        if (options.Stats)
        {
            stdout.WriteLine(session.StatsLine());
        }

        return code;
    }
}

/// <summary>--continue with no saved game that can be continued; the message says why.</summary>
public sealed class NothingToContinueException(string message) : Exception(message);
