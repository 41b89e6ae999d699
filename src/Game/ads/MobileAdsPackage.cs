namespace Blockhouse.Game.Ads;

/// <summary>
/// The mobile-ads package as the scheduler uses it: a banner, full-screen and rewarded ads. A package may
/// answer its callbacks on any thread; <see cref="Admob"/> moves them onto the main loop.
/// </summary>
public interface IMobileAds
{
    /// <summary>The package's start-up step, before the first request.</summary>
    void Initialize();

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>Requests a full-screen ad; the callback gets the ad or an error.</summary>
    void LoadInterstitial(string unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Requests a rewarded ad; the callback gets the ad or an error.</summary>
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}

/// <summary>A banner made by <see cref="IMobileAds.CreateBanner"/>.</summary>
public interface IBannerView
{
    /// <summary>Fills the banner; nothing is reported back.</summary>
    void LoadAd(AdRequest request);

    void Show();

    /// <summary>Takes the banner off the screen.</summary>
    void Hide();
}

public interface IInterstitialAd
{
    /// <summary>True while the ad is loaded, unshown and still valid.</summary>
    bool CanShowAd();

    void Show();

    AdResponseInfo? GetResponseInfo();
}

public interface IRewardedAd
{
    /// <summary>True while the ad is loaded, unshown and still valid.</summary>
    bool CanShowAd();

    /// <summary>Shows the ad; <paramref name="onReward"/> runs once the player has earned the reward.</summary>
    void Show(Action<Reward> onReward);

    AdResponseInfo? GetResponseInfo();
}

/// <summary>An ad request; the game sends them empty (no keywords, no targeting).</summary>
public sealed class AdRequest;

public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard phone banner, 320 by 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>Why a load failed.</summary>
public sealed class AdError(string message)
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}

/// <summary>Where a loaded ad came from, as the package describes it.</summary>
public sealed class AdResponseInfo(string description)
{
    public override string ToString() => description;
}

public readonly record struct Reward(string Type, double Amount);
