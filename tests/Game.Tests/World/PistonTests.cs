/*
 * Springs a piston, by calling ChangeSprite or by dropping the player on it, and follows the
 * height of its plate, the block's first child. The plate rises 0.06 at once and returns after 0.4
 * seconds of game time, so the tests sample it on either side of that moment.
 */
using System.Numerics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Tests.Player;

namespace Blockhouse.Game.Tests.World;

public sealed class PistonTests
{
    [Fact]
    public void The_plate_springs_up_and_comes_back_after_four_tenths_of_a_second()
    {
        var a = Arena.Start();
        var piston = a.Block(Items.Piston, 3, 3);
        var plate = piston.GetChild(0)!;
        piston.GetComponent<Game.World.Piston>()!.ChangeSprite();
        Assert.Equal(new Vector3(0, 0.06f, 0), plate.LocalPosition);
        a.StepSeconds(0.35f);
        Assert.Equal(new Vector3(0, 0.06f, 0), plate.LocalPosition);
        a.StepSeconds(0.1f);
        Assert.Equal(Vector3.Zero, plate.LocalPosition);
    }

    [Fact]
    public void Each_spring_puts_the_plate_back_four_tenths_of_a_second_after_its_own_start()
    {
        var a = Arena.Start();
        var piston = a.Block(Items.Piston, 3, 3).GetComponent<Game.World.Piston>()!;
        var plate = piston.GameObject.GetChild(0)!;
        piston.ChangeSprite();
        a.StepSeconds(0.2f);
        piston.ChangeSprite();
        // This is 0.45 seconds after the first spring and 0.25 after the second. The first return
        // has already lowered the plate, though the second is not due until 0.6, so springing
        // again does not prolong the rise.
        a.StepSeconds(0.25f);
        Assert.Equal(Vector3.Zero, plate.LocalPosition);
    }

    [Fact]
    public void The_player_landing_on_a_piston_springs_its_plate()
    {
        var a = Arena.Start();
        var piston = a.Block(Items.Piston, 2, 0);
        a.Teleport(Arena.Cell(2, 2));
        var sprung = false;
        // Stops at the first step with the plate up, so the speeds below are read right at the
        // bounce; 40 steps bound the wait if he never lands.
        for (var i = 0; i < 40 && !sprung; i++)
        {
            a.Step();
            sprung = piston.GetChild(0)!.LocalPosition.Y > 0;
        }

        Assert.True(sprung);
        Assert.True(a.Body.Velocity.Y > 15f);
        Assert.Equal(0f, a.Body.Velocity.X);
    }

    [Fact]
    public void A_paused_game_keeps_the_plate_up()
    {
        var a = Arena.Start();
        var piston = a.Block(Items.Piston, 3, 3);
        piston.GetComponent<Game.World.Piston>()!.ChangeSprite();
        a.Session.Runtime.Time.TimeScale = 0;
        // A full second of steps is longer than the 0.4 wait, but at time scale zero none of it
        // counts.
        a.StepSeconds(1);
        Assert.Equal(0.06f, piston.GetChild(0)!.LocalPosition.Y);
    }
}
