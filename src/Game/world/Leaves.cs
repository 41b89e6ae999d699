using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.World;

/// <summary>One leaves block in eight drops an apple once, some time after it appears, and is gone with it.</summary>
public sealed class Leaves : Behaviour
{
    /// <summary>When the apple drops (game time; see <see cref="Due"/>); <see cref="Due.Never"/> for a block that drops none.</summary>
    public double appleDue = Due.None;

    protected override void Start()
    {
        if (!Due.IsSet(appleDue) && Random.Range(0, 8) != 1)
        {
            appleDue = Due.Never;
        }

        if (appleDue != Due.Never)
        {
            StartRoutine(DropApple());
        }
    }

    public IEnumerator DropApple()
    {
        if (!Due.IsSet(appleDue))
        {
            appleDue = Due.In(this, Random.Range(10f, 80f));
        }

        yield return Wait.Until(appleDue);
        appleDue = Due.Never;
        ItemDrops.Plain(this, Items.Apple, GameObject.Position2);
        Destroy(GameObject);
    }
}
