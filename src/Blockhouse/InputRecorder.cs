using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Automation;

namespace Blockhouse;

/// <summary>
/// Writes everything the player did as an input script, frame by frame (<c>--record</c>): key, mouse and
/// touch changes before the frame they counted in, and <c>wait</c> for the frames in between. Commands of
/// a script that are not plain input (press, give, teleport, joystick, dump) are kept as they were.
/// </summary>
public sealed class InputRecorder
{
    private readonly List<string> lines = ["# recorded by Blockhouse"];
    private readonly HashSet<Key> keys = [];
    private Vector2 mouse;
    private bool mouseHeld;
    private int idleFrames;

    public IReadOnlyList<string> Lines => lines;

    /// <summary>A script command that is not plain input, recorded as it stood.</summary>
    public void Command(ScriptCommand command)
    {
        if (command is PressCommand or GiveCommand or TeleportCommand or JoystickCommand or DumpCommand)
        {
            FlushWait();
            lines.Add(ScriptWriter.Format(command));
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

        mouse = frame.MousePosition;
        mouseHeld = frame.MouseHeld;

        foreach (var t in frame.Touches)
        {
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Ended)
            {
                Emit(ScriptWriter.Format(new TouchCommand(0, t.Phase, t.FingerId, t.Position)));
            }
        }

        idleFrames++;
    }

    public void Save(string path)
    {
        FlushWait();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllLines(path, lines);
    }

    private void Emit(string line)
    {
        FlushWait();
        lines.Add(line);
    }

    private void FlushWait()
    {
        if (idleFrames > 0)
        {
            lines.Add(ScriptWriter.Format(new WaitCommand(0, idleFrames)));
            idleFrames = 0;
        }
    }
}
