using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Pursuer;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds Dezira and her catch object. She is "Dezira", tagged "dezira": a dynamic body with fixed rotation, a solid
/// capsule, a trigger sensor for doors, levers, ladders and blocks, an animation state machine with "walk" and
/// "stay", and three audio sources (0 laugh, 1 door, 2 footsteps); child 0 is her figure. Her catch object is a
/// separate object "deziraCollider", tagged "deziraCollider", that follows her: a kinematic body with the catch
/// area and two audio sources (0 catch, 1 panel).
/// </summary>
public static class PursuerObjects
{
    /// <summary>Her body: narrow enough for doorways, short enough for their lintels (two cells).</summary>
    public static readonly Vector2 BodySize = new(0.7f, 3f);

    /// <summary>The sensor reaches 0.1 below her feet, into the floor she stands on.</summary>
    public static readonly Vector2 SensorSize = BodySize + new Vector2(0.1f, 0.2f);

    /// <summary>
    /// The catch area reaches further in front of her than behind (it turns with her), so a player in her path is
    /// caught before the bodies meet.
    /// </summary>
    public static readonly Vector2 CatchSize = new(1.4f, BodySize.Y);

    public static readonly Vector2 CatchOffset = new(0.2f, 0);

    /// <summary>Lighter than the player, so a bump moves her rather than him; the player's gravity, so they fall alike.</summary>
    public const float Mass = 6f;

    public const float GravityScale = 4.2f;

    /// <summary>Enough grip on the floor that she stops within a step's length when she stops walking.</summary>
    public const float Friction = 0.5f;

    /// <summary>
    /// Her parts are drawn at this scale: she stands about 3.2 units tall, a door's height and a head over the player.
    /// </summary>
    public const float FigureScale = 0.68f;

    /// <summary>Hips to soles in the pictures' own units (the legs hang 21.5 pixels from the hip joint).</summary>
    private const float LegLength = 2.15f;

    private static readonly Color FarSide = new(0.62f, 0.6f, 0.68f);

    // Her parts, children of the figure: their order is the clips' track paths (the body, child 2, stays upright).
    private const int FarLeg = 0;
    private const int FarArm = 1;
    private const int Head = 3;
    private const int NearLeg = 4;
    private const int NearArm = 5;

    /// <summary>The figure's height over her position, hips on the capsule: the soles rest on its foot.</summary>
    private static readonly float HipHeight = -BodySize.Y / 2 + LegLength * FigureScale;

    /// <summary>Dezira at <paramref name="position"/>, facing right, and her catch object; returns her.</summary>
    public static GameObject Dezira(Scene scene, Vector2 position)
    {
        var dezira = scene.CreateObject("Dezira");
        dezira.Tag = "dezira";
        dezira.LocalPosition = new Vector3(position, 0);
        Figure(scene, dezira);

        var body = dezira.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Dynamic;
        body.FixedRotation = true;
        body.Mass = Mass;
        body.GravityScale = GravityScale;

        // A capsule rides over the seams between floor blocks where a box would catch.
        var capsule = dezira.AddComponent<CapsuleCollider>();
        capsule.Size = BodySize;
        capsule.Friction = Friction;
        var sensor = dezira.AddComponent<BoxCollider>();
        sensor.Size = SensorSize;
        sensor.IsTrigger = true;

        // Her clips move only the figure's parts, so they may stop while she walks out of view.
        var animator = dezira.AddComponent<Animator>();
        animator.CullOutsideView = true;
        AddClips(animator);

        dezira.AddComponent<AudioSource>().Clip = GameSounds.Get("laugh");
        dezira.AddComponent<AudioSource>().Clip = GameSounds.Get("door");
        var steps = dezira.AddComponent<AudioSource>();
        steps.Clip = GameSounds.Get("enemy_steps");
        steps.Loop = true;

        dezira.AddComponent<Dezira>();
        CatchObject(scene, dezira);
        return dezira;
    }

    /// <summary>The catch object of <paramref name="dezira"/>, at her position and facing right.</summary>
    public static GameObject CatchObject(Scene scene, GameObject dezira)
    {
        var area = scene.CreateObject("deziraCollider");
        area.Tag = "deziraCollider";
        area.LocalPosition = dezira.LocalPosition with { Z = 0 };

        // Kinematic: moving it every frame is a plain transform, and it needs no gravity or solving.
        var body = area.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Kinematic;
        body.FixedRotation = true;
        var box = area.AddComponent<BoxCollider>();
        box.Size = CatchSize;
        box.Offset = CatchOffset;
        box.IsTrigger = true;

        area.AddComponent<AudioSource>().Clip = GameSounds.Get("catch");
        area.AddComponent<AudioSource>().Clip = GameSounds.Get("catch_panel");
        area.AddComponent<DeziraCollider>().dezira = dezira;
        return area;
    }

