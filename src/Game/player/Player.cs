using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>
/// The player figure "MAN1": the joystick, the keys and the on-screen buttons turn into walking, running,
/// jumping and climbing here; health and damage, and what the figure touches, are in the other parts of the class.
/// </summary>
public sealed partial class Player : Behaviour
{
    /// <summary>The eleven colourable parts of the figure, as paths of child indices.</summary>
    public static readonly int[][] FigurePartPaths =
    [
        [0], [0, 0], [0, 0, 0], [0, 0, 1], [0, 0, 1, 0], [0, 0, 2], [0, 0, 2, 0], [1], [1, 0], [2], [2, 0],
    ];

    public const float RunSpeed = 8.5f;
    public const float WalkSpeed = 3f;
    public const float JumpSpeed = 15f;
    public const float StickClimbSpeed = 5f;
    public const float ButtonClimbSpeed = 6f;
    public const float WorldBound = 150f;

    /// <summary>The stick steers beyond this; the dead zone reaches only 0.3 to the right.</summary>
    public const float SteerThreshold = 0.4f;
    public const float ClimbThreshold = 0.3f;
    public const float DeadZoneRight = 0.3f;

    /// <summary>A wall this close beside the capsule stops his push; this close, he steps back from it by the step-back.</summary>
    public const float WallSight = 0.1f;
    public const float WallTouch = 0.02f;
    public const float WallStepBack = 0.03f;

    /// <summary>The jump test: a thin box this far below the player's position.</summary>
    public const float GroundProbeDepth = 1.65f;
    public static readonly Vector2 GroundProbeSize = new(0.5f, 0.1f);

    public GameObject? joy;
    public float health;
    public bool move;
    public bool walk;
    public bool ladderClimb;
    public bool left;
    public bool right;
    public bool grounded = true;
    public int groundedCounter;
    public int boatSpeed;
    public bool inHeli;
    public bool sleep;
    public bool hidden;
    public bool canMoveAnim = true;
    public bool canStayAnim = true;
    public bool canJump1Anim = true;
    public bool canJump2Anim = true;
    public GameObject? chestCol;
    public GameObject? craftingCol;
    public GameObject? furnaceCol;
    public GameObject? bedCol;
    public GameObject? ladderCol;
    public GameObject? wardrobeCol;
    public GameObject? valveCol;
    public GameObject? leverCol;
    public GameObject? boatCol;

    /// <summary>
    /// True while the ladder button is held. The stick's dead zone ends only the climbs the stick began;
    /// otherwise a centred stick would cut a button climb short every frame.
    /// </summary>
    internal bool ladderButtonHeld;

    // A climb command came this frame (keys, stick or button); without one, a climbing player holds on.
    private bool climbedThisFrame;

    // The body's own gravity while a climb has it off.
    private float? gravityHeld;

    /// <summary>The capsule's box is this much shorter and narrower when asking whether it is in a hatch: standing on one it reaches a hair into it, and that is not being in it.</summary>
    private const float HatchMargin = 0.2f;

    private List<Collider> probe = [];

    // Asked for every frame.
    private ComponentListCache<AudioSource> sources = new();
    private ComponentCache<Rigidbody> body;
    private ComponentCache<Animator> animator;
    private ComponentCache<Joystick> stick;

    protected override void OnCloned(Component original)
    {
        probe = [];
        sources = new();
    }

    public Rigidbody? Body => body.Get(GameObject);

    public CapsuleCollider? Capsule => GameObject.GetComponent<CapsuleCollider>();

    public Animator? Animator => animator.Get(GameObject);

    public Inventory.Inventory? Inventory => GameObject.GetComponent<Inventory.Inventory>();

    /// <summary>The health-bar holder, child 3.</summary>
    public GameObject? HealthBar => PlayerFigure.HealthBarOf(GameObject);

