using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhouse.Bench;

/// <summary>
/// What the game did to its moving bodies between physics steps in one stretch of play: the velocities its walkers
/// were given, the moves made by code, the bodies sent to sleep, woken or removed. Recorded from one session and
/// replayed to <see cref="BareAetherWorld"/>, so that Aether alone runs the same play (a player walking, Dezira on
/// her rounds, chickens wandering) rather than the same bodies standing still.
/// </summary>
public sealed class RecordedMotions
{
    private readonly List<BodyState[]> before = [];
    private readonly List<BodyState[]> after = [];

    private RecordedMotions(BodyState[] start) => Start = start;

    /// <summary>The moving bodies as the recording began, in <see cref="BareAetherWorld.MovingBodies"/> order.</summary>
    public BodyState[] Start { get; }

    public int Steps => before.Count;

    /// <summary>Plays <paramref name="frames"/> frames of <paramref name="session"/>, watching each step.</summary>
    public static RecordedMotions Record(GameSession session, int frames)
    {
        var bodies = BareAetherWorld.MovingBodies(session.Scene);
        var motions = new RecordedMotions(Snapshot(bodies));
        var physics = session.Scene.Physics;
        physics.BeforeAetherStep = () => motions.before.Add(Snapshot(bodies));
        physics.AfterAetherStep = () => motions.after.Add(Snapshot(bodies));
        try
        {
            session.Host.Step(frames);
        }
        finally
        {
            physics.BeforeAetherStep = null;
            physics.AfterAetherStep = null;
        }

        return motions;
    }

    /// <summary>The state of body <paramref name="index"/> as the game left it just before step <paramref name="step"/>.</summary>
    public BodyState Before(int step, int index) => before[step][index];

    /// <summary>The state of body <paramref name="index"/> as Aether left it after the step before <paramref name="step"/>.</summary>
    public BodyState AfterPrevious(int step, int index) => step == 0 ? Start[index] : after[step - 1][index];

    private static BodyState[] Snapshot(IReadOnlyList<BodyBinding> bodies)
    {
        var states = new BodyState[bodies.Count];
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].Body;
            states[i] = bodies[i].Live
                ? new BodyState(true, b.Position, b.Rotation, b.LinearVelocity, b.AngularVelocity, b.Awake)
                : default;
        }

        return states;
    }
}

/// <summary>One moving body between steps; <see cref="Live"/> false once the game has removed it.</summary>
public readonly record struct BodyState(bool Live, AetherVector2 Position, float Rotation, AetherVector2 Velocity, float AngularVelocity, bool Awake);
