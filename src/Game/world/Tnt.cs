using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.World;

/// <summary>
/// A TNT block: 3.5 s after it is placed it blows up everything with a collider within 4 units but the level's
/// frame (<see cref="LevelFrame"/>) and hurts the player whose body it reaches; it stays 2 s more, unseen, for its
/// sound, then goes. A hiding place it breaks lets the hidden player out first.
/// </summary>
public sealed class Tnt : Behaviour
{
    public const float Fuse = 3.5f;
    public const float BlastRadius = 4f;
    public const float BlastDamage = 35f;
    public const float Linger = 2f;

    /// <summary>When the fuse has burnt down (game time; see <see cref="Due"/>).</summary>
    public double fuseDue = Due.None;

    /// <summary>True once it has blown up: what is left lingers only for its sound.</summary>
    public bool Exploded { get; private set; }

    protected override void Awake() => StartRoutine(ExplodeEnum());

    public IEnumerator ExplodeEnum()
    {
        if (!Due.IsSet(fuseDue))
        {
            fuseDue = Due.In(this, Fuse);
        }

        yield return Wait.Until(fuseDue);
        Explode();
    }

    public void Explode()
    {
        Exploded = true;
        var own = GameObject.GetComponent<Collider>();
        var position = GameObject.Position;
        var reached = new List<Collider>();
        Physics.OverlapCircle(GameObject.Position2, BlastRadius, reached);
        foreach (var c in reached)
        {
            if (c == own || LevelFrame.Marks(c.GameObject))
            {
                continue;
            }

            if (c.GameObject.Name != "MAN1")
            {
                Player.HideButton.ComeOutOf(Controller.Of(this), c.GameObject);
                Destroy(c.GameObject);
            }
            else if (!c.IsTrigger && own is not null)
            {
                c.GameObject.GetComponent<Player.Player>()?.MinusHealthWithJump(BlastDamage, Player.Player.PushForce, own);
            }
        }

        var template = Controller.Of(this)?.explosion;
        if (template is not null)
        {
            var blast = Instantiate(template, position);
            blast.SetActive(true);
            Destroy(blast, Linger);
        }

        if (Controller.globalSound)
        {
            GameObject.GetComponent<AudioSource>()?.Play();
        }

        var animator = GameObject.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = false;
        }

        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Visible = false;
        }

        if (own is not null)
        {
            own.Enabled = false;
        }

        Destroy(GameObject, Linger);
    }
}
