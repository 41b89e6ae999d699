using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the flow panels of the level: the pause and task buttons at the top right, the pause panel, the
/// task list, the catch and win panels with their next buttons, and the end panel's button.
/// </summary>
public static class FlowPanels
{
    /// <summary>
    /// The goals as the task list tells them: where the three keys are, each way out from its door to its departure
    /// (the recipe steps of <see cref="Recipes.EscapeTasks"/>, shortened), hiding and the five days.
    /// </summary>
    public const string TaskText =
        "THE KEYS: gold in the kitchen chest, white in the cellar\n" +
        "workshop (gold door), blue behind the library bookcase.\n\n" +
        "BY BOAT: the boathouse (white door) has iron and logs.\n" +
        "Smelt iron with coal into bars. Craft planks, sticks, a\n" +
        "furnace, a piston, the boat engine and the boat. Tap the\n" +
        "sea by the jetty to launch it, tap the boat to fit the\n" +
        "engine, step aboard and sail away.\n\n" +
        "BY HELICOPTER: the attic storeroom (blue door) has\n" +
        "diamonds and iron bars. Smelt iron into bars and sand\n" +
        "into glass. Craft the helicopter and its propeller, set\n" +
        "it on the pad west of the fields, get in, fit the propeller.\n\n" +
        "HIDE FROM DEZIRA under a bed or in a wardrobe. Each\n" +
        "catch costs a day; caught on the fifth, you are lost.";

    private const int TaskLayer = 12;
    private const int PanelLayer = 30;
    private const int PauseLayer = 40;
    private static readonly Vector2 CornerButton = new(72, 72);

    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        var pause = Button(scene, hud, "pauseButton", GameArt.Get("ui/pause"), null, TopRight, new Vector2(-20, 16), CornerButton);
        Bind<PauseButton>(pause, "ButtonPause", b => b.ButtonPause);
        controller.pauseButton = pause;

        var task = Button(scene, hud, "TaskButton", GameArt.Get("ui/task"), null, TopRight, new Vector2(-104, 16), CornerButton);
        Bind<TaskButton>(task, "ButtonTask", b => b.ButtonTask);

