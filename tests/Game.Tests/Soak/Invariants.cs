using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>
/// What must hold after every frame of any play: no error in the log; every player slot either empty as
/// ("", 0, 0) or holding a positive count; the selection on the short bar; no negative count in a chest; the
/// player inside the world. The first breach is kept, with the frame it happened in.
/// </summary>
internal sealed class Invariants(GameSession session)
{
    /// <summary>How far beyond the level's blocks the player may be: a jump off the highest roof, a fall to the sea bed.</summary>
    private const float Margin = 3 * Templates.Cell;

    /// <summary>Frames between two looks for chests placed or broken since.</summary>
    private const int ChestSearchFrames = 30;

    private readonly List<Chest> chests = [];
    private int logLinesSeen;
    private int framesSinceChestSearch = ChestSearchFrames;
    private Scene? chestScene;
    private (Vector2 Min, Vector2 Max)? bounds;

    public string? Breach { get; private set; }

    public void Check()
    {
        if (Breach is not null)
        {
            return;
        }

        Breach = CheckLog() ?? CheckSlots() ?? CheckChests() ?? CheckPlayer();
        if (Breach is not null)
        {
            Breach = $"frame {session.Runtime.Time.FrameCount} in {session.Runtime.ActiveSceneName}: {Breach}";
        }
    }

    /// <summary>Where an item name is counted: player slots, chests and loose items, for a failure message.</summary>
    public string WhereIs(string name)
    {
        var (slots, inChests, loose) = (0, 0, 0);
        if (session.Inventory is { IsDestroyed: false } inv)
        {
            slots = Enumerable.Range(0, inv.invName.Length).Where(i => inv.invName[i] == name).Sum(i => inv.invSize[i]);
        }

        inChests = Chests(fresh: true).Sum(c => Enumerable.Range(0, Chest.SlotCount).Where(i => c.invName[i] == name).Sum(i => c.invSize[i]));
        loose = session.Scene.AllObjects.Count(o => o.ActiveInHierarchy && !o.IsDestroyPending && o.GetComponent<ItemInfo>() is { collected: false } item && item.itemName == name);
        var spilling = Spills().Sum(s => Count(s.PendingItems, name));
        return $"{slots} in the player's slots, {inChests} in chests, {loose} loose, {spilling} still to come out of broken chests";
    }

    /// <summary>Every count of an item name in the player's slots, the chests and the loose items of the world.</summary>
    public Dictionary<string, int> Totals()
    {
        var totals = new Dictionary<string, int>();
        void Add(string name, int count)
        {
            if (name.Length > 0)
            {
                totals[name] = totals.GetValueOrDefault(name) + count;
            }
        }

        if (session.Inventory is { IsDestroyed: false } inv)
        {
            for (var i = 0; i < inv.invName.Length; i++)
            {
                Add(inv.invName[i], inv.invSize[i]);
            }
        }

        foreach (var chest in Chests(fresh: true))
        {
            for (var i = 0; i < Chest.SlotCount; i++)
            {
                Add(chest.invName[i], chest.invSize[i]);
            }
        }

        foreach (var obj in session.Scene.AllObjects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyPending && obj.GetComponent<ItemInfo>() is { collected: false } item)
            {
                Add(item.itemName, 1);
            }
        }

        // A broken chest throws its items out over a few frames: those not out yet still count.
        foreach (var spill in Spills())
        {
            foreach (var index in spill.PendingItems)
            {
                Add(NameOf(index), 1);
            }
        }

        return totals;
    }

    private List<ChestSpill> Spills() =>
        [.. session.Scene.AllObjects.Select(o => o.GetComponent<ChestSpill>()).OfType<ChestSpill>().Where(s => !s.IsDestroyed && s.GameObject.ActiveInHierarchy)];

    /// <summary>The name a loose item of this kind carries (its template's); "" for no kind.</summary>
    private static string NameOf(int index) => index >= 0 && index < ItemCatalogue.Count ? ItemCatalogue.Get(index).InventoryName : "";

    private static int Count(ReadOnlySpan<int> items, string name)
    {
        var n = 0;
        foreach (var index in items)
        {
            if (NameOf(index) == name)
            {
                n++;
            }
        }

        return n;
    }

    private string? CheckLog()
    {
        var lines = session.Runtime.Log.Lines;
        for (; logLinesSeen < lines.Count; logLinesSeen++)
        {
            if (lines[logLinesSeen].StartsWith("error: ", StringComparison.Ordinal))
            {
                return $"the log has an error: {lines[logLinesSeen]}";
            }
        }

        return null;
    }

    private string? CheckSlots()
    {
        if (Controller.globalInvSelect is < 0 or >= Game.Inventory.Inventory.ShortBarCount)
        {
            return $"globalInvSelect is {Controller.globalInvSelect}";
        }

        if (session.Inventory is not { IsDestroyed: false } inv)
        {
            return null;
        }

        for (var i = 0; i < inv.invName.Length; i++)
        {
            var (name, size, index) = (inv.invName[i], inv.invSize[i], inv.invIndex[i]);
            if (name.Length == 0 ? size != 0 || index != 0 : size <= 0)
            {
                return $"player slot {i} is (\"{name}\", {size}, {index})";
            }
        }

        return null;
    }

    private string? CheckChests()
    {
        foreach (var chest in Chests(fresh: false))
        {
            if (chest.IsDestroyed)
            {
                continue;
            }

            for (var i = 0; i < Chest.SlotCount; i++)
            {
                if (chest.invSize[i] < 0)
                {
                    return $"chest {chest.index} slot {i} is (\"{chest.invName[i]}\", {chest.invSize[i]}, {chest.invIndex[i]})";
                }
            }
        }

        return null;
    }

    private string? CheckPlayer()
    {
        var player = session.Controller?.player;
        if (!GameObject.IsAlive(player) || session.Runtime.ActiveSceneName != LevelScene.Name)
        {
            return null;
        }

        var (min, max) = bounds ??= WorldBounds();
        var p = player!.Position2;
        return p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y || !float.IsFinite(p.X) || !float.IsFinite(p.Y)
            ? $"the player is at {p}, outside the world {min}..{max}"
            : null;
    }

    private (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var blocks = LevelScene.LevelOf(session.Runtime).Blocks;
        var min = new Vector2(blocks.Min(b => b.Cell.X), blocks.Min(b => b.Cell.Y)) * Templates.Cell;
        var max = new Vector2(blocks.Max(b => b.Cell.X), blocks.Max(b => b.Cell.Y)) * Templates.Cell;

        // The sky over the level is open: the helicopter climbs out of the top of it.
        return (min - new Vector2(Margin), max + new Vector2(Margin, 40 * Templates.Cell));
    }

    private List<Chest> Chests(bool fresh)
    {
        if (!fresh && framesSinceChestSearch++ < ChestSearchFrames && chestScene == session.Scene)
        {
            return chests;
        }

        framesSinceChestSearch = 0;
        chestScene = session.Scene;
        chests.Clear();
        foreach (var obj in session.Scene.AllObjects)
        {
            if (obj.GetComponent<Chest>() is { IsDestroyed: false } chest && obj.ActiveInHierarchy)
            {
                chests.Add(chest);
            }
        }

        return chests;
    }
}
