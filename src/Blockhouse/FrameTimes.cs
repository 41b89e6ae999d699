namespace Blockhouse;

/// <summary>
/// Frame costs for <c>--stats</c>: the exact mean and worst frame, and the 99th percentile from a histogram whose
/// buckets are 1 % wide, so a run of any length keeps the same few kilobytes instead of one number per frame.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>The lowest and highest cost told apart; costs outside fall into the end buckets.</summary>
    public const double LeastMicros = 0.1;
    public const double MostMicros = 100_000_000;

    private const double Ratio = 1.01;
    private static readonly double LogRatio = Math.Log(Ratio);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(MostMicros / LeastMicros) / LogRatio) + 1;

    private readonly long[] counts = new long[BucketCount];
    private double sum;

    public long Count { get; private set; }

    public double Mean => Count == 0 ? 0 : sum / Count;

    /// <summary>The costliest frame (0 with no frames).</summary>
    public double Max { get; private set; }

    public void Add(double micros)
    {
        counts[Bucket(micros)]++;
        sum += micros;
        Max = Math.Max(Max, micros);
        Count++;
    }

    /// <summary>The cost that <paramref name="share"/> of the frames did not pass (0 with no frames), within 1 %.</summary>
    public double Percentile(double share)
    {
        if (Count == 0)
        {
            return 0;
        }

        var rank = Math.Max(1, (long)Math.Ceiling(Count * share));
        long seen = 0;
        for (var i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank)
            {
                // The bucket's middle, on the scale the buckets are cut by.
                return LeastMicros * Math.Pow(Ratio, i + 0.5);
            }
        }

        return MostMicros;
    }

    private static int Bucket(double micros) =>
        micros <= LeastMicros ? 0 : Math.Min(BucketCount - 1, (int)(Math.Log(micros / LeastMicros) / LogRatio));
}
