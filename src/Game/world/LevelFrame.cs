using Blockhouse.Engine;

namespace Blockhouse.Game.World;

/// <summary>
/// Marks an object of the level's frame: the floor under the grid, the walls at the world's ends, the wall at the
/// sea's edge, the helicopter pad, the open water and the delete area. The player's footing and both escapes
/// need them, so a blast leaves them standing; the level builders put this mark on each.
/// </summary>
public sealed class LevelFrame : Component
{
    public static bool Marks(GameObject obj) => obj.GetComponent<LevelFrame>() is not null;
}
