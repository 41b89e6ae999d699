using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>How a key works its control: a press clicks it; a hold keeps a pointer down on it until the key is let go.</summary>
public enum BindingMode
{
    Press,
    Hold,
}

/// <summary>
/// One line of the bindings table: the keys (and gamepad buttons) that work one on-screen control. The targets
/// name the control by its object name or by an operation its click calls; a key press goes to the first target
/// that is on screen and within reach of a pointer, so one line can serve several panels (the back key closes
/// whichever panel is open, else pauses). A line whose control depends on where the player stands names it
/// through <see cref="Choose"/> instead (the use key). A line with neither is read by its own behaviour: the
/// player's walking, jumping and running keys.
/// </summary>
public sealed record KeyBinding(string Id, string Label, BindingMode Mode, IReadOnlyList<string> Targets, IReadOnlyList<Key> Defaults,
    Func<Scene, string?>? Choose = null);

/// <summary>
/// The desktop's keys for the on-screen controls and the player's own keys, in the order a shared key tries
/// them, and the keys nobody may take.
/// <para>
/// Choices behind the defaults: WASD and the arrows both move (W, Up and Space jump); with D walking right, the
/// drop that D used to do is Q's, the drop button's key. The use key is F, the key beside the movement keys
/// that a PC player tries first for "use": it works whatever the player stands at (open, hide, pull, turn,
/// board), the lever among them, so the lever line moves to G and is left for fitting the propeller. E stays
/// eating; S and Down climb down a ladder; O hides and shows the goal line. The use line stands before the lever
/// line, so a settings file that still gives F to the lever (a reset before this change wrote every line) pulls the
/// lever once, not twice.
/// </para>
/// <para>
/// The pad plays the whole game: the left stick (and the D-pad) walks and climbs, the right stick moves the pad
/// cursor, RT breaks or places there and LT uses the thing there (opens, hides, pulls, turns, boards), LB and RB
/// step through the short-bar slots; with a panel open the D-pad moves its focus and A picks up and puts down.
/// So the shoulders are the slots': drop moved from LB to R3, and the ladder from RB to the stick alone (pushed
/// up at a ladder it climbs, as the ladder button does).
/// </para>
/// </summary>
public static class KeyBindingTable
{
    public const string HelpCloseName = "HelpCloseButton";

    /// <summary>How a binding without keys of a device reads.</summary>
    public const string None = "-";

    public const string Left = "left";
    public const string Right = "right";
    public const string Up = "up";
    public const string Down = "down";
    public const string RunHold = "runHold";
    public const string Use = "use";

    /// <summary>The short bar's slots by number key, slot 0 first.</summary>
    public static readonly IReadOnlyList<Key> SlotKeys = [Key.One, Key.Two, Key.Three, Key.Four, Key.Five, Key.Six];

    public static readonly IReadOnlyList<KeyBinding> All =
    [
        new("back", "pause, back", BindingMode.Press,
            [HelpCloseName, ConfirmPanel.NoOperation, "ExitSettingsButton", "ExitSkinButton", "BackButton", "ButtonPause", PauseButton.BackgroundName],
            [Key.Escape, Key.PadStart]),
        new(Left, "walk left", BindingMode.Hold, [], [Key.Left, Key.A]),
        new(Right, "walk right", BindingMode.Hold, [], [Key.Right, Key.D]),
        new(Up, "jump, climb", BindingMode.Hold, [], [Key.Up, Key.Space, Key.W, Key.PadA]),
        new(Down, "climb down", BindingMode.Hold, [], [Key.Down, Key.S]),
        new("next", "next, play", BindingMode.Press,
            ["ButtonNextDeziraUI", "ButtonNext", "ButtonNextGameEnd", "PlayButton"],
            [Key.Enter, Key.KpEnter, Key.PadA]),
        new(Use, "use: open, hide", BindingMode.Press, [], [Key.F], Building.Interaction.OperationHere),
        new("eat", "eat", BindingMode.Press, ["ButtonEat"], [Key.E, Key.PadX]),
        new("more", "inventory", BindingMode.Press, ["ButtonMore"], [Key.I, Key.Tab, Key.PadY]),
        new("hide", "hide", BindingMode.Press, ["ButtonHide"], [Key.H, Key.PadB]),
        new("ladder", "ladder (hold)", BindingMode.Hold, ["LadderButton"], [Key.L]),
        new("walkRun", "walk / run", BindingMode.Press, ["ButtonWalkRun"], [Key.LeftShift, Key.RightShift, Key.PadLeftStick]),
        new(RunHold, "run (hold)", BindingMode.Hold, [], []),
        new("drop", "drop", BindingMode.Press, ["ButtonDrop"], [Key.Q, Key.PadRightStick]),
        new("valve", "valve", BindingMode.Press, ["ButtonValve"], [Key.V]),
        new("lever", "lever, propeller", BindingMode.Press, ["ButtonLever", "PropButton"], [Key.G]),
        new("board", "boat, helicopter", BindingMode.Press, ["ButtonBoat", "HeliButton"], [Key.B]),
        new("sleep", "sleep", BindingMode.Press, ["ButtonSleep"], [Key.Z]),
        new("task", "task list", BindingMode.Press, ["ButtonTask"], [Key.T, Key.PadBack]),
        new("goal", "goal line", BindingMode.Press, ["ButtonGoal"], [Key.O]),
    ];

