using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Ads;

/// <summary>
/// The ad scheduler, on the one object tagged "ADMOB", alive for the whole run. It decides when the banner,
/// the full-screen ad (at most one every 45 s) and the rewarded ad are requested and shown; callers just
/// ask. On platforms other than Android and iPhone it stays off.
/// </summary>
public sealed class Admob : Behaviour
{
    public const float FirstShowDelay = 1f;
    public const float ShowInterval = 45f;
    public const float RetryDelay = 2f;

    public IInterstitialAd? interstitial;
    public IBannerView? bannerView;
    public IRewardedAd? rewarded;
    public bool loadGo;
    public bool canContinue;
    public bool rewardedLoaded;
    public bool canShow;
    public bool bannerHide;
    public string initAd = "";
    public string rewardedAd = "";

    public static Admob? instance;

    private readonly MainLoopQueue mainLoop = new();
    private IMobileAds? ads;
    private bool subscribed;

    /// <summary>Package answers waiting for the next frame.</summary>
    public int PendingCallbacks => mainLoop.Count;

    protected override void Awake()
    {
        if (IsOtherLiveInstance(instance))
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        Runtime.KeepAcrossScenes(GameObject);
        Runtime.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    private bool IsOtherLiveInstance(Admob? other) =>
        other is not null && other != this && IsAlive(other) && other.Runtime == Runtime;

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        canContinue = false;
        rewardedLoaded = false;
        if (Runtime.Platform is not (Platform.Android or Platform.IPhone))
        {
            return;
        }

        ads = AdsPlatform.For(Runtime).MobileAds;
        if (ads is null)
        {
            return;
        }

        canContinue = true;
        ads.Initialize();
        RequestAdBanner();
        LoadNewAd();
        LoadNewAdRewarded();
        StartRoutine(WaitAndCanShowAd(FirstShowDelay));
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
        if (subscribed)
        {
            Runtime.SceneLoaded -= OnSceneLoaded;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    // ----- what the game asks for -----

    /// <summary>Shows the full-screen ad when one is loaded and the pause since the last one is over.</summary>
    public void ShowAdInit()
    {
        if (!canContinue)
        {
            return;
        }

        if (interstitial is null || !interstitial.CanShowAd() || !canShow)
        {
            return;
        }

        interstitial.Show();
        canShow = false;
        StartRoutine(WaitAndLoadAd());
        StartRoutine(WaitAndCanShowAd(ShowInterval));
    }

    /// <summary>Shows the rewarded ad when one is loaded; watching it grants nothing in the game.</summary>
    public void ShowAdRewarded()
    {
        if (!canContinue || rewarded is null || !rewarded.CanShowAd())
        {
            return;
        }

        rewarded.Show(_ => mainLoop.Post(LoadNewAdRewarded));
        StartRoutine(WaitAndLoadAdRewarded());
    }

    public void ShowBanner()
    {
        if (!canContinue)
        {
            return;
        }

        bannerHide = false;
        bannerView?.Show();
    }

    public void HideBanner()
    {
        if (!canContinue)
        {
            return;
        }

        bannerHide = true;
        bannerView?.Hide();
    }

    public void LoadNewAd()
    {
        if (!canContinue || ads is null)
        {
            return;
        }

        ads.LoadInterstitial(initAd, new AdRequest(), (ad, error) => mainLoop.Post(() => OnInterstitialLoaded(ad, error)));
    }

    public void LoadNewAdRewarded()
    {
        if (!canContinue || ads is null)
        {
            return;
        }

        ads.LoadRewarded(rewardedAd, new AdRequest(), (ad, error) => mainLoop.Post(() => OnRewardedLoaded(ad, error)));
    }

    // ----- package answers, on the main loop -----

    private void OnInterstitialLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            Runtime.Log.Error("interstitial ad failed to load: " + (error?.Message ?? ""));
            StartRoutine(WaitAndLoadAd());
            return;
        }

        Runtime.Log.Info("Interstitial ad loaded: " + (ad.GetResponseInfo()?.ToString() ?? ""));
        interstitial = ad;
    }

    private void OnRewardedLoaded(IRewardedAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            Runtime.Log.Error("rewarded ad failed to load: " + (error?.Message ?? ""));
            StartRoutine(WaitAndLoadAdRewarded());
            return;
        }

        Runtime.Log.Info("Rewarded ad loaded: " + (ad.GetResponseInfo()?.ToString() ?? ""));
        rewarded = ad;
    }

    private void OnSceneLoaded(Scene scene, int scenesLoaded)
    {
        // The run's first scene is the one the scheduler starts in; the banner keeps its first state there.
        if (scenesLoaded <= 1)
        {
            return;
        }

        if (scene.Name == "Menu")
        {
            ShowBanner();
        }
        else if (scene.Name == "Level")
        {
            HideBanner();
        }
    }

    private void RequestAdBanner()
    {
        // The iPhone build has no banner unit.
        if (Runtime.Platform != Platform.Android || ads is null)
        {
            return;
        }

        bannerView = ads.CreateBanner(Controller.Settings.BannerUnit, AdSize.Banner, AdPosition.Top);
        bannerView.LoadAd(new AdRequest());
    }

    // ----- routines (game time: they stand still while the game is paused) -----

    private IEnumerator WaitAndLoadAd()
    {
        yield return Wait.Seconds(RetryDelay);
        LoadNewAd();
    }

    private IEnumerator WaitAndLoadAdRewarded()
    {
        yield return Wait.Seconds(RetryDelay);
        LoadNewAdRewarded();
    }

    private IEnumerator WaitAndCanShowAd(float timeWait)
    {
        yield return Wait.Seconds(timeWait);
        canShow = true;
    }
}
