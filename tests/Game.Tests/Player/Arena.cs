using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Hosting;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Player;

/// <summary>
/// The real level with a clean floor of its own up in the sky, away from the level's things: row 0 is the row the
/// player stands in, row −1 the floor under him. Cells are counted from the arena's origin.
/// </summary>
internal sealed class Arena
{
    public static readonly Vector2 Origin = new(60 * Templates.Cell, 20 * Templates.Cell);

    /// <summary>The player's position when standing on a block of row −1 (his feet a hair above it).</summary>
    public const float StandingY = -Templates.Cell / 2 + PlayerFigure.HalfHeight + 0.01f;

    private Arena(GameSession session)
    {
        Session = session;
    }

    public GameSession Session { get; }

    public Controller Controller => Session.Controller!;

    public Game.Player.Player Player => Session.Player!;

    public GameObject Man => Controller.player!;

    public Rigidbody Body => Man.GetComponent<Rigidbody>()!;

    public Scene Scene => Session.Scene;

    public HeadlessHost Host => Session.Host;

    /// <summary>Starts the level, lays a floor from column <paramref name="from"/> to <paramref name="to"/> and stands the player at column 0.</summary>
    public static Arena Start(int from = -8, int to = 8, bool settle = true)
    {
        var arena = new Arena(GameFixture.Start());
        for (var i = from; i <= to; i++)
        {
            arena.Block(1, i, -1);
        }

        arena.Stand(0);
        if (settle)
        {
            arena.Step(3);
        }

        return arena;
    }

    public static Vector2 Cell(float i, float j) => Origin + new Vector2(i * Templates.Cell, j * Templates.Cell);

    /// <summary>A block of kind <paramref name="index"/> placed in cell (i, j), as placement puts it.</summary>
    public GameObject Block(int index, float i, float j) =>
        Templates.PlaceBlock(Scene, Controller.blocksOri!, Controller.blocksCreated!, index, Cell(i, j));

    /// <summary>Puts the player standing in column <paramref name="i"/> of row 0, at rest.</summary>
    public void Stand(float i) => Teleport(Cell(i, 0) with { Y = Origin.Y + StandingY });

    public void Teleport(Vector2 position)
    {
        Man.Position = new Vector3(position, 0);
        Body.Velocity = Vector2.Zero;
    }

    public Vector2 PlayerCell => (Man.Position2 - Origin) / Templates.Cell;

    public void Step(int frames = 1) => Session.Step(frames);

    public void StepSeconds(float seconds) => Session.Step((int)MathF.Ceiling(seconds * Host.FramesPerSecond));

    /// <summary>Holds a key down for some frames and lets it go.</summary>
    public void Hold(Key key, int frames)
    {
        Host.KeyDown(key);
        Step(frames);
        Host.KeyUp(key);
        Step();
    }
}
