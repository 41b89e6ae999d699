using System.Globalization;
using System.Numerics;
using System.Text;

namespace Blockhouse.Engine.Automation;

/// <summary>
/// Reads input scripts: one command per line, words separated by spaces or tabs, <c>#</c> starts a comment
/// that runs to the end of the line, blank lines are skipped. Names and file names are single words.
/// The engine's commands are in <see cref="ScriptSyntax.Engine"/>; a game adds its own with
/// <see cref="ScriptSyntax.With"/>. A script is refused whole, before it runs, when it passes one of the
/// limits below, none of which a script written by hand comes near.
/// </summary>
public static class Script
{
    /// <summary>The largest script file read, in bytes.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The most commands one script holds.</summary>
    public const int MaxCommands = 1_000_000;

    /// <summary>The longest single <c>wait</c>, in frames (about nineteen days at 60 frames a second).</summary>
    public const int MaxWait = 100_000_000;

    /// <summary>The farthest a window point (mouse, touch, tap) may lie from the window's corner, in pixels.</summary>
    public const float MaxScreenCoordinate = 100_000;

    /// <summary>The farthest a world point (tapworld and the game's own commands) may lie from the origin, in world units.</summary>
    public const float MaxWorldCoordinate = 1_000_000;

    /// <summary>The most notches one <c>wheel</c> turns, either way.</summary>
    public const float MaxWheel = 100;

    /// <summary>The highest finger number of <c>touch</c>.</summary>
    public const int MaxFingerId = 99;

    /// <summary>Each command word of the engine with the line it expects; capital words are arguments, [brackets] optional.</summary>
    public static IReadOnlyDictionary<string, string> Usages => ScriptSyntax.Engine.Usages;

    /// <summary>
    /// Reads and parses a script file; messages name the file as <paramref name="path"/> gives it. The file names
    /// in the script (<c>dump</c>) are taken from the script's own folder, which must hold their folders.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Load(string path, ScriptSyntax? syntax = null)
    {
        string text;
        try
        {
            text = ReadLimited(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(path, 1, 1, $"cannot read the script: {e.Message}");
        }

        return Parse(text, path, syntax, FolderOf(path));
    }

    /// <summary>
    /// Parses script text; <paramref name="fileName"/> is used in the messages of <see cref="ScriptException"/>.
    /// With <paramref name="folder"/>, every file named in the script must be in a folder that exists there.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName, ScriptSyntax? syntax = null, string? folder = null)
    {
        syntax ??= ScriptSyntax.Engine;
        var commands = new List<ScriptCommand>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var words = TextWord.Split(lines[i]);
            if (words.Count == 0)
            {
                continue;
            }

            if (commands.Count == MaxCommands)
            {
                throw new ScriptException(fileName, i + 1, words[0].Column, $"the script has more than {MaxCommands} commands");
            }

            commands.Add(new ScriptLine(fileName, i + 1, words, syntax, folder).Parse());
        }

        return commands;
    }

    /// <summary>The folder a script's file names are taken from: the script's own.</summary>
    public static string FolderOf(string scriptPath) => Path.GetDirectoryName(Path.GetFullPath(scriptPath)) ?? ".";

    /// <summary>A file named in a script, as a full path from the script's folder.</summary>
    public static string Resolve(string folder, string file) => Path.GetFullPath(file, Path.GetFullPath(folder));

    // The file's text, refused once it passes MaxBytes: a device such as /dev/zero never ends.
    private static string ReadLimited(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxBytes + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        if (total > MaxBytes)
        {
            throw new IOException($"it is larger than {MaxBytes / (1024 * 1024)} MiB");
        }

        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(buffer, 0, total).TrimStart('\uFEFF');
    }
}

/// <summary>
/// The command words a script may use, each with its usage line and its reader. <see cref="Engine"/> holds
/// the engine's own input commands; a game makes a larger one with <see cref="With"/>.
/// </summary>
public sealed class ScriptSyntax
{
    private readonly Dictionary<string, (string Usage, Func<ScriptLine, ScriptCommand> Read)> commands;

    private ScriptSyntax(Dictionary<string, (string Usage, Func<ScriptLine, ScriptCommand> Read)> commands)
    {
        this.commands = commands;
        Usages = commands.ToDictionary(c => c.Key, c => c.Value.Usage);
    }

