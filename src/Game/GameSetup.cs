using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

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
        runtime.RegisterScene(LevelScene.Name, WithDesktopControls(BuildLevel));
        runtime.SceneLoaded += static (scene, _) => Saves.AfterStart(scene);
    }

    /// <summary>The level, its autosave, and a saved game laid into it when the title's load button asked for one.</summary>
    private static void BuildLevel(Scene scene)
    {
        LevelScene.Build(scene);
        scene.CreateObject("autosave").AddComponent<Autosave>();
        Saves.ContinueInto(scene);
        SaveStore.WarmUp();
    }

    /// <summary>Every scene ends with the keys for its controls and the help overlay, drawn over everything else.</summary>
    private static Action<Scene> WithDesktopControls(Action<Scene> build) => scene =>
    {
        build(scene);
        DesktopControls.Build(scene);
    };
}
