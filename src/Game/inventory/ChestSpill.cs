using System.Numerics;
using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.Inventory;

/// <summary>
/// The items a broken chest has still to throw out. Making a full chest's thousand items in one frame stalls that
/// frame, so they come out a few dozen a frame, from the chest's place and each with the throw of a single drop: the
/// player sees one burst either way. The spill lives on an object of its own, since the chest block is gone at the
/// end of the frame it breaks in; it goes when the last item is out.
/// <para>
/// Like the loose items, it belongs to the scene: a scene load ends it with them, and neither chests nor loose items
/// outlive a scene. A block built into the chest's cell meanwhile changes nothing: the rest still comes out there and
/// is pushed out of the block, as items lying in a cell are when a block is placed over them.
/// </para>
/// </summary>
public sealed class ChestSpill : Behaviour
{
    /// <summary>Items thrown in a frame, the first batch in the frame the chest breaks.</summary>
    public const int ItemsPerFrame = 25;

    public const string ObjectName = "chestSpill";

    private int[] items = [];
    private int next;

    /// <summary>Items not yet thrown.</summary>
    public int Pending => items.Length - next;

    /// <summary>The item index of each item not yet thrown, in the order they come out.</summary>
    public ReadOnlySpan<int> PendingItems => items.AsSpan(next);

    /// <summary>
    /// Starts throwing out everything the chest holds: the first batch now, the rest in the frames after. The chest's
    /// slots stay as they are. Null when the chest is empty.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ChestSpill? Begin(Chest chest)
    {
        var items = new List<int>();
        for (var slot = 0; slot < Chest.SlotCount; slot++)
        {
            for (var n = 0; n < chest.invSize[slot]; n++)
            {
                items.Add(chest.invIndex[slot]);
            }
        }

        if (items.Count == 0)
        {
            return null;
        }

        var obj = chest.Scene.CreateObject(ObjectName);
        obj.Position = new Vector3(chest.GameObject.Position2, 0);
        var spill = obj.AddComponent<ChestSpill>();
        spill.items = [.. items];
        spill.ThrowBatch();
        return spill;
    }

    protected override void Update() => ThrowBatch();

    private void ThrowBatch()
    {
        var at = GameObject.Position2;
        var end = Math.Min(items.Length, next + ItemsPerFrame);
        for (; next < end; next++)
        {
            ItemDrops.Throw(this, items[next], at);
        }

        if (next >= items.Length)
        {
            Destroy(GameObject);
        }
    }
}
