using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Content;

/// <summary>Adds to the block templates of blocks of the building loop: chests, crops' growth hosts, fences.</summary>
public static class BuildingTemplates
{
    public static void Extend(Scene scene, GameObject block, ItemKind kind)
    {
        _ = scene;
        _ = block;
        _ = kind;
    }
}
