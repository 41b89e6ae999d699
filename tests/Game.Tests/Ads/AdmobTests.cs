/*
 * Runs the ad scheduler, `Admob`, inside whole game sessions against simulated mobile ads, and
 * checks it by counting requests and shows, reading its flags and filtering the log. Apart from
 * the desktop test, each test begins with `Phone`, which fixes the platform and the outcome of
 * loads before the first frame. `Step` then moves the game on, and the tests call the scheduler or
 * press buttons between steps. A full-screen or rewarded ad stops the game's clock until its
 * overlay is pressed, so waits are counted only in frames stepped with no ad up and no pause.
 */
using Blockhouse.Engine;
using Blockhouse.Game.Ads;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Ads;

public sealed class AdmobTests
{
    /// <summary>
    /// Waits are written as multiples of this, with a few frames taken off or added so that a check
    /// falls clearly on one side of a limit: `Fps - 5` is just under a second, and 7 frames more is
    /// just over.
    /// </summary>
    private const int Fps = 60;

    /// <summary>
    /// The load switches are set after the session starts but before the caller's first `Step`,
    /// because that step is when the scheduler makes its first requests. Set later, the first
    /// answers would not have the chosen outcome.
    /// </summary>
    private static (GameSession S, Admob Admob, SimulatedMobileAds Ads) Phone(string scene = "Menu", Platform platform = Platform.Android,
        bool fullScreenLoads = true, bool rewardedLoads = true)
    {
        var s = GameFixture.Start(scene, platform: platform);
        var ads = AdsPlatform.For(s.Runtime).SimulatedAds!;
        ads.FullScreenLoads = fullScreenLoads;
        ads.RewardedLoads = rewardedLoads;
        return (s, Scheduler(s), ads);
    }

    /// <summary>
    /// Looks the scheduler up by tag in the current scene on each call, so calling it again after a
    /// scene load tells whether the same object is still there. It throws if the scene has none.
    /// </summary>
    private static Admob Scheduler(GameSession s) => s.Scene.FindWithTag("ADMOB")!.GetComponent<Admob>()!;

