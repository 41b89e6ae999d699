using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.World;

/// <summary>
/// On the egg's item template: an egg the player threw breaks on the first block it hits, and one time in four a
/// chicken hatches from it. A laid egg lies whole until someone picks it up.
/// </summary>
public sealed class Egg : Behaviour, IThrownItem
{
    public const int HatchChance = 4;

    public bool dropped;
    private bool triedCrack;

    public void MarkDropped() => dropped = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.OtherObject.Tag != "block" || triedCrack || !dropped)
        {
            return;
        }

        // An egg the player caught in the same step is his; it neither breaks nor hatches.
        var info = GameObject.GetComponent<ItemInfo>();
        if (info is { collected: true })
        {
            return;
        }

        triedCrack = true;
        if (info is not null)
        {
            info.collected = true;
        }

        if (Random.Range(0, HatchChance) == 1)
        {
            Hatch();
        }

        Destroy(GameObject);
    }

    private void Hatch()
    {
        var c = Controller.Of(this);
        var template = c?.animalsFolder?.GetChild(0);
        if (template is null)
        {
            return;
        }

        var chick = Instantiate(template, GameObject.Position, c!.blocksCreated);
        chick.SetActive(true);
    }
}
