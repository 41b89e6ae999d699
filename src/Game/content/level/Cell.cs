using System.Globalization;
using System.Numerics;

namespace Blockhouse.Game.Content;

/// <summary>A grid cell in world cells: its centre is (X × 1.6, Y × 1.6), y growing upwards.</summary>
public readonly record struct Cell(int X, int Y)
{
    public Vector2 Centre => new(X * Templates.Cell, Y * Templates.Cell);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}
