/*
 * Drives the game with keys, pad buttons and the stick, and checks the effect of the on-screen
 * control that each binding works. Input is put into the session's host and read by the game on
 * the next step, so nothing happens until the test steps. Tap does a whole press and release over
 * two steps, while tests of held controls call the host themselves. Many tests arrange panels and
 * buttons by hand, because whether a control can be reached decides whether its key works. Others
 * change bindings through DesktopSettings and check both the stored keys and their effect in play.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.Tests.Building;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>The default keys and pad buttons work their on-screen controls, and only while a pointer could.</summary>
public sealed class KeyBindingTests
{
    [Fact]
    public void Escape_closes_the_open_panel_first_then_pauses_and_plays_on()
    {
        var w = TestWorld.Start();
        Tap(w, Key.T);
        Assert.True(w.C.taskUI!.ActiveSelf);

        Tap(w, Key.Escape);
        Assert.False(w.C.taskUI.ActiveSelf);
        // The press that closed the task panel must not pause as well: one Escape does one thing.
        Assert.False(w.C.pauseUI!.ActiveSelf);

        Tap(w, Key.Escape);
        Assert.True(w.C.pauseUI.ActiveSelf);
        Assert.Equal(0, w.S.Runtime.Time.TimeScale);

        // Over the pause panel the task button cannot be reached, so its key does nothing.
        Tap(w, Key.T);
        Assert.False(w.C.taskUI.ActiveSelf);

        Tap(w, Key.Escape);
        Assert.False(w.C.pauseUI.ActiveSelf);
        Assert.Equal(1, w.S.Runtime.Time.TimeScale);
    }

    [Fact]
    public void F1_pauses_the_level_under_the_help_and_escape_closes_the_help_before_playing_on()
    {
        var w = TestWorld.Start();
        var help = HelpOverlay.Of(w.S.Scene)!;
        // One press does two things, opening the help and pausing beneath it, so it later takes
        // two Escapes to play on.
        Tap(w, Key.F1);
        Assert.True(help.IsShown);
        Assert.True(w.C.pauseUI!.ActiveSelf);
        Assert.Contains(help.keyboardKeys, t => t!.Text == "I / TAB");
        Assert.Contains(help.padWhat, t => t!.Text == "inventory");

        // The help covers everything: the task key cannot reach its button.
        Tap(w, Key.T);
        Assert.False(w.C.taskUI!.ActiveSelf);

        Tap(w, Key.Escape);
        Assert.False(help.IsShown);
        Assert.True(w.C.pauseUI.ActiveSelf);
        Tap(w, Key.Escape);
        Assert.False(w.C.pauseUI.ActiveSelf);

        // A second F1 closes the help again, so the key works as a toggle.
        Tap(w, Key.F1);
        Tap(w, Key.F1);
        Assert.False(help.IsShown);
    }

    [Fact]
    public void The_help_lists_rebound_keys_and_opens_on_the_title_screen_too()
    {
        var s = GameFixture.Start("Menu");
        // Bound before the help is opened, so the list must be made from the present bindings and
        // not from the defaults.
        DesktopSettings.Of(s.Runtime).Bind("more", Key.M);
        Tap(s, Key.F1);
        var help = HelpOverlay.Of(s.Scene)!;
        Assert.True(help.IsShown);
        // The two arrays run in parallel, so the index of a description finds its keys. If no row
        // matched, the index would be -1 and the next line would throw.
        var row = Array.FindIndex(help.keyboardWhat, t => t!.Text == "inventory");
        // The default row reads I / TAB; one newly bound keyboard key takes the place of both.
        Assert.Equal("M", help.keyboardKeys[row]!.Text);
        Assert.DoesNotContain(help.keyboardKeys, t => t!.Text == KeyBindingTable.None);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    [InlineData(Key.PadLeftStick)]
    public void Shift_toggles_walking_and_running_as_the_button_does(Key key)
    {
        var w = TestWorld.Start();
        var button = w.S.Find("WalkRunButton")!.GetComponent<UiImage>()!;
        Assert.False(w.P.walk);

        Tap(w, key);
        Assert.True(w.P.walk);
        // Sprite 0 belongs to walking and sprite 1 to running, so the picture has to change
        // together with the flag.
        Assert.Same(w.C.walkRunSprite[0], button.Sprite);

        Tap(w, key);
        Assert.False(w.P.walk);
        Assert.Same(w.C.walkRunSprite[1], button.Sprite);
    }

    [Fact]
    public void Q_drops_through_the_drop_button_and_Z_asks_to_sleep_at_noon()
    {
        var w = TestWorld.Start();
        w.Give("coal", 3);
        TestWorld.Select(0);

        Tap(w, Key.Q);
        // The key is down for one whole frame and up for the next, and still only one coal leaves
        // the stack: 3 becomes 2, with one item lying in the world.
        Assert.Equal(2, w.Inv.invSize[0]);
        Assert.Single(w.Items(w.Inv.invIndex[0]));

        Tap(w, Key.Z);
        // The sleep request is refused by day, so the newest notification is the proof that Z
        // reached the sleep button.
        Assert.Equal(SleepButton.DaytimeMessage, Controller.NotificationHistory[^1]);
    }

    [Fact]
    public void L_holds_the_ladder_button_down_until_it_is_let_go()
    {
        var w = TestWorld.Start();
        var ladder = w.C.buttonsUI[ControlsHud.LadderEntry]!.GetComponent<LadderButton>()!;

        w.S.Host.KeyDown(Key.L);
        // Several frames are stepped to show that the button stays held, and not only on the frame
        // where the key went down.
        w.S.Step(3);
        Assert.True(ladder.canGo);
        Assert.True(w.P.ladderButtonHeld);

        w.S.Host.KeyUp(Key.L);
        w.S.Step();
        Assert.False(ladder.canGo);
        Assert.False(w.P.ladderButtonHeld);
    }

    [Fact]
    public void H_hides_only_while_the_hide_button_is_shown()
    {
        var w = TestWorld.Start();
        var hide = w.C.buttonsUI[Game.Player.Player.HideButtonEntry]!;
        var wardrobe = w.S.Scene.CreateObject("wardrobe");
        wardrobe.Position = new Vector3(TestWorld.Cell(1, 0), 0);
        // The wardrobe contact is assigned by hand and stays the same for both presses, so only
        // the button being hidden or shown can explain the different results.
        w.P.wardrobeCol = wardrobe;

        hide.SetActive(false);
        Tap(w, Key.H);
        Assert.False(w.P.hidden);

        hide.SetActive(true);
        Tap(w, Key.H);
        Assert.True(w.P.hidden);
    }

    [Fact]
    public void E_eats_a_food_but_never_what_is_no_food_and_leaves_the_valve_to_V()
    {
        var w = TestWorld.Start();
        w.Give("coal", 1);
        w.Give("apple", 1);
        w.P.health = 50;
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        Tap(w, Key.E);
        // Coal is no food, so E changes neither the health of 50 nor the stack of 1. The apple
        // then adds 10, giving 60.
        Assert.Equal((50f, 1), (w.P.health, w.Inv.invSize[0]));

        TestWorld.Select(1);
        w.Inv.SetSelectedForButtonUI();
        Tap(w, Key.E);
        Assert.Equal(60f, w.P.health);

        // The entry shown for a valve alone: E leaves it, V turns the valve.
        TestWorld.Select(0);
        w.Inv.SetSelectedForButtonUI();
        w.P.valveCol = w.S.Scene.CreateObject("valve");
        w.C.buttonsUI[Game.Player.Player.ValveButtonEntry]!.SetActive(true);
        // Starts switched off so that turning the valve is seen as this object becoming active.
        w.C.waterEnd!.SetActive(false);
        Tap(w, Key.E);
        Assert.False(w.C.waterEnd.ActiveSelf);
        Tap(w, Key.V);
        Assert.True(w.C.waterEnd.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KpEnter)]
    [InlineData(Key.PadA)]
    public void Enter_and_pad_A_take_the_next_day_from_the_catch_panel(Key key)
    {
        var w = TestWorld.Start();
        // The day is fixed at 2 so that the new day can be checked exactly as 3, which also shows
        // that the press advanced it once and not on both frames of the tap.
        w.S.Runtime.Prefs.SetInt("globalDay", 2);
        w.C.deziraUI!.SetActive(true);

        Tap(w, key);

        Assert.False(w.C.deziraUI.ActiveSelf);
        Assert.Equal(3, w.S.Runtime.Prefs.GetInt("globalDay"));
    }

    [Fact]
    public void Enter_plays_from_the_title_screen_but_not_over_its_settings_panel()
    {
        var s = GameFixture.Start("Menu");
        s.Step();
        // Opened directly and not through its button, so the first Enter is tested with the panel
        // covering the play button.
        s.Controller!.settingsUI!.SetActive(true);
        Tap(s, Key.Enter);
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);

        // Escape closes the panel; then Enter plays.
        Tap(s, Key.Escape);
        Assert.False(s.Controller!.settingsUI!.ActiveSelf);
        Tap(s, Key.Enter);
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
    }

    [Fact]
    public void Pad_A_jumps_through_the_jump_button_and_start_pauses()
    {
        var w = TestWorld.Start();
        // Gives the player time to come to rest. The check below makes sure the upward speed
        // measured later comes from the jump.
        w.S.Step(30);
        var body = w.C.player!.GetComponent<Rigidbody>()!;
        Assert.InRange(body.Velocity.Y, -0.5f, 0.5f);

        Tap(w, Key.PadA);
        // Tap runs two frames, so this is the speed shortly after take-off, already slowed a
        // little by gravity.
        Assert.True(body.Velocity.Y > 5, $"vertical speed {body.Velocity.Y}");

        Tap(w, Key.PadStart);
        Assert.True(w.C.pauseUI!.ActiveSelf);
    }

    [Fact]
    public void The_pad_stick_holds_the_joystick_only_while_it_could_be_touched()
    {
        var w = TestWorld.Start();
        var joy = w.C.joy!.GetComponent<Joystick>()!;
        // The stick keeps this value over later steps until the test writes another, unlike a tap,
        // which releases itself.
        w.S.Host.CurrentInput.Stick = new Vector2(1, 0);
        w.S.Step(5);
        Assert.Equal(1, joy.Horizontal);
        Assert.True(w.P.right && w.P.move);

        // Back in the centre the stick lets go, and the player stops as with a released joystick.
        w.S.Host.CurrentInput.Stick = new Vector2(0.1f, 0.05f);
        w.S.Step(2);
        Assert.Equal(0, joy.Horizontal);
        Assert.False(w.P.move);

        // Over the pause panel the joystick cannot be touched.
        w.C.pauseUI!.SetActive(true);
        // Pushed fully left, so a reading of 0 can only mean that the joystick ignores the stick
        // and not that the stick is at rest.
        w.S.Host.CurrentInput.Stick = new Vector2(-1, 0);
        w.S.Step(2);
        Assert.Equal(0, joy.Horizontal);
    }

    [Fact]
    public void A_rebound_key_works_its_control_and_the_old_key_no_longer_does()
    {
        var w = TestWorld.Start();
        var settings = DesktopSettings.Of(w.S.Runtime);
        Assert.True(settings.Bind("task", Key.K));

        Tap(w, Key.T);
        Assert.False(w.C.taskUI!.ActiveSelf);
        Tap(w, Key.K);
        Assert.True(w.C.taskUI.ActiveSelf);

        // A key taken from another binding leaves that one without it.
        Assert.True(settings.Bind("task", Key.E));
        Assert.Equal([Key.PadX], settings.KeysOf("eat"));
        // The new keyboard key replaced K but left the pad button alone, so binding on one device
        // does not clear the other.
        Assert.Equal([Key.PadBack, Key.E], settings.KeysOf("task"));
        // The panel is still open from the tap of K, so E closes it, as its button would.
        Tap(w, Key.E);
        Assert.False(w.C.taskUI.ActiveSelf);
    }

    /// <summary>
    /// The bindings keep the runtime's settings between frames; settings given to the runtime once the level runs
    /// (a settings file opened late) take over from the next frame, keys and volume, whatever other runtimes are given.
    /// </summary>
    [Fact]
    public void Settings_given_after_the_level_started_take_over_from_the_next_frame()
    {
        var w = TestWorld.Start();
        // Lets the bindings run with the first settings, so that the replacement below tests a
        // change and not a first reading.
        w.S.Step(2);
        var settings = new DesktopSettings();
        Assert.True(settings.Bind("task", Key.K));
        settings.Volume = 30;
        DesktopSettings.Use(w.S.Runtime, settings);

        // A second runtime is given different settings and stepped in between; if settings were
        // shared by all runtimes, its 70 would overwrite the 30.
        var other = GameFixture.Start("Menu");
        var otherSettings = new DesktopSettings { Volume = 70 };
        DesktopSettings.Use(other.Runtime, otherSettings);
        other.Step();

        // A single step has to be enough for the new volume: 30 of 100 becomes 0.3.
        w.S.Step();
        Assert.Equal(0.3f, w.S.Runtime.Audio.MasterVolume, 3);
        Assert.Equal(0.7f, other.Runtime.Audio.MasterVolume, 3);
        Tap(w, Key.T);
        Assert.False(w.C.taskUI!.ActiveSelf);
        Tap(w, Key.K);
        Assert.True(w.C.taskUI.ActiveSelf);

        // Changed on the object already in use, without another call to Use, so the volume has to
        // be picked up from the live settings.
        settings.Volume = 50;
        w.S.Step();
        Assert.Equal(0.5f, w.S.Runtime.Audio.MasterVolume, 3);
    }

    [Theory]
    [InlineData(Key.One)]
    [InlineData(Key.Six)]
    [InlineData(Key.F1)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    public void Keys_that_pick_slots_or_that_the_window_reads_cannot_be_bound(Key key)
    {
        var settings = new DesktopSettings();
        Assert.False(settings.Bind("eat", key));
        // A refused bind returns false and leaves both earlier keys in place and in order.
        Assert.Equal([Key.E, Key.PadX], settings.KeysOf("eat"));
    }

    [Fact]
    public void Every_target_of_the_table_names_a_control_of_one_of_the_scenes()
    {
        // Names are gathered from both scenes because a target needs to exist in only one of them.
        var names = new HashSet<string>();
        foreach (var scene in new[] { "Menu", "Level" })
        {
            var s = GameFixture.Start(scene);
            foreach (var obj in s.Scene.AllObjects)
            {
                if (obj.GetComponent<UiButton>() is { } button)
                {
                    names.Add(obj.Name);
                    // A target may name one of a button's bindings and not the button object, so
                    // both kinds of name are accepted.
                    names.UnionWith(button.Bindings.Select(b => b.Name));
                }
                else if (obj.GetComponent<IPointerUpHandler>() is not null)
                {
                    names.Add(obj.Name);
                }
            }
        }

        // Catches a target that is misspelt or whose control was renamed, which would otherwise
        // leave a key without effect.
        Assert.All(KeyBindingTable.All.SelectMany(b => b.Targets), t => Assert.Contains(t, names));
    }

    private static void Tap(TestWorld w, Key key) => Tap(w.S, key);

    /// <summary>
    /// The second step lets the game see the key up. Without it, tapping the same key twice would
    /// give no frame between the presses, and the second might not count as new.
    /// </summary>
    private static void Tap(GameSession s, Key key)
    {
        s.Host.KeyDown(key);
        s.Step();
        s.Host.KeyUp(key);
        s.Step();
    }
}
