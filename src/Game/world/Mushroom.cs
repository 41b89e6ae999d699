using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.World;

/// <summary>A small mushroom: after a while it becomes two stem blocks under a cap of up to 13 blocks.</summary>
public sealed class Mushroom : Behaviour
{
    protected override void Start() => StartRoutine(MushroomGrowUp(PlantGrowth.FirstWait(Random)));

    public IEnumerator MushroomGrowUp(float waitTime)
    {
        yield return Wait.Seconds(waitTime);

        // A blocked plant tries again and again in the same routine.
        while (PlantGrowth.CellAboveTaken(this))
        {
            yield return Wait.Seconds(PlantGrowth.RetrySeconds);
        }

        PlantGrowth.Grow(this, Items.Mushroom2Block, Items.Mushroom1Block, crownRows: 3);
        Destroy(GameObject);
    }
}
