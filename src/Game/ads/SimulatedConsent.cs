using Blockhouse.Game.Content;

namespace Blockhouse.Game.Ads;

/// <summary>
/// The stand-in for the consent package on phone platforms: whether a form exists and whether consent is
/// required come from the settings or a test; the form is a test overlay, and closing it gives consent.
/// A test can make any step fail by setting its error text.
/// </summary>
public sealed class SimulatedConsent(TestAdScreens screens, AdSimulation settings) : IConsentPackage
{
    public bool FormAvailable { get; set; } = settings.ConsentFormAvailable;

    /// <summary>Whether the next information update finds that this player must be asked.</summary>
    public bool Requires { get; set; } = settings.ConsentRequired;

    public string? UpdateError { get; set; }

    public string? LoadError { get; set; }

    public string? ShowError { get; set; }

    public ConsentStatus ConsentStatus { get; set; } = ConsentStatus.Unknown;

    public List<ConsentRequestParameters> Updates { get; } = [];

    public int FormsLoaded { get; private set; }

    public int FormsShown { get; private set; }

    public void UpdateConsentInformation(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        Updates.Add(parameters);
        if (UpdateError is { } error)
        {
            onUpdated(new FormError(1, error));
            return;
        }

        if (ConsentStatus != ConsentStatus.Obtained)
        {
            ConsentStatus = Requires ? ConsentStatus.Required : ConsentStatus.NotRequired;
        }

        onUpdated(null);
    }

    public bool IsConsentFormAvailable() => FormAvailable;

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        FormsLoaded++;
        if (LoadError is { } error)
        {
            onLoaded(null, new FormError(2, error));
            return;
        }

        onLoaded(new Form(), null);
    }

    public void ShowForm(IConsentForm form, Action<FormError?> onDismissed)
    {
        FormsShown++;
        if (ShowError is { } error)
        {
            onDismissed(new FormError(3, error));
            return;
        }

        screens.Open("ADVERTISING CONSENT", "a test consent form: closing it gives consent", () =>
        {
            ConsentStatus = ConsentStatus.Obtained;
            onDismissed(null);
        });
    }

    private sealed class Form : IConsentForm;
}
