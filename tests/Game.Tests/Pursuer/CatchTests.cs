/*
 * Tests what follows when the pursuer reaches the player: the freeze, the pause, the panel and the
 * next day. Most tests build a Lair, place the player four columns to her right, and either let
 * her walk into him or change something that should prevent the catch. Controller.globalFinish,
 * which is static, marks the catch, and times are counted from that frame at 60 frames a second.
 * The later tests remove her or her catch area and check that the days go on without errors.
 */
using System.Numerics;
using System.Text.Json;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.Pursuer;

namespace Blockhouse.Game.Tests.Pursuer;

/// <summary>Her catch: what it freezes, when the panels come, who cannot be caught, and a day after a blast.</summary>
public sealed class CatchTests
{
    private const int Tnt = 35;

    /// <summary>The player stands four columns to her right; she walks at him until the catch.</summary>
    private static Lair Caught(PreferenceStore? prefs = null)
    {
        // Returns as soon as globalFinish turns true, so a caller can time the pause from the
        // current frame. It fails here if she has not reached him within three seconds.
        var a = Lair.Start(prefs: prefs);
        a.PlayerAt(4);
        a.Step(3);
        a.Dezira.GoRight();
        Assert.True(a.StepUntil(() => Controller.globalFinish, 3f));
        return a;
    }

    /// <summary>
    /// The stick is drawn by two images, the base and its first child, and both have to be hidden.
    /// </summary>
    private static UiImage[] Joystick(Controller c) =>
        [c.joy!.GetComponent<UiImage>()!, c.joy.GetChild(0)!.GetComponent<UiImage>()!];

    /// <summary>
    /// Found by its component and not by its place among the children; First throws if the panel
    /// has no such button.
    /// </summary>
    private static GameObject NextDayButton(Controller c) =>
        c.deziraUI!.Children.First(o => o.GetComponent<NextButton>() is not null);

    [Fact]
    public void A_catch_hides_the_controls_stops_the_player_and_plays_the_catch_but_ends_nothing()
    {
        // Stored values that differ from the fallback of 0 used below, so that erasing them would
        // show.
        var prefs = new PreferenceStore();
        prefs.SetInt("globalColor", 2);
        prefs.SetInt("globalScore", 40);
        var a = Lair.Start(prefs: prefs);
        var c = a.Controller;
        // Checked beforehand, because the later check that no button is active would mean nothing
        // if none had been.
        Assert.Contains(c.buttonsUI, b => b!.ActiveSelf);
        a.PlayerAt(4);
        a.Step(3);
        a.Dezira.GoRight();
        Assert.True(a.StepUntil(() => Controller.globalFinish, 3f));

        Assert.All(c.buttonsUI, b => Assert.False(b!.ActiveSelf));
        Assert.False(a.Player.move);
        // The stick is hidden by making its images transparent and deaf to touches.
        Assert.All(Joystick(c), img => Assert.Equal((0f, false), (img.Color.A, img.RaycastTarget)));
        Assert.Equal(1, a.Plays("catch"));

        // The catch is not the game's end: no game-over sound, nothing erased, the player still there; nor does
        // the catch itself stop her.
        Assert.True(a.Dezira.move);
        // Two seconds reach past the pause of one and a half, so the panel's arrival is covered
        // too. She has been near him for longer than a frame, yet the catch sound must still have
        // played just once.
        a.StepSeconds(2);
        Assert.Equal(0, a.Plays("gameover"));
        Assert.Equal(2, a.Session.Runtime.Prefs.GetInt("globalColor", 0));
        Assert.Equal(40, a.Session.Runtime.Prefs.GetInt("globalScore", 0));
        Assert.True(c.player!.ActiveSelf);
        Assert.False(c.gameEndUI!.ActiveSelf);
        Assert.Equal(1, a.Plays("catch"));
    }

