/*
 * Checks that lookups of audio sources and of the controller follow the live scene. One test asks
 * the player or Dezira for sources by index, then adds and removes a component and asks again
 * without a frame between. The other steps two levels in turn and asks for the controller of both
 * before each pair of steps, so a result shared between scenes would show.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Pursuer;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>
/// The player, Dezira and the controller keep what they look up on their objects every frame; a source added or
/// taken away, or another level running beside, must show at once.
/// </summary>
public sealed class KeptLookupTests
{
    [Theory]
    [InlineData("player")]
    [InlineData("dezira")]
    public void Sources_by_position_follow_a_source_added_and_one_taken_away(string who)
    {
        var a = Lair.Start();
        Func<int, AudioSource?> source = who == "player" ? a.Player.Source : a.Dezira.Source;
        var obj = who == "player" ? a.Player.GameObject : a.Her;
        var before = Enumerable.Range(0, 3).Select(source).ToList();
        Assert.All(before, Assert.NotNull);
        Assert.Equal(3, before.Distinct().Count());
        // Indexes run from 0 to 2 here; one past the end and a negative index both give null
        // instead of throwing.
        Assert.Null(source(3));
        Assert.Null(source(-1));

        var added = obj.AddComponent<AudioSource>();
        Assert.Same(added, source(3));
        Assert.Equal(before, Enumerable.Range(0, 3).Select(source));

        // Removing the first source moves the rest down by one: the old 1 and 2 become 0 and 1,
        // and the added source goes from 3 to 2.
        obj.RemoveComponent(before[0]!);
        Assert.Equal([before[1], before[2], added], Enumerable.Range(0, 3).Select(source));
        Assert.Null(source(3));

        a.Step(2);
        Assert.Same(added, source(2));
    }

    [Fact]
    public void Each_of_two_levels_run_side_by_side_finds_its_own_controller()
    {
        var first = Lair.Start();
        var second = Lair.Start();
        // Asking again after both levels have stepped catches a lookup that the other level's
        // frame has overwritten.
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(first.Scene.MainCamera!.GameObject.GetComponent<Controller>(), Controller.Of(first.Scene));
            Assert.Same(second.Scene.MainCamera!.GameObject.GetComponent<Controller>(), Controller.Of(second.Scene));
            Assert.NotSame(Controller.Of(first.Scene), Controller.Of(second.Scene));
            Assert.Same(first.Player, first.Controller.player!.GetComponent<Game.Player.Player>());
            first.Step();
            second.Step();
        }
    }
}
