using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using static Blockhouse.Engine.Physics.ShapeMath;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Fixtures and bodies kept for reuse. Placing and breaking blocks and making and picking up items would otherwise
/// leave a fixture, a shape, its vertices and a body behind every time: removed ones wait here for the next of their
/// kind. A reused one is set as a new one would be: a fixture gets the same vertices and centroid and no density
/// until its body sets one; a body gets its place and type, no motion and no forces, and is awake.
/// <para>
/// A disabled collider's fixtures are set aside for it alone (<see cref="SetAside"/>): a door that opens and shuts
/// gets its own fixtures back when it returns exactly as it was, and makes no new ones.
/// </para>
/// </summary>
internal sealed class FixturePool(World world)
{
    /// <summary>Spares kept at most, of each kind; more are left to the collector (a large blast, a spill).</summary>
    public const int MaxSpares = 256;

    private readonly Stack<Fixture> spareBoxes = new();
    private readonly Stack<Fixture> spareCircles = new();
    private readonly Stack<Body> spareBodies = new();
    private PolygonShape? boxShape;

    /// <summary>Keeps a fixture just taken off its body. Only upright boxes are kept, so that a reused one keeps its normals.</summary>
    public void Recycle(Fixture fixture, float angleDegrees)
    {
        switch (fixture.Shape)
        {
            case CircleShape when spareCircles.Count < MaxSpares:
                spareCircles.Push(fixture);
                break;
            case PolygonShape { Vertices.Count: 4 } when angleDegrees == 0f && spareBoxes.Count < MaxSpares:
                spareBoxes.Push(fixture);
                break;
        }
    }

    /// <summary>
    /// An upright box from the spares, put on <paramref name="host"/>: its corners are set exactly as a new box's are
    /// (the centre plus or minus the half size), in the order the shape keeps them; null when there is none spare.
    /// </summary>
    public Fixture? ReuseBox(Body host, Vector2 center, Vector2 size, float angleDegrees)
    {
        if (angleDegrees != 0f || !spareBoxes.TryPop(out var fixture))
        {
            return null;
        }

        SetBox((PolygonShape)fixture.Shape, center, size);
        host.Add(fixture);
        return fixture;
    }

    /// <summary>
    /// A new upright box on <paramref name="host"/>, made from one box shape kept to be set and copied: Aether gives
    /// each fixture its own copy of the shape it is made from, so a box made afresh left the corners, the shape made
    /// of them and its corners and normals behind for the collector, block after block of a level being built.
    /// </summary>
    public Fixture NewBox(Body host, Vector2 center, Vector2 size)
    {
        var shape = boxShape ??= new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f) { Density = 0f };
        SetBox(shape, center, size);
        return host.CreateFixture(shape);
    }

    /// <summary>The box Aether gives the proxy of an upright box made on <paramref name="host"/> now (see <see cref="NewBox"/>).</summary>
    public nkast.Aether.Physics2D.Collision.AABB NewBoxBounds(Body host, Vector2 center, Vector2 size)
    {
        var shape = boxShape ??= new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f) { Density = 0f };
        SetBox(shape, center, size);
        host.GetTransform(out var xf);
        shape.ComputeAABB(out var aabb, ref xf, 0);
        return aabb;
    }

    /// <summary>
    /// Sets an upright box's corners exactly as a new box's are (the centre plus or minus the half size), in the order
    /// the shape keeps them, and its centroid as a new box's.
    /// </summary>
    private static void SetBox(PolygonShape shape, Vector2 center, Vector2 size)
    {
        shape.Density = 0f;
        var vertices = shape.Vertices;
        var old = shape.MassData.Centroid;
        var half = size / 2f;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            var x = v.X > old.X ? center.X + half.X : center.X + -half.X;
            var y = v.Y > old.Y ? center.Y + half.Y : center.Y + -half.Y;
            vertices[i] = new AetherVector2(x, y);
        }

        // As a new box is made: each side's normal from its edge (rounded as Aether rounds it, which for some sizes
        // is a hair off the axis), and the centroid worked out with a density, which the shape keeps at none.
        var normals = shape.Normals;
        for (var i = 0; i < vertices.Count; i++)
        {
            var edge = vertices[i + 1 < vertices.Count ? i + 1 : 0] - vertices[i];
            var normal = new AetherVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }

        shape.Density = 1f;
        shape.Density = 0f;
    }

    public Fixture? ReuseCircle(Body host, Vector2 center, float radius)
    {
        if (!spareCircles.TryPop(out var fixture))
        {
            return null;
        }

        var shape = (CircleShape)fixture.Shape;
        shape.Density = 0f;
        shape.Radius = radius;
        shape.Position = ToAether(center);
        host.Add(fixture);
        return fixture;
    }

    /// <summary>Keeps a body just taken out of the world, with no fixtures left on it.</summary>
    public void RecycleBody(Body body)
    {
        if (body.FixtureList.Count == 0 && spareBodies.Count < MaxSpares)
        {
            body.Tag = null;
            spareBodies.Push(body);
        }
    }

    /// <summary>A spare body back in the world, as <c>World.CreateBody</c> makes one; null when there is none spare.</summary>
    public Body? ReuseBody(Vector2 position, float radians, AetherBodyType type)
    {
        if (!spareBodies.TryPop(out var body))
        {
            return null;
        }

        world.Add(body);
        var p = ToAether(position);
        body.SetTransform(ref p, radians);
        body.BodyType = type;
        body.ResetDynamics();
        body.ResetMassData();
        body.Awake = true;
        return body;
    }

    /// <summary>Sets a disabled collider's fixtures aside for its return, before they are taken off their host.</summary>
    public static void SetAside(ColliderBinding cb)
    {
        var aside = cb.SetAside ??= new FixturesSetAside();
        for (var i = 0; i < cb.FixtureCount; i++)
        {
            aside.Fixtures[i] = cb.FixtureAt(i);
        }

        aside.Count = cb.FixtureCount;
        aside.Host = cb.Host;
        aside.Placement = cb.Placement;
        aside.IsTrigger = cb.IsTrigger;
        aside.Area = cb.Area;
    }

    /// <summary>
    /// Hands a returning collider the fixtures set aside for it, back on their host, when it returns exactly as it
    /// left (same host, place, shape and trigger flag); otherwise they go to the spares. Returns whether it got them.
    /// </summary>
    public bool TakeBack(ColliderBinding cb, Body host, ShapePlacement p, Action<ColliderBinding, Fixture> configure)
    {
        if (cb.SetAside is not { Count: > 0 } aside)
        {
            return false;
        }

        var same = aside.Host == host && aside.Placement == p && aside.IsTrigger == cb.IsTrigger;
        for (var i = 0; i < aside.Count; i++)
        {
            var fixture = aside.Fixtures[i]!;
            aside.Fixtures[i] = null;
            if (same)
            {
                host.Add(fixture);
                configure(cb, fixture);
            }
            else
            {
                Recycle(fixture, aside.Placement.AngleDegrees);
            }
        }

        aside.Count = 0;
        aside.Host = null;
        if (same)
        {
            cb.Area = aside.Area;
        }

        return same;
    }
}
