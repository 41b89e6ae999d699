/*
 * Works the title screen's settings panel through simulated mouse clicks and key presses, then
 * compares the label texts with the stored settings. Each test gets its own session from
 * Menu.Open, which starts the title screen and opens the panel. Menu.Click brings the wanted
 * control into view before it clicks, and Menu.Tap presses and releases a key with a frame for
 * each. A rebind takes two calls in order: a click on the binding's button starts the wait, and
 * the next accepted key or pad button ends it.
 */
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>The title screen's settings panel: child 4 stays the sound toggle; the volume and the controls list beside it.</summary>
public sealed class SettingsPanelTests
{
    [Fact]
    public void Clicking_a_binding_waits_for_the_next_key_which_the_bindings_do_not_see()
    {
        var m = Menu.Open();

        m.Click("Rebind_task");
        Assert.Equal(SettingsPanel.Waiting, m.KeysText("task"));

        // Escape is the back key: while waiting it is taken as the new key and the panel stays open.
        m.Tap(Key.Escape);
        Assert.True(m.Panel.ActiveSelf);
        // Escape belonged to "back" until now. A key serves one binding here, so "task" gains it
        // and "back" is left with only its pad button.
        Assert.Equal([Key.PadBack, Key.Escape], m.Settings.KeysOf("task"));
        Assert.Equal("ESC", m.KeysText("task"));
        Assert.Equal(KeyBindingTable.None, m.KeysText("back"));
        Assert.Equal("START", m.PadText("back"));

        m.Click("ResetControls");
        Assert.Equal("ESC", m.KeysText("back"));
        Assert.Equal("T", m.KeysText("task"));
    }

    [Fact]
    public void A_reserved_key_is_passed_over_and_a_pad_button_replaces_the_pad_button()
    {
        var m = Menu.Open();

        m.Click("Rebind_eat");
        // One is refused without ending the wait, so the trigger tapped next is still taken for
        // "eat".
        m.Tap(Key.One);
        Assert.Equal(SettingsPanel.Waiting, m.KeysText("eat"));
        m.Tap(Key.PadRightTrigger);
        // Only the part of the same kind is replaced: the trigger takes the pad button's place and
        // E stays.
        Assert.Equal([Key.E, Key.PadRightTrigger], m.Settings.KeysOf("eat"));
        Assert.Equal("E", m.KeysText("eat"));
        Assert.Equal("RT", m.PadText("eat"));
    }

    [Fact]
    public void A_second_click_or_closing_the_panel_stops_waiting()
    {
        var m = Menu.Open();
        m.Click("Rebind_hide");
        m.Click("Rebind_hide");
        Assert.Equal("H", m.KeysText("hide"));
        // K would be a valid new key, so the unchanged binding shows that the second click really
        // ended the wait.
        m.Tap(Key.K);
        Assert.Equal([Key.H, Key.PadB], m.Settings.KeysOf("hide"));

        m.Click("Rebind_hide");
        m.Click("ExitSettingsButton");
        Assert.False(m.Panel.ActiveSelf);
        m.Tap(Key.K);
        Assert.Equal([Key.H, Key.PadB], m.Settings.KeysOf("hide"));
        // Closing the panel must end the capture itself, not just hide the button; otherwise the
        // next key pressed in the menu would be taken as a binding.
        Assert.False(KeyBindings.Of(m.S.Scene)!.IsCapturing);
    }

    [Fact]
    public void The_volume_goes_in_steps_of_ten_between_0_and_100_and_the_sound_toggle_is_still_child_4()
    {
        var m = Menu.Open();
        Assert.Equal("SoundToggle", m.Panel.GetChild(4)!.Name);
        Assert.Equal("100%", m.Text("VolumeValue"));

        // Already at 100, so this click must change nothing; the two clicks down then give 80.
        m.Click("VolumeUp");
        Assert.Equal(100, m.Settings.Volume);
        m.Click("VolumeDown");
        m.Click("VolumeDown");
        Assert.Equal(80, m.Settings.Volume);
        Assert.Equal("80%", m.Text("VolumeValue"));
        m.S.Step();
        Assert.Equal(0.8f, m.S.Runtime.Audio.MasterVolume, 3);

        // More clicks than needed on purpose: from 80, eight steps of ten reach 0 and the other
        // four must leave it there.
        for (var i = 0; i < 12; i++)
        {
            m.Click("VolumeDown");
        }

        Assert.Equal("0%", m.Text("VolumeValue"));
    }

    /// <summary>The title screen with its settings panel open.</summary>
    private sealed class Menu
    {
        private Menu(GameSession s)
        {
            S = s;
        }

        public GameSession S { get; }

        public GameObject Panel => S.Controller!.settingsUI!;

        public DesktopSettings Settings => DesktopSettings.Of(S.Runtime);

        public static Menu Open()
        {
            var m = new Menu(GameFixture.Start("Menu"));
            m.S.Step();
            m.Click("SettingsButton");
            Assert.True(m.Panel.ActiveSelf);
            return m;
        }

        /// <summary>A real mouse click at the control's centre, after clicks on its tab and its page where it is on another.</summary>
        public void Click(string name)
        {
            // Inactive objects are searched too, since a control on another tab or page is hidden
            // until the clicks below bring it up.
            var target = S.Scene.FindIncludingInactive(name)!;
            var panel = Panel.GetComponent<SettingsPanel>()!;
            var (tab, page) = panel.Where(target);
            if (tab >= 0 && tab != panel.Tab)
            {
                // Clicks the tab button through this same method. The recursion ends because a tab
                // button must not itself be reported as lying on another tab.
                Click("Tab_" + SettingsPanel.TabNames[tab]);
            }

            // Pages are turned forwards only; Page is read again after each click, which ends the
            // loop.
            while (page > panel.Page)
            {
                Click("PageNext");
            }

            // Read only now, once the tab and page are showing, so the click goes where the
            // control lies at this moment.
            var at = target.GetComponent<UiRect>()!.ScreenCenter;
            S.Host.Tap(at);
            S.Step();
        }

        public void Tap(Key key)
        {
            S.Host.KeyDown(key);
            S.Step();
            S.Host.KeyUp(key);
            S.Step();
        }

        public string Text(string name) => S.Scene.FindIncludingInactive(name)!.GetComponent<UiText>()!.Text;

        /// <summary>
        /// The label is the first child of the rebind button. It is found even while hidden, so no
        /// page has to be turned to read it.
        /// </summary>
        public string KeysText(string id) => S.Scene.FindIncludingInactive("Rebind_" + id)!.GetChild(0)!.GetComponent<UiText>()!.Text;

        public string PadText(string id) => Text("Pad_" + id);
    }
}
