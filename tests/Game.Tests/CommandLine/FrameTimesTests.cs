/*
 * Compares FrameTimes with figures worked out from the full list of the same costs: percentiles
 * may differ by one percent, the mean only beyond six decimals. The second test covers no frames
 * at all, and costs outside LeastMicros to MostMicros.
 */
namespace Blockhouse.Game.Tests.Launching;

public sealed class FrameTimesTests
{
    [Theory]
    [InlineData(1, 0.99)]
    [InlineData(1000, 0.99)]
    [InlineData(123_457, 0.99)]
    [InlineData(5000, 0.5)]
    public void The_percentile_is_within_one_percent_of_the_exact_one_and_the_mean_is_exact(int frames, double share)
    {
        // Seeding with the frame count gives a row the same costs on each run.
        var random = new Random(frames);
        // Costs run from 1 up to e^8, about 2981, with small ones more common.
        var costs = Enumerable.Range(0, frames).Select(_ => Math.Exp(random.NextDouble() * 8)).ToArray();
        var times = new FrameTimes();
        foreach (var c in costs)
        {
            times.Add(c);
        }

        var sorted = costs.Order().ToArray();
        // Nearest rank: 5000 frames at 0.5 give rank 2500, index 2499; one frame at 0.99 rounds up
        // to rank 1, index 0.
        var exact = sorted[(int)Math.Ceiling(frames * share) - 1];
        Assert.InRange(times.Percentile(share), exact / 1.01, exact * 1.01);
        Assert.Equal(costs.Average(), times.Mean, 6);
        Assert.Equal(frames, times.Count);
    }

    [Fact]
    public void No_frames_and_costs_beyond_the_range_give_sound_figures()
    {
        var times = new FrameTimes();
        Assert.Equal((0.0, 0.0), (times.Mean, times.Percentile(0.99)));

        times.Add(0);
        times.Add(1e12);
        // With two costs, share 0.5 picks the lower and share 1 the higher.
        Assert.InRange(times.Percentile(0.5), 0, FrameTimes.LeastMicros * 1.01);
        Assert.InRange(times.Percentile(1), FrameTimes.MostMicros / 1.01, FrameTimes.MostMicros * 1.01);
    }
}
