using System.Numerics;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Physics;
using Blockhouse.Engine.Storage;

namespace Blockhouse.Engine;

/// <summary>
/// The engine: time, input, random numbers, preferences, log, sound and the loaded scene, and the frame loop
/// that drives them. A window backend or the headless host calls <see cref="RunFrame"/> once per frame.
/// </summary>
public sealed class Runtime
{
    /// <summary>More physics steps than this in one frame are dropped, so a stall never snowballs.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>The latest sounds <see cref="Sounds"/> keeps; older ones are dropped, so a long game keeps a bounded record.</summary>
    public const int KeptSounds = 10_000;

    // Behaviours that threw, remembered for the once-a-second limit; beyond this many the stale ones are forgotten.
    private const int KeptErrorSources = 256;

    private readonly List<SceneEntry> sceneList = [];
    private readonly HashSet<GameObject> survivors = [];
    private readonly RecentList<SoundRecord> sounds = new(KeptSounds);
    private readonly Dictionary<Behaviour, double> lastErrorAt = new(ReferenceEqualityComparer.Instance);
    private float physicsAccumulator;
    private (string? Name, int Index)? pendingLoad;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Random = new GameRandom(options.Seed);
        Input.Platform = options.Platform;
        ScreenSize = options.ScreenSize;
        Prefs = options.Prefs ?? new PreferenceStore();
        Log = options.Log ?? new Log();
        Audio = new SilentAudioDevice();
        EventSystem = new EventSystem(this);
        RecordSounds = options.RecordSounds;
    }

    public RuntimeOptions Options { get; }

    /// <summary>The game's grid and layers for the physics of scenes built from now on (the game sets them at start).</summary>
    public PhysicsOptions PhysicsOptions { get; set; } = new();

    /// <summary>The game's drawing layers, back to front, for sprites made from now on (the game sets them at start).</summary>
    public SortingLayers SortingLayers { get; set; } = SortingLayers.Plain;

    public FrameClock Time { get; } = new();

    public InputState Input { get; } = new();

    public GameRandom Random { get; }

    public PreferenceStore Prefs { get; }

    public Log Log { get; }

    public IAudioDevice Audio { get; set; }

    public EventSystem EventSystem { get; }

    public Platform Platform => Input.Platform;

    /// <summary>The window's size in pixels (headless: the --size option).</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>
    /// The player's interface size, 1 for the design's own (0.75 to 1.5 on the desktop); the one number every
    /// interface rectangle's scale is worked out from. Phones keep the design's size whatever it holds.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = Math.Clamp(value, 0.5f, 2f);
    }

    private float uiScale = 1f;

    /// <summary>The loaded scene; null before the first load.</summary>
    public Scene? Scene { get; private set; }

    public string ActiveSceneName => Scene?.Name ?? "";

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// The latest <see cref="KeptSounds"/> sounds played while <see cref="RecordSounds"/> is on: the frame and the clip's
    /// name. Off, nothing is kept.
    /// </summary>
    public IReadOnlyList<SoundRecord> Sounds => sounds;

    /// <summary>Whether played sounds are kept in <see cref="Sounds"/> (tests and state dumps ask for it).</summary>
    public bool RecordSounds { get; set; }

    /// <summary>Raised after a scene is built and started, with the number of scenes loaded so far.</summary>
    public event Action<Scene, int>? SceneLoaded;

    public int ScenesLoaded { get; private set; }

    /// <summary>
    /// Scaled time not yet taken by a fixed physics step, under one step: it decides on which frames the next steps
    /// fall. A new scene starts with none; a game continued from a save sets it as it stood, so its steps fall on the
    /// same frames as before.
    /// </summary>
    public float PhysicsLag
    {
        get => physicsAccumulator;
        set => physicsAccumulator = Math.Clamp(value, 0f, FrameClock.FixedStep);
    }

    // ----- scenes -----

    /// <summary>Adds a scene to the build list; its position in the list is its build index.</summary>
    public void RegisterScene(string name, Action<Scene> build) => sceneList.Add(new SceneEntry(name, build));

    public IReadOnlyList<string> SceneNames => sceneList.Select(s => s.Name).ToList();

    /// <summary>Asks for a scene by name; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (sceneList.FindIndex(s => s.Name == name) < 0)
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        pendingLoad = (name, -1);
    }

    /// <summary>Asks for a scene by build position.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= sceneList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene at build position {buildIndex}");
        }

        pendingLoad = (null, buildIndex);
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public Scene StartScene(string name)
    {
        var index = sceneList.FindIndex(s => s.Name == name);
        if (index < 0)
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        DoLoad(index);
        return Scene!;
    }

    /// <summary>Keeps an object (a root) through every later scene load.</summary>
    public void KeepAcrossScenes(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        survivors.Add(root);
    }

    public void Quit() => QuitRequested = true;

    private void DoLoad(int index)
    {
        var entry = sceneList[index];
        var old = Scene;
        survivors.RemoveWhere(static o => o.IsDestroyed);
        if (old is not null)
        {
            old.DestroyAll(survivors);
            foreach (var s in survivors)
            {
                LeaveScene(s);
                old.DetachSurvivor(s);
            }

            old.Physics.Dispose();
        }

        var scene = new Scene(this, entry.Name, index);
        var oldGameTime = Time.GameTime;
        Scene = scene;
        Time.GameTime = 0;
        physicsAccumulator = 0;
        scene.BeginBuild();
        foreach (var s in survivors)
        {
            scene.Adopt(s);
            JoinScene(s);
        }

        if (old is not null)
        {
            scene.Routines.TakeOverSurvivors(old.Routines, oldGameTime);
        }

        entry.Build(scene);
        scene.EndBuild();
        ScenesLoaded++;
        SceneLoaded?.Invoke(scene, ScenesLoaded);
    }

    // ----- the frame -----

    /// <summary>
    /// One frame: input, fixed physics steps with their contact events, behaviour updates in creation order,
    /// routines whose wait has ended, animation, deferred destroys and a pending scene load.
    /// </summary>
    public void RunFrame(float unscaledDeltaTime, InputFrame input)
    {
        var scene = Scene ?? throw new InvalidOperationException("no scene is loaded");
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDeltaTime;
        Time.DeltaTime = unscaledDeltaTime * Time.TimeScale;
        Time.RealTime += unscaledDeltaTime;
        Time.GameTime += Time.DeltaTime;

        Input.Apply(input);
        EventSystem.Process(scene);

        physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (physicsAccumulator >= FrameClock.FixedStep - 1e-6f)
        {
            physicsAccumulator -= FrameClock.FixedStep;
            if (steps < MaxStepsPerFrame)
            {
                scene.Physics.Step(FrameClock.FixedStep);
                scene.Physics.DeliverEvents();
                steps++;
            }
        }

        if (physicsAccumulator < 0)
        {
            physicsAccumulator = 0;
        }

        Time.InterpolationAlpha = Math.Clamp(physicsAccumulator / FrameClock.FixedStep, 0f, 1f);

        scene.UpdateBehaviours();
        scene.Routines.Tick();
        Animation.Animator.TickAll(scene, Time.DeltaTime);
        scene.FlushDestroys();
        Audio.Update();

        if (pendingLoad is { } load)
        {
            pendingLoad = null;
            DoLoad(load.Name is null ? load.Index : SceneIndex(load.Name));
        }
    }

    /// <summary>A survivor's active parts leave the old scene's sprites, animators, interface and physics.</summary>
    private static void LeaveScene(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Last first, so that colliders leave before the body they ride and are not moved to another first.
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Behaviour && !components[i].IsDestroyed)
            {
                components[i].OnLeavingScene();
            }
        }

        for (var i = 0; i < obj.Children.Count; i++)
        {
            LeaveScene(obj.Children[i]);
        }
    }

    /// <summary>A survivor's active parts join the new scene's lists, as they would on activation there.</summary>
    private static void JoinScene(GameObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour && !components[i].IsDestroyed)
            {
                components[i].OnJoinedScene();
            }
        }

        for (var i = 0; i < obj.Children.Count; i++)
        {
            JoinScene(obj.Children[i]);
        }
    }

    // Apart from the frame, so that the lambda's closure is made only when a scene is loaded, not on every frame.
    private int SceneIndex(string name) => sceneList.FindIndex(s => s.Name == name);

    // ----- reports -----

    internal void RecordSound(string clipName)
    {
        if (RecordSounds)
        {
            sounds.Add(new SoundRecord(Time.FrameCount, clipName));
        }
    }

    /// <summary>Logs an exception from a behaviour hook, at most once a second per behaviour, so the log stays small.</summary>
    internal void ReportBehaviourException(Behaviour b, string hook, Exception e)
    {
        var now = Time.RealTime;
        if (lastErrorAt.TryGetValue(b, out var last) && now - last < 1.0)
        {
            return;
        }

        if (lastErrorAt.Count >= KeptErrorSources)
        {
            // Destroyed behaviours and those quiet for a second would pass the limit anyway.
            foreach (var (old, at) in lastErrorAt.ToList())
            {
                if (old.IsDestroyed || now - at >= 1.0)
                {
                    lastErrorAt.Remove(old);
                }
            }
        }

        lastErrorAt[b] = now;
        var objName = b.IsDestroyed ? "(destroyed)" : b.GameObject.Name;
        Log.Error($"{b.GetType().Name} on '{objName}' threw in {hook}: {e.GetType().Name}: {e.Message}");
    }

    private readonly record struct SceneEntry(string Name, Action<Scene> Build);
}

public readonly record struct SoundRecord(long Frame, string Clip);

/// <summary>How a run is set up: seed, platform, window size, preferences and log.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; init; }

    public Platform Platform { get; init; } = Platform.Desktop;

    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    public PreferenceStore? Prefs { get; init; }

    public Log? Log { get; init; }

    /// <summary>Keep a record of every sound played (see <see cref="Runtime.Sounds"/>).</summary>
    public bool RecordSounds { get; init; }
}
