using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Blockhouse.Engine.Physics.ShapeMath;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Our own touch tests for the trigger pairs Aether never makes: Aether pairs no kinematic body with a static or
/// kinematic one, but a walker made kinematic to hide must still touch the bed's trigger. After Aether's pairs are
/// counted, each kinematic body's shapes are tested here against the standing shapes near them, the way Aether tests
/// its contacts (polygons count their thin skin), and the pairs found are marked touching for the step.
/// </summary>
internal sealed class KinematicTriggerProbe
{
    private readonly LayeredBroadPhase broadPhase;
    private readonly List<Fixture> candidates = new(64);

    // Gathers the fixtures of the broad phase's shapes it is called with into proxyTarget, set before each query.
    private readonly BroadPhaseQueryCallback proxyCallback;
    private List<Fixture>? proxyTarget;
    private readonly Vector2[] verticesA = new Vector2[MaxVertices];
    private readonly Vector2[] normalsA = new Vector2[MaxVertices];
    private readonly Vector2[] verticesB = new Vector2[MaxVertices];
    private readonly Vector2[] normalsB = new Vector2[MaxVertices];

    public KinematicTriggerProbe(LayeredBroadPhase broadPhase)
    {
        this.broadPhase = broadPhase;
        proxyCallback = CollectProxy;
    }

    /// <summary>Marks in the table every heard trigger pair of the kinematic body's shapes and the standing ones they meet.</summary>
    public void FindTouches(BodyBinding bb, PairTable pairs)
    {
        var body = bb.Body;
        body.GetTransform(out var xf);
        for (var i = 0; i < bb.Colliders.Count; i++)
        {
            var cb = bb.Colliders[i];
            for (var f = 0; f < cb.FixtureCount; f++)
            {
                var fixture = cb.FixtureAt(f);
                fixture.Shape.ComputeAABB(out var aabb, ref xf, 0);
                var upright = IsUprightBox(fixture, xf);
                // Aether pairs this shape with every dynamic one; only the standing ones are left to look at.
                candidates.Clear();
                proxyTarget = candidates;
                broadPhase.QueryStandingTree(proxyCallback, ref aabb);
                candidates.AddRange(NearBlocks(cb, f, ref aabb));
                for (var k = 0; k < candidates.Count; k++)
                {
                    var other = candidates[k];
                    if (other.Body == body || other.Body.BodyType == AetherBodyType.Dynamic || other.Tag is not ColliderBinding ob || !ob.Live)
                    {
                        continue;
                    }

                    // The query hands over shapes whose cells or fattened boxes meet this one; many are apart even
                    // by their own boxes, which cost far less to compare than the shapes. For two upright boxes
                    // (a block and an area), the boxes meeting is the shapes meeting.
                    if (!(cb.IsTrigger || ob.IsTrigger) || !TightBoxesMeet(aabb, other, out var otherXf) || !LayersMeet(fixture, other) || !pairs.Heard(cb, ob))
                    {
                        continue;
                    }

                    // Adding a pair that touched this step changes nothing, so the lookup is left to it when the
                    // shapes' test costs nothing; otherwise it comes first and spares the test.
                    if (upright && IsUprightBox(other, otherXf))
                    {
                        pairs.Mark(cb, ob);
                    }
                    else if (!pairs.TouchingThisStep(cb, ob) && FixturesOverlap(fixture, xf, other))
                    {
                        pairs.Mark(cb, ob);
                    }
                }
            }
        }

        candidates.Clear();
    }

    private bool CollectProxy(int proxyId)
    {
        proxyTarget!.Add(broadPhase.GetProxy(proxyId).Fixture);
        return true;
    }

    /// <summary>
    /// The grid's shapes that may meet a kinematic fixture's box: those whose fat boxes meet a box a little larger,
    /// kept while the fixture stays inside it and the grid is as it was. A walking trigger finds its blocks once every
    /// few steps instead of every step; the shapes' own boxes are compared every step.
    /// </summary>
    private List<Fixture> NearBlocks(ColliderBinding cb, int fixtureIndex, ref AABB aabb)
    {
        const float Reach = 0.5f;
        var near = cb.Near ??= new BlocksNear?[ColliderBinding.MaxFixtures];
        var found = near[fixtureIndex] ??= new BlocksNear();
        var version = broadPhase.GridVersion;
        if (found.Version == version && found.Box.Contains(ref aabb))
        {
            return found.Fixtures;
        }

        found.Version = version;
        found.Box = new AABB(aabb.LowerBound - new AetherVector2(Reach, Reach), aabb.UpperBound + new AetherVector2(Reach, Reach));
        found.Fixtures.Clear();
        proxyTarget = found.Fixtures;
        broadPhase.QueryGrid(proxyCallback, ref found.Box);
        return found.Fixtures;
    }

    /// <summary>Whether the box overlaps the other fixture's own box (its shape's box, skin included, on its body as it stands).</summary>
    private static bool TightBoxesMeet(in AABB box, Fixture other, out Transform xf)
    {
        other.Body.GetTransform(out xf);

        // A standing shape's box was worked out where it stands when it went in (and again when moved); a moving
        // one's spans its whole last step, so it is worked out as it stands now.
        AABB otherBox;
        if (other.Body.BodyType == AetherBodyType.Static)
        {
            other.GetAABB(out otherBox, 0);
        }
        else
        {
            other.Shape.ComputeAABB(out otherBox, ref xf, 0);
        }

        return box.LowerBound.X <= otherBox.UpperBound.X && otherBox.LowerBound.X <= box.UpperBound.X
            && box.LowerBound.Y <= otherBox.UpperBound.Y && otherBox.LowerBound.Y <= box.UpperBound.Y;
    }

    /// <summary>A four-sided polygon with sides along the axes, on a body that is not turned: its box is its shape.</summary>
    private static bool IsUprightBox(Fixture f, in Transform xf)
    {
        if (f.Shape is not PolygonShape { Vertices.Count: 4 } polygon || xf.q.R != 1f || xf.q.i != 0f)
        {
            return false;
        }

        var normals = polygon.Normals;
        for (var i = 0; i < 4; i++)
        {
            if (normals[i].X != 0f && normals[i].Y != 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static bool LayersMeet(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;

    private bool FixturesOverlap(Fixture a, in Transform xfA, Fixture b)
    {
        b.Body.GetTransform(out var xfB);
        if (a.Shape is PolygonShape pa)
        {
            var na = WorldPolygon(pa, xfA, verticesA, normalsA);
            if (b.Shape is PolygonShape pb)
            {
                var nb = WorldPolygon(pb, xfB, verticesB, normalsB);
                return PolygonsOverlap(verticesA.AsSpan(0, na), normalsA.AsSpan(0, na), verticesB.AsSpan(0, nb), normalsB.AsSpan(0, nb), pa.Radius + pb.Radius);
            }

            var cb = (CircleShape)b.Shape;
            return PolygonCircleOverlap(verticesA.AsSpan(0, na), normalsA.AsSpan(0, na), Apply(xfB, cb.Position), cb.Radius + pa.Radius);
        }

        var ca = (CircleShape)a.Shape;
        var centerA = Apply(xfA, ca.Position);
        if (b.Shape is PolygonShape pb2)
        {
            var nb = WorldPolygon(pb2, xfB, verticesB, normalsB);
            return PolygonCircleOverlap(verticesB.AsSpan(0, nb), normalsB.AsSpan(0, nb), centerA, ca.Radius + pb2.Radius);
        }

        var cb2 = (CircleShape)b.Shape;
        return CirclesOverlap(centerA, ca.Radius, Apply(xfB, cb2.Position), cb2.Radius);
    }
}
