namespace Blockhouse.Game.Building;

/// <summary>
/// The indices of the kinds that code names, for switch cases and rules that concern one kind. The kinds table
/// (assets/kinds.txt) is their home: each constant is its kind's item name with a capital first letter, and a test
/// checks every one against the table.
/// </summary>
public static class Items
{
    public const int Grass = 0;
    public const int Dirt = 1;
    public const int Wood = 2;
    public const int Wood2 = 3;
    public const int Leaves = 4;
    public const int Stone = 6;
    public const int StoneBlock = 7;
    public const int Chest = 9;
    public const int CraftingTable = 10;
    public const int Brick = 11;
    public const int Coal = 12;
    public const int Furnace = 19;
    public const int IronBar = 26;
    public const int Ladder = 27;
    public const int Mushroom = 28;
    public const int Mushroom1Block = 29;
    public const int Mushroom2Block = 30;
    public const int Tnt = 35;
    public const int TreeBranch = 36;
    public const int Wheat = 37;
    public const int Door = 38;
    public const int Lava = 39;
    public const int Water = 40;
    public const int WoodFence = 41;
    public const int WoodFence2 = 42;
    public const int StoneFence = 43;
    public const int StoneFence2 = 44;
    public const int Carrot = 50;
    public const int ChickenRaw = 51;
    public const int Egg = 54;
    public const int Melon = 56;
    public const int Apple = 58;
    public const int Bed = 59;
    public const int Piston = 60;
    public const int GoldKey = 61;
}
