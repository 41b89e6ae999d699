using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the on-screen controls: the joystick at the bottom left, the jump, ladder and walk/run buttons at the
/// bottom right, and the context buttons in a row right of the centre, just over the short bar. The controller's <c>buttonsUI</c> holds
/// them by entry: 0 jump, 3 ladder and 6 walk/run (always shown, hidden only by a catch or an ending), 1 valve
/// (shared with eating), 2 lever (shared with the propeller), 4 hide, 5 boat and helicopter (shown by what the
/// player touches). It also sets the camera to follow the player and puts the door pictures and the explosion
/// on the roster.
/// </summary>
public static class ControlsHud
{
    // The always-shown entries under the HUD's own names; the entries themselves live in ContextButtons.
    public const int JumpEntry = ContextButtons.Jump;
    public const int LadderEntry = ContextButtons.Ladder;
    public const int WalkRunEntry = ContextButtons.WalkRun;
    public const int EntryCount = ContextButtons.Count;

    public static readonly Vector2 JoystickSize = new(220, 220);
    public static readonly Vector2 KnobSize = new(96, 96);

    /// <summary>
    /// The stick stands clear above the drop button: a window narrower than 16:9 brings the short bar and the drop
    /// button close to the left edge.
    /// </summary>
    private static readonly Vector2 JoystickPlace = new(40, -92);

    // The buttons at the bottom right are placed from the corner, each by the one before: the jump button in the
    // corner, the ladder button centred above it, the walk/run button centred beside the ladder button with its
    // right edge in line with the jump button's left edge, and the context row ending a gap left of the jump
    // button, just over the short bar and below the other two.
    private const float CornerMargin = 28;
    private const float JumpSize = 132;
    private const float LadderSize = 100;
    private const float LadderOverJump = 20;
    private const float WalkRunSize = 88;
    private const float ContextSize = 80;
    private const float ContextGap = 8;
    private const int ContextSlots = 4;

    /// <summary>The right and the bottom edges of the jump button, the ladder button, the walk/run button and the context row's last button, back from the corner.</summary>
    private static readonly Vector2 JumpEdges = new(CornerMargin, CornerMargin);

    private static readonly Vector2 LadderEdges = new(JumpEdges.X + ((JumpSize - LadderSize) / 2), JumpEdges.Y + JumpSize + LadderOverJump);

    private static readonly Vector2 WalkRunEdges = new(JumpEdges.X + JumpSize, LadderEdges.Y + ((LadderSize - WalkRunSize) / 2));

    private static readonly Vector2 ContextRowEdges = new(JumpEdges.X + JumpSize + ContextGap, InventoryPanels.AboveShortBar);

    public const string TouchGroupName = "TouchControls";

    /// <summary>The key written in a button's top right corner, at this size.</summary>
    private const float KeyFont = 18;

    public static void Build(Scene scene, GameObject hud, Controller controller)
    {
        // The touch controls are one group, which the desktop hides from a player of keys, pad and mouse.
        var touch = scene.CreateObject(TouchGroupName, hud);
        touch.AddComponent<UiRect>().Stretch = true;
        touch.AddComponent<UiGroup>();
        touch.AddComponent<OnScreenControls>();

        var joy = BuildJoystick(scene, touch);
        controller.joy = joy;
        var player = controller.player?.GetComponent<Player.Player>();
        if (player is not null)
        {
            player.joy = joy;
        }

        controller.walkRunSprite = [GameArt.Get("ui/walk"), GameArt.Get("ui/run")];
        var buttons = new GameObject?[ContextButtons.Count];
        buttons[ContextButtons.Jump] = BuildJump(scene, touch);
        buttons[ContextButtons.Ladder] = BuildLadder(scene, touch);
        buttons[ContextButtons.WalkRun] = BuildWalkRun(scene, touch, controller);
        AddKeyLabel(scene, buttons[ContextButtons.Jump]!, KeyBindingTable.Up);
        AddKeyLabel(scene, buttons[ContextButtons.Ladder]!, "ladder");
        AddKeyLabel(scene, buttons[ContextButtons.WalkRun]!, "walkRun");

        var valve = ContextButton(scene, hud, "ValveButton", "ui/valve", 0);
        Bind<ValveButton>(valve, "ButtonValve", b => b.ButtonValve);
        buttons[ContextButtons.Valve] = valve;

        // The entry shared with eating shows the key of what a press does now.
        AddKeyLabel(scene, valve, () => player is not null && GameObject.IsAlive(player.valveCol) ? "valve" : "eat");

        var lever = ContextButton(scene, hud, "LeverButton", "ui/lever", 1);
        Bind<LeverButton>(lever, "ButtonLever", b => b.ButtonLever);
        buttons[ContextButtons.Lever] = lever;
        AddKeyLabel(scene, lever, "lever");

        var hide = ContextButton(scene, hud, "HideButton", "ui/hide", 2);
        Bind<HideButton>(hide, "ButtonHide", b => b.ButtonHide);
        buttons[ContextButtons.Hide] = hide;
        AddKeyLabel(scene, hide, "hide");

        // Boarding the boat or the helicopter: its handlers come with the vehicles.
        var board = ContextButton(scene, hud, "BoardButton", "ui/board", 3);
        buttons[ContextButtons.Board] = board;
        AddKeyLabel(scene, board, "board");
        controller.buttonsUI = buttons;

        var follow = controller.GameObject.GetComponent<FollowCamera>() ?? controller.GameObject.AddComponent<FollowCamera>();
        follow.player = controller.player;

        // Roster pictures of the things the player works: the door's two pictures and the blast of TNT.
        FurnitureTemplates.SetDoorPictures(controller);
        WorldTemplates.SetExplosion(scene, controller);
    }

