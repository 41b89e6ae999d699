using System.Globalization;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The desktop part of the title screen's settings panel: the volume and the list of controls. A click on a
/// binding's keys waits for the next key (or pad button) and gives it to that binding; the panel writes what
/// the settings hold each time it opens or something changes.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string Waiting = "PRESS A KEY";

    public UiText? volumeText;

    /// <summary>By binding, in table order: the clickable keys and the pad buttons.</summary>
    public UiText?[] keyTexts = [];
    public UiText?[] padTexts = [];

    private int capturing = -1;

    public void VolumeDown() => ChangeVolume(-DesktopSettings.VolumeStep);

    public void VolumeUp() => ChangeVolume(DesktopSettings.VolumeStep);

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
        if (volumeText is not null)
        {
            volumeText.Text = settings.Volume.ToString(CultureInfo.InvariantCulture) + "%";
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

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => StopWaiting();

    private void ChangeVolume(int by)
    {
        var settings = DesktopSettings.Of(Runtime);
        settings.Volume += by;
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
}

/// <summary>One binding's keys in the settings panel; a click asks the panel to wait for a new key.</summary>
public sealed class RebindButton : Behaviour
{
    public int bindingIndex;

    public SettingsPanel? panel;

    public void Rebind() => panel?.Rebind(bindingIndex);
}
