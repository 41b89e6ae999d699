using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Flow;

/// <summary>The "next" buttons of the panels after a catch, a game over or a win.</summary>
public sealed class NextButton : Behaviour
{
    public const int LastDay = 5;

    public void ButtonNext()
    {
        AdRequests.ShowFullScreen(Scene);
        Runtime.LoadScene("Menu");
    }

    public void ButtonNextGameEnd()
    {
        AdRequests.ShowFullScreen(Scene);
        Runtime.Prefs.SetInt("globalDay", 1);
        Runtime.LoadScene("Menu");
    }

    /// <summary>After a catch: the next day in the same scene, or after the last day a fresh run of build scene 1.</summary>
    public void ButtonNextDeziraUI()
    {
        AdRequests.ShowFullScreen(Scene);
        var day = Runtime.Prefs.GetInt("globalDay", 1);
        if (day < LastDay)
        {
            StartDay(day + 1);
        }
        else
        {
            Runtime.Prefs.SetInt("globalDay", 1);
            Runtime.LoadScene(1);
        }

        GameObject.Parent?.SetActive(false);
    }

    private void StartDay(int day)
    {
        Runtime.Prefs.SetInt("globalDay", day);
        var controller = Controller.Of(this);
        var level = LevelScene.BuiltIn(Scene);

        // TNT may have taken the enemy: then the day starts without her. Both go back where the level stood them.
        var dezira = Scene.FindWithTag("dezira");
        if (dezira is not null && level?.EnemyStart is { } deziraStart)
        {
            dezira.Position = new Vector3(deziraStart, 0);
        }

        var player = controller?.player;
        player?.GetComponent<Player.Player>()?.StopGo("both");
        if (player is not null && level is not null)
        {
            player.Position = new Vector3(level.PlayerStart, 0);
        }

        if (controller is not null)
        {
            ContextButtons.ShowAlwaysShown(controller);

            // The catch made the joystick transparent and let touches pass it by.
            JoystickLook.Show(controller.joy);

            // The catch hid the eat button with the rest; a food still selected brings it back.
            player?.GetComponent<Inventory.Inventory>()?.SetSelectedForButtonUI();
        }

        Controller.globalFinish = false;
        dezira?.GetComponent<IRestartable>()?.RestartWalk(Random.Range(1, 4));

        if (controller is not null)
        {
            controller.ShowDay(day);
            ShowDayPanel(controller.dayUI);
        }

        Save.Saves.Save(Scene, Save.SaveReason.NewDay);
    }

    /// <summary>Shows the day panel and plays its fade from the start (it hid itself at the end of the last one).</summary>
    private static void ShowDayPanel(GameObject? dayUI)
    {
        if (dayUI is null)
        {
            return;
        }

        dayUI.SetActive(true);
        var animator = dayUI.GetComponent<Animator>();
        if (animator?.DefaultState is { } state)
        {
            animator.Play(state);
        }
    }
}
