/*
 * Plays the game in a TestWorld by feeding keys, touches, clicks, wheel and stick into its host,
 * then reads the controller, the player and the interface. Input takes effect when frames are
 * stepped, so the helpers at the end, Tap, Hold and Scroll, step after each action, and tests that
 * set input directly must step for themselves. Use maps the names in Inputs to such actions.
 * Expected slots and pictures are indexes into the controller's own arrays, counted from zero.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// The desktop's own controls: the touch controls make way for keys, pad and mouse and come back at a touch;
/// WASD and the arrows move, Q drops, every key (movement too) can be changed, running can be held; the number
/// keys and the wheel pick slots; the context buttons carry their keys; empty slots hide what lies behind them.
/// </summary>
public sealed class DesktopPlayTests
{
    /// <summary>
    /// Each name needs a case in Use, where a name without one is treated as the wheel.
    /// </summary>
    public static TheoryData<string> Inputs => new() { "key", "pad button", "pad stick", "world click", "wheel" };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_touch_controls_hide_after_a_key_the_pad_or_the_mouse_in_the_world_and_come_back_at_a_touch(string input)
    {
        var w = TestWorld.Start();
        var jump = w.C.buttonsUI[ControlsHud.JumpEntry]!;
        var controls = w.Scene.FindComponent<OnScreenControls>()!;
        w.S.Step();
        Assert.True(controls.Shown);
        // TopTarget tells what a pointer at that place would hit, so this proves that the button
        // can be pressed, not just that it is shown.
        Assert.Same(jump, w.S.Runtime.EventSystem.TopTarget(w.Scene, TestWorld.ScreenOf(jump)));

        // The second round starts from controls brought back by a touch, which shows that they can
        // hide again.
        for (var round = 0; round < 2; round++)
        {
            Use(w, input);
            Assert.False(controls.Shown);

            // Not drawn, and the pointer reaches the world where they stood.
            Assert.Null(w.S.Runtime.EventSystem.TopTarget(w.Scene, TestWorld.ScreenOf(jump)));
            // Hiding is done through the group's alpha, not by checking each button.
            Assert.Equal(0f, controls.GameObject.GetComponent<UiGroup>()!.Alpha);

            // The context buttons stay, each with its key written on it.
            var hide = w.C.buttonsUI[Game.Player.Player.HideButtonEntry]!;
            // Switched on by hand, as nothing in this world offers a hiding place at that moment.
            // It is switched off again below so that both rounds begin alike.
            hide.SetActive(true);
            Assert.Same(hide, w.S.Runtime.EventSystem.TopTarget(w.Scene, TestWorld.ScreenOf(hide)));
            w.S.Step();
            Assert.Equal("H", hide.GetChild(0)!.GetComponent<UiText>()!.Text);
            hide.SetActive(false);

            var finger = new Vector2(640, 200);
            // Touch and release get a frame each; the touch has to be seen before it ends.
            w.S.Host.TouchBegin(0, finger);
            w.S.Step();
            w.S.Host.TouchEnd(0, finger);
            w.S.Step();
            Assert.True(controls.Shown);
            Assert.Same(jump, w.S.Runtime.EventSystem.TopTarget(w.Scene, TestWorld.ScreenOf(jump)));
        }
    }

    [Fact]
    public void Hidden_touch_controls_still_answer_their_keys_and_the_pad()
    {
        var w = TestWorld.Start();
        var walkRun = w.C.buttonsUI[ControlsHud.WalkRunEntry]!.GetComponent<UiImage>()!;
        // This one tap does two things: it hides the controls as the first key used, and it
        // switches from running to walking.
        Tap(w, Key.LeftShift);
        Assert.False(w.Scene.FindComponent<OnScreenControls>()!.Shown);
        Assert.True(w.P.walk);
        Assert.Same(w.C.walkRunSprite[0], walkRun.Sprite);

        // The stick keeps its value across frames until it is set again, so he walks for all five
        // steps and stops once it is zero.
        w.S.Host.CurrentInput.Stick = new Vector2(1, 0);
        w.S.Step(5);
        Assert.True(w.P.right && w.P.move);
        w.S.Host.CurrentInput.Stick = Vector2.Zero;
        w.S.Step(2);
        Assert.False(w.P.move);
    }

    [Fact]
    public void On_a_phone_the_touch_controls_stay_after_keys_and_the_mouse_and_carry_no_keys()
    {
        var w = TestWorld.Start(platform: Platform.Android);
        var controls = w.Scene.FindComponent<OnScreenControls>()!;
        // A key, a click in the world and the wheel would each hide the controls on a desktop.
        Tap(w, Key.A);
        w.Click(w.ScreenOf(TestWorld.Cell(2, 3)));
        w.S.Host.Scroll(-1);
        w.S.Step();
        Assert.True(controls.Shown);
        var hide = w.C.buttonsUI[Game.Player.Player.HideButtonEntry]!;
        hide.SetActive(true);
        w.S.Step();
        Assert.Equal("", hide.GetChild(0)!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Each row uses the input that would change the state in the automatic mode: a key would hide
    /// the controls, a touch would show them.
    /// </summary>
    [Theory]
    [InlineData(OnScreenControlsMode.Always, "key", true)]
    [InlineData(OnScreenControlsMode.Never, "touch", false)]
    public void The_mode_can_keep_them_shown_or_hidden_whatever_is_used(OnScreenControlsMode mode, string input, bool shown)
    {
        var w = TestWorld.Start();
        OnScreenControls.SetMode(w.S.Runtime, mode);
        if (input == "key")
        {
            Tap(w, Key.A);
        }
        else
        {
            w.S.Host.TouchBegin(0, new Vector2(640, 200));
            w.S.Step();
            w.S.Host.TouchEnd(0, new Vector2(640, 200));
        }

        w.S.Step();
        Assert.Equal(shown, w.Scene.FindComponent<OnScreenControls>()!.Shown);
    }

    /// <summary>
    /// The last row mixes the two sets, so the keys of one set must work beside those of the other.
    /// </summary>
    [Theory]
    [InlineData(Key.A, Key.D, Key.W)]
    [InlineData(Key.Left, Key.Right, Key.Up)]
    [InlineData(Key.Left, Key.D, Key.Space)]
    public void WASD_and_the_arrows_walk_and_jump(Key left, Key right, Key jump)
    {
        var w = TestWorld.Start();
        // Lets the start settle before x is read, so that later movement comes from the keys.
        w.S.Step(20);
        var x = w.C.player!.Position.X;
        Hold(w, left, 20);
        Assert.True(w.C.player.Position.X < x - 1, "walked left");
        Assert.False(w.P.move);

        // Read anew, because the walk to the right is measured from where the walk to the left
        // ended.
        x = w.C.player.Position.X;
        Hold(w, right, 20);
        Assert.True(w.C.player.Position.X > x + 1, "walked right");

        // He has to be standing again before the jump. Its speed is read three frames after the
        // press, while he still rises.
        w.S.Step(20);
        w.S.Host.KeyDown(jump);
        w.S.Step(3);
        w.S.Host.KeyUp(jump);
        Assert.True(w.C.player.GetComponent<Rigidbody>()!.Velocity.Y > 5);
    }

    [Fact]
    public void Holding_both_keys_of_a_side_and_letting_one_go_keeps_him_walking()
    {
        var w = TestWorld.Start();
        w.S.Host.KeyDown(Key.A);
        w.S.Host.KeyDown(Key.Left);
        w.S.Step(3);
        // Letting go of one key must not stop him while the other key for the same side is down;
        // he stops when both are up.
        w.S.Host.KeyUp(Key.A);
        w.S.Step(3);
        Assert.True(w.P.move && w.P.left);
        w.S.Host.KeyUp(Key.Left);
        w.S.Step(2);
        Assert.False(w.P.move);
    }

    [Fact]
    public void Q_drops_one_item_and_D_no_longer_does()
    {
        var w = TestWorld.Start();
        w.Give("coal", 3);
        TestWorld.Select(0);
        // D now walks, so the three coals must remain; the tap on Q then takes exactly one.
        Hold(w, Key.D, 2);
        Assert.Equal(3, w.Inv.invSize[0]);
        Tap(w, Key.Q);
        Assert.Equal(2, w.Inv.invSize[0]);
    }

    [Fact]
    public void Movement_can_be_rebound_and_the_old_key_then_rests()
    {
        var w = TestWorld.Start();
        var settings = DesktopSettings.Of(w.S.Runtime);
        Assert.True(settings.Bind(KeyBindingTable.Left, Key.J));
        Assert.True(settings.Bind(KeyBindingTable.Up, Key.K));
        // The new key replaces both defaults of the line, A as well as the left arrow.
        Assert.Equal([Key.J], settings.KeysOf(KeyBindingTable.Left));
        w.S.Step(20);

        var x = w.C.player!.Position.X;
        Hold(w, Key.A, 10);
        Hold(w, Key.Left, 10);
        // Compared to two decimals, which allows for small physics drift but not for a step.
        Assert.Equal(x, w.C.player.Position.X, 2);
        Hold(w, Key.J, 10);
        Assert.True(w.C.player.Position.X < x - 0.5f);

        w.S.Step(20);
        Tap(w, Key.W);
        // A jump would show more than 5 here, as the rebound key does below.
        Assert.InRange(w.C.player.GetComponent<Rigidbody>()!.Velocity.Y, -1, 1);
        w.S.Host.KeyDown(Key.K);
        w.S.Step(2);
        w.S.Host.KeyUp(Key.K);
        Assert.True(w.C.player.GetComponent<Rigidbody>()!.Velocity.Y > 5);
    }

    [Fact]
    public void Run_toggles_by_default_and_a_hold_key_runs_only_while_held()
    {
        var w = TestWorld.Start();
        var picture = w.C.buttonsUI[ControlsHud.WalkRunEntry]!.GetComponent<UiImage>()!;
        // The hold line starts without a key, so Shift belongs to the toggle until it is bound
        // below.
        Assert.Empty(DesktopSettings.Of(w.S.Runtime).KeysOf(KeyBindingTable.RunHold));

        // Toggle: a tap walks, the next runs.
        Tap(w, Key.LeftShift);
        Assert.True(w.P.walk);
        Tap(w, Key.LeftShift);
        Assert.False(w.P.walk);

        // Shift given to the hold line: held he runs, let go he walks; the picture follows.
        Assert.True(DesktopSettings.Of(w.S.Runtime).Bind(KeyBindingTable.RunHold, Key.LeftShift));
        // Binding takes the key away from its former line; otherwise one press would both toggle
        // and hold.
        Assert.DoesNotContain(Key.LeftShift, DesktopSettings.Of(w.S.Runtime).KeysOf("walkRun"));
        // The first round starts from running and the second from walking, so holding must set the
        // state and not flip it.
        for (var round = 0; round < 2; round++)
        {
            w.S.Host.KeyDown(Key.LeftShift);
            w.S.Step(3);
            Assert.False(w.P.walk);
            Assert.Same(w.C.walkRunSprite[1], picture.Sprite);
            w.S.Host.KeyUp(Key.LeftShift);
            w.S.Step();
            Assert.True(w.P.walk);
            Assert.Same(w.C.walkRunSprite[0], picture.Sprite);
        }
    }

    [Fact]
    public void The_number_keys_and_the_wheel_pick_slots_moving_the_frame_and_the_eat_button_follows()
    {
        var w = TestWorld.Start();
        w.SetSlot(0, "coal", 2);
        w.SetSlot(2, "apple", 1);
        var frame = w.C.shortInvFrame!.GetComponent<UiRect>()!;
        // The eat button sits at the entry named for the valve. It shows while the chosen slot
        // holds the apple, which is slot 2 here.
        var eat = w.C.buttonsUI[Game.Player.Player.ValveButtonEntry]!;

        // Keys count from one and slots from zero, so Three picks slot 2.
        Tap(w, Key.Three);
        Assert.Equal(2, Controller.globalInvSelect);
        Assert.Equal(TestWorld.ScreenOf(w.C.invButtons[2]!), frame.ScreenCenter);
        Assert.True(eat.ActiveSelf);

        // Down the wheel is the next slot, up the one before; past the ends it goes round.
        Scroll(w, -1);
        Assert.Equal(3, Controller.globalInvSelect);
        Assert.False(eat.ActiveSelf);
        Scroll(w, 1);
        // Two notches up from slot 3 lead to slot 1.
        Scroll(w, 1);
        Assert.Equal(1, Controller.globalInvSelect);
        Tap(w, Key.One);
        // One notch up from slot 0 wraps to 5, the last of the six slots; the step down from 5
        // below wraps back to 0.
        Scroll(w, 1);
        Assert.Equal(5, Controller.globalInvSelect);
        Assert.Equal(TestWorld.ScreenOf(w.C.invButtons[5]!), frame.ScreenCenter);
        Tap(w, Key.Six);
        Scroll(w, -1);
        Assert.Equal(0, Controller.globalInvSelect);

        // Paused, neither picks.
        w.S.Runtime.EventSystem.Press(w.C.pauseButton!);
        // Unpaused, the key would pick slot 3 and the wheel would move on from there, so staying
        // at 0 proves that both were ignored.
        Tap(w, Key.Four);
        Scroll(w, -1);
        Assert.Equal(0, Controller.globalInvSelect);
    }

    [Fact]
    public void An_empty_slot_is_drawn_solid_so_nothing_behind_it_shows_through()
    {
        var w = TestWorld.Start();
        var slot = w.C.invButtons[3]!;
        // The picture below counts as that of an empty slot only if nothing lies in this one.
        Assert.Equal(0, w.Inv.invSize[3]);
        var sprite = slot.GetComponent<UiImage>()!.Sprite!;
        var r = sprite.Rect;

        // Inside the slot's one-pixel outline every pixel is opaque.
        for (var y = 1; y < r.Height - 1; y++)
        {
            for (var x = 1; x < r.Width - 1; x++)
            {
                // The lowest byte of a pixel is its alpha, and 0xff means fully opaque.
                Assert.Equal(0xffu, sprite.Texture.GetPixel(r.X + x, r.Y + y) & 0xff);
            }
        }
    }

    private static void Use(TestWorld w, string input)
    {
        switch (input)
        {
            case "key":
                Tap(w, Key.T);
                // The second tap puts back whatever the first may have opened or switched, so the
                // rest of the round meets the same world.
                Tap(w, Key.T);
                break;
            case "pad button":
                Tap(w, Key.PadBack);
                Tap(w, Key.PadBack);
                break;
            case "pad stick":
                w.S.Host.CurrentInput.Stick = new Vector2(0, -1);
                w.S.Step();
                // Cleared again, because a stick left tilted would count as use of the pad in
                // later frames and hide the controls right after the touch.
                w.S.Host.CurrentInput.Stick = Vector2.Zero;
                w.S.Step();
                break;
            case "world click":
                w.Click(w.ScreenOf(TestWorld.Cell(3, 4)));
                break;
            default:
                Scroll(w, -1);
                break;
        }
    }

    /// <summary>
    /// Negative notches go to the next slot, positive ones to the one before.
    /// </summary>
    private static void Scroll(TestWorld w, float notches)
    {
        w.S.Host.Scroll(notches);
        w.S.Step();
    }

    /// <summary>
    /// Holds the key for the given number of frames and steps once more after letting go, so the
    /// release has been handled when this returns. The count should be at least 1, or press and
    /// release would fall into the same frame.
    /// </summary>
    private static void Hold(TestWorld w, Key key, int frames)
    {
        w.S.Host.KeyDown(key);
        w.S.Step(frames);
        w.S.Host.KeyUp(key);
        w.S.Step();
    }

    private static void Tap(TestWorld w, Key key) => Hold(w, key, 1);
}
