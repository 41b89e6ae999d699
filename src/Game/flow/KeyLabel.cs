using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The key written on an on-screen button on the desktop, small in its corner: the first keyboard key of the
/// binding that works the button now (a shared button says which one through <see cref="pick"/>). It follows
/// rebinding; on a phone it stays empty, as the touch layout has no keys.
/// </summary>
public sealed class KeyLabel : Behaviour
{
    /// <summary>The binding's id; read every frame, so a shared button can change it.</summary>
    public Func<string> pick = static () => "";

    private UiText? text;
    private string shownId = "";
    private IReadOnlyList<Key>? shownKeys;

    protected override void Awake() => text = GameObject.GetComponent<UiText>();

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }

        if (Input.IsPhone)
        {
            text.Text = "";
            return;
        }

        var id = pick();
        var index = KeyBindingTable.IndexOf(id);
        var keys = index >= 0 ? DesktopSettings.Of(Runtime).KeysAt(index) : [];

        // The settings give a new list when a binding changes: until then the text stands.
        if (id == shownId && ReferenceEquals(keys, shownKeys))
        {
            return;
        }

        shownId = id;
        shownKeys = keys;
        text.Text = First(keys);
    }

    private static string First(IReadOnlyList<Key> keys)
    {
        foreach (var key in keys)
        {
            if (!KeyNames.IsGamepad(key))
            {
                return KeyBindingTable.DisplayName(key);
            }
        }

        return "";
    }
}
