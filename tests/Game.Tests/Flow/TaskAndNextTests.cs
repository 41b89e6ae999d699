/*
 * Covers the task list, the buttons that lead on from the caught, end and win panels, and saving.
 * CaughtLevel builds the state after a catch by hand, a test presses the NextButton of a panel
 * through the event system, and the results are read from the preferences, the scene and
 * Controller. The stored "globalDay" decides what the caught panel's button does: below 5 the same
 * level goes on with the next day, from 5 on a scene is loaded on day 1. A scene change shows only
 * after a further step, while the preference is already written when the press returns.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

public sealed class TaskAndNextTests
{
    /// <summary>Stands in for the enemy: records each restart of her walk.</summary>
    private sealed class WalkRecorder : Behaviour, IRestartable
    {
        /// <summary>
        /// A list and not a flag, so that a test can demand exactly one restart and read its delay.
        /// </summary>
        public List<float> Restarts { get; } = [];

        /// <summary>
        /// Only notes the delay without waiting for it, so the value can be read straight after the
        /// press.
        /// </summary>
        public void RestartWalk(float seconds) => Restarts.Add(seconds);
    }

    /// <summary>The level as a catch on days 1 to 4 leaves it, with a stand-in enemy somewhere in the house.</summary>
    private static (GameSession S, GameObject Enemy, GameObject[] Buttons) CaughtLevel(int storedDay, bool withEnemy = true, int seed = 1)
    {
        var prefs = new PreferenceStore();
        // Stored before the session starts, so the level comes up with this day already in place.
        prefs.SetInt("globalDay", storedDay);
        var s = GameFixture.Start("Level", prefs, seed);
        var c = s.Controller!;

        // The level's own enemy (and her catch area) make way for the stand-in.
        var levelEnemies = new List<GameObject>();
        s.Scene.FindAllWithTag("dezira", levelEnemies);
        levelEnemies.ForEach(Behaviour.Destroy);
        s.Step();

        var enemy = s.Scene.CreateObject("Dezira");
        enemy.Tag = "dezira";
        enemy.Position = new Vector3(3, 2, 0);
        if (withEnemy)
        {
            // Without the recorder the object still carries the tag but has no walk to restart.
            enemy.AddComponent<WalkRecorder>();
        }

        var buttons = Enumerable.Range(0, 7).Select(i => s.Scene.CreateObject("Context" + i)).ToArray();
        // The order in this array matters: the tests expect places 0, 3 and 6 to be switched on
        // again.
        c.buttonsUI = buttons;
        var joy = s.Scene.CreateObject("Joystick");
        joy.AddComponent<UiRect>();
        joy.AddComponent<UiImage>();
        // The knob has to be the first child of the joystick, because the tests reach it with
        // GetChild(0).
        var knob = s.Scene.CreateObject("Knob", joy);
        knob.AddComponent<UiRect>();
        knob.AddComponent<UiImage>();
        c.joy = joy;
        // Long enough for the day panel of the level's start to fade and hide, which the day panel
        // test relies on. The caught state is set only afterwards, so these steps cannot change
        // it.
        s.Step(200);

        foreach (var b in buttons)
        {
            b.SetActive(false);
        }

        foreach (var img in new[] { joy.GetComponent<UiImage>()!, knob.GetComponent<UiImage>()! })
        {
            // Alpha 0 hides the picture, and RaycastTarget must go off as well, since it is a
            // separate setting that the next day has to restore too.
            img.Color = new Color(1, 1, 1, 0);
            img.RaycastTarget = false;
        }

        var p = s.Player!;
        // These values are the opposite of what the next day must leave behind, so a reset that
        // does nothing cannot pass.
        p.move = true;
        p.right = true;
        p.canStayAnim = false;
        c.player!.Position = new Vector3(10, 0.41f, 0);
        Controller.globalFinish = true;
        c.deziraUI!.SetActive(true);
        return (s, enemy, buttons);
    }

    /// <summary>
    /// Looks only at direct children of the panel, and First throws if none of them carries a
    /// NextButton.
    /// </summary>
    private static GameObject NextDayButton(GameSession s) =>
        s.Controller!.deziraUI!.Children.First(c => c.GetComponent<NextButton>() is not null);

    [Fact]
    public void The_task_button_toggles_the_list_and_the_list_closes_itself()
    {
        var s = GameFixture.Start();
        var taskUI = s.Controller!.taskUI!;
        var button = s.Find("TaskButton")!;
        Assert.False(taskUI.ActiveSelf);
        s.Runtime.EventSystem.Press(button);
        Assert.True(taskUI.ActiveSelf);
        s.Runtime.EventSystem.Press(button);
        Assert.False(taskUI.ActiveSelf);

        s.Runtime.EventSystem.Press(button);
        // The open list holds a TaskButton of its own, so the same toggle that opened the list
        // from the corner closes it from inside.
        var back = taskUI.Children.First(c => c.GetComponent<TaskButton>() is not null);
        s.Runtime.EventSystem.Press(back);
        Assert.False(taskUI.ActiveSelf);
    }

    [Fact]
    public void The_task_list_names_the_goals()
    {
        var s = GameFixture.Start();
        var text = string.Join("\n", AllText(s.Controller!.taskUI!));
        Assert.Contains("KEYS", text);
        Assert.Contains("boat", text);
        Assert.Contains("helicopter", text);
        Assert.Contains("HIDE FROM DEZIRA", text);
    }

    /// <summary>
    /// Walks the tree depth first, giving a child's text before those below it. The root's own text
    /// is left out. Active state is not checked, so the texts of a closed panel are found as well.
    /// </summary>
    private static IEnumerable<string> AllText(GameObject root)
    {
        foreach (var child in root.Children)
        {
            if (child.GetComponent<UiText>() is { } t)
            {
                yield return t.Text;
            }

            foreach (var inner in AllText(child))
            {
                yield return inner;
            }
        }
    }

    /// <summary>
    /// Day 4 is the highest that still goes on in the same level, giving 5; a stored 5 takes the
    /// other way, tested further down.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    public void Next_day_puts_everyone_back_and_restarts_the_enemy(int storedDay, int nextDay)
    {
        var (s, enemy, buttons) = CaughtLevel(storedDay);
        var c = s.Controller!;
        s.Runtime.EventSystem.Press(NextDayButton(s));

        Assert.Equal(nextDay, s.Runtime.Prefs.GetInt("globalDay", 0));
        Assert.Equal(HouseStarts.Dezira, enemy.Position);
        Assert.Equal(HouseStarts.Player, c.player!.Position);
        var p = s.Player!;
        Assert.False(p.move || p.left || p.right || p.ladderClimb);
        Assert.True(p.canStayAnim);
        // The set is fixed by place: 0, 3 and 6 come on, while the other four stay off.
        Assert.Equal([true, false, false, true, false, false, true], buttons.Select(b => b.ActiveSelf));
        foreach (var part in new[] { c.joy!, c.joy!.GetChild(0)! })
        {
            var img = part.GetComponent<UiImage>()!;
            Assert.Equal(new Color(1, 1, 1, 0.5f), img.Color);
            Assert.True(img.RaycastTarget);
        }

        Assert.False(Controller.globalFinish);
        // Single fails on no restart as well as on a second one. The delay is random, so any of
        // the three values passes here.
        var restart = Assert.Single(enemy.GetComponent<WalkRecorder>()!.Restarts);
        Assert.Contains(restart, new[] { 1f, 2f, 3f });
        var dayText = "DAY " + nextDay;
        // The day is written on two separate panels, each with its text in child 1, and both must
        // agree with the stored day.
        Assert.Equal(dayText, c.dayTextUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.Equal(dayText, c.dayUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.True(c.dayUI.ActiveSelf);
        Assert.False(c.deziraUI!.ActiveSelf);
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// Repeats the check on the objects the level itself creates, so it also shows that Controller
    /// is wired to the real joystick, buttons and enemy.
    /// </summary>
    [Fact]
    public void Next_day_brings_back_the_levels_own_enemy_joystick_and_context_buttons()
    {
        var s = GameFixture.Start();
        s.Step();
        var c = s.Controller!;
        Assert.Equal(7, c.buttonsUI.Length);

        // What a catch leaves behind.
        foreach (var b in c.buttonsUI)
        {
            b!.SetActive(false);
        }

        var parts = new[] { c.joy!, c.joy!.GetChild(0)! };
        foreach (var part in parts)
        {
            var img = part.GetComponent<UiImage>()!;
            img.Color = new Color(1, 1, 1, 0);
            img.RaycastTarget = false;
        }

        var centre = c.joy.GetComponent<UiRect>()!.ScreenCenter;
        // With both raycast flags off, a touch at the joystick's centre must reach neither part.
        // The same query after the press must hit one of them, which proves that the stick can be
        // used and not only seen.
        Assert.DoesNotContain(s.Runtime.EventSystem.TopTarget(s.Scene, centre), parts);
        Controller.globalFinish = true;
        c.deziraUI!.SetActive(true);

        s.Runtime.EventSystem.Press(NextDayButton(s));
        Assert.Equal(HouseStarts.Dezira, s.Scene.FindWithTag("dezira")!.Position);
        Assert.Equal([true, false, false, true, false, false, true], c.buttonsUI.Select(b => b!.ActiveSelf));
        Assert.All(parts, p => Assert.Equal(new Color(1, 1, 1, 0.5f), p.GetComponent<UiImage>()!.Color));
        Assert.Contains(s.Runtime.EventSystem.TopTarget(s.Scene, centre), parts);
    }

    [Fact]
    public void The_enemy_restart_waits_one_to_three_whole_seconds()
    {
        var seen = new HashSet<float>();
        // The seed drives the random delay, so twelve sessions are needed to meet all the values.
        // Comparing sets checks both directions: a delay of 0 or 2.5 would add an element, and one
        // that never came up would be missing.
        for (var seed = 1; seed <= 12; seed++)
        {
            var (s, enemy, _) = CaughtLevel(1, seed: seed);
            s.Runtime.EventSystem.Press(NextDayButton(s));
            seen.Add(enemy.GetComponent<WalkRecorder>()!.Restarts.Single());
        }

        Assert.Equal(new HashSet<float> { 1, 2, 3 }, seen);
    }

    [Fact]
    public void The_day_panel_shows_the_new_day_again_and_hides_itself_after_its_fade()
    {
        var (s, _, _) = CaughtLevel(2);
        var dayUI = s.Controller!.dayUI!;
        // The panel's first showing must be over, or the check after the press would prove
        // nothing.
        Assert.False(dayUI.ActiveSelf);
        s.Runtime.EventSystem.Press(NextDayButton(s));
        s.Step(30);
        Assert.True(dayUI.ActiveSelf);
        Assert.True(dayUI.GetChild(1)!.GetComponent<UiText>()!.Color.A > 0.9f);
        // Together with the 30 steps above this makes 210 after the press, by which time the fade
        // must have ended and hidden the panel.
        s.Step(60 * 3);
        Assert.False(dayUI.ActiveSelf);
    }

    /// <summary>
    /// With true the tagged object itself is gone; with false it is still found but has no walk.
    /// The day must advance in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_day_goes_on_without_the_enemy_when_she_or_her_walk_is_gone(bool destroyObject)
    {
        var (s, enemy, _) = CaughtLevel(1, withEnemy: !destroyObject);
        if (destroyObject)
        {
            Behaviour.Destroy(enemy);
        }
        else
        {
            enemy.RemoveComponent(enemy.GetComponent<WalkRecorder>()!);
        }

        // Lets the removal take effect before the press looks for the enemy.
        s.Step();
        s.Runtime.EventSystem.Press(NextDayButton(s));
        Assert.Equal(2, s.Runtime.Prefs.GetInt("globalDay", 0));
        Assert.False(Controller.globalFinish);
        Assert.Equal("DAY 2", s.Controller!.dayUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.False(s.Controller.deziraUI!.ActiveSelf);
        // The press could return normally and still leave an error in the log, so the log is
        // searched too.
        Assert.DoesNotContain(s.Runtime.Log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
        s.Step(60);
    }

    /// <summary>
    /// 7 lies beyond the last day and must be treated like 5, so the rule is a limit and not a
    /// match on one number.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void After_the_last_day_next_starts_build_scene_one_on_day_one(int storedDay)
    {
        var (s, _, _) = CaughtLevel(storedDay);
        // Kept for comparison, because the new scene could look the same by name; only a different
        // object proves that it was loaded afresh.
        var oldScene = s.Scene;
        s.Runtime.EventSystem.Press(NextDayButton(s));
        Assert.Equal(1, s.Runtime.Prefs.GetInt("globalDay", 0));
        Assert.False(s.Controller!.deziraUI!.ActiveSelf);
        // The load happens in this step. From here on s.Controller belongs to the new scene, so
        // the old panel had to be checked before it.
        s.Step();
        Assert.NotSame(oldScene, s.Scene);
        Assert.Equal(1, s.Scene.BuildIndex);
        Assert.Equal("DAY 1", s.Controller!.dayTextUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The test stores no day, so the result 2 shows that the missing value was taken as 1 and then
    /// raised.
    /// </summary>
    [Fact]
    public void A_missing_day_counts_as_day_one()
    {
        var s = GameFixture.Start();
        s.Controller!.deziraUI!.SetActive(true);
        s.Runtime.EventSystem.Press(NextDayButton(s));
        Assert.Equal(2, s.Runtime.Prefs.GetInt("globalDay", 0));
    }

    [Fact]
    public void The_end_panel_returns_to_the_menu_on_day_one()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalDay", 5);
        var s = GameFixture.Start("Level", prefs);
        var end = s.Controller!.gameEndUI!;
        end.SetActive(true);
        Assert.NotNull(end.GetChild(3)!.GetComponent<UiText>());
        Assert.NotNull(end.GetChild(4)!.GetComponent<UiText>());
        s.Runtime.EventSystem.Press(end.Children.First(c => c.GetComponent<NextButton>() is not null));
        // The day goes back to 1 at the press itself, before the step that brings up the menu.
        Assert.Equal(1, prefs.GetInt("globalDay", 0));
        s.Step();
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// Day 3 would go on to day 4 from the caught panel; from the win panel the same kind of button
    /// leads to the menu, so the panel matters and not only the day.
    /// </summary>
    [Fact]
    public void The_win_panel_returns_to_the_menu()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalDay", 3);
        var s = GameFixture.Start("Level", prefs);
        var win = s.Controller!.gameWinUI!;
        Assert.False(win.ActiveSelf);
        win.SetActive(true);
        s.Runtime.EventSystem.Press(win.Children.First(c => c.GetComponent<NextButton>() is not null));
        s.Step();
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_level_has_its_flow_panels_hidden_and_the_corner_buttons_shown()
    {
        var s = GameFixture.Start();
        var c = s.Controller!;
        foreach (var panel in new[] { c.pauseUI, c.taskUI, c.deziraUI, c.gameWinUI, c.gameEndUI })
        {
            Assert.NotNull(panel);
            Assert.False(panel!.ActiveSelf);
        }

        Assert.True(c.pauseButton!.ActiveInHierarchy);
        Assert.True(s.Find("TaskButton")!.ActiveInHierarchy);
        Assert.Same(c.deziraUI, NextDayButton(s).Parent);
        // Contains on a sequence wants one text equal to the whole wording, which is stricter than
        // the search for single words in the joined list above.
        Assert.Contains(FlowPanels.TaskTextFor(Wording.Default(phone: false)), AllText(c.taskUI!));
    }

    [Fact]
    public void Save_saves_the_game_says_so_and_describes_it_in_saveData()
    {
        var prefs = new PreferenceStore();
        var s = GameFixture.Start("Level", prefs);
        var obj = s.Scene.CreateObject("Save");
        // Called directly and not through a press, so the object needs no rectangle or picture.
        obj.AddComponent<SaveButton>().ButtonSave();
        Assert.True(Game.Flow.Save.Saves.StoreOf(s.Runtime).Exists);
        // Both parts of the time need two digits: "DAY 1, 12:00" matches and "DAY 1, 9:05" does
        // not.
        Assert.Matches(@"^DAY 1, \d\d:\d\d$", prefs.GetString("saveData", ""));
        // Compares the whole history, so a second message of any kind would fail the test.
        Assert.Equal([Game.Flow.Save.Saves.SavedMessage], Controller.NotificationHistory);
    }
}
