using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.World;

/// <summary>
/// What a sapling or a small mushroom builds when it grows: a stem of two grey blocks that can be walked
/// through, and a crown of five columns over two or three rows whose top corners stay empty.
/// </summary>
public static class PlantGrowth
{
    /// <summary>Trunks and stems are drawn a grey of this value (hue 0, saturation 0).</summary>
    public static readonly Color StemTint = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Probes are this small, so a neighbouring cell never counts.</summary>
    public const float ProbeRadius = 0.1f;

    /// <summary>After a blocked try the plant tries again this much later.</summary>
    public const float RetrySeconds = 8f;

    public static float FirstWait(GameRandom random) => random.Range(60f, 85f);

    /// <summary>Anything at all in the cell above the plant keeps it from growing.</summary>
    public static bool CellAboveTaken(Behaviour plant)
    {
        var found = new List<Collider>();
        plant.Physics.OverlapCircle(plant.GameObject.Position2 + new Vector2(0, Grid.Cell), ProbeRadius, found);
        return found.Count > 0;
    }

    /// <summary>Builds the stem at the plant's cell and the one above, then the crown from two cells above it.</summary>
    public static void Grow(Behaviour plant, int stemIndex, int crownIndex, int crownRows)
    {
        var c = Controller.Of(plant);
        var stem = c.BlockTemplate(stemIndex);
        var crown = c.BlockTemplate(crownIndex);
        if (c is null || stem is null || crown is null)
        {
            return;
        }

        var at = plant.GameObject.Position2;
        PlaceStem(plant, c, stem, at);
        PlaceStem(plant, c, stem, at + new Vector2(0, Grid.Cell));

        var found = new List<Collider>();
        for (var i = -2; i <= 2; i++)
        {
            for (var j = 0; j < crownRows; j++)
            {
                var centre = at + new Vector2(Grid.Cell * i, (2 + j) * Grid.Cell);
                var corner = Math.Abs(i) == 2 && j == crownRows - 1;
                if (corner || Occupied(plant, centre, found))
                {
                    continue;
                }

                plant.Instantiate(crown, new Vector3(centre, 0), c.blocksCreated).SetActive(true);
            }
        }
    }

    private static void PlaceStem(Behaviour plant, Controller c, GameObject template, Vector2 at)
    {
        var block = plant.Instantiate(template, new Vector3(at, 0), c.blocksCreated);
        var sprite = block.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Color = StemTint;
        }

        var collider = block.GetComponent<Collider>();
        if (collider is not null)
        {
            collider.IsTrigger = true;
        }

        block.SetActive(true);
    }

    /// <summary>Blocks, loose items and a walker's body stop a crown cell; a trigger of another kind does not.</summary>
    private static bool Occupied(Behaviour plant, Vector2 centre, List<Collider> found)
    {
        if (Occupants.WalkerIn(plant.Physics, centre, found))
        {
            return true;
        }

        found.Clear();
        plant.Physics.OverlapCircle(centre, ProbeRadius, found);
        foreach (var col in found)
        {
            if (col.GameObject.Tag is "block" or "item")
            {
                return true;
            }
        }

        return false;
    }
}
