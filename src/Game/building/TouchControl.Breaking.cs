using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Building;

/// <summary>
/// Breaking a tapped block into items: most give back their own kind, crops give more when ripe, ground
/// takes the plants standing on it and sometimes holds ore, chests spill, chickens give meat, and three
/// taps fit the boat's engine, launch the boat and set the helicopter on its pad.
/// </summary>
public sealed partial class TouchControl
{
    /// <summary>Blocks that break into one thrown item of a kind.</summary>
    public static readonly IReadOnlyDictionary<string, int> SimpleBreaks = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["wood(Clone)"] = 2,
        ["wood2(Clone)"] = 3,
        ["stone(Clone)"] = 6,
        ["stoneBlock(Clone)"] = 7,
        ["bookshelf(Clone)"] = 8,
        ["craftingTable(Clone)"] = 10,
        ["coal(Clone)"] = 12,
        ["coalBlock(Clone)"] = 13,
        ["diamond(Clone)"] = 14,
        ["diamondBlock(Clone)"] = 15,
        ["flower1(Clone)"] = 16,
        ["flower2(Clone)"] = 17,
        ["flower3(Clone)"] = 18,
        ["furnace(Clone)"] = 19,
        ["glassBlue(Clone)"] = 20,
        ["gold(Clone)"] = 21,
        ["goldBlock(Clone)"] = 22,
        ["ice(Clone)"] = 23,
        ["iron(Clone)"] = 24,
        ["ironBlock(Clone)"] = 25,
        ["ladder(Clone)"] = 27,
        ["mushroom(Clone)"] = 28,
        ["mushroom2Block(Clone)"] = 30,
        ["pumpkin(Clone)"] = 31,
        ["sand(Clone)"] = 32,
        ["sandBlock(Clone)"] = 33,
        ["tallgrass(Clone)"] = 34,
        ["tnt(Clone)"] = 35,
        ["treeBranch(Clone)"] = 36,
        ["door(Clone)"] = 38,
        ["lava(Clone)"] = 39,
        ["water(Clone)"] = 40,
        ["glassWhite(Clone)"] = 46,
        ["glassYellow(Clone)"] = 47,
        ["cake(Clone)"] = 49,
        ["bed(Clone)"] = 59,
        ["piston(Clone)"] = 60,
    };

    /// <summary>Crops by clone name and the kind they yield.</summary>
    public static readonly IReadOnlyDictionary<string, int> Crops = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["wheat(Clone)"] = 37,
        ["carrot(Clone)"] = 50,
        ["melon(Clone)"] = 56,
    };

    /// <summary>Plants that go with the ground below them, one item each.</summary>
    private static readonly Dictionary<string, int> GroundPlants = new(StringComparer.Ordinal)
    {
        ["treeBranch(Clone)"] = 36,
        ["flower1(Clone)"] = 16,
        ["flower2(Clone)"] = 17,
        ["flower3(Clone)"] = 18,
    };

    /// <summary>Blocks a tap works without breaking them (see the end of <see cref="DestroyBlock"/>): the boat, the sea and the helicopter pad.</summary>
    public static readonly IReadOnlySet<string> TappedNotBroken = new HashSet<string>(StringComparer.Ordinal)
    {
        "boat(Clone)", "water", "HelicopterCollider",
    };

    private readonly List<Collider> breakProbe = [];

    public void DestroyBlock(Vector2 point, GameObject item)
    {
        _ = point;
        Player.HideButton.ComeOutOf(Controller.Of(this), item);
        item.GetComponent<ItemOnDestroy>()?.DropItem(item.Position2);
        var name = item.Name;
        if (SimpleBreaks.TryGetValue(name, out var kind))
        {
            SimpleBreak(item, kind);
            return;
        }

        if (Crops.TryGetValue(name, out kind))
        {
            Harvest(item, kind);
            Break(item);
            return;
        }

        switch (name)
        {
            case "brick(Clone)" or "ironBar(Clone)" or "leaves(Clone)":
                Break(item);
                break;
            case "woodFence(Clone)":
                RemoveConnectors(item, new Vector2(0.8f, 0.3f), "woodFence2(Clone)");
                SimpleBreak(item, 41);
                break;
            case "stoneFence(Clone)":
                RemoveConnectors(item, new Vector2(1.4f, 0.3f), "stoneFence2(Clone)");
                SimpleBreak(item, 43);
                break;
            case "mushroom1Block(Clone)":
                if (Random.Range(0, 5) == 1)
                {
                    ItemDrops.Plain(this, 28, item.Position2);
                }

                SimpleBreak(item, 29);
                break;
            case "chicken(Clone)":
                BreakChicken(item);
                break;
            case "chest(Clone)":
                ItemDrops.Throw(this, 9, item.Position2);
                item.GetComponent<Chest>()?.DropItems();
                Break(item);
                break;
            case "dirt(Clone)" or "grass(Clone)":
                BreakGround(item);
                break;
            case "boat(Clone)":
                FitBoatEngine(item);
                break;
            case "water":
                LaunchBoat();
                break;
            case "HelicopterCollider":
                SetHelicopter();
                break;
        }
    }

    private void SimpleBreak(GameObject item, int kind)
    {
        ItemDrops.Throw(this, kind, item.Position2);
        Break(item);
    }

    private void Break(GameObject item)
    {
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
        ItemDrops.Plain(this, 51, chicken.Position2);
        if (second == 1)
        {
            ItemDrops.Plain(this, 51, chicken.Position2);
        }

        Break(chicken);
    }

    /// <summary>Dirt and grass: the plants on top come along, then five chances of a find, then the dirt itself.</summary>
    private void BreakGround(GameObject ground)
    {
        breakProbe.Clear();
        Physics.OverlapBox(ground.Position2 + new Vector2(0, Grid.Cell), new Vector2(0.2f, 0.2f), 0, breakProbe);
        foreach (var col in breakProbe)
        {
            var plant = col.GameObject;
            if (plant.IsDestroyPending)
            {
                continue;
            }

            if (Crops.TryGetValue(plant.Name, out var crop))
            {
                Harvest(plant, crop);
                Destroy(plant);
            }
            else if (GroundPlants.TryGetValue(plant.Name, out var kind))
            {
                ItemDrops.Throw(this, kind, plant.Position2);
                Destroy(plant);
            }
        }

        var at = ground.Position2;
        Find(at, 32, 20);
        Find(at, 45, 20);
        Find(at, 24, 10);
        Find(at, 21, 18);
        Find(at, 14, 26);
        SimpleBreak(ground, 1);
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
        var engine = boat.GetChild(0);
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