    /// <summary>The engine's commands: wait, key, mouse, rightclick, wheel, stick, touch, tap, tapworld, joystick, press and dump.</summary>
    public static ScriptSyntax Engine { get; } = new(new()
    {
        ["wait"] = ("wait FRAMES", static l => l.Wait()),
        ["key"] = ("key down|up NAME", static l => l.KeyPress()),
        ["mouse"] = ("mouse down|up|move|rightdown|rightup X Y", static l => l.Mouse()),
        ["rightclick"] = ("rightclick X Y", static l => new RightClickCommand(l.Number, l.ScreenPoint(1, "X", "Y"))),
        ["wheel"] = ("wheel N", static l => l.Wheel()),
        ["touch"] = ("touch begin|move|end ID X Y", static l => l.Touch()),
        ["tap"] = ("tap X Y", static l => new TapCommand(l.Number, l.ScreenPoint(1, "X", "Y"))),
        ["tapworld"] = ("tapworld WX WY", static l => new TapWorldCommand(l.Number, l.WorldPoint(1, "WX", "WY"))),
        ["joystick"] = ("joystick H V", static l => l.Joystick()),
        ["stick"] = ("stick left|right H V", static l => l.PadStick()),
        ["press"] = ("press NAME", static l => new PressCommand(l.Number, l.Arg(1, "NAME").Text)),
        ["dump"] = ("dump FILE", static l => new DumpCommand(l.Number, l.File(1, "FILE"))),
    });

    /// <summary>Each command word with the line it expects; capital words are arguments, [brackets] optional.</summary>
    public IReadOnlyDictionary<string, string> Usages { get; }

    /// <summary>
    /// These commands and one more: <paramref name="word"/> read by <paramref name="read"/>, which takes its
    /// arguments from the line and throws the line's <see cref="ScriptLine.Fail"/> for a bad one. The usage has
    /// one word per word of the longest valid line.
    /// </summary>
    public ScriptSyntax With(string word, string usage, Func<ScriptLine, ScriptCommand> read)
    {
        if (commands.ContainsKey(word))
        {
            throw new ArgumentException($"the script command '{word}' is already defined", nameof(word));
        }

        return new ScriptSyntax(new(commands) { [word] = (usage, read) });
    }

    internal bool TryGet(string word, out string usage, out Func<ScriptLine, ScriptCommand> read)
    {
        var found = commands.TryGetValue(word, out var entry);
        (usage, read) = entry;
        return found;
    }
}

/// <summary>A script line that cannot be read. The message reads <c>FILE:LINE:COLUMN: what is wrong</c>.</summary>
public sealed class ScriptException(string file, int line, int column, string problem)
    : Exception($"{file}:{line}:{column}: {problem}")
{
    public string File { get; } = file;

    /// <summary>1-based line number.</summary>
    public int Line { get; } = line;

    /// <summary>1-based column of the word at fault, or just past the last word when one is missing.</summary>
    public int Column { get; } = column;

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; } = problem;
}

/// <summary>The words of one line and the rules for reading them as a command; a game's readers use them too.</summary>
public sealed class ScriptLine
{
    private readonly string file;
    private readonly IReadOnlyList<TextWord> words;
    private readonly ScriptSyntax syntax;
    private readonly string? folder;
    private string usage = "";

    internal ScriptLine(string file, int number, IReadOnlyList<TextWord> words, ScriptSyntax syntax, string? folder)
    {
        this.file = file;
        Number = number;
        this.words = words;
        this.syntax = syntax;
        this.folder = folder;
    }

    /// <summary>The 1-based line number, for the command's <see cref="ScriptCommand.Line"/>.</summary>
    public int Number { get; }

    /// <summary>The command word and its arguments.</summary>
    public int Count => words.Count;

    public ScriptCommand Parse()
    {
        var command = words[0];
        if (!syntax.TryGet(command.Text, out var found, out var read))
        {
            throw Fail(command, $"unknown command '{command.Text}'");
        }

        usage = found;
        var result = read(this);

        var most = usage.Split(' ').Length;
        if (words.Count > most)
        {
            var extra = words[most];
            throw Fail(extra, $"'{command.Text}' has an extra argument '{extra.Text}'; use '{usage}'");
        }

        return result;
    }

    /// <summary>The argument at <paramref name="index"/> (1 is the first after the command), or the error that it is missing.</summary>
    public TextWord Arg(int index, string what)
    {
        if (index < words.Count)
        {
            return words[index];
        }

        var last = words[^1];
        throw new ScriptException(file, Number, last.Column + last.Text.Length, $"'{words[0].Text}' is missing {what}; use '{usage}'");
    }

    /// <summary>A window point, in pixels, no farther out than <see cref="Script.MaxScreenCoordinate"/>.</summary>
    public Vector2 ScreenPoint(int index, string xName, string yName) =>
        new(Coordinate(Arg(index, xName), xName, Script.MaxScreenCoordinate), Coordinate(Arg(index + 1, yName), yName, Script.MaxScreenCoordinate));

    /// <summary>A world point, no farther out than <see cref="Script.MaxWorldCoordinate"/>.</summary>
    public Vector2 WorldPoint(int index, string xName, string yName) =>
        new(Coordinate(Arg(index, xName), xName, Script.MaxWorldCoordinate), Coordinate(Arg(index + 1, yName), yName, Script.MaxWorldCoordinate));

