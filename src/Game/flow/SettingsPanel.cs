using System.Globalization;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The title screen's settings panel, in three tabs: the sound (the sound toggle and the volumes; the panel opens
/// on it, as the toggle is every platform's setting), the desktop's display (window, vsync, frame cap, interface
/// size, on-screen controls, pausing) and the list of controls.
/// A click on a binding's keys waits for the next key (or pad button) and gives it to that binding. The panel
/// writes what the settings hold each time it opens or something changes, and lays its rows out again whenever
/// the room on screen changes (see <see cref="SettingsLayout"/>), on more pages where they do not fit.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string Waiting = "PRESS A KEY";

    public const int SoundTab = 0;
    public const int DisplayTab = 1;
    public const int ControlsTab = 2;

    public static readonly string[] TabNames = ["SOUND", "DISPLAY", "CONTROLS"];

    /// <summary>The display tab's rows: what each changes and how it reads.</summary>
    public static readonly IReadOnlyList<SettingsChoice> DisplayChoices =
    [
        new("WindowMode", "window", (s, by) => s.WindowMode = Pick(s.WindowMode, by), s => s.WindowMode == WindowMode.Borderless ? "FULL SCREEN" : "WINDOWED"),
        new("Vsync", "vsync", (s, by) => s.Vsync = by > 0, s => OnOff(s.Vsync)),
        new("FrameCap", "frame cap", StepFrameCap, s => s.FrameCap == DesktopSettings.NoFrameCap ? "NONE" : Number(s.FrameCap)),
        new("UiScale", "interface size", (s, by) => s.UiScale += by * DesktopSettings.UiScaleStep, s => Number(s.UiScale) + "%"),
        new("OnScreenControls", "on-screen controls", (s, by) => s.OnScreenControls = Pick(s.OnScreenControls, by), s => s.OnScreenControls.ToString().ToUpperInvariant()),
        new("PauseOnFocusLoss", "pause on focus loss", (s, by) => s.PauseOnFocusLoss = by > 0, s => OnOff(s.PauseOnFocusLoss)),
    ];

    /// <summary>The sound tab's volumes, below the sound toggle.</summary>
    public static readonly IReadOnlyList<SettingsChoice> SoundChoices =
    [
        new("Volume", "volume", (s, by) => s.Volume += by * DesktopSettings.VolumeStep, s => Number(s.Volume) + "%"),
        new("Effects", "effects", (s, by) => StepGroup(s, SoundGroup.Effects, by), s => Number(s.GroupVolume(SoundGroup.Effects)) + "%"),
        new("Horror", "stings and laughs", (s, by) => StepGroup(s, SoundGroup.Horror, by), s => Number(s.GroupVolume(SoundGroup.Horror)) + "%"),
    ];

    /// <summary>By tab: the rows, each a list of parts with their places from the row's left end and centre line.</summary>
    public readonly List<SettingsRow>[] rows = [[], [], []];

    /// <summary>The controls tab's line above its rows (the hint and DEFAULTS), placed from the frame's left and right edges.</summary>
    public readonly List<SettingsRow.Part> header = [];

    /// <summary>By tab: its button along the top.</summary>
    public UiButton?[] tabButtons = new UiButton?[3];

    /// <summary>The value texts of <see cref="DisplayChoices"/> then <see cref="SoundChoices"/>.</summary>
    public UiText?[] choiceTexts = [];

    /// <summary>By binding, in table order: the clickable keys and the pad buttons.</summary>
    public UiText?[] keyTexts = [];
    public UiText?[] padTexts = [];

    public UiRect? frame;
    public UiRect? backing;
    public UiRect? title;
    public UiRect? back;
    public GameObject? pagePrevious;
    public GameObject? pageNext;
    public UiText? pageText;

    private int capturing = -1;
    private int tab = SoundTab;
    private int page;
    private Vector2 laidOutFor;

    public int Tab => tab;

    public int Page => page;

    public SettingsLayout Layout { get; private set; }

    /// <summary>The room the screen gives the interface, in interface units.</summary>
    private Vector2 Room
    {
        get
        {
            // The scale the panel is drawn at: the player's interface size, held to what lets the panel fit.
            var screen = Runtime.ScreenSize;
            var scale = GameObject.GetComponent<UiRect>()?.ScaleFactor ?? 0;
            return screen.Y > 0 && scale > 0 ? screen / scale : SettingsLayout.FullFrame;
        }
    }

    public void VolumeDown() => Change(SoundChoices[0], -1);

    public void VolumeUp() => Change(SoundChoices[0], 1);

    /// <summary>One step of a choice (by -1 or 1), kept in the settings.</summary>
    public void Change(SettingsChoice choice, int by)
    {
        choice.Step(DesktopSettings.Of(Runtime), by);
        Refresh();
    }

    public void ShowTab(int index)
    {
        if (index < 0 || index >= rows.Length)
        {
            return;
        }

        StopWaiting();
        tab = index;
        page = 0;
        LayOut();
        Refresh();
    }

    public void NextPage() => TurnPage(1);

    public void PreviousPage() => TurnPage(-1);

    /// <summary>The tab and the page a part of a row is on; (-1, -1) for a part of no row.</summary>
    public (int Tab, int Page) Where(GameObject part)
    {
        for (var t = 0; t < rows.Length; t++)
        {
            var layout = LayoutOf(t);
            for (var i = 0; i < rows[t].Count; i++)
            {
                if (rows[t][i].Parts.Exists(p => ReferenceEquals(p.Rect.GameObject, part)))
                {
                    return (t, layout.PageOf(i));
                }
            }
        }

        return (-1, -1);
    }

    public void ResetControls()
    {
        StopWaiting();
        DesktopSettings.Of(Runtime).ResetBindings();
        Refresh();
    }

    /// <summary>Waits for the key of a binding; a second click on the same binding gives up waiting.</summary>
    public void Rebind(int index)
    {
        var bindings = KeyBindings.Of(Scene);
        if (bindings is null || index < 0 || index >= KeyBindingTable.All.Count)
        {
            return;
        }

        var again = capturing == index;
        StopWaiting();
        if (again)
        {
            Refresh();
            return;
        }

        capturing = index;
        bindings.CaptureNextKey(key =>
        {
            capturing = -1;
            DesktopSettings.Of(Runtime).Bind(KeyBindingTable.All[index].Id, key);
            Refresh();
        });
        Refresh();
    }

    public void Refresh()
    {
        var settings = DesktopSettings.Of(Runtime);
        var choices = DisplayChoices.Concat(SoundChoices).ToArray();
        for (var i = 0; i < choices.Length && i < choiceTexts.Length; i++)
        {
            if (choiceTexts[i] is { } text)
            {
                text.Text = choices[i].Text(settings);
            }
        }

        for (var i = 0; i < KeyBindingTable.All.Count; i++)
        {
            var keys = settings.KeysAt(i);
            if (i < keyTexts.Length && keyTexts[i] is { } keyText)
            {
                keyText.Text = i == capturing ? Waiting : KeyBindingTable.Describe(keys, gamepad: false);
            }

            if (i < padTexts.Length && padTexts[i] is { } padText)
            {
                padText.Text = KeyBindingTable.Describe(keys, gamepad: true);
            }
        }
    }

    protected override void OnEnable()
    {
        LayOut();
        Refresh();
    }

    protected override void OnDisable() => StopWaiting();

    protected override void Update()
    {
        // A new window size or interface size lays the panel out again.
        if (Room != laidOutFor)
        {
            LayOut();
        }
    }

    /// <summary>Places the frame, the tabs and the current page's rows; hides every other row.</summary>
    public void LayOut()
    {
        laidOutFor = Room;
        Layout = LayoutOf(tab);
        page = Math.Clamp(page, 0, Layout.Pages - 1);
        var layout = Layout;
        if (frame is not null)
        {
            frame.Size = layout.Frame;
        }

        if (backing is not null)
        {
            backing.Size = layout.Frame - new Vector2(12, 12);
        }

        if (title is not null)
        {
            title.Position = new Vector2(0, layout.TitleY);
            title.Size = new Vector2(layout.Frame.X, 50);
        }

        if (back is not null)
        {
            back.Position = new Vector2(0, layout.BackY);
        }

        var tabWidth = layout.TabWidth(tabButtons.Length);
        for (var t = 0; t < tabButtons.Length; t++)
        {
            if (tabButtons[t] is not { } button)
            {
                continue;
            }

            var rect = button.GameObject.GetComponent<UiRect>()!;
            rect.Position = new Vector2((t - ((tabButtons.Length - 1) / 2f)) * (tabWidth + 10), layout.TabsY);
            rect.Size = new Vector2(tabWidth, SettingsLayout.TabHeight);
            var image = button.GameObject.GetComponent<UiImage>();
            if (image is not null)
            {
                // The open tab stands out; the others are dimmed.
                image.Color = t == tab ? Color.White : new Color(0.62f, 0.6f, 0.56f);
            }
        }

        for (var t = 0; t < rows.Length; t++)
        {
            var shown = LayoutOf(t);
            for (var i = 0; i < rows[t].Count; i++)
            {
                var visible = t == tab && shown.PageOf(i) == page;
                var origin = shown.RowOrigin(i);
                foreach (var part in rows[t][i].Parts)
                {
                    part.Rect.GameObject.SetActive(visible);
                    part.Rect.Position = origin + part.Offset;
                }
            }
        }

        foreach (var part in header)
        {
            part.Rect.GameObject.SetActive(tab == ControlsTab);
            var edge = part.Offset.X < 0 ? layout.Frame.X / 2 : -layout.Frame.X / 2;
            part.Rect.Position = new Vector2(edge + part.Offset.X, layout.HeaderY + part.Offset.Y);
        }

        var paged = layout.Pages > 1;
        PlacePageControl(pagePrevious, paged, new Vector2(-170, layout.BackY));
        PlacePageControl(pageNext, paged, new Vector2(170, layout.BackY));
        PlacePageControl(pageText?.GameObject, paged, new Vector2(250, layout.BackY));
        if (pageText is not null)
        {
            pageText.Text = $"{page + 1}/{layout.Pages}";
        }
    }

    private static void PlacePageControl(GameObject? obj, bool shown, Vector2 at)
    {
        if (obj?.GetComponent<UiRect>() is { } rect)
        {
            obj.SetActive(shown);
            rect.Position = at;
        }
    }

    private SettingsLayout LayoutOf(int t) => t == ControlsTab
        ? SettingsLayout.For(Room, rows[t].Count, header: header.Count > 0)
        : SettingsLayout.For(Room, rows[t].Count, header: false, SettingsLayout.ChoiceWidth);

    private void TurnPage(int by)
    {
        StopWaiting();
        page = Math.Clamp(page + by, 0, Layout.Pages - 1);
        LayOut();
        Refresh();
    }

    private void StopWaiting()
    {
        if (capturing >= 0)
        {
            capturing = -1;
            KeyBindings.Of(Scene)?.CancelCapture();
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static T Pick<T>(T current, int by) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var index = Math.Clamp(Array.IndexOf(values, current) + by, 0, values.Length - 1);
        return values[index];
    }

    private static void StepFrameCap(DesktopSettings settings, int by)
    {
        var caps = DesktopSettings.FrameCaps;
        var index = Math.Clamp(Array.IndexOf(caps, settings.FrameCap) + by, 0, caps.Length - 1);
        settings.FrameCap = caps[index];
    }

    private static void StepGroup(DesktopSettings settings, SoundGroup group, int by) =>
        settings.SetGroupVolume(group, settings.GroupVolume(group) + (by * DesktopSettings.VolumeStep));
}

/// <summary>One row of arrows in the settings panel: its name, its label, a step either way, and how it reads.</summary>
public sealed record SettingsChoice(string Id, string Label, Action<DesktopSettings, int> Step, Func<DesktopSettings, string> Text);

/// <summary>The parts of one row of the settings panel, each with its place from the row's left end and centre line.</summary>
public sealed class SettingsRow
{
    public List<Part> Parts { get; } = [];

    public readonly record struct Part(UiRect Rect, Vector2 Offset);
}

/// <summary>One binding's keys in the settings panel; a click asks the panel to wait for a new key.</summary>
public sealed class RebindButton : Behaviour
{
    public int bindingIndex;

    public SettingsPanel? panel;

    public void Rebind() => panel?.Rebind(bindingIndex);
}