        controller.taskUI = BuildTaskList(scene);
        controller.pauseUI = BuildPausePanel(scene);
        controller.deziraUI = BuildCatchPanel(scene);
        controller.gameWinUI = BuildWinPanel(scene);
        controller.gameWinUI.AddComponent<PlayOver>().hud = hud;
        if (controller.gameEndUI is { } end)
        {
            AddEndButton(scene, end);
            end.AddComponent<PlayOver>().hud = hud;
        }
    }

    /// <summary>The task list: a panel under the corner buttons, closed by its own button (a child of the panel).</summary>
    private static GameObject BuildTaskList(Scene scene)
    {
        var root = Canvas(scene, "taskUI", TaskLayer);
        var size = new Vector2(740, 470);
        Backing(scene, root, TopRight, new Vector2(-26, 106), size);
        var frame = Panel(scene, root, "Frame", TopRight, new Vector2(-20, 100), size);
        Label(scene, frame, "Title", "TASKS", 34, TopCenter, new Vector2(0, 16), new Vector2(size.X, 44));
        Label(scene, frame, "Tasks", TaskText, 22, TopLeft, new Vector2(28, 70), new Vector2(size.X - 56, size.Y - 90), TextAlign.Left);
        var close = Button(scene, root, "TaskBackButton", GameArt.Get("ui/close"), null, TopRight, new Vector2(-32, 112), new Vector2(48, 48));
        Bind<TaskButton>(close, "BackButton", b => b.BackButton);
        root.SetActive(false);
        return root;
    }

    /// <summary>The pause panel: "BG" covers the screen and resumes on release; the frame in the middle does not.</summary>
    private static GameObject BuildPausePanel(Scene scene)
    {
        var root = Canvas(scene, "pauseUI", PauseLayer);
        var bg = Stretched(scene, root, PauseButton.BackgroundName, new Color(0, 0, 0, 0.6f), touchTarget: true);
        bg.AddComponent<PauseButton>();
        var size = new Vector2(520, 320);
        Backing(scene, bg, Center, Vector2.Zero, size);
        Panel(scene, root, "Frame", Center, Vector2.Zero, size);
        Label(scene, root, "Title", "PAUSED", 56, Center, new Vector2(0, -90), new Vector2(size.X, 70));
        Label(scene, root, "Hint", "TAP OUTSIDE TO PLAY ON", 22, Center, new Vector2(0, -30), new Vector2(size.X, 30), colour: new Color(0.8f, 0.78f, 0.7f));
        var save = Button(scene, root, "SaveButton", null, "SAVE", Center, new Vector2(0, 40), new Vector2(300, 64), 28);
        Bind<SaveButton>(save, "ButtonSave", b => b.ButtonSave);
        var back = Button(scene, root, "BackPauseButton", null, "MAIN MENU", Center, new Vector2(0, 116), new Vector2(300, 64), 28);
        Bind<PauseButton>(back, "BackPauseButton", b => b.BackPauseButton);
        root.SetActive(false);
        return root;
    }

    /// <summary>The catch panel (days 1 to 4); its next button is a direct child, which the button closes.</summary>
    private static GameObject BuildCatchPanel(Scene scene)
    {
        var root = ModalPanel(scene, "deziraUI", "SHE CAUGHT YOU", "The day is lost. Hide better tomorrow.");
        var next = Button(scene, root, "NextDayButton", null, "NEXT DAY", Center, new Vector2(0, 110), new Vector2(300, 64), 30);
        Bind<NextButton>(next, "ButtonNextDeziraUI", b => b.ButtonNextDeziraUI);
        return root;
    }

    private static GameObject BuildWinPanel(Scene scene)
    {
        var root = ModalPanel(scene, "gameWinUI", "YOU GOT AWAY", "Far from the house, far from her.");
        var next = Button(scene, root, "WinNextButton", null, "NEXT", Center, new Vector2(0, 110), new Vector2(300, 64), 30);
        Bind<NextButton>(next, "ButtonNext", b => b.ButtonNext);
        return root;
    }

    /// <summary>The end panel's button, after its score labels (children 3 and 4).</summary>
    private static void AddEndButton(Scene scene, GameObject end)
    {
        var next = Button(scene, end, "GameEndNextButton", null, "MAIN MENU", Center, new Vector2(0, 110), new Vector2(300, 64), 30);
        Bind<NextButton>(next, "ButtonNextGameEnd", b => b.ButtonNextGameEnd);
    }

    /// <summary>
    /// An opaque fill just inside a panel's frame: the panel picture lets the world show through, which
    /// makes text hard to read. It takes no touches, so a press on it reaches what lies below.
    /// </summary>
    private static void Backing(Scene scene, GameObject parent, Vector2 anchor, Vector2 position, Vector2 frameSize) =>
        Image(scene, parent, "Backing", null, PanelColour.WithAlpha(1), anchor, position, frameSize - new Vector2(12, 12));

    /// <summary>A panel over a shade that takes every touch, with a title and a line of text; built hidden.</summary>
    private static GameObject ModalPanel(Scene scene, string name, string title, string text)
    {
        var root = Canvas(scene, name, PanelLayer);
        var shade = Stretched(scene, root, "Shade", new Color(0, 0, 0, 0.7f), touchTarget: true);
        Backing(scene, shade, Center, Vector2.Zero, new Vector2(600, 380));
        Panel(scene, root, "Frame", Center, Vector2.Zero, new Vector2(600, 380));
        Label(scene, root, "Title", title, 52, Center, new Vector2(0, -110), new Vector2(600, 70));
        Label(scene, root, "Text", text, 26, Center, new Vector2(0, -20), new Vector2(560, 40), colour: new Color(0.8f, 0.78f, 0.7f));
        root.SetActive(false);
        return root;
    }
}
