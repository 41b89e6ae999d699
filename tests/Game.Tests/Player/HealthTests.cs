/*
 * Checks the player's health, the bar that shows it and the ways of losing it. Each test starts an
 * Arena, sets Player.health directly and then calls a health method or lets the player fall on
 * lava. Writing the field does not by itself redraw the bar, so tests that look at the bar after
 * such a write call CalculateHealth or a method that changes health first. The end of the game is
 * read from Controller.globalFinish, which is static and so not tied to one arena.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Player;

public sealed class HealthTests
{
    /// <summary>
    /// Child 3 of the player is the health bar and child 1 of that is the fill, whose x scale is
    /// health / 100. Both are found by position, so reordering the children breaks these tests.
    /// </summary>
    private static GameObject Fill(Arena a) => a.Man.GetChild(3)!.GetChild(1)!;

    /// <summary>
    /// 95 + 10 would be 105 and is cut to 100, which keeps the fill's scale at 1 or below.
    /// </summary>
    [Theory]
    [InlineData(95f, 10f, 100f)]
    [InlineData(40f, 25f, 65f)]
    [InlineData(100f, 0f, 100f)]
    public void Health_rises_up_to_a_hundred_and_the_bar_shows_it(float start, float plus, float expected)
    {
        var a = Arena.Start();
        a.Player.health = start;
        a.Player.AddHealth(plus);
        Assert.Equal(expected, a.Player.health);
        Assert.Equal(expected / 100f, Fill(a).LocalScale.X, 4);
    }

    [Fact]
    public void The_game_ends_once_health_reaches_zero_and_later_damage_changes_nothing_more()
    {
        var a = Arena.Start();
        a.Player.health = 10;
        // 10 − 9.5 leaves 0.5, which is still alive; the next hit lands on exactly 0, which
        // already ends the game.
        a.Player.MinusHealth(9.5f);
        Assert.False(Controller.globalFinish);
        a.Player.MinusHealth(0.5f);
        Assert.Equal(0f, a.Player.health);
        Assert.True(Controller.globalFinish);
        Assert.False(a.Man.ActiveSelf);

        // Health is not held at zero and goes on to −20, but the end is not run a second time: a
        // second later there is still one "gameover" sound.
        a.Player.MinusHealth(20);
        Assert.Equal(-20f, a.Player.health);
        a.StepSeconds(1);
        Assert.Single(a.Session.Runtime.Sounds, r => r.Clip == "gameover");
    }

    [Fact]
    public void Facing_left_the_bar_reads_exactly_as_facing_right()
    {
        var a = Arena.Start();
        var picture = Fill(a).GetChild(0)!;
        // The fill has to be partly empty: a full bar is centred on the player, so its offset
        // would look the same mirrored.
        a.Player.health = 30;
        a.Player.CalculateHealth();
        var rightOffset = picture.Position2 - a.Man.Position2;
        var rightScale = picture.LossyScale;

        a.Player.GoLeft();
        a.Player.CalculateHealth();
        Assert.True(a.Man.LocalScale.X < 0);
        Assert.Equal(rightOffset.X, (picture.Position2 - a.Man.Position2).X, 4);
        Assert.Equal(rightScale.X, picture.LossyScale.X, 4);
    }

    /// <summary>The drawn left end and width of the fill's picture in the world.</summary>
    private static (float Left, float Width) FillExtent(Arena a)
    {
        // The sprite's position is its pivot, not its left end. With pivot 0.5, width 2 and
        // position 10 the left end is 10 − 0.5 × 2 = 9.
        var picture = Fill(a).GetChild(0)!;
        var sprite = picture.GetComponent<SpriteRenderer>()!;
        var width = sprite.Size.X * picture.LossyScale.X;
        return (picture.Position.X - sprite.Sprite!.PivotX * width, width);
    }

    [Fact]
    public void The_bar_empties_from_its_right_end()
    {
        var a = Arena.Start();
        a.Player.health = 100;
        a.Player.CalculateHealth();
        var full = FillExtent(a);
        Assert.Equal(a.Man.Position.X, full.Left + full.Width / 2, 1);

        a.Player.health = 25;
        a.Player.CalculateHealth();
        var quarter = FillExtent(a);
        Assert.Equal(full.Left, quarter.Left, 4);
        Assert.Equal(full.Width / 4, quarter.Width, 4);
    }

    /// <summary>Runs frames until one physics step has acted on the force just added.</summary>
    private static void OnePhysicsStep(Arena a)
    {
        // A frame need not contain a physics step, so a fixed number of frames would not do. The
        // loop ends only when StepCount changes and so needs a scene whose physics is running.
        var steps = a.Scene.Physics.StepCount;
        while (a.Scene.Physics.StepCount == steps)
        {
            a.Step();
        }
    }

    [Theory]
    [InlineData(-2f, 0f, 1, 0)] // the source on the left pushes right
    [InlineData(2f, 0f, -1, 0)]
    [InlineData(0f, -2f, 0, 1)] // below pushes up
    [InlineData(0f, 2f, 0, -1)]
    [InlineData(0f, 0f, 0, 0)] // at the player's own position: no push at all
    public void Damage_with_a_push_drives_the_player_away_from_its_source(float dx, float dy, int expectX, int expectY)
    {
        var a = Arena.Start();

        // In the air and without gravity, so that the push alone moves him.
        a.Teleport(Arena.Cell(0, 6));
        a.Body.GravityScale = 0;
        a.Step();
        // Clears whatever speed the step left, so that the movement measured below comes from the
        // push.
        a.Body.Velocity = Vector2.Zero;
        var source = a.Scene.CreateObject("source");
        source.LocalPosition = new Vector3(a.Man.Position2 + new Vector2(dx, dy), 0);
        var collider = source.AddComponent<BoxCollider>();
        // As a trigger the source does not block or shove the player itself.
        collider.IsTrigger = true;
        var before = a.Man.Position2;
        a.Player.health = 100;
        a.Player.MinusHealthWithJump(10, Game.Player.Player.PushForce, collider);
        OnePhysicsStep(a);

        Assert.Equal(90f, a.Player.health);
        var moved = a.Man.Position2 - before;
        // Rounding to 3 places turns tiny drift into 0 before the sign is taken. Math.Sign throws
        // on NaN, so a direction wrongly worked out from a zero distance would fail here too.
        Assert.Equal(expectX, Math.Sign(MathF.Round(moved.X, 3)));
        Assert.Equal(expectY, Math.Sign(MathF.Round(moved.Y, 3)));
    }

    [Fact]
    public void A_hurt_plays_one_of_the_two_hurt_sounds_on_the_players_hurt_source()
    {
        var a = Arena.Start();
        Controller.globalSound = true;
        var collider = a.Controller.blocksCreated!.GetChild(0)!.GetComponent<Collider>()!;
        a.Player.MinusHealthWithJump(1, 0, collider);
        var clip = a.Player.Source(2)!.Clip!.Name;
        // Either of the two clips may be chosen, so the test accepts both and then checks that the
        // last recorded sound is the one on the source.
        Assert.Contains(clip, new[] { a.Controller.sounds[6]!.Name, a.Controller.sounds[7]!.Name });
        Assert.Equal(clip, a.Session.Runtime.Sounds[^1].Clip);
    }

    [Fact]
    public void Lava_under_a_weak_player_hurts_by_18_to_21_and_ends_the_game()
    {
        // The player falls from row 4 onto lava in row 2. 5 − 18 = −13 and 5 − 21 = −16 give the
        // range below, and the fill's scale goes negative along with the health.
        var a = Arena.Start();
        a.Block(39, 3, 2);
        a.Player.health = 5;
        a.Teleport(Arena.Cell(3, 4));
        a.StepSeconds(1);
        Assert.InRange(a.Player.health, -16f, -13f);
        Assert.True(Controller.globalFinish);
        Assert.True(Fill(a).LocalScale.X < 0);
    }

    [Fact]
    public void Landing_on_lava_hurts_and_throws_the_player_up()
    {
        var a = Arena.Start();
        a.Block(39, 3, 2);
        a.Player.health = 100;
        a.Teleport(Arena.Cell(3, 4));
        // −1 means not hit yet. It cannot be a real height, because the arena lies 20 cells above
        // the origin.
        var hitAt = -1f;
        for (var i = 0; i < 60 && hitAt < 0; i++)
        {
            a.Step();
            if (a.Player.health < 100)
            {
                hitAt = a.Man.Position.Y;
            }
        }

        // Also catches a fall that never hurt: the loop then gives up after 60 frames with health
        // still at 100.
        Assert.InRange(a.Player.health, 79f, 82f);
        a.Step(6);
        Assert.True(a.Man.Position.Y > hitAt + 0.2f);
        Assert.False(Controller.globalFinish);
    }
}
