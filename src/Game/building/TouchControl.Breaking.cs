using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Building;

/// <summary>
/// Breaking a tapped block into items as the kinds table says (most give back their own kind, crops give more
/// when ripe, soil takes the plants rooted on it and sometimes holds ore, chests spill); chickens give meat, and
/// three taps fit the boat's engine, launch the boat and set the helicopter on its pad.
/// </summary>
public sealed partial class TouchControl
{
    /// <summary>Blocks a tap works without breaking them (see the end of <see cref="DestroyBlock"/>): the boat, the sea and the helicopter pad.</summary>
    public static readonly IReadOnlySet<string> TappedNotBroken = new HashSet<string>(StringComparer.Ordinal)
    {
        LevelObjects.BoatName, LevelObjects.OpenWaterName, Player.HelicopterButton.PadName,
    };

    private readonly List<Collider> breakProbe = [];

    public void DestroyBlock(Vector2 point, GameObject item)
    {
        _ = point;
        Player.HideButton.ComeOutOf(Controller.Of(this), item);
        item.GetComponent<ItemOnDestroy>()?.DropItem(item.Position2);
        var name = item.Name;
        if (ItemCatalogue.OfClone(name) is { } kind)
        {
            BreakKind(item, kind);
            return;
        }

        switch (name)
        {
            case "chicken(Clone)":
                BreakChicken(item);
                break;
            case LevelObjects.BoatName:
                FitBoatEngine(item);
                break;
            case LevelObjects.OpenWaterName:
                LaunchBoat();
                break;
            case Player.HelicopterButton.PadName:
                SetHelicopter();
                break;
        }
    }

    /// <summary>
    /// A block of the catalogue breaks as its kind says: a fence post takes its connectors along, soil the plants
    /// rooted on it; then come the chance finds, its own drop and a chest's contents, and the block goes.
    /// </summary>
    private void BreakKind(GameObject block, ItemKind kind)
    {
        if (kind.Breaks.Drop == BreakDrop.Stays)
        {
            return;
        }

        if (Fences.OfPost(kind.Index) is { } fence)
        {
            RemoveConnectors(block, fence.ClearBox, ItemCatalogue.Get(fence.Connector).CloneName);
        }

        if (kind.Soil)
        {
            TakeRootedPlants(block);
        }

        // By index: a foreach over the list would allocate an enumerator on every break.
        var finds = kind.Breaks.Finds;
        for (var i = 0; i < finds.Count; i++)
        {
            Find(block.Position2, finds[i].Index, finds[i].Odds);
        }

        Drop(block, kind.Breaks);
        block.GetComponent<Chest>()?.DropItems();
        Break(block);
    }

    /// <summary>What the broken object itself throws out.</summary>
    private void Drop(GameObject broken, Breaking breaks)
    {
        switch (breaks.Drop)
        {
            case BreakDrop.Thrown:
                ItemDrops.Throw(this, breaks.Item, broken.Position2);
                break;
            case BreakDrop.Crop:
                Harvest(broken, breaks.Item);
                break;
        }
    }

    private void Break(GameObject item)
    {
        BreakParticles.Of(Controller.Of(this))?.Burst(item);
        Destroy(item);
        PlaySource(1);
    }

    /// <summary>One thrown item of the crop's kind, or 2 to 3 once it is ripe.</summary>
    private void Harvest(GameObject crop, int kind)
    {
        var n = Random.Range(2, 4);
        var ripe = crop.GetComponent<GrowItem>()?.grow ?? false;
        for (var made = 0; made < n; made++)
        {
            ItemDrops.Throw(this, kind, crop.Position2);
            if (!ripe)
            {
                return;
            }
        }
    }

    private void RemoveConnectors(GameObject post, Vector2 box, string connectorName)
    {
        breakProbe.Clear();
        Physics.OverlapBox(post.Position2, box, 0, breakProbe);
        foreach (var col in breakProbe)
        {
            if (col.GameObject.Name == connectorName)
            {
                Destroy(col.GameObject);
            }
        }
    }

    private void BreakChicken(GameObject chicken)
    {
        var second = Random.Range(0, 2);
        ItemDrops.Plain(this, Items.ChickenRaw, chicken.Position2);
        if (second == 1)
        {
            ItemDrops.Plain(this, Items.ChickenRaw, chicken.Position2);
        }

        Break(chicken);
    }

    /// <summary>The plants rooted on a soil block go with it, quietly, each with its own drop.</summary>
    private void TakeRootedPlants(GameObject soil)
    {
        breakProbe.Clear();
        Physics.OverlapBox(soil.Position2 + new Vector2(0, Grid.Cell), new Vector2(0.2f, 0.2f), 0, breakProbe);
        foreach (var col in breakProbe)
        {
            var plant = col.GameObject;
            if (!plant.IsDestroyPending && ItemCatalogue.OfClone(plant.Name) is { Rooted: true } kind)
            {
                Drop(plant, kind.Breaks);
                Destroy(plant);
            }
        }
    }

    /// <summary>A chance of 1 in <paramref name="odds"/> of an item lying where the ground was.</summary>
    private void Find(Vector2 at, int kind, int odds)
    {
        if (Random.Range(0, odds) == 1)
        {
            ItemDrops.Plain(this, kind, at);
        }
    }

    /// <summary>With something in hand and an engine in the inventory, the boat gets its engine (its first child).</summary>
    private void FitBoatEngine(GameObject boat)
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        var engine = LevelObjects.EngineOf(boat);
        if (inv is not null && engine is not null && inv.invName[Controller.globalInvSelect] != ""
            && !engine.ActiveSelf && inv.CountSingleItem("boatEngine") >= 1)
        {
            engine.SetActive(true);
            inv.MinusItemsInInventory(["boatEngine"], [1], false);
        }

        PlaySource(1);
    }

    /// <summary>Tapping the open water with a boat in the inventory puts the boat on it; silent either way.</summary>
    private void LaunchBoat()
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        if (c is null || inv is null || inv.CountSingleItem("boat") < 1 || !WaitsToBePlaced(c.boat))
        {
            return;
        }

        c.boat?.SetActive(true);
        Scene.FindWithTag("lastCollider")?.SetActive(false);
        inv.MinusItemsInInventory(["boat"], [1], false);
    }

    /// <summary>Tapping the pad with a helicopter in the inventory sets it there; silent either way.</summary>
    private void SetHelicopter()
    {
        var c = Controller.Of(this);
        var inv = PlayerInventory(c);
        if (c is null || inv is null || inv.CountSingleItem("helicopter") < 1 || !WaitsToBePlaced(c.helicopter))
        {
            return;
        }

        c.helicopter?.SetActive(true);
        inv.MinusItemsInInventory(["helicopter"], [1], false);
    }

    /// <summary>A vehicle waiting, hidden, to be put into the world; one already there (or gone) takes no second item.</summary>
    private static bool WaitsToBePlaced(GameObject? vehicle) => GameObject.IsAlive(vehicle) && !vehicle!.ActiveSelf;
}
