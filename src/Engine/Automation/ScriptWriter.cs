using System.Globalization;
using System.Numerics;
using System.Text;

namespace Blockhouse.Engine.Automation;

/// <summary>Turns commands back into script lines that <see cref="Script.Parse"/> reads as the same commands.</summary>
public static class ScriptWriter
{
    /// <summary>One line, without a line break. Throws <see cref="ArgumentException"/> for a command no script line can say.</summary>
    public static string Format(ScriptCommand command) => command switch
    {
        WaitCommand c => $"wait {WholeNumber(c.Frames, 0, Script.MaxWait)}",
        KeyCommand c => $"key {(c.Down ? "down" : "up")} {KeyName(c.Key)}",
        MouseCommand c => $"mouse {MouseWord(c.Action)} {Point(c.Position)}",
        TouchCommand c => $"touch {TouchWord(c.Phase)} {WholeNumber(c.FingerId, 0, Script.MaxFingerId)} {Point(c.Position)}",
        TapCommand c => $"tap {Point(c.Position)}",
        RightClickCommand c => $"rightclick {Point(c.Position)}",
        WheelCommand c => $"wheel {Number(c.Notches)}",
        TapWorldCommand c => $"tapworld {WorldPoint(c.WorldPosition)}",
        JoystickCommand c => $"joystick {Axis(c.Value.X)} {Axis(c.Value.Y)}",
        PadStickCommand c => $"stick {(c.Right ? "right" : "left")} {Axis(c.Value.X)} {Axis(c.Value.Y)}",
        PressCommand c => $"press {Word(c.Name)}",
        DumpCommand c => $"dump {Word(c.File)}",
        IWritableCommand c => c.Format(),
        _ => throw new ArgumentException($"no script line for {command.GetType().Name}", nameof(command)),
    };

    /// <summary>Every command on its own line, each ending in a line break.</summary>
    public static string FormatAll(IEnumerable<ScriptCommand> commands)
    {
        var text = new StringBuilder();
        foreach (var command in commands)
        {
            // The break is '\n' on every platform. If Format throws, the lines built so far are
            // lost.
            text.Append(Format(command)).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>A whole number from <paramref name="least"/> to <paramref name="most"/>.</summary>
    public static string WholeNumber(int value, int least, int most = int.MaxValue) =>
        value >= least && value <= most ? value.ToString(CultureInfo.InvariantCulture) : throw Unwritable($"{value} is not from {least} to {most}");

    /// <summary>
    /// ToString would write a value outside the enum as bare digits, so it is refused, as is
    /// Key.None.
    /// </summary>
    private static string KeyName(Key key) =>
        key != Key.None && Enum.IsDefined(key) ? key.ToString() : throw Unwritable($"key {key}");

    private static string MouseWord(MouseAction action) => action switch
    {
        MouseAction.Down => "down",
        MouseAction.Up => "up",
        MouseAction.Move => "move",
        MouseAction.RightDown => "rightdown",
        MouseAction.RightUp => "rightup",
        _ => throw Unwritable($"mouse action {action}"),
    };

    private static string TouchWord(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "begin",
        TouchPhase.Moved => "move",
        TouchPhase.Ended => "end",
        _ => throw Unwritable($"touch phase {phase}"),
    };

    private static string Point(Vector2 p) => Within(p, Script.MaxScreenCoordinate);

    /// <summary>A world point as two numbers, within the reader's limit.</summary>
    public static string WorldPoint(Vector2 p) => Within(p, Script.MaxWorldCoordinate);

    private static string Within(Vector2 p, float most) =>
        MathF.Abs(p.X) <= most && MathF.Abs(p.Y) <= most ? $"{Number(p.X)} {Number(p.Y)}" : throw Unwritable($"point {p} is beyond {most}");

    /// <summary>
    /// NaN fails the range test too, so it is refused like 1.5.
    /// </summary>
    private static string Axis(float value) => value is >= -1 and <= 1 ? Number(value) : throw Unwritable($"joystick value {value}");

    // The shortest text that reads back as the same float.
    private static string Number(float value) =>
        float.IsFinite(value) ? value.ToString(CultureInfo.InvariantCulture) : throw Unwritable($"number {value}");

    /// <summary>A single word: no space and no '#'.</summary>
    public static string Word(string text) =>
        text.Length > 0 && !text.Contains('#') && !text.Any(char.IsWhiteSpace)
            ? text
            : throw Unwritable($"'{text}' is not a single word");

    /// <summary>
    /// Returns the exception so that callers can throw it inside an expression.
    /// </summary>
    private static ArgumentException Unwritable(string what) => new($"cannot be written as a script line: {what}");
}
