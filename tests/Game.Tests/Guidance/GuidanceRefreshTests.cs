using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Guidance;

/// <summary>
/// The guidance keeps its last goal line, prompt and hover name while what they read stays the same: these hold the
/// shown text to what working it out afresh gives, as the game changes under a player who asks for nothing.
/// </summary>
public sealed class GuidanceRefreshTests
{
    private static Game.Flow.Guidance G(GameSession s) => Game.Flow.Guidance.Of(s.Scene)!;

    [Fact]
    public void The_shown_goal_line_follows_each_change_of_the_game()
    {
        var s = GameFixture.Start();
        var label = s.Find("GoalText")?.GetComponent<UiText>();
        string[] steps = ["", "open goldKey; open whiteKey", "give iron 5; give coal 5", "give ironBar 5; give stone 12", "lever", "launch", "give boatEngine 1", "engine"];
        string? last = null;
        var changes = 0;
        foreach (var step in steps)
        {
            GoalLineTests.Apply(s, step);
            s.Step((2 * Game.Flow.Guidance.GoalEvery) + 1);
            var fresh = GoalLine.Next(s.Scene, Wording.For(s.Runtime));
            Assert.Equal(fresh, G(s).Goal);
            if (label is not null)
            {
                Assert.Equal(fresh, label.Text);
            }

            changes += fresh == last ? 0 : 1;
            last = fresh;
        }

        // The steps move the line on, not only restate it.
        Assert.True(changes >= 3, $"only {changes} lines");
    }

    [Fact]
    public void A_key_rebound_while_the_player_stands_at_a_bed_shows_in_the_prompt_at_once()
    {
        var s = GameFixture.Start();
        var player = s.Controller!.player!;
        player.Position = new Vector3(-14 * Grid.Cell, (5 * Grid.Cell) + 0.41f, 0);
        player.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        s.Step(12);
        Assert.Equal("[H] Hide under the bed (or click the hide button)", G(s).Shown?.Text);
        for (var round = 0; round < 2; round++)
        {
            var key = round == 0 ? Key.K : Key.H;
            Assert.True(DesktopSettings.Of(s.Runtime).Bind("hide", key));
            s.Step();
            var text = $"[{key}] Hide under the bed (or click the hide button)";
            Assert.Equal(text, G(s).Shown?.Text);
            Assert.Equal(text, s.Find("PromptText")!.GetComponent<UiText>()!.Text);
        }
    }
}