    /// <summary>The stick: a base image with the knob as child 0, both touch targets, at the bottom left.</summary>
    public static GameObject BuildJoystick(Scene scene, GameObject hud)
    {
        var joy = Image(scene, hud, "joy", GameArt.Get("ui/joystick_base"), JoystickLook.Shown, BottomLeft, JoystickPlace, JoystickSize, touchTarget: true);
        Image(scene, joy, "knob", GameArt.Get("ui/joystick_knob"), JoystickLook.Shown, Center, Vector2.Zero, KnobSize, touchTarget: true, pivot: Center);
        joy.AddComponent<Joystick>().Travel = 0.8f;
        return joy;
    }

    /// <summary>Jumps as the finger goes down, not on release; the click binding is empty but lets scripts press it.</summary>
    private static GameObject BuildJump(Scene scene, GameObject hud)
    {
        var jump = Button(scene, hud, "JumpButton", GameArt.Get("ui/jump"), null, BottomRight, -JumpEdges, Square(JumpSize));
        jump.AddComponent<JumpButton>();
        return jump;
    }

    private static GameObject BuildLadder(Scene scene, GameObject hud)
    {
        var ladder = Button(scene, hud, "LadderButton", GameArt.Get("ui/ladder"), null, BottomRight, -LadderEdges, Square(LadderSize));
        ladder.AddComponent<LadderButton>();
        return ladder;
    }

    /// <summary>Running is the pace at start, so the toggle shows the running picture; it stands left of the ladder button.</summary>
    private static GameObject BuildWalkRun(Scene scene, GameObject hud, Controller controller)
    {
        var toggle = Button(scene, hud, "WalkRunButton", controller.walkRunSprite[1], null, BottomRight, -WalkRunEdges, Square(WalkRunSize));
        Bind<WalkRunButton>(toggle, "ButtonWalkRun", b => b.ButtonWalkRun);
        return toggle;
    }

    /// <summary>A context button in the row right of the centre, above the short bar; hidden until what it needs is touched.</summary>
    private static GameObject ContextButton(Scene scene, GameObject hud, string name, string icon, int slot)
    {
        // Slot 0 is the leftmost; the row is placed from its right end, which keeps it clear of the jump button.
        var fromEnd = (ContextSlots - 1 - slot) * (ContextSize + ContextGap);
        var edges = ContextRowEdges + new Vector2(fromEnd, 0);
        var button = Button(scene, hud, name, GameArt.Get(icon), null, BottomRight, -edges, Square(ContextSize));
        button.SetActive(false);
        return button;
    }

    private static Vector2 Square(float side) => new(side, side);

    public static void AddKeyLabel(Scene scene, GameObject button, string bindingId) => AddKeyLabel(scene, button, () => bindingId);

    /// <summary>The key of the binding <paramref name="pick"/> names, written in the button's top right corner on the desktop.</summary>
    public static void AddKeyLabel(Scene scene, GameObject button, Func<string> pick)
    {
        var size = button.GetComponent<UiRect>()!.Size;
        var label = Label(scene, button, "Key", "", KeyFont, TopRight, new Vector2(-4, 2), new Vector2(size.X - 8, KeyFont + 4), TextAlign.Right);
        label.AddComponent<KeyLabel>().pick = pick;
    }
}
