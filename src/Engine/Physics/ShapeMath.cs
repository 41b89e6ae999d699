using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Exact overlap tests on convex polygons and circles in world space, and the one place where Aether's vectors
/// meet ours. Aether's own overlap test allocates its proxies on every call, and its broad phase only returns
/// padded candidates, so queries and our own trigger contacts narrow with these.
/// </summary>
internal static class ShapeMath
{
    /// <summary>Aether's limit on polygon corners.</summary>
    public const int MaxVertices = 8;

    public const float DegreesToRadians = MathF.PI / 180f;

    public static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);

    /// <summary>A body-local point in world space.</summary>
    public static Vector2 Apply(in Transform xf, AetherVector2 v) =>
        new(xf.p.X + (xf.q.R * v.X) - (xf.q.i * v.Y), xf.p.Y + (xf.q.i * v.X) + (xf.q.R * v.Y));

    /// <summary>A body-local direction in world space.</summary>
    public static Vector2 Turn(in Transform xf, AetherVector2 v) =>
        new((xf.q.R * v.X) - (xf.q.i * v.Y), (xf.q.i * v.X) + (xf.q.R * v.Y));

    /// <summary>Writes a fixture polygon's corners and edge normals in world space; returns the corner count.</summary>
    public static int WorldPolygon(PolygonShape shape, in Transform xf, Span<Vector2> vertices, Span<Vector2> normals)
    {
        var vs = shape.Vertices;
        var ns = shape.Normals;
        var count = vs.Count;
        for (var i = 0; i < count; i++)
        {
            vertices[i] = Apply(xf, vs[i]);
            normals[i] = Turn(xf, ns[i]);
        }

        return count;
    }

    /// <summary>
    /// Corners (counter-clockwise) and edge normals of a box; edge i runs from corner i to corner i + 1.
    /// A box of zero width or height still has well-defined normals, so a segment is a valid box.
    /// </summary>
    public static void Box(Vector2 center, Vector2 halfExtents, float angleDegrees, Span<Vector2> vertices, Span<Vector2> normals)
    {
        var (sin, cos) = MathF.SinCos(angleDegrees * DegreesToRadians);
        var ax = new Vector2(cos, sin);
        var ay = new Vector2(-sin, cos);
        var x = ax * halfExtents.X;
        var y = ay * halfExtents.Y;
        vertices[0] = center - x - y;
        vertices[1] = center + x - y;
        vertices[2] = center + x + y;
        vertices[3] = center - x + y;
        normals[0] = -ay;
        normals[1] = ax;
        normals[2] = ay;
        normals[3] = -ax;
    }

    /// <summary>Separating-axis test of two convex polygons; shapes closer than <paramref name="margin"/> count as overlapping.</summary>
    public static bool PolygonsOverlap(
        ReadOnlySpan<Vector2> va, ReadOnlySpan<Vector2> na, ReadOnlySpan<Vector2> vb, ReadOnlySpan<Vector2> nb, float margin) =>
        !SeparatedAlongEdges(va, na, vb, margin) && !SeparatedAlongEdges(vb, nb, va, margin);

    /// <summary>Convex polygon against a circle (a point is a circle of radius 0).</summary>
    public static bool PolygonCircleOverlap(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Vector2> normals, Vector2 center, float radius)
    {
        var deepest = float.NegativeInfinity;
        for (var i = 0; i < vertices.Length; i++)
        {
            var s = Vector2.Dot(normals[i], center - vertices[i]);
            if (s > radius)
            {
                return false;
            }

            deepest = MathF.Max(deepest, s);
        }

        if (deepest <= 0f)
        {
            return true;
        }

        // Outside an edge but within the radius of its line: the nearest edge point decides (corners round off).
        var r2 = radius * radius;
        for (var i = 0; i < vertices.Length; i++)
        {
            var next = i + 1 < vertices.Length ? i + 1 : 0;
            if (DistanceSquaredToSegment(center, vertices[i], vertices[next]) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    public static bool CirclesOverlap(Vector2 a, float radiusA, Vector2 b, float radiusB)
    {
        var r = radiusA + radiusB;
        return Vector2.DistanceSquared(a, b) <= r * r;
    }

    private static bool SeparatedAlongEdges(ReadOnlySpan<Vector2> va, ReadOnlySpan<Vector2> na, ReadOnlySpan<Vector2> vb, float margin)
    {
        for (var i = 0; i < va.Length; i++)
        {
            var n = na[i];
            var nearest = float.PositiveInfinity;
            for (var j = 0; j < vb.Length; j++)
            {
                nearest = MathF.Min(nearest, Vector2.Dot(n, vb[j] - va[i]));
            }

            if (nearest > margin)
            {
                return true;
            }
        }

        return false;
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length2 = ab.LengthSquared();
        var t = length2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / length2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }
}