    /// <summary>A finite number.</summary>
    public float Real(TextWord word, string what)
    {
        if (float.TryParse(word.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        throw Fail(word, $"'{words[0].Text}' needs a number for {what}, got '{word.Text}'");
    }

    /// <summary>A whole number of 0 or more, digits only: no sign, so "-1" and "+1" are refused like any other text.</summary>
    public int WholeNumber(TextWord word, string need, int most = int.MaxValue)
    {
        if (!int.TryParse(word.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            throw Fail(word, $"{need}, got '{word.Text}'");
        }

        return value <= most ? value : throw Fail(word, $"{need} up to {most}, got '{word.Text}'");
    }

    public ScriptException Fail(TextWord word, string problem) => new(file, Number, word.Column, problem);

    internal ScriptCommand Wait() =>
        new WaitCommand(Number, WholeNumber(Arg(1, "FRAMES"), "'wait' needs a whole number of frames", Script.MaxWait));

    internal ScriptCommand KeyPress()
    {
        var direction = Arg(1, "down or up");
        var down = direction.Text switch
        {
            "down" => true,
            "up" => false,
            _ => throw Fail(direction, $"'key' needs 'down' or 'up', got '{direction.Text}'"),
        };
        var name = Arg(2, "NAME");
        return KeyNames.TryParse(name.Text, out var key)
            ? new KeyCommand(Number, key, down)
            : throw Fail(name, $"unknown key '{name.Text}'");
    }

    internal ScriptCommand Mouse()
    {
        var word = Arg(1, "down, up, move, rightdown or rightup");
        var action = word.Text switch
        {
            "down" => MouseAction.Down,
            "up" => MouseAction.Up,
            "move" => MouseAction.Move,
            "rightdown" => MouseAction.RightDown,
            "rightup" => MouseAction.RightUp,
            _ => throw Fail(word, $"'mouse' needs 'down', 'up', 'move', 'rightdown' or 'rightup', got '{word.Text}'"),
        };
        return new MouseCommand(Number, action, ScreenPoint(2, "X", "Y"));
    }

    internal ScriptCommand Touch()
    {
        var word = Arg(1, "begin, move or end");
        var phase = word.Text switch
        {
            "begin" => TouchPhase.Began,
            "move" => TouchPhase.Moved,
            "end" => TouchPhase.Ended,
            _ => throw Fail(word, $"'touch' needs 'begin', 'move' or 'end', got '{word.Text}'"),
        };
        var id = WholeNumber(Arg(2, "ID"), "'touch' needs a whole number for ID", Script.MaxFingerId);
        return new TouchCommand(Number, phase, id, ScreenPoint(3, "X", "Y"));
    }

    internal ScriptCommand Joystick() => new JoystickCommand(Number, new Vector2(Axis(1, "H"), Axis(2, "V")));

    /// <summary>A wheel turn of a few notches either way; no device turns it further in one frame.</summary>
    internal ScriptCommand Wheel()
    {
        var word = Arg(1, "N");
        var value = Real(word, "N");
        return value is >= -Script.MaxWheel and <= Script.MaxWheel
            ? new WheelCommand(Number, value)
            : throw Fail(word, $"'wheel' needs N from {-Script.MaxWheel} to {Script.MaxWheel}, got '{word.Text}'");
    }

    internal ScriptCommand PadStick()
    {
        var side = Arg(1, "left or right");
        var right = side.Text switch
        {
            "left" => false,
            "right" => true,
            _ => throw Fail(side, $"'stick' needs 'left' or 'right', got '{side.Text}'"),
        };
        return new PadStickCommand(Number, right, new Vector2(Axis(2, "H"), Axis(3, "V")));
    }

    /// <summary>A file name; read from a script file, its folder must exist beside the script.</summary>
    internal string File(int index, string what)
    {
        var word = Arg(index, what);
        if (folder is not null)
        {
            var full = Script.Resolve(folder, word.Text);
            var parent = Path.GetDirectoryName(full);
            if (parent is not null && !Directory.Exists(parent))
            {
                throw Fail(word, $"'{words[0].Text}' cannot write '{full}': there is no folder '{parent}' (no folder is made)");
            }

            if (Directory.Exists(full))
            {
                throw Fail(word, $"'{words[0].Text}' cannot write '{full}': it is a folder");
            }
        }

        return word.Text;
    }

    private float Coordinate(TextWord word, string what, float most)
    {
        var value = Real(word, what);
        return MathF.Abs(value) <= most
            ? value
            : throw Fail(word, $"'{words[0].Text}' needs {what} from {-most} to {most}, got '{word.Text}'");
    }

    internal float Axis(int index, string what)
    {
        var word = Arg(index, what);
        var value = Real(word, what);
        return value is >= -1 and <= 1
            ? value
            : throw Fail(word, $"'{words[0].Text}' needs {what} from -1 to 1, got '{word.Text}'");
    }
}
