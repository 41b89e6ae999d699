/*
 * Runs the game's Controller in real scenes and checks what it sets up, what it stores and when
 * its timed events happen. A test fills a PreferenceStore first, hands it to GameFixture.Start,
 * steps frames and then reads the controller, the interface and the recorded sounds. Sixty frames
 * count as one second, so waits are written as frame counts. Several values are static on
 * Controller and outlive a session, which is why a test that reads them starts its own session
 * first.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

public sealed class ControllerTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Sound_is_on_only_for_a_stored_one_or_a_missing_key(int? stored, bool expected)
    {
        var prefs = new PreferenceStore();
        // Null leaves the key out of the store altogether, which is a different case from a stored
        // 0: the first turns sound on, the second off.
        if (stored is { } v)
        {
            prefs.SetInt("globalSound", v);
        }

        // The store has to be filled before this call, because the sound flag is checked straight
        // after the start with no frame stepped.
        GameFixture.Start("Menu", prefs);
        Assert.Equal(expected, Controller.globalSound);
    }

    [Fact]
    public void Level_start_sets_health_clock_day_labels_and_figure_colour()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalDay", 3);
        prefs.SetInt("globalColor", 2);
        var s = GameFixture.Start("Level", prefs);
        var c = s.Controller!;
        Assert.Equal(100, s.Player!.health);
        Assert.Equal(12f, Controller.time);
        // The counter starts at 1 although the stored day is 3; only the two labels follow the
        // stored day.
        Assert.Equal(1, Controller.dayCount);
        Assert.Equal("DAY 3", c.dayTextUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.Equal("DAY 3", c.dayUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.Equal(240, s.Runtime.Time.TargetFrameRate);
        foreach (var path in Game.Player.Player.FigurePartPaths)
        {
            // The stored colour 2 is an index into stickColors, and each part of the figure must
            // carry that same colour.
            Assert.Equal(c.stickColors[2], c.player!.GetChildAtPath(path)!.GetComponent<SpriteRenderer>()!.Color);
        }
    }

    [Fact]
    public void Entering_the_menu_starts_the_next_game_on_day_one()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalDay", 3);
        var s = GameFixture.Start("Menu", prefs);
        Assert.Equal(1, prefs.GetInt("globalDay", 0));
        // Entering the menu writes day 1 to the store but leaves the static at the 3 it was loaded
        // with, so the two differ here until a level is loaded.
        Assert.Equal(3, Controller.globalDay);
        Assert.InRange(Controller.time, 0, 23);
        Assert.Equal(MathF.Floor(Controller.time), Controller.time);

        // Loading the level in the same session shows that the label comes from the rewritten
        // store and not from the old static value.
        s.Runtime.LoadScene("Level");
        s.Step();
        Assert.Equal("DAY 1", s.Controller!.dayTextUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Started_turns_true_two_tenths_of_a_second_after_the_level_starts()
    {
        var s = GameFixture.Start();
        Assert.False(Controller.globalStarted);
        // Two tenths of a second is 12 frames: after 11 the flag must still be false, and after 13
        // it must be true.
        s.Step(11);
        Assert.False(Controller.globalStarted);
        s.Step(2);
        Assert.True(Controller.globalStarted);
    }

    [Fact]
    public void Game_end_runs_once_and_keeps_only_sound_and_coins()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalColor", 2);
        prefs.SetInt("globalCoins", 40);
        prefs.SetInt("globalDay", 4);
        var s = GameFixture.Start("Level", prefs);
        var c = s.Controller!;
        c.GameEnd(GameEnding.HealthGone);
        // The second call names another ending on purpose. One gameover sound, and the HealthGone
        // text further down, prove that it changed nothing.
        c.GameEnd(GameEnding.FellOut);
        Assert.True(Controller.globalFinish);
        Assert.False(c.player!.ActiveSelf);
        Assert.Single(s.Runtime.Sounds, x => x.Clip == "gameover");
        Assert.Equal(0, prefs.GetInt("globalColor", 0));
        // The fallback of 0 above would also hide a stored 0, so this check proves that the key is
        // really gone.
        Assert.False(prefs.HasKey("globalColor"));
        Assert.Equal(1, prefs.GetInt("globalDay", 1));
        Assert.Equal(40, prefs.GetInt("globalCoins", 0));
        // A fallback of -1 can't pass for a stored value, so this and the next check prove that
        // both keys were written.
        Assert.Equal(1, prefs.GetInt("globalSound", -1));
        Assert.Equal(0, prefs.GetInt("globalLoaded", -1));

        // The end panel waits about 0.7 seconds: still hidden after 41 frames, shown after 43.
        s.Step(41);
        Assert.False(c.gameEndUI!.ActiveSelf);
        s.Step(2);
        Assert.True(c.gameEndUI.ActiveSelf);
        Assert.Equal("SCORE: 0", c.gameEndUI.GetChild(3)!.GetComponent<UiText>()!.Text);
        Assert.Equal(GameEndings.Text(GameEnding.HealthGone), c.gameEndUI.GetChild(4)!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_loaded_game_reads_its_score()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalLoaded", 1);
        prefs.SetInt("globalScore", 75);
        GameFixture.Start("Level", prefs);
        Assert.True(Controller.globalLoaded);
        Assert.Equal(75, Controller.globalScore);
    }

    [Fact]
    public void Horror_stings_come_one_second_in_and_then_eighteen_to_twenty_two_seconds_apart()
    {
        var s = GameFixture.Start();
        // Eighty seconds leave room for four stings even at the longest gaps: 1 + 22 + 12 + 22 is
        // 57 seconds.
        s.Step(60 * 80);
        var stings = s.Runtime.Sounds.Where(x => x.Clip is "sting1" or "sting2").ToList();
        Assert.True(stings.Count >= 4);
        Assert.Equal("sting1", stings[0].Clip);
        Assert.InRange(stings[0].Frame, 60, 62);
        Assert.Equal("sting2", stings[1].Clip);
        Assert.InRange((stings[1].Frame - stings[0].Frame) / 60.0, 18, 22.05);
        // The gaps alternate: the one after sting2 is the short one, 7 to 12 seconds. The extra
        // 0.05 allows three frames of rounding.
        Assert.InRange((stings[2].Frame - stings[1].Frame) / 60.0, 7, 12.05);
        Assert.InRange((stings[3].Frame - stings[2].Frame) / 60.0, 18, 22.05);
    }

    [Fact]
    public void Stings_are_skipped_without_sound_but_the_loop_goes_on()
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalSound", 0);
        var s = GameFixture.Start("Level", prefs);
        s.Step(60 * 30);
        Assert.DoesNotContain(s.Runtime.Sounds, x => x.Clip.StartsWith("sting", StringComparison.Ordinal));
        Controller.globalSound = true;
        // Forty seconds is longer than the longest gap of about 22, so a loop that is still
        // running must play at least one sting in it.
        s.Step(60 * 40);
        Assert.Contains(s.Runtime.Sounds, x => x.Clip.StartsWith("sting", StringComparison.Ordinal));
    }

    [Fact]
    public void Notifications_replace_the_text_and_restart_the_fade()
    {
        var s = GameFixture.Start();
        var c = s.Controller!;
        c.PushNotification("YOU CAN'T PUT BLOCK ON THAT POSITION", 28);
        // Pushed with no frame in between, so the second text and size must win at once while the
        // fade is triggered a second time.
        c.PushNotification("THE DOOR ARE\nLOCKED", 32);
        var label = c.errorNotificationUI!.GetChild(1)!.GetComponent<UiText>()!;
        Assert.Equal("THE DOOR ARE\nLOCKED", label.Text);
        Assert.Equal(32, label.FontSize);
        Assert.Equal(2, c.errorNotificationUI.GetComponent<Engine.Animation.Animator>()!.TriggerCount("fade"));
        s.Step(30);
        Assert.True(label.Color.A > 0.9f);
        s.Step(60 * 3);
        Assert.True(label.Color.A < 0.01f);
    }

    [Theory]
    [InlineData(19f, "7:00 PM")]
    [InlineData(13f, "1:00 PM")]
    [InlineData(12f, "12:00 AM")]
    [InlineData(7f, "7:00 AM")]
    [InlineData(0f, "0:00 AM")]
    public void The_clock_reads_as_a_twelve_hour_text(float hours, string expected) =>
        Assert.Equal(expected, Controller.ClockText(hours));

    [Fact]
    public void Find_clear_position_without_blocks_makes_a_ground_block_at_the_origin()
    {
        var s = GameFixture.Start();
        var c = s.Controller!;
        var blocks = new List<GameObject>();
        s.Scene.FindAllWithTag("block", blocks);
        foreach (var block in blocks)
        {
            Behaviour.Destroy(block);
        }

        // A frame passes before the search, so that it runs on a scene the destroyed blocks have
        // left.
        s.Step();
        var made = c.FindClearPosition();
        Assert.Equal("grass(Clone)", made.Name);
        Assert.Equal(Vector3.Zero, made.Position);
        Assert.Same(c.blocksCreated, made.Parent);
        Assert.True(made.ActiveInHierarchy);
    }
}
