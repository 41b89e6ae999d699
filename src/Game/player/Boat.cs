using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>
/// The boat of the level ("boat(Clone)"): with its engine fitted and the player aboard, <see cref="CallEnd"/>
/// sends it off to the right; the end panel shows 1.5 s later and the boat stops 2 s after that.
/// </summary>
public sealed class Boat : Behaviour
{
    public const float Speed = 3f;
    public const float PanelDelay = 1.5f;
    public const float SailAfterPanel = 2f;

    /// <summary>The collider that is off until departure (the stern rail that keeps the player aboard).</summary>
    public const int DepartureCollider = 2;

    private bool started;
    private List<Collider> colliders = [];

    /// <summary>Whether the boat is sailing.</summary>
    public bool Sailing => started;

    protected override void OnCloned(Component original) => colliders = [];

    protected override void Update()
    {
        var body = GameObject.GetComponent<Rigidbody>();
        if (body is null)
        {
            return;
        }

        if (started)
        {
            body.Velocity = new Vector2(Speed, 0);
        }
        else if (body.Velocity.X != 0)
        {
            body.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Starts the departure: once per run, and only with the engine of the boat the player stands on fitted.</summary>
    public void CallEnd()
    {
        var c = Controller.Of(this);
        var p = c?.player?.GetComponent<Player>();
        if (started || Controller.globalFinish || c is null || p is null)
        {
            return;
        }

        var engine = GameObject.IsAlive(p.boatCol) ? LevelObjects.EngineOf(p.boatCol!) : null;
        if (engine is not { ActiveSelf: true })
        {
            return;
        }

        colliders.Clear();
        GameObject.GetComponents(colliders);
        if (colliders.Count > DepartureCollider)
        {
            colliders[DepartureCollider].Enabled = true;
        }

        started = true;
        Flow.Save.Saves.GameOver(Scene);
        ContextButtons.HideAll(c);
        JoystickLook.Hide(c.joy);
        Controller.globalFinish = true;
        StartRoutine(WaitAndShowEnd());
        p.StopGo("both");
    }

    private IEnumerator WaitAndShowEnd()
    {
        yield return Wait.Seconds(PanelDelay);
        Controller.Of(this)?.ShowGameEnd(GameEnding.SailedAway);
        yield return Wait.Seconds(SailAfterPanel);
        started = false;
    }
}
