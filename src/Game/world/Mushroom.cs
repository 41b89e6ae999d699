using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.World;

/// <summary>A small mushroom: after a while it becomes two stem blocks under a cap of up to 13 blocks.</summary>
public sealed class Mushroom : Behaviour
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

        PlantGrowth.Grow(this, Items.Mushroom2Block, Items.Mushroom1Block, crownRows: 3);
        Destroy(GameObject);
    }
}
