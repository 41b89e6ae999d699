using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Ads;
using Blockhouse.Game.Flow;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// The title screen: play, load (dimmed without a save), skins with the colour arrows and preview, settings
/// with the sound toggle, exit; on a phone also the rewarded-ad button. Behind it, the house on its ground.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        var (cam, controller) = SceneCommon.CreateCamera(scene, new Vector3(0, 0, -10));

        // Evening over the house: the moon is up and she is somewhere inside.
        cam.GetComponent<Camera>()!.Background = new Color(0.27f, 0.33f, 0.55f);
        SceneCommon.CreateAdsAndConsent(scene);
        BuildBackdrop(scene);
        var canvas = Canvas(scene, "MenuCanvas", 0);

        Label(scene, canvas, "Title", "BLOCKHOUSE", 72, TopCenter, new Vector2(0, 70), new Vector2(900, 90));
        Label(scene, canvas, "Subtitle", "break, build, hide - and get out before she finds you", 22, TopCenter, new Vector2(0, 160), new Vector2(900, 30));

        var column = Rect(scene, canvas, "Buttons", Center, new Vector2(0, 60), new Vector2(360, 380));
        var y = 0f;
        MenuButtonAt(scene, column, "PlayButton", "PLAY", y, b => b.PlayButton, "PlayButton");
        y += 76;
        MenuButtonAt(scene, column, "LoadButton", "CONTINUE", y, b => b.LoadButton, "LoadButton");
        y += 76;
        MenuButtonAt(scene, column, "SkinButton", "SKINS", y, b => b.SkinButton, "SkinButton");
        y += 76;
        MenuButtonAt(scene, column, "SettingsButton", "SETTINGS", y, b => b.SettingsButton, "SettingsButton");
        y += 76;
        MenuButtonAt(scene, column, "ExitButton", "EXIT", y, b => b.ExitButton, "ExitButton");

        // Ads exist only on phones; elsewhere the button would do nothing.
        if (scene.Runtime.Input.IsPhone)
        {
            var watch = Button(scene, canvas, "WatchAdButton", null, "WATCH AD", BottomRight, new Vector2(-20, -20), new Vector2(220, 60), 24);
            Bind<WatchAdButton>(watch, "WatchAd", b => b.WatchAd);
        }

        controller.settingsUI = BuildSettings(scene, controller);
        controller.skinUI = BuildSkins(scene);
        BuildNewGameQuestion(scene);
    }

    /// <summary>What play asks while a saved game exists: YES starts anew (the save is lost), NO keeps it.</summary>
    private static void BuildNewGameQuestion(Scene scene)
    {
        var panel = ModalPanel(scene, MenuButton.NewGamePanelName, "NEW GAME", new Vector2(700, 360));
        Label(scene, panel, "Question", MenuButton.NewGameQuestion, 28, Center, new Vector2(0, -10), new Vector2(640, 100));
        var yes = Button(scene, panel, "NewGameYes", null, "YES", Center, new Vector2(-130, 110), new Vector2(200, 60));
        Bind<MenuButton>(yes, "ConfirmNewGame", b => b.ConfirmNewGame);
        var no = Button(scene, panel, "NewGameNo", null, "NO", Center, new Vector2(130, 110), new Vector2(200, 60));
        Bind<MenuButton>(no, "CancelNewGame", b => b.CancelNewGame);
        panel.SetActive(false);
    }

    /// <summary>The house and a tree on a strip of grass, drawn in the world behind the title screen.</summary>
    private static void BuildBackdrop(Scene scene)
    {
        var root = scene.CreateObject("Backdrop");
        // Row -4 is the ground, 19 cells wide and centred under the camera. Everything else stands
        // on row -3 or higher.
        for (var x = -9; x <= 9; x++)
        {
            Block(scene, root, "block/grass", x, -4);
        }

        // The side walls fill columns 5 and 7 and leave column 6 open for the door; the single
        // brick after the loop closes the gap above it at row -1.
        for (var row = -3; row <= -1; row++)
        {
            Block(scene, root, "block/brick", 5, row);
            Block(scene, root, "block/brick", 7, row);
        }

        Block(scene, root, "block/brick", 6, -1);
        // These two cells already hold a brick from the loop above, so each has two pictures in
        // it.
        Block(scene, root, "block/glassBlue", 5, -2);
        Block(scene, root, "block/glassBlue", 7, -2);
        // Order 1 draws the door in front of the other blocks, which share its layer at order 0.
        Block(scene, root, "block/door", 6, -3, order: 1);
        // The lower roof row spans columns 4 to 8 and so overhangs the walls by one cell on each
        // side; the next row narrows to 5 to 7.
        for (var x = 4; x <= 8; x++)
        {
            Block(scene, root, "block/wood2", x, 0);
        }

        for (var x = 5; x <= 7; x++)
        {
            Block(scene, root, "block/wood2", x, 1);
        }

        // The tree's trunk, three cells high in column -7. Its crown is three cells wide and two
        // high, with one more leaf cell on top at row 2.
        for (var row = -3; row <= -1; row++)
        {
            Block(scene, root, "block/wood", -7, row);
        }

        for (var x = -8; x <= -6; x++)
        {
            Block(scene, root, "block/leaves", x, 0);
            Block(scene, root, "block/leaves", x, 1);
        }

        Block(scene, root, "block/leaves", -7, 2);
        Block(scene, root, "block/tallgrass", -5, -3);
        Block(scene, root, "block/flower1", 3, -3);

        var moon = scene.CreateObject("Moon", root);
        // This position is in world units, not in cells like the blocks.
        moon.LocalPosition = new Vector3(-9.6f, 5.2f, 0);
        var sprite = moon.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get("sky/moon");
        sprite.SortingLayer = "Sky";
    }

    /// <summary>
    /// Makes a picture only, without collider or tag, so the backdrop takes no part in physics or
    /// taps on blocks. The cell is multiplied by Templates.Cell to get the position under the
    /// parent, and the art name also serves as the object's name.
    /// </summary>
    private static void Block(Scene scene, GameObject parent, string art, int cellX, int cellY, int order = 0)
    {
        var obj = scene.CreateObject(art, parent);
        obj.LocalPosition = new Vector3(cellX * Templates.Cell, cellY * Templates.Cell, 0);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = GameArt.Get(art);
        sprite.SortingLayer = "Blocks";
        sprite.SortingOrder = order;
    }

    /// <summary>
    /// The selector hands over the chosen method as an Action without running it; it runs on a
    /// click. The operation is the name given to Bind beside it, separate from the object's name.
    /// The y offset is measured down from the column's top.
    /// </summary>
    private static void MenuButtonAt(Scene scene, GameObject parent, string name, string text, float y,
        Func<MenuButton, Action> pick, string operation)
    {
        var obj = Button(scene, parent, name, null, text, TopCenter, new Vector2(0, y), new Vector2(320, 64), 30);
        Bind(obj, operation, pick);
    }

    /// <summary>
    /// Child 4 is the sound toggle. Three tabs: the display's rows, the sound (the toggle and the volumes) and the
    /// controls, a row per key binding whose keys are a button that waits for the new key. Each row's parts are
    /// made here at their places within the row; the panel places the rows (see <see cref="SettingsLayout"/>).
    /// </summary>
    internal static GameObject BuildSettings(Scene scene, Controller controller)
    {
        var panel = ModalPanel(scene, "settingsUI", "SETTINGS", SettingsLayout.FullFrame);
        var soundLabel = Label(scene, panel, "SoundLabel", "sound", ChoiceFont, Center, Vector2.Zero, new Vector2(LabelWidth, RowHeight), TextAlign.Left);
        var toggle = Button(scene, panel, "SoundToggle", controller.onOff[0], null, Center, Vector2.Zero, new Vector2(RowHeight, RowHeight));
        Bind<MenuButton>(toggle, "SoundSettings", b => b.SoundSettings);
        panel.AddComponent<SoundToggleView>().Picture = toggle.GetComponent<UiImage>();

        var settings = panel.AddComponent<SettingsPanel>();
        settings.frame = panel.GetChild(1)!.GetComponent<UiRect>();
        settings.backing = panel.GetChild(0)!.GetChild(0)!.GetComponent<UiRect>();
        settings.title = panel.GetChild(2)!.GetComponent<UiRect>();
        for (var t = 0; t < SettingsPanel.TabNames.Length; t++)
        {
            var index = t;
            var name = SettingsPanel.TabNames[t];
            var tab = Button(scene, panel, "Tab_" + name, null, name, Center, Vector2.Zero, new Vector2(200, SettingsLayout.TabHeight), 20);
            settings.tabButtons[t] = tab.GetComponent<UiButton>()!.OnClick("ShowTab", () => settings.ShowTab(index));
        }

        var choiceTexts = new List<UiText?>();
        foreach (var choice in SettingsPanel.DisplayChoices)
        {
            settings.rows[SettingsPanel.DisplayTab].Add(ChoiceRow(scene, panel, settings, choice, choiceTexts));
        }

        var sound = new SettingsRow();
        sound.Parts.Add(new(soundLabel.GetComponent<UiRect>()!, new Vector2(LabelWidth / 2, 0)));
        sound.Parts.Add(new(toggle.GetComponent<UiRect>()!, new Vector2(ValueCentre, 0)));
        settings.rows[SettingsPanel.SoundTab].Add(sound);
        foreach (var choice in SettingsPanel.SoundChoices)
        {
            settings.rows[SettingsPanel.SoundTab].Add(ChoiceRow(scene, panel, settings, choice, choiceTexts));
        }

        settings.choiceTexts = [.. choiceTexts];
        BuildControlsList(scene, panel, settings);

        var previous = Button(scene, panel, "PagePrevious", GameArt.Get("ui/arrow_left"), null, Center, Vector2.Zero, Square(SettingsLayout.PageButtonSize));
        settings.pagePrevious = previous;
        previous.GetComponent<UiButton>()!.OnClick("PreviousPage", settings.PreviousPage);
        var next = Button(scene, panel, "PageNext", GameArt.Get("ui/arrow_right"), null, Center, Vector2.Zero, Square(SettingsLayout.PageButtonSize));
        settings.pageNext = next;
        next.GetComponent<UiButton>()!.OnClick("NextPage", settings.NextPage);
        settings.pageText = Label(scene, panel, "PageText", "1/1", RowFont, Center, Vector2.Zero, new Vector2(80, RowHeight)).GetComponent<UiText>();

        settings.back = CloseButton(scene, panel, SettingsLayout.FullFrame, "ExitSettingsButton", b => b.ExitSettingsButton).GetComponent<UiRect>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The rows' type: the pixel font is drawn at whole multiples of its size, and 17 stays at one multiple in a
    /// 600-pixel-high window, where the rows would not fit at two.
    /// </summary>
    private const float RowFont = 17;

    private const float RowHeight = SettingsLayout.RowHeight;

    /// <summary>The rows of arrows are few: their type is larger, at two multiples of the pixel font in a 600-pixel-high window.</summary>
    private const float ChoiceFont = 19;

    // A row of arrows: the label, then the left arrow, the value and the right arrow, within its width.
    private const float LabelWidth = 300;
    private const float ArrowSize = 40;
    private const float ValueWidth = 180;
    private const float ValueCentre = LabelWidth + 8 + ArrowSize + 4 + (ValueWidth / 2);

    private static Vector2 Square(float side) => new(side, side);

    /// <summary>A label, the arrows and the value between them: ID+"Label", ID+"Down", ID+"Value", ID+"Up".</summary>
    private static SettingsRow ChoiceRow(Scene scene, GameObject panel, SettingsPanel settings, SettingsChoice choice, List<UiText?> texts)
    {
        var row = new SettingsRow();
        var label = Label(scene, panel, choice.Id + "Label", choice.Label, ChoiceFont, Center, Vector2.Zero, new Vector2(LabelWidth, RowHeight), TextAlign.Left);
        row.Parts.Add(new(label.GetComponent<UiRect>()!, new Vector2(LabelWidth / 2, 0)));
        var down = Button(scene, panel, choice.Id + "Down", GameArt.Get("ui/arrow_left"), null, Center, Vector2.Zero, Square(ArrowSize));
        down.GetComponent<UiButton>()!.OnClick(choice.Id + "Down", () => settings.Change(choice, -1));
        row.Parts.Add(new(down.GetComponent<UiRect>()!, new Vector2(ValueCentre - (ValueWidth / 2) - 4 - (ArrowSize / 2), 0)));
        var value = Label(scene, panel, choice.Id + "Value", "-", ChoiceFont, Center, Vector2.Zero, new Vector2(ValueWidth, RowHeight));
        texts.Add(value.GetComponent<UiText>());
        row.Parts.Add(new(value.GetComponent<UiRect>()!, new Vector2(ValueCentre, 0)));
        var up = Button(scene, panel, choice.Id + "Up", GameArt.Get("ui/arrow_right"), null, Center, Vector2.Zero, Square(ArrowSize));
        up.GetComponent<UiButton>()!.OnClick(choice.Id + "Up", () => settings.Change(choice, 1));
        row.Parts.Add(new(up.GetComponent<UiRect>()!, new Vector2(ValueCentre + (ValueWidth / 2) + 4 + (ArrowSize / 2), 0)));
        return row;
    }

    /// <summary>The hint and DEFAULTS above the rows; a row per binding: what it does, its keys (the button), its pad buttons.</summary>
    private static void BuildControlsList(Scene scene, GameObject panel, SettingsPanel settings)
    {
        var dim = new Color(0.8f, 0.78f, 0.7f);
        var hint = Label(scene, panel, "ControlsHint", "click the keys, then press the new one", RowFont, Center, Vector2.Zero, new Vector2(440, 30), colour: dim);
        settings.header.Add(new(hint.GetComponent<UiRect>()!, new Vector2(12 + 220, 0)));
        var reset = Button(scene, panel, "ResetControls", null, "DEFAULTS", Center, Vector2.Zero, new Vector2(160, 40), 20);
        reset.GetComponent<UiButton>()!.OnClick("ResetControls", settings.ResetControls);
        settings.header.Add(new(reset.GetComponent<UiRect>()!, new Vector2(-12 - 80, 0)));

        var count = KeyBindingTable.All.Count;
        settings.keyTexts = new UiText?[count];
        settings.padTexts = new UiText?[count];
        var list = settings.rows[SettingsPanel.ControlsTab];
        for (var i = 0; i < count; i++)
        {
            var binding = KeyBindingTable.All[i];
            var row = new SettingsRow();
            var label = Label(scene, panel, "Label_" + binding.Id, binding.Label, RowFont, Center, Vector2.Zero, new Vector2(165, RowHeight), TextAlign.Left);
            row.Parts.Add(new(label.GetComponent<UiRect>()!, new Vector2(82.5f, 0)));
            var keys = Button(scene, panel, "Rebind_" + binding.Id, null, "-", Center, Vector2.Zero, new Vector2(212, RowHeight), RowFont);
            row.Parts.Add(new(keys.GetComponent<UiRect>()!, new Vector2(276, 0)));
            var rebind = Bind<RebindButton>(keys, "Rebind", b => b.Rebind);
            rebind.bindingIndex = i;
            rebind.panel = settings;
            settings.keyTexts[i] = keys.GetComponentInChildren<UiText>();
            var pad = Label(scene, panel, "Pad_" + binding.Id, "-", RowFont, Center, Vector2.Zero, new Vector2(76, RowHeight), colour: dim);
            row.Parts.Add(new(pad.GetComponent<UiRect>()!, new Vector2(423, 0)));
            settings.padTexts[i] = pad.GetComponent<UiText>();
            list.Add(row);
        }
    }

    private static GameObject BuildSkins(Scene scene)
    {
        // Tall enough that the back button stands below the preview.
        var size = new Vector2(620, 470);
        var panel = ModalPanel(scene, "skinUI", "SKINS", size);
        var left = Button(scene, panel, "LeftArrow", GameArt.Get("ui/arrow_left"), null, Center, new Vector2(-220, 10), new Vector2(80, 80));
        Bind<SkinArrow>(left, "LeftArrowButton", b => b.LeftArrowButton);
        var preview = Rect(scene, panel, "Preview", Center, new Vector2(0, 10), new Vector2(220, 260));
        Image(scene, preview, "PreviewBackground", GameArt.Get("ui/slot"), new Color(1, 1, 1, 0.35f), Center, Vector2.Zero, new Vector2(220, 260));
        GameObject[] figure =
        [
            Image(scene, preview, "PreviewBody", GameArt.Get("figure/player_chest"), Color.White, Center, new Vector2(0, -10), new Vector2(70, 90)),
            Image(scene, preview, "PreviewHead", GameArt.Get("figure/player_head"), Color.White, Center, new Vector2(0, -85), new Vector2(70, 70)),
            Image(scene, preview, "PreviewArmL", GameArt.Get("figure/player_upper_arm"), Color.White, Center, new Vector2(-50, -5), new Vector2(22, 80)),
            Image(scene, preview, "PreviewArmR", GameArt.Get("figure/player_upper_arm"), Color.White, Center, new Vector2(50, -5), new Vector2(22, 80)),
            Image(scene, preview, "PreviewLegL", GameArt.Get("figure/player_upper_leg"), Color.White, Center, new Vector2(-16, 75), new Vector2(26, 80)),
            Image(scene, preview, "PreviewLegR", GameArt.Get("figure/player_upper_leg"), Color.White, Center, new Vector2(16, 75), new Vector2(26, 80)),
        ];
        panel.AddComponent<SkinPreviewView>().Figure = [.. figure.Select(part => part.GetComponent<UiImage>()!)];
        var right = Button(scene, panel, "RightArrow", GameArt.Get("ui/arrow_right"), null, Center, new Vector2(220, 10), new Vector2(80, 80));
        Bind<SkinArrow>(right, "RightArrowButton", b => b.RightArrowButton);
        CloseButton(scene, panel, size, "ExitSkinButton", b => b.ExitSkinButton);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A centred panel over a dimmed screen; child 0 the shade, 1 the frame, 2 the title.</summary>
    private static GameObject ModalPanel(Scene scene, string name, string title, Vector2 size)
    {
        var root = Canvas(scene, name, 10, UiLayout.Centred(size));
        var shade = Stretched(scene, root, "Shade", new Color(0, 0, 0, 0.55f), touchTarget: true);

        // The panel picture lets the scene show through; an opaque backing under it keeps the menu's
        // buttons from reading through. It hangs under the shade so the panel's child indices stay.
        Image(scene, shade, "Backing", null, PanelColour.WithAlpha(1), Center, Vector2.Zero, size - new Vector2(12, 12));
        Panel(scene, root, "Frame", Center, Vector2.Zero, size);
        Label(scene, root, "Title", title, 36, Center, new Vector2(0, -size.Y / 2 + 40), new Vector2(size.X, 50));
        return root;
    }

    /// <summary>The panel's back button, near the bottom of its frame (of <paramref name="size"/>).</summary>
    private static GameObject CloseButton(Scene scene, GameObject panel, Vector2 size, string operation, Func<MenuButton, Action> pick)
    {
        var close = Button(scene, panel, operation, null, "BACK", Center, new Vector2(0, size.Y / 2 - 50), new Vector2(200, 56));
        Bind(close, operation, pick);
        return close;
    }
}
