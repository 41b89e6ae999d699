/*
 * Plays the consent flow of UMPForm against a simulated consent package and counts how often it
 * asks for an update, loads a form and shows one. Phone starts an Android session and sets the
 * simulated answers, then each test steps the game so that the flow can advance, and reads the
 * counters. Where a form is on screen, its button is pressed through the overlay screens of the
 * simulated ads. Failures are read back from the runtime's log.
 */
using Blockhouse.Engine;
using Blockhouse.Game.Ads;

namespace Blockhouse.Game.Tests.Ads;

public sealed class ConsentTests
{
    /// <summary>
    /// The answers are set after Start but before the first Step, while the flow has not yet asked
    /// for them. A test that wants an error as well must set it in the same gap.
    /// </summary>
    private static (GameSession S, SimulatedConsent Consent) Phone(bool required, bool available = true, string scene = "Menu")
    {
        var s = GameFixture.Start(scene, platform: Platform.Android);
        var consent = AdsPlatform.For(s.Runtime).SimulatedConsent!;
        consent.Requires = required;
        consent.FormAvailable = available;
        return (s, consent);
    }

    private static List<string> Errors(GameSession s) =>
        s.Runtime.Log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Without_a_form_nothing_is_loaded_or_shown()
    {
        var (s, consent) = Phone(required: true, available: false);
        s.Step(10);
        // The one update shows that the flow did start, so the zero counts below come from the
        // missing form.
        var update = Assert.Single(consent.Updates);
        Assert.False(update.TagForUnderAgeOfConsent);
        Assert.Equal(0, consent.FormsLoaded);
        Assert.Equal(0, consent.FormsShown);
        Assert.Empty(Errors(s));
    }

    [Fact]
    public void When_consent_is_not_required_the_form_is_loaded_but_not_shown()
    {
        var (s, consent) = Phone(required: false);
        s.Step(10);
        Assert.Equal(1, consent.FormsLoaded);
        Assert.Equal(0, consent.FormsShown);
        Assert.NotNull(UMPForm.instance!.ConsentForm);
    }

    [Fact]
    public void Given_consent_the_form_is_loaded_once_more_and_not_shown_again()
    {
        var (s, consent) = Phone(required: true);
        s.Step(10);
        Assert.Equal(1, consent.FormsShown);
        var screens = AdsPlatform.For(s.Runtime).SimulatedAds!.Screens;
        Assert.Equal(["ADVERTISING CONSENT"], screens.OpenTitles);

        // Child 0 of the top overlay is the button that gives consent. The overlay exists only
        // while the form is open, hence the steps before this press.
        s.Runtime.EventSystem.Press(screens.TopOverlay!.GetChild(0)!);
        s.Step(10);
        Assert.Equal(ConsentStatus.Obtained, consent.ConsentStatus);
        // Closing the form leads to a second load; with the status now Obtained, that form is kept
        // without being shown.
        Assert.Equal(2, consent.FormsLoaded);
        Assert.Equal(1, consent.FormsShown);
        Assert.Empty(screens.OpenTitles);
        Assert.Empty(Errors(s));
    }

    [Fact]
    public void While_consent_stays_required_the_form_comes_back()
    {
        var (s, consent) = Phone(required: true);
        s.Step(10);
        var screens = AdsPlatform.For(s.Runtime).SimulatedAds!.Screens;
        s.Runtime.EventSystem.Press(screens.TopOverlay!.GetChild(0)!);
        // Puts the status back before the next step, so the reload after the press finds consent
        // still required and shows the form a second time.
        consent.ConsentStatus = ConsentStatus.Required;
        s.Step(10);
        Assert.Equal(2, consent.FormsShown);
    }

    /// <summary>
    /// The counts tell how far the flow got: a failed update stops it before loading, while a
    /// failed load or show is still counted as an attempt.
    /// </summary>
    [Theory]
    [InlineData("update", 0, 0)]
    [InlineData("load", 1, 0)]
    [InlineData("show", 1, 1)]
    public void Every_package_error_is_logged_and_ends_the_flow(string step, int loads, int shows)
    {
        var (s, consent) = Phone(required: true);
        const string message = "the consent service is unreachable";
        switch (step)
        {
            case "update":
                consent.UpdateError = message;
                break;
            case "load":
                consent.LoadError = message;
                break;
            default:
                consent.ShowError = message;
                break;
        }

        // Many more steps than the flow needs, so a retry would appear as a second error line or a
        // second update.
        s.Step(60);
        Assert.Equal(["error: " + message], Errors(s));
        Assert.Equal(loads, consent.FormsLoaded);
        Assert.Equal(shows, consent.FormsShown);
        Assert.Single(consent.Updates);
    }

    [Fact]
    public void A_second_consent_object_destroys_itself_and_asks_nothing()
    {
        var (s, consent) = Phone(required: false);
        s.Step();
        var first = UMPForm.instance;
        s.Runtime.LoadScene("Level");
        s.Step(5);
        s.Runtime.LoadScene("Menu");
        s.Step(5);
        Assert.Same(first, UMPForm.instance);
        // Returning to Menu brings another UMPForm object; five steps later the lookup by name
        // must find the first one.
        Assert.Same(first!.GameObject, s.Scene.Find("UMPForm"));
        Assert.Single(consent.Updates);
        Assert.Equal(1, consent.FormsLoaded);
    }

    [Fact]
    public void The_desktop_has_no_consent_package_and_the_flow_does_nothing()
    {
        var s = GameFixture.Start("Menu");
        s.Step(10);
        Assert.Null(AdsPlatform.For(s.Runtime).Consent);
        Assert.NotNull(s.Scene.Find("UMPForm"));
        Assert.Empty(s.Runtime.Log.Lines);
    }
}
