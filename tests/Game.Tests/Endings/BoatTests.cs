/*
 * Checks how the boat ending starts, runs and is refused, by playing real sessions on the small
 * test shore. Each test builds a Shore, usually puts the player on deck with BoatReady, then
 * departs through the board button or by calling CallEnd on the boat itself. It then steps frames
 * and reads the body's velocity, the panels and the static Controller.globalFinish. Since that
 * flag is static and departure sets it, a test that needs another value writes it after the
 * session has started.
 */
using System.Numerics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Tests.Endings;

public sealed class BoatTests
{
    private const int Board = Game.Player.Player.BoardButtonEntry;

    private static Rigidbody Body(Shore s) => s.Boat.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Finds the collider by its position among the boat's components, so the order in which the
    /// boat's colliders are added matters here.
    /// </summary>
    private static Collider Rail(Shore s)
    {
        var colliders = new List<Collider>();
        s.Boat.GetComponents(colliders);
        return colliders[Boat.DepartureCollider];
    }

    [Fact]
    public void Standing_on_the_boat_shows_the_board_button_and_remembers_the_boat()
    {
        var s = Shore.Start();
        s.BoatReady();
        Assert.Same(s.Boat, s.P.boatCol);
        Assert.True(s.Shown(Board));
    }

    [Fact]
    public void Without_its_engine_the_boat_stays_and_so_do_the_buttons()
    {
        var s = Shore.Start();
        s.BoatReady(engine: false);
        s.Press(Board);
        s.Step(30);
        Assert.False(s.Boat.GetComponent<Boat>()!.Sailing);
        Assert.Equal(Vector2.Zero, Body(s).Velocity);
        Assert.False(Controller.globalFinish);
        Assert.True(s.Shown(Board));
        Assert.True(s.Shown(Game.Content.ControlsHud.JumpEntry));
        Assert.False(Rail(s).Enabled);
    }

    [Fact]
    public void Departure_closes_the_game_to_input_and_sails_right_with_the_player_aboard()
    {
        var s = Shore.Start();
        s.BoatReady();
        var start = s.Man.Position.X;
        s.Press(Board);

        // No frame is stepped between the press and these checks: the flag, the rail and the
        // hidden controls must all change within the press itself.
        Assert.True(Controller.globalFinish);
        Assert.True(Rail(s).Enabled);
        Assert.All(s.C.buttonsUI, b => Assert.False(b!.ActiveSelf));
        var joy = s.C.joy!;
        // The joystick object stays active, and is taken out of play by making both its images
        // fully transparent and deaf to touches.
        Assert.True(joy.ActiveSelf);
        foreach (var image in new[] { joy.GetComponent<UiImage>()!, joy.GetChild(0)!.GetComponent<UiImage>()! })
        {
            Assert.Equal((1f, 1f, 1f, 0f), (image.Color.R, image.Color.G, image.Color.B, image.Color.A));
            Assert.False(image.RaycastTarget);
        }

        // The speed is only looked for after one frame, unlike the flag and the rail above.
        s.Step();
        Assert.Equal(new Vector2(Boat.Speed, 0), Body(s).Velocity);
        s.StepSeconds(1);
        Assert.Same(s.Boat, s.P.boatCol);
        // The player is never moved by input here, so about 3 units in a second shows that the
        // boat carries him; the height check shows he neither sinks nor bounces.
        Assert.InRange(s.Man.Position.X - start, 2.6f, 3.4f);
        Assert.InRange(s.Man.Position.Y, Shore.StandingY - 0.1f, Shore.StandingY + 0.1f);
    }

    [Fact]
    public void Departure_stops_a_moving_player()
    {
        var s = Shore.Start();
        s.BoatReady();
        s.P.GoRight();
        Assert.True(s.P.move);
        // Calls the boat directly while the run to the right is still on, so departure has to
        // clear both move and right.
        s.Boat.GetComponent<Boat>()!.CallEnd();
        Assert.False(s.P.move);
        Assert.False(s.P.right);
    }

