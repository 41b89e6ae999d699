using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Building;

/// <summary>
/// Letting a carried stack go over a slot: onto a slot of the same kind it merges, onto any other it swaps
/// (onto an empty one it moves). The carried record is a copy made at pointer-down, so every release first
/// checks that the source slot still holds exactly that copy; if a pick-up or a second finger changed it in
/// between, the release changes no slot rather than duplicating or losing items.
/// </summary>
public sealed partial class TouchControl
{
    private void ReleaseOntoPlayer(Controller c, Inventory.Inventory inv, int d)
    {
        var mover = inv.globalMover;
        var src = mover.invObj;
        var p = inv.Slots;
        if (!p.Contains(d))
        {
            return;
        }

        if (src?.Tag == "invButton" && src.GetComponent<InventoryButton>() is { } from)
        {
            // A slot released onto itself (through the more button's slot) stays as it is.
            var s = from.index;
            if (s == d || !p.Holds(s, mover))
            {
                return;
            }

            MergeOrSwap(p, s, p, d, p.Names[s] == p.Names[d], mover);
            inv.RefreshItem(s, p.Indices[s]);
            inv.RefreshItem(d, p.Indices[d]);
            inv.SetSelectedForButtonUI();
        }
        else if (src?.Tag == "cheButton" && src.GetComponent<ChestInventoryButton>() is { } fromChest)
        {
            var chest = SourceChest(c);
            var s = fromChest.index;
            if (chest is null || !chest.Slots.Holds(s, mover))
            {
                return;
            }

            var cs = chest.Slots;
            MergeOrSwap(cs, s, p, d, cs.Names[s] == p.Names[d], mover);
            chest.RefreshItem(s, cs.Indices[s]);
            inv.RefreshItem(d, p.Indices[d]);
            inv.SetSelectedForButtonUI();
        }
        else
        {
            inv.SetSelectedForButtonUI();
        }
    }

    private void ReleaseOntoChest(Controller c, Inventory.Inventory inv, int d)
    {
        var mover = inv.globalMover;
        var src = mover.invObj;
        var p = inv.Slots;
        var chest = Chest.Open(c);
        if (chest is null || !chest.Slots.Contains(d))
        {
            return;
        }

        var cs = chest.Slots;
        if (src?.Tag == "invButton" && src.GetComponent<InventoryButton>() is { } from)
        {
            var s = from.index;
            if (!p.Holds(s, mover))
            {
                return;
            }

            MergeOrSwap(p, s, cs, d, p.Names[s] == cs.Names[d], mover);
            inv.RefreshItem(s, p.Indices[s]);
        }
        else if (src?.Tag == "cheButton" && src.GetComponent<ChestInventoryButton>() is { } fromChest)
        {
            var s = fromChest.index;
            if (chest != SourceChest(c) || !cs.Holds(s, mover))
            {
                return;
            }

            // Within one chest the kinds are compared by item index. An empty destination is always a move:
            // its index 0 could equal the carried kind's, and a merge would leave a count without a name.
            if (s != d)
            {
                MergeOrSwap(cs, s, cs, d, cs.Sizes[d] > 0 && cs.Indices[s] == cs.Indices[d], mover);
            }

            chest.RefreshItem(s, cs.Indices[s]);
        }
        else
        {
            inv.SetSelectedForButtonUI();
            return;
        }

        chest.RefreshItem(d, cs.Indices[d]);
        inv.SetSelectedForButtonUI();
    }

    /// <summary>
    /// Merge: the source slot empties and the destination's count grows by the carried count; a sum past the
    /// largest count is refused and both slots stay as they were.
    /// Swap: the source slot takes the destination's stack and the destination takes the carried one.
    /// </summary>
    private static void MergeOrSwap(SlotArrays from, int s, SlotArrays to, int d, bool merge, InventoryMover mover)
    {
        if (merge)
        {
            if (!StackCount.Fits(to.Sizes[d], mover.invSize))
            {
                return;
            }

            from.Empty(s);
            to.Sizes[d] += mover.invSize;
        }
        else
        {
            from.Set(s, to, d);
            to.Set(d, mover);
        }
    }

    /// <summary>The open chest, when it is still the one the carried stack was lifted from.</summary>
    private Chest? SourceChest(Controller c)
    {
        var open = Chest.Open(c);
        return open is not null && open == sourceChest ? open : null;
    }
}
