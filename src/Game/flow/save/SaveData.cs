using System.Text.Json.Serialization;

namespace Blockhouse.Game.Flow.Save;

/// <summary>
/// A saved game, as <c>save.json</c> holds it: everything a player would miss if it came back different. Timers are
/// kept as the seconds of game time they had left (<see cref="Due"/>); positions in world units. What a save leaves
/// out (notifications on screen, the stack carried by the pointer, sounds playing) is said in the README.
/// </summary>
public sealed record SaveGame
{
    /// <summary>The format of this build; a file of a later format is refused rather than half read.</summary>
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;

    /// <summary>The level the game was played in.</summary>
    public required SavedLevel Level { get; init; }

    /// <summary>When the save was made (local time, as the title screen shows it).</summary>
    public required string Made { get; init; }

    public required SavedClock Clock { get; init; }

    public required SavedRandom Random { get; init; }

    public required SavedPlayer Player { get; init; }

    public SavedDezira? Dezira { get; init; }

    /// <summary>The 29 inventory slots, in order, and the selected one.</summary>
    public required List<SavedSlot> Inventory { get; init; }

    public int Selected { get; init; }

    /// <summary>Every block of the world as it stands.</summary>
    public required List<SavedBlock> Blocks { get; init; }

    /// <summary>Every loose item lying in the world.</summary>
    public required List<SavedItem> Items { get; init; }

    public required List<SavedChicken> Chickens { get; init; }

    public required SavedWorld World { get; init; }

    /// <summary>"DAY 2, 14:05": what the title screen's "saveData" reads.</summary>
    public string Description() => $"DAY {Clock.Day}, {Made}";
}

/// <summary>The level by its file name and a hash of its text: a save is refused by any other.</summary>
public sealed record SavedLevel(string Name, string Hash);

/// <summary>The day ("globalDay"), the clock's hour and the wake-ups counted; the next horror sting; the next autosave.</summary>
public sealed record SavedClock(int Day, float Hour, int DayCount, double HorrorLeft, int HorrorStep, float HorrorNextWait, double AutosaveLeft)
{
    /// <summary>The scaled time the physics had not yet stepped (<see cref="Engine.Runtime.PhysicsLag"/>).</summary>
    public float PhysicsLag { get; init; }
}

/// <summary>Where the run's random sequence stands: its seed and the numbers drawn from it.</summary>
public sealed record SavedRandom(int Seed, long Draws);

public sealed record SavedVector(float X, float Y);

/// <summary>
/// The player: place and motion, the way he faces, health and what he is doing. <see cref="HiddenAt"/> is the
/// hiding place (a bed or a wardrobe, by its position) while he hides, and null otherwise.
/// </summary>
public sealed record SavedPlayer
{
    public required SavedVector Position { get; init; }

    public required SavedVector Velocity { get; init; }

    public bool FacesRight { get; init; }

    public float Health { get; init; }

    public bool Move { get; init; }

    public bool Walk { get; init; }

    public bool Left { get; init; }

    public bool Right { get; init; }

    public bool LadderClimb { get; init; }

    public bool Grounded { get; init; }

    public bool Sleep { get; init; }

    /// <summary>While asleep: the step of the night (0 asleep, 1 the panel after waking, 2 getting up), its time left, and whether it began a new day.</summary>
    public int SleepStep { get; init; }

    public double SleepLeft { get; init; } = double.NaN;

    public bool SleepNewDay { get; init; }

    /// <summary>"bed" or "wardrobe" while hidden, else null.</summary>
    public string? HiddenIn { get; init; }

    public SavedVector? HiddenAt { get; init; }

    public bool InHelicopter { get; init; }
}

public sealed record SavedDezira
{
    public required SavedVector Position { get; init; }

    public required SavedVector Velocity { get; init; }

    public bool FacesRight { get; init; }

    public bool Move { get; init; }

    public bool Left { get; init; }

