using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Content;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Player;

/// <summary>
/// A ladder rising through a floor with a hatch, as the house has them: the arena's floor in row −1, a floor of
/// planks in row 3 from column −4 to 8 with the hatch in column 3, and the ladder in column 3 from row 0 to row 4
/// (its top cell at the upper floor's standing row).
/// </summary>
public sealed class LadderHatchTests
{
    private const int Shaft = 3;
    private const int UpperRow = 4;

    private static Arena Shafted(bool hatch = true, bool ladder = true)
    {
        var a = Arena.Start();
        for (var i = -4; i <= 8; i++)
        {
            if (i != Shaft)
            {
                a.Block(3, i, UpperRow - 1);
            }
        }

        if (hatch)
        {
            Hatches.MakeHatch(a.Block(3, Shaft, UpperRow - 1));
        }

        for (var j = 0; ladder && j <= UpperRow; j++)
        {
            a.Block(27, Shaft, j);
        }

        return a;
    }

    /// <summary>Stands the player on the upper floor in column <paramref name="i"/>.</summary>
    private static void StandUpstairs(Arena a, float i)
    {
        a.Teleport(Arena.Cell(i, UpperRow) with { Y = Arena.Origin.Y + (UpperRow * Templates.Cell) + Arena.StandingY });
        a.Step(10);
    }

    private static float Row(Arena a) => (a.Man.Position2.Y - Arena.Origin.Y - Arena.StandingY) / Templates.Cell;

    private static Joystick Stick(Arena a) => a.Player.joy!.GetComponent<Joystick>()!;

    [Fact]
    public void A_walker_crosses_the_hatch_as_a_floor_and_without_it_falls_down_the_shaft()
    {
        foreach (var hatch in new[] { true, false })
        {
            var a = Shafted(hatch);
            StandUpstairs(a, 0);
            var lowest = float.MaxValue;
            a.Host.KeyDown(Key.Right);
            for (var f = 0; f < 120 && a.PlayerCell.X < 6; f++)
            {
                a.Step();
                lowest = MathF.Min(lowest, Row(a));
            }

            a.Host.KeyUp(Key.Right);
            if (hatch)
            {
                Assert.InRange(lowest, UpperRow - 0.1f, UpperRow + 0.1f);
                Assert.True(a.PlayerCell.X >= 6, $"he stopped at column {a.PlayerCell.X}");
            }
            else
            {
                Assert.True(lowest < 1, "with the shaft open he drops into it");
            }
        }
    }

    public enum Input
    {
        Keys,
        Stick,
    }

    [Theory]
    [InlineData(Input.Keys)]
    [InlineData(Input.Stick)]
    public void Down_climbs_through_the_hatch_letting_go_holds_on_and_up_comes_back_to_stand_on_it(Input input)
    {
        var a = Shafted();
        StandUpstairs(a, Shaft + 0.3f);
        Assert.InRange(Row(a), UpperRow - 0.05f, UpperRow + 0.05f);

        void Hold(float v, int frames)
        {
            if (input == Input.Keys)
            {
                var key = v > 0 ? Key.Up : Key.Down;
                a.Host.KeyDown(key);
                a.Step(frames);
                a.Host.KeyUp(key);
            }
            else
            {
                Stick(a).SetScripted(new Vector2(0, v));
                a.Step(frames);
                Stick(a).SetScripted(Vector2.Zero);
            }

            a.Step();
        }

        // Down: through the hatch, centred on the ladder, into the shaft; let go half way, he hangs there.
        Hold(-1, 40);
        Assert.True(Row(a) < UpperRow - 1.2f, $"he is still at row {Row(a)}");
        Assert.Equal(Shaft, a.PlayerCell.X, 2);
        var held = Row(a);
        a.Step(60);
        Assert.True(a.Player.ladderClimb);
        Assert.Equal(held, Row(a), 2);

        // Up again, through the hatch to the ladder's top; let go there and he does not drop back down the shaft.
        Hold(1, 80);
        a.Step(60);
        Assert.True(Row(a) > UpperRow - 0.05f, $"he dropped back to row {Row(a)}");

        // A step aside leaves the ladder: he stands on the upper floor.
        a.Hold(Key.Right, 6);
        a.Step(60);
        Assert.False(a.Player.ladderClimb);
        Assert.InRange(Row(a), UpperRow - 0.05f, UpperRow + 0.05f);
    }

    [Fact]
    public void Down_at_the_foot_of_a_ladder_leaves_the_player_standing_and_walking_off_a_held_ladder_lets_him_fall()
    {
        var a = Shafted();
        a.Stand(Shaft);
        a.Step(5);
        a.Hold(Key.Down, 20);
        Assert.False(a.Player.ladderClimb);
        Assert.InRange(Row(a), -0.05f, 0.05f);

        // Up a little way and held; a step aside ends the climb and he drops to the floor.
        a.Hold(Key.Up, 30);
        a.Step(10);
        Assert.True(Row(a) > 1, $"he climbed only to row {Row(a)}");
        a.Hold(Key.Left, 4);
        a.Step(60);
        Assert.False(a.Player.ladderClimb);
        Assert.InRange(Row(a), -0.05f, 0.05f);
    }

    [Fact]
    public void Dezira_falls_through_a_hatch_as_through_an_open_shaft()
    {
        // No ladder here: she would climb it now and then, and this is about the hatch alone.
        var a = Shafted(ladder: false);
        var dezira = PursuerObjects.Dezira(a.Scene, Arena.Cell(Shaft, UpperRow + 0.5f));
        a.Step(90);
        Assert.True(dezira.Position2.Y < Arena.Cell(0, 2).Y, $"she is held at {dezira.Position2}");
    }
}