    /// <summary>The player's audio sources: 0 footsteps, 1 pick-up, 2 hurt.</summary>
    public AudioSource? Source(int index)
    {
        var list = sources.Get(GameObject);
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public bool FacesRight => GameObject.LocalScale.X > 0;

    public void Fire(string trigger) => Animator?.SetTrigger(trigger);

    /// <summary>The controller has set the health by now; the bar shows it from the first frame.</summary>
    protected override void Start() => CalculateHealth();

    // ----- every frame -----

    protected override void Update()
    {
        var controller = Controller.Of(this);
        var joystick = joy is { IsDestroyed: false } ? stick.Get(joy) : null;
        var h = joystick?.Horizontal ?? 0f;
        var v = joystick?.Vertical ?? 0f;

        // Paused, under an ad or after the end, the keys and the stick rest.
        if (PlayInput.Reaches(this))
        {
            if (controller?.longInventory is not { ActiveInHierarchy: true })
            {
                Steer(h, v);
            }

            DeadZone(h, v);
            if (!Controller.globalFinish)
            {
                ReadKeys();
            }
        }

        HoldOnLadder();
        UpdateBoatSpeed();
        KeepInBounds();
        ApplyHorizontalVelocity();
        Animate();
        Footsteps();
    }

    private void Steer(float h, float v)
    {
        if (MathF.Abs(h) > MathF.Abs(v))
        {
            if (h > SteerThreshold)
            {
                GoRight();
            }
            else if (h < -SteerThreshold)
            {
                GoLeft();
            }
        }
        else if (v > ClimbThreshold && !Controller.globalFinish && GameObject.IsAlive(ladderCol))
        {
            Climb(StickClimbSpeed);
        }
        else if (v < -ClimbThreshold && !Controller.globalFinish && GameObject.IsAlive(ladderCol))
        {
            ClimbDown();
        }
    }

    private void DeadZone(float h, float v)
    {
        if (v <= -SteerThreshold || v >= SteerThreshold || h <= -SteerThreshold || h >= DeadZoneRight)
        {
            return;
        }

        // A held arrow key is a command of its own that a centred stick must not cancel. A climb is not ended
        // here: on a ladder, nothing held means holding on.
        if (move && !MoveKeyHeld)
        {
            StopGo("both");
        }
    }

    // The player's own lines of the bindings table, by position.
    private static readonly int LeftLine = KeyBindingTable.IndexOf(KeyBindingTable.Left);
    private static readonly int RightLine = KeyBindingTable.IndexOf(KeyBindingTable.Right);
    private static readonly int UpLine = KeyBindingTable.IndexOf(KeyBindingTable.Up);
    private static readonly int DownLine = KeyBindingTable.IndexOf(KeyBindingTable.Down);
    private static readonly int RunHoldLine = KeyBindingTable.IndexOf(KeyBindingTable.RunHold);

    private IReadOnlyList<Key> KeysAt(int line) => DesktopSettings.Of(Runtime).KeysAt(line);

    private bool MoveKeyHeld => KeyBindings.AnyHeld(Input, KeysAt(LeftLine)) || KeyBindings.AnyHeld(Input, KeysAt(RightLine));

    /// <summary>The jump keys (Up, Space, W by default); held at a ladder they climb it.</summary>
    private bool ClimbKeyHeld => KeyBindings.AnyHeld(Input, KeysAt(UpLine));

    /// <summary>The climb-down keys (Down, S by default).</summary>
    private bool DownKeyHeld => KeyBindings.AnyHeld(Input, KeysAt(DownLine));

    private void ReadKeys()
    {
        var left = KeysAt(LeftLine);
        var right = KeysAt(RightLine);
        if (KeyBindings.AnyWentDown(Input, left))
        {
            GoLeft();
        }

        if (KeyBindings.LetGo(Input, left))
        {
            StopGo("left");
        }

        if (KeyBindings.AnyWentDown(Input, right))
        {
            GoRight();
        }

        if (KeyBindings.LetGo(Input, right))
        {
            StopGo("right");
        }

        if (JumpWentDown())
        {
            Jump();
        }

        ReadRunHold();
        if (ClimbKeyHeld && GameObject.IsAlive(ladderCol))
        {
            Climb(StickClimbSpeed);
        }
        else if (DownKeyHeld && GameObject.IsAlive(ladderCol))
        {
            ClimbDown();
        }
    }

    /// <summary>A jump key went down; the pad's A does not jump while an open panel takes it to pick up and put down.</summary>
    private bool JumpWentDown()
    {
        var keys = KeysAt(UpLine);
        for (var i = 0; i < keys.Count; i++)
        {
            if (Input.GetKeyDown(keys[i]) && !Game.Inventory.PanelFocus.Takes(Controller.Of(this), keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The run key of the hold kind: held he runs, let go he walks. The pace changes through the walk/run
    /// button's own toggle, so its picture and the footsteps follow as for a click.
    /// </summary>
    private void ReadRunHold()
    {
        var keys = KeysAt(RunHoldLine);
        if (keys.Count == 0)
        {
            return;
        }

        var wantsWalk = !KeyBindings.AnyHeld(Input, keys);
        var changed = KeyBindings.AnyWentDown(Input, keys) || KeyBindings.LetGo(Input, keys);
        if (changed && walk != wantsWalk)
        {
            var buttons = Controller.Of(this)?.buttonsUI;
            if (buttons is { Length: > Content.ControlsHud.WalkRunEntry })
            {
                buttons[Content.ControlsHud.WalkRunEntry]?.GetComponent<WalkRunButton>()?.ButtonWalkRun();
            }
        }
    }

    /// <summary>
    /// Starts or continues a climb (a negative speed climbs down); "ladder" fires when a climb begins, unless the
    /// caller fired it already. A climb begins with the figure centred on the ladder, so that it goes up and down the
    /// shaft clear of the floor at its sides. A sleeping or hidden player does not climb: he lies on a bed or stands
    /// still in hiding.
    /// </summary>
    internal void Climb(float speed, bool fireTrigger = true)
    {
        if (sleep || hidden)
        {
            return;
        }

        if (!ladderClimb)
        {
            ladderClimb = true;
            if (ladderCol is { IsDestroyed: false } ladder)
            {
                GameObject.Position = GameObject.Position with { X = ladder.Position.X };
            }

            if (fireTrigger)
            {
                Fire("ladder");
            }
        }

        climbedThisFrame = true;
        SetVerticalVelocity(speed);
    }

    /// <summary>Down at a ladder: on it, or standing on a hatch over it or at its top; standing on a floor only, he stays.</summary>
    private void ClimbDown()
    {
        if (ladderClimb || !StandsOnFloorOnly())
        {
            Climb(-StickClimbSpeed);
        }
    }

    /// <summary>
    /// On a ladder the player holds on where no direction is held: no gravity, no fall. The climb ends when he walks
    /// off (<see cref="Go"/>) or leaves the ladder's cells at its top or its foot. While he climbs, and until he is
    /// clear of a hatch he was climbing through, his colliders pass hatches; walking, they stand on them.
    /// </summary>
    private void HoldOnLadder()
    {
        if (ladderClimb && !GameObject.IsAlive(ladderCol))
        {
            // Between two cells of one ladder the field is empty for a moment: that is no end of the climb.
            ladderCol = LadderHere();
            ladderClimb = ladderCol is not null;
        }

        if (ladderClimb && !climbedThisFrame)
        {
            SetVerticalVelocity(0);
        }

        climbedThisFrame = false;
        HoldGravity(ladderClimb);

        var pass = ladderClimb || (PassesHatches && InHatch());
        if (pass != PassesHatches)
        {
            PassHatches(pass);
        }
    }

    /// <summary>Gravity is off while he is on a ladder, and back to what it was when he leaves it.</summary>
    private void HoldGravity(bool onLadder)
    {
        var body = Body;
        if (body is null || onLadder == gravityHeld.HasValue)
        {
            return;
        }

        if (onLadder)
        {
            gravityHeld = body.GravityScale;
            body.GravityScale = 0;
        }
        else
        {
            body.GravityScale = gravityHeld!.Value;
            gravityHeld = null;
        }
    }

    private bool PassesHatches => Capsule is { } capsule && capsule.Layer != GameLayers.Walker;

    /// <summary>Puts the capsule and the sensor on the layer that passes hatches, or on the one they hold up.</summary>
    private void PassHatches(bool pass)
    {
        var layer = pass ? PhysicsLayers.Default : GameLayers.Walker;
        if (Capsule is { } capsule)
        {
            capsule.Layer = layer;
        }

        if (GameObject.GetComponent<BoxCollider>() is { } sensor)
        {
            sensor.Layer = layer;
        }
    }

    /// <summary>A ladder cell the sensor touches now, or null.</summary>
    private GameObject? LadderHere()
    {
        probe.Clear();
        Physics.OverlapBox(GameObject.Position2 + Content.PlayerFigure.SensorOffset, Content.PlayerFigure.SensorSize, 0, probe);
        foreach (var c in probe)
        {
            if (c.GameObject.Tag == "ladder")
            {
                return FurnitureOf(c.GameObject);
            }
        }

        return null;
    }

    /// <summary>Whether the capsule is inside a hatch by more than a hair: standing on one is not being in it.</summary>
    private bool InHatch()
    {
        var size = new Vector2(Content.PlayerFigure.CapsuleWidth, 2 * Content.PlayerFigure.HalfHeight) - new Vector2(HatchMargin, HatchMargin);
        return Hatches.AnyIn(Physics, GameObject.Position2, size, probe);
    }

    /// <summary>Whether solid blocks lie just under the feet and none of them is a hatch.</summary>
    private bool StandsOnFloorOnly()
    {
        probe.Clear();
        Physics.OverlapBox(GameObject.Position2 - new Vector2(0, GroundProbeDepth), GroundProbeSize, 0, probe);
        var floor = false;
        foreach (var c in probe)
        {
            if (c.IsTrigger || c.GameObject.Tag != "block")
            {
                continue;
            }

            if (c.Layer == GameLayers.Hatch)
            {
                return false;
            }

            floor = true;
        }

        return floor;
    }

    private void UpdateBoatSpeed()
    {
        if (GameObject.IsAlive(boatCol))
        {
            var boatBody = boatCol!.GetComponentInParent<Rigidbody>();
            var movesRight = boatBody is not null && boatBody.Velocity.X > 0;
            if (movesRight && boatSpeed == 0)
            {
                boatSpeed = 3;
            }
            else if (!movesRight && boatSpeed == 3)
            {
                boatSpeed = 0;
            }
        }
        else if (boatSpeed == 3)
        {
            boatSpeed = 0;
        }
    }

    private void KeepInBounds()
    {
        var p = GameObject.Position;
        var clamped = new Vector3(Math.Clamp(p.X, -WorldBound, WorldBound), Math.Clamp(p.Y, -WorldBound, WorldBound), 0);
        if (clamped != p)
        {
            GameObject.Position = clamped;
        }
    }

    private void ApplyHorizontalVelocity()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }

        if (hidden)
        {
            // Hidden, the body is kinematic: a movement flag left over from before must not carry him off.
            if (body.Velocity != Vector2.Zero)
            {
                body.Velocity = Vector2.Zero;
            }

            return;
        }

        var velocity = body.Velocity;
        float vx;
        if (!move || Controller.globalFinish)
        {
            if (velocity.X == boatSpeed)
            {
                return;
            }

            vx = boatSpeed;
        }
        else if (right)
        {
            vx = (walk ? WalkSpeed : RunSpeed) + boatSpeed;
        }
        else if (left)
        {
            vx = walk ? -WalkSpeed : boatSpeed - RunSpeed;
        }
        else
        {
            return;
        }

        body.Velocity = velocity with { X = KeepOffWalls(vx) };
    }

    /// <summary>
    /// A capsule touching a wall built of separate blocks catches on the corners where the blocks meet and hangs
    /// there. So the player does not push into a wall he has come close to, and one that he touches is stepped
    /// back from a little: he stands just off it, and falls or jumps along it freely.
    /// </summary>
    private float KeepOffWalls(float vx)
    {
        if (!WallWithin(vx, WallSight))
        {
            return vx;
        }

        if (WallWithin(vx, WallTouch))
        {
            GameObject.Position -= new Vector3(MathF.Sign(vx) * WallStepBack, 0, 0);
        }

        return 0;
    }

    private void Animate()
    {
        if (hidden)
        {
            // The hiding pose holds until the player comes out.
            return;
        }

        var vy = Body?.Velocity.Y ?? 0f;
        if (grounded)
        {
            if (!move || Controller.globalFinish)
            {
                if (canStayAnim)
                {
                    Fire("stay");
                    canMoveAnim = true;
                    canStayAnim = false;
                }
            }
            else if (canMoveAnim)
            {
                Fire(walk ? "walk" : "run");
                canMoveAnim = false;
            }
        }
        else if (vy > 1.5f && !ladderClimb)
        {
            if (canJump1Anim)
            {
                Fire("jump1");
                canJump1Anim = false;
                canMoveAnim = true;
                canStayAnim = true;
            }
        }
        else if (vy < -1.5f && !ladderClimb && canJump2Anim)
        {
            Fire("jump2");
            canJump2Anim = false;
            canMoveAnim = true;
            canStayAnim = true;
        }
    }

    private void Footsteps()
    {
        var source = Source(0);
        if (source is null)
        {
            return;
        }

        if (move && Controller.globalSound && !Controller.globalFinish && !hidden)
        {
            if (!source.IsPlaying && grounded)
            {
                source.Play();
                return;
            }

            if (groundedCounter > 0)
            {
                return;
            }
        }

        if (source.IsPlaying)
        {
            source.Stop();
        }
    }

    // ----- movement commands -----

    public void GoRight() => Go(toRight: true);

    public void GoLeft() => Go(toRight: false);

    private void Go(bool toRight)
    {
        if ((toRight ? right : left) || sleep || hidden)
        {
            return;
        }

        ladderClimb = false;
        move = true;
        right = toRight;
        left = !toRight;
        var bar = HealthBar;
        if (bar is not null)
        {
            bar.LocalScale = new Vector3(toRight ? 1 : -1, 1, 0);
        }

        var s = GameObject.LocalScale;
        GameObject.LocalScale = new Vector3(toRight ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, 0);
        canMoveAnim = true;
    }

    /// <summary>Stops a movement: "left" or "right" only when not moving the other way, "both" always.</summary>
    public void StopGo(string side)
    {
        var applies = (side == "right" && !left) || (side == "left" && !right) || side == "both";
        if (!applies || sleep || hidden)
        {
            return;
        }

        move = false;
        left = false;
        right = false;
        canStayAnim = true;
        ladderClimb = false;
    }

    /// <summary>Jumps when a solid block lies just under the feet; it does not ask whether the figure is grounded.</summary>
    public void Jump()
    {
        if (sleep || hidden || !StandsOnBlock())
        {
            return;
        }

        canStayAnim = true;
        SetVerticalVelocity(JumpSpeed);
    }

    internal bool StandsOnBlock()
    {
        probe.Clear();
        Physics.OverlapBox(GameObject.Position2 - new Vector2(0, GroundProbeDepth), GroundProbeSize, 0, probe);
        foreach (var c in probe)
        {
            if (IsGround(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a solid, unmoving collider stands within <paramref name="reach"/> beside the capsule on the side of
    /// <paramref name="direction"/>, along the capsule's side but clear of the floor and of a ceiling.
    /// </summary>
    private bool WallWithin(float direction, float reach)
    {
        var capsule = Capsule;
        if (direction == 0 || capsule is null || !capsule.Enabled)
        {
            return false;
        }

        var scale = GameObject.LossyScale;
        var size = capsule.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var centre = GameObject.Position2 + capsule.Offset;
        var x = centre.X + MathF.Sign(direction) * (size.X / 2 + reach / 2);
        probe.Clear();
        Physics.OverlapBox(new Vector2(x, centre.Y), new Vector2(reach, size.Y - 0.4f), 0, probe);
        foreach (var c in probe)
        {
            if (!c.IsTrigger && c.GameObject != GameObject && c.AttachedBody is not { BodyType: BodyType.Dynamic })
            {
                return true;
            }
        }

        return false;
    }

    internal void SetVerticalVelocity(float vy)
    {
        var body = Body;
        if (body is not null)
        {
            body.Velocity = body.Velocity with { Y = vy };
        }
    }
}
