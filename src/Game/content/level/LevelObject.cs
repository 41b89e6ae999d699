using System.Globalization;
using System.Numerics;

namespace Blockhouse.Game.Content;

/// <summary>One line of the objects section, its values checked and its defaults filled in.</summary>
public sealed class LevelObject
{
    private readonly Dictionary<string, string> values;

    internal LevelObject(string kind, int line, int column, Dictionary<string, string> values)
    {
        Kind = kind;
        Line = line;
        Column = column;
        this.values = values;
    }

    public string Kind { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The world point of x and y; for objects that stand in cells, the centre of their first cell.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The cell of x and y (the bottom-left cell of an area).</summary>
    public Cell Cell { get; internal set; }

    /// <summary>The cells the object stands in (empty for objects placed freely, areas and the sky).</summary>
    public IReadOnlyList<Cell> Cells { get; internal set; } = [];

    /// <summary>Width and height in cells of an area (1 and 1 for anything else).</summary>
    public int Width { get; internal set; } = 1;

    public int Height { get; internal set; } = 1;

    /// <summary>The lower-left and upper-right world corners of an area's cells.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            const float c = Templates.Cell;
            var min = new Vector2((Cell.X - 0.5f) * c, (Cell.Y - 0.5f) * c);
            return (min, new Vector2((Cell.X + Width - 0.5f) * c, (Cell.Y + Height - 0.5f) * c));
        }
    }

    public bool Contains(Cell cell) =>
        cell.X >= Cell.X && cell.X < Cell.X + Width && cell.Y >= Cell.Y && cell.Y < Cell.Y + Height;

    public bool Has(string property) => values.ContainsKey(property);

    public string Text(string property) => values[property];

    public bool Bool(string property) => values[property] == "true";

    public int Whole(string property) => int.Parse(values[property], CultureInfo.InvariantCulture);

    public float Number(string property) => float.Parse(values[property], CultureInfo.InvariantCulture);

    public override string ToString() => $"{Kind} on line {Line}";
}
