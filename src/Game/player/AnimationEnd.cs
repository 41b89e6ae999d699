using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>Receives the end-of-clip events: "dayEnd" hides the object that carries it, "heliEnd" ends the game on the win panel.</summary>
public sealed class AnimationEnd : Behaviour
{
    public void EndAnimation(string message)
    {
        switch (message)
        {
            case "dayEnd":
                GameObject.SetActive(false);
                break;
            case "heliEnd":
                // The flight is over and so is the game, as when the boat sails: nothing may go on behind the
                // win panel (the goal line, the prompts, the getting out).
                Controller.globalFinish = true;
                Controller.Of(this)?.gameWinUI?.SetActive(true);
                break;
        }
    }

    protected override void OnAnimationEvent(string function, string argument)
    {
        if (function == nameof(EndAnimation))
        {
            EndAnimation(argument);
        }
    }
}
