using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Pursuer;

/// <summary>
/// The enemy who roams the house. She does not hunt the player: she paces left and right, turns at walls, locked
/// doors and levers, climbs ladders on a draw, opens and shuts doors as she passes, laughs now and then and stops
/// dead when her body bumps into the player's. Her catch area is a separate object (<see cref="DeziraCollider"/>).
/// </summary>
public sealed class Dezira : Behaviour, IRestartable
{
    public const float WalkSpeed = 3f;
    public const float ClimbSpeed = 5f;

    /// <summary>The wall probe: a thin box this far above her position, at body height, clear of the floor.</summary>
    public const float WallProbeHeight = 0.3f;
    public static readonly Vector2 WallProbeSize = new(1f, 0.2f);

    /// <summary>
    /// A second box of the same size at knee height, half a cell over her soles: the wall probe passes over what is one
    /// cell high (a furnace, a chest, a step), which she cannot climb either, so she turns there as at a wall.
    /// </summary>
    public static readonly float FeetProbeHeight = -PursuerObjects.BodySize.Y / 2 + Templates.Cell / 2;

    // Her audio sources, by position.
    public const int LaughSource = 0;
    public const int DoorSource = 1;
    public const int StepsSource = 2;

    public bool ladderClimb;
    public bool right;
    public bool left;
    public bool move;
    public bool grounded;
    public bool canMoveAnim = true;
    public bool canStayAnim = true;

    /// <summary>When she next laughs (game time; see <see cref="Due"/>).</summary>
    public double laughDue = Due.None;

    /// <summary>When she sets off on her walk; <see cref="Due.Never"/> once she has.</summary>
    public double goDue = Due.None;

    private List<Collider> probe = [];

    // Asked for every frame.
    private ComponentListCache<AudioSource> sources = new();
    private ComponentCache<Rigidbody> body;
    private ComponentCache<Animator> animator;

    protected override void OnCloned(Component original)
    {
        probe = [];
        sources = new();
    }

    public Rigidbody? Body => body.Get(GameObject);

    public Animator? Animator => animator.Get(GameObject);

    /// <summary>Her audio sources: 0 laugh, 1 door, 2 footsteps.</summary>
    public AudioSource? Source(int index)
    {
        var list = sources.Get(GameObject);
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    protected override void Awake()
    {
        StartRoutine(WaitAndLaught());
        if (!Due.IsSet(goDue))
        {
            goDue = Due.In(this, Random.Range(1, 4));
        }

        if (goDue != Due.Never)
        {
            StartRoutine(WaitAndGoRandom());
        }
    }

    /// <summary>The next-day button sends her off again from her start.</summary>
    public void RestartWalk(float seconds)
    {
        goDue = Due.In(this, seconds);
        StartRoutine(WaitAndGoRandom());
    }

    /// <summary>At <see cref="goDue"/> she sets off left or right, unless she is on a ladder.</summary>
    private IEnumerator WaitAndGoRandom()
    {
        yield return Wait.Until(goDue);
        goDue = Due.Never;
        if (!ladderClimb)
        {
            GoRandom();
        }
    }

    /// <summary>A laugh every 10 to 19 whole seconds for as long as she exists; with the sound off the loop goes on silently.</summary>
    private IEnumerator WaitAndLaught()
    {
        while (true)
        {
            if (!Due.IsSet(laughDue))
            {
                laughDue = Due.In(this, Random.Range(10, 20));
            }

            yield return Wait.Until(laughDue);
            laughDue = Due.None;
            Play(LaughSource);
        }
    }

    // ----- every frame -----

    protected override void Update()
    {
        Steer();
        Animate();
        Footsteps();
    }

    private void Steer()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }

