using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the player object "MAN1": a dynamic body with fixed rotation, a solid capsule, a trigger sensor,
/// three audio sources, the figure's parts (children 0 to 2) and the health bar (child 3, fill as its child 1),
/// and the figure's animations.
/// </summary>
public static class PlayerFigure
{
    /// <summary>The figure stands 2.4 units tall, centred on its position; its feet are this far below it.</summary>
    public const float HalfHeight = 1.2f;

    public const float CapsuleWidth = 0.7f;

    /// <summary>
    /// A push of 9500 acts over one physics step (0.02 s): at this mass it gives up to 16 units a second, a hop of
    /// about a block straight up, and never more than a third of a block per step sideways, so no wall is tunnelled.
    /// </summary>
    public const float Mass = 12f;

    /// <summary>
    /// Gravity 9.81 × 4.2 ≈ 41.2: a jump at 15 rises 2.7 (over one block of 1.6, not two), a piston's 23 rises
    /// 6.4, four cells.
    /// </summary>
    public const float GravityScale = 4.2f;

    /// <summary>
    /// The sensor is a little narrower than the capsule, so a wall beside the player does not count as ground, and
    /// reaches 0.1 below the feet, into the block he stands on; its top stays under the head, clear of ceilings.
    /// </summary>
    public static readonly Vector2 SensorSize = new(0.6f, 2 * HalfHeight + 0.05f);

    public static readonly Vector2 SensorOffset = new(0, -0.075f);

    /// <summary>Width of the health bar at full health; the fill starts a little inside the back's left end.</summary>
    public const float BarWidth = 1.2f;

    /// <summary>
    /// The figure's pictures are drawn 32 pixels (3.5 units with their outline) tall, at 10 pixels a unit; they are
    /// shown at this share of that size, so that the figure stands on the capsule's foot and reaches its top.
    /// </summary>
    public const float FigureScale = 0.7f;

    // The joints, where each part hangs from the one above, in the pictures' own units (each picture's pivot is
    // its joint): the waist above the hip's pivot, the neck above the waist, the shoulders and hips either side.
    private static readonly Vector2 Waist = new Vector2(0, 0.15f) * FigureScale;
    private static readonly Vector2 Neck = new Vector2(0, 0.8f) * FigureScale;
    private static readonly Vector2 ShoulderFar = new Vector2(-0.1f, 0.7f) * FigureScale;
    private static readonly Vector2 ShoulderNear = new Vector2(0.1f, 0.7f) * FigureScale;
    private static readonly Vector2 Elbow = new Vector2(0, -0.55f) * FigureScale;
    private static readonly Vector2 HipFar = new Vector2(-0.1f, -0.05f) * FigureScale;
    private static readonly Vector2 HipNear = new Vector2(0.1f, -0.05f) * FigureScale;
    private static readonly Vector2 Knee = new Vector2(0, -0.65f) * FigureScale;

    /// <summary>The hip's pivot, placed so the feet (1.65 picture units below it) touch the capsule's foot.</summary>
    private static readonly Vector2 HipCentre = new(0, -HalfHeight + (1.65f * FigureScale));

