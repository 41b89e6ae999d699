using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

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

    /// <summary>When the current walk or stand ends (game time; see <see cref="Due"/>).</summary>
    public double walkDue = Due.None;

    /// <summary>After <see cref="walkDue"/> the chicken waits one frame more before it turns.</summary>
    public bool turnAfterFrame;

    /// <summary>When it next tries to lay (game time).</summary>
    public double layDue = Due.None;

    public bool Walking => go;

    /// <summary>−1 left, +1 right.</summary>
    public int Direction => dir;

    protected override void Awake()
    {
        aSource = GameObject.GetComponent<AudioSource>();
        rb = GameObject.GetComponent<Rigidbody>();
        anim = GameObject.GetComponent<Animator>();
        if (!Due.IsSet(walkDue))
        {
            walkDue = Due.In(this, Random.Range(0.8f, 1.5f));
        }

        StartRoutine(RunAndChangeDirection());
        StartRoutine(EnumDropEgg());
    }

    /// <summary>A restored chicken takes up its walk where it was: walking or standing, facing one way.</summary>
    public void Resume(bool walking, int direction)
    {
        go = walking;
        dir = direction < 0 ? -1 : 1;
    }

    /// <summary>A restored egg counts again among those this chicken laid.</summary>
    public void AdoptEgg(GameObject egg)
    {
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

    /// <summary>Whether <paramref name="egg"/> is one of the eggs this chicken laid that still lie about.</summary>
    public bool Laid(GameObject egg) => laidEggs is not null && Array.IndexOf(laidEggs, egg) >= 0 && GameObject.IsAlive(egg);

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
        AdoptEgg(egg);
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
    private IEnumerator RunAndChangeDirection()
    {
        while (true)
        {
            yield return Wait.Until(walkDue);
            if (turnAfterFrame)
            {
                turnAfterFrame = false;
                walkDue = Time.GameTime;
                yield return Wait.Until(walkDue);
            }

            if (go)
            {
                go = false;
                anim?.SetTrigger("stay");
                walkDue = Due.In(this, Random.Range(2f, 5f));
            }
            else
            {
                go = true;
                anim?.SetTrigger("walk");
                dir = Random.Range(0, 2) * 2 - 1;

                // The chicken's picture looks left at a positive scale, so walking right mirrors it.
                var s = GameObject.LocalScale;
                GameObject.LocalScale = new Vector3(MathF.Abs(s.X) * -dir, s.Y, s.Z);
                walkDue = Due.In(this, Random.Range(0.5f, 1.8f));
            }

            turnAfterFrame = true;
        }
    }

    private IEnumerator EnumDropEgg()
    {
        while (true)
        {
            if (!Due.IsSet(layDue))
            {
                layDue = Due.In(this, Random.Range(30, 50));
            }

            yield return Wait.Until(layDue);
            layDue = Due.None;

            // The coin is tossed even when the chicken may not lay, so the draws that follow stay the same.
            if (Random.Range(0, 2) == 0 && LyingEggs() < MaxLyingEggs)
            {
                DropEgg();
            }
        }
    }
}
