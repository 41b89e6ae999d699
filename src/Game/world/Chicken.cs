using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.World;

/// <summary>
/// A chicken: it walks for 0.5 to 1.8 s in a random direction, stands for 2 to 5 s, and so on; every 30 to 49 s
/// it lays an egg one time in two.
/// </summary>
public sealed class Chicken : Behaviour
{
    public const int EggIndex = 54;
    public const float WalkSpeed = 3f;

    private bool go;
    private int dir = -1;
    private Rigidbody? rb;
    private Animator? anim;
    public AudioSource? aSource;

    public bool Walking => go;

    /// <summary>−1 left, +1 right.</summary>
    public int Direction => dir;

    protected override void Awake()
    {
        aSource = GameObject.GetComponent<AudioSource>();
        rb = GameObject.GetComponent<Rigidbody>();
        anim = GameObject.GetComponent<Animator>();
        StartRoutine(RunAndChangeDirection(Random.Range(0.8f, 1.5f)));
        StartRoutine(EnumDropEgg());
    }

    protected override void Update()
    {
        // Standing, the chicken keeps whatever motion physics leaves it.
        if (go && rb is not null)
        {
            rb.Velocity = new Vector2(WalkSpeed * dir, rb.Velocity.Y);
        }
    }

    /// <summary>Lays one egg at the chicken's position; a laid egg is not a thrown one, so it never hatches.</summary>
    public void DropEgg()
    {
        var template = Controller.Of(this)?.itemsOri?.GetChild(EggIndex);
        if (template is null)
        {
            return;
        }

        var egg = Instantiate(template, GameObject.Position);
        egg.SetActive(true);
    }

    private IEnumerator RunAndChangeDirection(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        if (go)
        {
            go = false;
            anim?.SetTrigger("stay");
            yield return Wait.Seconds(Random.Range(2f, 5f));
        }
        else
        {
            go = true;
            anim?.SetTrigger("walk");
            dir = Random.Range(0, 2) * 2 - 1;

            // The chicken's picture looks left at a positive scale, so walking right mirrors it.
            var s = GameObject.LocalScale;
            GameObject.LocalScale = new Vector3(MathF.Abs(s.X) * -dir, s.Y, s.Z);
            yield return Wait.Seconds(Random.Range(0.5f, 1.8f));
        }

        StartRoutine(RunAndChangeDirection(0));
    }

    private IEnumerator EnumDropEgg()
    {
        yield return Wait.Seconds(Random.Range(30, 50));
        if (Random.Range(0, 2) == 0)
        {
            DropEgg();
        }

        StartRoutine(EnumDropEgg());
    }
}
