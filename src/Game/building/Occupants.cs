using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Game.Building;

/// <summary>
/// What stands in a place, for the rules that put things there: a walker's body (the player's, Dezira's) in a
/// cell keeps a solid block out of it, and a solid thing that does not move keeps a thrown item from starting
/// inside it.
/// </summary>
public static class Occupants
{
    /// <summary>
    /// Whether a walker's body reaches into the cell. Nothing pushes a body out of a block (covered faces never
    /// push), so a walker would be stuck inside one. Loose items and chickens move on the items layer and do not count.
    /// </summary>
    public static bool WalkerIn(PhysicsWorld physics, Vector2 cell, List<Collider> found)
    {
        found.Clear();
        physics.OverlapBox(cell, new Vector2(Grid.Cell - 0.02f, Grid.Cell - 0.02f), 0, found);
        foreach (var hit in found)
        {
            if (!hit.IsTrigger && hit.Layer != GameLayers.Items && hit.AttachedBody is { BodyType: BodyType.Dynamic })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the point lies inside a solid collider that does not move: a block, a shut door, a wall.</summary>
    public static bool SolidAt(PhysicsWorld physics, Vector2 point, List<Collider> found)
    {
        found.Clear();
        physics.OverlapPoint(point, found);
        foreach (var hit in found)
        {
            if (!hit.IsTrigger && hit.AttachedBody is not { BodyType: BodyType.Dynamic })
            {
                return true;
            }
        }

        return false;
    }
}
