using Blockhouse.Game.Content;

namespace Blockhouse.Game.Ads;

/// <summary>
/// The stand-in for the mobile-ads package on phone platforms: loads succeed or fail as the settings or a
/// test say, and shown ads are plain test overlays. It counts what the game asked for, for tests.
/// </summary>
public sealed class SimulatedMobileAds(TestAdScreens screens, AdSimulation settings) : IMobileAds
{
    public const string FailureText = "no test ad to serve";
    public const string SourceText = "simulated test ads";

    /// <summary>Whether the next full-screen loads succeed.</summary>
    public bool FullScreenLoads { get; set; } = settings.FullScreenLoads;

    /// <summary>Whether the next rewarded loads succeed.</summary>
    public bool RewardedLoads { get; set; } = settings.RewardedLoads;

    public bool Initialized { get; private set; }

    public List<string> InterstitialRequests { get; } = [];

    public List<string> RewardedRequests { get; } = [];

    public List<string> BannersCreated { get; } = [];

    public int FullScreenShown { get; private set; }

    public int RewardedShown { get; private set; }

    public TestAdScreens Screens => screens;

    public void Initialize() => Initialized = true;

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        BannersCreated.Add(unitId);
        return new Banner(screens);
    }

    public void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        InterstitialRequests.Add(unitId);
        if (FullScreenLoads)
        {
            onLoaded(new Interstitial(this), null);
        }
        else
        {
            onLoaded(null, new AdError(FailureText));
        }
    }

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        RewardedRequests.Add(unitId);
        if (RewardedLoads)
        {
            onLoaded(new Rewarded(this), null);
        }
        else
        {
            onLoaded(null, new AdError(FailureText));
        }
    }

    private sealed class Banner(TestAdScreens screens) : IBannerView
    {
        // A banner shows itself once filled, until told otherwise.
        public void LoadAd(AdRequest request) => screens.SetBanner(true);

        public void Show() => screens.SetBanner(true);

        public void Hide() => screens.SetBanner(false);
    }

    private sealed class Interstitial(SimulatedMobileAds package) : IInterstitialAd
    {
        private bool shown;

        public bool CanShowAd() => !shown;

        public void Show()
        {
            if (shown)
            {
                return;
            }

            shown = true;
            package.FullScreenShown++;
            package.Screens.Open("TEST ADVERTISEMENT", "a full-screen test ad", () => { }, holdsGame: true);
        }

        public AdResponseInfo? GetResponseInfo() => new(SourceText);
    }

    private sealed class Rewarded(SimulatedMobileAds package) : IRewardedAd
    {
        private bool shown;

        public bool CanShowAd() => !shown;

        // Closing the test ad counts as watching it to the end.
        public void Show(Action<Reward> onReward)
        {
            if (shown)
            {
                return;
            }

            shown = true;
            package.RewardedShown++;
            package.Screens.Open("TEST ADVERTISEMENT", "a rewarded test ad", () => onReward(new Reward("test", 1)), holdsGame: true);
        }

        public AdResponseInfo? GetResponseInfo() => new(SourceText);
    }
}
