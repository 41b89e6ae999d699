/*
 * Loads the shipped level and fails if reading throws or gives no blocks.
 */
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Level;

public sealed class HouseFileTests
{
    [Fact]
    public void The_shipped_level_reads_without_errors()
    {
        var level = LevelFile.House();

        Assert.NotEmpty(level.Blocks);
    }
}
