using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.World;

/// <summary>A tree sapling: after a while it becomes two trunk blocks of wood under a crown of up to 8 leaves.</summary>
public sealed class Tree : Behaviour
{
    /// <summary>When it next tries to grow (game time; see <see cref="Due"/>).</summary>
    public double growDue = Due.None;

    protected override void Start()
    {
        if (!Due.IsSet(growDue))
        {
            growDue = Due.In(this, PlantGrowth.FirstWait(Random));
        }

        StartRoutine(GrowUp());
    }

    private IEnumerator GrowUp()
    {
        yield return Wait.Until(growDue);

        // A blocked plant tries again and again in the same routine.
        while (PlantGrowth.CellAboveTaken(this))
        {
            growDue = Due.In(this, PlantGrowth.RetrySeconds);
            yield return Wait.Until(growDue);
        }

        PlantGrowth.Grow(this, Items.Wood, Items.Leaves, crownRows: 2);
        Destroy(GameObject);
    }
}
