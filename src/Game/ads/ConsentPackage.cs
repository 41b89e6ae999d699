namespace Blockhouse.Game.Ads;

/// <summary>
/// The advertising-consent package as the consent flow uses it. A package may answer its callbacks on any
/// thread; <see cref="UMPForm"/> moves them onto the main loop.
/// </summary>
public interface IConsentPackage
{
    /// <summary>Asks for the player's consent situation; the callback gets an error or null.</summary>
    void UpdateConsentInformation(ConsentRequestParameters parameters, Action<FormError?> onUpdated);

    bool IsConsentFormAvailable();

    /// <summary>Loads the form; the callback gets the form and an error or null.</summary>
    void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded);

    ConsentStatus ConsentStatus { get; }

    /// <summary>Shows the form; the callback gets an error or null once the player has closed it.</summary>
    void ShowForm(IConsentForm form, Action<FormError?> onDismissed);
}

/// <summary>A loaded consent form.</summary>
public interface IConsentForm;

public sealed class ConsentRequestParameters
{
    /// <summary>The player is under the age of consent (the game always says no).</summary>
    public bool TagForUnderAgeOfConsent { get; set; }
}

public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}

public sealed class FormError(int code, string message)
{
    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => Message;
}
