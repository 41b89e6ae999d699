using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Blockhouse.Engine.Physics.ShapeMath;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Fixtures of removed colliders, kept for the next collider of their kind: placing and breaking blocks and making
/// and picking up items would otherwise leave a fixture, a shape and its vertices behind every time. A reused
/// fixture is made as a new one would be: the same vertices, the same centroid, no density until its body sets one.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Spare fixtures kept at most, of each kind; more are left to the collector (a large blast, a spill).</summary>
    internal const int MaxSpareFixtures = 256;

    private readonly Stack<Fixture> spareBoxes = new();
    private readonly Stack<Fixture> spareCircles = new();

    /// <summary>Keeps a fixture just taken off its body. Only upright boxes are kept, so that a reused one keeps its normals.</summary>
    private void Recycle(Fixture fixture, float angleDegrees)
    {
        switch (fixture.Shape)
        {
            case CircleShape when spareCircles.Count < MaxSpareFixtures:
                spareCircles.Push(fixture);
                break;
            case PolygonShape { Vertices.Count: 4 } when angleDegrees == 0f && spareBoxes.Count < MaxSpareFixtures:
                spareBoxes.Push(fixture);
                break;
        }
    }

    /// <summary>
    /// An upright box from the spares, put on <paramref name="host"/>: its corners are set exactly as a new box's are
    /// (the centre plus or minus the half size), in the order the shape keeps them; null when there is none spare.
    /// </summary>
    private Fixture? ReuseBox(Body host, Vector2 center, Vector2 size, float angleDegrees)
    {
        if (angleDegrees != 0f || !spareBoxes.TryPop(out var fixture))
        {
            return null;
        }

        var shape = (PolygonShape)fixture.Shape;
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

        // As a new box is made: the centroid is worked out with a density, which the shape keeps at none.
        shape.Density = 1f;
        shape.Density = 0f;
        host.Add(fixture);
        return fixture;
    }

    private Fixture? ReuseCircle(Body host, Vector2 center, float radius)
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
}