    /// <summary>
    /// With no stored day, and on days 1 and 4, her own panel comes; on day 5 it is the panel of
    /// the game's end.
    /// </summary>
    [Theory]
    [InlineData(null, "deziraUI")]
    [InlineData(1, "deziraUI")]
    [InlineData(4, "deziraUI")]
    [InlineData(5, "gameEndUI")]
    public void The_panel_follows_one_and_a_half_seconds_after_the_catch_and_its_sound_a_fifth_later(int? storedDay, string panelName)
    {
        var prefs = new PreferenceStore();
        if (storedDay is { } day)
        {
            prefs.SetInt("globalDay", day);
        }

        var a = Caught(prefs);
        var caughtAt = a.Frame;
        var c = a.Controller;
        var panel = panelName == "deziraUI" ? c.deziraUI! : c.gameEndUI!;
        var other = panelName == "deziraUI" ? c.gameEndUI! : c.deziraUI!;

        Assert.True(a.StepUntil(() => panel.ActiveSelf, 2f));
        var shownAt = a.Frame;
        // One and a half seconds are 90 frames, with one frame of tolerance either way. In the
        // same way the sound's fifth of a second is 12 frames, checked as 11 to 13.
        Assert.InRange(shownAt - caughtAt, 89, 91);
        Assert.Equal(0, a.Plays("catch_panel"));

        a.StepSeconds(0.3f);
        var sound = Assert.Single(a.Session.Runtime.Sounds, s => s.Clip == "catch_panel");
        Assert.InRange(sound.Frame - shownAt, 11, 13);
        Assert.False(other.ActiveSelf);
    }

    [Theory]
    [InlineData("bed")]
    [InlineData("wardrobe")]
    public void A_hidden_player_is_not_caught(string place)
    {
        var a = Lair.Start();
        if (place == "bed")
        {
            InteractiveObjects.Bed(a.Scene, a.Controller, Lair.Cell(4, 0), facingRight: true);
        }
        else
        {
            InteractiveObjects.Wardrobe(a.Scene, Lair.Cell(4, 0));
        }

        a.PlayerAt(4);
        // He stands in the same column as the furniture, and the frames let the contact register
        // before the hide button is pressed.
        a.Step(5);
        a.Controller.buttonsUI[Game.Player.Player.HideButtonEntry]!.GetComponent<HideButton>()!.ButtonHide();
        Assert.True(a.Player.hidden);

        a.Dezira.GoRight();
        // She has to get past column 6, two beyond his hiding place, so she has really walked
        // across him.
        Assert.True(a.StepUntil(() => a.Column > 6, 5f));
        a.StepSeconds(2);
        Assert.False(Controller.globalFinish);
        Assert.Equal(0, a.Plays("catch"));
        Assert.False(a.Controller.deziraUI!.ActiveSelf);
    }

    [Fact]
    public void Nobody_is_caught_once_play_is_over()
    {
        var a = Lair.Start();
        a.PlayerAt(4);
        a.Step(3);
        Controller.globalFinish = true;
        a.Dezira.GoRight();
        a.StepSeconds(4);
        Assert.Equal(0, a.Plays("catch"));
        Assert.False(a.Controller.deziraUI!.ActiveSelf);
        // The buttons are still there, which shows that the steps of a catch did not run at all.
        Assert.Contains(a.Controller.buttonsUI, b => b!.ActiveSelf);
    }

