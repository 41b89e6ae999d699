using Blockhouse.Engine.Logging;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Bench;

/// <summary>Game sessions for the benchmarks: the shipped house, or a generated level many times its size.</summary>
public static class Sessions
{
    /// <summary>The generated level has this many times the house's blocks.</summary>
    public const int BigFactor = 16;

    public static LevelFile House { get; } = LevelFile.House();

    public static LevelFile Big { get; } = Bigger(House, BigFactor);

    /// <summary>A session of "Level" on <paramref name="level"/>, run for two seconds so that everything has settled.</summary>
    public static GameSession Start(LevelFile level, int framesPerSecond = 60, int seed = 1)
    {
        var session = Begin(level, framesPerSecond, seed);
        session.Host.Step(framesPerSecond * 2);
        return session;
    }

    /// <summary>A session of "Level" on <paramref name="level"/>, its scene built and no frame run yet.</summary>
    public static GameSession Begin(LevelFile level, int framesPerSecond = 60, int seed = 1) =>
        GameSession.Start(new SessionOptions
        {
            Scene = "Level",
            Seed = seed,
            FramesPerSecond = framesPerSecond,
            Log = new Log(writeToStderr: false),
            Level = level,

            // As the game runs: no record of every sound played, which only tests and state dumps read.
            RecordSounds = false,
        });

    /// <summary>
    /// <see cref="Start"/>, then the garbage of the start and of earlier sessions collected, so that no collection
    /// of a whole level's worth of it falls into the measured frames (it made some iterations twice as slow).
    /// </summary>
    public static GameSession StartClean(LevelFile level, int framesPerSecond = 60, int seed = 1)
    {
        var session = Start(level, framesPerSecond, seed);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return session;
    }

    /// <summary>
    /// The level with ground added under it until it has <paramref name="factor"/> times the blocks: rows of dirt as
    /// wide as the level, below its lowest block, so everything near the player stays as it was.
    /// </summary>
    public static LevelFile Bigger(LevelFile level, int factor)
    {
        var blocks = level.Blocks.ToList();
        var minX = blocks.Min(b => b.Cell.X);
        var maxX = blocks.Max(b => b.Cell.X);
        var y = blocks.Min(b => b.Cell.Y) - 1;
        var dirt = ItemCatalogue.Find("dirt")!.Index;
        var wanted = level.Blocks.Count * factor;
        while (blocks.Count < wanted)
        {
            for (var x = minX; x <= maxX && blocks.Count < wanted; x++)
            {
                blocks.Add(new LevelBlock(new Cell(x, y), dirt, 'd', 0, 0));
            }

            y--;
        }

        return LevelFile.Create(level.FileName + " x" + factor, blocks, level.Backdrop.ToList(), level.Objects.ToList());
    }
}
