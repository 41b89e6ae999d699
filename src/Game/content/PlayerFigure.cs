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

    /// <summary>Width of the health bar's fill at full health.</summary>
    public const float BarWidth = 1.1f;

    // The joints of the limbs (upper part's top, relative to its parent) and the half lengths of the parts.
    private static readonly Limb ArmL = new([0, 0, 1], new Vector2(-0.22f, 0.275f), 0.225f, 0.21f);
    private static readonly Limb ArmR = new([0, 0, 2], new Vector2(0.22f, 0.275f), 0.225f, 0.21f);
    private static readonly Limb LegL = new([1], new Vector2(-0.12f, -0.325f), 0.225f, 0.225f);
    private static readonly Limb LegR = new([2], new Vector2(0.12f, -0.325f), 0.225f, 0.225f);
    private static readonly Vector2 HipCentre = new(0, -0.25f);

    public static GameObject Build(Scene scene, Vector2 position)
    {
        var man = scene.CreateObject("MAN1");
        man.Tag = "player";
        man.LocalPosition = new Vector3(position, 0);

        var hip = Part(scene, man, "Hip", "figure/player_hip", HipCentre, new Vector2(0.5f, 0.35f), 2);
        var chest = Part(scene, hip, "Chest", "figure/player_chest", new Vector2(0, 0.5f), new Vector2(0.55f, 0.7f), 2);
        Part(scene, chest, "Head", "figure/player_head", new Vector2(0, 0.7f), new Vector2(0.75f, 0.75f), 3);
        var armL = Part(scene, chest, "UpperArmL", "figure/player_upper_arm", new Vector2(-0.22f, 0.05f), new Vector2(0.16f, 0.45f), 1);
        Part(scene, armL, "LowerArmL", "figure/player_lower_arm", new Vector2(0, -0.4f), new Vector2(0.14f, 0.42f), 1);
        var armR = Part(scene, chest, "UpperArmR", "figure/player_upper_arm", new Vector2(0.22f, 0.05f), new Vector2(0.16f, 0.45f), 4);
        Part(scene, armR, "LowerArmR", "figure/player_lower_arm", new Vector2(0, -0.4f), new Vector2(0.14f, 0.42f), 4);
        var legL = Part(scene, man, "UpperLegL", "figure/player_upper_leg", new Vector2(-0.12f, -0.55f), new Vector2(0.18f, 0.45f), 1);
        Part(scene, legL, "LowerLegL", "figure/player_lower_leg", new Vector2(0, -0.42f), new Vector2(0.16f, 0.45f), 1);
        var legR = Part(scene, man, "UpperLegR", "figure/player_upper_leg", new Vector2(0.12f, -0.55f), new Vector2(0.18f, 0.45f), 2);
        Part(scene, legR, "LowerLegR", "figure/player_lower_leg", new Vector2(0, -0.42f), new Vector2(0.16f, 0.45f), 2);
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

        var animator = man.AddComponent<Animator>();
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

    /// <summary>
    /// Child 3: the bar's holder; its child 1, the fill, stands at the bar's left end and carries the picture
    /// half a bar to its right, so scaling the fill shortens the bar from the right.
    /// </summary>
    private static void BuildHealthBar(Scene scene, GameObject man)
    {
        var bar = scene.CreateObject("HealthBar", man);
        bar.LocalPosition = new Vector3(0, 1.55f, 0);
        var back = scene.CreateObject("Back", bar);
        var backSprite = back.AddComponent<SpriteRenderer>();
        backSprite.Sprite = GameArt.Get("ui/healthbar_back");
        backSprite.Size = new Vector2(BarWidth + 0.1f, 0.2f);
        backSprite.SortingLayer = "Front";
        var fill = scene.CreateObject("Fill", bar);
        fill.LocalPosition = new Vector3(-BarWidth / 2, 0, 0);
        var picture = scene.CreateObject("FillPicture", fill);
        picture.LocalPosition = new Vector3(BarWidth / 2, 0, 0);
        var fillSprite = picture.AddComponent<SpriteRenderer>();
        fillSprite.Sprite = GameArt.Get("ui/healthbar_fill");
        fillSprite.Size = new Vector2(BarWidth, 0.12f);
        fillSprite.SortingLayer = "Front";
        fillSprite.SortingOrder = 1;
    }

    private static GameObject Part(Scene scene, GameObject parent, string name, string sprite, Vector2 local, Vector2 size, int order)
    {
        var part = scene.CreateObject(name, parent);
        part.LocalPosition = new Vector3(local, 0);
        var r = part.AddComponent<SpriteRenderer>();
        r.Sprite = GameArt.Get(sprite);
        r.Size = size;
        r.SortingLayer = "Player";
        r.SortingOrder = order;
        return part;
    }

    // ----- animations -----

    /// <summary>
    /// The figure's clips, one per trigger. Each pose gives the limb angles in degrees (positive swings a limb
    /// forward, towards the way the figure faces; the lower part's angle is against the upper part), the body's
    /// lean about the hip (positive leans back) and how far the body sinks.
    /// </summary>
    private static void AddClips(Animator animator)
    {
        var stand = new Pose(ArmL: (4, -4), ArmR: (-4, -4));
        var breathe = stand with { Drop = -0.02f, ArmL = (6, -6), ArmR = (-6, -6) };
        animator.AddState(Clip("stay", 2f, loop: true, (0, stand), (1, breathe), (2, stand)));

        var walkA = new Pose(ArmL: (-20, 10), ArmR: (20, 10), LegL: (25, -10), LegR: (-25, -25));
        var walkB = new Pose(ArmL: (20, 10), ArmR: (-20, 10), LegL: (-25, -25), LegR: (25, -10));
        var walkMid = new Pose(Drop: 0.03f, LegL: (0, -15), LegR: (0, -15));
        animator.AddState(Clip("walk", 0.8f, loop: true, (0, walkA), (0.2f, walkMid), (0.4f, walkB), (0.6f, walkMid), (0.8f, walkA)));

        var runA = new Pose(Lean: -10, ArmL: (-45, 70), ArmR: (45, 70), LegL: (45, -30), LegR: (-40, -70));
        var runB = new Pose(Lean: -10, ArmL: (45, 70), ArmR: (-45, 70), LegL: (-40, -70), LegR: (45, -30));
        var runMid = new Pose(Lean: -10, Drop: 0.06f, ArmL: (0, 70), ArmR: (0, 70), LegL: (10, -60), LegR: (0, -20));
        animator.AddState(Clip("run", 0.5f, loop: true, (0, runA), (0.125f, runMid), (0.25f, runB), (0.375f, runMid), (0.5f, runA)));

        var leap = new Pose(ArmL: (150, 10), ArmR: (130, 10), LegL: (50, -80), LegR: (15, -40));
        animator.AddState(Clip("jump1", 0.15f, loop: false, (0, stand), (0.15f, leap)));
        var fall = new Pose(ArmL: (100, 20), ArmR: (80, 20), LegL: (20, -10), LegR: (-15, -20));
        animator.AddState(Clip("jump2", 0.2f, loop: false, (0, leap), (0.2f, fall)));

        var reachL = new Pose(ArmL: (160, 20), ArmR: (110, 60), LegL: (60, -90), LegR: (10, -20));
        var reachR = new Pose(ArmL: (110, 60), ArmR: (160, 20), LegL: (10, -20), LegR: (60, -90));
        animator.AddState(Clip("ladder", 0.6f, loop: true, (0, reachL), (0.3f, reachR), (0.6f, reachL)));

        // Lying flat on the floor, head away from the way he faced: under a bed, or on it asleep.
        var prone = new Pose(Lean: 90, Drop: -0.7f, ArmL: (-10, 0), ArmR: (-10, 0));
        animator.AddState(Clip("underBed", 0.4f, loop: false, (0, stand with { Drop = -0.3f }), (0.4f, prone)));
        var asleep = prone with { Drop = -0.45f, ArmL = (40, 90), ArmR = (30, 100), LegR = (-5, -10) };
        animator.AddState(Clip("sleep", 0.5f, loop: false, (0, stand), (0.5f, asleep)));

        var tucked = new Pose(ArmL: (0, 0), ArmR: (0, 0));
        animator.AddState(Clip("inWardrobe", 0.2f, loop: false, (0, tucked), (0.2f, tucked)));
        animator.DefaultState = "stay";
        animator.Play("stay");
    }

    private static AnimationClip Clip(string name, float length, bool loop, params (float Time, Pose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        var hipX = clip.Track(AnimatedProperty.PositionX, 0);
        var hipY = clip.Track(AnimatedProperty.PositionY, 0);
        var hipTurn = clip.Track(AnimatedProperty.Rotation, 0);
        var limbs = new[] { (ArmL, false), (ArmR, false), (LegL, true), (LegR, true) };
        var tracks = limbs.Select(l => LimbTracks(clip, l.Item1)).ToArray();
        foreach (var (t, pose) in keys)
        {
            hipX.Key(t, HipCentre.X);
            hipY.Key(t, HipCentre.Y + pose.Drop);
            hipTurn.Key(t, pose.Lean);
            for (var i = 0; i < limbs.Length; i++)
            {
                var (limb, onBody) = limbs[i];
                var (upper, lower) = i switch { 0 => pose.ArmL, 1 => pose.ArmR, 2 => pose.LegL, _ => pose.LegR };

                // Arms hang from the chest, which already leans with the hip; the legs hang from the body itself.
                var joint = onBody ? HipCentre + Rotate(limb.Joint - HipCentre, pose.Lean) + new Vector2(0, pose.Drop) : limb.Joint;
                var angle = onBody ? upper + pose.Lean : upper;
                tracks[i].Key(t, joint, limb, angle, lower);
            }
        }

        return clip;
    }

    private static LimbKeys LimbTracks(AnimationClip clip, Limb limb)
    {
        int[] lowerPath = [.. limb.UpperPath, 0];
        return new LimbKeys(
            clip.Track(AnimatedProperty.PositionX, limb.UpperPath),
            clip.Track(AnimatedProperty.PositionY, limb.UpperPath),
            clip.Track(AnimatedProperty.Rotation, limb.UpperPath),
            clip.Track(AnimatedProperty.PositionX, lowerPath),
            clip.Track(AnimatedProperty.PositionY, lowerPath),
            clip.Track(AnimatedProperty.Rotation, lowerPath));
    }

    /// <summary>Rotates a vector counter-clockwise by degrees.</summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>A limb: the path of its upper part, the joint at the upper part's top, and both parts' half lengths.</summary>
    private sealed record Limb(int[] UpperPath, Vector2 Joint, float UpperHalf, float LowerHalf);

    /// <summary>A pose: the lean and sinking of the body, and each limb's angles as (upper, lower) in degrees.</summary>
    private sealed record Pose(
        float Lean = 0,
        float Drop = 0,
        (float Upper, float Lower) ArmL = default,
        (float Upper, float Lower) ArmR = default,
        (float Upper, float Lower) LegL = default,
        (float Upper, float Lower) LegR = default);

    /// <summary>
    /// The tracks of one limb. The parts' pictures turn about their centres, so each key also moves the part
    /// to keep its top on its joint.
    /// </summary>
    private sealed record LimbKeys(AnimationTrack UpperX, AnimationTrack UpperY, AnimationTrack UpperTurn,
        AnimationTrack LowerX, AnimationTrack LowerY, AnimationTrack LowerTurn)
    {
        public void Key(float t, Vector2 joint, Limb limb, float upper, float lower)
        {
            // Angles turn counter-clockwise from hanging straight down, which swings the far end towards +x,
            // the way the figure faces.
            var upperCentre = joint + Rotate(new Vector2(0, -limb.UpperHalf), upper);
            UpperX.Key(t, upperCentre.X);
            UpperY.Key(t, upperCentre.Y);
            UpperTurn.Key(t, upper);

            // The lower part's joint is the upper part's bottom, in the upper part's own (turned) frame.
            var lowerCentre = new Vector2(0, -limb.UpperHalf + 0.03f) + Rotate(new Vector2(0, -limb.LowerHalf), lower);
            LowerX.Key(t, lowerCentre.X);
            LowerY.Key(t, lowerCentre.Y);
            LowerTurn.Key(t, lower);
        }
    }
}
