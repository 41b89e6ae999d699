using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game;

/// <summary>
/// Installs the game into an engine runtime: its block grid and layers, then the scenes at their build positions
/// (0 "Menu", 1 "Level").
/// </summary>
public static class GameSetup
{
    public static readonly string[] SceneNames = [MenuScene.Name, LevelScene.Name];

    public static void Install(Runtime runtime)
    {
        // The game globals belong to the program's run; a new runtime starts them afresh.
        Controller.ResetGlobals();
        runtime.PhysicsOptions = new PhysicsOptions
        {
            GridCellSize = Grid.Cell,
            LayersApart = GameLayers.Apart(),
        };
        runtime.SortingLayers = new SortingLayers(GameLayers.Sorting);
        runtime.RegisterScene(MenuScene.Name, WithDesktopControls(MenuScene.Build));
        runtime.RegisterScene(LevelScene.Name, WithDesktopControls(LevelScene.Build));
    }

    /// <summary>Every scene ends with the keys for its controls and the help overlay, drawn over everything else.</summary>
    private static Action<Scene> WithDesktopControls(Action<Scene> build) => scene =>
    {
        build(scene);
        DesktopControls.Build(scene);
    };
}
