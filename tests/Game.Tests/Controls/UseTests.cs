/*
 * Tests right clicks and the F key on things in the world, along with the hint shown beside the
 * pointer. A typical test builds a world, places a thing with Make, puts the player at it with
 * StandAt, and sends input through the host, stepping frames so the game can react. Used then
 * tells from the game's state whether the thing was worked, by a measure that differs for each
 * kind. StandAt also aims the camera, so a screen position must be worked out after it, not
 * before. The boat and helicopter test uses the Shore world and aims the camera with Aim instead.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Tests.Building;
using Blockhouse.Game.Tests.Endings;

namespace Blockhouse.Game.Tests.Controls;

/// <summary>
/// Use is not break: a right click on a thing the player stands at, or the use key F, does what its context
/// button does, and nothing while that button would not act on it; the left click still breaks; the words
/// beside the pointer say what each click will do.
/// </summary>
public sealed class UseTests
{
    /// <summary>Each thing with the words its hover shows while the player stands at it.</summary>
    public static TheoryData<string, string> Things => new()
    {
        { "chest", "left: break chest\nright: open" },
        { "craftingTable", "left: break crafting table\nright: open" },
        { "furnace", "left: break furnace\nright: open" },
        { "bed", "left: break bed\nright: hide" },
        { "wardrobe", "right: hide" },
        { "lever", "right: pull" },
        { "valve", "right: turn" },
    };

    [Theory]
    [MemberData(nameof(Things))]
    public void A_right_click_on_a_thing_the_player_stands_at_does_what_its_button_does(string kind, string hover)
    {
        var w = TestWorld.Start();
        var thing = Make(w, kind, 1);
        StandAt(w, kind, 1);
        var at = w.ScreenOf(Centre(kind, 1));

        w.S.Host.MouseMove(at);
        w.S.Step();
        var hint = w.Scene.FindComponent<PointerHint>()!;
        Assert.Equal(hover, hint.Text);
        Assert.Same(thing, hint.Thing);
        Assert.True(hint.outline!.ActiveInHierarchy);

        // Checked before the click as well, so that the true result after it can only come from
        // the click.
        Assert.False(Used(w, kind, thing));
        RightClick(w, at);
        Assert.True(Used(w, kind, thing), kind);
        // Using must not break: the thing has to be neither gone nor marked to go.
        Assert.False(thing.IsDestroyed || thing.IsDestroyPending);
    }

    [Theory]
    [MemberData(nameof(Things))]
    public void Within_reach_but_not_standing_there_the_right_click_does_nothing_and_beyond_reach_the_hint_says_so(string kind, string hover)
    {
        var w = TestWorld.Start();
        // One thing within reach but too far to stand at, and one beyond reach on the other side,
        // so both answers are checked in one world.
        var near = Make(w, kind, 2);
        var far = Make(w, kind, -5);
        w.S.Step(5);
        var hint = w.Scene.FindComponent<PointerHint>()!;

        var at = w.ScreenOf(Centre(kind, 2));
        w.S.Host.MouseMove(at);
        w.S.Step();
        // Keeps only the line about breaking, since using is not possible from here: "left: break
        // chest\nright: open" becomes "left: break chest", and "right: hide", which has no left
        // part, becomes empty.
        var left = hover.Contains("left:", StringComparison.Ordinal) ? hover[..hover.IndexOf('\n', StringComparison.Ordinal)] : "";
        Assert.Equal(left, hint.Text);
        RightClick(w, at);
        Assert.False(Used(w, kind, near));

        w.S.Host.MouseMove(w.ScreenOf(Centre(kind, -5)));
        w.S.Step();
        Assert.Equal(PointerHint.OutOfReach, hint.Text);
        Assert.False(hint.outline!.ActiveInHierarchy);
        RightClick(w, w.ScreenOf(Centre(kind, -5)));
        Assert.False(Used(w, kind, far));
    }

    [Fact]
    public void Standing_at_the_lever_with_its_button_hidden_the_right_click_and_the_use_key_leave_it()
    {
        var w = TestWorld.Start();
        var lever = Make(w, "lever", 1);
        StandAt(w, "lever", 1);
        // A pull turns the lever over by changing the sign of its vertical scale, so comparing
        // with this value tells a pull from none.
        var scale = lever.LocalScale.Y;
        var button = w.C.buttonsUI[Game.Player.Player.LeverButtonEntry]!;
        Assert.True(button.ActiveSelf);

        // The player has not moved; only the button's visibility changes, which shows that the
        // click and the key follow the button and not the distance alone.
        button.SetActive(false);
        RightClick(w, w.ScreenOf(TestWorld.Cell(1, 0)));
        Tap(w, Key.F);
        Assert.Equal(scale, lever.LocalScale.Y);

        button.SetActive(true);
        RightClick(w, w.ScreenOf(TestWorld.Cell(1, 0)));
        Assert.Equal(-scale, lever.LocalScale.Y);
    }

    [Fact]
    public void The_left_click_still_breaks_the_chest_the_right_click_opened_and_spills_it()
    {
        var w = TestWorld.Start();
        var chest = Make(w, "chest", 1);
        StandAt(w, "chest", 1);
        var at = w.ScreenOf(TestWorld.Cell(1, 0));
        RightClick(w, at);
        Assert.True(w.C.chestInventory!.ActiveInHierarchy);

        // The open panel takes the left click; closed again, the click breaks the chest.
        Tap(w, Key.I);
        Assert.False(w.C.longInventory!.ActiveInHierarchy);
        w.Click(at);
        // Destruction may still be pending when the frame ends, so either state counts as broken.
        Assert.True(chest.IsDestroyed || chest.IsDestroyPending);
        Assert.Single(w.Items(Items.Chest));
    }

    [Fact]
    public void The_use_key_works_what_the_player_stands_at_and_nothing_elsewhere()
    {
        var w = TestWorld.Start();
        var lever = Make(w, "lever", 1);
        StandAt(w, "lever", 1);
        var scale = lever.LocalScale.Y;

        Tap(w, Key.F);
        Assert.Equal(-scale, lever.LocalScale.Y);
        // The second press turns the lever back, so two uses leave it as it was; a press handled
        // twice would already fail the check after the first.
        Tap(w, Key.F);
        Assert.Equal(scale, lever.LocalScale.Y);

        // Away from it, F opens no inventory and pulls nothing.
        w.MovePlayer(TestWorld.Cell(-6, 0) + new Vector2(0, 0.41f));
        w.S.Step(5);
        Tap(w, Key.F);
        Assert.Equal(scale, lever.LocalScale.Y);
        Assert.False(w.C.longInventory!.ActiveInHierarchy);

        // At the chest it opens the chest, and again closes it.
        Make(w, "chest", -8);
        StandAt(w, "chest", -8);
        Tap(w, Key.F);
        Assert.True(w.C.chestInventory!.ActiveInHierarchy);
        Tap(w, Key.F);
        Assert.False(w.C.longInventory.ActiveInHierarchy);
    }

    [Fact]
    public void A_right_click_on_the_boat_sails_off_and_on_the_helicopter_boards_it()
    {
        var s = Shore.Start();
        s.BoatReady();
        // The camera must be aimed before WorldToScreen is called, since the click position
        // depends on where the camera is.
        Aim(s);
        RightClick(s.S, s.S.Scene.MainCamera!.WorldToScreen(s.Boat.Position2 + new Vector2(0, 0.3f)));
        Assert.True(Game.Flow.Controller.globalFinish);

        // A new session, because the first one has already been finished by sailing off.
        var h = Shore.Start();
        h.HelicopterPlaced();
        Aim(h);
        var pad = h.S.Scene.MainCamera!.WorldToScreen(Shore.PadPoint);
        h.S.Host.MouseMove(pad);
        h.S.Step();
        Assert.Equal("right: board", h.S.Scene.FindComponent<PointerHint>()!.Text);
        RightClick(h.S, pad);
        Assert.True(h.P.inHeli);
    }

    [Fact]
    public void The_hint_stays_away_on_a_phone_and_the_right_button_does_nothing_there()
    {
        var w = TestWorld.Start(platform: Platform.Android);
        Make(w, "chest", 1);
        StandAt(w, "chest", 1);
        var at = w.ScreenOf(TestWorld.Cell(1, 0));
        w.S.Host.MouseMove(at);
        w.S.Step();
        // The pointer is on the chest and the player stands at it, which would give a hint on the
        // desktop; only the platform differs.
        Assert.Equal("", w.Scene.FindComponent<PointerHint>()!.Text);
        RightClick(w, at);
        Assert.False(w.C.longInventory!.ActiveInHierarchy);
    }

    private static GameObject Make(TestWorld w, string kind, int col)
    {
        var cell = TestWorld.Cell(col, 0);
        // The fixtures have their own builders; any other kind is looked up in the item catalogue
        // by name and placed as an item on row 0.
        return kind switch
        {
            "wardrobe" => InteractiveObjects.Wardrobe(w.Scene, cell),
            "lever" => InteractiveObjects.Lever(w.Scene, cell),
            "valve" => InteractiveObjects.Valve(w.Scene, cell),
            _ => w.Place(ItemCatalogue.IndexOf(kind), col, 0),
        };
    }

    /// <summary>Beside a solid block, where its stand-at area reaches him; in front of what he walks through.</summary>
    private static void StandAt(TestWorld w, string kind, int col)
    {
        var solid = kind is "chest" or "craftingTable" or "furnace";
        // A solid block keeps him out, so he stands 1.15 to the left of its centre; what he can
        // walk through allows 0.3. For a chest in column 1 that puts him 0.15 left of the centre
        // of column 0, if cells are one unit wide.
        w.MovePlayer(TestWorld.Cell(col, 0) + new Vector2(solid ? -1.15f : -0.3f, 0.41f));
        // A few frames let the game notice what he now stands at; the camera is aimed last, at
        // where he has ended up.
        w.S.Step(5);
        w.AimCamera();
    }

    /// <summary>A point on the thing: its cell, or for the bed, which lies over its cell and the next, between them.</summary>
    private static Vector2 Centre(string kind, int col) => TestWorld.Cell(col, 0) + (kind == "bed" ? new Vector2(0.4f, 0) : Vector2.Zero);

    /// <summary>
    /// The lever counts as pulled once its vertical scale is positive, so it must start negative,
    /// as the check before the click demands. The panels and the hidden flag belong to the world,
    /// not to one thing. A new kind in Things needs an arm here or the test throws.
    /// </summary>
    private static bool Used(TestWorld w, string kind, GameObject thing) => kind switch
    {
        "chest" => w.C.chestInventory!.ActiveInHierarchy,
        "craftingTable" => w.C.craftingInventory!.ActiveInHierarchy,
        "furnace" => w.C.furnaceInventory!.ActiveInHierarchy,
        "bed" or "wardrobe" => w.P.hidden,
        "lever" => thing.LocalScale.Y > 0,
        "valve" => w.C.waterEnd!.ActiveSelf,
        _ => throw new ArgumentException(kind),
    };

    private static void Aim(Shore s)
    {
        var p = s.Man.Position;
        // Only x and y follow the player, a little above him; z stays at -10, in front of the
        // scene.
        s.S.Scene.MainCamera!.GameObject.Position = new Vector3(p.X, p.Y + 0.75f, -10);
    }

    private static void RightClick(TestWorld w, Vector2 at) => RightClick(w.S, at);

    private static void RightClick(GameSession s, Vector2 at)
    {
        // Press and release each get a frame of their own, so the game sees the button go down
        // before it comes up.
        s.Host.RightMouseDown(at);
        s.Step();
        s.Host.RightMouseUp(at);
        s.Step();
    }

    private static void Tap(TestWorld w, Key key)
    {
        // A frame with the key down and one with it up, so a second tap of the same key counts as
        // a new press.
        w.S.Host.KeyDown(key);
        w.S.Step();
        w.S.Host.KeyUp(key);
        w.S.Step();
    }
}
