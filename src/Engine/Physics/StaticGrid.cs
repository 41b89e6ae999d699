using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Shapes that never move, by square cells of two blocks: each cell lists, in the order they came, the proxies whose
/// fat box touches it. Adding, removing and looking near a point touch a few small lists, however many shapes there are.
/// </summary>
internal sealed class StaticGrid(float blockSize)
{
    /// <summary>Two blocks: a block's fat box touches one to four cells.</summary>
    private readonly float cellSize = 2 * blockSize;

    /// <summary>A shape touching more cells than this stays in a tree: the grid is for blocks, not for a whole floor.</summary>
    public const int MaxCells = 64;

    /// <summary>The farthest cell from the origin either way: far beyond any level, far inside int.</summary>
    public const int CellLimit = 1 << 28;

    private readonly Dictionary<long, int> bucketOf = new(new CellKeys());
    private int[][] buckets = [];
    private int[] counts = [];
    private int bucketCount;

    // The query or ray that last saw each proxy, so that a shape over several cells is reported once.
    private int[] seenBy = [];
    private int visit;

    /// <summary>Counts the shapes coming and going, so that what was found near a place can be kept until it changes.</summary>
    public int Version { get; private set; }

    public bool Fits(ref AABB fat)
    {
        var (x0, y0, x1, y1) = Cells(ref fat);
        return ((long)(x1 - x0 + 1) * (y1 - y0 + 1)) <= MaxCells;
    }

    public void EnsureIdCapacity(int size)
    {
        if (seenBy.Length < size)
        {
            Array.Resize(ref seenBy, size);
        }
    }

    /// <summary>Makes room for the cells of <paramref name="blocks"/> more blocks: about one for every two.</summary>
    public void Reserve(int blocks) => bucketOf.EnsureCapacity(bucketOf.Count + (blocks / 2));

