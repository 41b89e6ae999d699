using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// The shared static bodies of the grid, one per square region of 16 cells. A collider with no body above it is a
/// fixture on its region's body, so that placing or breaking a block touches one small fixture list and a step costs
/// the same with a hundred thousand blocks as with a few thousand.
/// </summary>
internal sealed class GridRegions(World world, float cellSize)
{
    private readonly Dictionary<(int X, int Y), Body> regions = [];
    private readonly float regionSize = 16 * cellSize;

    public int Count => regions.Count;

    public (int X, int Y) Of(Vector2 center) =>
        ((int)MathF.Floor(center.X / regionSize), (int)MathF.Floor(center.Y / regionSize));

    /// <summary>The body of the region holding the point, made when first needed.</summary>
    public Body BodyAt(Vector2 center)
    {
        var key = Of(center);
        if (!regions.TryGetValue(key, out var body))
        {
            // At the world origin, so the fixtures of grid colliders carry world coordinates.
            body = world.CreateBody(AetherVector2.Zero, 0f, AetherBodyType.Static);
            regions[key] = body;
        }

        return body;
    }

    public void Clear() => regions.Clear();
}
