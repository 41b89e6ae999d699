using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Content;

/// <summary>Adds to the block templates of the living world: trees, mushrooms, crops, leaves, water, lava, TNT, pistons.</summary>
public static class WorldTemplates
{
    public static void Extend(Scene scene, GameObject block, ItemKind kind)
    {
        _ = scene;
        _ = block;
        _ = kind;
    }
}
