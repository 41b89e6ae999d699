namespace Blockhouse.Game.Content;

/// <summary>
/// The few settings of the game that are not preferences: the store-page links and the advertising unit
/// identifiers. The values here are placeholders, kept in this one place.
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
}
