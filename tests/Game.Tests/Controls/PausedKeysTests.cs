/*
 * Checks one key per case by asking PlayerKeys.Acts whether it has an effect, first under the
 * pause, where it must not, then after Escape has set the time scale back to 1, where it must.
 */
using Blockhouse.Engine;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Player;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>With the pause panel up the game stands: the player's own keys and the stick do nothing; Escape plays on.</summary>
public sealed class PausedKeysTests
{
    [Theory]
    [InlineData(Key.Q)]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    [InlineData(Key.W)]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    [InlineData(Key.Up)]
    [InlineData(Key.Space)]
    [InlineData(Key.None)] // the stick
    public void While_paused_a_key_does_nothing_and_after_escape_it_works_again(Key key)
    {
        var a = Arena.Start();
        // Q takes one dirt per press, so a stack must be held before either round.
        a.Session.Inventory!.InputItemInInventory("dirt", 5, 1);
        a.Step(10);
        var c = a.Controller;

        // The second round shows that pausing still blocks the key after one resume.
        for (var round = 0; round < 2; round++)
        {
            var held = a.Session.Inventory.CountSingleItem("dirt");
            a.Session.Runtime.EventSystem.Press(c.pauseButton!);
            Assert.Equal(0f, a.Session.Runtime.Time.TimeScale);
            Assert.False(PlayerKeys.Acts(a.Session, key));
            // Counted apart from Acts, so dirt lost under the pause fails the test whichever key
            // is pressed.
            Assert.Equal(held, a.Session.Inventory.CountSingleItem("dirt"));

            a.Host.KeyDown(Key.Escape);
            a.Step();
            a.Host.KeyUp(Key.Escape);
            a.Step();
            Assert.False(c.pauseUI!.ActiveSelf);
            Assert.Equal(1f, a.Session.Runtime.Time.TimeScale);

            // Playing on, the same key does its work.
            a.Stand(0);
            a.Step(20);
            // Read again each round, because an earlier Q has already lowered the count.
            var before = a.Session.Inventory.CountSingleItem("dirt");
            Assert.True(PlayerKeys.Acts(a.Session, key));
            if (key == Key.Q)
            {
                Assert.Equal(before - 1, a.Session.Inventory.CountSingleItem("dirt"));
            }

            a.Stand(0);
            a.Step(30);
        }
    }
}
