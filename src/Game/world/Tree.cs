using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.World;

/// <summary>A tree sapling: after a while it becomes two trunk blocks of wood under a crown of up to 8 leaves.</summary>
public sealed class Tree : Behaviour
{
    protected override void Start() => StartRoutine(TreeGrowUp(PlantGrowth.FirstWait(Random)));

    public IEnumerator TreeGrowUp(float waitTime)
    {
        yield return Wait.Seconds(waitTime);

        // A blocked plant tries again and again in the same routine.
        while (PlantGrowth.CellAboveTaken(this))
        {
            yield return Wait.Seconds(PlantGrowth.RetrySeconds);
        }

        PlantGrowth.Grow(this, Items.Wood, Items.Leaves, crownRows: 2);
        Destroy(GameObject);
    }
}
