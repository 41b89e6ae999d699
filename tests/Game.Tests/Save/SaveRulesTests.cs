/*
 * Pins down when a save is written, refused or removed, by driving game sessions inside the test
 * process. The endings test pairs a session with a delayed action, so that it can save first, then
 * play the ending and see the save go. The remaining tests use a SavedGame, whose preferences and
 * save path outlast a single session, and look at the file after stepping frames or pressing
 * buttons. Several steps set state held on Controller or the play clock directly instead of
 * playing up to it.
 */
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;
using Blockhouse.Game.Tests.Endings;
using Blockhouse.Game.Tests.Pursuer;

namespace Blockhouse.Game.Tests.Save;

/// <summary>
/// When the game saves and when it will not: every ending removes the save and clears "saveData", and no save comes
/// after it; the autosaves come every two minutes of play (not of pause), at a new day and on the way to the title;
/// play asks before a new game replaces a save.
/// </summary>
public sealed class SaveRulesTests
{
    /// <summary>
    /// These names select the arms of the switch in the test. The last arm catches whatever is
    /// left, so a name added here without an arm of its own would play the helicopter ending.
    /// </summary>
    public static TheoryData<string> Endings => ["game over", "fifth catch", "boat", "helicopter"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_ending_removes_the_save_and_clears_saveData_and_nothing_saves_after_it(string ending)
    {
        // The ending comes as an action, not yet played, because the save has to be made while the
        // game is still going.
        var (session, end) = ending switch
        {
            "game over" => GameOver(),
            "fifth catch" => FifthCatch(),
            "boat" => ByBoat(),
            _ => ByHelicopter(),
        };
        var store = Saves.StoreOf(session.Runtime);
        session.Step();
        // Proves that saving works in this session, so the NotNow further down can be put down to
        // the ending.
        Assert.Equal(SaveOutcome.Saved, Saves.Save(session.Scene, SaveReason.Script));
        Assert.NotEqual("", session.Runtime.Prefs.GetString("saveData", ""));

        end();
        // 150 steps are two and a half seconds at 60 a second, time in which a late save would
        // show.
        session.Step(150);
        Assert.False(store.Exists);
        Assert.Equal("", session.Runtime.Prefs.GetString("saveData", ""));
        Assert.Equal(SaveOutcome.NotNow, Saves.Save(session.Scene, SaveReason.Button));
        // Leaving for the title normally saves; after an ending it must not bring the file back.
        Saves.Leaving(session.Runtime);
        Assert.False(store.Exists);
    }

    private static (GameSession, Action) GameOver()
    {
        var s = GameFixture.Start();
        return (s, () => s.Controller!.GameEnd(GameEnding.HealthGone));
    }

    private static (GameSession, Action) FifthCatch()
    {
        // The store is kept at hand so that the action can change the day after the session has
        // started.
        var prefs = new PreferenceStore();
        var lair = Lair.Start(prefs: prefs);
        return (lair.Session, () =>
        {
            // Set only when the ending is played: on the last day the next catch finishes the
            // game, so one catch stands for five.
            prefs.SetInt("globalDay", NextButton.LastDay);
            lair.PlayerAt(4);
            lair.Step(3);
            lair.Dezira.GoRight();
            Assert.True(lair.StepUntil(() => Controller.globalFinish, 3f));
        }
        );
    }

    private static (GameSession, Action) ByBoat()
    {
        var s = Shore.Start();
        return (s.S, () =>
        {
            s.BoatReady();
            s.Press(Game.Player.Player.BoardButtonEntry);
        }
        );
    }

    /// <summary>
    /// The lever comes after boarding, since the player has to be in the helicopter first.
    /// </summary>
    private static (GameSession, Action) ByHelicopter()
    {
        var s = Shore.Start();
        return (s.S, () =>
        {
            s.HelicopterPlaced(propellers: 1);
            s.Press(Game.Player.Player.BoardButtonEntry);
            s.Press(Game.Player.Player.LeverButtonEntry);
        }
        );
    }

    [Fact]
    public void DeleteSaved_removes_the_save_file_with_the_keys_it_erases()
    {
        using var saved = new SavedGame();
        var s = saved.Start();
        s.Step();
        Saves.Save(s.Scene, SaveReason.Script);
        Assert.True(File.Exists(saved.SavePath));
        s.Controller!.DeleteSaved();
        Assert.False(File.Exists(saved.SavePath));
        Assert.Equal("", saved.Prefs.GetString("saveData", ""));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, saved.Prefs.GetInt("globalLoaded", -1));
    }

