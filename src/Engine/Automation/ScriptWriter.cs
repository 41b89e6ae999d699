/*
 * Writes each command as a keyword and its arguments with single spaces between them, using the
 * invariant culture so the machine's locale cannot change the text. Format picks the line by the
 * command's type and passes most arguments through small helpers that check a value before writing
 * it. A value they refuse raises ArgumentException, so a bad command gives no line at all. Nothing
 * is kept between calls.
 */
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
        WaitCommand c => $"wait {WholeNumber(c.Frames, 0)}",
        KeyCommand c => $"key {(c.Down ? "down" : "up")} {KeyName(c.Key)}",
        MouseCommand c => $"mouse {MouseWord(c.Action)} {Point(c.Position)}",
        TouchCommand c => $"touch {TouchWord(c.Phase)} {WholeNumber(c.FingerId, 0)} {Point(c.Position)}",
        TapCommand c => $"tap {Point(c.Position)}",
        TapWorldCommand c => $"tapworld {Point(c.WorldPosition)}",
        JoystickCommand c => $"joystick {Axis(c.Value.X)} {Axis(c.Value.Y)}",
        PressCommand c => $"press {Word(c.Name)}",
        GiveCommand c => $"give {Word(c.Name)} {WholeNumber(c.Count, 1)}" + (c.Index is { } i ? $" {WholeNumber(i, 0)}" : ""),
        TeleportCommand c => $"teleport {Point(c.WorldPosition)}",
        DumpCommand c => $"dump {Word(c.File)}",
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

    /// <summary>
    /// The least value is 0 for frames, finger IDs and item indexes but 1 for a give count, so
    /// giving 0 items throws.
    /// </summary>
    private static string WholeNumber(int value, int least) =>
        value >= least ? value.ToString(CultureInfo.InvariantCulture) : throw Unwritable($"{value} is below {least}");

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
        _ => throw Unwritable($"mouse action {action}"),
    };

    private static string TouchWord(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "begin",
        TouchPhase.Moved => "move",
        TouchPhase.Ended => "end",
        _ => throw Unwritable($"touch phase {phase}"),
    };

    private static string Point(Vector2 p) => $"{Number(p.X)} {Number(p.Y)}";

    /// <summary>
    /// NaN fails the range test too, so it is refused like 1.5.
    /// </summary>
    private static string Axis(float value) => value is >= -1 and <= 1 ? Number(value) : throw Unwritable($"joystick value {value}");

    // The shortest text that reads back as the same float.
    private static string Number(float value) =>
        float.IsFinite(value) ? value.ToString(CultureInfo.InvariantCulture) : throw Unwritable($"number {value}");

    /// <summary>
    /// A space inside a name would split it into two arguments; such names are refused, not quoted.
    /// </summary>
    private static string Word(string text) =>
        text.Length > 0 && !text.Contains('#') && !text.Any(char.IsWhiteSpace)
            ? text
            : throw Unwritable($"'{text}' is not a single word");

    /// <summary>
    /// Returns the exception so that callers can throw it inside an expression.
    /// </summary>
    private static ArgumentException Unwritable(string what) => new($"cannot be written as a script line: {what}");
}
