/*
 * Feeds script commands into a running session as mouse, touch, key and pad input, or as direct
 * changes such as giving items or moving the player. BeforeFrame must be called once ahead of each
 * frame: it lets go of a button pressed by the previous call, counts down a running wait, then
 * works through the list until a command ends the batch. Waits, taps and right clicks are handled
 * there because they stop the loop, while the rest goes through Execute and lets the loop go on.
 * Problems found while executing surface as a ScriptException with the command's line.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Automation;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse;

/// <summary>
/// Plays a parsed input script into a session. Commands run before the frame in which they stand:
/// <c>wait N</c> lets N frames pass, and <c>tap</c> holds the button for exactly one frame.
/// </summary>
public sealed class ScriptRunner(GameSession session, IReadOnlyList<ScriptCommand> commands, string fileName)
{
    // Where the file name of "dump FILE" starts on a line without indent.
    private const int DumpFileColumn = 6;

    /// <summary>
    /// Index of the next command. It moves on before the command is carried out, so one that throws
    /// is not repeated by a later call.
    /// </summary>
    private int next;
    /// <summary>
    /// Further calls that will only count down. It holds one less than the number in the script,
    /// since the frame right after the wait command is already the first of them.
    /// </summary>
    private int framesToWait;
    /// <summary>
    /// Screen point of a release still owed from a tap, or null when none is; the release must use
    /// the point of the press.
    /// </summary>
    private Vector2? pendingMouseUp;
    private Vector2? pendingRightUp;

    /// <summary>Every command executed, in order (for recording a replay).</summary>
    public event Action<ScriptCommand>? Executed;

    /// <summary>True once every command has run and no wait is left.</summary>
    public bool Finished => next >= commands.Count && framesToWait == 0 && pendingMouseUp is null && pendingRightUp is null;

    /// <summary>Runs the commands that stand before the coming frame.</summary>
    public void BeforeFrame()
    {
        var host = session.Host;
        // Releases come before new commands, so of two taps in a row the first is let go and the
        // second pressed ahead of the same frame.
        if (pendingMouseUp is { } up)
        {
            pendingMouseUp = null;
            host.MouseUp(up);
        }

        if (pendingRightUp is { } rightUp)
        {
            pendingRightUp = null;
            host.RightMouseUp(rightUp);
        }

        // With "wait 3" the first call stores 2 and returns, the next two calls bring it to 1 and
        // 0 and return as well, and the fourth call runs the next command: three frames have
        // passed.
        if (framesToWait > 0)
        {
            framesToWait--;
            return;
        }

        while (next < commands.Count)
        {
            var command = commands[next++];
            // Raised before the command acts, so a listener also hears of one that then throws.
            Executed?.Invoke(command);
            switch (command)
            {
                case WaitCommand w:
                    // A wait of zero or less costs no frame, and the next command runs in this
                    // same call.
                    if (w.Frames > 0)
                    {
                        framesToWait = w.Frames - 1;
                        return;
                    }

                    break;
                case TapCommand t:
                    host.MouseDown(t.Position);
                    pendingMouseUp = t.Position;
                    return;
                case RightClickCommand rc:
                    host.RightMouseDown(rc.Position);
                    pendingRightUp = rc.Position;
                    return;
                case TapWorldCommand tw:
                    // Converted once, with the camera as it stands at the press; the release
                    // reuses this point even if the camera moves during the frame.
                    var screen = WorldToScreen(tw.WorldPosition, command);
                    host.MouseDown(screen);
                    pendingMouseUp = screen;
                    return;
                // These commands don't end the batch, so several in a row all take effect before
                // the same frame.
                default:
                    Execute(command);
                    break;
            }
        }
    }

    private void Execute(ScriptCommand command)
    {
        var host = session.Host;
        switch (command)
        {
            case KeyCommand k:
                if (k.Down)
                {
                    host.KeyDown(k.Key);
                }
                else
                {
                    host.KeyUp(k.Key);
                }

                break;
            case MouseCommand m:
                switch (m.Action)
                {
                    case MouseAction.Down:
                        host.MouseDown(m.Position);
                        break;
                    case MouseAction.Up:
                        host.MouseUp(m.Position);
                        break;
                    case MouseAction.RightDown:
                        host.RightMouseDown(m.Position);
                        break;
                    case MouseAction.RightUp:
                        host.RightMouseUp(m.Position);
                        break;
                    default:
                        host.MouseMove(m.Position);
                        break;
                }

                break;
            case TouchCommand t:
                switch (t.Phase)
                {
                    case TouchPhase.Began:
                        host.TouchBegin(t.FingerId, t.Position);
                        break;
                    case TouchPhase.Ended:
                        host.TouchEnd(t.FingerId, t.Position);
                        break;
                    default:
                        host.TouchMove(t.FingerId, t.Position);
                        break;
                }

                break;
            case WheelCommand w:
                host.Scroll(w.Notches);
                break;
            case JoystickCommand j:
                var stick = FindJoystick() ?? throw Error(command, 1, "this scene has no on-screen joystick");
                stick.SetScripted(j.Value);
                break;
            case PadStickCommand ps:
                host.PadStick(ps.Right, ps.Value);
                break;
            case PressCommand p:
                // Column 7 is where the name starts on a line without indent, after the six
                // characters of "press ".
                var control = FindControl(p.Name) ?? throw Error(command, 7, $"no active on-screen control named or bound to '{p.Name}'");
                session.Runtime.EventSystem.Press(control);
                break;
            case GiveCommand g:
                Give(g);
                break;
            case TeleportCommand tp:
                Teleport(tp);
                break;
            case DumpCommand d:
                Dump(d);
                break;
            case SaveCommand s:
                if (Saves.Save(session.Scene, SaveReason.Script) == SaveOutcome.NotNow)
                {
                    throw Error(s, 1, "there is no game to save here: no level, or it is caught or over");
                }

                break;
            case LoadCommand l:
                if (!Saves.StoreOf(session.Runtime).Exists)
                {
                    throw Error(l, 1, "there is no saved game to load");
                }

                // The flag goes in before the scene is loaded, so that it is already set for
                // whatever reads it as the level starts.
                session.Runtime.Prefs.SetInt("globalLoaded", 1);
                session.Runtime.LoadScene("Level");
                break;
        }
    }

    /// <summary>The state dump into the file named from the script's folder, making no folder on the way.</summary>
    private void Dump(DumpCommand d)
    {
        try
        {
            StateDump.WriteFile(session, Script.Resolve(Script.FolderOf(fileName), d.File), createFolder: false);
        }
        catch (SafeFileException e)
        {
            // Turned into a script error so that the message points at the file name on the dump
            // line; other exceptions pass through unchanged.
            throw Error(d, DumpFileColumn, e.Message);
        }
    }

    private Vector2 WorldToScreen(Vector2 world, ScriptCommand command)
    {
        var camera = session.Scene.MainCamera ?? throw Error(command, 1, "this scene has no camera");
        return camera.WorldToScreen(world);
    }

    /// <summary>
    /// Prefers the joystick the controller refers to, and searches the scene when there is no
    /// controller, no such object or no Joystick on it.
    /// </summary>
    private Joystick? FindJoystick()
    {
        var joy = session.Controller?.joy;
        return joy?.GetComponent<Joystick>() ?? session.Scene.FindComponent<Joystick>();
    }

    /// <summary>The first control of the scene whose object is named <paramref name="name"/> or whose click calls it.</summary>
    private GameObject? FindControl(string name)
    {
        // Name and binding are tested in one pass, so an earlier button bound to the name wins
        // over a later one that bears it. Buttons that can't be used are passed over and don't
        // hide a usable one further on.
        foreach (var obj in session.Scene.AllObjects)
        {
            var button = obj.GetComponent<UiButton>();
            if (button is null || !button.IsInteractable)
            {
                continue;
            }

            if (obj.Name == name || button.IsBoundTo(name))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>
    /// An index in the script is taken as it stands and the name is not looked up; without one, the
    /// name must be in the catalogue, which supplies the index.
    /// </summary>
    private void Give(GiveCommand g)
    {
        var inventory = session.Inventory ?? throw Error(g, 1, "this scene has no player inventory");
        int index;
        if (g.Index is { } i)
        {
            index = i;
        }
        else
        {
            var kind = ItemCatalogue.Find(g.Name) ?? throw Error(g, 6, $"unknown item '{g.Name}' (give an index too)");
            index = kind.Index;
        }

        inventory.InputItemInInventory(g.Name, g.Count, index);
    }

    private void Teleport(TeleportCommand t)
    {
        var player = session.Controller?.player ?? throw Error(t, 1, "this scene has no player");
        player.Position = new Vector3(t.WorldPosition, 0);
        var body = player.GetComponent<Rigidbody>();
        // Without this the speed from before the jump, such as that of a fall, would carry on at
        // the new place.
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// Only builds the exception and leaves the throwing to the caller, which lets it stand after
    /// "?? throw".
    /// </summary>
    private ScriptException Error(ScriptCommand command, int column, string problem) => new(fileName, command.Line, column, problem);
}
