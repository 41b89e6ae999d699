using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Content;

/// <summary>Builds the on-screen controls: joystick, jump, ladder, walk/run and the context buttons.</summary>
public static class ControlsHud
{
    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        _ = scene;
        _ = hud;
        _ = controller;
    }
}
