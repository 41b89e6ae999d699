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

    private static readonly Vector2 HelpSize = HelpLayout.FrameSize;

    public static void Build(Scene scene)
    {
        var obj = scene.CreateObject(ObjectName);
        obj.AddComponent<MenuFocus>();
        obj.AddComponent<KeyBindings>();
        var help = obj.AddComponent<HelpOverlay>();
        BuildHelp(scene, help);
        BuildNotice(scene, help);
    }

    /// <summary>
    /// A shade that takes every press, the frame, the title, and two sides of rows: keyboard and mouse on the
    /// left, the gamepad and the window's keys on the right. The overlay makes and lays out the rows (see
    /// <see cref="HelpLayout"/>) as the lists it shows need them.
    /// </summary>
    private static void BuildHelp(Scene scene, HelpOverlay help)
    {
        var root = Canvas(scene, "helpUI", HelpLayer, UiLayout.Centred(HelpSize));
        var shade = Stretched(scene, root, "Shade", new Color(0, 0, 0, 0.7f), touchTarget: true);
        Image(scene, shade, "Backing", null, PanelColour.WithAlpha(1), Center, Vector2.Zero, HelpSize - new Vector2(12, 12));
        Panel(scene, root, "Frame", Center, Vector2.Zero, HelpSize);
        var top = -HelpSize.Y / 2;
        Label(scene, root, "Title", "KEYS", 36, Center, new Vector2(0, top + 36), new Vector2(200, 50));
        Label(scene, root, "Hint", "F1 OR ESC TO CLOSE", 18, Center, new Vector2(255, top + 36), new Vector2(290, 30), colour: Dim);
        var close = Button(scene, root, KeyBindingTable.HelpCloseName, GameArt.Get("ui/close"), null, Center, new Vector2((HelpSize.X / 2) - 40, top + 36), new Vector2(44, 44));
        close.GetComponent<UiButton>()!.OnClick("CloseHelp", help.Hide);

        var titleSize = new Vector2(HelpLayout.SideWidth, HelpLayout.ColumnTitleHeight);
        var titleCentre = new Vector2(HelpLayout.SideWidth / 2, HelpLayout.ColumnTitleY);
        Label(scene, root, "KeyboardTitle", "KEYBOARD AND MOUSE", 24, Center, titleCentre + new Vector2(HelpLayout.KeyboardLeft, 0), titleSize, colour: Gold);
        Label(scene, root, "PadTitle", "GAMEPAD", 24, Center, titleCentre + new Vector2(HelpLayout.PadLeft, 0), titleSize, colour: Gold);
        help.makeRow = (name, keys) => Label(scene, root, name, "", HelpLayout.FullFont, Center, Vector2.Zero, Vector2.One,
            keys ? TextAlign.Right : TextAlign.Left, keys ? Gold : null).GetComponent<UiText>()!;
        help.panel = root;
        root.SetActive(false);
    }

    private static readonly Color Gold = new(1f, 0.84f, 0.4f);
    private static readonly Color Dim = new(0.8f, 0.78f, 0.7f);

    private static void BuildNotice(Scene scene, HelpOverlay help)
    {
        var root = Canvas(scene, "noticeUI", NoticeLayer);
        var line = Label(scene, root, "Notice", "", HelpLayout.FullFont, TopCenter, new Vector2(0, 12), new Vector2(HelpSize.X, 28));
        help.notice = line.GetComponent<UiText>();
        line.SetActive(false);
    }
}
