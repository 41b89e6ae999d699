/*
 * Checks that a bounded list drops its oldest entries once full, first on RecentList itself with a
 * capacity of four, then through the Runtime, whose recorded sounds are held to Runtime.KeptSounds
 * in the same way.
 */
using Blockhouse.Engine.Logging;

namespace Blockhouse.Engine.Tests.Logs;

public sealed class RecentListTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(11)]
    public void It_keeps_the_latest_items_oldest_first(int added)
    {
        var list = new RecentList<int>(4);
        for (var i = 0; i < added; i++)
        {
            list.Add(i);
        }

        // With 11 added, 7 have gone: Range(7, 4) expects 7 to 10, and Dropped is 7. With 3 added
        // none has gone, as Max holds the start at 0 and Min the count at 3.
        var kept = Enumerable.Range(Math.Max(0, added - 4), Math.Min(added, 4)).ToArray();
        Assert.Equal(kept, list);
        Assert.Equal(kept, Enumerable.Range(0, list.Count).Select(i => list[i]));
        Assert.Equal(Math.Max(0, added - 4), list.Dropped);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);

        // Cleared, it fills from the start again.
        list.Clear();
        list.Add(42);
        Assert.Equal([42], list);
    }

    [Fact]
    public void A_long_game_keeps_only_the_latest_sounds()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(writeToStderr: false), RecordSounds = true });
        for (var i = 0; i < Runtime.KeptSounds + 7; i++)
        {
            runtime.RecordSound($"clip{i}");
        }

        Assert.Equal(Runtime.KeptSounds, runtime.Sounds.Count);
        Assert.Equal("clip7", runtime.Sounds[0].Clip);
        Assert.Equal($"clip{Runtime.KeptSounds + 6}", runtime.Sounds[^1].Clip);
    }
}
