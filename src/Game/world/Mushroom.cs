using System.Collections;
using Blockhouse.Engine;

namespace Blockhouse.Game.World;

/// <summary>A small mushroom: after a while it becomes two stem blocks under a cap of up to 13 blocks.</summary>
public sealed class Mushroom : Behaviour
{
    public const int StemIndex = 30;
    public const int CapIndex = 29;

    protected override void Start() => StartRoutine(MushroomGrowUp(PlantGrowth.FirstWait(Random)));

    public IEnumerator MushroomGrowUp(float waitTime)
    {
        yield return Wait.Seconds(waitTime);

        // A blocked plant tries again and again in the same routine.
        while (PlantGrowth.CellAboveTaken(this))
        {
            yield return Wait.Seconds(PlantGrowth.RetrySeconds);
        }

        PlantGrowth.Grow(this, StemIndex, CapIndex, crownRows: 3);
        Destroy(GameObject);
    }
}
