/*
 * Checks that GameRandom never returns the second bound for whole numbers, keeps floats within
 * both bounds, and gives equal sequences for equal seeds.
 */
namespace Blockhouse.Engine.Tests.Core;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 24, 0, 23)]
    [InlineData(18, 23, 18, 22)]
    [InlineData(60, -60, -59, 60)]
    [InlineData(5, 5, 5, 5)]
    public void Whole_numbers_take_an_exclusive_upper_end(int min, int max, int lowest, int highest)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        // With at most 120 possible values, 20000 draws reach each one; for 60, -60 the excluded
        // end is -60, so 120 values from -59 to 60 remain.
        for (var i = 0; i < 20000; i++)
        {
            seen.Add(r.Range(min, max));
        }

        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
        Assert.Equal(highest - lowest + 1, seen.Count);
    }

    [Fact]
    public void Floats_stay_within_both_ends_and_a_seed_repeats()
    {
        var a = new GameRandom(3);
        var b = new GameRandom(3);
        for (var i = 0; i < 1000; i++)
        {
            var v = a.Range(60f, 85f);
            Assert.InRange(v, 60f, 85f);
            Assert.Equal(v, b.Range(60f, 85f));
        }
    }
}
