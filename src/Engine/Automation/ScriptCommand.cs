using System.Numerics;

namespace Blockhouse.Engine.Automation;

/// <summary>One line of an input script. <see cref="Line"/> is its 1-based line in the file, for messages.</summary>
public abstract record ScriptCommand(int Line);

/// <summary>A command a game adds to the script syntax: it says its own line for <see cref="ScriptWriter"/>.</summary>
public interface IWritableCommand
{
    /// <summary>The line <see cref="Script.Parse"/> reads back as this command, without a line break.</summary>
    string Format();
}

/// <summary><c>wait N</c>: run N frames with the input as it is.</summary>
public sealed record WaitCommand(int Line, int Frames) : ScriptCommand(Line);

/// <summary><c>key down NAME</c> or <c>key up NAME</c>.</summary>
public sealed record KeyCommand(int Line, Key Key, bool Down) : ScriptCommand(Line);

public enum MouseAction
{
    Down,
    Up,
    Move,
    RightDown,
    RightUp,
}

/// <summary><c>mouse down|up|move|rightdown|rightup X Y</c>, in window pixels; down and up are the left button.</summary>
public sealed record MouseCommand(int Line, MouseAction Action, Vector2 Position) : ScriptCommand(Line);

/// <summary><c>touch begin|move|end ID X Y</c>: finger ID in window pixels; the phase is Began, Moved or Ended.</summary>
public sealed record TouchCommand(int Line, TouchPhase Phase, int FingerId, Vector2 Position) : ScriptCommand(Line);

/// <summary><c>tap X Y</c>: a press and release at a window point.</summary>
public sealed record TapCommand(int Line, Vector2 Position) : ScriptCommand(Line);

/// <summary><c>rightclick X Y</c>: a right-button press and release at a window point.</summary>
public sealed record RightClickCommand(int Line, Vector2 Position) : ScriptCommand(Line);

/// <summary><c>wheel N</c>: the mouse wheel turned N notches in one frame (positive up).</summary>
public sealed record WheelCommand(int Line, float Notches) : ScriptCommand(Line);

/// <summary><c>tapworld WX WY</c>: a tap at the window point that shows this world point.</summary>
public sealed record TapWorldCommand(int Line, Vector2 WorldPosition) : ScriptCommand(Line);

/// <summary><c>joystick H V</c>: the on-screen joystick held at this value, each part from -1 to 1.</summary>
public sealed record JoystickCommand(int Line, Vector2 Value) : ScriptCommand(Line);

/// <summary>
/// <c>stick left|right H V</c>: the gamepad's left stick (which the D-pad also moves) or right stick held at this
/// value until the next such line; each part from -1 to 1, up positive.
/// </summary>
public sealed record PadStickCommand(int Line, bool Right, Vector2 Value) : ScriptCommand(Line);

/// <summary><c>press NAME</c>: click the interface button of this object name.</summary>
public sealed record PressCommand(int Line, string Name) : ScriptCommand(Line);

/// <summary><c>dump FILE</c>: write the state dump to this file (a script file's own folder is where a relative name starts).</summary>
public sealed record DumpCommand(int Line, string File) : ScriptCommand(Line);
