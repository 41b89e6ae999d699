/*
 * Sets off TNT in an arena and checks what its blast removes, whom it hurts and how the block
 * itself goes. Placing the block starts the fuse, which runs out between 3.4 and 3.6 seconds, so
 * the tests only step time and then read blocks, health and recorded sounds.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Tests.Player;

namespace Blockhouse.Game.Tests.World;

public sealed class TntTests
{
    /// <summary>
    /// Counts live items in the scene, so equal numbers before and after the blast mean no block
    /// dropped one. Inside this class the name hides the block list's, which is why the tests write
    /// Game.Building.Items.
    /// </summary>
    private static int Items(Arena a) => a.Scene.AllObjects.Count(o => o.Tag == "item" && o.ActiveInHierarchy && !o.IsDestroyPending);

    [Fact]
    public void The_blast_removes_everything_its_circle_reaches_drops_nothing_and_the_tnt_goes_two_seconds_later()
    {
        var a = Arena.Start();
        Controller.globalSound = true;
        var tnt = a.Block(Game.Building.Items.Tnt, 0, 5);
        var near = a.Block(1, 2, 5); // 3.2 away: its side reaches into the circle
        var above = a.Block(6, 0, 7);
        var far = a.Block(1, 4, 5); // 6.4 away: out of reach
        var items = Items(a);

        a.StepSeconds(3.4f);
        Assert.False(near.IsDestroyed);
        a.StepSeconds(0.2f);
        Assert.True(near.IsDestroyed);
        Assert.True(above.IsDestroyed);
        Assert.False(far.IsDestroyed);
        Assert.Equal(items, Items(a));
        Assert.Contains(a.Session.Runtime.Sounds, r => r.Clip == "tnt_blast");

        // The block outlives its blast unseen and without a collider; 2.1 seconds more bring the
        // clock to 5.7, when both it and the explosion are gone.
        Assert.False(tnt.IsDestroyed);
        Assert.False(tnt.GetComponent<SpriteRenderer>()!.Visible);
        Assert.False(tnt.GetComponent<Collider>()!.Enabled);
        Assert.Contains(a.Scene.AllObjects, o => o.Name == "explosion(Clone)" && o.ActiveInHierarchy);
        a.StepSeconds(2.1f);
        Assert.True(tnt.IsDestroyed);
        Assert.DoesNotContain(a.Scene.AllObjects, o => o.Name == "explosion(Clone)");
    }

    [Fact]
    public void A_player_in_reach_loses_35_and_is_pushed_away_from_the_blast()
    {
        var a = Arena.Start();
        a.Player.health = 100;
        a.Block(Game.Building.Items.Tnt, 2, 0);
        // Ends on the very step that hurts him, so his position is taken before the push has moved
        // him.
        while (a.Player.health == 100)
        {
            a.Step();
        }

        Assert.Equal(65f, a.Player.health);
        var x = a.Man.Position.X;
        var steps = a.Scene.Physics.StepCount;
        // A step need not include a physics step, and the push shows only once physics has moved
        // him. The TNT is on his right, so his X must fall.
        while (a.Scene.Physics.StepCount == steps)
        {
            a.Step();
        }

        Assert.True(a.Man.Position.X < x - 0.1f);
    }

    [Theory]
    [InlineData(4.05f, 100f)] // the circle reaches the sensor, 0.1 below his feet, but not his body
    [InlineData(3.9f, 65f)]
    public void Only_the_players_body_counts_not_his_sensor(float belowFeet, float health)
    {
        var a = Arena.Start();
        a.Player.health = 100;
        var feet = a.Man.Position2 - new Vector2(0, PlayerFigure.HalfHeight);
        var tnt = a.Block(Game.Building.Items.Tnt, 0, 0);
        // The block is moved off its cell to sit at an exact distance straight under his feet,
        // since whole cells are too coarse to tell 3.9 from 4.05.
        tnt.Position = new Vector3(feet - new Vector2(0, belowFeet), 0);
        a.StepSeconds(3.6f);
        Assert.Equal(health, a.Player.health);
    }

    [Fact]
    public void A_hidden_player_is_not_hurt()
    {
        var a = Arena.Start();
        a.Player.health = 100;
        a.Player.hidden = true;
        a.Player.SetSolid(false);
        a.Block(Game.Building.Items.Tnt, 1, 0);
        a.StepSeconds(3.6f);
        Assert.Equal(100f, a.Player.health);
    }

    [Fact]
    public void A_player_out_of_reach_is_not_hurt()
    {
        var a = Arena.Start();
        a.Player.health = 100;
        a.Block(Game.Building.Items.Tnt, 5, 0);
        a.StepSeconds(3.6f);
        Assert.Equal(100f, a.Player.health);
    }

    [Fact]
    public void A_tnt_caught_in_another_blast_is_gone_before_its_own_fuse_runs_out()
    {
        var a = Arena.Start();
        Controller.globalSound = true;
        a.Block(Game.Building.Items.Tnt, 0, 5);
        a.StepSeconds(1);
        var second = a.Block(Game.Building.Items.Tnt, 2, 5);
        // The first blast comes at about 3.5 seconds, while the second fuse, lit a second later,
        // would end at about 4.5. Running to 7 seconds passes both, so a single blast sound shows
        // the second never went off.
        a.StepSeconds(6);
        Assert.True(second.IsDestroyed);
        Assert.Single(a.Session.Runtime.Sounds, r => r.Clip == "tnt_blast");
    }
}
