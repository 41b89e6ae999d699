/*
 * Checks Grid.Snap at and near the halfway points between cells 1.6 wide.
 */
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Tests.Building;

public sealed class GridTests
{
    /// <summary>
    /// 2.4 / 1.6 is 1.5 and 4.0 / 1.6 is 2.5; both round to 2, giving 3.2.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0f)]
    [InlineData(2.4f, 3.2f)]
    [InlineData(4.0f, 3.2f)]
    [InlineData(-0.8f, 0f)]
    [InlineData(0.81f, 1.6f)]
    [InlineData(-2.4f, -3.2f)]
    [InlineData(16.05f, 16f)]
    public void Snapping_rounds_to_the_nearest_cell_with_halves_to_even(float value, float expected) =>
        Assert.Equal(expected, Grid.Snap(value), 4);
}
