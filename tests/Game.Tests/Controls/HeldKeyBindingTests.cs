using Blockhouse.Engine;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The bindings rest on frames where no key went down and none of theirs is held; what they hold down must be let go
/// and taken again exactly when the keys say, however many keys hold it and whatever happens to the bindings meanwhile.
/// </summary>
public sealed class HeldKeyBindingTests
{
    private static (TestWorld W, LadderButton Ladder) Start()
    {
        var w = TestWorld.Start();
        return (w, w.C.buttonsUI[ControlsHud.LadderEntry]!.GetComponent<LadderButton>()!);
    }

    private static void AssertHeld(TestWorld w, LadderButton ladder, bool held, string when)
    {
        Assert.True(held == ladder.canGo, $"ladder button {(held ? "not held" : "still held")} {when}");
        Assert.Equal(held, w.P.ladderButtonHeld);
    }

    [Fact]
    public void A_hold_key_held_let_go_and_held_again_holds_each_time_and_idle_frames_change_nothing()
    {
        var (w, ladder) = Start();
        for (var round = 0; round < 2; round++)
        {
            w.S.Host.KeyDown(Key.L);
            w.S.Step(5);
            AssertHeld(w, ladder, true, $"while L is held (round {round})");

            // Another key tapped meanwhile works through the table without letting go of the ladder.
            w.S.Host.KeyDown(Key.Q);
            w.S.Step();
            w.S.Host.KeyUp(Key.Q);
            w.S.Step(2);
            AssertHeld(w, ladder, true, $"after Q was tapped (round {round})");

            w.S.Host.KeyUp(Key.L);
            w.S.Step();
            AssertHeld(w, ladder, false, $"once L is up (round {round})");
            w.S.Step(10);
            AssertHeld(w, ladder, false, $"on idle frames (round {round})");
        }
    }

    /// <summary>
    /// Both keys of the ladder line down at once (a pad button given to it beside L, as the settings panel does):
    /// the button is let go only when the last of them is up.
    /// </summary>
    [Theory]
    [InlineData(Key.L, Key.PadRightStick)]
    [InlineData(Key.PadRightStick, Key.L)]
    public void Two_keys_of_a_hold_line_hold_it_until_both_are_up(Key first, Key second)
    {
        var (w, ladder) = Start();
        Assert.True(DesktopSettings.Of(w.S.Runtime).Bind("ladder", Key.PadRightStick));
        w.S.Host.KeyDown(Key.L);
        w.S.Step();
        w.S.Host.KeyDown(Key.PadRightStick);
        w.S.Step(2);
        AssertHeld(w, ladder, true, "with both down");

        w.S.Host.KeyUp(first);
        w.S.Step(3);
        AssertHeld(w, ladder, true, $"with {second} still down");

        w.S.Host.KeyUp(second);
        w.S.Step();
        AssertHeld(w, ladder, false, "with both up");

        w.S.Host.KeyDown(second);
        w.S.Step();
        AssertHeld(w, ladder, true, $"when {second} goes down again");
        w.S.Host.KeyUp(second);
        w.S.Step();
        AssertHeld(w, ladder, false, $"when {second} is up again");
    }

    /// <summary>
    /// The bindings are switched off while L holds the ladder, and L may be let go before they are back. Their object
    /// switched off lets go at once and holds nothing when it is back (no key went down); the behaviour only disabled
    /// runs no frames, so it still holds, and must let go on its first frame back if L went up meanwhile. Either way a
    /// new press then holds and lets go as before.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void Bindings_switched_off_while_a_key_holds_let_go_and_work_again_on_a_new_press(
        bool wholeObject, bool letGoWhileOff, bool heldWhenBack)
    {
        var (w, ladder) = Start();
        var bindings = KeyBindings.Of(w.S.Scene)!;
        w.S.Host.KeyDown(Key.L);
        w.S.Step(2);
        AssertHeld(w, ladder, true, "before the bindings are switched off");

        SwitchOn(bindings, wholeObject, false);
        w.S.Step(2);
        if (wholeObject)
        {
            AssertHeld(w, ladder, false, "while the bindings' object is off");
        }

        if (letGoWhileOff)
        {
            w.S.Host.KeyUp(Key.L);
            w.S.Step(2);
        }

        SwitchOn(bindings, wholeObject, true);
        w.S.Step(2);
        AssertHeld(w, ladder, heldWhenBack, "when the bindings are back");
        if (!letGoWhileOff)
        {
            w.S.Host.KeyUp(Key.L);
            w.S.Step(2);
            AssertHeld(w, ladder, false, "when L is let go after");
        }

        w.S.Host.KeyDown(Key.L);
        w.S.Step(2);
        AssertHeld(w, ladder, true, "on a new press of L");
        w.S.Host.KeyUp(Key.L);
        w.S.Step();
        AssertHeld(w, ladder, false, "once the new press is let go");
    }

    private static void SwitchOn(KeyBindings bindings, bool wholeObject, bool on)
    {
        if (wholeObject)
        {
            bindings.GameObject.SetActive(on);
        }
        else
        {
            bindings.Enabled = on;
        }
    }
}
