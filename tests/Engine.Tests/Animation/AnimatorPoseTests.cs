using System.Numerics;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Animation;

/// <summary>
/// A pose writes all its tracks and then tells each written part once; what hangs under a written part (a sprite,
/// a collider, a grandchild) must follow as if each part had been moved by hand.
/// </summary>
public sealed class AnimatorPoseTests
{
    /// <summary>
    /// figure (animator) > hip > leg > foot, with "hip" jumping to x = 20 on the first frame and "foot" nudged down
    /// in the same pose; the leg is never animated. Returns the three parts.
    /// </summary>
    private static (Fixture F, GameObject Hip, GameObject Leg, GameObject Foot) Legs(Action<GameObject, GameObject, GameObject>? dress = null)
    {
        GameObject? hip = null;
        GameObject? leg = null;
        GameObject? foot = null;
        var f = new Fixture(s =>
        {
            var figure = s.CreateObject("figure");
            hip = s.CreateObject("hip", figure);
            leg = s.CreateObject("leg", hip);
            foot = s.CreateObject("foot", leg);
            foot.LocalPosition = new Vector3(0, -1, 0);
            dress?.Invoke(hip, leg, foot);
            var step = new AnimationClip("step", 1f, loop: false);
            step.Track(AnimatedProperty.PositionX, 0).Key(0, 0).Key(0.001f, 20).Key(1, 20);
            step.Track(AnimatedProperty.PositionY, 0, 0, 0).Key(0, -1).Key(0.001f, -1.5f).Key(1, -1.5f);
            var a = figure.AddComponent<Animator>().AddState(step);
            a.DefaultState = "step";
        });
        return (f, hip!, leg!, foot!);
    }

    [Fact]
    public void Sprites_under_a_posed_part_are_found_where_they_now_draw()
    {
        var picture = new Sprite("dot", new Texture(16, 16), new PixelRect(0, 0, 16, 16));
        var (f, _, leg, foot) = Legs((_, l, ft) =>
        {
            l.AddComponent<SpriteRenderer>().Sprite = picture;
            ft.AddComponent<SpriteRenderer>().Sprite = picture;
        });
        f.Frames(2);
        Assert.Equal(new Vector3(20, -1.5f, 0), foot.Position);

        var atNew = Query(f.Scene, new Vector2(20, -1));
        Assert.Contains(leg.GetComponent<SpriteRenderer>()!, atNew);
        Assert.Contains(foot.GetComponent<SpriteRenderer>()!, atNew);
        Assert.Empty(Query(f.Scene, Vector2.Zero));
    }

    [Fact]
    public void Colliders_under_a_posed_part_of_a_body_follow_it()
    {
        var (f, _, leg, foot) = Legs((hip, l, ft) =>
        {
            var body = hip.Parent!.AddComponent<Rigidbody>();
            body.BodyType = BodyType.Kinematic;
            l.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.4f);
            ft.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.4f);
        });
        f.Frames(3);

        var found = new List<Collider>();
        f.Scene.Physics.OverlapPoint(new Vector2(20, 0), found);
        Assert.Equal([leg.GetComponent<BoxCollider>()!], found);
        found.Clear();
        f.Scene.Physics.OverlapPoint(new Vector2(20, -1.5f), found);
        Assert.Equal([foot.GetComponent<BoxCollider>()!], found);
        found.Clear();
        f.Scene.Physics.OverlapArea(new Vector2(-1, -2), new Vector2(1, 1), found);
        Assert.Empty(found);
    }

    /// <summary>
    /// The arm turns a quarter and the hand slides out along it in one clip; the world transforms read before the pose
    /// are cached, so both the turned part and the moved one below it must be worked out again. Either track order.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pose_turning_a_part_and_moving_its_child_puts_the_grandchild_right(bool turnFirst)
    {
        GameObject? arm = null;
        GameObject? hand = null;
        GameObject? finger = null;
        var f = new Fixture(s =>
        {
            var figure = s.CreateObject("figure");
            figure.Position = new Vector3(10, 0, 0);
            arm = s.CreateObject("arm", figure);
            hand = s.CreateObject("hand", arm);
            finger = s.CreateObject("finger", hand);
            finger.LocalPosition = new Vector3(1, 0, 0);
            var reach = new AnimationClip("reach", 1f, loop: false);
            if (turnFirst)
            {
                reach.Track(AnimatedProperty.Rotation, 0).Key(0, 0).Key(0.001f, 90).Key(1, 90);
            }

            reach.Track(AnimatedProperty.PositionX, 0, 0).Key(0, 0).Key(0.001f, 2).Key(1, 2);
            if (!turnFirst)
            {
                reach.Track(AnimatedProperty.Rotation, 0).Key(0, 0).Key(0.001f, 90).Key(1, 90);
            }

            var a = figure.AddComponent<Animator>().AddState(reach);
            a.DefaultState = "reach";
        });
        Assert.Equal(new Vector3(11, 0, 0), finger!.Position);
        Assert.Equal(new Vector3(10, 0, 0), hand!.Position);

        f.Frames(1);
        AssertNear(new Vector2(10, 2), hand.Position2);
        AssertNear(new Vector2(10, 3), finger.Position2);
        Assert.Equal(90f, finger.Rotation, 3);
        Assert.Equal(90f, arm!.Rotation, 3);
    }

    private static List<SpriteRenderer> Query(Scene scene, Vector2 at)
    {
        var found = new List<SpriteRenderer>();
        scene.Sprites.Query(at - new Vector2(0.5f), at + new Vector2(0.5f), found);
        return found;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
