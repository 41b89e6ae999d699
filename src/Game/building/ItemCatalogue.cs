namespace Blockhouse.Game.Building;

/// <summary>How a kind goes into the world when the player places it.</summary>
public enum Placement
{
    Plain,
    Plant,
    Door,
    Bed,
    Fence,
    Refused,
}

/// <summary>
/// One item kind: its index (the child number in both template folders), the block template's name,
/// the inventory name kept in a slot, how it is placed and whether its block is solid.
/// </summary>
public sealed record ItemKind(int Index, string BlockName, string InventoryName, Placement Placement, bool Solid = true)
{
    /// <summary>A placeholder block that never stands in the world (named after the item with "NULL").</summary>
    public bool IsPlaceholder => BlockName.EndsWith("NULL", StringComparison.Ordinal);
}

/// <summary>
/// The table of every kind. Indices 0 to 61 are fixed by the game's rules; the kinds known by name only
/// take the free ones. Index 0 is the grass-topped ground block that the level is built of ("grass(Clone)").
/// </summary>
public static class ItemCatalogue
{
    /// <summary>Block templates that plain placement refuses, whatever the kind.</summary>
    public static readonly IReadOnlySet<string> RefusedBlockNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "coal", "pumpkinPieNULL", "tallgrass", "woodFence2", "stoneFence2", "gunpowderNULL", "breadNULL",
        "chickenRawNULL", "chickenCookedNULL", "cookieNULL", "eggNULL", "flintNULL", "appleNULL", "goldKeyNULL",
        "blueKeyNULL", "whiteKeyNULL", "stickNULL", "boatEngineNULL", "boatNULL", "helicopterNULL", "propelerNULL",
    };

    /// <summary>Plants need grass or dirt directly below.</summary>
    public static readonly IReadOnlySet<string> PlantNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "flower1", "flower2", "flower3", "treeBranch", "mushroom", "wheat", "carrot", "melon",
    };

    private static readonly ItemKind[] Kinds =
    [
        new(0, "grass", "grass", Placement.Plain),
        new(1, "dirt", "dirt", Placement.Plain),
        new(2, "wood", "wood", Placement.Plain),
        new(3, "wood2", "wood2", Placement.Plain),
        new(4, "leaves", "leaves", Placement.Plain),
        new(5, "stickNULL", "stick", Placement.Refused),
        new(6, "stone", "stone", Placement.Plain),
        new(7, "stoneBlock", "stoneBlock", Placement.Plain),
        new(8, "bookshelf", "bookshelf", Placement.Plain),
        new(9, "chest", "chest", Placement.Plain),
        new(10, "craftingTable", "craftingTable", Placement.Plain),
        new(11, "brick", "brick", Placement.Plain),
        new(12, "coal", "coal", Placement.Refused),
        new(13, "coalBlock", "coalBlock", Placement.Plain),
        new(14, "diamond", "diamond", Placement.Plain),
        new(15, "diamondBlock", "diamondBlock", Placement.Plain),
        new(16, "flower1", "flower1", Placement.Plant, Solid: false),
        new(17, "flower2", "flower2", Placement.Plant, Solid: false),
        new(18, "flower3", "flower3", Placement.Plant, Solid: false),
        new(19, "furnace", "furnace", Placement.Plain),
        new(20, "glassBlue", "glassBlue", Placement.Plain),
        new(21, "gold", "gold", Placement.Plain),
        new(22, "goldBlock", "goldBlock", Placement.Plain),
        new(23, "ice", "ice", Placement.Plain),
        new(24, "iron", "iron", Placement.Plain),
        new(25, "ironBlock", "ironBlock", Placement.Plain),
        new(26, "ironBar", "ironBar", Placement.Plain),
        new(27, "ladder", "ladder", Placement.Plain, Solid: false),
        new(28, "mushroom", "mushroom", Placement.Plant, Solid: false),
        new(29, "mushroom1Block", "mushroom1Block", Placement.Plain),
        new(30, "mushroom2Block", "mushroom2Block", Placement.Plain),
        new(31, "pumpkin", "pumpkin", Placement.Plain),
        new(32, "sand", "sand", Placement.Plain),
        new(33, "sandBlock", "sandBlock", Placement.Plain),
        new(34, "tallgrass", "tallgrass", Placement.Refused, Solid: false),
        new(35, "tnt", "tnt", Placement.Plain),
        new(36, "treeBranch", "treeBranch", Placement.Plant, Solid: false),
        new(37, "wheat", "wheat", Placement.Plant, Solid: false),
        new(38, "door", "door", Placement.Door),
        new(39, "lava", "lava", Placement.Plain),
        new(40, "water", "water", Placement.Plain, Solid: false),
        new(41, "woodFence", "woodFence", Placement.Fence),
        new(42, "woodFence2", "woodFence2", Placement.Refused),
        new(43, "stoneFence", "stoneFence", Placement.Fence),
        new(44, "stoneFence2", "stoneFence2", Placement.Refused),
        new(45, "flintNULL", "flint", Placement.Refused),
        new(46, "glassWhite", "glassWhite", Placement.Plain),
        new(47, "glassYellow", "glassYellow", Placement.Plain),
        new(48, "gunpowderNULL", "gunpowder", Placement.Refused),
        new(49, "cake", "cake", Placement.Plain),
        new(50, "carrot", "carrot", Placement.Plant, Solid: false),
        new(51, "chickenRawNULL", "chickenRaw", Placement.Refused),
        new(52, "breadNULL", "bread", Placement.Refused),
        new(53, "cookieNULL", "cookie", Placement.Refused),
        new(54, "eggNULL", "egg", Placement.Refused),
        new(55, "chickenCookedNULL", "chickenCooked", Placement.Refused),
        new(56, "melon", "melon", Placement.Plant, Solid: false),
        new(57, "pumpkinPieNULL", "pumpkinPie", Placement.Refused),
        new(58, "appleNULL", "apple", Placement.Refused),
        new(59, "bed", "bed", Placement.Bed, Solid: false),
        new(60, "piston", "piston", Placement.Plain),
        new(61, "goldKeyNULL", "goldKey", Placement.Refused),
        new(62, "blueKeyNULL", "blueKey", Placement.Refused),
        new(63, "whiteKeyNULL", "whiteKey", Placement.Refused),
        new(64, "boatEngineNULL", "boatEngine", Placement.Refused),
        new(65, "boatNULL", "boat", Placement.Refused),
        new(66, "helicopterNULL", "helicopter", Placement.Refused),
        new(67, "propelerNULL", "propeler", Placement.Refused),
    ];

    private static readonly Dictionary<string, ItemKind> ByInventoryName = Kinds.ToDictionary(k => k.InventoryName, StringComparer.Ordinal);

    public static IReadOnlyList<ItemKind> All => Kinds;

    public static int Count => Kinds.Length;

    public static ItemKind Get(int index) => Kinds[index];

    public static ItemKind? Find(string inventoryName) => ByInventoryName.GetValueOrDefault(inventoryName);

    /// <summary>The index of an inventory name; throws for a name the game does not know.</summary>
    public static int IndexOf(string inventoryName) =>
        Find(inventoryName)?.Index ?? throw new KeyNotFoundException($"no item kind named '{inventoryName}'");

    /// <summary>The item template of kind 54 bears this name; a dropped egg is recognised by it.</summary>
    public const string EggItemName = "eggItem";

    /// <summary>The name of an item template (the loose pick-up object).</summary>
    public static string ItemTemplateName(ItemKind kind) => kind.Index == 54 ? EggItemName : kind.InventoryName + "Item";
}
