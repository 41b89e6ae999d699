using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The goal line's text: the next step of the escape the player is nearest to, worked out from the game as it
/// stands. The keys and doors come from the level's locked doors, what lies where from its chests, loose items
/// and blocks, and every count from the recipe table: what is still to be made is worked back from the vehicle
/// through the recipes, less what the player already holds.
/// </summary>
public static class GoalLine
{
    /// <summary>The vehicles each escape makes, in the order the line works through them.</summary>
    public static readonly IReadOnlyList<string> BoatParts = ["boatEngine", "boat"];

    public static readonly IReadOnlyList<string> HelicopterParts = ["helicopter", "propeler"];

    /// <summary>The keys that open the way to each escape's materials, in the order they are found.</summary>
    public static readonly IReadOnlyList<string> BoatKeys = ["goldKey", "whiteKey"];

    public static readonly IReadOnlyList<string> HelicopterKeys = ["blueKey"];

    /// <summary>
    /// Mined rather than made: a recipe makes coal too (charcoal from logs, and back out of a coal block), but
    /// those are a player's fallbacks, not the way the chain goes.
    /// </summary>
    private static readonly HashSet<string> Gathered = new(StringComparer.Ordinal) { "coal" };

    /// <summary>
    /// Every kind the line can count or look for: the keys, the vehicles and all that goes into them through the
    /// recipes, and the blocks that look like them. Items of other kinds never change it.
    /// </summary>
    public static IReadOnlySet<string> Kinds => KindsRead.Value;

    private static readonly Lazy<HashSet<string>> KindsRead = new(() =>
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in BoatKeys.Concat(HelicopterKeys).Concat(BoatParts).Concat(HelicopterParts))
        {
            Visit(name, order, seen);
        }

        foreach (var name in order)
        {
            seen.Add(name + "Block");
        }

