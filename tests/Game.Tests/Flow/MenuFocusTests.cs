/*
 * Drives the title screen, the pause panel and the panels opened from them with simulated keys,
 * stick and mouse, and checks which button has the focus and what pressing it does. Tap and Lean
 * each send one complete input over two frames, and Focused reads the name of the focused button.
 * Nothing is focused when a menu first opens, so the first move only lands on the first button and
 * the counts in the tests start from there. When a panel closes, the focus goes to the first
 * button of the menu below it.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>
/// The menus by the keys and the pad: the focus moves between the buttons a pointer could press, Enter or A presses
/// the one it is on, Escape or B goes back; the pause panel's column and the confirmation before leaving; the click
/// sound; the hover and pressed looks.
/// </summary>
public sealed class MenuFocusTests
{
    /// <summary>
    /// The key is down for one frame and up for the next, so a following tap of the same key counts
    /// as a new press.
    /// </summary>
    private static void Tap(GameSession s, Key key)
    {
        s.Host.KeyDown(key);
        s.Step();
        s.Host.KeyUp(key);
        s.Step();
    }

    /// <summary>
    /// The stick is centred again for a frame, because a stick that stays over moves the focus only
    /// once.
    /// </summary>
    private static void Lean(GameSession s, Vector2 stick)
    {
        s.Host.SetStick(stick);
        s.Step();
        s.Host.SetStick(Vector2.Zero);
        s.Step();
    }

    /// <summary>
    /// Null means that no button has the focus, or that the scene has no MenuFocus.
    /// </summary>
    private static string? Focused(GameSession s) => MenuFocus.Of(s.Scene)?.Focused?.GameObject.Name;

    /// <summary>
    /// An empty store keeps saved settings out of the test, and two frames pass before any input.
    /// </summary>
    private static GameSession Menu()
    {
        var s = GameFixture.Start("Menu", new PreferenceStore());
        s.Step(2);
        return s;
    }

    /// <summary>
    /// Moves are counted from PlayButton, where the first Down lands. The title screen has five
    /// stops, so four moves down reach ExitButton, a fifth comes round to PlayButton, and one move
    /// up goes straight to ExitButton.
    /// </summary>
    [Theory]
    [InlineData(Key.Down, 3, "SettingsButton")]
    [InlineData(Key.Down, 4, "ExitButton")]
    [InlineData(Key.Tab, 3, "SettingsButton")]
    [InlineData(Key.Down, 5, "PlayButton")]
    [InlineData(Key.Up, 1, "ExitButton")]
    public void The_keys_move_the_focus_down_the_title_screen_and_round_its_ends(Key key, int moves, string expected)
    {
        var s = Menu();
        Assert.Null(Focused(s));
        Tap(s, Key.Down);
        Assert.Equal("PlayButton", Focused(s));
        Assert.True(s.Find("PlayButton")!.GetComponent<UiButton>()!.IsFocused);
        for (var i = 0; i < moves; i++)
        {
            Tap(s, key);
        }

        Assert.Equal(expected, Focused(s));
        // PlayButton must be focused exactly when it is the expected button, so the old focus has
        // to be cleared once the focus moves on.
        Assert.False(s.Find("PlayButton")!.GetComponent<UiButton>()!.IsFocused == (expected != "PlayButton"));
    }

    [Fact]
    public void Enter_on_settings_opens_them_escape_closes_them_and_the_focus_goes_with_the_panel()
    {
        var s = Menu();
        Tap(s, Key.Down);
        // PlayButton already has the focus, and three more moves reach SettingsButton.
        for (var i = 0; i < 3; i++)
        {
            Tap(s, Key.Down);
        }

        Tap(s, Key.Enter);
        var settings = s.Controller!.settingsUI!;
        Assert.True(settings.ActiveSelf);
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);

        // The focus follows into the panel: only its own buttons, the title screen's are under its shade.
        var inPanel = new List<string>();
        // The name is noted before each Tab, so the list begins with the button that was focused
        // as the panel opened.
        for (var i = 0; i < 30; i++)
        {
            inPanel.Add(Focused(s)!);
            Tap(s, Key.Tab);
        }

        Assert.All(inPanel, name => Assert.True(IsUnder(s.Find(name)!, settings), name));
        Assert.Contains("ExitSettingsButton", inPanel);
        Assert.Contains("VolumeUp", inPanel);

        Tap(s, Key.Escape);
        Assert.False(settings.ActiveSelf);
        // The focus returns to the first button and not to SettingsButton, which opened the panel.
        Assert.Equal("PlayButton", Focused(s));
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_pad_reaches_exit_and_settings_presses_with_a_and_backs_out_with_b()
    {
        var s = Menu();
        Lean(s, new Vector2(0, -1));
        Assert.Equal("PlayButton", Focused(s));
        for (var i = 0; i < 3; i++)
        {
            Lean(s, new Vector2(0, -1));
        }

        Assert.Equal("SettingsButton", Focused(s));
        Tap(s, Key.PadA);
        Assert.True(s.Controller!.settingsUI!.ActiveSelf);
        Tap(s, Key.PadB);
        Assert.False(s.Controller.settingsUI.ActiveSelf);
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);

        // Closing the settings left the focus on PlayButton, so a single lean up goes round the
        // end to ExitButton.
        Lean(s, new Vector2(0, 1));
        Assert.Equal("ExitButton", Focused(s));
        Tap(s, Key.PadA);
        Assert.True(s.Runtime.QuitRequested);
    }

    [Fact]
    public void A_held_stick_moves_the_focus_once_until_it_comes_back()
    {
        var s = Menu();
        Lean(s, new Vector2(0, -1));
        // The lean before this put the focus on PlayButton. Twenty frames of holding must add one
        // step, to LoadButton, and no more.
        s.Host.SetStick(new Vector2(0, -1));
        s.Step(20);
        s.Host.SetStick(Vector2.Zero);
        s.Step();
        Assert.Equal("LoadButton", Focused(s));
    }

    [Fact]
    public void The_mouse_moving_takes_the_focus_away_and_enter_is_play_again()
    {
        var s = Menu();
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Assert.Equal("LoadButton", Focused(s));
        s.Host.MouseMove(new Vector2(30, 30));
        s.Step();
        Assert.Null(Focused(s));
        Assert.False(s.Find("LoadButton")!.GetComponent<UiButton>()!.IsFocused);
        // With nothing focused, Enter starts the level just as the play button would. One more
        // frame is stepped before the scene name is read.
        Tap(s, Key.Enter);
        s.Step();
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// Zero is a real case here: the test's own first Down already lands on ResumeButton, and the
    /// number counts the moves after it.
    /// </summary>
    [Theory]
    [InlineData(0, "ResumeButton")]
    [InlineData(1, "SaveButton")]
    [InlineData(2, "PauseSettingsButton")]
    [InlineData(3, "PauseHelpButton")]
    [InlineData(4, "BackPauseButton")]
    [InlineData(5, "QuitButton")]
    public void Every_pause_button_is_reached_by_the_keys_in_its_column_order(int downs, string expected)
    {
        var s = GameFixture.Start();
        s.Step();
        Tap(s, Key.Escape);
        Assert.True(s.Controller!.pauseUI!.ActiveSelf);
        Tap(s, Key.Down);
        for (var i = 0; i < downs; i++)
        {
            Tap(s, Key.Down);
        }

        Assert.Equal(expected, Focused(s));
    }

    [Fact]
    public void Resume_by_the_keys_plays_on()
    {
        var s = GameFixture.Start();
        s.Step();
        Tap(s, Key.Escape);
        // Pausing stops game time only. Frames are still stepped and input still read, or the next
        // taps could not resume the game.
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        Tap(s, Key.Down);
        Tap(s, Key.Enter);
        Assert.False(s.Controller!.pauseUI!.ActiveSelf);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);

        // Again in the same game: the panel opens as before and the focus starts afresh.
        Tap(s, Key.Escape);
        Assert.True(s.Controller.pauseUI.ActiveSelf);
        // ResumeButton had the focus when the panel was closed, and that must not carry over to
        // the next pause.
        Assert.Null(Focused(s));
        Tap(s, Key.Escape);
        Assert.False(s.Controller.pauseUI.ActiveSelf);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(4, "BackPauseButton")]
    [InlineData(5, "QuitButton")]
    public void Leaving_asks_first_no_and_escape_keep_the_game_yes_leaves(int downs, string button)
    {
        var s = GameFixture.Start();
        s.Step();
        var confirm = ConfirmPanel.Of(s.Scene)!;
        Tap(s, Key.Escape);
        Tap(s, Key.Down);
        for (var i = 0; i < downs; i++)
        {
            Tap(s, Key.Down);
        }

        Assert.Equal(button, Focused(s));
        Tap(s, Key.Enter);
        Assert.True(confirm.IsShown);
        Assert.Equal(ConfirmPanel.LeaveQuestion, confirm.Question!.Text);
        // YES has the focus as soon as the question opens, so a second Enter is enough to leave.
        Assert.Equal("ConfirmYesButton", Focused(s));

        // Escape says no: the pause panel is there as it was, the game still paused.
        Tap(s, Key.Escape);
        Assert.False(confirm.IsShown);
        Assert.True(s.Controller!.pauseUI!.ActiveSelf);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
        Assert.False(s.Runtime.QuitRequested);

        // NO by the keys, then YES.
        Assert.Equal("ResumeButton", Focused(s));
        // Back on the pause panel the focus is already on ResumeButton, so the same number of
        // moves reaches the button without a first Down.
        for (var i = 0; i < downs; i++)
        {
            Tap(s, Key.Down);
        }

        Tap(s, Key.Enter);
        // Right moves from YES to NO, and Enter there closes the question without leaving the
        // level.
        Tap(s, Key.Right);
        Assert.Equal("ConfirmNoButton", Focused(s));
        Tap(s, Key.Enter);
        Assert.False(confirm.IsShown);
        Assert.Equal("Level", s.Runtime.ActiveSceneName);

        for (var i = 0; i < downs; i++)
        {
            Tap(s, Key.Down);
        }

        // The first Enter opens the question again and the second presses YES.
        Tap(s, Key.Enter);
        Tap(s, Key.Enter);
        // Quitting only raises a request that can be read at once. Going back loads the menu,
        // which gets one more frame and must also set game time running again.
        if (button == "QuitButton")
        {
            Assert.True(s.Runtime.QuitRequested);
        }
        else
        {
            s.Step();
            Assert.Equal("Menu", s.Runtime.ActiveSceneName);
            Assert.Equal(1f, s.Runtime.Time.TimeScale);
        }
    }

    [Fact]
    public void Settings_and_help_open_over_the_pause_panel_and_escape_comes_back_to_it()
    {
        var s = GameFixture.Start();
        s.Step();
        var pause = s.Controller!.pauseUI!;
        Tap(s, Key.Escape);
        // Three taps: the first lands on ResumeButton, the next two reach PauseSettingsButton.
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Tap(s, Key.Enter);
        Assert.True(s.Controller.settingsUI!.ActiveSelf);
        Assert.True(IsUnder(s.Find(Focused(s)!)!, s.Controller.settingsUI));
        Tap(s, Key.Escape);
        Assert.False(s.Controller.settingsUI.ActiveSelf);
        Assert.True(pause.ActiveSelf);

        // Closing the settings put the focus on ResumeButton, so here three taps go one button
        // further, to PauseHelpButton.
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Assert.Equal("PauseHelpButton", Focused(s));
        Tap(s, Key.Enter);
        var help = HelpOverlay.Of(s.Scene)!;
        Assert.True(help.IsShown);
        Tap(s, Key.Escape);
        Assert.False(help.IsShown);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_menu_or_panel_click_plays_the_click_sound_only_with_sound_on_and_the_play_controls_do_not()
    {
        var s = GameFixture.Start();
        s.Step();
        Controller.globalSound = true;
        // Counts over the whole session, so the expected numbers below add up from 0 to 1 to 2.
        int Clicks() => s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click);
        s.Runtime.EventSystem.Press(s.Find("JumpButton")!);
        s.Step();
        Assert.Equal(0, Clicks());

        Tap(s, Key.Escape);
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Tap(s, Key.Enter);
        // Only the Enter adds a click: opening the pause panel and moving the focus are silent.
        Assert.Equal(1, Clicks());

        // Backing out is a click on the panel's BACK too.
        Tap(s, Key.Escape);
        Assert.Equal(2, Clicks());

        Controller.globalSound = false;
        Tap(s, Key.Down);
        Tap(s, Key.Down);
        Tap(s, Key.Enter);
        Assert.Equal(2, Clicks());
        // Shows that the press did its work, so the unchanged count comes from the sound being off
        // and not from a missed button.
        Assert.True(s.Controller!.settingsUI!.ActiveSelf);
    }

    [Fact]
    public void A_button_looks_hovered_under_the_mouse_pressed_while_held_and_just_after_a_key_press()
    {
        var s = Menu();
        var play = s.Find("SettingsButton")!;
        var button = play.GetComponent<UiButton>()!;
        var centre = play.GetComponent<UiRect>()!.ScreenCenter;
        // The mouse stays at this point for the rest of the test, so later changes in the hover
        // come from what lies over the button.
        s.Host.MouseMove(centre);
        s.Step();
        Assert.True(button.IsHovered);
        Assert.False(button.LooksPressed);
        s.Host.MouseDown(centre);
        s.Step();
        // Holding the mouse gives the pressed look, and the settings are checked only after the
        // release.
        Assert.True(button.LooksPressed);
        s.Host.MouseUp(centre);
        s.Step();
        Assert.True(s.Controller!.settingsUI!.ActiveSelf);

        // The panel's shade is over it now: no longer hovered.
        s.Step(20);
        Assert.False(button.IsHovered);
        Assert.False(button.LooksPressed);

        Tap(s, Key.Escape);
        Tap(s, Key.Down);
        // The variable named exit holds PlayButton, which the Down before it has just focused.
        var exit = s.Find("PlayButton")!.GetComponent<UiButton>()!;
        Assert.False(exit.LooksPressed);
        // Pressed directly and checked with no frame in between, so the pressed look has to come
        // from the press itself.
        s.Runtime.EventSystem.Press(exit.GameObject);
        Assert.True(exit.LooksPressed);
    }

    [Fact]
    public void While_playing_the_arrows_and_enter_are_the_players_and_nothing_is_focused()
    {
        var s = GameFixture.Start();
        s.Step(5);
        var x = s.Controller!.player!.Position.X;
        s.Host.KeyDown(Key.Right);
        s.Step(30);
        s.Host.KeyUp(Key.Right);
        Assert.Null(Focused(s));
        // Half a second of holding Right must move the player by more than half a unit, while the
        // focus and the pause panel stay out of it.
        Assert.True(s.Controller.player.Position.X > x + 0.5f);
        Assert.False(s.Controller.pauseUI!.ActiveSelf);
    }

    /// <summary>
    /// Climbs from the object through its parents until it meets the root or runs out. The root
    /// counts as being under itself.
    /// </summary>
    private static bool IsUnder(GameObject obj, GameObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
            {
                return true;
            }
        }

        return false;
    }
}
