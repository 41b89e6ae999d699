using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Blockhouse.Engine.Logging;

namespace Blockhouse.Engine.Storage;

/// <summary>
/// Integers and texts by key, kept between runs in one JSON file such as
/// <c>{"globalSound": 1, "saveData": ""}</c>. Every change is written at once through a temporary file
/// that is renamed over the old one, so a crash leaves either the old file or the new one, never half.
/// A store made with the parameterless constructor lives in memory only.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BadSuffix = ".bad";
    public const string TempSuffix = SafeFile.TempSuffix;

    /// <summary>What messages call a store's file unless it is opened under another name.</summary>
    public const string DefaultKind = "preferences file";

    private readonly OrderedDictionary<string, object> values = [];
    private readonly ReadOnlyDictionary<string, object> view;
    private readonly Log? log;
    private readonly string kind = DefaultKind;
    private bool writeFailureLogged;

    /// <summary>A store in memory only: nothing is read or written.</summary>
    public PreferenceStore()
    {
        view = new ReadOnlyDictionary<string, object>(values);
    }

    private PreferenceStore(string path, Log log, string kind)
        : this()
    {
        FilePath = path;
        this.log = log;
        this.kind = kind;
    }

    /// <summary>The file behind this store; null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Every key with its value (a boxed <see cref="int"/> or a <see cref="string"/>), in the order the keys were first set.</summary>
    public IReadOnlyDictionary<string, object> All => view;

    /// <summary>The folder the game keeps its preferences and log in, by the platform's custom.</summary>
    public static string DefaultDirectory()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Blockhouse");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Blockhouse");
        }

        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        return string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)
            ? Path.Combine(home, ".config", "blockhouse")
            : Path.Combine(config, "blockhouse");
    }

    /// <summary>The preference file in <see cref="DefaultDirectory"/>.</summary>
    public static string DefaultPath() => Path.Combine(DefaultDirectory(), FileName);

    /// <summary>
    /// Loads the store from <paramref name="path"/>. A missing file gives an empty store (the file is made at
    /// the first change). A file that cannot be read or is not an object of integers and texts is moved
    /// aside to the same name with ".bad" after it, and the store starts empty with one error line in the log.
    /// <paramref name="kind"/> is what the log lines call the file ("settings file" for another store of the same kind).
    /// </summary>
    public static PreferenceStore Open(string path, Log log, string kind = DefaultKind)
    {
        var store = new PreferenceStore(Path.GetFullPath(path), log, kind);
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        CheckText(key);
        if (values.TryGetValue(key, out var old) && old is int i && i == value)
        {
            return;
        }

        values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        CheckText(key);
        CheckText(value);
        if (values.TryGetValue(key, out var old) && old is string s && s == value)
        {
            return;
        }

        values[key] = value;
        Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    /// <summary>The file's text for the current values: one line, members in key order.</summary>
    public string ToJson()
    {
        var text = new StringBuilder("{");
        foreach (var (key, value) in values)
        {
            if (text.Length > 1)
            {
                text.Append(", ");
            }

            text.Append('"').Append(Escape(key)).Append("\": ");
            if (value is int i)
            {
                text.Append(i.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append('"').Append(Escape((string)value)).Append('"');
            }
        }

        return text.Append('}').ToString();
    }

    // A text that cannot be written (a lone surrogate) is refused before it changes anything.
    private static void CheckText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _ = Escape(text);
    }

    // Keeps letters of every language readable in the file; quotes, backslashes and control characters are escaped.
    private static string Escape(string s) => JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();

    private void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({e.Message})");
            return;
        }

        var problem = Parse(bytes, values);
        if (problem is not null)
        {
            values.Clear();
            SetAside(problem);
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong with them, or null.</summary>
    private static string? Parse(byte[] bytes, OrderedDictionary<string, object> into)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Encoding.UTF8.Preamble))
        {
            json = json[Encoding.UTF8.Preamble.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"it holds {Describe(root.ValueKind)} instead of an object";
            }

            try
            {
                foreach (var member in root.EnumerateObject())
                {
                    var problem = AddMember(member, into);
                    if (problem is not null)
                    {
                        return problem;
                    }
                }
            }
            catch (InvalidOperationException)
            {
                // Reading a name or text with an escaped lone surrogate such as "\uD800".
                return "it holds a text that is not valid Unicode";
            }
        }

        return null;
    }

    private static string? AddMember(JsonProperty member, OrderedDictionary<string, object> into)
    {
        object value;
        switch (member.Value.ValueKind)
        {
            case JsonValueKind.String:
                value = member.Value.GetString()!;
                break;
            case JsonValueKind.Number when member.Value.TryGetInt32(out var i):
                value = i;
                break;
            case JsonValueKind.Number:
                return $"member '{member.Name}' is {member.Value.GetRawText()}, not a 32-bit whole number";
            default:
                return $"member '{member.Name}' is {Describe(member.Value.ValueKind)}, not a whole number or a text";
        }

        // A key given twice has no clear value: treat the file as damaged rather than guess.
        return into.TryAdd(member.Name, value) ? null : $"member '{member.Name}' appears twice";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private void SetAside(string reason)
    {
        var path = FilePath!;
        var bad = path + BadSuffix;
        try
        {
            File.Move(path, bad, overwrite: true);
            log!.Error($"{kind} '{path}' is damaged: {reason}; moved it to '{bad}' and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log!.Error($"{kind} '{path}' is damaged: {reason}; could not move it aside ({e.Message}); started with defaults");
        }
    }

    private void Save()
    {
        if (FilePath is null)
        {
            return;
        }

        try
        {
            SafeFile.WriteText(FilePath, ToJson(), createFolder: true);
        }
        catch (SafeFileException e)
        {
            if (!writeFailureLogged)
            {
                // Once is enough: the game goes on with its values in memory and would fail the same way every time.
                writeFailureLogged = true;
                log!.Error($"cannot write {kind} '{FilePath}', keeping them in memory for this run: {e.Problem}");
            }
        }
    }
}
