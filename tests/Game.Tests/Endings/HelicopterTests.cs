/*
 * Follows the helicopter ending from the pad to the win panel. Shore sets up the scene, places the
 * helicopter and presses the two shared buttons: Prop fits a propeller, Board gets the player in
 * or out. Take-off needs both a fitted propeller and a player aboard, and the tests try both
 * orders. Some tests call the button handlers directly instead, to reach the handlers' own
 * conditions without relying on a button being shown. The last tests time the flight against the
 * camera and the panel, and check the messages that end an animation.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Endings;

public sealed class HelicopterTests
{
    private const int Board = Game.Player.Player.BoardButtonEntry;
    private const int Prop = Game.Player.Player.LeverButtonEntry;

    /// <summary>
    /// The propeller is the helicopter's first child; its active flag is what these tests read as
    /// fitted.
    /// </summary>
    private static GameObject Propeller(Shore s) => s.Heli.GetChild(0)!;

    private static Animator Animator(Shore s) => s.Heli.GetComponent<Animator>()!;

    private static GameObject Followed(Shore s) => s.C.GameObject.GetComponent<FollowCamera>()!.player!;

    /// <summary>
    /// Gives the handler itself, so a test can call it even while the button is hidden.
    /// </summary>
    private static HelicopterButton PropHandler(Shore s) => s.C.buttonsUI[Prop]!.GetComponent<HelicopterButton>()!;

    private static HelicopterButton BoardHandler(Shore s) => s.C.buttonsUI[Board]!.GetComponent<HelicopterButton>()!;

    /// <summary>
    /// The figure is the man's first four children. A half-shown figure fails both this check and
    /// FigureHidden, so neither is simply the opposite of the other.
    /// </summary>
    private static bool FigureShown(Shore s) => Enumerable.Range(0, 4).All(i => s.Man.GetChild(i)!.ActiveSelf);

    private static bool FigureHidden(Shore s) => Enumerable.Range(0, 4).All(i => !s.Man.GetChild(i)!.ActiveSelf);

    /// <summary>
    /// Counts the "fly" triggers instead of reading the current state, so a take-off is noticed
    /// even if the animator has moved on.
    /// </summary>
    private static bool TookOff(Shore s) => Animator(s).TriggerCount("fly") > 0;

    [Fact]
    public void Entering_the_pad_holding_a_propeller_shows_both_buttons_with_the_propeller_picture()
    {
        var s = Shore.Start();
        s.HelicopterPlaced(propellers: 1);
        Assert.True(s.Shown(Board));
        Assert.True(s.Shown(Prop));
        Assert.Same(GameArt.Get("ui/propeller"), s.C.buttonsUI[Prop]!.GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void The_propeller_button_without_a_placed_helicopter_does_nothing_and_keeps_the_propeller()
    {
        var s = Shore.Start();
        s.Give("propeler");
        s.Teleport(Shore.AtPad);
        s.Step(10);
        // The player holds a propeller and stands at the pad, so the missing helicopter is the
        // only thing that can stop the fitting.
        PropHandler(s).PropButton();
        Assert.False(Propeller(s).ActiveSelf);
        Assert.Equal(1, s.Inv.CountSingleItem("propeler"));
    }

    [Fact]
    public void Fitting_the_propeller_uses_one_and_hides_its_button_but_does_not_take_off()
    {
        var s = Shore.Start();
        // Two are given so that the count can tell one used (1 left) from none used (2) or both
        // (0).
        s.HelicopterPlaced(propellers: 2);
        s.Press(Prop);
        Assert.True(Propeller(s).ActiveSelf);
        Assert.Equal(1, s.Inv.CountSingleItem("propeler"));
        Assert.False(s.Shown(Prop));
        Assert.False(TookOff(s));

        // Fitted once: a second press takes nothing more.
        PropHandler(s).PropButton();
        // The button is hidden by now, so the handler is called directly; the count staying at 1
        // shows that it refuses by itself.
        Assert.Equal(1, s.Inv.CountSingleItem("propeler"));
    }

    [Fact]
    public void The_propeller_button_redraws_the_selected_slot()
    {
        var s = Shore.Start();
        s.HelicopterPlaced(propellers: 1);
        s.Press(Prop);
        // The only propeller was in the selected slot, so once it is fitted the slot's icon must
        // be the transparent sprite, not the old picture.
        var icon = s.C.invButtons[Controller.globalInvSelect]!.GetChild(0)!.GetComponent<UiImage>()!;
        Assert.Same(s.C.transparentSprite, icon.Sprite);
    }

    [Fact]
    public void Without_a_propeller_in_the_inventory_nothing_is_fitted()
    {
        var s = Shore.Start();
        s.HelicopterPlaced();
        PropHandler(s).PropButton();
        Assert.False(Propeller(s).ActiveSelf);
    }

    [Fact]
    public void Away_from_the_pad_the_shared_buttons_leave_the_helicopter_alone()
    {
        var s = Shore.Start();
        s.HelicopterPlaced(propellers: 1);
        // The helicopter and the propeller are both there, so only the player's place can make the
        // handlers refuse.
        s.Teleport(Shore.PastPad);
        s.Step(10);
        PropHandler(s).PropButton();
        BoardHandler(s).HeliButton();
        Assert.False(Propeller(s).ActiveSelf);
        Assert.Equal(1, s.Inv.CountSingleItem("propeler"));
        Assert.False(s.P.inHeli);
    }

    [Fact]
    public void Getting_in_hides_the_player_in_the_helicopter_and_the_camera_follows_it()
    {
        var s = Shore.Start();
        s.HelicopterPlaced();
        s.Press(Board);
        var p = s.P;
        Assert.True(p.inHeli);
        Assert.True(p.hidden);
        // With the capsule off and the body kinematic at zero velocity, the hidden player neither
        // collides nor drifts while he is aboard.
        Assert.False(p.Capsule!.Enabled);
        Assert.Equal(BodyType.Kinematic, p.Body!.BodyType);
        Assert.Equal(Vector2.Zero, p.Body.Velocity);
        Assert.True(FigureHidden(s));
        Assert.Same(s.Heli, Followed(s));
        Assert.False(TookOff(s));

        // Leaving the pad's area while aboard keeps the buttons.
        s.Step(30);
        Assert.True(s.Shown(Board));
    }

    [Fact]
    public void Getting_out_puts_the_player_back_where_he_boarded_and_the_camera_on_him()
    {
        var s = Shore.Start();
        s.HelicopterPlaced();
        // Taken before boarding, to compare with where he stands after getting out.
        var boarded = s.Man.Position2;
        s.Press(Board);
        s.Step(60);
        s.Press(Board);
        var p = s.P;
        Assert.False(p.inHeli);
        Assert.False(p.hidden);
        Assert.True(p.Capsule!.Enabled);
        Assert.Equal(BodyType.Dynamic, p.Body!.BodyType);
        Assert.True(FigureShown(s));
        Assert.Same(s.Man, Followed(s));
        Assert.Equal("stay", p.Animator!.LastTrigger);
        // Allows a small settling of the body, which is dynamic again, but no real shift.
        Assert.True(Vector2.Distance(boarded, s.Man.Position2) < 0.05f);

        // In and out as often as he likes before the propeller is on.
        s.Press(Board);
        Assert.True(p.inHeli);
        Assert.False(TookOff(s));
    }

    [Fact]
    public void Boarding_first_and_fitting_the_propeller_then_takes_off_at_once()
    {
        var s = Shore.Start();
        s.HelicopterPlaced(propellers: 1);
        s.Press(Board);
        // Boarding alone must not start the flight; this shows that the take-off below comes from
        // fitting the propeller.
        Assert.False(TookOff(s));
        s.Press(Prop);
        AssertTookOff(s);
    }

    [Fact]
    public void Fitting_the_propeller_first_and_boarding_then_takes_off_at_once()
    {
        var s = Shore.Start();
        s.HelicopterPlaced(propellers: 1);
        s.Press(Prop);
        s.Press(Board);
        AssertTookOff(s);
    }

    /// <summary>
    /// Shared by both orders of boarding and fitting, so each must end in the same state: flying,
    /// with all the controls put away.
    /// </summary>
    private static void AssertTookOff(Shore s)
    {
        Assert.True(TookOff(s));
        Assert.All(s.C.buttonsUI, b => Assert.False(b!.ActiveSelf));
        Assert.False(s.C.joy!.ActiveSelf);
        Assert.False(s.C.shortInvFrame!.Parent!.ActiveSelf);
        Assert.False(s.C.pauseButton!.ActiveSelf);
        // The game is not finished at take-off; that comes with the win panel after the flight.
        Assert.False(Controller.globalFinish);
        Assert.Equal(EndingObjects.FlyState, Animator(s).CurrentState);
    }

    [Fact]
    public void The_flight_leaves_the_screen_with_the_camera_after_it_and_ends_in_the_win_panel()
    {
        var s = Shore.Start();
        s.HelicopterPlaced(propellers: 1);
        var pad = s.Heli.Position2;
        s.Press(Prop);
        s.Press(Board);
        var camera = s.S.Scene.MainCamera!;
        var cameraAtStart = camera.GameObject.Position2;

        // Early in the flight the helicopter must have climbed more than 3 units and still be
        // inside the camera's view.
        s.StepSeconds(2.5f);
        Assert.True(s.Heli.Position.Y > pad.Y + 3);
        var (min, max) = camera.ViewBounds();
        Assert.InRange(s.Heli.Position.Y, min.Y, max.Y);

        // Out of the picture while it still flies, then hidden: the camera catches up with an empty sky.
        s.StepSeconds(EndingObjects.FlightSeconds - EndingObjects.GoneFor - 2.55f);
        (min, max) = camera.ViewBounds();
        // Half the helicopter's extent. Position minus this is its lower left corner, so with a
        // view ending at X = 30 its centre must be beyond 32.4 to count as out of the picture.
        var half = new Vector2(2.4f, 1.1f);
        Assert.True(s.Heli.Position.X - half.X > max.X || s.Heli.Position.Y - half.Y > max.Y, $"helicopter at {s.Heli.Position2}, view up to {max}");
        Assert.True(s.Heli.GetComponent<SpriteRenderer>()!.Visible);
        Assert.False(s.C.gameWinUI!.ActiveSelf);
        // The waits so far add up to FlightSeconds - GoneFor - 0.05, just before the sprites are
        // hidden. This one brings the total to FlightSeconds - 0.05, with the sprites hidden and
        // the panel still to come.
        s.StepSeconds(EndingObjects.GoneFor);
        Assert.False(s.Heli.GetComponent<SpriteRenderer>()!.Visible);
        Assert.False(Propeller(s).GetComponent<SpriteRenderer>()!.Visible);
        // The camera must have risen with the flight, not stayed at the pad with the player.
        Assert.True(camera.GameObject.Position.Y > cameraAtStart.Y + 20);

        // Carries the total to FlightSeconds + 0.05, just past the end of the flight, where the
        // panel must be up.
        s.StepSeconds(0.1f);
        Assert.True(s.C.gameWinUI!.ActiveSelf);
        Assert.False(s.C.gameEndUI!.ActiveSelf);

        // The game is over with the win panel, as with the end panel: no goal line or prompt is left over it.
        Assert.True(Controller.globalFinish);
        Assert.Equal("", GoalLine.Next(s.S.Scene, Wording.Default(phone: false)));

        // The player stayed hidden at the pad the whole time.
        Assert.True(s.P.hidden);
        // His body stays at the pad: only the camera goes along with the helicopter.
        Assert.True(Vector2.Distance(Shore.AtPad, s.Man.Position2) < 0.1f);
    }

    [Fact]
    public void The_board_button_at_the_pad_leaves_a_launched_boat_alone()
    {
        var s = Shore.Start();
        // The boat and its first child are switched on to stand for a launched boat. The board
        // button serves both vehicles, so the press must go to the one the player is at.
        s.Boat.SetActive(true);
        s.Boat.GetChild(0)!.SetActive(true);
        s.HelicopterPlaced();
        s.Press(Board);
        Assert.True(s.P.inHeli);
        Assert.False(s.Boat.GetComponent<Boat>()!.Sailing);
        Assert.False(Controller.globalFinish);
    }

    [Theory]
    [InlineData("dayEnd", false, false)]
    [InlineData("heliEnd", true, true)]
    [InlineData("somethingElse", true, false)]
    public void EndAnimation_hides_its_object_shows_the_win_panel_or_does_nothing(string message, bool stillActive, bool winShown)
    {
        var s = Shore.Start();
        var holder = s.S.Scene.CreateObject("holder");
        // An otherwise empty object is enough, since the message alone decides what happens.
        var end = holder.AddComponent<AnimationEnd>();
        end.EndAnimation(message);
        // "dayEnd" switches off the holder and shows no panel, "heliEnd" shows the win panel and
        // leaves the holder on, and an unknown message changes neither.
        Assert.Equal(stillActive, holder.ActiveSelf);
        Assert.Equal(winShown, s.C.gameWinUI!.ActiveSelf);
    }
}
