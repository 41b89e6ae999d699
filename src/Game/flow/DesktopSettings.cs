using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The desktop's own settings: the window, the frame rate, the volumes, the interface and the key bindings, in
/// <c>settings.json</c> beside the
/// preference file. They are kept apart from the preferences because erasing the saved progress empties the
/// whole preference store, and a player's keys are not progress. The file is the same kind of store as the
/// preferences: written whole through a temporary file at each change; a damaged one is moved aside as
/// <c>settings.json.bad</c>, logged once, and the defaults apply.
/// <para>
/// Members: "volume" (0 to 100, every sound), "volume.effects" and "volume.horror" (0 to 100, on top of it, by
/// <see cref="SoundGroup"/>), "window.mode" ("windowed" or "borderless"), "window.width" and "window.height" (the
/// last window's size), "vsync" (1 or 0), "frameCap" (60, 120, 144, 240 or 0 for none), "uiScale" (75 to 150),
/// "onScreenControls" ("auto", "always" or "never"), "pauseOnFocusLoss" (1 or 0), and "bind.ID" for each binding
/// the player changed, its keys by name separated by spaces ("I Tab PadY"; empty for none). A binding without a
/// member has its default keys; a member without a value it could hold gives the nearest it could, and the first
/// such is logged.
/// </para>
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>What the log lines call this file.</summary>
    public const string Kind = "settings file";
    public const string VolumeKey = "volume";
    public const string BindingPrefix = "bind.";
    public const string EffectsVolumeKey = "volume.effects";
    public const string HorrorVolumeKey = "volume.horror";
    public const string WindowModeKey = "window.mode";
    public const string WindowWidthKey = "window.width";
    public const string WindowHeightKey = "window.height";
    public const string VsyncKey = "vsync";
    public const string FrameCapKey = "frameCap";
    public const string UiScaleKey = "uiScale";
    public const string OnScreenControlsKey = "onScreenControls";
    public const string PauseOnFocusLossKey = "pauseOnFocusLoss";
    public const int DefaultVolume = 100;
    public const int VolumeStep = 10;

    /// <summary>The frame caps a player can pick, lowest first; 0 is none.</summary>
    public static readonly int[] FrameCaps = [60, 120, 144, 240, NoFrameCap];
    public const int NoFrameCap = 0;
    public const int DefaultFrameCap = 240;

    public const int MinUiScale = 75;
    public const int MaxUiScale = 150;
    public const int UiScaleStep = 5;

    /// <summary>The largest window a file may ask for: past it the number is surely damaged.</summary>
    public const int MaxWindowSide = 16384;

    public static readonly string[] WindowModeNames = ["windowed", "borderless"];
    public static readonly string[] OnScreenControlsNames = ["auto", "always", "never"];

    private static readonly ConditionalWeakTable<Runtime, DesktopSettings> ByRuntime = [];

    private readonly PreferenceStore store;
    private readonly Log? log;
    private readonly Key[][] keys = new Key[KeyBindingTable.All.Count][];
    private bool unknownKeyLogged;
    private bool badValueLogged;

    // Read every frame, so kept beside the store that holds them.
    private int volume;
    private int effectsVolume;
    private int horrorVolume;
    private WindowMode windowMode;
    private (int Width, int Height)? windowSize;
    private bool vsync;
    private int frameCap;
    private int uiScale;
    private OnScreenControlsMode onScreenControls;
    private bool pauseOnFocusLoss;

    // Counts the settings given to runtimes, so that what looks them up every frame can keep them until it changes.
    private static int uses;

    /// <summary>Settings in memory only: the defaults, and changes that last as long as the run.</summary>
    public DesktopSettings()
        : this(new PreferenceStore(), null)
    {
    }

    private DesktopSettings(PreferenceStore store, Log? log)
    {
        this.store = store;
        this.log = log;
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = Read(i);
        }

        volume = ReadInRange(VolumeKey, DefaultVolume, 0, 100);
        effectsVolume = ReadInRange(EffectsVolumeKey, DefaultVolume, 0, 100);
        horrorVolume = ReadInRange(HorrorVolumeKey, DefaultVolume, 0, 100);
        windowMode = (WindowMode)ReadName(WindowModeKey, WindowModeNames, (int)WindowMode.Windowed);
        onScreenControls = (OnScreenControlsMode)ReadName(OnScreenControlsKey, OnScreenControlsNames, (int)OnScreenControlsMode.Auto);
        vsync = ReadInRange(VsyncKey, 1, 0, 1) == 1;
        pauseOnFocusLoss = ReadInRange(PauseOnFocusLossKey, 1, 0, 1) == 1;
        frameCap = ReadFrameCap();
        uiScale = ReadInRange(UiScaleKey, 100, MinUiScale, MaxUiScale);
        if (store.HasKey(WindowWidthKey) || store.HasKey(WindowHeightKey))
        {
            windowSize = (ReadInRange(WindowWidthKey, MinWindowWidth, MinWindowWidth, MaxWindowSide),
                ReadInRange(WindowHeightKey, MinWindowHeight, MinWindowHeight, MaxWindowSide));
        }
    }

    /// <summary>The smallest window kept: the window itself allows no smaller.</summary>
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;

    /// <summary>The settings file behind these settings; null in memory.</summary>
    public string? FilePath => store.FilePath;

    /// <summary>Opens the settings file (a missing one gives the defaults and is made at the first change).</summary>
    public static DesktopSettings Open(string path, Log log) => new(PreferenceStore.Open(path, log, Kind), log);

    /// <summary>The settings file that belongs beside a preference file.</summary>
    public static string PathBeside(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FileName);

    /// <summary>The settings a runtime's game uses: those given to <see cref="Use"/>, else defaults kept in memory.</summary>
    public static DesktopSettings Of(Runtime runtime) => ByRuntime.GetValue(runtime, static _ => new DesktopSettings());

    public static void Use(Runtime runtime, DesktopSettings settings)
    {
        ByRuntime.AddOrUpdate(runtime, settings);
        Interlocked.Increment(ref uses);
    }

    /// <summary>Changes whenever any runtime is given settings: a copy of <see cref="Of"/> kept with it is current while it stays the same.</summary>
    public static int Uses => Volatile.Read(ref uses);

    /// <summary>The master volume in percent, 0 to 100.</summary>
    public int Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 100);
            store.SetInt(VolumeKey, volume);
        }
    }

    /// <summary>The volume of one group of sounds in percent, 0 to 100, heard on top of <see cref="Volume"/>.</summary>
    public int GroupVolume(SoundGroup group) => group == SoundGroup.Horror ? horrorVolume : effectsVolume;

    public void SetGroupVolume(SoundGroup group, int value)
    {
        var kept = Math.Clamp(value, 0, 100);
        if (group == SoundGroup.Horror)
        {
            horrorVolume = kept;
            store.SetInt(HorrorVolumeKey, kept);
        }
        else
        {
            effectsVolume = kept;
            store.SetInt(EffectsVolumeKey, kept);
        }
    }

    /// <summary>A window, or borderless full screen; F11 and Alt+Enter switch it.</summary>
    public WindowMode WindowMode
    {
        get => windowMode;
        set
        {
            windowMode = value == WindowMode.Borderless ? value : WindowMode.Windowed;
            store.SetString(WindowModeKey, WindowModeNames[(int)windowMode]);
        }
    }

    /// <summary>The window's size when the game last closed in a window; null before it ever did.</summary>
    public (int Width, int Height)? WindowSize
    {
        get => windowSize;
        set
        {
            if (value is not { } size)
            {
                return;
            }

            windowSize = (Math.Clamp(size.Width, MinWindowWidth, MaxWindowSide), Math.Clamp(size.Height, MinWindowHeight, MaxWindowSide));
            store.SetInt(WindowWidthKey, windowSize.Value.Width);
            store.SetInt(WindowHeightKey, windowSize.Value.Height);
        }
    }

    /// <summary>Frames wait for the screen's refresh; where the driver ignores that, they are capped at the refresh rate.</summary>
    public bool Vsync
    {
        get => vsync;
        set
        {
            vsync = value;
            store.SetInt(VsyncKey, value ? 1 : 0);
        }
    }

    /// <summary>The most frames a second in play: one of <see cref="FrameCaps"/>, 0 for none.</summary>
    public int FrameCap
    {
        get => frameCap;
        set
        {
            frameCap = NearestFrameCap(value);
            store.SetInt(FrameCapKey, frameCap);
        }
    }

    /// <summary>The interface's size in percent of its usual size, <see cref="MinUiScale"/> to <see cref="MaxUiScale"/>.</summary>
    public int UiScale
    {
        get => uiScale;
        set
        {
            uiScale = Math.Clamp(value, MinUiScale, MaxUiScale);
            store.SetInt(UiScaleKey, uiScale);
        }
    }

    /// <summary>Whether the joystick, jump, ladder and walk/run buttons are drawn on the desktop.</summary>
    public OnScreenControlsMode OnScreenControls
    {
        get => onScreenControls;
        set
        {
            onScreenControls = Enum.IsDefined(value) ? value : OnScreenControlsMode.Auto;
            store.SetString(OnScreenControlsKey, OnScreenControlsNames[(int)onScreenControls]);
        }
    }

    /// <summary>A window that loses the focus opens the pause panel, as minimising does.</summary>
    public bool PauseOnFocusLoss
    {
        get => pauseOnFocusLoss;
        set
        {
            pauseOnFocusLoss = value;
            store.SetInt(PauseOnFocusLossKey, value ? 1 : 0);
        }
    }

    /// <summary>The allowed cap nearest to <paramref name="value"/>: none for 0 or less, else the closest number.</summary>
    public static int NearestFrameCap(int value)
    {
        if (value <= 0)
        {
            return NoFrameCap;
        }

        var best = FrameCaps[0];
        foreach (var cap in FrameCaps)
        {
            if (cap != NoFrameCap && Math.Abs(cap - value) < Math.Abs(best - value))
            {
                best = cap;
            }
        }

        return best;
    }

    /// <summary>The keys and pad buttons of a binding, by its position in <see cref="KeyBindingTable.All"/>.</summary>
    public IReadOnlyList<Key> KeysAt(int index) => keys[index];

    /// <summary>Changes whenever a binding's keys change, so that text naming the keys is made again only then.</summary>
    public int BindingsVersion { get; private set; }

    public IReadOnlyList<Key> KeysOf(string id) => keys[Index(id)];

    /// <summary>
    /// Gives a binding <paramref name="key"/> in place of its keys of the same device (a keyboard key replaces
    /// the keyboard keys, a pad button the pad buttons) and takes the key from every other binding. False for a
    /// reserved key, which changes nothing.
    /// </summary>
    public bool Bind(string id, Key key)
    {
        var index = Index(id);
        if (key == Key.None || KeyBindingTable.Reserved.Contains(key))
        {
            return false;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (i != index && Array.IndexOf(keys[i], key) >= 0)
            {
                Write(i, keys[i].Where(k => k != key));
            }
        }

        var pad = KeyNames.IsGamepad(key);
        Write(index, keys[index].Where(k => KeyNames.IsGamepad(k) != pad).Append(key));
        return true;
    }

    /// <summary>Every binding back to its default keys; the volume stays.</summary>
    public void ResetBindings()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            Write(i, KeyBindingTable.All[i].Defaults);
        }
    }

    private static int Index(string id)
    {
        var index = KeyBindingTable.IndexOf(id);
        return index >= 0 ? index : throw new ArgumentException($"no key binding '{id}'", nameof(id));
    }

    private void Write(int index, IEnumerable<Key> newKeys)
    {
        var list = newKeys.Distinct().ToArray();
        keys[index] = list;
        BindingsVersion++;
        store.SetString(BindingPrefix + KeyBindingTable.All[index].Id, string.Join(' ', list));
    }

    /// <summary>A whole number member, held to its range; a number outside it, or no number, is logged.</summary>
    private int ReadInRange(string member, int defaultValue, int min, int max)
    {
        if (!store.All.TryGetValue(member, out var value))
        {
            return defaultValue;
        }

        var kept = value is int number ? Math.Clamp(number, min, max) : defaultValue;
        if (value is not int || kept != (int)value)
        {
            BadValue(member, value, kept.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return kept;
    }

    /// <summary>A member that names one of <paramref name="names"/> (in any case), as its position.</summary>
    private int ReadName(string member, string[] names, int defaultIndex)
    {
        if (!store.All.TryGetValue(member, out var value))
        {
            return defaultIndex;
        }

        var index = value is string text ? Array.FindIndex(names, n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) : -1;
        if (index >= 0)
        {
            return index;
        }

        BadValue(member, value, names[defaultIndex]);
        return defaultIndex;
    }

    private int ReadFrameCap()
    {
        if (!store.All.TryGetValue(FrameCapKey, out var value))
        {
            return DefaultFrameCap;
        }

        var kept = value is int number ? NearestFrameCap(number) : DefaultFrameCap;
        if (value is not int || kept != (int)value)
        {
            BadValue(FrameCapKey, value, kept == NoFrameCap ? "none" : kept.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return kept;
    }

    private void BadValue(string member, object value, string used)
    {
        if (badValueLogged)
        {
            return;
        }

        badValueLogged = true;
        var shown = value is string text ? $"'{text}'" : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
        log?.Error($"{Kind} '{FilePath}': {shown} in \"{member}\" is not a value it can hold; used {used}");
    }

    /// <summary>A binding's keys from the file; names that are no key (or a reserved one) are left out and logged once.</summary>
    private Key[] Read(int index)
    {
        var binding = KeyBindingTable.All[index];
        var member = BindingPrefix + binding.Id;
        if (store.All.GetValueOrDefault(member) is not string text)
        {
            return [.. binding.Defaults];
        }

        var list = new List<Key>();
        foreach (var name in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (KeyNames.TryParse(name, out var key) && !KeyBindingTable.Reserved.Contains(key))
            {
                list.Add(key);
            }
            else if (!unknownKeyLogged)
            {
                unknownKeyLogged = true;
                log?.Error($"{Kind} '{FilePath}': '{name}' in \"{member}\" is not a key that can be bound; left it out");
            }
        }

        return [.. list.Distinct()];
    }
}

/// <summary>How the game's window stands on the desktop.</summary>
public enum WindowMode
{
    Windowed,
    Borderless,
}

/// <summary>When the touch controls are drawn on the desktop: auto as the game decides, always, or never.</summary>
public enum OnScreenControlsMode
{
    Auto,
    Always,
    Never,
}