    [Fact]
    public void The_autosave_comes_every_two_minutes_of_play_and_waits_while_paused()
    {
        using var saved = new SavedGame();
        var s = saved.Start();

        // On the beach, out of her way: no catch holds the game for these minutes.
        s.Controller!.player!.Position = new System.Numerics.Vector3(46.4f, 0.41f, 0);
        // Stops five frames short of the autosave: two minutes are 7200 frames, so 7195 are
        // played.
        s.Step((int)(Autosave.Interval * 60) - 5);
        Assert.False(File.Exists(saved.SavePath));
        PlayClock.SetScale(s.Runtime, 0);
        // 600 frames are far more than the five still missing, so a timer that ran on through the
        // pause would save here.
        s.Step(600);
        Assert.False(File.Exists(saved.SavePath));
        PlayClock.SetScale(s.Runtime, 1);
        // Ten frames cover the five that were left, which shows that the pause kept the time
        // already counted and did not start it afresh.
        s.Step(10);
        Assert.True(File.Exists(saved.SavePath));
        var first = File.ReadAllBytes(saved.SavePath);
        s.Step((int)(Autosave.Interval * 60) + 10);
        // The file already exists, so only changed bytes can show that a second autosave was
        // written.
        Assert.NotEqual(first, File.ReadAllBytes(saved.SavePath));
    }

    [Fact]
    public void Leaving_for_the_title_and_starting_the_next_day_save_the_game()
    {
        using var saved = new SavedGame();
        var s = saved.Start();
        s.Step(5);
        s.Runtime.EventSystem.Press(s.Controller!.pauseButton!);
        s.Runtime.EventSystem.Press(s.Find("BackPauseButton")!);
        s.Runtime.EventSystem.Press(s.Find("ConfirmYesButton")!);
        Assert.True(File.Exists(saved.SavePath));

        // Without this the file from leaving would still be there, and the check of the next day
        // could read the wrong save.
        File.Delete(saved.SavePath);
        var next = saved.Start();
        next.Step(5);
        // Puts the game in the state a catch leaves it in, without having to play one.
        Controller.globalFinish = true;
        next.Find("NextDayButton")!.GetComponent<NextButton>()!.ButtonNextDeziraUI();
        Assert.Equal(2, saved.Read().Clock.Day);
    }

    [Fact]
    public void Play_with_a_save_asks_first_no_keeps_the_save_and_yes_starts_a_new_game_without_it()
    {
        using var saved = new SavedGame();
        var s = saved.Start();
        s.Step(5);
        Saves.Save(s.Scene, SaveReason.Script);
        s.Runtime.LoadScene("Menu");
        s.Step();
        // The panel is inactive until Play is pressed, so an ordinary search might not serve; this
        // one covers inactive objects as well.
        var ask = s.Scene.FindIncludingInactive(MenuButton.NewGamePanelName)!;

        s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        s.Step();
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);
        Assert.True(ask.ActiveSelf);
        Assert.Contains(s.Scene.AllObjects, o => o.GetComponent<Engine.Interface.UiText>()?.Text == MenuButton.NewGameQuestion);
        s.Runtime.EventSystem.Press(s.Find("NewGameNo")!);
        Assert.False(ask.ActiveSelf);
        Assert.True(File.Exists(saved.SavePath));

        s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        s.Runtime.EventSystem.Press(s.Find("NewGameYes")!);
        s.Step();
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
        Assert.False(File.Exists(saved.SavePath));
        // With "-" as the fallback, an empty result means the key is stored as empty and not
        // merely missing.
        Assert.Equal("", saved.Prefs.GetString("saveData", "-"));
        // The player stands at the house's starting place, so this is a new game and not the saved
        // one.
        Assert.Equal(HouseStarts.Player, s.Controller!.player!.Position);
    }
}
