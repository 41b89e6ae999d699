namespace Blockhouse.Engine;

/// <summary>
/// The one seeded random source of a run. Whole numbers take an exclusive upper end;
/// floats include both ends. With the same seed a run repeats exactly.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>How many numbers have been drawn since the seed was set: with the seed, where the sequence stands.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        random = new Random(seed);
    }

    /// <summary>
    /// Puts the sequence back where it stood after <paramref name="draws"/> numbers from <paramref name="seed"/>, so a
    /// game continued from a save draws what it would have drawn had it never stopped. Each draw takes one number of
    /// the underlying sequence, so skipping them one by one lands exactly there.
    /// </summary>
    public void Restore(int seed, long draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        Reseed(seed);
        for (long i = 0; i < draws; i++)
        {
            random.Next();
        }

        Draws = draws;
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive).
    /// With the bounds given in reverse (min greater than max) the range is max exclusive to min inclusive,
    /// so Range(60, -60) gives one of the 120 numbers -59 to 60. Equal bounds give that bound.
    /// </summary>
    public int Range(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        Draws++;
        if (min < max)
        {
            return random.Next(min, max);
        }

        return max + 1 + random.Next(min - max);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally spaced steps reach both ends exactly.
        const int steps = 1 << 24;
        Draws++;
        var t = random.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A float from 0 to 1, both ends included.</summary>
    public float Value() => Range(0f, 1f);
}
