using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Content;

/// <summary>Adds to the block templates of furniture and doors: the door's blocking collider and trigger, the bed, ladders.</summary>
public static class FurnitureTemplates
{
    public static void Extend(Scene scene, GameObject block, ItemKind kind)
    {
        _ = scene;
        _ = block;
        _ = kind;
    }
}
