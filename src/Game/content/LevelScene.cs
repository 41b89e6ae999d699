using System.Numerics;
using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// The game scene: templates, the level (the shipped house, or the level file the session was given) with the
/// player at its start, and the interface the game's rules reach through the controller.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    private static readonly ConditionalWeakTable<Runtime, LevelFile> Chosen = [];
    private static readonly ConditionalWeakTable<Scene, BuiltLevel> Built = [];
    /// <summary>
    /// Made on first use and then shared by every runtime without a chosen level, so a change to
    /// this instance would show in all their later builds.
    /// </summary>
    private static readonly Lazy<LevelFile> House = new(LevelFile.House);

    /// <summary>Makes every later "Level" of this runtime build <paramref name="level"/> instead of the house.</summary>
    public static void UseLevel(Runtime runtime, LevelFile level) => Chosen.AddOrUpdate(runtime, level);

    /// <summary>The level the runtime builds: the one given to <see cref="UseLevel"/>, else the house.</summary>
    public static LevelFile LevelOf(Runtime runtime) => Chosen.TryGetValue(runtime, out var level) ? level : House.Value;

    /// <summary>
    /// The level <paramref name="scene"/> was built from: its starts and extent. Null for a scene that is not a
    /// built level (the menu, a test's own arena).
    /// </summary>
    public static BuiltLevel? BuiltIn(Scene scene) => Built.TryGetValue(scene, out var built) ? built : null;

    /// <summary>
    /// Looks the level up at the moment of building, so UseLevel has to be called before the scene
    /// is built.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, LevelOf(scene.Runtime));

    public static void Build(Scene scene, LevelFile level)
    {
        var built = new BuiltLevel(level);
        var (_, controller) = SceneCommon.CreateCamera(scene, new Vector3(built.CameraStart, FollowCamera.Depth));
        controller.GameObject.AddComponent<Building.BreakParticles>();
        SceneCommon.CreateAdsAndConsent(scene);
        var (itemsOri, blocksOri) = Templates.Build(scene);
        controller.itemsOri = itemsOri;
        controller.blocksOri = blocksOri;
        controller.blocksCreated = scene.CreateObject("blocksCreated");
        controller.animalsFolder = scene.CreateObject("animalsFolder");
        controller.levelsFolder = scene.CreateObject("levelsFolder");
        LevelBuilder.Build(scene, controller, built);
        Built.AddOrUpdate(scene, built);
        BuildHud(scene, controller);
        EndingObjects.Equip(scene, controller);
        SceneCommon.FadePanelsIn(controller);
    }

    private static void BuildHud(Scene scene, Controller controller)
    {
        var hud = Canvas(scene, "HUD", 1, UiLayout.Play);
        BuildShortBar(scene, hud, controller);

        var dayText = Rect(scene, hud, "dayTextUI", TopLeft, new Vector2(20, 16), new Vector2(220, 48));
        Image(scene, dayText, "Icon", GameArt.Get("sky/sun"), Color.White, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44));
        var dayLabel = Label(scene, dayText, "Label", "DAY 1", 30, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(160, 44), TextAlign.Left);
        dayText.AddComponent<DayLabelView>().Label = dayLabel.GetComponent<UiText>();
        controller.dayTextUI = dayText;

        var clock = Label(scene, hud, "timeCountText", "12:00 PM", 24, TopLeft, new Vector2(24, 64), new Vector2(200, 32), TextAlign.Left);
        controller.timeCountText = clock.GetComponent<UiText>();

        controller.dayUI = BuildDayPanel(scene);
        controller.errorNotificationUI = BuildNotification(scene);
        controller.gameEndUI = BuildEndPanel(scene);

        InventoryPanels.Build(scene, hud, controller);
        ControlsHud.Build(scene, hud, controller);
        FlowPanels.Build(scene, hud, controller);
        EndingObjects.BuildHud(scene, hud, controller);
        CraftingPanels.Build(scene, hud, controller);
        GuidanceHud.Build(scene);
        Building.PointerHint.Build(scene);
    }

    private const float ShortSlot = 72;
    private const float ShortGap = 6;
    private const int ShortBarSlots = Inventory.Inventory.ShortBarCount;

    /// <summary>The short bar's width: its slots and the more button.</summary>
    public const float ShortBarWidth = (ShortBarSlots + 1) * ShortSlot + ShortBarSlots * ShortGap;

    /// <summary>Slots 0 to 5 as children 0 to 5 of the bar, then the more button and the selection frame.</summary>
    private static void BuildShortBar(Scene scene, GameObject hud, Controller controller)
    {
        var bar = Rect(scene, hud, "ShortInventory", BottomCenter, new Vector2(0, -12), new Vector2(ShortBarWidth, ShortSlot));
        var buttons = new GameObject?[Inventory.Inventory.SlotCount];
        for (var i = 0; i < ShortBarSlots; i++)
        {
            buttons[i] = SlotButton(scene, bar, "InvButton" + i, new Vector2(i * (ShortSlot + ShortGap), 0), ShortSlot, i, shortInv: true, controller);
        }

        var more = Image(scene, bar, CraftingPanels.MoreButtonName, GameArt.Get("ui/more"), Color.White, TopLeft, new Vector2(ShortBarSlots * (ShortSlot + ShortGap), 0), new Vector2(ShortSlot, ShortSlot), touchTarget: true);
        more.Tag = "invButton";
        var moreInfo = more.AddComponent<InventoryButton>();
        moreInfo.index = ShortBarSlots;
        more.AddComponent<UiButton>();
        bar.AddComponent<ShortBarView>().MoreButton = more;

        var frame = Image(scene, bar, "shortInvFrame", GameArt.Get("ui/slot_selected"), Color.White, TopLeft, Vector2.Zero, new Vector2(ShortSlot, ShortSlot));
        frame.GetComponent<UiImage>()!.PreserveAspect = false;
        controller.shortInvFrame = frame;
        controller.invButtons = buttons;
    }

    internal static GameObject SlotButton(Scene scene, GameObject parent, string name, Vector2 position, float size, int index, bool shortInv, Controller controller)
    {
        var button = Image(scene, parent, name, GameArt.Get("ui/slot"), Color.White, TopLeft, position, new Vector2(size, size), touchTarget: true);
        button.GetComponent<UiImage>()!.PreserveAspect = false;
        button.Tag = "invButton";
        var info = button.AddComponent<InventoryButton>();
        info.shortInv = shortInv;
        info.index = index;
        AddSlotFace(scene, button, size, controller);
        return button;
    }

    /// <summary>How far above the middle of the screen the day banner stands, in reference pixels.</summary>
    public const float DayBannerRise = 170;

    /// <summary>A slot button's child 0, the icon, and child 1, the count, with the view that names them.</summary>
    internal static void AddSlotFace(Scene scene, GameObject button, float size, Controller controller)
    {
        var icon = Image(scene, button, "Icon", controller.transparentSprite, Color.White, Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        // The count stays clear of the selection frame's border, which is drawn over the slot.
        var count = Label(scene, button, "Count", "", 22, BottomRight, new Vector2(-size * 0.13f, -size * 0.09f), new Vector2(size - 12, 24), TextAlign.Right);
        var view = button.AddComponent<SlotButtonView>();
        view.Icon = icon.GetComponent<UiImage>();
        view.Count = count.GetComponent<UiText>();
    }

    /// <summary>The day panel: child 1 reads "DAY n"; its clip fades it out and ends with "dayEnd", which hides it.</summary>
    private static GameObject BuildDayPanel(Scene scene)
    {
        var root = Canvas(scene, "dayUI", 5, UiLayout.Play);
        // A band well above the middle of the screen, where the camera keeps the player: the banner never covers him.
        var shade = Image(scene, root, "Shade", null, new Color(0, 0, 0, 0.35f), Center, new Vector2(0, -DayBannerRise), new Vector2(4000, 100));
        shade.GetComponent<UiImage>()!.PreserveAspect = false;
        var label = Label(scene, root, "Label", "DAY 1", 72, Center, new Vector2(0, -DayBannerRise), new Vector2(800, 96));
        root.AddComponent<DayLabelView>().Label = label.GetComponent<UiText>();
        var fade = new AnimationClip("show", 2.5f, loop: false) { EndEvent = ("EndAnimation", "dayEnd") };
        fade.Track(AnimatedProperty.Alpha, 0).Key(0, 0.35f).Key(1.6f, 0.35f).Key(2.5f, 0f);
        fade.Track(AnimatedProperty.Alpha, 1).Key(0, 1f).Key(1.6f, 1f).Key(2.5f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.AddState(fade);
        animator.DefaultState = "show";
        root.AddComponent<AnimationEnd>();
        return root;
    }

    /// <summary>The notification panel: child 1 is the message; "fade" shows it, holds it about 2 s and fades it out.</summary>
    private static GameObject BuildNotification(Scene scene)
    {
        var root = Canvas(scene, "errorNotificationUI", 20, UiLayout.Play);
        var panel = Panel(scene, root, "Background", TopCenter, new Vector2(0, 150), new Vector2(760, 110), touchTarget: false);
        panel.GetComponent<UiImage>()!.Color = new Color(1, 1, 1, 0);
        var label = Label(scene, root, "Message", "", 28, TopCenter, new Vector2(0, 150), new Vector2(740, 110));
        label.GetComponent<UiText>()!.Color = TextColour.WithAlpha(0);
        var view = root.AddComponent<NotificationView>();
        view.Background = panel.GetComponent<UiImage>();
        view.Message = label.GetComponent<UiText>();
        var hidden = new AnimationClip("hidden", 0.1f, loop: false);
        hidden.Track(AnimatedProperty.Alpha, 0).Key(0, 0);
        hidden.Track(AnimatedProperty.Alpha, 1).Key(0, 0);
        var fade = new AnimationClip("fade", 2.6f, loop: false) { NextState = "hidden" };
        fade.Track(AnimatedProperty.Alpha, 0).Key(0, 0).Key(0.15f, 1).Key(2.15f, 1).Key(2.6f, 0);
        fade.Track(AnimatedProperty.Alpha, 1).Key(0, 0).Key(0.15f, 1).Key(2.15f, 1).Key(2.6f, 0);
        var animator = root.AddComponent<Animator>();
        animator.AddState(hidden).AddState(fade);
        animator.DefaultState = "hidden";
        return root;
    }

    /// <summary>The end panel: child 3 is the score, child 4 says how the game ended (above the score).</summary>
    private static GameObject BuildEndPanel(Scene scene)
    {
        var root = Canvas(scene, "gameEndUI", 30, UiLayout.Modal);
        Stretched(scene, root, "Shade", new Color(0, 0, 0, 0.7f), touchTarget: true);
        Panel(scene, root, "Frame", Center, Vector2.Zero, FlowPanels.ModalSize);
        Label(scene, root, "Title", "THE END", 56, Center, new Vector2(0, -120), new Vector2(560, 70));
        var score = Label(scene, root, "Score", "SCORE: 0", 26, Center, new Vector2(0, 15), new Vector2(500, 36), colour: new Color(0.8f, 0.78f, 0.7f));
        var ending = Label(scene, root, "Ending", "", 28, Center, new Vector2(0, -45), new Vector2(540, 44));
        var view = root.AddComponent<EndPanelView>();
        view.Score = score.GetComponent<UiText>();
        view.Ending = ending.GetComponent<UiText>();
        root.SetActive(false);
        return root;
    }
}