        if (move)
        {
            if (right)
            {
                body.Velocity = body.Velocity with { X = WalkSpeed };
            }
            else if (left)
            {
                body.Velocity = body.Velocity with { X = -WalkSpeed };
            }
        }
        else if (ladderClimb)
        {
            body.Velocity = new Vector2(0, ClimbSpeed);
        }
    }

    private void Animate()
    {
        if (!grounded)
        {
            return;
        }

        if (move && canMoveAnim)
        {
            Fire("walk");
            canMoveAnim = false;
        }
        else if (!move && canStayAnim)
        {
            Fire("stay");
            canMoveAnim = true;
            canStayAnim = false;
        }
    }

    private void Footsteps()
    {
        var steps = Source(StepsSource);
        if (steps is null)
        {
            return;
        }

        if (move && Controller.globalSound && grounded)
        {
            if (!steps.IsPlaying)
            {
                steps.Play();
            }
        }
        else if (steps.IsPlaying)
        {
            steps.Stop();
        }
    }

    // ----- movement commands -----

    public void GoRight() => Go(toRight: true);

    public void GoLeft() => Go(toRight: false);

    private void Go(bool toRight)
    {
        if (toRight ? right : left)
        {
            return;
        }

        ladderClimb = false;
        if (Scene.Name == LevelScene.Name && Scene.FindWithTag("deziraCollider") is { } catchArea)
        {
            catchArea.LocalScale = new Vector3(toRight ? 1 : -1, 1, 0);
        }

        move = true;
        right = toRight;
        left = !toRight;
        var s = GameObject.LocalScale;
        GameObject.LocalScale = new Vector3(toRight ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, 0);
        canMoveAnim = true;
    }

    /// <summary>Stops her: "left" or "right" only when she is not walking the other way, "both" always.</summary>
    public void StopGo(string side)
    {
        if (!((side == "right" && !left) || (side == "left" && !right) || side == "both"))
        {
            return;
        }

        move = false;
        right = false;
        left = false;
        canStayAnim = true;
        ladderClimb = false;
    }

    private void GoRandom()
    {
        if (Random.Range(0, 2) == 1)
        {
            GoRight();
        }
        else
        {
            GoLeft();
        }
    }

    // ----- contacts -----

    protected override void OnCollisionEnter(Collision collision)
    {
        switch (collision.OtherObject.Tag)
        {
            case "block":
                TurnAtWall();
                break;
            case "player":
                StopGo("both");
                break;
        }
    }

    /// <summary>
    /// The first solid block in the probe box decides: one ahead of her turns her, one behind her (or exactly at her
    /// x) does not, and the blocks after it are not looked at. Trigger blocks (ladders, plants, beds) are no walls.
    /// When that does not turn her, a low block ahead may.
    /// </summary>
    internal void TurnAtWall()
    {
        var x = GameObject.Position.X;
        probe.Clear();
        Physics.OverlapBox(GameObject.Position2 + new Vector2(0, WallProbeHeight), WallProbeSize, 0, probe);
        foreach (var c in probe)
        {
            if (c.IsTrigger || c.GameObject.Tag != "block")
            {
                continue;
            }

            if (TurnFrom(c.GameObject.Position.X, x))
            {
                return;
            }

            break;
        }

        TurnAtLowBlock(x);
    }

    /// <summary>
    /// A solid block ahead at her knees stops her as a wall does. Anything that moves (a chicken) is pushed aside,
    /// not turned at, and a block behind her is passed over rather than ending the look.
    /// </summary>
    private void TurnAtLowBlock(float x)
    {
        probe.Clear();
        Physics.OverlapBox(GameObject.Position2 + new Vector2(0, FeetProbeHeight), WallProbeSize, 0, probe);
        foreach (var c in probe)
        {
            if (c.IsTrigger || c.GameObject.Tag != "block" || c.AttachedBody is { BodyType: BodyType.Dynamic })
            {
                continue;
            }

            if (TurnFrom(c.GameObject.Position.X, x))
            {
                return;
            }
        }
    }

    /// <summary>Turns her back from a block that stands ahead of her (at <paramref name="blockX"/>); whether she turned.</summary>
    private bool TurnFrom(float blockX, float x)
    {
        if (right && blockX > x)
        {
            GoLeft();
            return true;
        }

        if (left && blockX < x)
        {
            GoRight();
            return true;
        }

        return false;
    }

    /// <summary>Only her sensor speaks for her in trigger contacts; her solid body's would repeat them.</summary>
    protected override void OnTriggerEnter(Collider own, Collider other)
    {
        if (!own.IsTrigger)
        {
            return;
        }

        var obj = other.GameObject;
        var tag = obj.Tag;
        if (tag == "door" && DoorOf(obj) is { locked: true })
        {
            TurnAwayFrom(obj);
        }

        if (tag == "lever")
        {
            TurnAwayFrom(obj);
        }

        if (tag == "block" && !other.IsTrigger)
        {
            grounded = true;
        }

        if (tag == "ladder" && ClimbsLadder(obj.Position.Y > GameObject.Position.Y, Random.Range(0, 4)))
        {
            Climb(obj);
        }
    }

    protected override void OnTriggerStay(Collider own, Collider other)
    {
        if (!own.IsTrigger || other.GameObject.Tag != "door" || DoorOf(other.GameObject) is not { openned: false } door)
        {
            return;
        }

        // A locked door stays shut, so the door sound starts again every step she stands at one.
        door.OpenDoor(false);
        Play(DoorSource);
    }

    protected override void OnTriggerExit(Collider own, Collider other)
    {
        if (!own.IsTrigger)
        {
            return;
        }

        var obj = other.GameObject;
        if (obj.Tag == "door" && DoorOf(obj) is { openned: true } door)
        {
            door.CloseDoor(false);
            Play(DoorSource);
        }

        if (obj.Tag == "ladder" && ladderClimb && !OnLadder(own, other))
        {
            GoRandom();
        }
    }

    /// <summary>A ladder rising above her is climbed on 3 draws in 4; one at her height or below on 1 in 4.</summary>
    internal static bool ClimbsLadder(bool above, int draw) => above ? draw != 0 : draw == 0;

    private void Climb(GameObject ladder)
    {
        if (!ladderClimb)
        {
            ladderClimb = true;
            right = false;
            left = false;
            move = false;
            Fire("stay");
        }

        GameObject.Position = new Vector3(ladder.Position.X, GameObject.Position.Y, 0);
    }

    /// <summary>
    /// A ladder is a column of ladder cells: leaving one cell while the sensor still touches the next is no end of
    /// the climb, or she would drop off every ladder one cell up.
    /// </summary>
    private bool OnLadder(Collider sensor, Collider leaving)
    {
        if (sensor is not BoxCollider box)
        {
            return false;
        }

        var scale = GameObject.LossyScale;
        var size = box.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var centre = GameObject.Position2 + box.Offset * new Vector2(scale.X, scale.Y);
        probe.Clear();
        Physics.OverlapBox(centre, size, 0, probe);
        foreach (var c in probe)
        {
            if (c != leaving && c.GameObject.Tag == "ladder")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A locked door or a lever ahead of her sends her back the way she came.</summary>
    private void TurnAwayFrom(GameObject obj)
    {
        if (obj.Position.X > GameObject.Position.X)
        {
            if (right)
            {
                GoLeft();
            }
        }
        else if (left)
        {
            GoRight();
        }
    }

    /// <summary>A door's trigger area is a child of the door object, which carries the <see cref="Door"/>.</summary>
    private static Door? DoorOf(GameObject doorArea) => doorArea.GetComponentInParent<Door>();

    private void Fire(string trigger) => Animator?.SetTrigger(trigger);

    private void Play(int source)
    {
        if (Controller.globalSound)
        {
            Source(source)?.Play();
        }
    }
}
