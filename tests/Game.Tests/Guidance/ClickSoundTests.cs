/*
 * Counts the click clips in the runtime's sound list before and after a press, to prove that menu
 * buttons sound whatever the press does to the scene. Two tests press buttons in a live session
 * through Click, which drives the host's mouse; the third runs the launcher on a script and counts
 * the clips in its JSON dump. Controller.globalSound is static and outlasts a session, so the live
 * tests set it themselves after the start.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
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
        // Counted once the menu has run, so the difference belongs to this click alone: a doubled
        // sound fails as surely as silence.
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
        // Looked up only after the settings panel is open, because the search accepts only an
        // active button.
        var toggle = s.Scene.AllObjects.First(o => o.GetComponent<UiButton>()?.IsBoundTo("SoundSettings") == true && o.ActiveInHierarchy);
        var clicks = s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click);
        Click(s, toggle);
        s.Step(2);
        Assert.False(Controller.globalSound);
        // The state after the click decides: switching off leaves the count as it was, switching
        // on adds one.
        Assert.Equal(clicks, s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click));
        Click(s, toggle);
        s.Step(2);
        Assert.True(Controller.globalSound);
        Assert.Equal(clicks + 1, s.Runtime.Sounds.Count(x => x.Clip == Feedback.Click));
    }

    /// <summary>The menu-clicks script: SKINS, the skins panel's close button and PLAY, clicked with the mouse.</summary>
    [Fact]
    public void A_scripted_round_of_menu_clicks_sounds_a_click_for_each()
    {
        var temp = Directory.CreateTempSubdirectory("blockhouse-clicks-");
        try
        {
            var dump = Path.Combine(temp.FullName, "dump.json");
            var stderr = new StringWriter();
            var code = Launcher.Run(
                ["--headless", "--scene", "Menu", "--seed", "1", "--prefs", Path.Combine(temp.FullName, "prefs.json"),
                 "--script", Path.Combine(ScriptsFolder(), "menu-clicks.txt"), "--dump", dump], new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal("Level", doc.RootElement.GetProperty("scene").GetString());
            var clicks = doc.RootElement.GetProperty("sounds").EnumerateArray().Count(x => x.GetProperty("clip").GetString() == Feedback.Click);
            Assert.Equal(3, clicks);
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    /// <summary>
    /// CallerFilePath is filled in at compile time with this source file's path. Two steps up lead
    /// from the file to Guidance and then to the folder that holds Scripts, so moving the file to
    /// another depth breaks the lookup.
    /// </summary>
    private static string ScriptsFolder([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Scripts");

    private static void Click(GameSession s, Engine.GameObject button)
    {
        var (topLeft, size) = button.GetComponent<UiRect>()!.ScreenRect;
        // The middle of the button: top left (100, 40) and size (80, 20) give (140, 50). The move
        // and the tap each get a step of their own.
        var at = topLeft + size / 2;
        s.Host.MouseMove(at);
        s.Step();
        s.Host.Tap(at);
        s.Step();
    }
}