    /// <summary>
    /// Keys that select slots or that the window keeps (help, full screen, screenshot): binding them to a control
    /// would make one press do two things.
    /// </summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key>(SlotKeys)
    {
        Key.F1, Key.F11, Key.F12,
    };

    /// <summary>The keys and buttons that are not in the table, for the help and the README: what to press, and what it does.</summary>
    public static readonly IReadOnlyList<(string Keys, string What)> FixedKeys =
    [
        ("1 - 6 / WHEEL", "pick a short-bar slot"),
        ("LEFT CLICK", "break, place, select"),
        ("RIGHT CLICK", "use: open, hide, pull"),
        ("DRAG", "move a stack"),
    ];

    /// <summary>The pad's buttons that are not in the table: they work the pad cursor, the slots and the panels.</summary>
    public static class Pad
    {
        public const Key Act = Key.PadRightTrigger;
        public const Key Use = Key.PadLeftTrigger;
        public const Key PreviousSlot = Key.PadLeftShoulder;
        public const Key NextSlot = Key.PadRightShoulder;

        /// <summary>With a panel open: picks up and puts down the focused stack, crafts the focused recipe.</summary>
        public const Key Pick = Key.PadA;
    }

    /// <summary>The pad's fixed buttons for the help and the README: what to press, and what it does.</summary>
    public static readonly IReadOnlyList<(string Keys, string What)> FixedPadButtons =
    [
        ("RIGHT STICK", "move the cursor"),
        ("RT / LT", "break, place / use"),
        ("LB / RB", "short-bar slot"),
        ("D-PAD, A", "panel: move, pick up"),
    ];

    public static readonly IReadOnlyList<(string Keys, string What)> WindowKeys =
    [
        ("F1", "this help"),
        ("F11 / ALT+ENTER", "full screen"),
        ("F12", "screenshot"),
    ];

    public static int IndexOf(string id)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>How the help and the settings panel write a key.</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.Escape => "ESC",
        Key.Enter => "ENTER",
        Key.KpEnter => "KP ENTER",
        Key.LeftShift => "SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "ALT",
        Key.RightAlt => "ALT GR",
        Key.PadA => "A",
        Key.PadB => "B",
        Key.PadX => "X",
        Key.PadY => "Y",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadLeftTrigger => "LT",
        Key.PadRightTrigger => "RT",
        Key.PadBack => "BACK",
        Key.PadStart => "START",
        Key.PadLeftStick => "L3",
        Key.PadRightStick => "R3",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>The keyboard keys or the pad buttons of a list, as "I / TAB"; "-" for none.</summary>
    public static string Describe(IReadOnlyList<Key> keys, bool gamepad)
    {
        var text = "";
        foreach (var k in keys)
        {
            if (KeyNames.IsGamepad(k) != gamepad)
            {
                continue;
            }

            text = text.Length == 0 ? DisplayName(k) : text + " / " + DisplayName(k);
        }

        return text.Length == 0 ? None : text;
    }
}
