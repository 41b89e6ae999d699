using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Game.Player;

/// <summary>
/// Trapdoors where a ladder rises through a floor. The walking player crosses one as he crosses the floor; on the
/// ladder he climbs through it, up or down. A hatch is a board of planks at the top of its cell, on a layer of its
/// own (<see cref="WalkLayers"/>) that holds up only the walking player and loose items: Dezira, who drops down
/// shafts and climbs up them, never meets it, so her ways through the house are what they were without it.
/// </summary>
public static class Hatches
{
    /// <summary>The board's thickness: deep enough for the jump test under the feet to find it.</summary>
    public const float BoardHeight = 0.6f;

    /// <summary>
    /// Makes a placed plank block into a hatch: its collider becomes the board at the top of the cell, on the
    /// hatch layer, and it shows the trapdoor. It breaks as planks do.
    /// </summary>
    public static void MakeHatch(GameObject block)
    {
        if (block.GetComponent<BoxCollider>() is { } box)
        {
            box.Size = new Vector2(box.Size.X, BoardHeight);
            box.Offset = new Vector2(0, (Building.Grid.Cell - BoardHeight) / 2);
            box.Layer = GameLayers.Hatch;
        }

        if (block.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Sprite = Content.GameArt.Get("world/hatch");
        }
    }

    /// <summary>Whether a hatch lies in the box, the edges excepted: a figure standing on one is not in it.</summary>
    public static bool AnyIn(PhysicsWorld physics, Vector2 centre, Vector2 size, List<Collider> probe)
    {
        probe.Clear();
        physics.OverlapBox(centre, size, 0, probe);
        foreach (var c in probe)
        {
            if (c.Layer == GameLayers.Hatch && !c.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }
}
