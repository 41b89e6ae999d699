using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Flow.Save;

/// <summary>Why a save is made: the player's SAVE button says so on screen, the others are silent.</summary>
public enum SaveReason
{
    Button,
    Timer,
    NewDay,
    Leaving,
    Script,
}

/// <summary>What became of a save: made, not possible in this state of the game, or refused by the disk.</summary>
public enum SaveOutcome
{
    Saved,
    NotNow,
    Failed,
}

/// <summary>
/// The game's saved game: where it is stored for a runtime, when a save is made and when it is refused (after the
/// game has ended, or while a catch or an ending holds the level), the continue of a "Level" that starts with
/// "globalLoaded" = 1, and the rule that "saveData" holds the save's description exactly while a save exists.
/// </summary>
public static class Saves
{
    public const string SavedMessage = "SAVED";
    public const int SavedFontSize = 32;
    public const string FailedMessage = "THE GAME COULD NOT BE SAVED";
    public const int FailedFontSize = 28;
    public const string NoContinueMessage = "THE SAVED GAME CANNOT BE CONTINUED";

    /// <summary>The preference key the title screen reads.</summary>
    public const string DataKey = "saveData";

    private static readonly ConditionalWeakTable<Runtime, SaveStore> Stores = [];
    private static readonly ConditionalWeakTable<Scene, SaveRestore.Laid> Continuing = [];
    private static readonly ConditionalWeakTable<Scene, object> Ended = [];

    /// <summary>Keeps this runtime's save in <paramref name="store"/> (a session without one keeps it in memory).</summary>
    public static void Use(Runtime runtime, SaveStore store) => Stores.AddOrUpdate(runtime, store);

    public static SaveStore StoreOf(Runtime runtime) => Stores.GetValue(runtime, static r => SaveStore.InMemory(r.Log));

    /// <summary>
    /// Saves the level now. Nothing is saved outside a level, after its game has ended or while a catch or an ending
    /// holds it (the save made before stays).
    /// </summary>
    public static SaveOutcome Save(Scene scene, SaveReason reason)
    {
        var controller = Controller.Of(scene);
        if (controller is null || scene.Name != LevelScene.Name || Controller.globalFinish || Ended.TryGetValue(scene, out _))
        {
            return SaveOutcome.NotNow;
        }

        var game = SaveCapture.Capture(scene, DateTime.Now);
        if (game is null)
        {
            return SaveOutcome.NotNow;
        }

        var runtime = scene.Runtime;
        if (!StoreOf(runtime).Write(game, out var firstFailure))
        {
            if (firstFailure)
            {
                Tell(scene, controller, FailedMessage, FailedFontSize);
            }

            return SaveOutcome.Failed;
        }

        runtime.Prefs.SetString(DataKey, game.Description());
        if (reason == SaveReason.Button)
        {
            Tell(scene, controller, SavedMessage, SavedFontSize);
        }

        return SaveOutcome.Saved;
    }

    /// <summary>The level is being left by the player (the main menu, the window closed): it is saved first.</summary>
    public static void Leaving(Runtime runtime)
    {
        if (runtime.Scene is { } scene)
        {
            Save(scene, SaveReason.Leaving);
        }
    }

    /// <summary>The game has ended (game over, the fifth catch, the boat, the helicopter): its save goes, and no other is made.</summary>
    public static void GameOver(Scene scene)
    {
        Ended.AddOrUpdate(scene, scene);
        Discard(scene.Runtime);
    }

    /// <summary>Removes the save and clears "saveData".</summary>
    public static void Discard(Runtime runtime)
    {
        StoreOf(runtime).Delete();
        runtime.Prefs.SetString(DataKey, "");
    }

    /// <summary>
    /// At the title: reads the save through and makes "saveData" say what it holds, or nothing when there is no
    /// usable save (a damaged one is set aside). Returns what was wrong with a save that cannot be used, else null.
    /// </summary>
    public static string? Check(Runtime runtime)
    {
        var game = StoreOf(runtime).Read(LevelScene.LevelOf(runtime), out var problem);
        runtime.Prefs.SetString(DataKey, game?.Description() ?? "");
        return problem;
    }

    /// <summary>Whether a usable save is there, as the title screen shows it.</summary>
    public static bool Exists(Runtime runtime) => runtime.Prefs.GetString(DataKey, "") != "" && StoreOf(runtime).Exists;

    /// <summary>
    /// While "Level" is built: with "globalLoaded" = 1, the save is read and laid into the scene before anything in it
    /// wakes. A save that cannot be used leaves a new game, with one log line and a notice.
    /// </summary>
    public static void ContinueInto(Scene scene)
    {
        var runtime = scene.Runtime;
        if (runtime.Prefs.GetInt("globalLoaded", 0) != 1)
        {
            return;
        }

        var game = StoreOf(runtime).Read(LevelScene.LevelOf(runtime), out var problem);
        if (game is null)
        {
            runtime.Prefs.SetString(DataKey, "");
            runtime.Log.Error(problem is null ? "there is no saved game to continue; a new game starts" : $"{NoContinueMessage}: {problem}; a new game starts");
            return;
        }

        Continuing.AddOrUpdate(scene, SaveRestore.IntoBuild(scene, game));
    }

    /// <summary>Once the continued scene has woken: the rest of the save (the controller's start has set the clock and health).</summary>
    public static void AfterStart(Scene scene)
    {
        if (Continuing.TryGetValue(scene, out var laid))
        {
            Continuing.Remove(scene);
            SaveRestore.AfterStart(scene, laid);
        }
    }

    // Paused, the notification panel's animation stands still: the message goes to the overlay's notice, which
    // counts real time, and to the history of notifications all the same.
    private static void Tell(Scene scene, Controller controller, string message, int fontSize)
    {
        if (scene.Runtime.Time.TimeScale == 0 && HelpOverlay.Of(scene) is { } overlay)
        {
            Controller.RememberNotification(message);
            overlay.ShowNotice(message);
            return;
        }

        controller.PushNotification(message, fontSize);
    }
}
