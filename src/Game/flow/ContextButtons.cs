using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The context buttons of the roster's <c>buttonsUI</c>, by entry. Jump, ladder and walk/run are always shown
/// (only a catch or a vehicle ending hides them); the others show while the player touches what they work.
/// Two buttons do two jobs: the valve button also eats, the lever button also fits the propeller.
/// </summary>
public static class ContextButtons
{
    public const int Jump = 0;
    public const int Valve = 1;
    public const int Eat = Valve;
    public const int Lever = 2;
    public const int Propeller = Lever;
    public const int Ladder = 3;
    public const int Hide = 4;
    public const int Board = 5;
    public const int WalkRun = 6;
    public const int Count = 7;

    /// <summary>The buttons a new day shows again after a catch hid them all.</summary>
    private static readonly int[] AlwaysShown = [Jump, Ladder, WalkRun];

    /// <summary>The button of an entry, or none when the roster has no such entry.</summary>
    public static GameObject? Entry(Controller? controller, int entry)
    {
        var buttons = controller?.buttonsUI;
        return buttons is not null && entry >= 0 && entry < buttons.Length ? buttons[entry] : null;
    }

    /// <summary>A catch and the vehicle endings take every button away.</summary>
    public static void HideAll(Controller controller)
    {
        foreach (var button in controller.buttonsUI)
        {
            button?.SetActive(false);
        }
    }

    public static void ShowAlwaysShown(Controller controller)
    {
        foreach (var entry in AlwaysShown)
        {
            Entry(controller, entry)?.SetActive(true);
        }
    }
}
