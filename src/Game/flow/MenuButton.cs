using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The title screen's buttons: play (asking first when a saved game would be lost), load (the saved game's
/// "CONTINUE", dimmed without one), skins, settings with the sound toggle, exit.
/// </summary>
public sealed class MenuButton : Behaviour
{
    /// <summary>The question play asks while a saved game exists; its YES starts the new game.</summary>
    public const string NewGamePanelName = "newGameUI";
    public const string NewGameQuestion = "START A NEW GAME?\nYOUR SAVED GAME WILL BE LOST.";

    // What was wrong with a save that could not be used, told once the screen is up.
    private string? saveProblem;

    protected override void Awake()
    {
        if (GameObject.Name != "LoadButton")
        {
            return;
        }

        // The save is read through here, so "saveData" tells exactly whether one can be continued.
        saveProblem = Saves.Check(Runtime);
        if (Runtime.Prefs.GetString("saveData", "") == "")
        {
            var img = GameObject.GetComponent<UiImage>();
            if (img is not null)
            {
                img.Color = new Color(1, 1, 1, 0.5f);
            }
        }
    }

    protected override void Start()
    {
        if (saveProblem is not null)
        {
            HelpOverlay.Of(Scene)?.ShowNotice(Saves.NoContinueMessage.ToLowerInvariant() + ": " + saveProblem);
            saveProblem = null;
        }
    }

    public void PlayButton()
    {
        if (Saves.Exists(Runtime) && Scene.FindIncludingInactive(NewGamePanelName) is { } ask)
        {
            ask.SetActive(true);
            return;
        }

        StartNewGame();
    }

    /// <summary>The question's YES: the saved game goes and a new one starts.</summary>
    public void ConfirmNewGame()
    {
        Scene.FindIncludingInactive(NewGamePanelName)?.SetActive(false);
        Saves.Discard(Runtime);
        StartNewGame();
    }

    /// <summary>The question's NO: back to the title, the saved game kept.</summary>
    public void CancelNewGame()
    {
        Scene.FindIncludingInactive(NewGamePanelName)?.SetActive(false);
    }

    private void StartNewGame()
    {
        AdRequests.ShowFullScreen(Scene);
        Runtime.Prefs.SetInt("globalLoaded", 0);
        Runtime.LoadScene("Level");
    }

    public void LoadButton()
    {
        // Dimming changes only the colour, so the press needs its own check.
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

    public void ExitButton()
    {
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

    }

}
