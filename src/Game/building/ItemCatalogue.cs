using Blockhouse.Game.Content;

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

/// <summary>What a tap that breaks a block of a kind throws out.</summary>
public enum BreakDrop
{
    /// <summary>The tap leaves the block where it is.</summary>
    Stays,

    /// <summary>The block goes and throws out nothing of its own.</summary>
    Nothing,

    /// <summary>One thrown item of <see cref="Breaking.Item"/>.</summary>
    Thrown,

    /// <summary>Thrown items of <see cref="Breaking.Item"/>: one, or two to three once the crop is ripe.</summary>
    Crop,
}

/// <summary>An item that lies where a block broke one time in <see cref="Odds"/>.</summary>
public readonly record struct ItemFind(int Index, int Odds);

/// <summary>A kind's breaking: the chance finds, dropped first in their order, then its own drop.</summary>
public sealed record Breaking(BreakDrop Drop, int Item, IReadOnlyList<ItemFind> Finds);

/// <summary>
/// One item kind as a line of the kinds table gives it: its index (the child number in both template folders),
/// inventory name, block template name, placement, the health it gives as food (0 for none), its breaking, and
/// whether it is solid, soil that plants root on, or a plant rooted in the soil below.
/// </summary>
public sealed record ItemKind(
    int Index,
    string InventoryName,
    string BlockName,
    Placement Placement,
    float Food,
    Breaking Breaks,
    bool Solid = true,
    bool Soil = false,
    bool Rooted = false)
{
    /// <summary>The block template's name followed by "NULL": a kind that is only ever an item.</summary>
    public const string PlaceholderSuffix = "NULL";

    /// <summary>A placeholder block that never stands in the world.</summary>
    public bool IsPlaceholder => BlockName.EndsWith(PlaceholderSuffix, StringComparison.Ordinal);

    public bool IsFood => Food > 0;

    /// <summary>A crop: it ripens, and breaking it then gives more.</summary>
    public bool IsCrop => Breaks.Drop == BreakDrop.Crop;

    /// <summary>The name its block's clones bear in the world.</summary>
    public string CloneName => BlockName + "(Clone)";
}

/// <summary>
/// Every item kind, read from the kinds table (assets/kinds.txt) on first use and checked as it is read, so a
/// misspelt name stops the game at start. Index 0 is the grass-topped ground block the level is built of.
/// </summary>
public static class ItemCatalogue
{
    public const string TablePath = "assets/kinds.txt";

    private sealed class Table(IReadOnlyList<ItemKind> kinds)
    {
        public readonly IReadOnlyList<ItemKind> Kinds = kinds;
        public readonly Dictionary<string, ItemKind> ByInventoryName = kinds.ToDictionary(k => k.InventoryName, StringComparer.Ordinal);
        public readonly Dictionary<string, ItemKind> ByCloneName =
            kinds.Where(k => !k.IsPlaceholder).ToDictionary(k => k.CloneName, StringComparer.Ordinal);
    }

    private static readonly Lazy<Table> Shipped = new(() => new Table(KindTable.Read(TablePath, AssetStore.Embedded.ReadText(TablePath))));

    public static IReadOnlyList<ItemKind> All => Shipped.Value.Kinds;

    public static int Count => All.Count;

    public static ItemKind Get(int index) => All[index];

    public static ItemKind? Find(string inventoryName) => Shipped.Value.ByInventoryName.GetValueOrDefault(inventoryName);

    /// <summary>The kind of a block clone standing in the world, by its name ("dirt(Clone)"); null for any other object.</summary>
    public static ItemKind? OfClone(string objectName) => Shipped.Value.ByCloneName.GetValueOrDefault(objectName);

    /// <summary>The index of an inventory name; throws for a name the game does not know.</summary>
    public static int IndexOf(string inventoryName) =>
        Find(inventoryName)?.Index ?? throw new KeyNotFoundException($"no item kind named '{inventoryName}'");

    /// <summary>Whether the named item can be eaten.</summary>
    public static bool IsFood(string inventoryName) => Find(inventoryName)?.IsFood ?? false;

    /// <summary>The item template of the egg bears this name; a dropped egg is recognised by it.</summary>
    public const string EggItemName = "eggItem";

    /// <summary>The name of an item template (the loose pick-up object).</summary>
    public static string ItemTemplateName(ItemKind kind) => kind.Index == Items.Egg ? EggItemName : kind.InventoryName + "Item";
}
