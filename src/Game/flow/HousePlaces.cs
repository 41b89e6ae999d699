using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The rooms and grounds of the shipped house by their cells, so the goal line and the task list can say where
/// a thing lies ("the kitchen chest", "the boathouse"). The level file places the things; this table only names
/// the parts of the house they lie in. In any other level a place reads as a direction from the player.
/// </summary>
public static class HousePlaces
{
    private readonly record struct Area(string Name, int MinX, int MaxX, int MinY, int MaxY);

    // The first area holding a cell names it: rooms before the grounds around them.
    private static readonly Area[] Areas =
    [
        new("the kitchen", -16, -6, 0, 3),
        new("the hall", -5, 5, 0, 3),
        new("the living room", 6, 14, 0, 3),
        new("the bedroom", -16, -7, 5, 7),
        new("the library", -6, 2, 5, 7),
        new("the secret room", 3, 6, 5, 7),
        new("the bathroom", 7, 14, 5, 7),
        new("the attic", -11, 0, 9, 13),
        new("the attic storeroom", 1, 12, 9, 13),
        new("the wine cellar", -12, -8, -4, -2),
        new("the cellar", -7, 0, -4, -2),
        new("the cellar workshop", 1, 10, -4, -2),
        new("the boathouse", 17, 20, 0, 3),
        new("the helicopter pad", -54, -48, 0, 3),
        new("the cliff", -66, -61, -1, 20),
        new("the chicken pen", -35, -29, 0, 3),
        new("the fields", -28, -17, 0, 3),
        new("the beach", 26, 36, -6, 3),
        new("the garden", 15, 29, 0, 3),
        new("the rock below ground", -70, 90, -20, -2),
    ];

    /// <summary>True when <paramref name="scene"/> was built from the shipped house.</summary>
    public static bool IsHouse(Scene scene) => LevelScene.BuiltIn(scene)?.File.FileName == LevelFile.HousePath;

    /// <summary>The cell a place is named by: within one, a point is in the same place.</summary>
    public static (int X, int Y) CellOf(Vector2 world) =>
        ((int)MathF.Round(world.X / Grid.Cell), (int)MathF.Round(world.Y / Grid.Cell));

    /// <summary>The house's name for the cell of a world point, or null outside every named part.</summary>
    public static string? NameOf(Vector2 world)
    {
        var (x, y) = CellOf(world);
        foreach (var a in Areas)
        {
            if (x >= a.MinX && x <= a.MaxX && y >= a.MinY && y <= a.MaxY)
            {
                return a.Name;
            }
        }

        return null;
    }

    /// <summary>
    /// Where a world point is, as a player reads it: the house's name for it, else (and in other levels) its
    /// direction from <paramref name="from"/>, as "west of you" or "below you".
    /// </summary>
    public static string Describe(Scene scene, Vector2 world, Vector2 from)
    {
        if (IsHouse(scene) && NameOf(world) is { } name)
        {
            return name;
        }

        return Relations[RelationOf(world, from)];
    }

    private static readonly string[] Relations = ["right here", "above you", "below you", "east of you", "west of you"];

    /// <summary>Which of the words of a place seen from the player a point takes, as an index: the same index, the same words.</summary>
    public static int RelationOf(Vector2 world, Vector2 from)
    {
        var d = world - from;
        if (MathF.Abs(d.X) < Grid.Cell * 1.5f && MathF.Abs(d.Y) < Grid.Cell * 1.5f)
        {
            return 0;
        }

        if (MathF.Abs(d.Y) > MathF.Abs(d.X))
        {
            return d.Y > 0 ? 1 : 2;
        }

        return d.X > 0 ? 3 : 4;
    }
}