    public bool Right { get; init; }

    public bool LadderClimb { get; init; }

    public bool Grounded { get; init; }

    public double LaughLeft { get; init; }

    public double GoLeft { get; init; }
}

public sealed record SavedSlot(string Name, int Size, int Index);

/// <summary>
/// One block: its kind (the template index), its place, the group it belongs to ("" for <c>blocksCreated</c>,
/// "secretRoom", "waterEnd"), whether it faces left (mirrored), whether it can be walked through, and what its
/// behaviour keeps: a door, a chest, a crop, a plant, leaves, TNT.
/// </summary>
public sealed record SavedBlock
{
    public int Index { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    public float Z { get; init; }

    public string Group { get; init; } = "";

    public bool Mirrored { get; init; }

    public bool Passable { get; init; }

    public SavedDoor? Door { get; init; }

    public SavedChest? Chest { get; init; }

    public SavedCrop? Crop { get; init; }

    /// <summary>A sapling's or a small mushroom's wait before it tries to grow.</summary>
    public double? GrowLeft { get; init; }

    /// <summary>Leaves: the wait before the apple drops; null for leaves that drop none.</summary>
    public double? AppleLeft { get; init; }

    /// <summary>TNT: what is left of the fuse.</summary>
    public double? FuseLeft { get; init; }
}

public sealed record SavedDoor(bool Open, bool Locked, string Key);

public sealed record SavedChest(int Number, List<SavedSlot> Slots);

public sealed record SavedCrop(bool Ripe, bool Loaded, double GrowLeft);

/// <summary>A loose item: its kind and place and motion; a thrown egg breaks where it lands; a laid one knows its chicken.</summary>
public sealed record SavedItem
{
    public int Index { get; init; }

    public required SavedVector Position { get; init; }

    public required SavedVector Velocity { get; init; }

    public bool Thrown { get; init; }

    /// <summary>The chicken (its place in <see cref="SaveGame.Chickens"/>) that laid this egg, or −1.</summary>
    public int LaidBy { get; init; } = -1;
}

/// <summary>A chicken: where it is, whether it walks and which way, and its two timers.</summary>
public sealed record SavedChicken
{
    public required SavedVector Position { get; init; }

    public required SavedVector Velocity { get; init; }

    /// <summary>A hatched chicken lives under <c>blocksCreated</c>, the level's under the animals folder.</summary>
    public bool Hatched { get; init; }

    public bool Walking { get; init; }

    public int Direction { get; init; }

    public float ScaleX { get; init; }

    public double WalkLeft { get; init; }

    public bool TurnAfterFrame { get; init; }

    public double LayLeft { get; init; }
}

/// <summary>The level's switches and vehicles.</summary>
public sealed record SavedWorld
{
    /// <summary>The lever's vertical scale sign (+1 up) and the secret room shown.</summary>
    public bool LeverUp { get; init; }

    public bool SecretRoomShown { get; init; }

    /// <summary>The valve turned and its water let out.</summary>
    public bool ValveTurned { get; init; }

    public SavedBoat? Boat { get; init; }

    public SavedHelicopter? Helicopter { get; init; }

    /// <summary>The loose "Stick" that ends the game if it falls into the delete area; null once it has gone.</summary>
    public SavedVector? Stick { get; init; }
}

/// <summary>The boat: launched (on the water), its engine fitted, where it floats.</summary>
public sealed record SavedBoat(bool Launched, bool EngineFitted, SavedVector Position);

/// <summary>The helicopter: set on its pad, its propeller fitted (the player aboard is <see cref="SavedPlayer.InHelicopter"/>).</summary>
public sealed record SavedHelicopter(bool Placed, bool PropellerFitted);

/// <summary>The save file's JSON, made by the source generator: no reflection at run time.</summary>
[JsonSourceGenerationOptions(WriteIndented = false, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SaveGame))]
internal sealed partial class SaveJson : JsonSerializerContext;
