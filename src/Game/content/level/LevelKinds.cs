namespace Blockhouse.Game.Content;

/// <summary>The words of the objects section.</summary>
public static class LevelKinds
{
    public const string Player = "player";
    public const string Enemy = "enemy";
    public const string Door = "door";
    public const string Chest = "chest";
    public const string CraftingTable = "craftingTable";
    public const string Furnace = "furnace";
    public const string Bed = "bed";
    public const string Wardrobe = "wardrobe";
    public const string Ladder = "ladder";
    public const string Lever = "lever";
    public const string SecretRoom = "secretRoom";
    public const string Valve = "valve";
    public const string WaterEnd = "waterEnd";
    public const string Water = "water";
    public const string LastCollider = "lastCollider";
    public const string Boat = "boat";
    public const string HelicopterPad = "helicopterPad";
    public const string Helicopter = "helicopter";
    public const string Chicken = "chicken";
    public const string Crop = "crop";
    public const string Item = "item";
    public const string DeleteArea = "deleteArea";
    public const string Stick = "stick";
    public const string Sky = "sky";
    public const string Barrier = "barrier";
}
