using Blockhouse.Engine.Physics;

namespace Blockhouse.Game.Player;

/// <summary>
/// The game's collision layers beside the engine's two, and who meets whom: a hatch holds up the walking player
/// and loose items and nothing else; animals pass each other and loose items (an egg is laid inside its hen), and
/// the walking player passes them, so that a flock never walls off a path. Everything else meets everything, as
/// on the engine's default layer.
/// </summary>
public static class WalkLayers
{
    /// <summary>The hatches over ladder shafts.</summary>
    public const int Hatch = 2;

    /// <summary>The player's colliders while he walks; climbing, they are on the default layer and pass hatches.</summary>
    public const int Walker = 3;

    /// <summary>Chickens.</summary>
    public const int Animals = 4;

    /// <summary>Sets the rules in a scene's physics; setting them again changes nothing.</summary>
    public static void SetUp(PhysicsWorld physics)
    {
        for (var layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            physics.SetLayerCollision(Hatch, layer, layer is Walker or PhysicsLayers.Items);
        }

        physics.SetLayerCollision(Walker, Animals, false);
        physics.SetLayerCollision(Animals, Animals, false);
        physics.SetLayerCollision(Animals, PhysicsLayers.Items, false);
    }
}
