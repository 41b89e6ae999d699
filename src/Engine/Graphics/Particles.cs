using System.Numerics;

namespace Blockhouse.Engine.Graphics;

/// <summary>
/// A fixed pool of small coloured squares in the world that fly, fall and fade: decoration only, with no colliders
/// and no objects of their own. The pool is made once; a new square takes a free place, or the oldest one's when
/// all are in use, so a burst never allocates. The frame draws them over the world sprites, under the interface.
/// </summary>
public sealed class Particles : Behaviour
{
    public const int DefaultCapacity = 96;

    private Particle[] pool = new Particle[DefaultCapacity];
    private int next;

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; set; } = 14f;

    /// <summary>How many squares the pool holds; setting it empties the pool.</summary>
    public int Capacity
    {
        get => pool.Length;
        set
        {
            pool = new Particle[Math.Max(1, value)];
            next = 0;
        }
    }

    /// <summary>Squares now in flight.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < pool.Length; i++)
            {
                if (pool[i].Live)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The pool's places, free ones included (see <see cref="Particle.Live"/>).</summary>
    public ReadOnlySpan<Particle> Pool => pool;

    /// <summary>Throws out one square of <paramref name="size"/> world units that lives <paramref name="life"/> seconds.</summary>
    public void Emit(Vector2 at, Vector2 velocity, Color colour, float size, float life)
    {
        var slot = next;
        for (var i = 0; i < pool.Length; i++)
        {
            var j = (next + i) % pool.Length;
            if (!pool[j].Live)
            {
                slot = j;
                break;
            }
        }

        pool[slot] = new Particle(at, velocity, colour, size, 0, MathF.Max(0.01f, life));
        next = (slot + 1) % pool.Length;
    }

    public void Clear() => Array.Clear(pool);

    protected internal override void OnEnable() => Scene.Particles.Add(this);

    protected internal override void OnDisable() => Scene.Particles.Remove(this);

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves every square on by <paramref name="dt"/> seconds; those past their life go.</summary>
    public void Advance(float dt)
    {
        for (var i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (!p.Live)
            {
                continue;
            }

            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p = default;
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>One square: where it is, how it moves, its colour and size, and its age against its life (0 life: a free place).</summary>
    public struct Particle(Vector2 position, Vector2 velocity, Color colour, float size, float age, float life)
    {
        public Vector2 Position = position;
        public Vector2 Velocity = velocity;
        public Color Colour = colour;
        public float Size = size;
        public float Age = age;
        public float Life = life;

        public readonly bool Live => Life > 0;

        /// <summary>Full colour for the first half of its life, then fading out.</summary>
        public readonly float Alpha => MathF.Min(1f, 2f * (1f - (Age / Life)));
    }
}
