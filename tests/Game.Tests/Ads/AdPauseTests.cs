/*
 * Runs a simulated Android session and checks that a full-screen ad freezes play and that closing
 * it restores the time scale in force before. Each test gets its session and ad simulator from
 * Phone, opens an ad by a different route, and reads the result through Scale and the game clock.
 * Close works by pressing a control on the topmost overlay, so it may be called only while an ad
 * is open.
 */
using Blockhouse.Engine;
using Blockhouse.Game.Ads;
using Blockhouse.Game.Tests.Controls;

namespace Blockhouse.Game.Tests.Ads;

/// <summary>
/// On a phone the full-screen ad holds the game still, as the phone's system does: from the moment it shows until
/// it closes nothing runs and no key or stick reaches the game; then play goes on at the scale it had.
/// </summary>
public sealed class AdPauseTests
{
    private const int Fps = 60;

    private static (GameSession S, SimulatedMobileAds Ads) Phone(string scene)
    {
        var s = GameFixture.Start(scene, platform: Platform.Android);
        var ads = AdsPlatform.For(s.Runtime).SimulatedAds!;
        // Steps are frames, so this lets two seconds pass before a test touches the scene.
        s.Step(Fps * 2);
        return (s, ads);
    }

    private static void Close(GameSession s, SimulatedMobileAds ads) => s.Runtime.EventSystem.Press(ads.Screens.TopOverlay!.GetChild(0)!);

    private static float Scale(GameSession s) => s.Runtime.Time.TimeScale;

    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Space)]
    [InlineData(Key.D)]
    [InlineData(Key.None)] // the stick
    public void Under_a_full_screen_ad_the_game_stands_and_takes_no_key_and_plays_on_when_it_closes(Key key)
    {
        var (s, ads) = Phone("Level");
        s.Inventory!.InputItemInInventory("dirt", 3, 1);
        var dezira = s.Scene.FindWithTag("dezira")!;
        s.Step(Fps * 2);

        // The second round proves that closing an ad leaves the session able to show and close
        // another.
        for (var round = 0; round < 2; round++)
        {
            // What the buttons ask for: the scheduler's ad, at most one in 45 s.
            s.Scene.FindWithTag("ADMOB")!.GetComponent<Admob>()!.ShowAdInit();
            Assert.Equal(round + 1, ads.FullScreenShown);
            Assert.Equal(0f, Scale(s));
            var time = s.Runtime.Time.GameTime;
            var her = dezira.Position;
            Assert.False(PlayerKeys.Acts(s, key));
            s.Step(Fps * 3);
            Assert.Equal(time, s.Runtime.Time.GameTime);
            Assert.Equal(her, dezira.Position);
            // An unchanged count of three shows that the key did not use up any dirt under the ad.
            Assert.Equal(3, s.Inventory.CountSingleItem("dirt"));

            Close(s, ads);
            Assert.Equal(1f, Scale(s));
            s.Step(Fps);
            // Sixty frames make about one second; 0.9 leaves room for rounding.
            Assert.True(s.Runtime.Time.GameTime > time + 0.9);
            // Together with the second above, 47 s pass after closing, which outlasts the 45 s
            // limit so that the next round's ad can show.
            s.Step(Fps * 46);
        }
    }

    [Fact]
    public void The_pause_button_s_ad_closes_onto_the_pause_panel_still_paused()
    {
        var (s, ads) = Phone("Level");
        var c = s.Controller!;
        s.Runtime.EventSystem.Press(c.pauseButton!);
        Assert.Equal(1, ads.FullScreenShown);
        Assert.True(c.pauseUI!.ActiveSelf);
        Assert.Equal(0f, Scale(s));

        Close(s, ads);
        Assert.True(c.pauseUI.ActiveSelf);
        // The scale was already 0 when the ad opened, so closing must bring back 0, not 1.
        Assert.Equal(0f, Scale(s));
        s.Step(Fps);

        s.Runtime.EventSystem.Press(c.pauseUI.GetChild(0)!);
        Assert.False(c.pauseUI.ActiveSelf);
        Assert.Equal(1f, Scale(s));
    }

    [Fact]
    public void Play_in_the_menu_starts_the_level_held_under_its_ad_until_the_ad_closes()
    {
        var (s, ads) = Phone("Menu");
        s.Runtime.EventSystem.Press(s.Find("PlayButton")!);
        Assert.Equal(1, ads.FullScreenShown);
        s.Step(Fps * 3);
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
        Assert.Equal(["TEST ADVERTISEMENT"], ads.Screens.OpenTitles);
        Assert.Equal(0f, Scale(s));
        // The scene change went through under the ad, yet the level's clock has not advanced at
        // all.
        Assert.Equal(0, s.Runtime.Time.GameTime);
        var dezira = s.Scene.FindWithTag("dezira")!;
        var start = dezira.Position;
        Assert.False(dezira.GetComponent<Game.Pursuer.Dezira>()!.move);

        Close(s, ads);
        Assert.Equal(1f, Scale(s));
        s.Step(Fps * 5);
        Assert.True(s.Runtime.Time.GameTime > 4.9);
        Assert.NotEqual(start, dezira.Position);
    }
}
