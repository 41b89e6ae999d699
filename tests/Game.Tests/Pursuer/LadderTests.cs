using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Pursuer;

/// <summary>Ladders: the draw at each ladder she meets, the climb, and stepping off at the top.</summary>
public sealed class LadderTests
{
    private const int Dirt = 1;

    /// <summary>A bare ladder cell: a trigger tagged "ladder", a cell in size, at any position.</summary>
    private static GameObject LadderAt(Scene scene, Vector2 position)
    {
        var ladder = scene.CreateObject("testLadder");
        ladder.Tag = "ladder";
        ladder.LocalPosition = new Vector3(position, 0);
        var box = ladder.AddComponent<BoxCollider>();
        box.Size = new Vector2(Templates.Cell, Templates.Cell);
        box.IsTrigger = true;
        return ladder;
    }

    /// <summary>
    /// Meets a fresh ladder cell <paramref name="trials"/> times, floating without gravity so that her height stays
    /// exactly where it was put; each time the ladder stands half a unit to her right, <paramref name="dy"/> above her.
    /// Returns how often she climbed: she is then centred on the ladder, her walk is over and a first climb fires
    /// "stay"; else she stays where she was.
    /// </summary>
    private static int Climbs(Lair a, float dy, int trials, bool climbingAlready = false)
    {
        a.Body.GravityScale = 0;
        var animator = a.Dezira.Animator!;
        var at = Lair.Cell(0, 4);
        var climbs = 0;
        for (var i = 0; i < trials; i++)
        {
            a.Her.Position = new Vector3(at, 0);
            a.Body.Velocity = Vector2.Zero;
            a.Step(2);
            a.Dezira.ladderClimb = climbingAlready;
            a.Her.Position = new Vector3(at, 0);
            a.Body.Velocity = Vector2.Zero;
            var stays = animator.TriggerCount("stay");
            var ladder = LadderAt(a.Scene, at + new Vector2(0.5f, dy));
            a.Step(3);
            var x = a.Her.Position.X;
            if (x == at.X + 0.5f)
            {
                climbs++;
                Assert.True(a.Dezira.ladderClimb);
                Assert.False(a.Dezira.move || a.Dezira.right || a.Dezira.left);
                Assert.Equal(climbingAlready ? stays : stays + 1, animator.TriggerCount("stay"));
            }
            else
            {
                Assert.Equal(at.X, x);
                Assert.Equal(climbingAlready, a.Dezira.ladderClimb);
                Assert.Equal(stays, animator.TriggerCount("stay"));
            }

            a.Dezira.StopGo("both");
            Behaviour.Destroy(ladder);
        }

        return climbs;
    }

    [Theory]
    [InlineData(0.8f, 22, 38)]
    [InlineData(0.01f, 22, 38)]
    [InlineData(0f, 2, 18)]
    [InlineData(-0.8f, 2, 18)]
    public void A_ladder_rising_above_her_is_climbed_on_three_draws_in_four_one_at_her_height_or_below_on_one(float dy, int least, int most)
    {
        var a = Lair.Start();
        Assert.InRange(Climbs(a, dy, 40), least, most);
    }

    [Fact]
    public void Meeting_a_ladder_while_climbing_only_centres_her_on_it()
    {
        var a = Lair.Start();
        Assert.InRange(Climbs(a, 0.8f, 20, climbingAlready: true), 8, 20);
    }

    /// <summary>
    /// The house's kind of ladder: a column of ladder cells from the floor up through a hole in the floor above, one
    /// cell past it. She climbs it whole, cell after cell, and steps off onto the upper floor.
    /// </summary>
    [Fact]
    public void She_climbs_a_ladder_of_many_cells_to_its_top_and_walks_off_on_the_floor_above()
    {
        var a = Lair.Start();
        for (var i = -6; i <= 6; i++)
        {
            if (i != 0)
            {
                a.Block(Dirt, i, 3);
            }
        }

        foreach (var wall in new[] { -7, 7 })
        {
            for (var j = 0; j <= 6; j++)
            {
                a.Block(Dirt, wall, j);
            }
        }

        InteractiveObjects.Ladder(a.Scene, a.Controller, Lair.Cell(0, 0), 5);
        a.Step();
        a.Dezira.ladderClimb = true;

        var upperFloor = Lair.Origin.Y + Lair.StandingY + 4 * Templates.Cell;
        var climbedTo = float.MinValue;
        var stoodAbove = a.StepUntil(
            () =>
            {
                if (a.Dezira.ladderClimb)
                {
                    climbedTo = MathF.Max(climbedTo, a.Her.Position.Y);
                    Assert.Equal(Lair.Cell(0, 0).X, a.Her.Position.X);
                }

                return a.Dezira.move && MathF.Abs(a.Her.Position.Y - upperFloor) < 0.05f && MathF.Abs(a.Column) > 1;
            },
            6f);
        Assert.True(stoodAbove);

        // She held on past every cell and let go only with her feet clear of the floor above.
        Assert.True(climbedTo > upperFloor);
    }

    /// <summary>
    /// A ladder standing alone on the open floor, nothing beside or above it: she climbs to its top, lets go there
    /// (nothing else she touches keeps her on it), drops back to the floor and walks off.
    /// </summary>
    [Fact]
    public void Her_climb_ends_at_the_top_of_a_ladder_with_nothing_else_around()
    {
        var a = Lair.Start();
        const int Height = 3;
        InteractiveObjects.Ladder(a.Scene, a.Controller, Lair.Cell(0, 0), Height);
        a.Step();
        a.Dezira.ladderClimb = true;

        var ladderTop = Lair.Cell(0, Height - 1).Y + (Templates.Cell / 2);
        var highest = float.MinValue;
        Assert.True(a.StepUntil(
            () =>
            {
                highest = MathF.Max(highest, a.Her.Position.Y);
                return !a.Dezira.ladderClimb;
            },
            3f));
        Assert.True(a.Dezira.move);
        Assert.True(a.Dezira.right != a.Dezira.left);

        // She let go with her sensor just clear of the top cell, not somewhere in the sky.
        var sensorBottom = highest - (PursuerObjects.SensorSize.Y / 2);
        Assert.InRange(sensorBottom, ladderTop - 0.2f, ladderTop + 0.3f);

        // Down on the floor again, walking away from the ladder at her own pace.
        var floor = Lair.Origin.Y + Lair.StandingY;
        Assert.True(a.StepUntil(() => MathF.Abs(a.Her.Position.Y - floor) < 0.05f && MathF.Abs(a.Column) > 1.5f, 3f));
        Assert.False(a.Dezira.ladderClimb);
        Assert.Equal(3f, MathF.Abs(a.Body.Velocity.X), 0.01f);
    }

    [Fact]
    public void Her_restart_waits_out_a_climb()
    {
        var a = Lair.Start();
        InteractiveObjects.Ladder(a.Scene, a.Controller, Lair.Cell(0, 0), 12);
        a.Step();
        a.Dezira.ladderClimb = true;
        a.Dezira.RestartWalk(1);
        a.StepSeconds(1.2f);
        Assert.True(a.Dezira.ladderClimb);
        Assert.False(a.Dezira.move);
        Assert.True(a.Body.Velocity.Y == 5f);
    }
}
