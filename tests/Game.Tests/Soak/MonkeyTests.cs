using Blockhouse.Engine;
using Xunit.Abstractions;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>
/// Long random play on "Level" (see <see cref="Monkey"/>): no error in the log, no exception, and the game's
/// invariants after every frame. A failing seed replays exactly: the game and the monkey draw from it alone.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, Platform.Desktop, 200_000)]
    [InlineData(2, Platform.Android, 60_000)]
    public void Random_play_keeps_every_invariant(int seed, Platform platform, int frames)
    {
        var monkey = new Monkey(seed, platform);

        var breach = monkey.Run(frames);

        output.WriteLine($"seed {seed} on {platform}: {monkey.Frames} frames; "
            + string.Join(", ", monkey.Counts.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}")));
        Assert.True(breach is null, $"seed {seed} on {platform}: {breach}");
    }
}
