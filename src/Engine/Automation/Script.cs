using System.Globalization;
using System.Numerics;

namespace Blockhouse.Engine.Automation;

/// <summary>
/// Reads input scripts: one command per line, words separated by spaces or tabs, <c>#</c> starts a comment
/// that runs to the end of the line, blank lines are skipped. Names and file names are single words.
/// </summary>
public static class Script
{
    /// <summary>Each command word with the line it expects; capital words are arguments, [brackets] optional.</summary>
    public static readonly IReadOnlyDictionary<string, string> Usages = new Dictionary<string, string>
    {
        ["wait"] = "wait FRAMES",
        ["key"] = "key down|up NAME",
        ["mouse"] = "mouse down|up|move X Y",
        ["touch"] = "touch begin|move|end ID X Y",
        ["tap"] = "tap X Y",
        ["tapworld"] = "tapworld WX WY",
        ["joystick"] = "joystick H V",
        ["press"] = "press NAME",
        ["give"] = "give NAME COUNT [INDEX]",
        ["teleport"] = "teleport WX WY",
        ["dump"] = "dump FILE",
    };

    /// <summary>Reads and parses a script file; messages name the file as <paramref name="path"/> gives it.</summary>
    public static IReadOnlyList<ScriptCommand> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(path, 1, 1, $"cannot read the script: {e.Message}");
        }

        return Parse(text, path);
    }

    /// <summary>Parses script text; <paramref name="fileName"/> is used in the messages of <see cref="ScriptException"/>.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string fileName)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var words = ScriptLine.Split(lines[i]);
            if (words.Count > 0)
            {
                commands.Add(new ScriptLine(fileName, i + 1, words).Parse());
            }
        }

        return commands;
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

/// <summary>The words of one line and the rules for reading them as a command.</summary>
internal sealed class ScriptLine(string file, int number, IReadOnlyList<TextWord> words)
{
    private string usage = "";

    /// <summary>The words of a line before its comment.</summary>
    public static List<TextWord> Split(string line) => TextWord.Split(line);

    public ScriptCommand Parse()
    {
        var command = words[0];
        if (!Script.Usages.TryGetValue(command.Text, out var found))
        {
            throw Fail(command, $"unknown command '{command.Text}'");
        }

        usage = found;
        var result = command.Text switch
        {
            "wait" => new WaitCommand(number, WholeNumber(Arg(1, "FRAMES"), "'wait' needs a whole number of frames")),
            "key" => KeyPress(),
            "mouse" => Mouse(),
            "touch" => Touch(),
            "tap" => new TapCommand(number, Point(1, "X", "Y")),
            "tapworld" => new TapWorldCommand(number, Point(1, "WX", "WY")),
            "joystick" => Joystick(),
            "press" => new PressCommand(number, Arg(1, "NAME").Text),
            "give" => Give(),
            "teleport" => new TeleportCommand(number, Point(1, "WX", "WY")),
            _ => (ScriptCommand)new DumpCommand(number, Arg(1, "FILE").Text),
        };

        // The usage has one word per word of the longest valid line.
        var most = usage.Split(' ').Length;
        if (words.Count > most)
        {
            var extra = words[most];
            throw Fail(extra, $"'{command.Text}' has an extra argument '{extra.Text}'; use '{usage}'");
        }

        return result;
    }

    private ScriptCommand KeyPress()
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
            ? new KeyCommand(number, key, down)
            : throw Fail(name, $"unknown key '{name.Text}'");
    }

    private ScriptCommand Mouse()
    {
        var word = Arg(1, "down, up or move");
        var action = word.Text switch
        {
            "down" => MouseAction.Down,
            "up" => MouseAction.Up,
            "move" => MouseAction.Move,
            _ => throw Fail(word, $"'mouse' needs 'down', 'up' or 'move', got '{word.Text}'"),
        };
        return new MouseCommand(number, action, Point(2, "X", "Y"));
    }

    private ScriptCommand Touch()
    {
        var word = Arg(1, "begin, move or end");
        var phase = word.Text switch
        {
            "begin" => TouchPhase.Began,
            "move" => TouchPhase.Moved,
            "end" => TouchPhase.Ended,
            _ => throw Fail(word, $"'touch' needs 'begin', 'move' or 'end', got '{word.Text}'"),
        };
        var id = WholeNumber(Arg(2, "ID"), "'touch' needs a whole number for ID");
        return new TouchCommand(number, phase, id, Point(3, "X", "Y"));
    }

    private ScriptCommand Joystick() => new JoystickCommand(number, new Vector2(Axis(1, "H"), Axis(2, "V")));

    private ScriptCommand Give()
    {
        var name = Arg(1, "NAME").Text;
        var countWord = Arg(2, "COUNT");
        const string needCount = "'give' needs a whole number of at least 1 for COUNT";
        var count = WholeNumber(countWord, needCount);
        if (count < 1)
        {
            throw Fail(countWord, $"{needCount}, got '{countWord.Text}'");
        }

        int? index = words.Count > 3 ? WholeNumber(words[3], "'give' needs a whole number for INDEX") : null;
        return new GiveCommand(number, name, count, index);
    }

    private TextWord Arg(int index, string what)
    {
        if (index < words.Count)
        {
            return words[index];
        }

        var last = words[^1];
        throw new ScriptException(file, number, last.Column + last.Text.Length, $"'{words[0].Text}' is missing {what}; use '{usage}'");
    }

    private Vector2 Point(int index, string xName, string yName) =>
        new(Number(Arg(index, xName), xName), Number(Arg(index + 1, yName), yName));

    private float Number(TextWord word, string what)
    {
        if (float.TryParse(word.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
        {
            return value;
        }

        throw Fail(word, $"'{words[0].Text}' needs a number for {what}, got '{word.Text}'");
    }

    private float Axis(int index, string what)
    {
        var word = Arg(index, what);
        var value = Number(word, what);
        return value is >= -1 and <= 1
            ? value
            : throw Fail(word, $"'joystick' needs {what} from -1 to 1, got '{word.Text}'");
    }

    private int WholeNumber(TextWord word, string need)
    {
        // Digits only: no sign, so "-1" and "+1" are refused like any other text.
        if (int.TryParse(word.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw Fail(word, $"{need}, got '{word.Text}'");
    }

    private ScriptException Fail(TextWord word, string problem) => new(file, number, word.Column, problem);
}
