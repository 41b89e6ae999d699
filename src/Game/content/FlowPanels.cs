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
    /// The goals as the task list tells them, with the counts of the recipe table and the places of the shipped
    /// house (a test holds the numbers to the recipes and the level): where the keys are, what each way out takes
    /// and where it lies, hiding and the five days. "{click}" reads "click", or "tap" on a phone.
    /// </summary>
    public const string TaskText =
        "KEYS: gold in the kitchen chest; white in the cellar workshop\n" +
        "(gold door); blue in the secret room (pull the library lever).\n\n" +
        "BOAT: 5 iron bars, 12 stone, 15 planks. The boathouse (white\n" +
        "door) has 3 iron ore and 4 logs: mine 2 more ore and the stone\n" +
        "in the rock below ground (the workshop's stone blocks won't do).\n" +
        "Coal: 4 in the workshop, more in the seams. Smelt ore + coal into\n" +
        "bars; craft a furnace (8 stone), a piston (3 planks, 4 stone, 1 bar),\n" +
        "the boat engine (4 bars, furnace, piston), the boat (10 planks,\n" +
        "4 sticks). {click} the sea to launch it, {click} it to fit the engine.\n\n" +
        "HELICOPTER: 7 iron bars, 3 glass, 2 diamonds, 2 sticks. The attic\n" +
        "storeroom (blue door) has 2 diamonds and 2 bars: smelt 5 more.\n" +
        "Glass: smelt beach sand, or break the windows. Craft the helicopter\n" +
        "(5 bars, 3 glass) and the propeller (2 bars, 2 diamonds, 2 sticks);\n" +
        "{click} the pad west of the fields, get in, fit the propeller.\n\n" +
        "HIDE FROM DEZIRA under a bed or in a wardrobe. Each catch costs\n" +
        "a day; caught on the fifth, you are lost.";

    /// <summary>The task list's text as this platform says it.</summary>
    public static string TaskTextFor(Wording words) => TaskText.Replace("{click}", words.Click, StringComparison.Ordinal)
        .Replace(". " + words.Click + " ", ". " + words.ClickStart + " ", StringComparison.Ordinal);

    private const int TaskLayer = 12;
    private const int PanelLayer = 30;
    private const int PauseLayer = 40;
    private const int ConfirmLayer = 45;
    private static readonly Vector2 CornerButton = new(72, 72);

    /// <summary>The catch, win and end panels' frame.</summary>
    public static readonly Vector2 ModalSize = new(600, 380);

    /// <summary>The task list's frame; it stands under the corner buttons.</summary>
    public static readonly Vector2 TaskSize = new(760, 560);

    public const float TaskTop = 100;

    /// <summary>
    /// The pause panel's buttons on the desktop, top to bottom: object name, text, operation, what it calls. A row
    /// added here is laid out with the others and the panel grows to hold it.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Text, Action<GameObject> Bind)> PauseRows =
    [
        ("ResumeButton", "RESUME", o => Bind<PauseButton>(o, "ButtonResume", b => b.ButtonResume)),
        ("SaveButton", "SAVE", o => Bind<SaveButton>(o, "ButtonSave", b => b.ButtonSave)),
        ("PauseSettingsButton", "SETTINGS", o => Bind<PauseButton>(o, "ButtonSettings", b => b.ButtonSettings)),
        ("PauseHelpButton", "HELP", o => Bind<PauseButton>(o, "ButtonHelp", b => b.ButtonHelp)),
        ("BackPauseButton", "MAIN MENU", o => Bind<PauseButton>(o, "BackPauseButton", b => b.BackPauseButton)),
        ("QuitButton", "QUIT", o => Bind<PauseButton>(o, "ButtonQuit", b => b.ButtonQuit)),
    ];

    private const float PauseWidth = 520;
    private const float PauseTitleSpace = 120;
    private const float PauseRowPitch = 74;
    private static readonly Vector2 PauseButtonSize = new(300, 60);

    /// <summary>The pause panel's frame on the desktop: the title over the column of its rows.</summary>
    public static readonly Vector2 PauseSize = new(PauseWidth, PauseTitleSpace + (PauseRows.Count * PauseRowPitch) + 20);

    /// <summary>The phone's pause panel, as it was made: the title, the hint to tap outside and one button.</summary>
    private static readonly Vector2 PhonePauseSize = new(520, 320);

    /// <summary>The confirmation's frame.</summary>
    public static readonly Vector2 ConfirmSize = new(520, 260);

    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        var pause = Button(scene, hud, "pauseButton", GameArt.Get("ui/pause"), null, TopRight, new Vector2(-20, 16), CornerButton);
        Bind<PauseButton>(pause, "ButtonPause", b => b.ButtonPause);
        controller.pauseButton = pause;

        var task = Button(scene, hud, "TaskButton", GameArt.Get("ui/task"), null, TopRight, new Vector2(-104, 16), CornerButton);
        Bind<TaskButton>(task, "ButtonTask", b => b.ButtonTask);

        controller.taskUI = BuildTaskList(scene);
        controller.pauseUI = BuildPausePanel(scene);
        if (!scene.Runtime.Input.IsPhone)
        {
            BuildConfirm(scene);

            // The settings of the title screen, also reached from the pause panel: drawn over it, so that closing
            // them shows the pause panel again.
            controller.settingsUI = MenuScene.BuildSettings(scene, controller);
            controller.settingsUI.GetComponent<UiRect>()!.Layer = ConfirmLayer;
        }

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
        var root = Canvas(scene, "taskUI", TaskLayer, UiLayout.Task);
        var size = TaskSize;
        Backing(scene, root, TopRight, new Vector2(-26, TaskTop + 6), size);
        var frame = Panel(scene, root, "Frame", TopRight, new Vector2(-20, TaskTop), size);
        Label(scene, frame, "Title", "TASKS", 34, TopCenter, new Vector2(0, 16), new Vector2(size.X, 44));
        Label(scene, frame, "Tasks", TaskTextFor(Wording.For(scene.Runtime)), 20, TopLeft, new Vector2(22, 70), new Vector2(size.X - 44, size.Y - 90), TextAlign.Left);
        var close = Button(scene, root, "TaskBackButton", GameArt.Get("ui/close"), null, TopRight, new Vector2(-32, TaskTop + 12), new Vector2(48, 48));
        Bind<TaskButton>(close, "BackButton", b => b.BackButton);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The pause panel: "BG" covers the screen and resumes on release; the frame in the middle does not. On the
    /// desktop a column of <see cref="PauseRows"/> under the title; on a phone the hint to tap outside and MAIN MENU.
    /// </summary>
    private static GameObject BuildPausePanel(Scene scene)
    {
        var phone = scene.Runtime.Input.IsPhone;
        var size = phone ? PhonePauseSize : PauseSize;
        var root = Canvas(scene, "pauseUI", PauseLayer, UiLayout.Centred(size));
        var bg = Stretched(scene, root, PauseButton.BackgroundName, new Color(0, 0, 0, 0.6f), touchTarget: true);
        bg.AddComponent<PauseButton>();
        Backing(scene, bg, Center, Vector2.Zero, size);
        Panel(scene, root, "Frame", Center, Vector2.Zero, size);
        if (phone)
        {
            Label(scene, root, "Title", "PAUSED", 56, Center, new Vector2(0, -90), new Vector2(size.X, 70));
            Label(scene, root, "Hint", "TAP OUTSIDE TO PLAY ON", 22, Center, new Vector2(0, -30), new Vector2(size.X, 30), colour: new Color(0.8f, 0.78f, 0.7f));
            var save = Button(scene, root, "SaveButton", null, "SAVE", Center, new Vector2(0, 40), new Vector2(300, 64), 28);
            Bind<SaveButton>(save, "ButtonSave", b => b.ButtonSave);
            var back = Button(scene, root, "BackPauseButton", null, "MAIN MENU", Center, new Vector2(0, 116), new Vector2(300, 64), 28);
            Bind<PauseButton>(back, "BackPauseButton", b => b.BackPauseButton);
        }
        else
        {
            var top = -size.Y / 2;
            Label(scene, root, "Title", "PAUSED", 56, Center, new Vector2(0, top + (PauseTitleSpace / 2) + 4), new Vector2(size.X, 70));
            for (var i = 0; i < PauseRows.Count; i++)
            {
                var (name, text, bind) = PauseRows[i];
                var y = top + PauseTitleSpace + (i * PauseRowPitch) + (PauseButtonSize.Y / 2);
                bind(Button(scene, root, name, null, text, Center, new Vector2(0, y), PauseButtonSize, 28));
            }
        }

        root.SetActive(false);
        return root;
    }

    /// <summary>A question over the pause panel with YES and NO; <see cref="ConfirmPanel"/> keeps what YES does.</summary>
    private static ConfirmPanel BuildConfirm(Scene scene)
    {
        var size = ConfirmSize;
        var root = Canvas(scene, ConfirmPanel.ObjectName, ConfirmLayer, UiLayout.Centred(size));
        var shade = Stretched(scene, root, "Shade", new Color(0, 0, 0, 0.5f), touchTarget: true);
        Backing(scene, shade, Center, Vector2.Zero, size);
        Panel(scene, root, "Frame", Center, Vector2.Zero, size);
        var question = Label(scene, root, "Question", "", 36, Center, new Vector2(0, -50), new Vector2(size.X - 40, 50));
        var confirm = root.AddComponent<ConfirmPanel>();
        confirm.Question = question.GetComponent<UiText>();
        var yes = Button(scene, root, "ConfirmYesButton", null, "YES", Center, new Vector2(-110, 50), new Vector2(180, 60), 28);
        yes.GetComponent<UiButton>()!.OnClick(ConfirmPanel.YesOperation, confirm.Yes);
        var no = Button(scene, root, "ConfirmNoButton", null, "NO", Center, new Vector2(110, 50), new Vector2(180, 60), 28);
        no.GetComponent<UiButton>()!.OnClick(ConfirmPanel.NoOperation, confirm.No);
        root.SetActive(false);
        return confirm;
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
        var root = Canvas(scene, name, PanelLayer, UiLayout.Modal);
        var shade = Stretched(scene, root, "Shade", new Color(0, 0, 0, 0.7f), touchTarget: true);
        Backing(scene, shade, Center, Vector2.Zero, ModalSize);
        Panel(scene, root, "Frame", Center, Vector2.Zero, ModalSize);
        Label(scene, root, "Title", title, 52, Center, new Vector2(0, -110), new Vector2(600, 70));
        Label(scene, root, "Text", text, 26, Center, new Vector2(0, -20), new Vector2(560, 40), colour: new Color(0.8f, 0.78f, 0.7f));
        root.SetActive(false);
        return root;
    }
}
