/*
 * Drives real sessions to each ending and checks the panel that comes up. PlayTo picks a separate
 * route for each GameEnding and returns the session once its panel should be showing; the win
 * panel is reached by fitting a propeller and flying off. Both paths finish in OnlyThePanelIsLeft,
 * which searches the whole scene for controls that can still be reached and then tries the keys.
 * Texts gathers the panel's wording so that a message from another ending would be noticed
 * wherever it sat.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Pursuer;

namespace Blockhouse.Game.Tests.Endings;

/// <summary>The end and win panels: the end panel says how the game ended, and over either one nothing else is left.</summary>
public sealed class EndPanelTests
{
    /// <summary>
    /// Board and Prop index the controller's buttons; the boat and the helicopter share the board
    /// entry.
    /// </summary>
    private const int Board = Game.Player.Player.BoardButtonEntry;
    private const int Prop = Game.Player.Player.LeverButtonEntry;

    /// <summary>Plays to an ending the way a player gets there; returns the session once its panel is up.</summary>
    private static GameSession PlayTo(GameEnding ending)
    {
        switch (ending)
        {
            case GameEnding.SailedAway:
                var shore = Shore.Start();
                shore.BoatReady();
                shore.Press(Board);
                // The panel comes up PanelDelay seconds after boarding; the extra 0.1 carries the
                // session past that moment.
                shore.StepSeconds(Game.Player.Boat.PanelDelay + 0.1f);
                return shore.S;
            case GameEnding.CaughtOnLastDay:
                var prefs = new PreferenceStore();
                // The day is stored before the session starts, so the catch below falls on the
                // last day.
                prefs.SetInt("globalDay", Game.Pursuer.DeziraCollider.LastDay);
                var lair = Lair.Start(prefs: prefs);
                lair.PlayerAt(3);
                lair.Dezira.GoRight();
                lair.StepSeconds(3.5f);
                return lair.Session;
            case GameEnding.HealthGone:
                var hurt = Shore.Start();
                hurt.Step(10);
                // Takes the full MaxHealth in one blow, so no health is left whatever the starting
                // amount within that limit.
                hurt.P.MinusHealth(Game.Player.Player.MaxHealth);
                hurt.StepSeconds(1);
                return hurt.S;
            // FellOut lands here, and so would any ending added to the enum without a case of its
            // own, which would then fail on the text check.
            default:
                // The house's stick, pushed off the edge of the world, lands on the delete area below it.
                var house = GameFixture.Start();
                house.Step(10);
                var area = house.Find("DeleteArea")!;
                // Three units above the delete area, so the stick drops into it within the 120
                // steps that follow.
                house.Find("Stick")!.Position = area.Position + new Vector3(0, 3, 0);
                house.Step(120);
                return house;
        }
    }

    [Theory]
    [InlineData(GameEnding.SailedAway)]
    [InlineData(GameEnding.CaughtOnLastDay)]
    [InlineData(GameEnding.HealthGone)]
    [InlineData(GameEnding.FellOut)]
    public void The_end_panel_says_how_the_game_ended_and_shows_the_score_once(GameEnding ending)
    {
        var s = PlayTo(ending);
        var panel = s.Controller!.gameEndUI!;
        Assert.True(panel.ActiveInHierarchy);
        var texts = Texts(panel);
        // Searches every level below the panel, so a second score line nested in another child
        // would fail here.
        Assert.Single(texts, t => t.StartsWith("SCORE: ", StringComparison.Ordinal));
        // The score is child 3 and the ending's text child 4, so reordering the panel's children
        // breaks these two lines.
        Assert.Equal("SCORE: 0", panel.GetChild(3)!.GetComponent<UiText>()!.Text);
        Assert.Equal(GameEndings.Text(ending), panel.GetChild(4)!.GetComponent<UiText>()!.Text);
        // Guards against a panel that shows the right message but also carries one for a different
        // ending.
        foreach (var other in Enum.GetValues<GameEnding>().Where(e => e != ending))
        {
            Assert.DoesNotContain(GameEndings.Text(other), texts);
        }

        OnlyThePanelIsLeft(s, panel);
    }

    [Fact]
    public void The_endings_read_apart()
    {
        var texts = Enum.GetValues<GameEnding>().Select(GameEndings.Text).ToList();
        // Two endings with equal wording would make the panel useless for telling them apart, and
        // would also fail the check above that no other ending's text is present.
        Assert.Equal(texts.Count, texts.Distinct().Count());
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }

    [Fact]
    public void Over_the_win_panel_only_the_panel_and_its_button_are_left()
    {
        var shore = Shore.Start();
        shore.HelicopterPlaced(propellers: 1);
        shore.Press(Prop);
        shore.Press(Board);
        // The win panel comes up when the flight is over, so the wait is the whole flight and a
        // little more.
        shore.StepSeconds(EndingObjects.FlightSeconds + 0.3f);
        var panel = shore.C.gameWinUI!;
        Assert.True(panel.ActiveInHierarchy);
        OnlyThePanelIsLeft(shore.S, panel);
    }

    /// <summary>
    /// What a player can reach over an ending's panel: its button and nothing else. The short bar, the drop, task and
    /// pause buttons and the clock are gone, the world takes no click and the keys of the other controls do nothing.
    /// </summary>
    private static void OnlyThePanelIsLeft(GameSession s, GameObject panel)
    {
        // Gives the game 30 steps with the panel up, so a control that some update switches back
        // on is caught.
        s.Step(30);
        var c = s.Controller!;
        var keys = KeyBindings.Of(s.Scene)!;
        // Takes objects from the whole scene, not just the panel, and lets the key bindings decide
        // what can be reached.
        var reachable = s.Scene.AllObjects.Where(o => o.GetComponent<UiRect>() is not null && IsControl(o) && keys.IsReachable(o)).ToList();
        var button = Assert.Single(reachable);
        Assert.Same(panel, button.Parent);
        Assert.NotNull(button.GetComponent<NextButton>());

        foreach (var name in new[] { "DropButton", "TaskButton", "ShortInventory", "SleepButton", "timeCountText" })
        {
            // Asks about the hierarchy, since a control may be gone because its parent was
            // switched off.
            Assert.False(s.Find(name)!.ActiveInHierarchy, name);
        }

        Assert.False(c.pauseButton!.ActiveInHierarchy);
        Assert.False(c.joy!.ActiveInHierarchy);
        Assert.False(c.blockCursor!.ActiveInHierarchy);
        Assert.False(keys.PressIfReachable("ButtonTask"));
        Assert.False(keys.PressIfReachable("ButtonPause"));
        // ActiveSelf is asked here because a key that opened a panel would set that panel's own
        // flag, even if a parent kept it out of sight.
        Assert.False(c.taskUI!.ActiveSelf);
        Assert.False(c.pauseUI!.ActiveSelf);
        // Pressed last, after the checks on what is left, to show that the one remaining button
        // still answers.
        Assert.True(keys.PressIfReachable(button.Name));
    }

    /// <summary>
    /// Slots of the inventory are recognised by their tag; other controls by a button or a pointer
    /// handler.
    /// </summary>
    private static bool IsControl(GameObject o) =>
        o.GetComponent<UiButton>() is not null || o.GetComponent<IPointerDownHandler>() is not null || o.Tag == "invButton";

    /// <summary>
    /// Walks depth first and does not ask whether a child is active, so hidden texts count too. The
    /// root's own text is not included.
    /// </summary>
    private static List<string> Texts(GameObject root)
    {
        var all = new List<string>();
        foreach (var child in root.Children)
        {
            if (child.GetComponent<UiText>() is { } t)
            {
                all.Add(t.Text);
            }

            all.AddRange(Texts(child));
        }

        return all;
    }
}
