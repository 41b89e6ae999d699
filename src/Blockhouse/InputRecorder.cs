using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Automation;
using Blockhouse.Engine.Storage;

namespace Blockhouse;

/// <summary>
/// Writes everything the player did as an input script, frame by frame (<c>--record</c>): key, mouse,
/// pad stick and touch changes before the frame they counted in, and <c>wait</c> for the frames in between. Commands of
/// a script that are not plain input (press, give, teleport, joystick, dump) are kept as they were.
/// </summary>
public sealed class InputRecorder
{
    private readonly List<string> lines = ["# recorded by Blockhouse"];
    private readonly HashSet<Key> keys = [];
    private Vector2 mouse;
    private Vector2 leftStick;
    private Vector2 rightStick;
    private bool mouseHeld;
    private bool rightHeld;
    private int idleFrames;
    private long bytes;
    private bool full;

    public IReadOnlyList<string> Lines => lines;

    /// <summary>A script command that is not plain input, recorded as it stood.</summary>
    public void Command(ScriptCommand command)
    {
        if (command is PressCommand or JoystickCommand or DumpCommand or IWritableCommand)
        {
            Emit(ScriptWriter.Format(command));
        }
    }

    /// <summary>The input the coming frame will use.</summary>
    public void BeforeFrame(InputFrame frame)
    {
        foreach (var k in keys.Where(k => !frame.HeldKeys.Contains(k)).OrderBy(k => k).ToList())
        {
            Emit(ScriptWriter.Format(new KeyCommand(0, k, false)));
            keys.Remove(k);
        }

        foreach (var k in frame.HeldKeys.Where(k => !keys.Contains(k)).OrderBy(k => k).ToList())
        {
            Emit(ScriptWriter.Format(new KeyCommand(0, k, true)));
            keys.Add(k);
        }

        if (frame.MouseHeld != mouseHeld)
        {
            Emit(ScriptWriter.Format(new MouseCommand(0, frame.MouseHeld ? MouseAction.Down : MouseAction.Up, frame.MousePosition)));
        }
        else if (frame.MousePosition != mouse)
        {
            Emit(ScriptWriter.Format(new MouseCommand(0, MouseAction.Move, frame.MousePosition)));
        }

        if (frame.MouseRightHeld != rightHeld)
        {
            Emit(ScriptWriter.Format(new MouseCommand(0, frame.MouseRightHeld ? MouseAction.RightDown : MouseAction.RightUp, frame.MousePosition)));
        }

        if (frame.Wheel != 0)
        {
            Emit(ScriptWriter.Format(new WheelCommand(0, Math.Clamp(frame.Wheel, -Script.MaxWheel, Script.MaxWheel))));
        }

        mouse = frame.MousePosition;
        mouseHeld = frame.MouseHeld;
        rightHeld = frame.MouseRightHeld;
        if (frame.Stick != leftStick)
        {
            leftStick = frame.Stick;
            Emit(ScriptWriter.Format(new PadStickCommand(0, false, leftStick)));
        }

        if (frame.RightStick != rightStick)
        {
            rightStick = frame.RightStick;
            Emit(ScriptWriter.Format(new PadStickCommand(0, true, rightStick)));
        }

        foreach (var t in frame.Touches)
        {
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Ended)
            {
                Emit(ScriptWriter.Format(new TouchCommand(0, t.Phase, t.FingerId, t.Position)));
            }
        }

        idleFrames++;
    }

    /// <summary>Writes the script safely (see <see cref="SafeFile"/>); throws <see cref="SafeFileException"/> and leaves the old file whole.</summary>
    public void Save(string path)
    {
        FlushWait();
        SafeFile.WriteText(path, string.Join('\n', lines) + "\n", createFolder: true);
    }

    private void Emit(string line)
    {
        FlushWait();
        Add(line);
    }

    /// <summary>
    /// Keeps a line while the script stays within what the script reader takes; past that the recording stops
    /// with a comment saying so, rather than growing into a file that could not be played back.
    /// </summary>
    private void Add(string line)
    {
        if (full)
        {
            return;
        }

        // Room is kept for the closing wait and the comment.
        if (lines.Count >= Script.MaxCommands - 2 || bytes + line.Length + 1 > Script.MaxBytes - 200)
        {
            full = true;
            lines.Add($"# recording stopped here: a script holds at most {Script.MaxCommands} commands and {Script.MaxBytes} bytes");
            return;
        }

        lines.Add(line);
        bytes += line.Length + 1;
    }

    private void FlushWait()
    {
        // A very long idle spell takes several waits, each within what the script reader takes.
        while (idleFrames > 0)
        {
            var frames = Math.Min(idleFrames, Script.MaxWait);
            Add(ScriptWriter.Format(new WaitCommand(0, frames)));
            idleFrames -= frames;
        }
    }
}
