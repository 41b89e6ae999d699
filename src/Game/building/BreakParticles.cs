using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Game.Building;

/// <summary>
/// The little squares a broken block throws out: a few pixels' colours taken from the block's own picture, flying
/// up and apart, falling and fading within a second. Decoration only: they live in the camera's particle pool (no
/// objects, no colliders), and they draw on a sequence of their own, so the game's seeded random stays untouched.
/// </summary>
public sealed class BreakParticles : Behaviour
{
    public const int Squares = 8;

    /// <summary>The longest a square lives, in seconds.</summary>
    public const float LongestLife = 0.8f;

    private const float ShortestLife = 0.45f;
    private const float Size = 0.28f;

    private uint seed = 0x9E3779B9;
    private Particles? pool;

    /// <summary>The bursts of the scene's controller (the level builds them with it).</summary>
    public static BreakParticles? Of(Flow.Controller? c) => c?.GameObject.GetComponent<BreakParticles>();

    public Particles Pool => pool ??= GameObject.GetComponent<Particles>() ?? GameObject.AddComponent<Particles>();

    protected override void Awake() => _ = Pool;

    /// <summary>Throws the squares out of the middle of <paramref name="broken"/>, coloured like its picture.</summary>
    public void Burst(GameObject broken)
    {
        var art = broken.GetComponentInChildren<SpriteRenderer>();
        if (art?.Sprite is not { } sprite)
        {
            return;
        }

        var centre = broken.Position2;
        var pool = Pool;
        for (var i = 0; i < Squares; i++)
        {
            var colour = ColourOf(sprite) * art.Color;
            var at = centre + new Vector2(Between(-0.5f, 0.5f), Between(-0.5f, 0.5f)) * Grid.Cell;
            var velocity = new Vector2(Between(-3f, 3f), Between(1.5f, 5.5f));
            pool.Emit(at, velocity, colour, Size * Between(0.7f, 1.2f), Between(ShortestLife, LongestLife));
        }
    }

    /// <summary>The colour of a pixel of the picture, trying a few places for one that is not see-through.</summary>
    private Color ColourOf(Sprite sprite)
    {
        var r = sprite.Rect;
        var texture = sprite.Texture;
        var rgba = 0u;
        for (var attempt = 0; attempt < 8 && (rgba & 0xFF) < 0x80; attempt++)
        {
            var x = r.X + (int)(Next() % (uint)Math.Max(1, r.Width));
            var y = r.Y + (int)(Next() % (uint)Math.Max(1, r.Height));
            rgba = texture.GetPixel(x, y);
        }

        return (rgba & 0xFF) < 0x80
            ? Color.White
            : new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, 1f);
    }

    private float Between(float low, float high) => low + ((high - low) * (Next() % 10_000 / 10_000f));

    // Xorshift: cheap, and apart from the game's random.
    private uint Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed;
    }
}
