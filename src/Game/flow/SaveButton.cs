using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>The save button. The level is never saved, so it does nothing.</summary>
public sealed class SaveButton : Behaviour
{
    public void ButtonSave()
    {
    }
}