    /// <summary>
    /// The spaces around "ad" let the filter match both kinds of line, such as "info: Rewarded ad
    /// loaded: " and "error: rewarded ad failed to load: ", while leaving out words that merely
    /// contain those letters.
    /// </summary>
    private static List<string> AdLines(GameSession s) =>
        s.Runtime.Log.Lines.Where(l => l.Contains(" ad ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// With no mobile ads on the desktop, `canContinue` stays false and each call must return
    /// without effect; `bannerHide` staying false after `HideBanner` shows that not even the flag
    /// is touched. The presses then prove that the buttons which ask for ads do their own work
    /// regardless.
    /// </summary>
    [Theory]
    [InlineData("Menu")]
    [InlineData("Level")]
    public void On_the_desktop_nothing_is_requested_shown_or_logged_and_the_buttons_still_work(string scene)
    {
        var s = GameFixture.Start(scene);
        Assert.Null(AdsPlatform.For(s.Runtime).MobileAds);
        s.Step(Fps * 3);
        var admob = Scheduler(s);
        Assert.False(admob.canContinue);
        admob.ShowAdInit();
        admob.ShowAdRewarded();
        admob.ShowBanner();
        Assert.False(admob.bannerHide);
        admob.HideBanner();
        Assert.False(admob.bannerHide);

        if (scene == "Level")
        {
            // Leaving the level takes three presses: pause, back, and yes to the question. The
            // time scale is read in between because the pause must take hold even though no ad
            // comes up with it.
            s.Runtime.EventSystem.Press(s.Controller!.pauseButton!);
            Assert.Equal(0f, s.Runtime.Time.TimeScale);
            s.Runtime.EventSystem.Press(s.Find("BackPauseButton")!);
            s.Runtime.EventSystem.Press(s.Find("ConfirmYesButton")!);
        }
        else
        {
            s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        }

        s.Step(Fps * 3);
        Assert.NotEqual(scene, s.Runtime.ActiveSceneName);
        Assert.Empty(s.Runtime.Log.Lines);
        Assert.Null(admob.interstitial);
        Assert.Null(admob.rewarded);
        Assert.Null(admob.bannerView);
    }

    /// <summary>
    /// One step is enough for the requests, the answers and the log lines. The log is compared as a
    /// whole list, so the full-screen answer has to come before the rewarded one, and neither may
    /// be logged twice.
    /// </summary>
    [Theory]
    [InlineData(Platform.Android, 1)]
    [InlineData(Platform.IPhone, 0)]
    public void Start_requests_a_banner_on_android_only_and_both_ads_on_either_phone(Platform platform, int banners)
    {
        var (s, admob, ads) = Phone(platform: platform);
        s.Step();
        Assert.True(admob.canContinue);
        Assert.True(ads.Initialized);
        Assert.Equal(banners, ads.BannersCreated.Count);
        Assert.Equal(banners == 1, ads.Screens.BannerVisible);
        Assert.Equal(["test-interstitial-unit"], ads.InterstitialRequests);
        Assert.Equal(["test-rewarded-unit"], ads.RewardedRequests);
        Assert.NotNull(admob.interstitial);
        Assert.NotNull(admob.rewarded);
        Assert.Equal(
            ["info: Interstitial ad loaded: " + SimulatedMobileAds.SourceText, "info: Rewarded ad loaded: " + SimulatedMobileAds.SourceText],
            AdLines(s));
    }

    /// <summary>
    /// The first second is 60 frames: the call after 55 frames is refused, and the one after 62 is
    /// let through. A refused call leaves nothing queued, or an ad would come up by itself during
    /// the next 7 frames.
    /// </summary>
    [Fact]
    public void The_first_full_screen_ad_may_come_one_second_after_start_and_the_next_45_seconds_later()
    {
        var (s, admob, ads) = Phone();
        s.Step(Fps - 5);
        admob.ShowAdInit();
        Assert.Equal(0, ads.FullScreenShown);

        s.Step(7);
        admob.ShowAdInit();
        Assert.Equal(1, ads.FullScreenShown);
        Assert.False(admob.canShow);
        Assert.Equal(["TEST ADVERTISEMENT"], ads.Screens.OpenTitles);

        // The game's clock stands while the ad is up; the next one loads 2 s after the show in game time, and
        // requests in between are dropped.
        s.Step(Fps * 3);
        Assert.Single(ads.InterstitialRequests);
        Close(s, ads);
        s.Step(Fps * 3);
        Assert.Equal(2, ads.InterstitialRequests.Count);
        admob.ShowAdInit();
        // With the 3 seconds above, this makes 43 seconds since the ad was closed, so the next
        // call is still refused. The 125 frames after it bring the total to 45 seconds and 5
        // frames, which opens `canShow` again.
        s.Step(Fps * 40);
        admob.ShowAdInit();
        Assert.Equal(1, ads.FullScreenShown);

        s.Step(Fps * 2 + 5);
        Assert.True(admob.canShow);
        admob.ShowAdInit();
        Assert.Equal(2, ads.FullScreenShown);
    }

    /// <summary>
    /// Setting `canShow` by hand takes the 45 second wait out of the way, so only the ad's own
    /// `CanShowAd` can stop the second show. The reload is not due yet, which is why the used ad is
    /// still the one held.
    /// </summary>
    [Fact]
    public void A_shown_ad_is_not_shown_twice_before_the_next_load()
    {
        var (s, admob, ads) = Phone();
        s.Step(Fps * 2);
        var first = admob.interstitial!;
        admob.ShowAdInit();
        admob.canShow = true;
        admob.ShowAdInit();
        Assert.Equal(1, ads.FullScreenShown);
        Assert.Same(first, admob.interstitial);
        Assert.False(first.CanShowAd());
    }

    [Fact]
    public void Pause_twice_within_45_seconds_shows_one_ad_and_pauses_both_times()
    {
        var (s, _, ads) = Phone("Level");
        var c = s.Controller!;
        s.Step(Fps * 2);
        s.Runtime.EventSystem.Press(c.pauseButton!);
        Assert.Equal(1, ads.FullScreenShown);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);

        s.Runtime.EventSystem.Press(ads.Screens.TopOverlay!.GetChild(0)!);
        Assert.Empty(ads.Screens.OpenTitles);
        // The first child of the pause panel resumes the game. Without this press the clock would
        // stand still and the 10 seconds below would count for nothing.
        s.Runtime.EventSystem.Press(c.pauseUI!.GetChild(0)!);
        s.Step(Fps * 10);

        s.Runtime.EventSystem.Press(c.pauseButton!);
        Assert.Equal(1, ads.FullScreenShown);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
        Assert.True(c.pauseUI.ActiveSelf);
    }

    /// <summary>
    /// Closing the ad is not enough to restart the waits here, as the game is still paused: 60
    /// stepped seconds neither open `canShow` nor bring a request. After resuming, 46 seconds cover
    /// both the 2 second reload and the 45 second wait.
    /// </summary>
    [Fact]
    public void The_pause_holds_the_45_second_wait_and_the_reload()
    {
        var (s, admob, ads) = Phone("Level");
        s.Step(Fps * 2);
        s.Runtime.EventSystem.Press(s.Controller!.pauseButton!);
        Close(s, ads);
        s.Step(Fps * 60);
        Assert.False(admob.canShow);
        Assert.Single(ads.InterstitialRequests);

        s.Runtime.EventSystem.Press(s.Controller.pauseUI!.GetChild(0)!);
        s.Step(Fps * 46);
        Assert.True(admob.canShow);
        Assert.Equal(2, ads.InterstitialRequests.Count);
    }

    /// <summary>
    /// `fullScreen` names the kind that fails; the other kind loads, so errors can come from one
    /// side only. Requests fall at about frames 1, 121 and 241: the checks at frames 116, 123 and
    /// 243 find one, two and three.
    /// </summary>
    [Theory]
    [InlineData(true, "error: interstitial ad failed to load: ")]
    [InlineData(false, "error: rewarded ad failed to load: ")]
    public void A_failed_load_is_logged_and_tried_again_every_2_seconds(bool fullScreen, string line)
    {
        var (s, admob, ads) = Phone(fullScreenLoads: !fullScreen, rewardedLoads: fullScreen);
        var requests = fullScreen ? ads.InterstitialRequests : ads.RewardedRequests;
        s.Step();
        Assert.Single(requests);
        Assert.Equal([line + SimulatedMobileAds.FailureText], AdLines(s).Where(l => l.StartsWith("error: ", StringComparison.Ordinal)));

        s.Step(2 * Fps - 5);
        Assert.Single(requests);
        s.Step(7);
        Assert.Equal(2, requests.Count);
        s.Step(2 * Fps);
        Assert.Equal(3, requests.Count);
        Assert.Equal(3, AdLines(s).Count(l => l.StartsWith(line, StringComparison.Ordinal)));

        // Once the package has an ad again, the retries stop.
        ads.FullScreenLoads = true;
        ads.RewardedLoads = true;
        // These 2 seconds bring the fourth request, which succeeds. The 6 seconds after them would
        // have room for three more, so a count still at 4 shows that the retries have ended.
        s.Step(2 * Fps);
        s.Step(6 * Fps);
        Assert.Equal(4, requests.Count);
        Assert.NotNull(fullScreen ? admob.interstitial : admob.rewarded);
    }

    /// <summary>
    /// `canShow` must still be true at the end: a call that finds no ad may not start the 45 second
    /// wait, or the first ad to load later would be held back for nothing.
    /// </summary>
    [Fact]
    public void Nothing_is_shown_while_no_ad_has_loaded()
    {
        var (s, admob, ads) = Phone(fullScreenLoads: false, rewardedLoads: false);
        s.Step(Fps * 3);
        admob.ShowAdInit();
        admob.ShowAdRewarded();
        Assert.Equal(0, ads.FullScreenShown);
        Assert.Equal(0, ads.RewardedShown);
        Assert.True(admob.canShow);
    }

    [Fact]
    public void Package_answers_wait_for_the_main_loop()
    {
        var (s, admob, ads) = Phone();
        s.Step(Fps * 2);
        // Clearing the held ad makes the answer visible: `LoadNewAd` only queues a callback, so
        // the field stays null until the next step runs it and empties the queue.
        admob.interstitial = null;
        admob.LoadNewAd();
        Assert.Equal(1, admob.PendingCallbacks);
        Assert.Null(admob.interstitial);
        s.Step();
        Assert.Equal(0, admob.PendingCallbacks);
        Assert.NotNull(admob.interstitial);
        _ = ads;
    }

    /// <summary>
    /// Requests go from 1 to 2 one frame after the ad is closed and to 3 two seconds later. The
    /// full-screen count stays at 0, since the button goes through the rewarded ad alone.
    /// </summary>
    [Fact]
    public void A_watched_rewarded_ad_asks_for_the_next_one_twice()
    {
        var (s, admob, ads) = Phone();
        s.Step();
        var button = s.Scene.CreateObject("WatchAd").AddComponent<WatchAdButton>();
        button.WatchAd();
        Assert.Equal(1, ads.RewardedShown);
        Assert.Single(ads.RewardedRequests);

        // Closing the test ad watches it to the end: the reward asks at once, the show's own reload 2 s after.
        s.Runtime.EventSystem.Press(ads.Screens.TopOverlay!.GetChild(0)!);
        s.Step();
        Assert.Equal(2, ads.RewardedRequests.Count);
        s.Step(2 * Fps);
        Assert.Equal(3, ads.RewardedRequests.Count);
        Assert.True(admob.rewarded!.CanShowAd());
        Assert.Equal(0, ads.FullScreenShown);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_still_gets_the_reload_after_2_seconds()
    {
        var (s, _, ads) = Phone();
        s.Step();
        s.Scene.CreateObject("WatchAd").AddComponent<WatchAdButton>().WatchAd();
        Assert.Single(ads.Screens.OpenTitles);

        // The game's clock stands while the ad is up: the 2 s count from its closing. Closing the test ad counts as
        // watching it, which asks for the next one at once as well.
        s.Step(3 * Fps);
        // Three seconds have been stepped, longer than the 2 second reload wait, yet no request
        // has come because the clock stood. After closing, one frame brings the second request and
        // 122 more bring the third.
        Assert.Single(ads.RewardedRequests);
        Close(s, ads);
        s.Step();
        Assert.Equal(2, ads.RewardedRequests.Count);
        s.Step(2 * Fps + 2);
        Assert.Equal(3, ads.RewardedRequests.Count);
    }

    /// <summary>A click on the ad shown on top closes it.</summary>
    private static void Close(GameSession s, SimulatedMobileAds ads) => s.Runtime.EventSystem.Press(ads.Screens.TopOverlay!.GetChild(0)!);

    /// <summary>
    /// Going from the menu to the level and back loads the menu a second time. The first scheduler
    /// has to outlive both loads and be the only tagged object left. Rewarded requests are the ones
    /// counted because nothing here shows a rewarded ad, so its reload cannot add to them.
    /// </summary>
    [Fact]
    public void A_second_scheduler_destroys_itself_and_requests_nothing()
    {
        var (s, admob, ads) = Phone();
        s.Step(Fps);
        s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        s.Step(Fps);
        s.Runtime.LoadScene("Menu");
        s.Step(Fps);

        var all = new List<GameObject>();
        s.Scene.FindAllWithTag("ADMOB", all);
        Assert.Same(admob.GameObject, Assert.Single(all));
        Assert.Same(admob, Admob.instance);
        Assert.Single(ads.RewardedRequests);
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// The scheduler must not depend on the menu having been loaded first. Once made in the level,
    /// it is also the one found after the menu loads.
    /// </summary>
    [Fact]
    public void A_run_that_starts_on_the_level_has_a_scheduler_too()
    {
        var (s, admob, ads) = Phone("Level");
        s.Step();
        Assert.True(admob.canContinue);
        Assert.Single(ads.InterstitialRequests);
        s.Runtime.LoadScene("Menu");
        s.Step();
        Assert.Same(admob, Scheduler(s));
    }

    [Fact]
    public void The_banner_shows_in_the_menu_and_hides_in_the_level_after_each_load()
    {
        var (s, admob, ads) = Phone();
        s.Step();
        Assert.True(ads.Screens.BannerVisible);
        Assert.NotNull(s.Scene.FindWithTag("ADMOB"));

        // Only one frame has passed, too early for a full-screen ad, so the press changes the
        // scene with nothing but the banner involved.
        s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        s.Step();
        Assert.True(admob.bannerHide);
        Assert.False(ads.Screens.BannerVisible);
        Assert.Null(s.Scene.Find(TestAdScreens.BannerName));

        s.Runtime.LoadScene("Menu");
        s.Step();
        Assert.False(admob.bannerHide);
        Assert.True(ads.Screens.BannerVisible);
        Assert.NotNull(s.Scene.Find(TestAdScreens.BannerName));
    }

    /// <summary>
    /// `bannerHide` follows the scene as it does on Android, but with no `bannerView` there is
    /// nothing to show or hide. Both methods have to cope with that null.
    /// </summary>
    [Fact]
    public void On_iphone_showing_and_hiding_the_banner_changes_only_the_flag()
    {
        var (s, admob, ads) = Phone(platform: Platform.IPhone);
        s.Step();
        s.Runtime.LoadScene("Level");
        s.Step();
        Assert.True(admob.bannerHide);
        s.Runtime.LoadScene("Menu");
        s.Step();
        Assert.False(admob.bannerHide);
        Assert.Null(admob.bannerView);
        Assert.False(ads.Screens.BannerVisible);
        Assert.Null(s.Scene.Find(TestAdScreens.BannerName));
    }

    [Fact]
    public void An_ad_shown_on_play_stays_over_the_level_and_its_wait_carries_on_there()
    {
        var (s, admob, ads) = Phone();
        s.Step(Fps * 2);
        s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        Assert.Equal(1, ads.FullScreenShown);
        s.Step();
        Assert.Equal("Level", s.Runtime.ActiveSceneName);

        var overlay = ads.Screens.TopOverlay!;
        // The overlay has to move into the newly loaded scene and stay on top there. Otherwise the
        // press that closes it would reach the level instead, and the clock would never start
        // again.
        Assert.Same(s.Scene, overlay.Scene);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Same(overlay, s.Runtime.EventSystem.TopTarget(s.Scene, new System.Numerics.Vector2(640, 360))!.Parent);
        s.Runtime.EventSystem.Press(overlay.GetChild(0)!);
        s.Step();
        Assert.Empty(ads.Screens.OpenTitles);
        Assert.True(overlay.IsDestroyed);

        // The reload 2 s after the show, and its answer, both come in the new scene.
        s.Step(Fps * 2);
        Assert.Equal(2, ads.InterstitialRequests.Count);
        Assert.True(admob.interstitial!.CanShowAd());
        // With the steps since closing, this is about 42 seconds, still short of 45; the 4 seconds
        // after it pass the limit. The wait therefore goes on through the scene change instead of
        // starting anew or being lost.
        s.Step(Fps * 40);
        Assert.False(admob.canShow);
        s.Step(Fps * 4);
        Assert.True(admob.canShow);
    }

    [Fact]
    public void The_play_button_loads_the_level_whether_or_not_an_ad_was_shown()
    {
        var (s, _, ads) = Phone(fullScreenLoads: false);
        s.Step(Fps * 2);
        s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        s.Step();
        Assert.Equal(0, ads.FullScreenShown);
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, s.Runtime.Prefs.GetInt("globalLoaded", -1));
    }

    [Fact]
    public void The_next_day_button_asks_for_an_ad_and_still_starts_the_day()
    {
        var (s, _, ads) = Phone("Level");
        s.Step(Fps * 2);
        var c = s.Controller!;
        c.deziraUI!.SetActive(true);
        // Sets up the end of a day by hand. The press has to show the ad, clear this flag and save
        // day 2 all at once, with no step in between.
        Controller.globalFinish = true;
        s.Runtime.EventSystem.Press(c.deziraUI.Children.First(x => x.GetComponent<NextButton>() is not null));
        Assert.Equal(1, ads.FullScreenShown);
        Assert.False(Controller.globalFinish);
        Assert.Equal(2, s.Runtime.Prefs.GetInt("globalDay", 0));
    }
}