    [Fact]
    public void The_end_panel_shows_after_one_and_a_half_seconds_and_the_boat_stops_two_seconds_later()
    {
        var s = Shore.Start();
        s.BoatReady();
        s.Press(Board);
        // The checks bracket each moment: 1.4 s and 1.6 s lie around the panel at 1.5 s, then 3.4
        // s and 3.6 s around the stop at 3.5 s.
        s.StepSeconds(1.4f);
        Assert.False(s.C.gameEndUI!.ActiveSelf);
        s.StepSeconds(0.2f);
        Assert.True(s.C.gameEndUI!.ActiveSelf);
        Assert.False(s.C.gameWinUI!.ActiveSelf);

        s.StepSeconds(1.8f);
        Assert.Equal(Boat.Speed, Body(s).Velocity.X);
        s.StepSeconds(0.2f);
        Assert.Equal(Vector2.Zero, Body(s).Velocity);
        Assert.False(s.Boat.GetComponent<Boat>()!.Sailing);
        Assert.True(Controller.globalFinish);
    }

    [Fact]
    public void A_second_call_while_sailing_starts_no_second_departure()
    {
        var s = Shore.Start();
        s.BoatReady();
        var boat = s.Boat.GetComponent<Boat>()!;
        boat.CallEnd();
        s.StepSeconds(1);

        // Even with play reopened (as after a catch), the boat that sails ignores the call.
        Controller.globalFinish = false;
        boat.CallEnd();
        Assert.False(Controller.globalFinish);
        s.StepSeconds(0.6f);
        Assert.True(s.C.gameEndUI!.ActiveSelf);

        // A second routine would show the panel again one second after the first did.
        s.C.gameEndUI.SetActive(false);
        // The second call came at 1 s, so its panel would be due at 2.5 s; the clock now runs from
        // 1.6 s to 3.1 s and passes that moment.
        s.StepSeconds(1.5f);
        Assert.False(s.C.gameEndUI.ActiveSelf);
    }

    [Fact]
    public void Play_already_over_keeps_the_boat_docked()
    {
        var s = Shore.Start();
        s.BoatReady();
        Controller.globalFinish = true;
        s.Press(Board);
        // Two seconds is longer than the 1.5 s the panel takes, so a departure that had begun
        // would show.
        s.StepSeconds(2);
        Assert.False(s.Boat.GetComponent<Boat>()!.Sailing);
        Assert.Equal(Vector2.Zero, Body(s).Velocity);
        Assert.False(s.C.gameEndUI!.ActiveSelf);
    }

    [Fact]
    public void The_boat_leaves_only_with_the_player_on_board()
    {
        var s = Shore.Start();
        s.BoatReady();
        s.Teleport(Shore.OnShore);
        // The frames let the player's contact with the boat end, which clears boatCol, the link
        // CallEnd is then tested without.
        s.Step(10);
        Assert.Null(s.P.boatCol);

        s.Boat.GetComponent<Boat>()!.CallEnd();
        s.Step(30);
        Assert.False(s.Boat.GetComponent<Boat>()!.Sailing);
        Assert.False(Controller.globalFinish);
    }

    [Fact]
    public void A_docked_boat_pushed_sideways_comes_to_rest_at_once()
    {
        var s = Shore.Start();
        s.BoatReady();
        Body(s).Velocity = new Vector2(2, 0);
        s.Step();
        Assert.Equal(Vector2.Zero, Body(s).Velocity);
    }

    [Fact]
    public void The_board_button_on_the_boat_leaves_a_placed_helicopter_alone()
    {
        var s = Shore.Start();
        // Both vehicles are active, but the player stands on the deck, so the shared board button
        // has to choose by where he is.
        s.Heli.SetActive(true);
        s.BoatReady();
        s.Press(Board);
        Assert.True(s.Boat.GetComponent<Boat>()!.Sailing);
        Assert.False(s.P.inHeli);
        Assert.False(s.P.hidden);
        Assert.Same(s.Man, s.C.GameObject.GetComponent<FollowCamera>()!.player);
    }
}
