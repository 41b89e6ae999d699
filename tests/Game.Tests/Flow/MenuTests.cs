/*
 * Drives the title screen through a running game session and checks what its buttons do to the
 * scene, the stored preferences and the picture shown. Most tests fill a PreferenceStore first,
 * start the "Menu" scene with it, press objects by name and then compare the static fields of
 * Controller with the stored values. A scene change asked for by a press shows only after the next
 * Step, while preferences are already written when the press returns. The last test holds the
 * child positions that the other tests index by number.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

public sealed class MenuTests
{
    /// <summary>
    /// Throws with the object's name when it is missing, so a renamed button fails here with a
    /// clear message and not as a null reference later. The press goes straight to the event
    /// system, with no pointer position involved.
    /// </summary>
    private static void Press(GameSession s, string name)
    {
        var obj = s.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
        s.Runtime.EventSystem.Press(obj);
    }

    [Fact]
    public void Play_stores_a_new_game_and_loads_the_level()
    {
        var prefs = new PreferenceStore();
        // Starts at 1 so that the 0 asserted below can come only from the press on PlayButton. The
        // default of -1 in the read tells a missing key from a stored 0.
        prefs.SetInt("globalLoaded", 1);
        var s = GameFixture.Start("Menu", prefs);
        s.Step();
        Press(s, "PlayButton");
        Assert.Equal(0, prefs.GetInt("globalLoaded", -1));
        s.Step();
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
        Assert.False(Controller.globalLoaded);
    }

    [Fact]
    public void Load_without_a_save_is_dimmed_and_does_nothing()
    {
        // A description left behind with no save behind it is no save: it is cleared and the button stays dimmed.
        var prefs = new PreferenceStore();
        prefs.SetInt("globalLoaded", 0);
        prefs.SetString("saveData", "a stored game");
        var s = GameFixture.Start("Menu", prefs);
        // The dimming is in the alpha alone: the image stays white at half opacity.
        Assert.Equal(new Color(1, 1, 1, 0.5f), s.Find("LoadButton")!.GetComponent<UiImage>()!.Color);
        Press(s, "LoadButton");
        // Elsewhere one step is enough for a requested scene to load, so two steps without a
        // change show that no load was requested.
        s.Step(2);
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);
        Assert.Equal(0, prefs.GetInt("globalLoaded", -1));
        Assert.Equal("", prefs.GetString("saveData", "-"));
    }

    [Fact]
    public void Load_with_a_save_is_bright_and_loads_the_level_as_a_loaded_game()
    {
        var prefs = new PreferenceStore();
        // The score is planted before the level starts and must survive the save, the trip to the
        // menu and the load, to be read back as 30 at the end.
        prefs.SetInt("globalScore", 30);
        var s = GameFixture.Start("Level", prefs);
        s.Step();
        // The save is taken from the live level scene, so it has to come before LoadScene replaces
        // that scene with the menu.
        Assert.Equal(Game.Flow.Save.SaveOutcome.Saved, Game.Flow.Save.Saves.Save(s.Scene, Game.Flow.Save.SaveReason.Script));
        s.Runtime.LoadScene("Menu");
        s.Step();
        Assert.StartsWith("DAY 1, ", prefs.GetString("saveData", ""));
        Assert.Equal("CONTINUE", s.Find("LoadButton")!.GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(Color.White, s.Find("LoadButton")!.GetComponent<UiImage>()!.Color);
        Press(s, "LoadButton");
        s.Step();
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
        Assert.Equal(1, prefs.GetInt("globalLoaded", -1));
        Assert.True(Controller.globalLoaded);
        Assert.Equal(30, Controller.globalScore);
    }

    [Theory]
    [InlineData("SkinButton", "ExitSkinButton", "skinUI")]
    [InlineData("SettingsButton", "ExitSettingsButton", "settingsUI")]
    public void Panels_open_and_close_from_their_buttons(string open, string close, string panel)
    {
        var s = GameFixture.Start("Menu");
        var ui = s.Find(panel)!;
        // The panel must start closed, or the check after the opening press would pass without the
        // button doing anything.
        Assert.False(ui.ActiveSelf);
        Press(s, open);
        Assert.True(ui.ActiveSelf);
        Press(s, close);
        Assert.False(ui.ActiveSelf);
    }

    [Fact]
    public void Exit_quits_the_application()
    {
        var s = GameFixture.Start("Menu");
        Press(s, "ExitButton");
        Assert.True(s.Runtime.QuitRequested);
    }

    /// <summary>
    /// The index runs from 0 to 3 and wraps at both ends: left from 0 gives 3 and right from 3
    /// gives 0. The other rows are plain steps of one.
    /// </summary>
    [Theory]
    [InlineData(0, "LeftArrow", 3)]
    [InlineData(0, "RightArrow", 1)]
    [InlineData(3, "RightArrow", 0)]
    [InlineData(3, "LeftArrow", 2)]
    [InlineData(2, "RightArrow", 3)]
    public void Colour_arrows_wrap_over_four_colours_store_the_choice_and_colour_the_preview(int from, string arrow, int to)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalColor", from);
        var s = GameFixture.Start("Menu", prefs);
        var c = s.Controller!;
        c.skinUI!.SetActive(true);
        Press(s, arrow);

        Assert.Equal(to, Controller.globalColor);
        Assert.Equal(to, prefs.GetInt("globalColor", -1));
        var preview = c.skinUI.GetChild(4)!;
        // Guards the loop below, which would pass without checking anything if the preview had a
        // single child.
        Assert.True(preview.ChildCount > 1);
        // Child 0 keeps its own faint white whatever colour is chosen, which is why the loop over
        // the coloured pictures starts at 1.
        Assert.Equal(Color.White.WithAlpha(0.35f), preview.GetChild(0)!.GetComponent<UiImage>()!.Color);
        for (var i = 1; i < preview.ChildCount; i++)
        {
            Assert.Equal(c.stickColors[to], preview.GetChild(i)!.GetComponent<UiImage>()!.Color);
        }
    }

    [Fact]
    public void The_chosen_colour_reaches_the_figure_at_the_next_level()
    {
        var s = GameFixture.Start("Menu");
        s.Controller!.skinUI!.SetActive(true);
        // With no colour stored the choice starts at 0, so two presses to the right give index 2,
        // the one looked up in stickColors below.
        Press(s, "RightArrow");
        Press(s, "RightArrow");
        Press(s, "PlayButton");
        s.Step();
        var c = s.Controller!;
        Assert.Equal(c.stickColors[2], c.player!.GetChildAtPath([0])!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Color);
    }

    /// <summary>
    /// Each row is one full round trip. Stored 1 goes to off and 0, then back to on and 1; stored 0
    /// goes the other way.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, true, 1)]
    [InlineData(0, true, 1, false, 0)]
    public void The_sound_toggle_flips_stores_and_shows_the_setting(int stored, bool first, int firstStored, bool second, int secondStored)
    {
        var prefs = new PreferenceStore();
        prefs.SetInt("globalSound", stored);
        var s = GameFixture.Start("Menu", prefs);
        var c = s.Controller!;
        c.settingsUI!.SetActive(true);
        var toggle = c.settingsUI.GetChild(4)!;
        var image = toggle.GetComponent<UiImage>()!;
        // Entry 0 of onOff is the picture for sound on and entry 1 the one for off. Assert.Same
        // asks for the very same sprite object, not an equal one.
        Assert.Same(stored == 1 ? c.onOff[0] : c.onOff[1], image.Sprite);

        s.Runtime.EventSystem.Press(toggle);
        Assert.Equal(first, Controller.globalSound);
        Assert.Equal(firstStored, prefs.GetInt("globalSound", -1));
        Assert.Same(first ? c.onOff[0] : c.onOff[1], image.Sprite);

        s.Runtime.EventSystem.Press(toggle);
        Assert.Equal(second, Controller.globalSound);
        Assert.Equal(secondStored, prefs.GetInt("globalSound", -1));
        Assert.Same(second ? c.onOff[0] : c.onOff[1], image.Sprite);
    }

    [Fact]
    public void The_menu_keeps_the_child_layout_the_controller_relies_on()
    {
        // Inserting or reordering children in either panel shifts child 4, which is the sound
        // toggle in the settings and the figure preview in the skin panel.
        var s = GameFixture.Start("Menu");
        var c = s.Controller!;
        Assert.NotNull(c.settingsUI!.GetChild(4)!.GetComponent<MenuButton>());
        Assert.NotNull(c.skinUI!.GetChild(4));
        Assert.Same(c.skinUI, s.Find("LeftArrow")!.Parent);
        Assert.Same(c.skinUI, s.Find("RightArrow")!.Parent);
    }
}
