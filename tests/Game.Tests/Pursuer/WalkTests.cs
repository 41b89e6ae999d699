/*
 * Checks how a walking Dezira reacts to walls, doors, levers and the player, and which sounds and
 * animator triggers go with it. Apart from the menu test, each test starts a fresh Lair, places
 * objects by cell, and steps frames until a condition holds or a time limit runs out. Lair.Start
 * stops her timed routines by default, so she stands still until GoRight or GoLeft is called; the
 * laugh and set-off tests pass idle: false to let those routines run. Sound and the finished state
 * are static switches on Controller, not properties of the lair. Timed expectations count 60
 * frames to a second.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.Pursuer;

namespace Blockhouse.Game.Tests.Pursuer;

/// <summary>Her walk through the house: turning at walls, locked doors and levers, doors, ladders, her laugh.</summary>
public sealed class WalkTests
{
    private const int Dirt = 1;
    /// <summary>
    /// Its collider is a trigger, so it can stand in her path without being solid.
    /// </summary>
    private const int Flower = 16;

    private static void Go(Dezira d, bool right)
    {
        if (right)
        {
            d.GoRight();
        }
        else
        {
            d.GoLeft();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void She_walks_over_the_floor_s_seams_and_turns_at_a_wall(bool right)
    {
        // Multiplying a column or speed by sign makes "towards the wall" positive in both cases,
        // so one set of limits serves both directions.
        var sign = right ? 1 : -1;
        var a = Lair.Start();
        a.Block(Dirt, 6 * sign, 0);
        a.Block(Dirt, 6 * sign, 1);
        Go(a.Dezira, right);
        a.Step();
        Assert.Equal(3f * sign, a.Body.Velocity.X);
        // Facing is the sign of the X scale. Her catch object carries its own scale and must flip
        // with her; its size is exactly 1, so it is compared whole, while only the sign of hers is
        // checked.
        Assert.Equal(sign, MathF.Sign(a.Her.LocalScale.X));
        Assert.Equal(sign, a.CatchArea.LocalScale.X);

        // Five seams of separate floor blocks lie before the wall; none of them turns her.
        Assert.True(a.StepUntil(() => a.Dezira.right != right, 4f));
        // The wall block is centred on column 6, so its near face is at 5.5: she has to turn
        // between 0.2 and 1 cell short of it, measured from her centre.
        Assert.InRange(MathF.Abs(a.Column), 4.5f, 5.3f);
        Assert.Equal(!right, a.Dezira.right);
        Assert.Equal(right, a.Dezira.left);
        Assert.True(a.Dezira.move);
        Assert.Equal(-sign, MathF.Sign(a.Her.LocalScale.X));
        Assert.Equal(-sign, a.CatchArea.LocalScale.X);

        // She walks back the whole way, past her start.
        Assert.True(a.StepUntil(() => a.Column * sign < -2, 6f));
        Assert.Equal(!right, a.Dezira.right);
    }

    /// <summary>
    /// A corridor just wider than she is, its walls at body height one on each side of her: walking right she runs
    /// into the wall ahead while the one behind her is still in the probe box. The block placed first is found first.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_first_block_in_the_probe_decides_and_one_behind_her_does_not_turn_her(bool aheadPlacedFirst, bool turns)
    {
        var a = Lair.Start();
        var x = a.Her.Position.X;
        var y = Lair.Cell(0, 1).Y;
        var ahead = new Vector2(x + 1.2f, y);
        var behind = new Vector2(x - 1.2f, y);
        // The order of this array is the only difference between the two cases. With the block
        // behind her placed first, that one settles the check and she keeps facing right although
        // a wall is ahead.
        foreach (var at in aheadPlacedFirst ? new[] { ahead, behind } : [behind, ahead])
        {
            Templates.PlaceBlock(a.Scene, a.Controller.blocksOri!, a.Controller.blocksCreated!, Dirt, at);
        }

        a.Step(3);
        a.Dezira.GoRight();
        // At 3 units a second, 30 frames cover 1.5 units, enough to reach a block 1.2 away. Once
        // she has turned left, the block found first is behind her, so she does not turn back and
        // the final facing is stable.
        a.Step(30);
        Assert.Equal(!turns, a.Dezira.right);
        Assert.Equal(turns, a.Dezira.left);
    }

    /// <summary>
    /// The comparison with her x is strict: a block 0.01 to the side she faces turns her, one at
    /// exactly her x does not.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, false)]
    [InlineData(true, 0.01f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(false, -0.01f, true)]
    public void A_wall_block_exactly_at_her_x_does_not_turn_her(bool right, float dx, bool turns)
    {
        var a = Lair.Start();
        Go(a.Dezira, right);
        var p = a.Her.Position2;

        // In the probe box, 0.3 above her position; read at once, before physics could push her off it.
        Templates.PlaceBlock(a.Scene, a.Controller.blocksOri!, a.Controller.blocksCreated!, Dirt, new Vector2(p.X + dx, p.Y + 1.1f));
        a.Dezira.TurnAtWall();
        // Her facing flips only when a turn is expected: walking left with turns true gives right
        // == true, walking right with turns true gives false.
        Assert.Equal(right != turns, a.Dezira.right);
    }

    [Fact]
    public void A_trigger_block_at_body_height_is_no_wall()
    {
        var a = Lair.Start();
        // One flower stands where a wall's upper block would be, the other where a one-cell step
        // would be, so neither height may turn her.
        a.Block(Flower, 2, 1);
        a.Block(Flower, 3, 0);
        a.Dezira.GoRight();
        Assert.True(a.StepUntil(() => a.Column > 5, 4f));
        Assert.True(a.Dezira.right);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_door_ahead_turns_her_back_and_stays_shut(bool right)
    {
        var sign = right ? 1 : -1;
        var a = Lair.Start();
        var door = InteractiveObjects.LockedDoor(a.Scene, a.Controller, Lair.Cell(4 * sign, 0), "goldKey");
        Go(a.Dezira, right);
        Assert.True(a.StepUntil(() => a.Dezira.right != right, 3f));

        // Turned as her sensor met the door's area, well before the door itself.
        Assert.True(MathF.Abs(a.Column) < 3f);
        // A further second shows that the turn lasts and that the meeting did not unlock or open
        // the door afterwards.
        a.StepSeconds(1f);
        Assert.True(door.locked);
        Assert.False(door.openned);
        Assert.True(door.BlockingCollider!.Enabled);
        Assert.True(a.Column * sign < 2);
    }

    [Fact]
    public void At_a_locked_door_her_door_sound_starts_again_every_step()
    {
        var a = Lair.Start();
        var door = InteractiveObjects.LockedDoor(a.Scene, a.Controller, Lair.Cell(1, 0), "goldKey");
        a.Step(3);
        // Plays counts from the given frame inclusive, so the next frame is the first that counts
        // and sounds from the three settling frames are left out.
        var from = a.Frame + 1;
        var steps = a.Scene.Physics.StepCount;
        a.Step(60);
        steps = a.Scene.Physics.StepCount - steps;
        // Physics steps and frames run at different rates, so the steps are counted rather than
        // taken as 60. The lower bound also keeps the equality below from passing as 0 equals 0.
        Assert.True(steps >= 49);
        Assert.Equal(steps, a.Plays("door", from));
        Assert.False(door.openned);
        Assert.True(a.Dezira.Source(Dezira.DoorSource)!.IsPlaying);

        // With the sound off the door stays shut and silent.
        Controller.globalSound = false;
        var silentFrom = a.Frame + 1;
        a.Step(30);
        Assert.Equal(0, a.Plays("door", silentFrom));
        Assert.False(door.openned);
    }

    [Fact]
    public void She_opens_a_door_as_she_comes_and_shuts_it_behind_her()
    {
        var a = Lair.Start();
        var door = InteractiveObjects.Block(a.Scene, a.Controller, Items.Door, Lair.Cell(3, 0)).GetComponent<Door>()!;
        a.Step();
        var from = a.Frame;
        a.Dezira.GoRight();
        var wasOpen = a.StepUntil(() => door.openned, 2f);
        Assert.True(wasOpen);
        Assert.False(door.BlockingCollider!.Enabled);
        // The door stands in column 3: it must be open before she reaches column 2, and may shut
        // only once she is beyond column 4.
        Assert.True(a.Column < 2f);

        Assert.True(a.StepUntil(() => !door.openned, 3f));
        Assert.True(door.BlockingCollider.Enabled);
        Assert.True(a.Column > 4f);
        Assert.True(a.Dezira.right);

        // One sound as it opened, one as it shut; the controller's own door source stayed silent.
        Assert.Equal(2, a.Plays("door", from));
        Assert.False(a.Controller.Source(3)!.IsPlaying);
    }

    /// <summary>
    /// A lever in column 3 ahead of her walking right leaves her facing left; one at -0.6 is met
    /// too, but lies behind her, so she stays facing right. The other two cases mirror these.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, false)]
    [InlineData(false, -3f, true)]
    [InlineData(true, -0.6f, true)]
    [InlineData(false, 0.6f, false)]
    public void A_lever_ahead_turns_her_back_one_behind_her_does_not(bool right, float leverColumn, bool rightAfter)
    {
        var a = Lair.Start();
        InteractiveObjects.Lever(a.Scene, Lair.Cell(leverColumn, 0));

        // She sets off in the same frame, so a lever behind her is met while she already walks away from it.
        Go(a.Dezira, right);
        a.StepSeconds(1.5f);
        Assert.Equal(rightAfter, a.Dezira.right);
        Assert.Equal(!rightAfter, a.Dezira.left);
    }

    [Fact]
    public void Bumping_into_the_player_s_body_stops_her_for_good()
    {
        var a = Lair.Start();
        a.PlayerAt(4);
        a.Step(3);
        a.Dezira.GoRight();
        Assert.True(a.StepUntil(() => !a.Dezira.move, 3f));
        Assert.True(Controller.globalFinish);
        // Half a second lets any remaining slide die out before her place is noted; after that she
        // may drift no more than 0.02 in three seconds.
        a.StepSeconds(0.5f);
        var stoppedAt = a.Her.Position.X;
        a.StepSeconds(3f);
        Assert.False(a.Dezira.move);
        Assert.InRange(a.Her.Position.X, stoppedAt - 0.02f, stoppedAt + 0.02f);
        Assert.True(a.Controller.player!.Position.X - a.Her.Position.X < 0.9f);
        Assert.Equal("stay", a.Dezira.Animator!.LastTrigger);
    }

    [Fact]
    public void A_player_hidden_in_a_wardrobe_has_no_body_to_stop_her()
    {
        var a = Lair.Start();
        InteractiveObjects.Wardrobe(a.Scene, Lair.Cell(4, 0));
        a.PlayerAt(4);
        a.Step(5);
        a.Controller.buttonsUI[Game.Player.Player.HideButtonEntry]!.GetComponent<HideButton>()!.ButtonHide();
        Assert.True(a.Player.hidden);

        a.Dezira.GoRight();
        // Column 6 lies beyond his column 4, so getting there means she walked through the place
        // where he hides.
        Assert.True(a.StepUntil(() => a.Column > 6, 5f));
        Assert.True(a.Dezira.move);
        Assert.False(Controller.globalFinish);
    }

    [Fact]
    public void Walking_plays_her_footsteps_and_fires_walk_once_stopping_fires_stay()
    {
        var a = Lair.Start();
        var animator = a.Dezira.Animator!;
        var steps = a.Dezira.Source(Dezira.StepsSource)!;
        Assert.True(a.Dezira.grounded);
        // The counts are taken as a baseline because triggers may already have fired while she was
        // being set up; only the increase matters.
        var walks = animator.TriggerCount("walk");
        var stays = animator.TriggerCount("stay");

        a.Dezira.GoRight();
        a.Step(20);
        // Twenty frames of walking add just one trigger and one play of the clip: both belong to
        // the change from standing to walking, not to each frame.
        Assert.Equal(walks + 1, animator.TriggerCount("walk"));
        Assert.True(steps.IsPlaying);
        Assert.Equal(1, a.Plays("enemy_steps"));

        // "left" does not stop her while she walks right; "right" does.
        a.Dezira.StopGo("left");
        Assert.True(a.Dezira.move);
        a.Dezira.StopGo("right");
        a.Step();
        Assert.False(a.Dezira.move);
        Assert.Equal(stays + 1, animator.TriggerCount("stay"));
        Assert.False(steps.IsPlaying);
        a.Step(20);
        Assert.Equal(stays + 1, animator.TriggerCount("stay"));
    }

    [Fact]
    public void Without_the_sound_she_walks_silently()
    {
        var a = Lair.Start();
        Controller.globalSound = false;
        a.Dezira.GoRight();
        a.Step(30);
        Assert.Equal(0, a.Plays("enemy_steps"));
        Assert.False(a.Dezira.Source(Dezira.StepsSource)!.IsPlaying);
    }

    [Fact]
    public void Her_laugh_comes_every_10_to_19_seconds_and_the_loop_outlives_the_silence()
    {
        // She walks by herself for 100 seconds here, so the floor is long and a two-cell wall at
        // each end keeps her from walking off it.
        var a = Lair.Start(idle: false, from: -30, to: 30);
        // Start steps three frames after creating her, so her routines began three frames before
        // the current one.
        var born = a.Frame - 3;
        foreach (var end in new[] { -30, 30 })
        {
            a.Block(Dirt, end, 0);
            a.Block(Dirt, end, 1);
        }

        Controller.globalSound = false;
        a.StepSeconds(40);
        Assert.Equal(0, a.Plays("laugh"));

        Controller.globalSound = true;
        a.StepSeconds(60);
        var laughs = a.Session.Runtime.Sounds.Where(s => s.Clip == "laugh").Select(s => s.Frame).ToList();
        // With gaps of 10 to 19 seconds, 60 seconds of sound hold at least 3 laughs (60 / 19 is
        // about 3.2) and about 6 at most.
        Assert.InRange(laughs.Count, 3, 6);
        // The loop keeps drawing waits while muted, so a wait begun just before the sound returns
        // can delay the first audible laugh by up to 19 seconds: frames 2400 to 3542 after her
        // start, with 2 frames of slack.
        Assert.InRange(laughs[0] - born, 40 * 60, 40 * 60 + 19 * 60 + 2);
        foreach (var (first, next) in laughs.Zip(laughs.Skip(1)))
        {
            Assert.InRange(next - first, 10 * 60 - 1, 19 * 60 + 2);
        }
    }

    [Fact]
    public void She_sets_off_one_to_three_seconds_after_she_appears()
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var a = Lair.Start(idle: false, seed: seed);
            var born = a.Frame - 3;
            Assert.False(a.Dezira.move);
            Assert.True(a.StepUntil(() => a.Dezira.move, 3.2f));
            var seconds = (a.Frame - born) / 60.0;
            var whole = (int)Math.Floor(seconds);
            // The wait is a whole number of seconds, up to 3 frames late: 122 frames give 2.03 and
            // pass as 2, while 119 give 1.98, a remainder of 0.98, and fail.
            Assert.InRange(seconds - whole, 0, 0.05);
            seen.Add(whole);
        }

        // Twelve seeds must between them produce each of the three waits and no other.
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
    }

    [Fact]
    public void Away_from_the_level_her_turns_leave_any_catch_object_alone()
    {
        var s = GameFixture.Start("Menu");
        var her = PursuerObjects.Dezira(s.Scene, new Vector2(0, 40));
        var area = s.Scene.FindWithTag("deziraCollider")!;
        her.GetComponent<Dezira>()!.GoLeft();
        Assert.True(her.LocalScale.X < 0);
        // In the level the same call would set this X scale to -1; here she flips alone and the
        // catch object keeps its scale of one.
        Assert.Equal(Vector3.One, area.LocalScale);
    }
}
