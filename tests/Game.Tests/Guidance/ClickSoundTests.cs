using System.Numerics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Guidance;

/// <summary>Menu buttons answer a click with the "click" sound, heard also when the button leaves the scene.</summary>
public sealed class ClickSoundTests
{
    [Theory]
    [InlineData("SkinButton", "Menu")]
    [InlineData("SettingsButton", "Menu")]
    [InlineData("PlayButton", "Level")]
    public void A_menu_button_clicked_with_the_mouse_sounds_a_click(string button, string sceneAfter)
    {
        var s = GameFixture.Start("Menu", new PreferenceStore());
        Controller.globalSound = true;
        s.Step(2);
        var before = s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click);
        Click(s, s.Find(button)!);
        s.Step(2);
        Assert.Equal(sceneAfter, s.Runtime.ActiveSceneName);
        Assert.Equal(before + 1, s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click));
    }

    [Fact]
    public void The_sound_toggle_clicks_when_it_turns_the_sound_on_and_not_when_it_turns_it_off()
    {
        var s = GameFixture.Start("Menu", new PreferenceStore());
        Controller.globalSound = true;
        s.Step(2);
        Click(s, s.Find("SettingsButton")!);
        s.Step(2);
        var toggle = s.Scene.AllObjects.First(o => o.GetComponent<UiButton>()?.IsBoundTo("SoundSettings") == true && o.ActiveInHierarchy);
        var clicks = s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click);
        Click(s, toggle);
        s.Step(2);
        Assert.False(Controller.globalSound);
        Assert.Equal(clicks, s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click));
        Click(s, toggle);
        s.Step(2);
        Assert.True(Controller.globalSound);
        Assert.Equal(clicks + 1, s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click));
    }

    private static void Click(GameSession s, Engine.GameObject button)
    {
        var (topLeft, size) = button.GetComponent<UiRect>()!.ScreenRect;
        var at = topLeft + size / 2;
        s.Host.MouseMove(at);
        s.Step();
        s.Host.Tap(at);
        s.Step();
    }
}
