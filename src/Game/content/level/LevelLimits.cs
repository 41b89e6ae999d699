namespace Blockhouse.Game.Content;

/// <summary>
/// The limits of a level file. A level made by hand never comes near them; a file made to hurt the game (a ladder
/// two billion cells high, a million loose items, a grid written past the end of a whole number, an endless file)
/// stops at them with its line and column before anything is built. Each leaves room for the house tiled
/// sideways 64 times, which the scale benchmarks build, and a wide margin above the shipped house.
/// </summary>
public static class LevelLimits
{
    /// <summary>
    /// The file: 4 MiB. The house is 14.5 KB; the house tiled 64 times about 1.5 MB. Larger files are not read past
    /// this much, so an endless one (<c>/dev/zero</c>) stops too.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// The world: every cell the level fills or places something in lies within 16,384 cells of the origin either
    /// way. The house reaches x −70 to 89 and y −22 to 45; tiled 64 times, x 10,169. Out there a world position
    /// (26,214 units) still keeps two thousandths of a unit, and no cell number comes near the end of a whole number.
    /// </summary>
    public const int MaxCoordinate = 16_384;

    /// <summary>
    /// The cells built: the grid's blocks, the backdrop's pictures, the cells objects fill (a ladder's rungs, a row
    /// of crops) and the open water's tiles come to at most 262,144. The house has 2,066 blocks, 519 pictures and
    /// 325 more; tiled 64 times, about 186,000 in all. A 1,000 × 1,000 grid (5.8 s, 1.6 GB) is refused.
    /// </summary>
    public const int MaxCells = 262_144;

    /// <summary>Object lines: 10,000. The house has 55; tiled 64 times, 3,520.</summary>
    public const int MaxObjects = 10_000;

    /// <summary>Loose items, the counts of every item line together: 10,000, each a body of its own. The house has 27.</summary>
    public const int MaxItems = 10_000;

    /// <summary>Chickens: 1,000, each a body that walks on its own. The house has 3; tiled 64 times, 192.</summary>
    public const int MaxChickens = 1_000;
}
