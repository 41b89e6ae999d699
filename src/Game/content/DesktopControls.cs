using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// What every scene gets for the desktop: the object with the key bindings and the help overlay, the help's
/// panel (hidden until F1) and the notice line. Built last, so it sits over every other interface.
/// </summary>
public static class DesktopControls
{
    public const string ObjectName = "DesktopControls";
    public const int HelpLayer = 90;
    public const int NoticeLayer = 95;
    public const int HelpRows = 20;

    private static readonly Vector2 HelpSize = new(940, 680);
    private const float RowPitch = 27;

    /// <summary>The pixel font is drawn at whole multiples of its size; 17 stays at one multiple in a 600-pixel-high window.</summary>
    private const float RowFont = 17;
    private const float FirstRowY = -228;

    public static void Build(Scene scene)
    {
        var obj = scene.CreateObject(ObjectName);
        obj.AddComponent<KeyBindings>();
        var help = obj.AddComponent<HelpOverlay>();
        BuildHelp(scene, help);
        BuildNotice(scene, help);
    }

    /// <summary>
    /// A shade that takes every press, the frame, the title, and two columns of rows: keyboard and mouse on the
    /// left, the gamepad and the window's keys on the right.
    /// </summary>
    private static void BuildHelp(Scene scene, HelpOverlay help)
    {
        var root = Canvas(scene, "helpUI", HelpLayer);
        var shade = Stretched(scene, root, "Shade", new Color(0, 0, 0, 0.7f), touchTarget: true);
        Image(scene, shade, "Backing", null, PanelColour.WithAlpha(1), Center, Vector2.Zero, HelpSize - new Vector2(12, 12));
        Panel(scene, root, "Frame", Center, Vector2.Zero, HelpSize);
        var top = -HelpSize.Y / 2;
        Label(scene, root, "Title", "KEYS", 36, Center, new Vector2(0, top + 36), new Vector2(200, 50));
        Label(scene, root, "Hint", "F1 OR ESC TO CLOSE", 18, Center, new Vector2(255, top + 36), new Vector2(290, 30), colour: Dim);
        var close = Button(scene, root, KeyBindingTable.HelpCloseName, GameArt.Get("ui/close"), null, Center, new Vector2((HelpSize.X / 2) - 40, top + 36), new Vector2(44, 44));
        close.GetComponent<UiButton>()!.OnClick("CloseHelp", help.Hide);

        const float leftColumn = -460;
        const float rightColumn = 5;
        Label(scene, root, "KeyboardTitle", "KEYBOARD AND MOUSE", 24, Center, new Vector2(leftColumn + 227.5f, top + 80), new Vector2(455, 34), colour: Gold);
        Label(scene, root, "PadTitle", "GAMEPAD", 24, Center, new Vector2(rightColumn + 227.5f, top + 80), new Vector2(455, 34), colour: Gold);
        (help.keyboardKeys, help.keyboardWhat) = Column(scene, root, "Keyboard", leftColumn);
        (help.padKeys, help.padWhat) = Column(scene, root, "Pad", rightColumn);
        help.panel = root;
        root.SetActive(false);
    }

    private static readonly Color Gold = new(1f, 0.84f, 0.4f);
    private static readonly Color Dim = new(0.8f, 0.78f, 0.7f);

    private static (UiText?[] Keys, UiText?[] What) Column(Scene scene, GameObject root, string name, float left)
    {
        var keys = new UiText?[HelpRows];
        var what = new UiText?[HelpRows];
        for (var i = 0; i < HelpRows; i++)
        {
            var y = FirstRowY + (i * RowPitch);
            keys[i] = Label(scene, root, name + "Keys" + i, "", RowFont, Center, new Vector2(left + 107.5f, y), new Vector2(215, 26), TextAlign.Right, Gold).GetComponent<UiText>();
            what[i] = Label(scene, root, name + "What" + i, "", RowFont, Center, new Vector2(left + 340, y), new Vector2(230, 26), TextAlign.Left).GetComponent<UiText>();
        }

        return (keys, what);
    }

    private static void BuildNotice(Scene scene, HelpOverlay help)
    {
        var root = Canvas(scene, "noticeUI", NoticeLayer);
        var line = Label(scene, root, "Notice", "", RowFont, TopCenter, new Vector2(0, 12), new Vector2(940, 28));
        help.notice = line.GetComponent<UiText>();
        line.SetActive(false);
    }
}
