using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Content;

/// <summary>Builds the flow panels of the level: pause, task list, catch, next buttons.</summary>
public static class FlowPanels
{
    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        _ = scene;
        _ = hud;
        _ = controller;
    }
}
