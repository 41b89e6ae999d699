using System.Numerics;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Tests.Animation;

/// <summary>
/// Turns and moves are written by the pose loop itself, every other property by the general case, and a track whose
/// keys all hold one value gives that value without looking at its keys: each kind, still or varying, must land.
/// </summary>
public sealed class AnimatorTrackTests
{
    private static readonly Sprite First = new("first", new Texture(16, 16), new PixelRect(0, 0, 16, 16));
    private static readonly Sprite Second = new("second", new Texture(16, 16), new PixelRect(0, 0, 16, 16));

    /// <summary>
    /// figure (animator) > body, head, tail, flag. The body turns, slides and holds its height; the head grows wide,
    /// holds its height, fades, changes picture and hides; the tail and the flag face left (mirrored), the tail held
    /// at width 2 and the flag growing like the head. A two-second clip that does not loop.
    /// </summary>
    private static (Fixture F, GameObject[] Parts, SpriteRenderer Head) Figure()
    {
        GameObject[] parts = [];
        SpriteRenderer? head = null;
        var f = new Fixture(s =>
        {
            var figure = s.CreateObject("figure");
            parts = [.. new[] { "body", "head", "tail", "flag" }.Select(n => s.CreateObject(n, figure))];
            parts[1].LocalPosition = new Vector3(0, 1, 0);
            parts[2].LocalScale = new Vector3(-1, 1, 1);
            parts[3].LocalScale = new Vector3(-1, 1, 1);
            head = parts[1].AddComponent<SpriteRenderer>();
            head.Sprite = Second;

            var clip = new AnimationClip("all", 2f, loop: false);
            clip.Track(AnimatedProperty.Rotation, 0).Key(0, 0).Key(2, 90);
            clip.Track(AnimatedProperty.PositionX, 0).Key(0, 0).Key(1, 4).Key(2, 4);
            clip.Track(AnimatedProperty.PositionY, 0).Key(0, 3).Key(2, 3);
            clip.Track(AnimatedProperty.ScaleX, 1).Key(0, 1).Key(2, 3);
            clip.Track(AnimatedProperty.ScaleY, 1).Key(0, 2).Key(1, 2).Key(2, 2);
            clip.Track(AnimatedProperty.Alpha, 1).Key(0, 1).Key(2, 0);
            clip.Track(AnimatedProperty.Sprite, 1).Frame(0, First).Frame(1, Second);
            clip.Track(AnimatedProperty.Visible, 1).Key(0, 1).Key(1, 1).Key(1.5f, 0).Key(2, 0);
            clip.Track(AnimatedProperty.ScaleX, 2).Key(0, 2).Key(2, 2);
            clip.Track(AnimatedProperty.ScaleX, 3).Key(0, 1).Key(2, 3);
            var a = figure.AddComponent<Animator>().AddState(clip);
            a.DefaultState = "all";
        });
        return (f, parts, head!);
    }

    [Theory]
    [InlineData(0, 0f, 0f, 1f, 1f, 1f, "first", true)]
    [InlineData(1, 22.5f, 2f, 1.5f, 0.75f, 1.5f, "first", true)]
    [InlineData(2, 45f, 4f, 2f, 0.5f, 2f, "second", true)]
    [InlineData(3, 67.5f, 4f, 2.5f, 0.25f, 2.5f, "second", false)]
    [InlineData(4, 90f, 4f, 3f, 0f, 3f, "second", false)]
    [InlineData(6, 90f, 4f, 3f, 0f, 3f, "second", false)]
    public void Every_property_of_a_clip_is_posed_at_its_time(
        int halfSeconds, float turn, float x, float headWidth, float alpha, float flagWidth, string picture, bool visible)
    {
        var (f, parts, head) = Figure();
        f.Frames(halfSeconds, 0.5f);

        var (body, headPart, tail, flag) = (parts[0], parts[1], parts[2], parts[3]);
        Assert.Equal(turn, body.LocalRotation, 4);
        Assert.Equal(new Vector3(x, 3, 0), body.LocalPosition);
        Assert.Equal(new Vector3(headWidth, 2, 1), headPart.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), headPart.LocalPosition);
        Assert.Equal(alpha, head.Color.A, 4);
        Assert.Equal(picture, head.Sprite!.Name);
        Assert.Equal(visible, head.Visible);

