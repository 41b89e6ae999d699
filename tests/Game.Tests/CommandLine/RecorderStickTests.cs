/*
 * Feeds four frames of stick and trigger input to an InputRecorder, parses the lines it produced
 * and compares the resulting commands with what was set.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Automation;

namespace Blockhouse.Game.Tests.Launching;

/// <summary>A recording of pad play keeps both sticks, so it plays back as it was played.</summary>
public sealed class RecorderStickTests
{
    [Fact]
    public void Stick_changes_are_recorded_as_stick_lines_that_read_back_as_the_same_input()
    {
        var recorder = new InputRecorder();
        // One frame object is changed and passed again, so the recorder has to remember earlier
        // values, not the object, to notice a change.
        var frame = new InputFrame();
        frame.Stick = new Vector2(0, -1);
        recorder.BeforeFrame(frame);
        frame.RightStick = new Vector2(0.5f, 0.25f);
        frame.HeldKeys.Add(Key.PadRightTrigger);
        recorder.BeforeFrame(frame);
        recorder.BeforeFrame(frame);
        frame.Stick = Vector2.Zero;
        recorder.BeforeFrame(frame);

        var commands = Script.Parse(string.Join('\n', recorder.Lines), "rec.txt");

        // The second and third calls bring the same input and merge into one wait of 2. No wait
        // follows the last change.
        Assert.Equal(
            [
                new PadStickCommand(2, false, new Vector2(0, -1)),
                new WaitCommand(3, 1),
                new KeyCommand(4, Key.PadRightTrigger, true),
                new PadStickCommand(5, true, new Vector2(0.5f, 0.25f)),
                new WaitCommand(6, 2),
                new PadStickCommand(7, false, Vector2.Zero),
            ],
            commands);
    }
}
