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
        Clicked();
        AdRequests.ShowFullScreen(Scene);
        Runtime.Prefs.SetInt("globalLoaded", 0);
        Runtime.LoadScene("Level");
    }

    public void LoadButton()
    {
        Clicked();
        if (Runtime.Prefs.GetString("saveData", "") == "")
        {
            return;
        }

        AdRequests.ShowFullScreen(Scene);
        Runtime.Prefs.SetInt("globalLoaded", 1);
        Runtime.LoadScene("Level");
    }

    public void SkinButton() => Clicked()?.skinUI?.SetActive(true);

    public void ExitSkinButton() => Clicked()?.skinUI?.SetActive(false);

    public void SettingsButton() => Clicked()?.settingsUI?.SetActive(true);

    public void ExitSettingsButton() => Clicked()?.settingsUI?.SetActive(false);

    public void ExitButton()
    {
        Clicked();
        Runtime.Quit();
    }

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

        // After the flip: turning the sound on is heard, turning it off is not.
        Clicked();
    }

    /// <summary>The click every handler here plays first; returns the scene's controller.</summary>
    private Controller? Clicked()
    {
        var controller = Controller.Of(this);
        Feedback.PlayClick(controller);
        return controller;
    }
}
