using Blockhouse.Engine;

namespace Blockhouse.Game.Ads;

/// <summary>The rewarded-ad button: asks the scheduler for a rewarded ad. Watching grants nothing.</summary>
public sealed class WatchAdButton : Behaviour
{
    public void WatchAd() => Scene.FindWithTag("ADMOB")?.GetComponent<Admob>()?.ShowAdRewarded();
}
