using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Content;

/// <summary>
/// What a kind's block template gets beyond its picture and its box, by kind: the behaviours (chest, door, bed,
/// plant growth, TNT, ...) and special shapes. The kinds table says what a kind is; this table says what code it
/// runs, so a plain kind needs no line here.
/// </summary>
public static class KindExtensions
{
    private static readonly Dictionary<int, Action<Scene, GameObject, ItemKind>> Table = new()
    {
        [Items.Chest] = (s, b, _) =>
        {
            BuildingTemplates.ExtendChest(b);
            FurnitureTemplates.Marker(s, b, "chest", FurnitureTemplates.StandAtSize);
        },
        [Items.Wheat] = Crop,
        [Items.Carrot] = Crop,
        [Items.Melon] = Crop,
        [Items.TreeBranch] = (_, b, _) => b.AddComponent<Tree>(),
        [Items.Mushroom] = (_, b, _) => b.AddComponent<Mushroom>(),
        [Items.Leaves] = (_, b, _) => b.AddComponent<Leaves>(),
        [Items.WoodFence2] = Connector,
        [Items.StoneFence2] = Connector,
        [Items.Brick] = BuildingTemplates.GivesItselfBack,
        [Items.IronBar] = BuildingTemplates.GivesItselfBack,
        [Items.Water] = (_, b, _) => WorldTemplates.ExtendWater(b),
        [Items.Lava] = (_, b, _) => b.AddComponent<Lava>(),
        [Items.Tnt] = (_, b, _) => WorldTemplates.ExtendTnt(b),
        [Items.Piston] = (s, b, _) => WorldTemplates.ExtendPiston(s, b),
        [Items.Door] = (s, b, _) => FurnitureTemplates.ExtendDoor(s, b),
        [Items.Bed] = (_, b, _) => FurnitureTemplates.ExtendBed(b),
        [Items.Ladder] = (s, b, _) => FurnitureTemplates.Marker(s, b, "ladder", FurnitureTemplates.OneCell),
        [Items.Furnace] = (s, b, _) => FurnitureTemplates.Marker(s, b, "furnace", FurnitureTemplates.StandAtSize),
        [Items.CraftingTable] = (s, b, _) => FurnitureTemplates.Marker(s, b, "craftingTable", FurnitureTemplates.StandAtSize),
    };

    /// <summary>The kinds that have an extension.</summary>
    public static IEnumerable<int> Kinds => Table.Keys;

    public static void Extend(Scene scene, GameObject block, ItemKind kind)
    {
        if (Table.TryGetValue(kind.Index, out var extend))
        {
            extend(scene, block, kind);
        }
    }

    private static void Crop(Scene scene, GameObject block, ItemKind kind) => block.AddComponent<GrowItem>();

    private static void Connector(Scene scene, GameObject block, ItemKind kind) => BuildingTemplates.MakeConnector(block);
}