    public void Add(int id, ref AABB fat)
    {
        Version++;
        var (x0, y0, x1, y1) = Cells(ref fat);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var b = Bucket(x, y);
                if (counts[b] == buckets[b].Length)
                {
                    Array.Resize(ref buckets[b], buckets[b].Length * 2);
                }

                buckets[b][counts[b]++] = id;
            }
        }
    }

    public void Remove(int id, ref AABB fat)
    {
        Version++;
        var (x0, y0, x1, y1) = Cells(ref fat);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (bucketOf.TryGetValue(Key(x, y), out var b))
                {
                    var list = buckets[b];
                    var at = Array.IndexOf(list, id, 0, counts[b]);
                    if (at >= 0)
                    {
                        Array.Copy(list, at + 1, list, at, counts[b] - at - 1);
                        counts[b]--;
                    }
                }
            }
        }
    }

    /// <summary>Calls back with the id of each shape whose fat box overlaps <paramref name="aabb"/>; false from it stops.</summary>
    public bool Query(BroadPhaseQueryCallback callback, ref AABB aabb, AABB[] boxes)
    {
        var stamp = NextVisit();
        var (x0, y0, x1, y1) = Cells(ref aabb);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > bucketCount)
        {
            // A box over more cells than there are lists: read every list instead.
            for (var b = 0; b < bucketCount; b++)
            {
                if (!QueryBucket(b, callback, ref aabb, boxes, stamp))
                {
                    return false;
                }
            }

            return true;
        }

        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (bucketOf.TryGetValue(Key(x, y), out var b) && !QueryBucket(b, callback, ref aabb, boxes, stamp))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Walks the cells along the ray from its start, so nearer shapes come first; a shape gets the ray clipped to the
    /// nearest value returned so far. Returns the clip: 0 when a callback stopped the ray.
    /// </summary>
    public float RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input, AABB[] boxes)
    {
        var stamp = NextVisit();
        var p1 = input.Point1;
        var d = input.Point2 - p1;
        var clip = input.MaxFraction;
        var end = p1 + (clip * d);
        var x = Cell(p1.X);
        var y = Cell(p1.Y);
        var steps = Math.Abs(Cell(end.X) - x) + Math.Abs(Cell(end.Y) - y) + 2;
        var stepX = Math.Sign(d.X);
        var stepY = Math.Sign(d.Y);
        var deltaX = stepX != 0 ? cellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaY = stepY != 0 ? cellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        var nextX = stepX != 0 ? (((x + (stepX > 0 ? 1 : 0)) * cellSize) - p1.X) / d.X : float.PositiveInfinity;
        var nextY = stepY != 0 ? (((y + (stepY > 0 ? 1 : 0)) * cellSize) - p1.Y) / d.Y : float.PositiveInfinity;
        for (var n = 0; n < steps; n++)
        {
            if (bucketOf.TryGetValue(Key(x, y), out var b))
            {
                clip = RayBucket(b, callback, ref input, boxes, stamp, clip);
                if (clip == 0f)
                {
                    return 0f;
                }
            }

            if (nextX < nextY)
            {
                if (nextX > clip)
                {
                    break;
                }

                x += stepX;
                nextX += deltaX;
            }
            else
            {
                if (nextY > clip)
                {
                    break;
                }

                y += stepY;
                nextY += deltaY;
            }
        }

        return clip;
    }

    private bool QueryBucket(int b, BroadPhaseQueryCallback callback, ref AABB aabb, AABB[] boxes, int stamp)
    {
        var list = buckets[b];
        for (var i = 0; i < counts[b]; i++)
        {
            var id = list[i];
            if (!FirstSight(id, stamp))
            {
                continue;
            }

            if (AABB.TestOverlap(ref boxes[id], ref aabb) && !callback(id))
            {
                return false;
            }
        }

        return true;
    }

    private float RayBucket(int b, BroadPhaseRayCastCallback callback, ref RayCastInput input, AABB[] boxes, int stamp, float clip)
    {
        var list = buckets[b];
        for (var i = 0; i < counts[b]; i++)
        {
            var id = list[i];
            if (!FirstSight(id, stamp))
            {
                continue;
            }

            var end = input.Point1 + (clip * (input.Point2 - input.Point1));
            var segment = new AABB(
                new AetherVector2(MathF.Min(input.Point1.X, end.X), MathF.Min(input.Point1.Y, end.Y)),
                new AetherVector2(MathF.Max(input.Point1.X, end.X), MathF.Max(input.Point1.Y, end.Y)));
            if (!AABB.TestOverlap(ref boxes[id], ref segment))
            {
                continue;
            }

            var clipped = input;
            clipped.MaxFraction = clip;
            var value = callback(ref clipped, id);
            if (value == 0f)
            {
                return 0f;
            }

            if (value > 0f && value < clip)
            {
                clip = value;
            }
        }

        return clip;
    }

    /// <summary>Whether this query or ray meets the shape for the first time, marking it met.</summary>
    private bool FirstSight(int id, int stamp)
    {
        if (seenBy[id] == stamp)
        {
            return false;
        }

        seenBy[id] = stamp;
        return true;
    }

    private int NextVisit()
    {
        if (visit == int.MaxValue)
        {
            Array.Clear(seenBy);
            visit = 0;
        }

        return ++visit;
    }

    private int Bucket(int x, int y)
    {
        ref var b = ref CollectionsMarshal.GetValueRefOrAddDefault(bucketOf, Key(x, y), out var exists);
        if (!exists)
        {
            if (bucketCount == buckets.Length)
            {
                var size = Math.Max(16, buckets.Length * 2);
                Array.Resize(ref buckets, size);
                Array.Resize(ref counts, size);
            }

            b = bucketCount++;
            buckets[b] = new int[8];
        }

        return b;
    }

    private (int X0, int Y0, int X1, int Y1) Cells(ref AABB box) =>
        (Cell(box.LowerBound.X), Cell(box.LowerBound.Y), Cell(box.UpperBound.X), Cell(box.UpperBound.Y));

    /// <summary>
    /// The cell of a coordinate, held within <see cref="CellLimit"/> of the origin; not a number counts as the origin.
    /// Beyond the limit every cell is the last one, so a box out there costs one list and the loops over a box's cells
    /// never come near the ends of int, where <c>x &lt;= x1</c> would never turn false. Shapes sharing that last cell
    /// are still told apart by their own boxes.
    /// </summary>
    private int Cell(float v)
    {
        var cell = MathF.Floor(v / cellSize);
        return float.IsNaN(cell) ? 0 : (int)Math.Clamp(cell, -CellLimit, CellLimit);
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>
    /// Mixes a cell's key: the default hash of a long folds its halves together, x ^ y, so the cells of a wide world
    /// pile up on a few hash values and a lookup walks a chain that grows with the world.
    /// </summary>
    private sealed class CellKeys : IEqualityComparer<long>
    {
        public bool Equals(long a, long b) => a == b;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }
}
