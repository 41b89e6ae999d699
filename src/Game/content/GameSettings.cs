namespace Blockhouse.Game.Content;

/// <summary>
/// The game's settings that are not preferences: the store-page links, the advertising unit identifiers and
/// how the stand-in ads package behaves on a phone build without the real one. This is the one place they
/// are written; the values here are placeholders to be replaced for a release. The game reads them through
/// <see cref="Flow.Controller.Settings"/>.
/// </summary>
public sealed record GameSettings(
    string AndroidStorePage,
    string IPhoneStorePage,
    string BannerUnit,
    string InterstitialUnit,
    string RewardedUnit)
{
    public static readonly GameSettings Defaults = new(
        AndroidStorePage: "https://play.example.invalid/store/apps/details?id=blockhouse",
        IPhoneStorePage: "https://apps.example.invalid/app/blockhouse",
        BannerUnit: "test-banner-unit",
        InterstitialUnit: "test-interstitial-unit",
        RewardedUnit: "test-rewarded-unit");

    /// <summary>What the simulated ads and consent packages answer (phone platforms only).</summary>
    public AdSimulation Simulation { get; init; } = new();
}

/// <summary>
/// The answers of the simulated ads and consent packages: whether loads succeed, whether a consent form
/// exists and whether this player must give consent. Tests change them on the running package.
/// </summary>
public sealed record AdSimulation
{
    public bool FullScreenLoads { get; init; } = true;

    public bool RewardedLoads { get; init; } = true;

    public bool ConsentFormAvailable { get; init; } = true;

    /// <summary>Off by default: most players are asked nothing, as in most regions.</summary>
    public bool ConsentRequired { get; init; }
}
