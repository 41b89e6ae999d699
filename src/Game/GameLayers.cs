namespace Blockhouse.Game;

/// <summary>
/// The game's layers, set on the engine at start (see <see cref="GameSetup"/>): the collision layer of loose items,
/// which touch the world, walkers and triggers but not each other (a heap of items dropped at one point never piles
/// up in the solver), and the drawing layers, back to front.
/// </summary>
public static class GameLayers
{
    /// <summary>The collision layer of loose items; everything else stays on the engine's default layer.</summary>
    public const int Items = 1;

    public static readonly string[] Sorting = ["Sky", "Background", "Default", "Blocks", "Items", "Player", "Front", "Effects"];
}
