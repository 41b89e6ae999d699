using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.World;

/// <summary>A small mushroom: after a while it becomes two stem blocks under a cap of up to 13 blocks.</summary>
public sealed class Mushroom : Behaviour
{
    public const int StemIndex = 30;
    public const int CapIndex = 29;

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

        PlantGrowth.Grow(this, StemIndex, CapIndex, crownRows: 3);
        Destroy(GameObject);
    }
}
