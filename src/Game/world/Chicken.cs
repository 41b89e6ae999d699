using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.World;

/// <summary>
/// A chicken: it walks for 0.5 to 1.8 s in a random direction, stands for 2 to 5 s, and so on; every 30 to 49 s
/// it lays an egg one time in two, unless <see cref="MaxLyingEggs"/> of its eggs still lie about.
/// </summary>
public sealed class Chicken : Behaviour
{
    public const float WalkSpeed = 3f;

    /// <summary>
    /// A chicken lays no more while this many of the eggs it laid lie unpicked in the world: left alone for a long
    /// game, a coop would otherwise fill the house with eggs. Picking one up lets it lay again.
    /// </summary>
    public const int MaxLyingEggs = 3;

    private bool go;
    private int dir = -1;
    private Rigidbody? rb;
    private Animator? anim;
    public AudioSource? aSource;
    private GameObject?[]? laidEggs;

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

    // A clone keeps its own eggs, not its template's.
    protected override void OnCloned(Component original) => laidEggs = null;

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
        var template = Controller.Of(this).ItemTemplate(Items.Egg);
        if (template is null)
        {
            return;
        }

        var egg = Instantiate(template, GameObject.Position);
        egg.SetActive(true);
        laidEggs ??= new GameObject?[MaxLyingEggs];
        for (var i = 0; i < laidEggs.Length; i++)
        {
            if (!GameObject.IsAlive(laidEggs[i]))
            {
                laidEggs[i] = egg;
                return;
            }
        }
    }

    /// <summary>How many of the eggs this chicken laid still lie in the world (an egg picked up is gone).</summary>
    public int LyingEggs()
    {
        var count = 0;
        for (var i = 0; laidEggs is not null && i < laidEggs.Length; i++)
        {
            if (GameObject.IsAlive(laidEggs[i]))
            {
                count++;
            }
        }

        return count;
    }

    // One routine for the chicken's whole life: after each walk or stand it waits a frame and turns the other way.
    private IEnumerator RunAndChangeDirection(float firstWait)
    {
        var wait = firstWait;
        while (true)
        {
            yield return Wait.Seconds(wait);
            wait = 0;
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
        }
    }

    private IEnumerator EnumDropEgg()
    {
        while (true)
        {
            yield return Wait.Seconds(Random.Range(30, 50));

            // The coin is tossed even when the chicken may not lay, so the draws that follow stay the same.
            if (Random.Range(0, 2) == 0 && LyingEggs() < MaxLyingEggs)
            {
                DropEgg();
            }
        }
    }
}
