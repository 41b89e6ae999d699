namespace Blockhouse.Engine.Physics;

/// <summary>
/// What a game tells the physics world about itself, set on the <see cref="Runtime"/> before its scenes are built:
/// the side of its block grid (where solid blocks meet without seams, and how the standing shapes are filed) and the
/// pairs of layers that never touch. Out of the box the grid has cells of one unit and every layer touches every other.
/// </summary>
public sealed class PhysicsOptions
{
    private readonly float gridCellSize = 1f;
    private readonly IReadOnlyList<(int A, int B)> layersApart = [];
    private readonly int blocksBuiltWhole = 4096;

    /// <summary>Side of a grid cell, the size of a block.</summary>
    public float GridCellSize
    {
        get => gridCellSize;
        init
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(GridCellSize), value, "a grid cell needs a size above 0");
            }

            gridCellSize = value;
        }
    }

    /// <summary>
    /// Pairs of layers whose colliders never touch (both ways) in a new scene; a scene can change them later with
    /// <see cref="PhysicsWorld.SetLayerCollision"/>. The first layer here that does not touch itself is filed apart in
    /// the broad phase, so that a heap of its shapes at one point never fills the pair list.
    /// </summary>
    public IReadOnlyList<(int A, int B)> LayersApart
    {
        get => layersApart;
        init
        {
            foreach (var (a, b) in value)
            {
                PhysicsLayers.Check(a);
                PhysicsLayers.Check(b);
            }

            layersApart = value;
        }
    }

    /// <summary>
    /// Grid blocks a world builds whole: while it holds fewer, a new block gets its fixture at once; beyond, a block far
    /// from anything moving waits for it (see <see cref="PhysicsWorld"/>). A world of a few thousand blocks costs a
    /// megabyte or two of fixtures and then leaves play nothing to build; a large one keeps its far blocks bare.
    /// </summary>
    public int BlocksBuiltWhole
    {
        get => blocksBuiltWhole;
        init => blocksBuiltWhole = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(BlocksBuiltWhole), value, "a count of blocks cannot be below 0");
    }

    /// <summary>The layer kept apart in the broad phase: the first that does not touch itself, or none (-1).</summary>
    internal int SelfApartLayer
    {
        get
        {
            foreach (var (a, b) in layersApart)
            {
                if (a == b)
                {
                    return a;
                }
            }

            return -1;
        }
    }
}
