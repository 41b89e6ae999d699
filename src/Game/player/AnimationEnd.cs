using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>Receives the end-of-clip events: "dayEnd" hides the object that carries it, "heliEnd" shows the win panel.</summary>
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
