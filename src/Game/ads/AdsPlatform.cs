using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Ads;

/// <summary>
/// The ads and consent packages of one run. Phones get the simulated packages (this build carries no real
/// ones); the desktop gets none, so nothing there is requested, shown or logged.
/// </summary>
public sealed class AdsPlatform
{
    private static readonly ConditionalWeakTable<Runtime, AdsPlatform> ByRuntime = [];

    private AdsPlatform(IMobileAds? mobileAds, IConsentPackage? consent)
    {
        MobileAds = mobileAds;
        Consent = consent;
    }

    public IMobileAds? MobileAds { get; }

    public IConsentPackage? Consent { get; }

    /// <summary>The simulated ads package, when that is the one in use (tests steer it).</summary>
    public SimulatedMobileAds? SimulatedAds => MobileAds as SimulatedMobileAds;

    public SimulatedConsent? SimulatedConsent => Consent as SimulatedConsent;

    public static AdsPlatform For(Runtime runtime) => ByRuntime.GetValue(runtime, Create);

    /// <summary>Puts other packages in place for a run (a real binding), before the scheduler starts.</summary>
    public static void Install(Runtime runtime, IMobileAds? mobileAds, IConsentPackage? consent) =>
        ByRuntime.AddOrUpdate(runtime, new AdsPlatform(mobileAds, consent));

    private static AdsPlatform Create(Runtime runtime)
    {
        if (!runtime.Input.IsPhone)
        {
            return new AdsPlatform(null, null);
        }

        var screens = new TestAdScreens(runtime);
        var settings = Controller.Settings.Simulation;
        return new AdsPlatform(new SimulatedMobileAds(screens, settings), new SimulatedConsent(screens, settings));
    }
}
