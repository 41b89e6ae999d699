using Blockhouse.Engine;

namespace Blockhouse.Game.Ads;

/// <summary>
/// The advertising-consent flow: once per run it asks the consent package whether a form is needed and
/// shows it while consent is required. Nothing in the game waits for it. Without a consent package (the
/// desktop) it does nothing.
/// </summary>
public sealed class UMPForm : Behaviour
{
    public static UMPForm? instance;

    private readonly MainLoopQueue mainLoop = new();
    private IConsentForm? _consentForm;
    private IConsentPackage? consent;

    /// <summary>The last form that loaded.</summary>
    public IConsentForm? ConsentForm => _consentForm;

    protected override void Awake()
    {
        if (instance is { } other && other != this && IsAlive(other) && other.Runtime == Runtime)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        Runtime.KeepAcrossScenes(GameObject);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        consent = AdsPlatform.For(Runtime).Consent;
        if (consent is null)
        {
            return;
        }

        var parameters = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        consent.UpdateConsentInformation(parameters, error => mainLoop.Post(() => OnConsentInfoUpdated(error)));
    }

    protected override void Update()
    {
        if (instance == this)
        {
            mainLoop.Drain();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Runtime.Log.Error(error.Message);
            return;
        }

        if (consent!.IsConsentFormAvailable())
        {
            LoadConsentForm();
        }
    }

    private void LoadConsentForm() =>
        consent!.LoadConsentForm((form, error) => mainLoop.Post(() => OnLoadConsentForm(form, error)));

    private void OnLoadConsentForm(IConsentForm? consentForm, FormError? error)
    {
        if (error is not null)
        {
            Runtime.Log.Error(error.Message);
            return;
        }

        _consentForm = consentForm;
        if (consentForm is not null && consent!.ConsentStatus == ConsentStatus.Required)
        {
            consent.ShowForm(consentForm, dismissError => mainLoop.Post(() => OnShowForm(dismissError)));
        }
    }

    private void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            Runtime.Log.Error(error.Message);
            return;
        }

        // A fresh form, shown again only while consent is still required.
        LoadConsentForm();
    }
}
