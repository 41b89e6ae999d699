using Blockhouse.Engine.Physics;

namespace Blockhouse.Game;

/// <summary>
/// The game's layers, set on the engine at start (see <see cref="GameSetup"/>). Collision layers, and who meets
/// whom: loose items touch the world, walkers and triggers but not each other (a heap of items dropped at one point
/// never piles up in the solver); a hatch over a ladder shaft holds up the walking player and loose items and nothing
/// else; animals pass each other and loose items (an egg is laid inside its hen), and the walking player passes them,
/// so that a flock never walls off a path. Everything else meets everything, as on the engine's default layer. Then
/// the drawing layers, back to front.
/// </summary>
public static class GameLayers
{
    /// <summary>Loose items.</summary>
    public const int Items = 1;

    /// <summary>The hatches over ladder shafts.</summary>
    public const int Hatch = 2;

    /// <summary>The player's colliders while he walks; climbing, they are on the default layer and pass hatches.</summary>
    public const int Walker = 3;

    /// <summary>Chickens.</summary>
    public const int Animals = 4;

    public static readonly string[] Sorting = ["Sky", "Background", "Default", "Blocks", "Items", "Player", "Front", "Effects"];

    /// <summary>The pairs of layers that never touch. Items come first: the broad phase files the first layer kept from itself apart.</summary>
    public static IReadOnlyList<(int A, int B)> Apart()
    {
        var apart = new List<(int, int)> { (Items, Items) };
        for (var layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            if (layer is not (Walker or Items))
            {
                apart.Add((Hatch, layer));
            }
        }

        apart.Add((Walker, Animals));
        apart.Add((Animals, Animals));
        apart.Add((Animals, Items));
        return apart;
    }
}
