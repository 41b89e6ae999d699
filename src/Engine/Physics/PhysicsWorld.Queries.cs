using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Blockhouse.Engine.Physics.ShapeMath;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Queries. Each finds trigger colliders too, only enabled colliders of active objects, and appends its results to
/// the caller's list (overlaps by <see cref="Collider.Sequence"/>, ray hits by distance). Shapes that touch count as
/// overlapping: a point on the edge of a block is inside it. Aether's broad phase only returns padded candidates,
/// so each is confirmed with an exact test of the shapes.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Shapes nearer than this count as touching, so edges and shared sides survive rounding.</summary>
    public const float TouchTolerance = 1e-4f;

    private const float MaxRayLength = 1e5f;

    // Cached: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Collider> BySequence = static (x, y) => x.Sequence.CompareTo(y.Sequence);

    private static readonly Comparison<RaycastHit> NearestFirst = static (x, y) =>
    {
        var c = x.Fraction.CompareTo(y.Fraction);
        return c != 0 ? c : x.Collider.Sequence.CompareTo(y.Collider.Sequence);
    };

    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate candidateCallback;
    private readonly List<Fixture> candidates = new(64);
    private readonly Vector2[] verticesA = new Vector2[MaxVertices];
    private readonly Vector2[] normalsA = new Vector2[MaxVertices];
    private readonly List<RayCandidate> rayCandidates = [];
    private readonly Vector2[] queryVertices = new Vector2[4];
    private readonly Vector2[] queryNormals = new Vector2[4];
    private int queryStamp;

    /// <summary>Every collider containing the point.</summary>
    public void OverlapPoint(Vector2 point, List<Collider> results) => OverlapRound(point, 0f, results);

    public void OverlapCircle(Vector2 center, float radius, List<Collider> results) => OverlapRound(center, MathF.Abs(radius), results);

    /// <summary>Every collider overlapping a box of full width and height <paramref name="size"/>, turned by the angle.</summary>
    public void OverlapBox(Vector2 center, Vector2 size, float angleDegrees, List<Collider> results)
    {
        Box(center, Vector2.Abs(size) / 2f, angleDegrees, queryVertices, queryNormals);
        OverlapQueryPolygon(results);
    }

    /// <summary>Every collider overlapping the axis-aligned box between two corners (a segment when they share a side).</summary>
    public void OverlapArea(Vector2 cornerA, Vector2 cornerB, List<Collider> results) =>
        OverlapBox((cornerA + cornerB) / 2f, cornerB - cornerA, 0f, results);

    /// <summary>
    /// Every collider along the ray, nearest first, each once. Colliders containing the origin come first, at
    /// fraction 0; a ray of zero length (or zero direction) is a point probe.
    /// </summary>
    public void Raycast(Vector2 origin, Vector2 direction, float distance, List<RaycastHit> results)
    {
        // No ray from beyond the world's reach can come back into it.
        if (disposed || !WorldReach.Contains(origin))
        {
            return;
        }

        var start = results.Count;
        var stamp = ++queryStamp;
        var length = direction.Length();
        var aimed = length > 0f && float.IsFinite(length);
        var dir = aimed ? direction / length : Vector2.Zero;
        var reach = aimed && distance > 0f ? MathF.Min(distance, MaxRayLength) : 0f;

        GatherCandidates(origin, origin, TouchTolerance);
        foreach (var fixture in candidates)
        {
            if (fixture.Tag is ColliderBinding { Live: true } cb && cb.QueryStamp != stamp && RoundTouches(fixture, origin, TouchTolerance))
            {
                cb.QueryStamp = stamp;
                cb.HitIndex = results.Count;
                results.Add(new RaycastHit(cb.Collider, origin, -dir, 0f));
            }
        }

        candidates.Clear();
        if (reach > 0f)
        {
            rayCandidates.Clear();
            world.RayCast(rayCallback, ToAether(origin), ToAether(origin + (dir * reach)));
            foreach (var hit in rayCandidates)
            {
                if (hit.Fixture.Tag is not ColliderBinding { Live: true } cb)
                {
                    continue;
                }

                if (cb.QueryStamp == stamp)
                {
                    // A capsule's parts: keep the nearest.
                    if (results[cb.HitIndex].Fraction > hit.Fraction)
                    {
                        results[cb.HitIndex] = new RaycastHit(cb.Collider, hit.Point, hit.Normal, hit.Fraction);
                    }

                    continue;
                }

                cb.QueryStamp = stamp;
                cb.HitIndex = results.Count;
                results.Add(new RaycastHit(cb.Collider, hit.Point, hit.Normal, hit.Fraction));
            }

            rayCandidates.Clear();
        }

        CollectionsMarshal.AsSpan(results)[start..].Sort(NearestFirst);
    }

    private bool CollectCandidate(Fixture fixture)
    {
        candidates.Add(fixture);
        return true;
    }

    private float CollectRayHit(Fixture fixture, AetherVector2 point, AetherVector2 normal, float fraction)
    {
        rayCandidates.Add(new RayCandidate(fixture, ToNumerics(point), ToNumerics(normal), fraction));

        // 1: keep the full ray, so every collider along it is reported.
        return 1f;
    }

    private void OverlapRound(Vector2 center, float radius, List<Collider> results)
    {
        if (disposed)
        {
            return;
        }

        var start = results.Count;
        var stamp = ++queryStamp;
        var r = radius + TouchTolerance;
        GatherCandidates(center, center, r);
        foreach (var fixture in candidates)
        {
            if (fixture.Tag is ColliderBinding { Live: true } cb && cb.QueryStamp != stamp && RoundTouches(fixture, center, r))
            {
                cb.QueryStamp = stamp;
                results.Add(cb.Collider);
            }
        }

        candidates.Clear();
        CollectionsMarshal.AsSpan(results)[start..].Sort(BySequence);
    }

    private void OverlapQueryPolygon(List<Collider> results)
    {
        if (disposed)
        {
            return;
        }

        var start = results.Count;
        var stamp = ++queryStamp;
        var min = Vector2.Min(Vector2.Min(queryVertices[0], queryVertices[1]), Vector2.Min(queryVertices[2], queryVertices[3]));
        var max = Vector2.Max(Vector2.Max(queryVertices[0], queryVertices[1]), Vector2.Max(queryVertices[2], queryVertices[3]));
        GatherCandidates(min, max, TouchTolerance);
        foreach (var fixture in candidates)
        {
            if (fixture.Tag is ColliderBinding { Live: true } cb && cb.QueryStamp != stamp && QueryPolygonTouches(fixture))
            {
                cb.QueryStamp = stamp;
                results.Add(cb.Collider);
            }
        }

        candidates.Clear();
        CollectionsMarshal.AsSpan(results)[start..].Sort(BySequence);
    }

    /// <summary>The broad phase's candidates for a box: none for a box that is not a number, the part within reach for one reaching beyond.</summary>
    private void GatherCandidates(Vector2 min, Vector2 max, float margin)
    {
        candidates.Clear();
        var low = min - new Vector2(margin);
        var high = max + new Vector2(margin);
        if (float.IsNaN(low.X + low.Y + high.X + high.Y))
        {
            return;
        }

        var aabb = new AABB(ToAether(WorldReach.Hold(low)), ToAether(WorldReach.Hold(high)));
        world.QueryAABB(candidateCallback, ref aabb);
    }

    /// <summary>Exact test of a fixture against a circle (a point when the radius is the tolerance alone).</summary>
    private bool RoundTouches(Fixture fixture, Vector2 center, float radius)
    {
        fixture.Body.GetTransform(out var xf);
        if (fixture.Shape is PolygonShape polygon)
        {
            var n = WorldPolygon(polygon, xf, verticesA, normalsA);
            return PolygonCircleOverlap(verticesA.AsSpan(0, n), normalsA.AsSpan(0, n), center, radius);
        }

        var circle = (CircleShape)fixture.Shape;
        return CirclesOverlap(Apply(xf, circle.Position), circle.Radius, center, radius);
    }

    private bool QueryPolygonTouches(Fixture fixture)
    {
        fixture.Body.GetTransform(out var xf);
        if (fixture.Shape is PolygonShape polygon)
        {
            var n = WorldPolygon(polygon, xf, verticesA, normalsA);
            return PolygonsOverlap(queryVertices, queryNormals, verticesA.AsSpan(0, n), normalsA.AsSpan(0, n), TouchTolerance);
        }

        var circle = (CircleShape)fixture.Shape;
        return PolygonCircleOverlap(queryVertices, queryNormals, Apply(xf, circle.Position), circle.Radius + TouchTolerance);
    }

    private readonly record struct RayCandidate(Fixture Fixture, Vector2 Point, Vector2 Normal, float Fraction);
}
