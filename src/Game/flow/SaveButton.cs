using Blockhouse.Engine;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.Flow;

/// <summary>The pause panel's SAVE button: saves the game at once and says "SAVED".</summary>
public sealed class SaveButton : Behaviour
{
    public void ButtonSave() => Saves.Save(Scene, SaveReason.Button);
}
