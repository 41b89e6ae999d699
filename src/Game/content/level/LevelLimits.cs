namespace Blockhouse.Game.Content;

/// <summary>
/// The limits of a level file. A level made by hand never comes near them; a file made to hurt the game (a ladder
/// two billion cells high, a million loose items, a grid written past the end of a whole number, an endless file)
/// stops at them with its line and column before anything is built. Each leaves wide room above the shipped house,
/// and a level at every limit at once builds and plays its first second in 1.4 s and 185 MB (the house: 0.7 s, 120 MB).
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// The file: 1 MiB. The house is 14.5 KB, 70 times less, and a level that fills every cell allowed below
    /// still fits. Larger files are not read past this much, so an endless one (<c>/dev/zero</c>) stops too.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// The world: every cell the level fills or places something in lies within 4,096 cells of the origin either
    /// way. The house reaches x −70 to 89 and y −22 to 45. Out there a world position (6,554 units) still keeps
    /// a thousandth of a unit, and no cell number comes near the end of a whole number.
    /// </summary>
    public const int MaxCoordinate = 4096;

    /// <summary>
    /// The cells built: the grid's blocks, the backdrop's pictures, the cells objects fill (a ladder's rungs, a row
    /// of crops) and the open water's tiles come to at most 65,536. The house has 2,066 blocks, 519 pictures and
    /// 325 more; the benchmarks' house made sixteen times larger, 33,056 blocks. A level at this limit builds
    /// in a third of a second and 80 MB more than the house; a 1,000 × 1,000 grid (5.8 s, 1.6 GB) is refused.
    /// </summary>
    public const int MaxCells = 65_536;

    /// <summary>Object lines: 1,000. The house has 55.</summary>
    public const int MaxObjects = 1_000;

    /// <summary>Loose items, the counts of every item line together: 1,000, each a body of its own. The house has 27.</summary>
    public const int MaxItems = 1_000;

    /// <summary>Chickens: 100, each a body that walks on its own. The house has 3.</summary>
    public const int MaxChickens = 100;
}
