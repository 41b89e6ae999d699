using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The list of every key, over the whole screen, opened and closed with F1 (Escape or its close button close
/// it too). Opening it in the level presses the pause button first, so nothing happens while the player reads.
/// It also shows short notices at the top of the screen (where a screenshot went).
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    public const Key HelpKey = Key.F1;
    public const float NoticeSeconds = 4f;

    /// <summary>The overlay's root, hidden until F1.</summary>
    public GameObject? panel;

    /// <summary>Rows of the keyboard column and of the gamepad column: the keys, and what they do.</summary>
    public UiText?[] keyboardKeys = [];
    public UiText?[] keyboardWhat = [];
    public UiText?[] padKeys = [];
    public UiText?[] padWhat = [];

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
        Fill();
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

    /// <summary>Writes the current keys into the rows: the fixed keys, then the table's lines that have a key; the pad's, then the window's keys.</summary>
    private void Fill()
    {
        var settings = DesktopSettings.Of(Runtime);
        var left = new List<(string, string)>(KeyBindingTable.FixedKeys);
        var right = new List<(string, string)> { ("STICK / D-PAD", "the joystick") };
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
        Write(left, keyboardKeys, keyboardWhat);
        Write(right, padKeys, padWhat);
    }

    private static void AddUnlessNone(List<(string, string)> lines, string keys, string what)
    {
        if (keys != KeyBindingTable.None)
        {
            lines.Add((keys, what));
        }
    }

    private static void Write(List<(string Keys, string What)> lines, UiText?[] keys, UiText?[] what)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var (k, w) = i < lines.Count ? lines[i] : ("", "");
            if (keys[i] is { } keyText)
            {
                keyText.Text = k;
            }

            if (i < what.Length && what[i] is { } whatText)
            {
                whatText.Text = w;
            }
        }
    }
}
