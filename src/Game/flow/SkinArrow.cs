using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>The colour arrows of the skin panel: four figure colours, wrapping at both ends.</summary>
public sealed class SkinArrow : Behaviour
{
    public void LeftArrowButton()
    {
        Controller.globalColor--;
        if (Controller.globalColor < 0)
        {
            Controller.globalColor = 3;
        }

        Changed();
    }

    public void RightArrowButton()
    {
        Controller.globalColor = Controller.globalColor > 2 ? 0 : Controller.globalColor + 1;
        Changed();
    }

    private void Changed()
    {
        Runtime.Prefs.SetInt("globalColor", Controller.globalColor);
        Controller.Of(this)?.ColorSkinPreview();
    }
}