        return seen;
    });

    /// <summary>The next step for the game in <paramref name="scene"/>; empty once the game is over or without a player.</summary>
    public static string Next(Scene scene, Wording words) => Work(scene, words, out _, null);

    /// <summary>
    /// The next step, and what it read beyond the state <see cref="GoalState"/> sums up: the player's own position
    /// (for "west of you", with the points so worded put in <paramref name="seenFromPlayer"/>, and for the nearest block of a kind).
    /// </summary>
    public static string Next(Scene scene, Wording words, out GoalReads reads, List<Vector2> seenFromPlayer)
    {
        seenFromPlayer.Clear();
        return Work(scene, words, out reads, seenFromPlayer);
    }

    private static string Work(Scene scene, Wording words, out GoalReads reads, List<Vector2>? seenFromPlayer)
    {
        reads = GoalReads.None;
        var c = Controller.Of(scene);
        var p = c?.player?.GetComponent<Player.Player>();
        var inv = p?.Inventory;
        if (c is null || p is null || inv is null || Controller.globalFinish)
        {
            return "";
        }

        var w = new GoalWorld(scene, c, p, inv, words);
        w.SeenFromPlayer = seenFromPlayer;
        var boat = Boat(w, out var boatDone);
        var (boatReads, boatSeen) = (w.Reads, seenFromPlayer?.Count ?? 0);
        w.Reads = GoalReads.None;
        var heli = Helicopter(w, out var heliDone);

        // Only what the line shown read counts: the other escape's step may change as it will.
        if (heliDone > boatDone)
        {
            reads = w.Reads;
            seenFromPlayer?.RemoveRange(0, boatSeen);
            return heli;
        }

        reads = boatReads;
        seenFromPlayer?.RemoveRange(boatSeen, seenFromPlayer.Count - boatSeen);
        return boat;
    }

    private static string Boat(GoalWorld w, out int done)
    {
        done = 0;
        foreach (var key in BoatKeys)
        {
            if (KeyGate(w, key) is { } gate)
            {
                return gate;
            }

            done++;
        }

        var boat = w.C.boat;
        var launched = IsPlaced(boat);
        var fitted = launched && boat!.GetChild(0) is { ActiveSelf: true };
        done += (launched || w.Have("boat") > 0 ? 1 : 0) + (fitted || w.Have("boatEngine") > 0 ? 1 : 0) + (launched ? 1 : 0) + (fitted ? 1 : 0);
        var parts = new List<string>();
        if (!fitted)
        {
            parts.Add("boatEngine");
        }

        if (!launched)
        {
            parts.Add("boat");
        }

        if (Materials(w, parts) is { } step)
        {
            return step;
        }

        if (!launched)
        {
            return $"Launch the boat: select it and {w.Words.Click} the sea";
        }

        return fitted
            ? $"Board the boat: walk aboard and {w.Words.Press("board", "board")}"
            : $"Fit the engine: select it and {w.Words.Click} the boat";
    }

    private static string Helicopter(GoalWorld w, out int done)
    {
        done = 0;
        var room = w.C.secretRoom;
        var blueDoor = w.LockedDoor("blueKey");
        if (GameObject.IsAlive(room) && room!.ActiveSelf && blueDoor is not null && w.Have("blueKey") == 0)
        {
            var lever = w.Scene.FindWithTag("lever");
            var where = lever is null ? "" : " in " + w.Place(lever.Position2).Replace("the ", "", StringComparison.Ordinal);
            return $"Open the secret room: pull the lever{where} ({w.Words.Press(KeyBindingTable.Use, "lever")})";
        }

        done++;
        foreach (var key in HelicopterKeys)
        {
            if (KeyGate(w, key) is { } gate)
            {
                return gate;
            }

            done++;
        }

        var heli = w.C.helicopter;
        var placed = IsPlaced(heli);
        var propeller = placed && heli!.GetChild(0) is { ActiveSelf: true };
        done += (placed || w.Have("helicopter") > 0 ? 1 : 0) + (propeller || w.Have("propeler") > 0 ? 1 : 0) + (placed ? 1 : 0) + (w.P.inHeli ? 1 : 0);
        var parts = new List<string>();
        if (!placed)
        {
            parts.Add("helicopter");
        }

        if (!propeller)
        {
            parts.Add("propeler");
        }

        if (Materials(w, parts) is { } step)
        {
            return step;
        }

        if (!placed)
        {
            var pad = w.Scene.Find(HelicopterButton.PadName);
            var where = pad is null ? "the pad" : w.Place(pad.Position2);
            return $"Set down the helicopter: select it and {w.Words.Click} {where}";
        }

        if (!w.P.inHeli)
        {
            return $"Get in the helicopter: {w.Words.Press("board", "board")} at the pad";
        }

        return $"Fit the propeller: {w.Words.Press("lever", "propeller")}";
    }

    /// <summary>A vehicle stands in the world once launched or set down.</summary>
    private static bool IsPlaced(GameObject? vehicle) => GameObject.IsAlive(vehicle) && vehicle!.ActiveSelf;

    /// <summary>Null once the key's door is open (or the level has none); else finding the key, or unlocking its door.</summary>
    private static string? KeyGate(GoalWorld w, string key)
    {
        var door = w.LockedDoor(key);
        if (door is null)
        {
            return null;
        }

        var name = ItemNames.Display(key);
        if (w.Have(key) > 0)
        {
            var colour = name.EndsWith(" key", StringComparison.Ordinal) ? name[..^4] : name;
            return $"Unlock the {colour} door: walk into it ({w.Place(door.GameObject.Position2)})";
        }

        var found = w.Sources(key).FirstOrDefault();
        return found.Place is null ? $"Find the {name}" : $"Find the {name}: {found.Place}";
    }

    /// <summary>
    /// What is still to be gathered or made for <paramref name="parts"/>: the first missing thing, working from the
    /// raw materials up, or null when the player holds every part.
    /// </summary>
    private static string? Materials(GoalWorld w, IReadOnlyList<string> parts)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in parts)
        {
            Visit(part, order, seen);
        }

        // Consumers come after their inputs in the order: walking it backwards spreads each shortfall down.
        var need = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var part in parts)
        {
            need[part] = need.GetValueOrDefault(part) + 1;
        }

        for (var i = order.Count - 1; i >= 0; i--)
        {
            var name = order[i];
            var shortBy = need.GetValueOrDefault(name) - w.Have(name);
            if (shortBy <= 0 || RecipeFor(name) is not { } r)
            {
                continue;
            }

            var crafts = (shortBy + r.CreateSize - 1) / r.CreateSize;
            for (var k = 0; k < r.RequirementsName.Length; k++)
            {
                var input = r.RequirementsName[k];
                need[input] = need.GetValueOrDefault(input) + (crafts * r.RequirementsValue[k]);
            }
        }

        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in parts)
        {
            if (Step(w, part, need, done) is { } step)
            {
                return step;
            }
        }

        return null;
    }

    private static void Visit(string name, List<string> order, HashSet<string> seen)
    {
        if (!seen.Add(name))
        {
            return;
        }

        if (RecipeFor(name) is { } r)
        {
            foreach (var input in r.RequirementsName)
            {
                Visit(input, order, seen);
            }
        }

        order.Add(name);
    }

    private static string? Step(GoalWorld w, string name, Dictionary<string, int> need, HashSet<string> done)
    {
        var wanted = need.GetValueOrDefault(name);
        var have = w.Have(name);
        if (have >= wanted || !done.Add(name))
        {
            return null;
        }

        var recipe = RecipeFor(name);
        var sources = w.Sources(name);
        if (recipe is null || sources.Count > 0)
        {
            return Gather(w, name, have, wanted, sources, recipe);
        }

        foreach (var input in recipe.RequirementsName)
        {
            if (Step(w, input, need, done) is { } step)
            {
                return step + AlsoBroken(w, name, recipe);
            }
        }

        return Make(name, recipe, have, wanted);
    }

    /// <summary>The recipe the chain follows to make a thing, or null for what is only gathered.</summary>
    public static Recipe? RecipeFor(string name) =>
        Gathered.Contains(name) ? null : Recipes.All.FirstOrDefault(r => r.CreateName == name);

    private static string Make(string name, Recipe r, int have, int wanted)
    {
        var (verb, at) = r.Place == RecipePlace.Furnace ? ("Smelt", "the furnace") : ("Craft", "the table");
        return wanted == 1
            ? $"{verb} the {ItemNames.Display(name)} at {at}"
            : $"{verb} {ItemNames.Plural(name)} at {at}: {Of(have, wanted)}";
    }

    private static string Gather(GoalWorld w, string name, int have, int wanted, IReadOnlyList<(int Count, string? Place)> sources, Recipe? recipe)
    {
        var parts = new List<string>();
        foreach (var (count, place) in sources.Take(2))
        {
            parts.Add($"{count.ToString(CultureInfo.InvariantCulture)} in {place}");
        }

        if (recipe is not null)
        {
            parts.Add((recipe.Place == RecipePlace.Furnace ? "smelt" : "craft") + " the rest");
        }
        else if (w.NearestBlock(name) is { } block)
        {
            var verb = BlockVerb(name);
            parts.Add(sources.Count > 0 ? $"{verb} more in {w.Place(block)}" : $"{verb} it in {w.Place(block)}");
        }

        var verbStart = sources.Count > 0 ? "Collect" : Capital(BlockVerb(name));
        var text = $"{verbStart} {ItemNames.Plural(name)}: {Of(have, wanted)}";
        if (parts.Count > 0)
        {
            text += ": " + string.Join(", ", parts);
        }

        // The workshop's stone blocks look like the stone the recipes take, and are not.
        var lookalike = name + "Block";
        if (ItemCatalogue.Find(lookalike) is not null && w.Have(lookalike) > 0)
        {
            text += $" ({ItemNames.Plural(lookalike)} won't do)";
        }

        return text;
    }

    /// <summary>A smelted thing that also stands in the world (glass in the windows) can be broken out instead.</summary>
    private static string AlsoBroken(GoalWorld w, string name, Recipe r) =>
        r.Place == RecipePlace.Furnace && w.NearestBlock(name) is { } block
            ? $", or break {ItemNames.Plural(name)} in {w.Place(block)}"
            : "";

    private static string BlockVerb(string name) => name switch
    {
        "stone" or "iron" or "coal" or "gold" or "diamond" => "mine",
        "sand" or "dirt" => "dig",
        "wood" => "cut",
        _ => "find",
    };

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static string Of(int have, int wanted) =>
        have.ToString(CultureInfo.InvariantCulture) + " of " + wanted.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One look at the game for the goal line: the player's items, the locked doors, and what lies where.</summary>