    public static GameObject Build(Scene scene, Vector2 position)
    {
        var man = scene.CreateObject("MAN1");
        man.Tag = "player";
        man.LocalPosition = new Vector3(position, 0);

        // Children 0 to 2: the body (hip, chest, head with its eyes, both arms), the far leg, the near leg.
        // The far limbs are drawn behind the body, the near ones in front.
        var hip = Part(scene, man, "Hip", "figure/player_hip", HipCentre, 2);
        var chest = Part(scene, hip, "Chest", "figure/player_chest", Waist, 2);
        var head = Part(scene, chest, "Head", "figure/player_head", Neck, 4);
        Part(scene, head, "Eyes", "figure/player_eyes", Vector2.Zero, 5);
        var armFar = Part(scene, chest, "UpperArmFar", "figure/player_upper_arm", ShoulderFar, 0);
        Part(scene, armFar, "LowerArmFar", "figure/player_lower_arm", Elbow, 0);
        var armNear = Part(scene, chest, "UpperArmNear", "figure/player_upper_arm", ShoulderNear, 6);
        Part(scene, armNear, "LowerArmNear", "figure/player_lower_arm", Elbow, 6);
        var legFar = Part(scene, man, "UpperLegFar", "figure/player_upper_leg", HipCentre + HipFar, 1);
        Part(scene, legFar, "LowerLegFar", "figure/player_lower_leg", Knee, 1);
        var legNear = Part(scene, man, "UpperLegNear", "figure/player_upper_leg", HipCentre + HipNear, 3);
        Part(scene, legNear, "LowerLegNear", "figure/player_lower_leg", Knee, 3);
        BuildHealthBar(scene, man);

        var body = man.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Dynamic;
        body.FixedRotation = true;
        body.Mass = Mass;
        body.GravityScale = GravityScale;

        // No friction: the figure slides down walls instead of sticking to them; its pace is set, not pushed.
        var capsule = man.AddComponent<CapsuleCollider>();
        capsule.Size = new Vector2(CapsuleWidth, HalfHeight * 2);
        capsule.Friction = 0f;
        var sensor = man.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = SensorSize;
        sensor.Offset = SensorOffset;

        // The clips move only the figure's parts (never the body), so they may stop while he is out of view.
        var animator = man.AddComponent<Animator>();
        animator.CullOutsideView = true;
        AddClips(animator);

        // 0 footsteps (a loop; running is the pace at start), 1 pick-up, 2 hurt.
        var footsteps = man.AddComponent<AudioSource>();
        footsteps.Clip = GameSounds.Get("footsteps_run");
        footsteps.Loop = true;
        man.AddComponent<AudioSource>().Clip = GameSounds.Get("pickup");
        man.AddComponent<AudioSource>().Clip = GameSounds.Get("hurt1");

        man.AddComponent<Player.Player>();
        man.AddComponent<Inventory.Inventory>();
        return man;
    }

    /// <summary>The figure's parts, children 0 to 2: the body, the far leg, the near leg.</summary>
    public const int PartCount = 3;

    private const int HealthBarChild = 3;
    private const int HealthFillChild = 1;

    /// <summary>Shows or hides the figure's parts (not its health bar).</summary>
    public static void ShowParts(GameObject man, bool shown)
    {
        for (var i = 0; i < PartCount; i++)
        {
            man.GetChild(i)?.SetActive(shown);
        }
    }

    /// <summary>The health bar's holder, child 3 of the figure.</summary>
    public static GameObject? HealthBarOf(GameObject man) => man.GetChild(HealthBarChild);

    /// <summary>The health bar's fill, child 1 of the holder: its width shows the health.</summary>
    public static GameObject? HealthFillOf(GameObject bar) => bar.GetChild(HealthFillChild);

    /// <summary>
    /// Child 3: the bar's holder, above the head; its child 1, the fill, stands at the fill's left end, so scaling
    /// it shortens the bar from the right. Both pictures are placed by their left edges, whatever their pivots.
    /// </summary>
    private static void BuildHealthBar(Scene scene, GameObject man)
    {
        var bar = scene.CreateObject("HealthBar", man);
        bar.LocalPosition = new Vector3(0, HalfHeight + 0.3f, 0);
        var back = scene.CreateObject("Back", bar);
        BarPicture(back, "ui/healthbar_back", new Vector2(BarWidth, 0.22f), 0);
        back.LocalPosition = back.LocalPosition + new Vector3(-BarWidth / 2, 0, 0);

        var inset = 0.04f;
        var fill = scene.CreateObject("Fill", bar);
        fill.LocalPosition = new Vector3(-BarWidth / 2 + inset, 0, 0);
        var picture = scene.CreateObject("FillPicture", fill);
        BarPicture(picture, "ui/healthbar_fill", new Vector2(BarWidth - 2 * inset, 0.14f), 1);
    }

