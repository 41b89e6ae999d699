using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Pursuer;

namespace Blockhouse.Game.Tests.Pursuer;

/// <summary>
/// The real level with the house's own Dezira gone and a clean floor up in the sky, where a Dezira of the test's
/// own walks: row 0 is the row she stands in, row −1 the floor. Cells are counted from the lair's origin. The
/// player stays in the house unless a test brings him here.
/// </summary>
internal sealed class Lair
{
    public static readonly Vector2 Origin = new(60 * Templates.Cell, 20 * Templates.Cell);

    /// <summary>Her position standing on a block of row −1: the capsule's foot rests on the block's top.</summary>
    public static readonly float StandingY = -Templates.Cell / 2 + PursuerObjects.BodySize.Y / 2;

    /// <summary>The player's position standing on row −1.</summary>
    public static readonly float PlayerStandingY = -Templates.Cell / 2 + PlayerFigure.HalfHeight + 0.01f;

    private Lair(GameSession session)
    {
        Session = session;
    }

    public GameSession Session { get; }

    public Scene Scene => Session.Scene;

    public Controller Controller => Session.Controller!;

    public Game.Player.Player Player => Session.Player!;

    public GameObject Her => Dezira.GameObject;

    public Dezira Dezira { get; private set; } = null!;

    public GameObject CatchArea { get; private set; } = null!;

    public Rigidbody Body => Her.GetComponent<Rigidbody>()!;

    /// <summary>Her column, counted from the lair's origin.</summary>
    public float Column => (Her.Position.X - Origin.X) / Templates.Cell;

    /// <summary>
    /// Starts the level, lays the floor from column <paramref name="from"/> to <paramref name="to"/> and stands a
    /// Dezira in column <paramref name="column"/>, facing right. An idle Dezira has her timed routines stopped, so she
    /// neither sets off nor laughs by herself; the test moves her.
    /// </summary>
    public static Lair Start(float column = 0, int from = -8, int to = 8, bool idle = true, PreferenceStore? prefs = null, int seed = 1)
    {
        var lair = new Lair(GameFixture.Start("Level", prefs, seed));
        var houseOwn = new List<GameObject>();
        lair.Scene.FindAllWithTag("dezira", houseOwn);
        houseOwn.ForEach(Behaviour.Destroy);
        lair.Session.Step();
        Assert.Null(lair.Scene.FindWithTag("deziraCollider"));

        for (var i = from; i <= to; i++)
        {
            lair.Block(1, i, -1);
        }

        lair.Spawn(column, idle);
        lair.Step(3);
        return lair;
    }

    public static Vector2 Cell(float i, float j) => Origin + new Vector2(i * Templates.Cell, j * Templates.Cell);

    /// <summary>Where she stands in column <paramref name="i"/>.</summary>
    public static Vector2 Standing(float i) => Cell(i, 0) with { Y = Origin.Y + StandingY };

    /// <summary>A Dezira (and her catch object) standing in column <paramref name="i"/>.</summary>
    public Dezira Spawn(float i, bool idle = true)
    {
        var her = PursuerObjects.Dezira(Scene, Standing(i) + new Vector2(0, 0.01f));
        Dezira = her.GetComponent<Dezira>()!;
        CatchArea = Scene.FindWithTag("deziraCollider")!;
        Assert.Same(her, CatchArea.GetComponent<DeziraCollider>()!.dezira);
        if (idle)
        {
            Dezira.StopAllRoutines();
        }

        return Dezira;
    }

    /// <summary>A block of kind <paramref name="index"/> in cell (i, j), as placement puts it.</summary>
    public GameObject Block(int index, float i, float j) =>
        Templates.PlaceBlock(Scene, Controller.blocksOri!, Controller.blocksCreated!, index, Cell(i, j));

    /// <summary>Brings the player to column <paramref name="i"/>, standing at rest.</summary>
    public void PlayerAt(float i)
    {
        Controller.player!.Position = new Vector3(Cell(i, 0).X, Origin.Y + PlayerStandingY, 0);
        Controller.player.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
    }

    public void Step(int frames = 1) => Session.Step(frames);

    public void StepSeconds(float seconds) => Session.Step((int)MathF.Ceiling(seconds * Session.Host.FramesPerSecond));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; true when it did.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds * Session.Host.FramesPerSecond);
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Step();
        }

        return done();
    }

    /// <summary>How often a clip was played from frame <paramref name="sinceFrame"/> on.</summary>
    public int Plays(string clip, long sinceFrame = 0) =>
        Session.Runtime.Sounds.Count(s => s.Clip == clip && s.Frame >= sinceFrame);

    public long Frame => Session.Runtime.Time.FrameCount;

    public IEnumerable<string> Errors => Session.Runtime.Log.Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal));
}
