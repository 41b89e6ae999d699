/*
 * Checks how the game is paused, resumed and left through the pause panel, and that nothing
 * advances in between. Most checks press objects directly through the event system; one sends real
 * mouse input through the host to cover the pointer path as well. Pausing is read from two signs
 * that must agree, the panel's active state and a time scale of 0, and resuming brings the scale
 * back to 1.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

public sealed class PauseTests
{
    private static GameObject PauseButtonOf(GameSession s) => s.Controller!.pauseButton!;

    /// <summary>
    /// The background is the first child of the pause panel; the first test also checks that it
    /// carries the name PauseButton.BackgroundName.
    /// </summary>
    private static GameObject Background(GameSession s) => s.Controller!.pauseUI!.GetChild(0)!;

    [Fact]
    public void Pause_shows_the_panel_and_stops_time_a_release_on_the_background_resumes()
    {
        var s = GameFixture.Start();
        s.Step();
        s.Runtime.EventSystem.Press(PauseButtonOf(s));
        Assert.True(s.Controller!.pauseUI!.ActiveSelf);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);

        Assert.Equal(PauseButton.BackgroundName, Background(s).Name);
        s.Runtime.EventSystem.Press(Background(s));
        Assert.False(s.Controller.pauseUI.ActiveSelf);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_release_anywhere_but_the_background_does_not_resume()
    {
        var s = GameFixture.Start();
        s.Step();
        s.Runtime.EventSystem.Press(PauseButtonOf(s));
        var pauseUI = s.Controller!.pauseUI!;
        foreach (var name in new[] { "Frame", "Title" })
        {
            // First throws if the panel has no child of that name, so the test cannot pass by
            // skipping a renamed part.
            s.Runtime.EventSystem.Press(pauseUI.Children.First(c => c.Name == name));
        }

        // The pause button carries a PauseButton too; its own release is no way out.
        PauseButtonOf(s).GetComponent<PauseButton>()!.OnPointerUp(new PointerEvent(-1, Vector2.Zero, PauseButtonOf(s)));
        Assert.True(pauseUI.ActiveSelf);
        Assert.Equal(0f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_click_on_the_dimmed_screen_resumes_through_the_pointer_events()
    {
        var s = GameFixture.Start();
        s.Step();
        s.Runtime.EventSystem.Press(PauseButtonOf(s));
        s.Step();

        // The top left corner is covered by the background only.
        var corner = new Vector2(40, 300);
        // Press and release are each followed by a step, so they reach the game as two separate
        // frames. This also shows that input is still handled while the time scale is 0.
        s.Host.MouseDown(corner);
        s.Step();
        s.Host.MouseUp(corner);
        s.Step();
        Assert.False(s.Controller!.pauseUI!.ActiveSelf);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Back_restores_the_time_scale_before_the_menu_loads()
    {
        var s = GameFixture.Start();
        s.Step();
        s.Runtime.EventSystem.Press(PauseButtonOf(s));
        s.Runtime.EventSystem.Press(s.Find("BackPauseButton")!);
        // Leaving takes two presses, the back button and then the answer to its question. The time
        // scale is 1 again at once, while the level is still the active scene; the menu comes only
        // with the next step.
        s.Runtime.EventSystem.Press(s.Find("ConfirmYesButton")!);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
        Assert.Equal("Level", s.Runtime.ActiveSceneName);
        s.Step();
        Assert.Equal("Menu", s.Runtime.ActiveSceneName);
        Assert.Equal(1f, s.Runtime.Time.TimeScale);
    }

    [Fact]
    public void While_paused_nothing_moves_no_routine_advances_and_the_game_goes_on_after()
    {
        var s = GameFixture.Start();
        var c = s.Controller!;

        // A falling crate, an object due to vanish, the day panel's fade and the level's own routines.
        var crate = s.Scene.CreateObject("Crate");
        crate.Position = new Vector3(0, 6, 0);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
        var doomed = s.Scene.CreateObject("Doomed");
        // Due half a second on, well inside the 60 * 5 steps spent paused below, so its survival
        // shows that the delay is counted in game time.
        Behaviour.Destroy(doomed, 0.5f);
        var fade = c.dayUI!.GetComponent<Animator>()!;

        s.Step();
        s.Runtime.EventSystem.Press(c.pauseButton!);
        // These values are taken after the pause press, so whatever moved during the first step is
        // already in them and exact equality can be asked for.
        var crateAt = crate.Position;
        var playerAt = c.player!.Position;
        var fadeAt = fade.StateTime;
        var soundsAt = s.Runtime.Sounds.Count;

        s.Step(60 * 5);
        Assert.Equal(crateAt, crate.Position);
        Assert.Equal(playerAt, c.player.Position);
        Assert.Equal(fadeAt, fade.StateTime);
        Assert.False(doomed.IsDestroyed);
        Assert.False(Controller.globalStarted);
        Assert.Equal(soundsAt, s.Runtime.Sounds.Count);

        s.Runtime.EventSystem.Press(Background(s));
        s.Step(60 * 2);
        // Y points up, so the crate must have fallen by more than one unit since the pause ended.
        Assert.True(crate.Position.Y < crateAt.Y - 1);
        Assert.True(fade.StateTime > fadeAt);
        Assert.True(doomed.IsDestroyed);
        Assert.True(Controller.globalStarted);
        // Skips the sounds played before the pause, so the sting must have come after the game
        // went on.
        Assert.Contains(s.Runtime.Sounds.Skip(soundsAt), x => x.Clip == "sting1");
    }
}
