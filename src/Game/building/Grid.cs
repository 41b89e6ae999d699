using System.Numerics;

namespace Blockhouse.Game.Building;

/// <summary>
/// The block grid: cells of 1.6 units whose centres are whole multiples of 1.6. The one home of the cell's size: the
/// engine's physics grid is set from it at start (see <see cref="GameSetup"/>).
/// </summary>
public static class Grid
{
    public const float Cell = 1.6f;

    /// <summary>
    /// The centre of the cell nearest to a coordinate, in single precision, halves going to the even
    /// neighbour: 0.8 snaps to 0, 2.4 to 3.2, 4.0 to 3.2, −0.8 to 0.
    /// </summary>
    public static float Snap(float value) => MathF.Round(value / Cell, MidpointRounding.ToEven) * Cell;

    public static Vector2 Snap(Vector2 point) => new(Snap(point.X), Snap(point.Y));
}