        // A part facing left keeps facing left whatever width its track gives it.
        Assert.Equal(new Vector3(-2, 1, 1), tail.LocalScale);
        Assert.Equal(new Vector3(-flagWidth, 1, 1), flag.LocalScale);
    }

    /// <summary>
    /// A track already posed is given another key: a still track may start to vary, an empty one (which poses 0)
    /// takes its first key's value, and the pose after must follow the keys it has now.
    /// </summary>
    [Theory]
    [InlineData("still, then varying", new[] { 0f, 5f, 1f, 5f }, new[] { 2f, 9f }, 5f, 7f)]
    [InlineData("empty, then one key", new float[0], new[] { 0f, 6f }, 0f, 6f)]
    [InlineData("empty, then two keys", new float[0], new[] { 0f, 6f, 2f, 10f }, 0f, 9f)]
    [InlineData("varying, then a further key", new[] { 0f, 0f, 1f, 2f }, new[] { 2f, 0f }, 2f, 1f)]
    [InlineData("still, then a further key of the same value", new[] { 0f, 4f }, new[] { 2f, 4f }, 4f, 4f)]
    public void A_track_given_keys_after_it_was_posed_poses_its_new_keys(string kind, float[] keys, float[] added, float before, float after)
    {
        _ = kind;
        AnimationTrack? track = null;
        Animator? animator = null;
        GameObject? part = null;
        var f = new Fixture(s =>
        {
            var figure = s.CreateObject("figure");
            part = s.CreateObject("part", figure);
            part.LocalPosition = new Vector3(7, 0, 0);
            var clip = new AnimationClip("move", 2f, loop: false);
            track = clip.Track(AnimatedProperty.PositionX, 0);
            AddKeys(track, keys);
            animator = figure.AddComponent<Animator>().AddState(clip);
            animator.DefaultState = "move";
        });

        f.Frames(3, 0.5f);
        Assert.Equal(before, part!.LocalPosition.X, 4);
        Assert.Equal(before, track!.Evaluate(1.5f), 4);

        AddKeys(track, added);
        animator!.Play("move");
        f.Frames(3, 0.5f);
        Assert.Equal(after, part.LocalPosition.X, 4);
        Assert.Equal(after, track.Evaluate(1.5f), 4);
    }

    /// <summary>
    /// A track added to a clip already posed, after a longer clip was posed: it writes its own part, not what the
    /// longer clip's track in its place wrote.
    /// </summary>
    [Fact]
    public void A_track_added_to_a_posed_clip_writes_its_own_part()
    {
        GameObject? left = null;
        GameObject? right = null;
        AnimationClip? shortClip = null;
        Animator? animator = null;
        var f = new Fixture(s =>
        {
            var figure = s.CreateObject("figure");
            left = s.CreateObject("left", figure);
            right = s.CreateObject("right", figure);
            var longClip = new AnimationClip("long", 1f, loop: true);
            longClip.Track(AnimatedProperty.Rotation, 0).Key(0, 10);
            longClip.Track(AnimatedProperty.Rotation, 0).Key(0, 20);
            shortClip = new AnimationClip("short", 1f, loop: true);
            shortClip.Track(AnimatedProperty.PositionY, 1).Key(0, 2);
            animator = figure.AddComponent<Animator>().AddState(longClip).AddState(shortClip);
            animator.DefaultState = "long";
        });

        f.Frames(2, 0.1f);
        animator!.Play("short");
        f.Frames(2, 0.1f);
        left!.LocalRotation = 0;
        shortClip!.Track(AnimatedProperty.PositionX, 1).Key(0, 5);
        f.Frames(2, 0.1f);

        Assert.Equal(new Vector3(5, 2, 0), right!.LocalPosition);
        Assert.Equal(0, left.LocalRotation);
    }

    private static void AddKeys(AnimationTrack track, float[] pairs)
    {
        for (var i = 0; i < pairs.Length; i += 2)
        {
            track.Key(pairs[i], pairs[i + 1]);
        }
    }
}
