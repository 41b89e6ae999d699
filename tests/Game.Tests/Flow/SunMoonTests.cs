/*
 * Checks where the sun and moon head for and how they get there, plus the offsets the level gives
 * them and the clock label. The target lies on an ellipse around a point tied to the camera, at
 * the angle hour / 24 * 360 plus the body's plusDegress. With the camera at (cx, cy) the expected
 * values fit x = 0.8 * cx + 10 * cos and y = cy - 8 + 17 * sin. A body moves towards that target
 * frame by frame, so tests of its resting place run 120 frames first.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using Blockhouse.Game.Tests.Endings;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>The sky bodies on the small shore level, with the camera held still where the test puts it.</summary>
public sealed class SunMoonTests
{
    /// <summary>
    /// The follow camera is disabled because it would move the camera from where a test puts it,
    /// and the target with it.
    /// </summary>
    private static (Shore S, GameObject Camera) Start()
    {
        var s = Shore.Start();
        var camera = s.C.GameObject;
        camera.GetComponent<FollowCamera>()!.Enabled = false;
        return (s, camera);
    }

    private static SunMoon Body(Shore s, float plusDegress, Vector2 camera) =>
        EndingObjects.BuildSkyBody(s.S.Scene, "sun", plusDegress, camera).GetComponent<SunMoon>()!;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void At_the_level_start_the_clock_reads_12_and_a_body_without_offset_stands_10_left_of_the_parallax_point()
    {
        var (s, camera) = Start();
        Assert.Equal(12f, Controller.time);
        camera.Position = new Vector3(20, 5, -10);
        var sun = Body(s, 0, new Vector2(20, 5));
        s.Step(120);
        Assert.Equal(12f, Controller.time);
        // 12 / 24 * 360 is 180, where the cosine is -1 and the sine 0: the target is 10 to the
        // left and 8 below. For the camera at (20, 5) that is (6, -3).
        Assert.Equal(180f, sun.degrees);
        AssertNear(new Vector3(0.8f * 20 - 10, 5 - 8, 0), sun.newPos);
        AssertNear(sun.newPos, sun.GameObject.Position, 0.01f);
    }

    /// <summary>
    /// At 6 o'clock the angle is 90 and y is -8 + 17 = 9; at 18 it is 270 and y is -8 - 17 = -25.
    /// Twelve o'clock with an offset of 310 gives 490, the same as 130 degrees, hence about (-6.43,
    /// 5.02).
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, 0f, 9f)]
    [InlineData(0f, 0f, 10f, -8f)]
    [InlineData(18f, 0f, 0f, -25f)]
    [InlineData(12f, 90f, 0f, -25f)]
    [InlineData(12f, 310f, -6.427876f, 5.0228f)]
    public void The_target_is_on_the_ellipse_at_the_hour_plus_the_offset(float hour, float plusDegress, float dx, float dy)
    {
        var (s, camera) = Start();
        camera.Position = new Vector3(10, 2, -10);
        var sun = Body(s, plusDegress, new Vector2(10, 2));
        Controller.time = hour;
        s.Step();
        AssertNear(new Vector3(8 + dx, 2 + dy, 0), sun.newPos, 1e-3f);
        // degrees holds the angle of the hour without the offset: at 12 with an offset of 90 it is
        // 180, not 270.
        Assert.Equal(hour / 24 * 360, sun.degrees);
    }

    [Fact]
    public void Each_frame_the_body_closes_half_the_gap_and_lands_on_depth_0()
    {
        var (s, _) = Start();
        var sun = Body(s, 0, s.C.GameObject.Position2);
        s.Step(120);
        var target = sun.newPos;
        // From (2, -4, 3) off the target, one frame leaves (1, -2, 0): x and y are halved, while
        // depth goes straight to 0. diff holds target minus the position before the move, hence
        // (-2, 4, -3).
        sun.GameObject.Position = target + new Vector3(2, -4, 3);
        s.Step();
        AssertNear(target + new Vector3(1, -2, 0), sun.GameObject.Position);
        AssertNear(new Vector3(-2, 4, -3), sun.diff);
    }

    /// <summary>
    /// One axis beyond 0.005 is enough to move the body on both. Within the limit on both axes
    /// nothing is written, so even the depth of 3 stays.
    /// </summary>
    [Theory]
    [InlineData(0.004f, -0.004f, false)]
    [InlineData(0.0049f, 0.0049f, false)]
    [InlineData(0.006f, 0f, true)]
    [InlineData(0f, -0.0051f, true)]
    public void A_gap_of_0_005_or_less_on_both_axes_is_left_alone_even_off_depth_0(float gx, float gy, bool moves)
    {
        var (s, _) = Start();
        var sun = Body(s, 0, s.C.GameObject.Position2);
        s.Step(120);
        var target = sun.newPos;
        var placed = target + new Vector3(gx, gy, 3);
        sun.GameObject.Position = placed;
        s.Step();
        if (moves)
        {
            AssertNear(new Vector3(target.X + gx / 2, target.Y + gy / 2, 0), sun.GameObject.Position);
        }
        else
        {
            Assert.Equal(placed, sun.GameObject.Position);
        }
    }

    [Fact]
    public void The_camera_moving_10_right_moves_the_target_8_right()
    {
        var (s, camera) = Start();
        var sun = Body(s, 40, camera.Position2);
        s.Step();
        var before = sun.newPos;
        camera.Position += new Vector3(10, 0, 0);
        s.Step();
        // The camera's x counts by 0.8, so 10 units move the target by 8 and the body seems to
        // trail the view. The offset of 40 does not change that.
        AssertNear(before + new Vector3(8, 0, 0), sun.newPos);
    }

    /// <summary>The place is worked out again only when the clock, the offset or the camera changes; each must be seen.</summary>
    [Theory]
    [InlineData("clock")]
    [InlineData("offset")]
    [InlineData("camera up")]
    public void A_body_left_standing_heads_for_its_new_place_when_the_clock_offset_or_camera_changes(string change)
    {
        var (s, camera) = Start();
        var sun = Body(s, 40, camera.Position2);
        s.Step(120);
        var hour = Controller.time;
        var offset = 40f;
        switch (change)
        {
            case "clock":
                hour = 21;
                Controller.time = hour;
                break;
            case "offset":
                offset = 100;
                sun.plusDegress = offset;
                break;
            // The camera's height counts in full in the target, so a rise of 3 must lift the body
            // by 3.
            default:
                camera.Position += new Vector3(0, 3, 0);
                break;
        }

        // The body was at rest before the change, so a target that was not worked out again would
        // leave it there. For the clock case the new angle is 21 / 24 * 360 + 40 = 355 degrees.
        s.Step(120);
        AssertNear(SunMoon.Target(hour / 24 * 360 + offset, camera.Position2), sun.GameObject.Position, 0.02f);
    }

    [Fact]
    public void The_levels_sun_and_moon_keep_the_offsets_the_level_gives_them()
    {
        var (s, _) = Start();
        var offsets = s.S.Scene.Roots.Where(r => r.Name is "sun" or "moon")
            .ToDictionary(r => r.Name, r => r.GetComponent<SunMoon>()!.plusDegress);
        Assert.Equal(310f, offsets["sun"], 2);
        Assert.Equal(130f, offsets["moon"], 2);
    }

    /// <summary>
    /// The label drops the part of the hour: 23.5 reads 11:00 PM. Hours past 12 lose 12, so 19
    /// reads 7:00 PM.
    /// </summary>
    [Theory]
    [InlineData(19f, "7:00 PM")]
    [InlineData(13f, "1:00 PM")]
    [InlineData(7f, "7:00 AM")]
    [InlineData(23.5f, "11:00 PM")]
    [InlineData(4f, "4:00 AM")]
    public void The_clock_label_reads_twelve_hours_with_am_or_pm(float hour, string text)
    {
        var (s, _) = Start();
        Controller.time = hour;
        s.C.RefreshTime();
        Assert.Equal(text, s.C.timeCountText!.Text);
    }
}
