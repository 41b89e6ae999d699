/*
 * Puts two behaviours that throw in every Update into a running level, holds the right key for 600
 * frames, then reads the runtime's log and the player's position. The log shows whether repeated
 * errors are held back, and the distance walked shows whether the other behaviours still get their
 * updates.
 */
using Blockhouse.Engine;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>A behaviour in the level that throws on every frame: logged at most once a second, and the game plays on.</summary>
public sealed class ThrowingBehaviourTests
{
    private sealed class Broken : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_behaviour_that_throws_every_frame_is_logged_once_a_second_and_the_game_goes_on()
    {
        var s = GameFixture.Start("Level");
        s.Step(30);
        s.Scene.CreateObject("broken").AddComponent<Broken>();
        // The second object throws the same message, so ten lines for each name show that the
        // limit is kept per object. 600 frames at 60 a second are 10 seconds, hence 10 lines each.
        s.Scene.CreateObject("broken too").AddComponent<Broken>();
        var start = s.Player!.GameObject.Position.X;

        s.Host.KeyDown(Key.Right);
        s.Step(600);
        s.Host.KeyUp(Key.Right);

        var errors = s.Runtime.Log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        Assert.All(errors, e => Assert.Contains("threw in Update: InvalidOperationException: broken on purpose", e));
        Assert.Equal(10, errors.Count(e => e.Contains("'broken'", StringComparison.Ordinal)));
        Assert.Equal(10, errors.Count(e => e.Contains("'broken too'", StringComparison.Ordinal)));
        Assert.True(s.Player.GameObject.Position.X > start + 3, "the player stopped walking");
    }
}
