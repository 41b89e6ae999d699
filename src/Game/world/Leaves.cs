using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.World;

/// <summary>One leaves block in eight drops an apple once, some time after it appears, and is gone with it.</summary>
public sealed class Leaves : Behaviour
{
    protected override void Start()
    {
        if (Random.Range(0, 8) == 1)
        {
            StartRoutine(DropApple());
        }
    }

    public IEnumerator DropApple()
    {
        yield return Wait.Seconds(Random.Range(10f, 80f));
        ItemDrops.Plain(this, Items.Apple, GameObject.Position2);
        Destroy(GameObject);
    }
}
