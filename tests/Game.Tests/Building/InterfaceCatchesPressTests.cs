using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Ads;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Building;

/// <summary>A press on a shown interface element is the interface's: nothing behind it breaks or is placed, no cursor comes.</summary>
public sealed class InterfaceCatchesPressTests
{
    public static TheoryData<string> Elements => ["task list frame", "task list close button", "catch panel next button", "notification", "pause button", "test advertisement"];

    [Theory]
    [MemberData(nameof(Elements))]
    public void A_press_on_the_element_breaks_and_places_nothing_behind_it_and_shows_no_cursor(string element)
    {
        var w = TestWorld.Start(platform: element == "test advertisement" ? Platform.Android : Platform.Desktop);
        var (block, cursorShown, _) = Press(w, Show(w, element), withBlock: true);
        Assert.False(block!.IsDestroyed, "the block behind it was broken");
        Assert.False(cursorShown, "the block cursor came up through it");

        // Again, over an empty cell with a block in hand: nothing is placed and the stack stays.
        var (_, again, placed) = Press(w, Show(w, element), withBlock: false);
        Assert.False(again);
        Assert.False(placed);
        Assert.Equal(3, w.Inv.invSize[0]);
    }

    [Fact]
    public void With_nothing_shown_the_same_presses_break_and_place()
    {
        var w = TestWorld.Start();
        var frame = w.C.taskUI!.GetChild(1)!;
        var (block, cursorShown, _) = Press(w, frame, withBlock: true);
        Assert.True(block!.IsDestroyed);
        Assert.True(cursorShown);

        Assert.True(Press(w, frame, withBlock: false).Placed);
        Assert.Equal(2, w.Inv.invSize[0]);
    }

    /// <summary>Shows the element and returns the object whose middle is pressed.</summary>
    private static GameObject Show(TestWorld w, string element)
    {
        var c = w.C;
        switch (element)
        {
            case "task list frame":
                c.taskUI!.SetActive(true);
                return c.taskUI.GetChild(1)!;
            case "task list close button":
                c.taskUI!.SetActive(true);
                return w.Scene.Find("TaskBackButton")!;
            case "catch panel next button":
                c.deziraUI!.SetActive(true);
                return w.Scene.Find("NextDayButton")!;
            case "notification":
                c.PushNotification("A NOTICE", 28);
                w.S.Step(20);
                return c.errorNotificationUI!.GetChild(0)!;
            case "pause button":
                return c.pauseButton!;
            default:
                AdsPlatform.For(w.S.Runtime).SimulatedAds!.Screens.Open("TEST ADVERTISEMENT", "", () => { });
                return AdsPlatform.For(w.S.Runtime).SimulatedAds!.Screens.TopOverlay!.GetChild(0)!;
        }
    }

    /// <summary>
    /// Stands the player so that the cell under the element's middle lies well within his reach, the camera held
    /// where it is, and presses there (a click, or a finger on a phone) with three stone blocks selected.
    /// </summary>
    private static (GameObject? Block, bool CursorShown, bool Placed) Press(TestWorld w, GameObject target, bool withBlock)
    {
        var camera = w.Scene.MainCamera!;
        camera.GameObject.GetComponent<FollowCamera>()!.player = null;
        var (topLeft, size) = target.GetComponent<UiRect>()!.ScreenRect;
        var screen = topLeft + size / 2;
        var cell = Grid.Snap(camera.ScreenToWorld(screen));
        var man = w.C.player!;
        man.Position = new Vector3(cell - TouchControl.ReachOffset - new Vector2(0, 2), 0);
        man.GetComponent<Engine.Physics.Rigidbody>()!.Velocity = Vector2.Zero;
        Clear(w, cell);
        var block = withBlock ? Templates.PlaceBlock(w.Scene, w.C.blocksOri!, w.C.blocksCreated!, 6, cell) : null;
        w.SetSlot(0, "stone", withBlock ? 3 : w.Inv.invSize[0]);
        TestWorld.Select(0);

        var phone = w.S.Runtime.Input.IsPhone;
        if (phone)
        {
            w.S.Host.TouchBegin(0, screen);
        }
        else
        {
            w.S.Host.MouseDown(screen);
        }

        w.S.Step();
        var cursor = w.C.blockCursor!;
        var shown = cursor.GetComponent<BlockCursor>()!.follow || cursor.GetComponent<SpriteRenderer>()!.Visible;
        if (phone)
        {
            w.S.Host.TouchEnd(0, screen);
        }
        else
        {
            w.S.Host.MouseUp(screen);
        }

        w.S.Step();
        var placed = !withBlock && w.C.blocksCreated!.Children.Any(b => !b.IsDestroyed && !b.IsDestroyPending && Vector2.Distance(b.Position2, cell) < 0.01f);
        return (block, shown, placed);
    }

    /// <summary>Takes what an earlier press left in the cell (the block, the items it broke into).</summary>
    private static void Clear(TestWorld w, Vector2 cell)
    {
        foreach (var o in w.Scene.AllObjects.Where(o => (o.Tag == "item" || o.Parent == w.C.blocksCreated) && o.ActiveInHierarchy && Vector2.Distance(o.Position2, cell) < 2.5f).ToList())
        {
            Behaviour.Destroy(o);
        }

        w.S.Step();
    }
}
