/*
 * Tests how the runtime's EventSystem turns mouse positions and buttons into clicks, pointer
 * events and joystick values. Most tests take two overlapping buttons from TwoButtons, move the
 * mouse through Fixture, one frame a call, and then read two records: the shared list of clicks,
 * and the events that a Probe component on each button has heard. Others call the event system's
 * Probe or Press directly, which needs no frame to be run first.
 */
using System.Numerics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Engine.Tests.Interface;

public sealed class EventSystemTests
{
    /// <summary>
    /// Writes down the pointer events its object hears, in the order they come, so a test can check
    /// the sequence as well as the presence of each.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerDown(PointerEvent e) => Events.Add("down");

        public void OnPointerUp(PointerEvent e) => Events.Add("up");

        public void OnPointerEnter(PointerEvent e) => Events.Add("enter");

        public void OnPointerExit(PointerEvent e) => Events.Add("exit");
    }

    /// <summary>Two overlapping 100x100 buttons at the screen's top left; "top" drawn over "bottom" by 50 pixels.</summary>
    private static (Fixture F, GameObject Bottom, GameObject Top, List<string> Clicks) TwoButtons(Platform platform = Platform.Desktop)
    {
        var clicks = new List<string>();
        GameObject? bottom = null;
        GameObject? top = null;
        var f = new Fixture(s =>
        {
            var root = s.CreateObject("canvas");
            root.AddComponent<UiRect>().Stretch = true;
            bottom = Button(s, root, "bottom", new Vector2(0, 0), clicks);
            // Bottom covers X 0 to 100 and top X 50 to 150, so X 20 hits bottom alone, 75 hits
            // both and 120 hits top alone. Top is made second under the same parent, which puts it
            // in front.
            top = Button(s, root, "top", new Vector2(50, 0), clicks);
        }, platform: platform);
        return (f, bottom!, top!, clicks);
    }

    private static GameObject Button(Scene s, GameObject parent, string name, Vector2 pos, List<string> clicks)
    {
        var b = s.CreateObject(name, parent);
        var r = b.AddComponent<UiRect>();
        // With anchor and pivot both zero, the position is the button's top left corner, measured
        // from that of the canvas.
        r.Anchor = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.Position = pos;
        r.Size = new Vector2(100, 100);
        b.AddComponent<UiImage>();
        b.AddComponent<UiButton>().OnClick("Click" + name, () => clicks.Add(name));
        b.AddComponent<Probe>();
        return b;
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_takes_no_press_and_the_element_behind_it_gets_the_click()
    {
        var (f, bottom, top, clicks) = TwoButtons();
        var group = top.AddComponent<UiGroup>();
        group.PointerThrough = true;
        f.Mouse(new Vector2(75, 10), held: true);
        f.Mouse(new Vector2(75, 10), held: false);
        Assert.Equal(["bottom"], clicks);
        // Not even an enter reaches the group's element while the pointer passes through it.
        Assert.Empty(top.GetComponent<Probe>()!.Events);

        group.PointerThrough = false;
        f.Mouse(new Vector2(75, 10), held: true);
        f.Mouse(new Vector2(75, 10), held: false);
        Assert.Equal(["bottom", "top"], clicks);
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_same_topmost_element()
    {
        var (f, bottom, top, clicks) = TwoButtons();
        f.Mouse(new Vector2(75, 10), held: true);
        f.Mouse(new Vector2(75, 10), held: false);
        Assert.Equal(["top"], clicks);
        // There is no exit, because the mouse still rests on the button after the release.
        Assert.Equal(["enter", "down", "up"], top.GetComponent<Probe>()!.Events);
        Assert.Empty(bottom.GetComponent<Probe>()!.Events);
    }

    [Fact]
    public void Releasing_over_another_element_is_no_click_but_the_pressed_one_gets_the_release()
    {
        var (f, bottom, top, clicks) = TwoButtons();
        f.Mouse(new Vector2(20, 10), held: true);
        f.Mouse(new Vector2(120, 10), held: false);
        Assert.Empty(clicks);
        // The release frame also moves the mouse, and the exit comes before the up. The pressed
        // button hears the up although the pointer has left it, while the one now under the
        // pointer only hears it enter.
        Assert.Equal(["enter", "down", "exit", "up"], bottom.GetComponent<Probe>()!.Events);
        Assert.Equal(["enter"], top.GetComponent<Probe>()!.Events);
    }

    [Fact]
    public void Probe_lists_touch_targets_topmost_first_and_skips_inactive_and_see_through_ones()
    {
        var (f, bottom, top, _) = TwoButtons();
        var hits = new List<GameObject>();
        f.Runtime.EventSystem.Probe(f.Scene, new Vector2(75, 10), hits);
        Assert.Equal([top, bottom], hits);

        top.GetComponent<UiImage>()!.RaycastTarget = false;
        // Emptied before each further probe, so that the list holds the hits of that probe alone.
        hits.Clear();
        f.Runtime.EventSystem.Probe(f.Scene, new Vector2(75, 10), hits);
        Assert.Equal([bottom], hits);

        bottom.SetActive(false);
        hits.Clear();
        f.Runtime.EventSystem.Probe(f.Scene, new Vector2(75, 10), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void On_a_phone_the_mouse_acts_as_finger_zero()
    {
        var (f, _, top, clicks) = TwoButtons(Platform.Android);
        f.Mouse(new Vector2(75, 10), held: true);
        Assert.Equal(TouchPhase.Began, Assert.Single(f.Runtime.Input.Touches).Phase);
        f.Mouse(new Vector2(75, 10), held: false);
        // The lifted finger is still listed, as ended, in the frame of its release.
        Assert.Equal(TouchPhase.Ended, Assert.Single(f.Runtime.Input.Touches).Phase);
        Assert.Equal(["top"], clicks);
        // Unlike the mouse, a lifted finger is no longer over anything, so an exit follows the up.
        Assert.Equal(["enter", "down", "up", "exit"], top.GetComponent<Probe>()!.Events);
    }

    [Fact]
    public void Press_clicks_a_control_directly_and_a_hidden_control_not_at_all()
    {
        var (f, bottom, _, clicks) = TwoButtons();
        f.Runtime.EventSystem.Press(bottom);
        bottom.SetActive(false);
        f.Runtime.EventSystem.Press(bottom);
        // The single entry is from the first Press; the second, on the hidden button, added none.
        Assert.Equal(["bottom"], clicks);
    }

    [Fact]
    public void The_joystick_reports_the_knob_offset_and_returns_to_the_centre()
    {
        Joystick? stick = null;
        var f = new Fixture(s =>
        {
            var root = s.CreateObject("canvas");
            root.AddComponent<UiRect>().Stretch = true;
            var joy = s.CreateObject("joy", root);
            var r = joy.AddComponent<UiRect>();
            r.Anchor = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.Size = new Vector2(200, 200);
            joy.AddComponent<UiImage>();
            stick = joy.AddComponent<Joystick>();
            var knob = s.CreateObject("knob", joy);
            knob.AddComponent<UiRect>().Size = new Vector2(80, 80);
            // The knob lies over the point where the press lands; as it takes no pointer, the
            // press goes to the joystick below it.
            knob.AddComponent<UiImage>().RaycastTarget = false;
        });
        f.Mouse(new Vector2(100, 100), held: true);
        f.Mouse(new Vector2(150, 100), held: true);
        // The stick is 200 wide with its centre at (100, 100), and full deflection is half its
        // width: (150 - 100) / 100 = 0.5.
        Assert.Equal(0.5f, stick!.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        f.Mouse(new Vector2(100, 0), held: true);
        // Screen Y grows downwards, but pushing the stick up counts as positive.
        Assert.Equal(1f, stick.Vertical, 3);
        f.Mouse(new Vector2(400, 400), held: true);
        // The pointer is now well outside the stick, which still follows it because the press
        // began there. The offset of (300, 300) is cut to length 1 and keeps to a circle, not a
        // square.
        Assert.Equal(1f, new Vector2(stick.Horizontal, stick.Vertical).Length(), 3);
        f.Mouse(new Vector2(400, 400), held: false);
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
    }

    [Fact]
    public void An_element_that_comes_back_under_a_still_mouse_hears_it_enter_again()
    {
        var (f, _, top, _) = TwoButtons();
        var canvas = top.Parent!;
        f.Mouse(new Vector2(75, 10), held: false);
        canvas.SetActive(false);
        // This frame runs while the canvas is hidden, so the event system passes one frame without
        // the button under the mouse. The button hears no exit for it, only a second enter once it
        // is back.
        f.Mouse(new Vector2(75, 10), held: false);
        canvas.SetActive(true);
        f.Mouse(new Vector2(75, 10), held: false);
        Assert.Equal(["enter", "enter"], top.GetComponent<Probe>()!.Events);
    }

    [Fact]
    public void Raising_a_roots_layer_puts_it_on_top_for_the_next_probe()
    {
        GameObject? low = null;
        GameObject? high = null;
        var f = new Fixture(s =>
        {
            low = Root(s, "low", 0);
            high = Root(s, "high", 1);
        });
        var hits = new List<GameObject>();
        f.Runtime.EventSystem.Probe(f.Scene, new Vector2(10, 10), hits);
        Assert.Equal([high!, low!], hits);
        // No frame runs between this change and the next probe, so an order remembered from the
        // first probe would fail the test.
        low!.GetComponent<UiRect>()!.Layer = 2;
        hits.Clear();
        f.Runtime.EventSystem.Probe(f.Scene, new Vector2(10, 10), hits);
        Assert.Equal([low, high!], hits);

        static GameObject Root(Scene s, string name, int layer)
        {
            var o = s.CreateObject(name);
            var r = o.AddComponent<UiRect>();
            // Stretched roots fill the window, so both lie under the probed point and only the
            // layer decides which comes first.
            r.Stretch = true;
            r.Layer = layer;
            o.AddComponent<UiImage>();
            return o;
        }
    }
}
