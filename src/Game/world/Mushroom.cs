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
        if (PlantGrowth.CellAboveTaken(this))
        {
            StartRoutine(MushroomGrowUp(PlantGrowth.RetrySeconds));
            yield break;
        }

        PlantGrowth.Grow(this, StemIndex, CapIndex, crownRows: 3);
        Destroy(GameObject);
    }
}