    [Fact]
    public void The_next_day_puts_her_back_at_her_start_and_sends_her_off_again()
    {
        var a = Caught();
        // Two seconds take in the pause and the panel, and by then she has stopped, though at the
        // moment of the catch she was still walking.
        a.StepSeconds(2);
        var c = a.Controller;
        Assert.False(a.Dezira.move);
        a.Session.Runtime.EventSystem.Press(NextDayButton(c));
        // Her position is reset within the press, with no frame in between; the catch area is
        // compared a frame later, once it has had a chance to follow her.
        Assert.Equal(HouseStarts.Dezira, a.Her.Position);
        Assert.False(Controller.globalFinish);
        Assert.Equal("DAY 2", c.dayUI!.GetChild(1)!.GetComponent<UiText>()!.Text);

        a.Step();
        Assert.Equal(a.Her.Position2, a.CatchArea.Position2);
        Assert.InRange(a.Her.Position.X, HouseStarts.Dezira.X - 0.01f, HouseStarts.Dezira.X + 0.01f);
        // She stands still for the first 0.9 seconds and must be off before about 3.1.
        a.StepSeconds(0.9f);
        Assert.False(a.Dezira.move);
        Assert.True(a.StepUntil(() => a.Dezira.move, 2.2f));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void The_state_dump_lists_her_position_and_movement()
    {
        var a = Lair.Start();
        a.Dezira.GoLeft();
        a.Step(10);
        using var dump = JsonDocument.Parse(StateDump.ToJson(a.Session));
        var d = dump.RootElement.GetProperty("dezira");
        Assert.Equal(a.Her.Position.X, d.GetProperty("x").GetDouble(), 0.001);
        Assert.Equal(a.Her.Position.Y, d.GetProperty("y").GetDouble(), 0.001);
        Assert.Equal(
            (false, false, true, true, true),
            (d.GetProperty("ladderClimb").GetBoolean(), d.GetProperty("right").GetBoolean(), d.GetProperty("left").GetBoolean(),
                d.GetProperty("move").GetBoolean(), d.GetProperty("grounded").GetBoolean()));
    }

    /// <summary>
    /// A TNT block in the air beside her: a cell away its blast reaches her body; 4.6 units in front of her only the
    /// front of her catch area, which reaches further ahead than her body.
    /// </summary>
    [Theory]
    [InlineData(1.6f)]
    [InlineData(4.6f)]
    public void A_blast_that_takes_her_or_her_catch_area_leaves_the_days_without_her(float distance)
    {
        var a = Lair.Start();
        var her = a.Her;
        var area = a.CatchArea;
        var at = her.Position2 + new Vector2(distance, 0);
        Templates.PlaceBlock(a.Scene, a.Controller.blocksOri!, a.Controller.blocksCreated!, Tnt, at);
        // The fuse is bracketed: at 3.4 seconds both are still whole, and 0.2 later both must be
        // gone.
        a.StepSeconds(3.4f);
        Assert.False(her.IsDestroyed || area.IsDestroyed);
        // Asks the physics what lies within the blast radius just before it goes off. This proves
        // the set-up: the catch area is reached from both distances, her body only from 1.6. Both
        // are still expected to go, so losing the area alone removes her too.
        var reached = new List<Collider>();
        a.Scene.Physics.OverlapCircle(at, Game.World.Tnt.BlastRadius, reached);
        Assert.Contains(reached, c => c.GameObject == area);
        Assert.Equal(distance < 2, reached.Any(c => c.GameObject == her));
        a.StepSeconds(0.2f);
        Assert.True(her.IsDestroyed);
        Assert.True(area.IsDestroyed);

        // The player walks where she stood: nothing catches him; the dump lists nobody.
        a.PlayerAt(0);
        a.StepSeconds(1);
        Assert.False(Controller.globalFinish);
        using (var dump = JsonDocument.Parse(StateDump.ToJson(a.Session)))
        {
            Assert.Equal(JsonValueKind.Null, dump.RootElement.GetProperty("dezira").ValueKind);
        }

        // A day that ends (as a catch would leave it) goes on to the next without her.
        var c = a.Controller;
        // With her gone no catch can end the day, so the flag and the panel are set by hand.
        Controller.globalFinish = true;
        c.deziraUI!.SetActive(true);
        a.Session.Runtime.EventSystem.Press(NextDayButton(c));
        // Four seconds are longer than she takes to set off on a new day, so a step that still
        // needed her would have shown up in Errors.
        a.StepSeconds(4);
        Assert.Equal("DAY 2", c.dayUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.False(Controller.globalFinish);
        Assert.Null(a.Scene.FindWithTag("dezira"));
        Assert.Null(a.Scene.FindWithTag("deziraCollider"));
        Assert.Empty(a.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_catch_panel_still_comes_when_she_or_her_catch_area_is_blown_up_during_the_pause(bool catchArea)
    {
        var a = Caught();
        // Half a second into the pause of one and a half, so the panel is still to come when she
        // disappears.
        a.StepSeconds(0.5f);
        Behaviour.Destroy(catchArea ? a.CatchArea : a.Her);
        a.Step(2);
        // Destroying either one takes the other with it within two frames.
        Assert.True(a.Her.IsDestroyed && a.CatchArea.IsDestroyed);

        // Together with the time already passed this makes a little over 1.6 seconds, just past
        // the moment the panel is due. It must not hang on her still being there.
        a.StepSeconds(1.1f);
        var c = a.Controller;
        Assert.True(c.deziraUI!.ActiveSelf);
        a.Session.Runtime.EventSystem.Press(NextDayButton(c));
        a.StepSeconds(1);
        Assert.Equal("DAY 2", c.dayUI!.GetChild(1)!.GetComponent<UiText>()!.Text);
        Assert.Equal(2, a.Session.Runtime.Prefs.GetInt("globalDay", 0));
        Assert.Empty(a.Errors);
    }
}