    /// <summary>A bar picture whose left end and middle height sit at its object's position.</summary>
    private static void BarPicture(GameObject obj, string name, Vector2 size, int order)
    {
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(name);
        sprite.Size = size;
        sprite.SortingLayer = "Front";
        sprite.SortingOrder = order;
        var pivot = new Vector2(sprite.Sprite.PivotX, sprite.Sprite.PivotY);
        obj.LocalPosition = new Vector3(pivot.X * size.X, (pivot.Y - 0.5f) * size.Y, 0);
    }

    /// <summary>A part of the figure at its joint, its picture at the figure's scale.</summary>
    private static GameObject Part(Scene scene, GameObject parent, string name, string sprite, Vector2 joint, int order)
    {
        var part = scene.CreateObject(name, parent);
        part.LocalPosition = new Vector3(joint, 0);
        var r = part.AddComponent<SpriteRenderer>();
        r.Sprite = GameArt.Get(sprite);
        r.Size = new Vector2(r.Sprite.WorldWidth, r.Sprite.WorldHeight) * FigureScale;
        r.SortingLayer = "Player";
        r.SortingOrder = order;
        return part;
    }

    // ----- animations -----

    /// <summary>
    /// The figure's clips, one per trigger. A pose gives the body's lean about the hip (positive leans back),
    /// how far the body sinks, and each limb's angles as (upper, lower) in degrees: turning counter-clockwise
    /// from hanging straight down, so a positive angle swings the limb forward, the way the figure faces; the
    /// lower part's angle is against the upper part (a knee bends with a negative one, an elbow with a positive).
    /// </summary>
    private static void AddClips(Animator animator)
    {
        var stand = new Pose(ArmFar: (4, 6), ArmNear: (-4, 6));
        var breathe = stand with { Drop = -0.02f, ArmFar = (6, 8), ArmNear = (-6, 8) };
        animator.AddState(Clip("stay", 2f, loop: true, (0, stand), (1, breathe), (2, stand)));

        var walkA = new Pose(ArmFar: (-20, 15), ArmNear: (20, 15), LegFar: (-22, -10), LegNear: (22, -5));
        var walkB = new Pose(ArmFar: (20, 15), ArmNear: (-20, 15), LegFar: (22, -5), LegNear: (-22, -10));
        var walkMid = new Pose(Drop: 0.02f, ArmFar: (0, 15), ArmNear: (0, 15), LegFar: (0, -25), LegNear: (5, -5));
        var walkMid2 = walkMid with { LegFar = (5, -5), LegNear = (0, -25) };
        animator.AddState(Clip("walk", 0.8f, loop: true, (0, walkA), (0.2f, walkMid), (0.4f, walkB), (0.6f, walkMid2), (0.8f, walkA)));

        var runA = new Pose(Lean: -10, ArmFar: (-45, 80), ArmNear: (50, 70), LegFar: (-45, -60), LegNear: (50, -20));
        var runB = new Pose(Lean: -10, ArmFar: (50, 70), ArmNear: (-45, 80), LegFar: (50, -20), LegNear: (-45, -60));
        var runMid = new Pose(Lean: -10, Drop: 0.05f, ArmFar: (0, 80), ArmNear: (0, 80), LegFar: (0, -90), LegNear: (15, -15));
        var runMid2 = runMid with { LegFar = (15, -15), LegNear = (0, -90) };
        animator.AddState(Clip("run", 0.5f, loop: true, (0, runA), (0.125f, runMid), (0.25f, runB), (0.375f, runMid2), (0.5f, runA)));

        var leap = new Pose(ArmFar: (150, 20), ArmNear: (130, 20), LegFar: (20, -40), LegNear: (60, -90));
        animator.AddState(Clip("jump1", 0.15f, loop: false, (0, stand), (0.15f, leap)));
        var fall = new Pose(ArmFar: (110, 30), ArmNear: (90, 30), LegFar: (-15, -20), LegNear: (25, -15));
        animator.AddState(Clip("jump2", 0.2f, loop: false, (0, leap), (0.2f, fall)));

        var reachFar = new Pose(ArmFar: (165, 15), ArmNear: (120, 50), LegFar: (60, -100), LegNear: (10, -20));
        var reachNear = new Pose(ArmFar: (120, 50), ArmNear: (165, 15), LegFar: (10, -20), LegNear: (60, -100));
        animator.AddState(Clip("ladder", 0.6f, loop: true, (0, reachFar), (0.3f, reachNear), (0.6f, reachFar)));

        // Lying flat, the head away from the way he faced: on the floor under a bed, or on the bed asleep.
        var prone = new Pose(Lean: 90, Drop: -0.85f, ArmFar: (-5, 0), ArmNear: (-10, 0), LegFar: (0, 0), LegNear: (3, 0));
        animator.AddState(Clip("underBed", 0.4f, loop: false, (0, stand with { Drop = -0.3f, LegFar = (40, -80), LegNear = (40, -80) }), (0.4f, prone)));
        var asleep = prone with { Drop = -0.2f, ArmFar = (30, 100), ArmNear = (40, 90), LegNear = (8, -10) };
        animator.AddState(Clip("sleep", 0.5f, loop: false, (0, stand), (0.5f, asleep)));

        animator.AddState(Clip("inWardrobe", 0.2f, loop: false, (0, stand), (0.2f, stand)));
        animator.DefaultState = "stay";
        animator.Play("stay");
    }

