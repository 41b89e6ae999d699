using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Player;

/// <summary>
/// A pit dug straight down, one cell wide, can be left. A jump rises 15² / (2 × 9.81 × 4.2) ≈ 2.7 units, more than a
/// cell of 1.6: out of a pit one cell deep he jumps onto the rim, and from a deeper one he jumps and, at the top of
/// the jump, puts one of the blocks he dug under his feet, as often as the pit is deep.
/// </summary>
public sealed class PitTests
{
    /// <summary>The row the player stands in.</summary>
    private static float Row(Arena a) => (a.Man.Position2.Y - Arena.Origin.Y - Arena.StandingY) / Templates.Cell;

    [Fact]
    public void The_jump_clears_one_cell_with_room_for_a_block_under_the_feet()
    {
        var rise = Game.Player.Player.JumpSpeed * Game.Player.Player.JumpSpeed / (2 * 9.81f * PlayerFigure.GravityScale);
        Assert.InRange(rise, Templates.Cell + 0.5f, 2 * Templates.Cell);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_pit_dug_straight_down_is_left_by_jumping_and_placing_the_dug_blocks(int depth)
    {
        var a = Arena.Start();
        for (var i = -3; i <= 3; i++)
        {
            for (var j = -2; j >= -depth - 1; j--)
            {
                a.Block(1, i, j);
            }
        }

        // The camera comes over to the arena first, so that a tap lands where it is aimed.
        var camera = a.Scene.MainCamera!;
        a.Step(240);

        // Dig: the block under the feet, tapped as a player taps it, and down he goes with it, picking it up.
        for (var d = 1; d <= depth; d++)
        {
            a.Host.Tap(camera.WorldToScreen(Arena.Cell(0, -d)));
            a.Step(40);
        }

        Assert.InRange(Row(a), -depth - 0.05f, -depth + 0.05f);
        Assert.Equal(("dirt", depth), (a.Session.Inventory!.invName[0], a.Session.Inventory.invSize[0]));

        // Out: each jump, at its top, a dirt block tapped into the cell he jumped from; the last jump onto the rim.
        for (var d = depth; d > 1; d--)
        {
            a.Host.KeyDown(Key.Up);
            a.Step();
            a.Host.KeyUp(Key.Up);
            for (var f = 0; f < 60 && a.Body.Velocity.Y > 0; f++)
            {
                a.Step();
            }

            a.Host.Tap(camera.WorldToScreen(Arena.Cell(0, -d)));
            a.Step(40);
            Assert.InRange(Row(a), -d + 0.95f, -d + 1.05f);
        }

        a.Host.KeyDown(Key.Up);
        a.Host.KeyDown(Key.Right);
        a.Step(40);
        a.Host.KeyUp(Key.Up);
        a.Host.KeyUp(Key.Right);
        a.Step(30);
        Assert.InRange(Row(a), -0.05f, 0.05f);
        Assert.True(a.PlayerCell.X > 0.8f, $"he is still over the pit at column {a.PlayerCell.X}");
    }
}
