using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The pause button and the pause panel. The panel's background, named "BG", carries one too: a press
/// released there resumes the game. Pausing sets the time scale to 0, which holds every timed routine,
/// the physics and the animations; the frame updates and the interface go on. The scale goes through
/// <see cref="PlayClock"/>, so a full-screen ad that covers the game holds it still until it closes.
/// </summary>
public sealed class PauseButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string BackgroundName = "BG";

    public void ButtonPause()
    {
        AdRequests.ShowFullScreen(Scene);
        Controller.Of(this)?.pauseUI?.SetActive(true);
        PlayClock.SetScale(Runtime, 0);
    }

    /// <summary>
    /// Back to the title screen. On the desktop it asks first, as leaving throws the game away; a phone leaves
    /// at once, as it always has.
    /// </summary>
    public void BackPauseButton()
    {
        if (ConfirmPanel.Of(Scene) is { } confirm)
        {
            confirm.Ask(ConfirmPanel.LeaveQuestion, LeaveToMenu);
            return;
        }

        LeaveToMenu();
    }

    private void LeaveToMenu()
    {
        PlayClock.SetScale(Runtime, 1);
        Save.Saves.Leaving(Runtime);
        Runtime.LoadScene("Menu");
    }

    public void ButtonResume()
    {
        Controller.Of(this)?.pauseUI?.SetActive(false);
        PlayClock.SetScale(Runtime, 1);
    }

    public void ButtonSettings() => Controller.Of(this)?.settingsUI?.SetActive(true);

    public void ButtonHelp() => HelpOverlay.Of(Scene)?.Show();

    /// <summary>Closes the game, after the same question as the main menu.</summary>
    public void ButtonQuit()
    {
        if (ConfirmPanel.Of(Scene) is { } confirm)
        {
            confirm.Ask(ConfirmPanel.LeaveQuestion, Runtime.Quit);
            return;
        }

        Runtime.Quit();
    }

    // Taken only so that the matching release comes here.
    public void OnPointerDown(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (GameObject.Name != BackgroundName)
        {
            return;
        }

        Controller.Of(this)?.pauseUI?.SetActive(false);
        PlayClock.SetScale(Runtime, 1);
    }
}
