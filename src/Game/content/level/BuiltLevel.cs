using System.Numerics;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Content;

/// <summary>
/// What game code may read of the level a scene was built from: the starts, the world's extent and the file
/// itself. Rules that put someone back at a start (a new day) read it here instead of keeping numbers of their own.
/// </summary>
public sealed record BuiltLevel(LevelFile File)
{
    /// <summary>Where the player starts (the world point of the level's player line).</summary>
    public Vector2 PlayerStart => File.Player.Position;

    /// <summary>Where the camera starts: as far above the player's start as following him settles it.</summary>
    public Vector2 CameraStart => PlayerStart + new Vector2(0, FollowCamera.Lead);

    /// <summary>Where Dezira starts, or null in a level without her.</summary>
    public Vector2? EnemyStart => File.Find(LevelKinds.Enemy)?.Position;

    /// <summary>The lowest-left and highest-right cells of the grid's blocks; (0, 0) twice for a level without blocks.</summary>
    public (Cell Min, Cell Max) Extent { get; } = ExtentOf(File);

    private static (Cell, Cell) ExtentOf(LevelFile file)
    {
        var blocks = file.Blocks;
        if (blocks.Count == 0)
        {
            return (default, default);
        }

        return (new Cell(blocks.Min(b => b.Cell.X), blocks.Min(b => b.Cell.Y)), new Cell(blocks.Max(b => b.Cell.X), blocks.Max(b => b.Cell.Y)));
    }
}
