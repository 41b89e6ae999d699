using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>
/// How the game's guidance talks about input on this platform: "click" and key labels from the player's own
/// bindings on the desktop, "tap" and no keys on a phone. Every prompt, hint and goal line words its acts here.
/// </summary>
public sealed class Wording
{
    private readonly DesktopSettings? settings;

    private Wording(bool phone, DesktopSettings? settings)
    {
        Phone = phone;
        this.settings = settings;
    }

    public bool Phone { get; }

    /// <summary>Changes whenever the keys named here change.</summary>
    public int Version => settings?.BindingsVersion ?? 0;

    /// <summary>"click" or "tap".</summary>
    public string Click => Phone ? "tap" : "click";

    /// <summary>"Click" or "Tap", to begin a sentence.</summary>
    public string ClickStart => Phone ? "Tap" : "Click";

    public static Wording For(Runtime runtime) =>
        new(runtime.Platform is Platform.Android or Platform.IPhone, DesktopSettings.Of(runtime));

    /// <summary>For tests and tools: the desktop with the default keys, or a phone.</summary>
    public static Wording Default(bool phone) => new(phone, phone ? null : new DesktopSettings());

    /// <summary>The first keyboard key of a binding as "[I]"; empty on a phone or for a binding without keys.</summary>
    public string Key(string bindingId)
    {
        if (Phone || settings is null || KeyBindingTable.IndexOf(bindingId) < 0)
        {
            return "";
        }

        foreach (var k in settings.KeysOf(bindingId))
        {
            if (!KeyNames.IsGamepad(k))
            {
                return "[" + KeyBindingTable.DisplayName(k) + "]";
            }
        }

        return "";
    }

    /// <summary>How to work an on-screen button: "press [B]" on the desktop (or a click where no key is bound), "tap the board button" on a phone.</summary>
    public string Press(string bindingId, string button)
    {
        var key = Key(bindingId);
        return key.Length > 0 ? "press " + key : Click + " the " + button + " button";
    }
}