internal sealed class GoalWorld
{
    private readonly List<Door> doors = [];
    private readonly List<Chest> chests = [];
    private readonly List<ItemInfo> items = [];
    private readonly Dictionary<string, Vector2?> nearest = new(StringComparer.Ordinal);
    private readonly List<GameObject> blocks = [];

    public GoalWorld(Scene scene, Controller c, Player.Player p, Inventory.Inventory inv, Wording words)
    {
        Scene = scene;
        C = c;
        P = p;
        Inv = inv;
        Words = words;
        foreach (var obj in scene.AllObjects)
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            if (obj.GetComponent<Door>() is { } door)
            {
                doors.Add(door);
            }
            else if (obj.GetComponent<Chest>() is { } chest)
            {
                chests.Add(chest);
            }
            else if (obj.GetComponent<ItemInfo>() is { collected: false } item && obj.Tag == "item")
            {
                items.Add(item);
            }
        }
    }

    public Scene Scene { get; }

    public Controller C { get; }

    public Player.Player P { get; }

    public Inventory.Inventory Inv { get; }

    public Wording Words { get; }

    public int Have(string name) => Inv.CountSingleItem(name);

    /// <summary>What this look read beyond <see cref="GoalState"/>.</summary>
    public GoalReads Reads { get; set; }

    /// <summary>Where the points worded from the player are noted, or null.</summary>
    public List<Vector2>? SeenFromPlayer { get; set; }

    public string Place(Vector2 world)
    {
        if (!HousePlaces.IsHouse(Scene) || HousePlaces.NameOf(world) is null)
        {
            Reads |= GoalReads.PlayerPosition;
            SeenFromPlayer?.Add(world);
        }

        return HousePlaces.Describe(Scene, world, P.GameObject.Position2);
    }

    /// <summary>The locked door a key opens, or null when there is none (or it is open).</summary>
    public Door? LockedDoor(string key) => doors.FirstOrDefault(d => d.locked && d.itemNeedForUnlock == key);

    /// <summary>
    /// Where loose items and chest slots of a kind lie, by place, the most first: "the kitchen chest", "the boathouse".
    /// In the house, what lies in a room behind a door still locked is left out: the line does not send the player
    /// to the storeroom's bars on the way to the boat.
    /// </summary>
    public IReadOnlyList<(int Count, string? Place)> Sources(string name)
    {
        var byPlace = new Dictionary<string, int>(StringComparer.Ordinal);
        var locked = LockedRooms();
        foreach (var item in items)
        {
            if (item.itemName == name && !locked.Contains(HousePlaces.NameOf(item.GameObject.Position2) ?? ""))
            {
                var place = Place(item.GameObject.Position2);
                byPlace[place] = byPlace.GetValueOrDefault(place) + 1;
            }
        }

        foreach (var chest in chests)
        {
            var count = 0;
            for (var i = 0; i < chest.invName.Length; i++)
            {
                count += chest.invName[i] == name ? chest.invSize[i] : 0;
            }

            if (count > 0 && !locked.Contains(HousePlaces.NameOf(chest.GameObject.Position2) ?? ""))
            {
                var place = Place(chest.GameObject.Position2);
                place = place.StartsWith("the ", StringComparison.Ordinal) && !place.EndsWith(" you", StringComparison.Ordinal) ? place + " chest" : "the chest " + place;
                byPlace[place] = byPlace.GetValueOrDefault(place) + count;
            }
        }

        return byPlace.OrderByDescending(kv => kv.Value).Select(kv => (kv.Value, (string?)kv.Key)).ToList();
    }

    private HashSet<string> LockedRooms()
    {
        var rooms = new HashSet<string>(StringComparer.Ordinal);
        if (!HousePlaces.IsHouse(Scene))
        {
            return rooms;
        }

        foreach (var door in doors)
        {
            if (door.locked && HousePlaces.NameOf(door.GameObject.Position2) is { } room)
            {
                rooms.Add(room);
            }
        }

        return rooms;
    }

    /// <summary>The block of a kind nearest the player, or null when the world has none.</summary>
    public Vector2? NearestBlock(string name)
    {
        Reads |= GoalReads.Blocks;
        if (nearest.TryGetValue(name, out var found))
        {
            return found;
        }

        var kind = ItemCatalogue.Find(name);
        Vector2? best = null;
        if (kind is not null)
        {
            var clone = kind.BlockName + "(Clone)";
            var from = P.GameObject.Position2;
            var bestD = float.MaxValue;
            blocks.Clear();
            Scene.FindAllWithTag("block", blocks);
            foreach (var b in blocks)
            {
                if (b.Name != clone)
                {
                    continue;
                }

                var d = Vector2.DistanceSquared(b.Position2, from);
                if (d < bestD)
                {
                    bestD = d;
                    best = b.Position2;
                }
            }
        }

        nearest[name] = best;
        return best;
    }
}

