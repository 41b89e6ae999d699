using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Storage;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The desktop's own settings: the sound volume and the key bindings, in <c>settings.json</c> beside the
/// preference file. They are kept apart from the preferences because erasing the saved progress empties the
/// whole preference store, and a player's keys are not progress. The file is the same kind of store as the
/// preferences: written whole through a temporary file at each change; a damaged one is moved aside as
/// <c>settings.json.bad</c>, logged once, and the defaults apply.
/// <para>
/// Members: "volume" (0 to 100) and "bind.ID" for each binding the player changed, its keys by name separated
/// by spaces ("I Tab PadY"; empty for none). A binding without a member has its default keys.
/// </para>
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>What the log lines call this file.</summary>
    public const string Kind = "settings file";
    public const string VolumeKey = "volume";
    public const string BindingPrefix = "bind.";
    public const int DefaultVolume = 100;
    public const int VolumeStep = 10;

    private static readonly ConditionalWeakTable<Runtime, DesktopSettings> ByRuntime = [];

    private readonly PreferenceStore store;
    private readonly Log? log;
    private readonly Key[][] keys = new Key[KeyBindingTable.All.Count][];
    private bool unknownKeyLogged;

    // Read every frame, so kept beside the store that holds it.
    private int volume;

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

        volume = Math.Clamp(store.GetInt(VolumeKey, DefaultVolume), 0, 100);
    }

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

    /// <summary>The keys and pad buttons of a binding, by its position in <see cref="KeyBindingTable.All"/>.</summary>
    public IReadOnlyList<Key> KeysAt(int index) => keys[index];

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
        store.SetString(BindingPrefix + KeyBindingTable.All[index].Id, string.Join(' ', list));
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
