using System.Diagnostics;
using System.Numerics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Bench;

/// <summary>
/// A stone floor high above the shipped level, walled at both ends, where the burst benchmarks put their crowds:
/// away from the house, so the level's own things play no part, and the same however the house changes.
/// </summary>
public sealed class Arena
{
    public const int FloorRow = 40;
    public const int HalfWidth = 70;

    public Arena(int framesPerSecond = 60)
    {
        Session = Sessions.Start(Sessions.House, framesPerSecond);
        for (var x = -HalfWidth; x <= HalfWidth; x++)
        {
            Place(Items.Stone, x, FloorRow);
        }

        for (var y = 1; y <= 3; y++)
        {
            Place(Items.Stone, -HalfWidth, FloorRow + y);
            Place(Items.Stone, HalfWidth, FloorRow + y);
        }

        Session.Host.Step(2);
    }

    public GameSession Session { get; }

    public Controller Controller => Session.Controller!;

    /// <summary>The world point on the floor's top above cell column <paramref name="x"/>.</summary>
    public static Vector2 OnFloor(float x, float above) => new(x * Templates.Cell, (FloorRow + 0.5f) * Templates.Cell + above);

    public Engine.GameObject Place(int index, int x, int y) =>
        Templates.PlaceBlock(Session.Scene, Controller.blocksOri!, Controller.blocksCreated!, index, new Cell(x, y).Centre);

    /// <summary>Runs frames and returns the slowest one in microseconds.</summary>
    public double StepWorst(int frames)
    {
        var worst = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Session.Host.Step();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }

        return worst;
    }
}