/// <summary>What a goal line read beyond the state <see cref="GoalState"/> sums up.</summary>
[Flags]
public enum GoalReads
{
    None = 0,

    /// <summary>A place worded from where the player stands ("west of you").</summary>
    PlayerPosition = 1,

    /// <summary>The level's blocks, for the nearest of a kind: no sum of them is cheap, so such a line is worked out every time.</summary>
    Blocks = 2,
}

/// <summary>
/// A sum of everything the goal line reads, made without allocating: while it stays the same, so does the line,
/// and the line (which reads the whole scene and makes its text) need not be worked out again. Names are summed by
/// reference: an equal name in a new string only costs one needless working out.
/// </summary>
public static class GoalState
{
    // Scenes run one at a time, but not always on the same thread.
    [ThreadStatic]
    private static List<GameObject>? found;

    // Whether a name is one of the line's kinds, by the string itself: hashing each name's letters cost more than the rest.
    [ThreadStatic]
    private static Dictionary<string, bool>? isKind;

    /// <summary>
    /// The sum for the scene as it stands; <paramref name="reads"/> is what the last line read beyond it, and
    /// <paramref name="seenFromPlayer"/> the points it worded from the player: what counts of his position is only how
    /// each of them is worded from it.
    /// </summary>
    public static int Of(Scene scene, Wording words, GoalReads reads, IReadOnlyList<Vector2> seenFromPlayer)
    {
        var h = default(HashCode);
        h.Add(Controller.globalFinish);
        h.Add(words.Version);
        var c = Controller.Of(scene);
        var p = c?.player?.GetComponent<Player.Player>();
        var inv = p?.Inventory;
        h.Add(c);
        h.Add(p);
        h.Add(inv);
        if (c is null || p is null || inv is null)
        {
            return h.ToHashCode();
        }

        h.Add(p.inHeli);
        AddVehicle(ref h, c.boat);
        AddVehicle(ref h, c.helicopter);
        h.Add(GameObject.IsAlive(c.secretRoom) && c.secretRoom!.ActiveSelf);
        AddSlots(ref h, inv.invName, inv.invSize);
        var exact = (reads & GoalReads.PlayerPosition) != 0;
        if (exact)
        {
            var from = p.GameObject.Position2;
            foreach (var point in seenFromPlayer)
            {
                h.Add(HousePlaces.RelationOf(point, from));
            }
        }

        var list = found ??= [];
        list.Clear();
        scene.FindAllWithTag("door", list);
        foreach (var area in list)
        {
            if (area.Parent?.GetComponent<Door>() is { } door)
            {
                h.Add(door);
                h.Add(door.locked);
                h.Add(RuntimeHelpers.GetHashCode(door.itemNeedForUnlock));
                h.Add(door.GameObject.Position2);
            }
        }

        list.Clear();
        scene.FindAllWithTag("chest", list);
        foreach (var marker in list)
        {
            if (marker.Parent?.GetComponent<Chest>() is { } chest)
            {
                h.Add(chest);
                h.Add(chest.GameObject.Position2);
                AddSlots(ref h, chest.invName, chest.invSize);
            }
        }

        list.Clear();
        scene.FindAllWithTag("item", list);
        foreach (var obj in list)
        {
            if (obj.GetComponent<ItemInfo>() is { } item && IsKind(item.itemName))
            {
                h.Add(item);
                h.Add(item.collected);

                // Named by its room's cell, unless the line worded some place from where the player stands.
                if (exact)
                {
                    h.Add(obj.Position2);
                }
                else
                {
                    h.Add(HousePlaces.CellOf(obj.Position2));
                }
            }
        }

        list.Clear();
        h.Add(scene.FindWithTag("lever") is { } lever ? lever.Position2 : default);
        return h.ToHashCode();
    }

    private static bool IsKind(string name)
    {
        var known = isKind ??= new(ReferenceEqualityComparer.Instance);
        if (!known.TryGetValue(name, out var kind))
        {
            // Bounded: names come from the kinds table, and a stray one beyond it is only looked up by its letters.
            kind = GoalLine.Kinds.Contains(name);
            if (known.Count < 1024)
            {
                known[name] = kind;
            }
        }

        return kind;
    }

    private static void AddVehicle(ref HashCode h, GameObject? vehicle)
    {
        var placed = GameObject.IsAlive(vehicle) && vehicle!.ActiveSelf;
        h.Add(placed);
        h.Add(placed && vehicle!.GetChild(0) is { ActiveSelf: true });
    }

    private static void AddSlots(ref HashCode h, string[] names, int[] sizes)
    {
        for (var i = 0; i < names.Length && i < sizes.Length; i++)
        {
            // An empty slot counts for nothing, whatever name it keeps.
            if (sizes[i] > 0 && names[i] is { } name && IsKind(name))
            {
                h.Add(i);
                h.Add(RuntimeHelpers.GetHashCode(name));
                h.Add(sizes[i]);
            }
        }
    }
}