    // ----- her figure -----

    /// <summary>
    /// Child 0, the figure, stands at the hips; its parts hang at their joints (the pictures' pivots), the far arm
    /// and leg behind the dress and darker. The legs hang under the dress, so only the feet show as she walks.
    /// </summary>
    private static void Figure(Scene scene, GameObject dezira)
    {
        var figure = scene.CreateObject("Figure", dezira);
        figure.LocalPosition = new Vector3(0, HipHeight, 0);
        figure.LocalScale = new Vector3(FigureScale, FigureScale, 1);
        Part(scene, figure, "FarLeg", "figure/dezira_leg", new Vector2(0.1f, 0), 10, FarSide);
        Part(scene, figure, "FarArm", "figure/dezira_arm", new Vector2(0.2f, 1.0f), 11, FarSide);
        Part(scene, figure, "Body", "figure/dezira_body", Vector2.Zero, 13, Color.White);
        Part(scene, figure, "Head", "figure/dezira_head", new Vector2(0, 1.2f), 14, Color.White);
        Part(scene, figure, "NearLeg", "figure/dezira_leg", new Vector2(-0.1f, 0), 12, Color.White);
        Part(scene, figure, "NearArm", "figure/dezira_arm", new Vector2(-0.2f, 1.0f), 15, Color.White);
    }

    /// <summary>A part at its joint; drawn over the player's figure, so she looms in front of him when they meet.</summary>
    private static void Part(Scene scene, GameObject figure, string name, string picture, Vector2 joint, int order, Color tint)
    {
        var part = scene.CreateObject(name, figure);
        part.LocalPosition = new Vector3(joint, 0);
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(picture);
        sprite.SortingLayer = "Player";
        sprite.SortingOrder = order;
        sprite.Color = tint;
    }

    /// <summary>
    /// "walk": a slow, even stride, the arms swinging against the legs and the body rising at mid-stride.
    /// "stay": she stands and breathes, her head tilting slowly aside. Both clips key every part, so each one
    /// takes over the pose from the other. The swings are symmetric, so they read the same facing either way.
    /// </summary>
    private static void AddClips(Animator animator)
    {
        var stride = new Pose(Legs: 30, Arms: -16, Rise: 0, Head: 0);
        var passing = new Pose(Legs: 0, Arms: 0, Rise: 0.04f, Head: -3);
        animator.AddState(Clip("walk", 0.8f, (0, stride), (0.2f, passing), (0.4f, stride.Mirrored), (0.6f, passing), (0.8f, stride)));

        var still = new Pose(Legs: 0, Arms: 2, Rise: 0, Head: 0);
        var breath = new Pose(Legs: 0, Arms: -2, Rise: 0.02f, Head: 7);
        animator.AddState(Clip("stay", 3f, (0, still), (1.5f, breath), (3f, still)));
        animator.DefaultState = "stay";
        animator.Play("stay");
    }

    private static AnimationClip Clip(string name, float length, params (float Time, Pose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop: true);
        var rise = clip.Track(AnimatedProperty.PositionY, 0);
        var nearLeg = clip.Track(AnimatedProperty.Rotation, 0, NearLeg);
        var farLeg = clip.Track(AnimatedProperty.Rotation, 0, FarLeg);
        var nearArm = clip.Track(AnimatedProperty.Rotation, 0, NearArm);
        var farArm = clip.Track(AnimatedProperty.Rotation, 0, FarArm);
        var head = clip.Track(AnimatedProperty.Rotation, 0, Head);
        foreach (var (t, pose) in keys)
        {
            rise.Key(t, HipHeight + pose.Rise);
            nearLeg.Key(t, pose.Legs);
            farLeg.Key(t, -pose.Legs);
            nearArm.Key(t, pose.Arms);
            farArm.Key(t, -pose.Arms);
            head.Key(t, pose.Head);
        }

        return clip;
    }

    /// <summary>A key pose: the near leg's and near arm's swing in degrees (the far ones mirror them), the body's rise, the head's tilt.</summary>
    private sealed record Pose(float Legs, float Arms, float Rise, float Head)
    {
        public Pose Mirrored => this with { Legs = -Legs, Arms = -Arms };
    }
}