    /// <summary>
    /// A clip keying every part of a pose, so no part keeps a turn from the clip before. The parts turn about
    /// their joints (their pictures' pivots); only the hip moves, and the legs, which hang from the figure itself,
    /// follow the hip's lean and sinking.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, params (float Time, Pose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        var hipY = clip.Track(AnimatedProperty.PositionY, 0);
        var hipTurn = clip.Track(AnimatedProperty.Rotation, 0);
        var arms = new[] { Turns(clip, [0, 0, 1]), Turns(clip, [0, 0, 2]) };
        var legs = new[] { Turns(clip, [1]), Turns(clip, [2]) };
        var legAt = new[] { (X: clip.Track(AnimatedProperty.PositionX, 1), Y: clip.Track(AnimatedProperty.PositionY, 1)), (X: clip.Track(AnimatedProperty.PositionX, 2), Y: clip.Track(AnimatedProperty.PositionY, 2)) };
        var hips = new[] { HipFar, HipNear };
        foreach (var (t, pose) in keys)
        {
            hipY.Key(t, HipCentre.Y + pose.Drop);
            hipTurn.Key(t, pose.Lean);
            arms[0].Key(t, pose.ArmFar);
            arms[1].Key(t, pose.ArmNear);
            var legAngles = new[] { pose.LegFar, pose.LegNear };
            for (var i = 0; i < 2; i++)
            {
                var joint = HipCentre + new Vector2(0, pose.Drop) + Rotate(hips[i], pose.Lean);
                legAt[i].X.Key(t, joint.X);
                legAt[i].Y.Key(t, joint.Y);
                legs[i].Key(t, (legAngles[i].Upper + pose.Lean, legAngles[i].Lower));
            }
        }

        return clip;
    }

    private static LimbTurns Turns(AnimationClip clip, int[] upperPath) =>
        new(clip.Track(AnimatedProperty.Rotation, upperPath), clip.Track(AnimatedProperty.Rotation, [.. upperPath, 0]));

    /// <summary>Rotates a vector counter-clockwise by degrees.</summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>A pose: the lean and sinking of the body, and each limb's angles as (upper, lower) in degrees.</summary>
    private sealed record Pose(
        float Lean = 0,
        float Drop = 0,
        (float Upper, float Lower) ArmFar = default,
        (float Upper, float Lower) ArmNear = default,
        (float Upper, float Lower) LegFar = default,
        (float Upper, float Lower) LegNear = default);

    /// <summary>The turn tracks of a limb's two parts.</summary>
    private sealed record LimbTurns(AnimationTrack Upper, AnimationTrack Lower)
    {
        public void Key(float t, (float Upper, float Lower) angles)
        {
            Upper.Key(t, angles.Upper);
            Lower.Key(t, angles.Lower);
        }
    }
}
