using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The list of every key, over the whole screen, opened and closed with F1 (Escape or its close button close
/// it too). Opening it in the level presses the pause button first, so nothing happens while the player reads.
/// Its rows are made and placed from the lists it shows (<see cref="HelpLayout"/>), so a longer list is never cut.
/// It also shows short notices at the top of the screen (where a screenshot went).
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    public const Key HelpKey = Key.F1;
    public const float NoticeSeconds = 4f;

    /// <summary>The overlay's root, hidden until F1.</summary>
    public GameObject? panel;

    /// <summary>Rows of the keyboard side and of the gamepad side: the keys, and what they do. Made as a list needs them.</summary>
    public UiText?[] keyboardKeys = [];
    public UiText?[] keyboardWhat = [];
    public UiText?[] padKeys = [];
    public UiText?[] padWhat = [];

    /// <summary>Makes an empty row label on the panel, named as given: the keys when the flag is true, else what they do.</summary>
    public Func<string, bool, UiText>? makeRow;

    public UiText? notice;

    private float noticeLeft;

    public bool IsShown => panel is { ActiveSelf: true };

    public static HelpOverlay? Of(Scene scene) => scene.FindComponent<HelpOverlay>();

    public void Show()
    {
        if (panel is null)
        {
            return;
        }

        KeyBindings.Of(Scene)?.PressIfReachable("ButtonPause");
        FillCurrentKeys();
        panel.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);

    /// <summary>A line at the top of the screen for a few seconds of real time (the game may be paused).</summary>
    public void ShowNotice(string text)
    {
        if (notice is null)
        {
            return;
        }

        notice.Text = text;
        notice.GameObject.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    protected override void Update()
    {
        if (noticeLeft > 0)
        {
            noticeLeft -= Time.UnscaledDeltaTime;
            if (noticeLeft <= 0)
            {
                notice?.GameObject.SetActive(false);
            }
        }

        if (Input.GetKeyDown(HelpKey) && KeyBindings.Of(Scene) is not { IsCapturing: true })
        {
            if (IsShown)
            {
                Hide();
            }
            else
            {
                Show();
            }
        }
    }

    /// <summary>The current keys: the fixed keys, then the table's lines that have a key; the pad's, then the window's keys.</summary>
    private void FillCurrentKeys()
    {
        var settings = DesktopSettings.Of(Runtime);
        var left = new List<(string, string)>(KeyBindingTable.FixedKeys);
        var right = new List<(string, string)> { ("STICK / D-PAD", "the joystick") };
        right.AddRange(KeyBindingTable.FixedPadButtons);
        for (var i = 0; i < KeyBindingTable.All.Count; i++)
        {
            var label = KeyBindingTable.All[i].Label;
            var keys = settings.KeysAt(i);
            AddUnlessNone(left, KeyBindingTable.Describe(keys, gamepad: false), label);
            AddUnlessNone(right, KeyBindingTable.Describe(keys, gamepad: true), label);
        }

        right.Add(("", ""));
        right.Add(("WINDOW", ""));
        right.AddRange(KeyBindingTable.WindowKeys);
        Fill(left, right);
    }

    /// <summary>
    /// Shows the two lists, laid out for the longer one (both sides keep the same rows); rows past a list's end are
    /// hidden, and rows are made when a list is longer than any before.
    /// </summary>
    public void Fill(IReadOnlyList<(string Keys, string What)> keyboard, IReadOnlyList<(string Keys, string What)> pad)
    {
        var layout = HelpLayout.For(Math.Max(keyboard.Count, pad.Count));
        Write(keyboard, layout, HelpLayout.KeyboardLeft, "Keyboard", ref keyboardKeys, ref keyboardWhat);
        Write(pad, layout, HelpLayout.PadLeft, "Pad", ref padKeys, ref padWhat);
    }

    private static void AddUnlessNone(List<(string, string)> lines, string keys, string what)
    {
        if (keys != KeyBindingTable.None)
        {
            lines.Add((keys, what));
        }
    }

    private void Write(IReadOnlyList<(string Keys, string What)> lines, HelpLayout layout, float side, string name, ref UiText?[] keys, ref UiText?[] what)
    {
        Grow(ref keys, lines.Count, name + "Keys", isKeys: true);
        Grow(ref what, lines.Count, name + "What", isKeys: false);
        for (var i = 0; i < keys.Length && i < what.Length; i++)
        {
            var shown = i < lines.Count;
            var (k, w) = shown ? lines[i] : ("", "");
            Place(keys[i], k, shown, layout.Keys(i, side), layout.FontSize);
            Place(what[i], w, shown, layout.What(i, side), layout.FontSize);
        }
    }

    private void Grow(ref UiText?[] rows, int count, string name, bool isKeys)
    {
        if (rows.Length >= count || makeRow is null)
        {
            return;
        }

        var old = rows.Length;
        Array.Resize(ref rows, count);
        for (var i = old; i < count; i++)
        {
            rows[i] = makeRow(name + i, isKeys);
        }
    }

    private static void Place(UiText? row, string text, bool shown, (Vector2 Centre, Vector2 Size) place, float fontSize)
    {
        if (row is null)
        {
            return;
        }

        row.Text = text;
        row.FontSize = fontSize;
        if (row.GameObject.GetComponent<UiRect>() is { } rect)
        {
            rect.Position = place.Centre;
            rect.Size = place.Size;
        }

        row.GameObject.SetActive(shown);
    }
}
