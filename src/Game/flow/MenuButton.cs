using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>The title screen's buttons: play, load, skins, settings with the sound toggle, exit.</summary>
public sealed class MenuButton : Behaviour
{
    protected override void Awake()
    {
        if (GameObject.Name == "LoadButton" && Runtime.Prefs.GetString("saveData", "") == "")
        {
            var img = GameObject.GetComponent<UiImage>();
            if (img is not null)
            {
                img.Color = new Color(1, 1, 1, 0.5f);
            }
        }
    }

    public void PlayButton()
    {
        AdRequests.ShowFullScreen(Scene);
        Runtime.Prefs.SetInt("globalLoaded", 0);
        Runtime.LoadScene("Level");
    }

    public void LoadButton()
    {
        if (Runtime.Prefs.GetString("saveData", "") == "")
        {
            return;
        }

        AdRequests.ShowFullScreen(Scene);
        Runtime.Prefs.SetInt("globalLoaded", 1);
        Runtime.LoadScene("Level");
    }

    public void SkinButton() => Controller.Of(this)?.skinUI?.SetActive(true);

    public void ExitSkinButton() => Controller.Of(this)?.skinUI?.SetActive(false);

    public void SettingsButton() => Controller.Of(this)?.settingsUI?.SetActive(true);

    public void ExitSettingsButton() => Controller.Of(this)?.settingsUI?.SetActive(false);

    public void ExitButton() => Runtime.Quit();

    /// <summary>The sound toggle: flips the setting, shows it on this button and stores it.</summary>
    public void SoundSettings()
    {
        var controller = Controller.Of(this);
        Controller.globalSound = !Controller.globalSound;
        var img = GameObject.GetComponent<UiImage>();
        if (img is not null && controller is not null)
        {
            img.Sprite = controller.SoundPicture;
        }

        Runtime.Prefs.SetInt("globalSound", Controller.globalSound ? 1 : 0);
    }
}
