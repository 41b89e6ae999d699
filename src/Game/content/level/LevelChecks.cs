/*
 * Applies the rules that need the whole level at hand, over objects and blocks already read. Run
 * is the way in: it looks for repeated single kinds, then takes each object in turn and records
 * the cells it fills, then tests the starts, then the two gathering areas. The starts come after
 * the objects because they look up the cells recorded there. The first broken rule throws an error
 * placed at the object at fault, so later rules are not reached.
 */
using System.Numerics;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Content;

/// <summary>The checks that need the whole level: single objects, shared cells, starts inside blocks, overlapping groups.</summary>
internal sealed class LevelChecks(LevelReader reader, LevelFile level)
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so the grid must hold at most one block per cell.
    /// </summary>
    private readonly Dictionary<Cell, LevelBlock> grid = level.Blocks.ToDictionary(b => b.Cell);
    private readonly Dictionary<Cell, LevelObject> taken = [];

    public void Run()
    {
        CheckSingles();
        foreach (var obj in level.Objects)
        {
            CheckObject(obj);
        }

        CheckStart(level.Find(LevelKinds.Player) ?? throw reader.Error(1, 1, "the level has no player start"));
        if (level.Find(LevelKinds.Enemy) is { } enemy)
        {
            CheckStart(enemy);
        }

        CheckGroups();
    }

    private void CheckSingles()
    {
        var first = new Dictionary<string, LevelObject>();
        foreach (var obj in level.Objects)
        {
            if (!LevelKinds.Of(obj).Single)
            {
                continue;
            }

            if (first.TryGetValue(obj.Kind, out var earlier))
            {
                throw reader.Error(obj.Line, obj.Column, $"a level has one {obj.Kind}; the first is on line {earlier.Line}");
            }

            first[obj.Kind] = obj;
        }
    }

    private void CheckObject(LevelObject obj)
    {
        // A locked door without an item name is reported just past the end of its locked word,
        // where the missing property could go.
        if (obj.Kind == LevelKinds.Door && obj.Bool("locked") && obj.Text("itemNeedForUnlock").Length == 0)
        {
            var locked = reader.PropertyWord(obj, "locked");
            throw reader.Error(obj.Line, locked.Column + locked.Text.Length, "a locked door needs itemNeedForUnlock");
        }

        // Areas and freely placed objects have no Cells, so they claim nothing here.
        foreach (var cell in obj.Cells)
        {
            if (grid.TryGetValue(cell, out var block))
            {
                throw reader.Error(obj.Line, obj.Column, $"cell {cell} of the {obj.Kind} is taken by '{block.Symbol}' of the grid (line {block.Line}, column {block.Column})");
            }

            if (!taken.TryAdd(cell, obj))
            {
                throw reader.Error(obj.Line, obj.Column, $"cell {cell} of the {obj.Kind} is taken by the {taken[cell].Kind} on line {taken[cell].Line}");
            }
        }
    }

    /// <summary>A start point's figure box must not reach into a solid block of the grid or a solid object.</summary>
    private void CheckStart(LevelObject start)
    {
        // A start at (0, 0) has a box from (-0.35, -1.2) to (0.35, 1.2), which gives cells (0, -1)
        // to (0, 1).
        var half = LevelFile.FigureSize / 2;
        var min = start.Position - half;
        var max = start.Position + half;
        var lo = CellOf(min);
        var hi = CellOf(max);
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                var cell = new Cell(x, y);
                if (!Overlaps(cell, min, max))
                {
                    continue;
                }

                var who = start.Kind == LevelKinds.Player ? "the player start" : "the enemy start";
                if (grid.TryGetValue(cell, out var block) && ItemCatalogue.Get(block.Index).Solid && !block.Passable)
                {
                    throw reader.Error(start.Line, start.Column, $"{who} is inside the block '{block.Symbol}' at cell {cell}");
                }

                // Kinds that are not blocks have index -1 and are passed over before the catalogue
                // is asked.
                if (taken.TryGetValue(cell, out var obj) && LevelKinds.Of(obj).BlockIndex is var index and >= 0 && ItemCatalogue.Get(index).Solid)
                {
                    throw reader.Error(start.Line, start.Column, $"{who} is inside the {obj.Kind} on line {obj.Line}");
                }
            }
        }
    }

    private static Cell CellOf(Vector2 p) =>
        new((int)MathF.Round(p.X / Templates.Cell), (int)MathF.Round(p.Y / Templates.Cell));

    /// <summary>
    /// Strict comparisons let a box touch a cell's edge, so a cell picked by rounding on a border
    /// is dropped.
    /// </summary>
    private static bool Overlaps(Cell cell, Vector2 min, Vector2 max)
    {
        const float half = Templates.Cell / 2;
        var c = cell.Centre;
        return min.X < c.X + half && max.X > c.X - half && min.Y < c.Y + half && max.Y > c.Y - half;
    }

    /// <summary>
    /// GroupAt returns the first area holding a cell, so a block in both would join only one group.
    /// Areas may share an edge: three cells from X 0 end at 4.0, where one at X 3 begins.
    /// </summary>
    private void CheckGroups()
    {
        if (level.Find(LevelKinds.SecretRoom) is not { } room || level.Find(LevelKinds.WaterEnd) is not { } end)
        {
            return;
        }

        var (a, b) = (room.Bounds, end.Bounds);
        if (a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y)
        {
            throw reader.Error(end.Line, end.Column, $"the waterEnd overlaps the secretRoom on line {room.Line}");
        }
    }
}
