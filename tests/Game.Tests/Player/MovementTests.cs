/*
 * Runs the player through the stick, the keys, the on-screen buttons and direct calls, and checks
 * the flags, velocity, position, sounds and animation triggers that follow. A test builds its own
 * Arena, sets up blocks or state, feeds in input, and calls Step so that frames take it in before
 * anything is asserted. A frame is a sixtieth of a second, so Step(30) is half a second of play.
 * Positions are in world units, while PlayerCell and Arena.Cell count in cells of 1.6 units.
 * Controller.globalFinish and Controller.globalSound are static, so a value set here is not bound
 * to one arena.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Player;

public sealed class MovementTests
{
    private static Joystick Stick(Arena a) => a.Player.joy!.GetComponent<Joystick>()!;

    /// <summary>
    /// What he is doing before the stick is read. It matters because some stick positions neither
    /// start nor stop a run, so the result there depends on the state before: 0.35 to the right
    /// leaves a runner running.
    /// </summary>
    public enum Start
    {
        Standing,
        RunningRight,
        RunningLeft,
    }

    [Theory]
    [InlineData(Start.RunningRight, 0.35f, 0f, true, true)] // between 0.3 and 0.4: neither steers nor stops
    [InlineData(Start.RunningLeft, -0.35f, 0f, false, false)] // on the left the dead zone reaches 0.4
    [InlineData(Start.Standing, 0.4f, 0f, false, false)] // steering needs strictly more than 0.4
    [InlineData(Start.Standing, 0.41f, 0f, true, true)]
    [InlineData(Start.Standing, -0.41f, 0f, true, false)]
    [InlineData(Start.RunningRight, 0.3f, 0f, true, true)] // 0.3 is already outside the dead zone
    [InlineData(Start.RunningRight, 0.29f, 0f, false, false)]
    [InlineData(Start.RunningRight, 0f, -0.5f, true, true)] // pushed down: no steering, no stop
    [InlineData(Start.RunningRight, 0f, -0.39f, false, false)]
    [InlineData(Start.Standing, 0.5f, 0.6f, false, false)] // more up than across: no steering, no ladder to climb
    public void The_stick_steers_beyond_its_thresholds_and_stops_in_its_dead_zone(Start start, float h, float v, bool moving, bool toRight)
    {
        // The run is started by direct calls and no frame passes before the stick is set, so the
        // single Step below meets the stick together with flags that are already set.
        var a = Arena.Start();
        if (start == Start.RunningRight)
        {
            a.Player.GoRight();
        }
        else if (start == Start.RunningLeft)
        {
            a.Player.GoLeft();
        }

        Stick(a).SetScripted(new Vector2(h, v));
        a.Step();
        Assert.Equal(moving, a.Player.move);
        Assert.Equal(toRight, a.Player.right);
        // The rows give no separate value for left. While he moves exactly one side flag is set,
        // and at rest neither is, so left follows from the other two.
        Assert.Equal(moving && !toRight, a.Player.left);
        if (moving)
        {
            Assert.Equal(toRight, a.Man.LocalScale.X > 0);
        }
    }

    [Fact]
    public void While_the_inventory_is_open_the_stick_does_not_steer_but_its_dead_zone_still_stops()
    {
        var a = Arena.Start();
        // The stick is held back by an active object in longInventory, so one is made here if the
        // controller has none.
        a.Controller.longInventory ??= a.Scene.CreateObject("longInventory");
        a.Controller.longInventory.SetActive(true);
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step();
        Assert.False(a.Player.move);

        // Called directly, past the stick, to give the dead zone a run to stop while the inventory
        // is still open.
        a.Player.GoRight();
        Stick(a).SetScripted(Vector2.Zero);
        a.Step();
        Assert.False(a.Player.move);
    }

    [Fact]
    public void An_arrow_key_moves_the_player_for_as_long_as_it_is_held_and_its_release_stops_him()
    {
        var a = Arena.Start();
        var x0 = a.Man.Position.X;
        a.Host.KeyDown(Key.Right);
        a.Step(30);
        Assert.True(a.Player.move && a.Player.right);
        // Thirty frames are half a second, so the distance should be half of RunSpeed. The lower
        // bound forgives a tenth lost in getting going, the upper one 0.2 units of overshoot.
        Assert.InRange(a.Man.Position.X - x0, 0.9f * 0.5f * Game.Player.Player.RunSpeed, 0.5f * Game.Player.Player.RunSpeed + 0.2f);

        a.Host.KeyUp(Key.Right);
        a.Step();
        Assert.False(a.Player.move);
        Assert.Equal(0f, a.Body.Velocity.X);
        // The key was down for 30 frames, yet the trigger fired once: it follows the change of
        // state and not the held key.
        Assert.Equal(1, a.Player.Animator!.TriggerCount("run"));
    }

    [Fact]
    public void Pressing_right_while_going_left_turns_the_player_and_its_release_stops_him()
    {
        var a = Arena.Start();
        a.Host.KeyDown(Key.Left);
        a.Step(5);
        a.Host.KeyDown(Key.Right);
        a.Step(5);
        Assert.True(a.Player.right);
        Assert.True(a.Man.LocalScale.X > 0);
        // The left arrow is still down here. The later key decided the direction, and its release
        // stops him without handing the movement back to the arrow that is still held.
        a.Host.KeyUp(Key.Right);
        a.Step();
        Assert.False(a.Player.move);

        // Releasing the other arrow now changes nothing either way.
        a.Host.KeyUp(Key.Left);
        a.Step();
        Assert.False(a.Player.move);
    }

    [Fact]
    public void Stopping_one_side_leaves_a_movement_to_the_other_side_alone()
    {
        var a = Arena.Start();
        a.Player.GoRight();
        // StopGo takes the side to stop. Naming the side he is not going to must leave both flags
        // alone, and naming the right one clears move and right together.
        a.Player.StopGo("left");
        Assert.True(a.Player.move && a.Player.right);
        a.Player.StopGo("right");
        Assert.False(a.Player.move || a.Player.right);
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Space)]
    public void Up_and_space_jump(Key key)
    {
        var a = Arena.Start();
        a.Host.KeyDown(key);
        a.Step();
        // The full JumpSpeed is still there after the frame, so gravity has not yet been taken off
        // it. A jump from the on-screen button differs in this, as its own test shows.
        Assert.Equal(Game.Player.Player.JumpSpeed, a.Body.Velocity.Y);
        a.Host.KeyUp(key);
        // Ten frames into the jump he has risen about 15/6 - 41.2/72 ≈ 1.9 units, more than one
        // cell of 1.6, so the half cell asked for below leaves ample room.
        a.Step(10);
        Assert.True(a.PlayerCell.Y > 0.5f);
    }

    [Fact]
    public void Keys_are_ignored_once_play_is_over()
    {
        var a = Arena.Start();
        Controller.globalFinish = true;
        a.Host.KeyDown(Key.Right);
        a.Host.KeyDown(Key.Up);
        a.Step(10);
        Assert.False(a.Player.move);
        // A jump would have him more than a cell up after ten frames, so staying under 0.3 of a
        // cell means he never left the floor.
        Assert.True(a.PlayerCell.Y < 0.3f);
    }

    [Fact]
    public void While_play_is_over_the_stick_still_turns_the_player_but_he_stays_put()
    {
        var a = Arena.Start();
        Controller.globalFinish = true;
        var x0 = a.Man.Position.X;
        // Unlike the arrow keys, the stick is still read after the end of play: it sets the side
        // flag and flips the figure, but the position must stay equal to three decimals.
        Stick(a).SetScripted(new Vector2(-1, 0));
        a.Step(20);
        Assert.True(a.Player.left);
        Assert.True(a.Man.LocalScale.X < 0);
        Assert.Equal(x0, a.Man.Position.X, 3);
    }

    /// <summary>
    /// The expected speeds pair up around what the boat adds. At a run 11.5 and -5.5 lie 8.5 either
    /// side of 3; at a walk 6 and -3 lie 4.5 either side of 1.5, so a walker gets half the boat's
    /// share. Standing still he gets the full 3.
    /// </summary>
    [Theory]
    [InlineData(true, "right", 6f)]
    [InlineData(false, "right", 11.5f)]
    [InlineData(true, "left", -3f)]
    [InlineData(false, "left", -5.5f)]
    [InlineData(false, "", 3f)]
    public void On_a_boat_moving_right_the_player_rides_along(bool walking, string side, float expected)
    {
        var a = Arena.Start();
        var boat = a.Scene.CreateObject("boat(Clone)");
        // Ten rows above him, out of touch, so that boatCol is what the test assigns and not the
        // result of a contact. Being kinematic, the boat does not fall and keeps the velocity it
        // is given.
        boat.LocalPosition = new Vector3(Arena.Cell(0, 10), 0);
        var boatBody = boat.AddComponent<Rigidbody>();
        boatBody.BodyType = BodyType.Kinematic;
        boatBody.Velocity = new Vector2(2, 0);
        a.Player.boatCol = boat;
        a.Player.walk = walking;
        Stick(a).SetScripted(new Vector2(side == "right" ? 1 : side == "left" ? -1 : 0, 0));
        a.Step();
        // The boat moves at 2 but boatSpeed is 3, so it is not a copy of the boat's velocity.
        Assert.Equal(3, a.Player.boatSpeed);
        Assert.Equal(expected, a.Body.Velocity.X);

        boatBody.Velocity = new Vector2(-2, 0);
        a.Step();
        Assert.Equal(0, a.Player.boatSpeed);
        // The boat goes right again for a frame before it is taken away. Without this boatSpeed
        // would still be zero from the leftward step, and the last assertion would prove nothing
        // about losing the boat.
        boatBody.Velocity = new Vector2(2, 0);
        a.Step();
        a.Player.boatCol = null;
        a.Step();
        Assert.Equal(0, a.Player.boatSpeed);
    }

    /// <summary>
    /// The limit is 150 units from the origin on both axes, and a coordinate inside it is left as
    /// it was. Height is compared to the whole unit, since he is in mid-air and may fall a little
    /// within the frame.
    /// </summary>
    [Theory]
    [InlineData(151f, 10f, 150f, 10f)]
    [InlineData(-160f, 10f, -150f, 10f)]
    [InlineData(20f, 151f, 20f, 150f)]
    [InlineData(20f, -151f, 20f, -150f)]
    public void The_player_is_kept_inside_the_world(float x, float y, float expectedX, float expectedY)
    {
        var a = Arena.Start();
        a.Teleport(new Vector2(x, y));
        a.Step();
        Assert.Equal(expectedX, a.Man.Position.X, 2);
        Assert.Equal(expectedY, a.Man.Position.Y, 0);
        Assert.Equal(0f, a.Man.Position.Z);
    }

    [Theory]
    [InlineData(0.3f, true)] // in the air, but the block is within the test box under the feet
    [InlineData(0.55f, false)] // the box reaches 0.5 below the feet: more is too high
    public void The_jump_test_looks_for_a_block_under_the_feet_and_not_at_grounded(float aboveFloor, bool jumps)
    {
        var a = Arena.Start();
        a.Teleport(a.Man.Position2 + new Vector2(0, aboveFloor));
        // Set to the opposite of the expected result, so a Jump that went by grounded would fail
        // in both rows. No frame runs between here and the jump, so nothing can work the flag out
        // anew.
        a.Player.grounded = !jumps;
        a.Body.Velocity = Vector2.Zero;
        a.Player.Jump();
        Assert.Equal(jumps ? Game.Player.Player.JumpSpeed : 0f, a.Body.Velocity.Y);
    }

    [Theory]
    [InlineData(40, false)] // water: a trigger is no footing
    [InlineData(1, true)]
    public void Only_a_solid_block_gives_footing_for_a_jump(int kindBelow, bool jumps)
    {
        var a = Arena.Start();
        // The block hangs at row 5, with the floor far out of reach of the test box, so it alone
        // decides whether there is footing. StandingY below is the height of his position over the
        // cell's centre when he stands in it.
        a.Block(kindBelow, 4, 5);
        a.Teleport(Arena.Cell(4, 6) with { Y = Arena.Cell(4, 6).Y + Arena.StandingY });
        a.Body.Velocity = Vector2.Zero;
        a.Player.Jump();
        Assert.Equal(jumps ? Game.Player.Player.JumpSpeed : 0f, a.Body.Velocity.Y);
    }

    [Fact]
    public void A_sleeping_or_hidden_player_neither_moves_nor_jumps()
    {
        var a = Arena.Start();
        a.Player.sleep = true;
        a.Player.GoRight();
        a.Player.Jump();
        Assert.False(a.Player.move);
        Assert.Equal(0f, a.Body.Velocity.Y);

        a.Player.sleep = false;
        // The hidden case is checked from the other side: he is set going first, and StopGo must
        // then be ignored, so move stays true.
        a.Player.GoLeft();
        a.Player.hidden = true;
        a.Player.StopGo("both");
        Assert.True(a.Player.move);
    }

    /// <summary>
    /// A jump rises about 2.7 units, which is more than one block of 1.6 and less than two of 3.2.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_running_jump_clears_a_wall_of_one_block_but_not_of_two(int height, bool clears)
    {
        var a = Arena.Start(from: -2, to: 12);
        for (var j = 0; j < height; j++)
        {
            a.Block(1, 3, j);
        }

        a.Host.KeyDown(Key.Right);
        a.Host.KeyDown(Key.Up);
        a.Step();
        // Up is let go after one frame while Right stays down, so he comes to the wall with a
        // single jump behind him.
        a.Host.KeyUp(Key.Up);
        a.Step(60);
        // The wall fills column 3, from 2.5 to 3.5, so beyond 3.5 he is over it. The second
        // assertion makes sure that in the failing case he did at least run up to the wall.
        Assert.Equal(clears, a.PlayerCell.X > 3.5f);
        Assert.True(a.PlayerCell.X > 1.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_figure_runs_and_walks_along_a_floor_of_separate_blocks_without_catching(bool walking)
    {
        var a = Arena.Start(from: -2, to: 30);
        a.Player.walk = walking;
        var x0 = a.Man.Position.X;
        var y0 = a.Man.Position.Y;
        a.Host.KeyDown(Key.Right);
        var lowest = y0;
        var highest = y0;
        for (var i = 0; i < 120; i++)
        {
            a.Step();
            // The extremes are taken in every frame, because a hop at the seam between two blocks
            // would be gone again by the end. The distance check then catches any snag: over two
            // seconds he may lose no more than 3 percent.
            lowest = MathF.Min(lowest, a.Man.Position.Y);
            highest = MathF.Max(highest, a.Man.Position.Y);
        }

        var speed = walking ? Game.Player.Player.WalkSpeed : Game.Player.Player.RunSpeed;
        Assert.InRange(a.Man.Position.X - x0, 0.97f * 2 * speed, 2 * speed + 0.2f);
        Assert.InRange(highest - lowest, 0f, 0.05f);
    }

    [Fact]
    public void Pressed_against_a_wall_the_figure_slides_down_it()
    {
        var a = Arena.Start();
        for (var j = 0; j < 8; j++)
        {
            a.Block(1, 2, j);
        }

        // He starts six cells up, just short of the wall's face at 1.5, and keeps pushing towards
        // it. Falling 9.6 units freely takes about 0.7 seconds, so after 1.2 he must be down
        // unless the push holds him to the wall.
        a.Teleport(Arena.Cell(1.2f, 6));
        a.Host.KeyDown(Key.Right);
        a.StepSeconds(1.2f);
        Assert.True(a.Player.grounded);
        Assert.InRange(a.PlayerCell.Y, 0f, 0.5f);
        Assert.InRange(a.PlayerCell.X, 1.2f, 1.5f);
    }

    [Fact]
    public void The_stick_pushed_up_at_a_ladder_climbs_and_letting_go_holds_on()
    {
        var a = Arena.Start();
        a.Block(27, 0, 0);
        a.Block(27, 0, 1);
        // Frames must run before the ladder is noticed: ladderCol is filled in by contact and not
        // by placing the block.
        a.Step(2);
        Assert.NotNull(a.Player.ladderCol);
        Assert.Equal("ladder(Clone)", a.Player.ladderCol!.Name);

        Stick(a).SetScripted(new Vector2(0, 1));
        a.Step();
        Assert.True(a.Player.ladderClimb);
        Assert.Equal(Game.Player.Player.StickClimbSpeed, a.Body.Velocity.Y);
        a.Step(10);
        Assert.Equal(1, a.Player.Animator!.TriggerCount("ladder"));
        Assert.True(a.PlayerCell.Y > 0.3f);

        // Let go on the ladder, he holds on where he is.
        Stick(a).SetScripted(Vector2.Zero);
        // One frame lets the release take effect before the height is noted; otherwise the last
        // bit of climbing would count as slipping.
        a.Step();
        var held = a.PlayerCell.Y;
        a.Step(30);
        Assert.True(a.Player.ladderClimb);
        Assert.Equal(0f, a.Body.Velocity.Y, 3);
        Assert.Equal(held, a.PlayerCell.Y, 2);
    }

    [Fact]
    public void The_up_key_held_at_a_ladder_climbs_it()
    {
        var a = Arena.Start();
        a.Block(27, 0, 0);
        a.Block(27, 0, 1);
        // Three ladder blocks keep him on the ladder for the whole 20 frames, which the
        // ladderClimb check needs. The same key jumps where there is no ladder.
        a.Block(27, 0, 2);
        a.Step(2);
        a.Host.KeyDown(Key.Up);
        a.Step(20);
        Assert.True(a.Player.ladderClimb);
        Assert.Equal(Game.Player.Player.StickClimbSpeed, a.Body.Velocity.Y);
        a.Host.KeyUp(Key.Up);
        a.Step();
        var held = a.PlayerCell.Y;
        a.Step(30);
        Assert.True(a.Player.ladderClimb);
        Assert.Equal(held, a.PlayerCell.Y, 2);
    }

    /// <summary>
    /// Presses or releases at the control's centre on the screen, as a finger would, and runs one
    /// frame so that the event is handled. Callers must count that frame in with their own steps.
    /// </summary>
    private static void PointerOn(Arena a, GameObject control, bool down)
    {
        var at = control.GetComponent<UiRect>()!.ScreenCenter;
        if (down)
        {
            a.Host.MouseDown(at);
        }
        else
        {
            a.Host.MouseUp(at);
        }

        a.Step();
    }

    [Fact]
    public void The_ladder_button_held_without_a_ladder_fires_the_climb_once_and_moves_nothing()
    {
        var a = Arena.Start();
        var button = a.Controller.buttonsUI[3]!;
        PointerOn(a, button, down: true);
        a.Step(10);
        Assert.True(button.GetComponent<Game.Player.LadderButton>()!.canGo);
        // Held for eleven frames, the button fires the trigger once, although canGo stays true and
        // no climb begins.
        Assert.Equal(1, a.Player.Animator!.TriggerCount("ladder"));
        Assert.False(a.Player.ladderClimb);
        Assert.Equal(0f, a.Body.Velocity.Y, 3);
        PointerOn(a, button, down: false);
        Assert.False(button.GetComponent<Game.Player.LadderButton>()!.canGo);
    }

    [Fact]
    public void The_ladder_button_held_at_a_ladder_climbs_steadily_and_released_holds_on()
    {
        var a = Arena.Start();
        for (var j = 0; j < 4; j++)
        {
            a.Block(27, 0, j);
        }

        a.Step(2);
        var button = a.Controller.buttonsUI[3]!;
        PointerOn(a, button, down: true);
        // Noted after the press has been handled, so the two comparisons below cover the climb and
        // the hold after it: neither may fall back to the standing animation.
        var stays = a.Player.Animator!.TriggerCount("stay");
        a.Step(20);
        Assert.True(a.Player.ladderClimb);
        Assert.Equal(Game.Player.Player.ButtonClimbSpeed, a.Body.Velocity.Y);
        Assert.True(a.PlayerCell.Y > 1f);
        Assert.Equal(stays, a.Player.Animator.TriggerCount("stay"));
        Assert.Equal(1, a.Player.Animator.TriggerCount("ladder"));

        PointerOn(a, button, down: false);
        var held = a.PlayerCell.Y;
        a.Step(30);
        Assert.True(a.Player.ladderClimb);
        Assert.Equal(held, a.PlayerCell.Y, 2);
        Assert.Equal(stays, a.Player.Animator.TriggerCount("stay"));
    }

    [Fact]
    public void The_jump_button_jumps_as_the_finger_goes_down()
    {
        var a = Arena.Start();
        // The step of gravity mentioned below takes off about 9.81 × 4.2 / 60 ≈ 0.7, which leaves
        // roughly 14.3 of 15 and so falls within the range.
        PointerOn(a, a.Controller.buttonsUI[0]!, down: true);

        // The finger goes down before the frame's physics step, which has taken off one step of gravity.
        Assert.InRange(a.Body.Velocity.Y, 13.5f, Game.Player.Player.JumpSpeed);
        PointerOn(a, a.Controller.buttonsUI[0]!, down: false);
    }

    [Fact]
    public void The_walk_run_button_toggles_the_pace_its_picture_and_the_footstep_loop()
    {
        var a = Arena.Start();
        var button = a.Controller.buttonsUI[6]!;
        var image = button.GetComponent<UiImage>()!;
        Assert.Same(a.Controller.walkRunSprite[1], image.Sprite);

        // The press goes straight to the event system and the checks follow without a frame, so
        // pace, picture and clip must all change within the click itself. Sprite 1 goes with
        // running and sprite 0 with walking.
        a.Session.Runtime.EventSystem.Press(button);
        Assert.True(a.Player.walk);
        Assert.Same(a.Controller.walkRunSprite[0], image.Sprite);
        Assert.Equal("footsteps_walk", a.Player.Source(0)!.Clip!.Name);
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(30);
        Assert.Equal(Game.Player.Player.WalkSpeed, a.Body.Velocity.X);

        a.Session.Runtime.EventSystem.Press(button);
        Assert.False(a.Player.walk);
        Assert.Same(a.Controller.walkRunSprite[1], image.Sprite);
        Assert.Equal("footsteps_run", a.Player.Source(0)!.Clip!.Name);
    }

    [Fact]
    public void Footsteps_play_while_the_player_moves_on_the_ground_and_stop_when_he_stops()
    {
        var a = Arena.Start();
        // Footsteps need this switch on as well as movement. The last part repeats the movement
        // with it off and expects silence.
        Controller.globalSound = true;
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(10);
        var footsteps = a.Player.Source(0)!;
        Assert.True(footsteps.IsPlaying);
        Assert.Contains(a.Session.Runtime.Sounds, r => r.Clip == "footsteps_run");
        Stick(a).SetScripted(Vector2.Zero);
        a.Step();
        Assert.False(footsteps.IsPlaying);

        Controller.globalSound = false;
        Stick(a).SetScripted(new Vector2(-1, 0));
        a.Step(10);
        Assert.False(footsteps.IsPlaying);
    }

    [Fact]
    public void Each_animation_trigger_fires_once_per_change_of_state()
    {
        var a = Arena.Start();
        var anim = a.Player.Animator!;
        // The standing trigger may have fired already during the start, so it is compared with
        // this count, while the others are expected to start from zero.
        var stays = anim.TriggerCount("stay");
        Stick(a).SetScripted(new Vector2(1, 0));
        a.Step(10);
        Assert.Equal(1, anim.TriggerCount("run"));
        Stick(a).SetScripted(Vector2.Zero);
        a.Step(10);
        Assert.Equal(stays + 1, anim.TriggerCount("stay"));

        a.Player.Jump();
        // The jump lasts about 2 × 15 / 41.2 ≈ 0.73 seconds, so after 1.5 he has landed and the
        // last trigger must be the standing one.
        a.StepSeconds(1.5f);
        Assert.Equal(1, anim.TriggerCount("jump1"));
        Assert.Equal(1, anim.TriggerCount("jump2"));
        Assert.Equal("stay", anim.LastTrigger);

        a.Player.walk = true;
        Stick(a).SetScripted(new Vector2(-1, 0));
        a.Step(5);
        Assert.Equal(1, anim.TriggerCount("walk"));
    }

    [Fact]
    public void The_camera_closes_on_the_player_and_settles_above_him()
    {
        var a = Arena.Start();
        var cam = a.Scene.MainCamera!.GameObject;
        cam.Position = new Vector3(a.Man.Position2 + new Vector2(4, -2), -10);
        var p = a.Man.Position;
        a.Step();
        var dt = a.Session.Runtime.Time.DeltaTime;
        // In a frame the camera covers dt × 3 of the sideways gap and dt × 5 of the gap to a point
        // 0.75 above him. With dt at 1/60 the offset goes from 4 to 3.8 across and from -2 to
        // about -1.77 in height.
        Assert.Equal(p.X + 4 - dt * 3 * 4, cam.Position.X, 3);
        Assert.Equal(p.Y - 2 - dt * 5 * (-2 - 0.75f), cam.Position.Y, 3);
        Assert.Equal(-10f, cam.Position.Z);

        a.StepSeconds(4);
        Assert.Equal(a.Man.Position.X, cam.Position.X, 1);
        Assert.Equal(a.Man.Position.Y + 0.75f, cam.Position.Y, 1);
    }
}
