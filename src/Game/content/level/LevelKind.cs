namespace Blockhouse.Game.Content;

/// <summary>
/// Everything about one kind of level object, in one place: its word, how it stands, its properties, whether a
/// level holds only one, the block it stands as (a start may not stand in a solid one), the cells it fills, when
/// and how it is built. A kind is made with its builder, so no kind is read and checked and then never built.
/// </summary>
internal sealed record LevelKind(string Name, Placing Placing, Property[] Properties, LevelKind.Builder Build)
{
    /// <summary>Builds one object of the kind into the level being built.</summary>
    public delegate void Builder(LevelBuild build, LevelObject obj);

    public bool Single { get; init; }

    /// <summary>The catalogue index of the block the object stands as, or −1 when it is not a block.</summary>
    public int BlockIndex { get; init; } = -1;

    /// <summary>
    /// The cells an object in cells fills, from its own cell: one unless the kind says otherwise. Read lazily, so
    /// the reader can stop at the first cell that lies outside the world or past the level's cells.
    /// </summary>
    public Func<LevelObject, IEnumerable<Cell>> Footprint { get; init; } = obj => [obj.Cell];

    public BuildStage Stage { get; init; } = BuildStage.InOrder;

    /// <summary>An area drawn in a tile per cell (the open water): its cells count toward the level's cells built.</summary>
    public bool Tiled { get; init; }

    public Property? Find(string name) => Array.Find(Properties, p => p.Name == name);
}
