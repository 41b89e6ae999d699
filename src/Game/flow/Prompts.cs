using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Flow;

/// <summary>What the player stands at, the short prompt saying how to work it, and the one-line hint shown the first time.</summary>
public readonly record struct Prompt(string Kind, string Text, string Hint);

/// <summary>The kinds of place a prompt is shown at.</summary>
public enum PromptKind
{
    None,
    Boat,
    Pad,
    Chest,
    Table,
    Furnace,
    Bed,
    Wardrobe,
    Lever,
    Valve,
    Door,
}

/// <summary>Where the player stands for the prompt, with the one state its words depend on and a locked door's key.</summary>
public readonly record struct PromptPlace(PromptKind Kind, int State, string DoorKey = "");

/// <summary>
/// The prompt for what the player stands at: a chest, the table, the furnace, a bed, a wardrobe, the lever, the
/// valve, a door, the boat or the helicopter pad. It reads the places the player's contacts keep, and words the
/// keys and clicks through <see cref="Wording"/>, so a rebound key shows as bound.
/// </summary>
public static class Prompts
{
    public const string Chest = "chest";
    public const string Table = "table";
    public const string Furnace = "furnace";
    public const string Bed = "bed";
    public const string Wardrobe = "wardrobe";
    public const string Lever = "lever";
    public const string Valve = "valve";
    public const string Door = "door";
    public const string Boat = "boat";
    public const string Pad = "pad";

    /// <summary>A door this close (in world units, from its lower cell) counts as stood at.</summary>
    private static readonly Vector2 DoorReach = new(2f, 1.2f);

    // Scenes run one at a time, but not always on the same thread.
    [ThreadStatic]
    private static List<GameObject>? doorAreas;

    private static List<GameObject> DoorAreas => doorAreas ??= [];

    [ThreadStatic]
    private static (Scene? Scene, Vector2 At, int Version) nearDoorKey;

    [ThreadStatic]
    private static Player.Door? nearDoor;

    /// <summary>The prompt for where the player stands, or null where there is nothing to work.</summary>
    public static Prompt? At(Scene scene, Wording w) => Word(PlaceAt(scene), w);

    /// <summary>
    /// What the player stands at, with the states its prompt's wording reads, worked out without making any text:
    /// the guidance words a prompt again only when this (or the key bindings) changes.
    /// </summary>
    public static PromptPlace PlaceAt(Scene scene)
    {
        var c = Controller.Of(scene);
        var p = c?.player?.GetComponent<Player.Player>();
        if (c is null || p is null || (!p.GameObject.ActiveInHierarchy && !p.inHeli) || Controller.globalFinish)
        {
            return default;
        }

        if (GameObject.IsAlive(p.boatCol))
        {
            // State 1: the engine still to fit.
            return new(PromptKind.Boat, c.boat?.GetChild(0) is { ActiveSelf: false } ? 1 : 0);
        }

        if (p.inHeli || BoardShown(c))
        {
            return new(PromptKind.Pad, PadState(c, p));
        }

        var kind = GameObject.IsAlive(p.chestCol) ? PromptKind.Chest
            : GameObject.IsAlive(p.craftingCol) ? PromptKind.Table
            : GameObject.IsAlive(p.furnaceCol) ? PromptKind.Furnace
            : GameObject.IsAlive(p.bedCol) ? PromptKind.Bed
            : GameObject.IsAlive(p.wardrobeCol) ? PromptKind.Wardrobe
            : GameObject.IsAlive(p.leverCol) ? PromptKind.Lever
            : GameObject.IsAlive(p.valveCol) ? PromptKind.Valve
            : PromptKind.None;
        if (kind != PromptKind.None)
        {
            return new(kind, 0);
        }

        if (NearDoor(scene, p) is not { } door)
        {
            return default;
        }

        // State 0 open, 1 locked without its key, 2 locked with the key at hand.
        var state = !door.locked ? 0 : p.Inventory?.CountSingleItem(door.itemNeedForUnlock) > 0 ? 2 : 1;
        return new(PromptKind.Door, state, door.locked ? door.itemNeedForUnlock : "");
    }

    /// <summary>0 no helicopter set down, 1 beside it, 2 in it without its propeller, 3 in it ready.</summary>
    private static int PadState(Controller c, Player.Player p)
    {
        var heli = c.helicopter;
        if (heli is null || !heli.ActiveSelf)
        {
            return 0;
        }

        if (!p.inHeli)
        {
            return 1;
        }

        return heli.GetChild(0) is { ActiveSelf: false } ? 2 : 3;
    }

    /// <summary>The prompt for a place worked out by <see cref="PlaceAt"/>, or null for none.</summary>
    public static Prompt? Word(PromptPlace place, Wording w) => place.Kind switch
    {
        PromptKind.Boat => AtBoat(w, engineMissing: place.State == 1),
        PromptKind.Pad => AtPad(w, place.State),
        PromptKind.Chest => Make(Chest, w.Key("more"), "Open the chest", "more", w,
            "Chests keep things: drag a stack between the chest and your slots."),
        PromptKind.Table => Make(Table, w.Key("more"), "Craft at the table", "more", w,
            $"{w.ClickStart} a recipe to make it; a dim one cannot be paid yet."),
        PromptKind.Furnace => Make(Furnace, w.Key("more"), "Smelt at the furnace", "more", w,
            "The furnace burns coal: ore into bars, sand into glass."),
        PromptKind.Bed => Make(Bed, w.Key("hide"), "Hide under the bed", "hide", w, "Dezira walks the house: hide when she comes near."),
        PromptKind.Wardrobe => Make(Wardrobe, w.Key("hide"), "Hide in the wardrobe", "hide", w, "Dezira walks the house: hide when she comes near."),
        PromptKind.Lever => Make(Lever, w.Key(KeyBindingTable.Use), "Pull the lever", "lever", w, "A lever moves something somewhere in the house."),
        PromptKind.Valve => Make(Valve, w.Key("valve"), "Turn the valve", "valve", w, "The valve lets the water run."),
        PromptKind.Door => AtDoor(place.State, place.DoorKey),
        _ => null,
    };

    private static bool BoardShown(Controller c) =>
        c.buttonsUI.Length > Player.Player.BoardButtonEntry && c.buttonsUI[Player.Player.BoardButtonEntry] is { ActiveSelf: true };

    /// <summary>"[I] Open the chest (or click the more button)" on the desktop; "Tap the more button: open the chest" on a phone.</summary>
    private static Prompt Make(string kind, string key, string act, string button, Wording w, string hint)
    {
        if (w.Phone || key.Length == 0)
        {
            return new(kind, $"{w.ClickStart} the {button} button: {Lower(act)}", hint);
        }

        return new(kind, $"{key} {act} (or {w.Click} the {button} button)", hint);
    }

    private static Prompt AtBoat(Wording w, bool engineMissing)
    {
        var hint = "The boat sails once its engine is fitted.";
        if (engineMissing)
        {
            return new(Boat, $"Select the boat engine and {w.Click} the boat to fit it", hint);
        }

        return Make(Boat, w.Key("board"), "Board the boat", "board", w, hint);
    }

    private static Prompt AtPad(Wording w, int state)
    {
        const string hint = "Set the helicopter here, get in and fit the propeller.";
        return state switch
        {
            0 => new(Pad, $"Select the helicopter and {w.Click} the pad to set it down", hint),
            1 => Make(Pad, w.Key("board"), "Get in the helicopter", "board", w, hint),
            2 => Make(Pad, w.Key("lever"), "Fit the propeller", "lever", w, hint),
            _ => Make(Pad, w.Key("board"), "Get out", "board", w, hint),
        };
    }

    private static Prompt AtDoor(int state, string doorKey)
    {
        if (state == 0)
        {
            return new(Door, "The door opens as you walk through", "Doors open for you, and for Dezira too.");
        }

        var key = ItemNames.Display(doorKey);
        var text = state == 2
            ? $"Locked: walk into it with the {key}"
            : $"Locked: it needs the {key}";
        return new(Door, text, "A locked door opens with the key of its colour: walk in holding it.");
    }

    /// <summary>
    /// The door the player stands at. Kept while he stands still and nothing in the scene came, went, showed or
    /// hid: doors stand where they are built.
    /// </summary>
    private static Player.Door? NearDoor(Scene scene, Player.Player p)
    {
        var at = p.GameObject.Position2;
        var key = (scene, at, scene.InterfaceVersion);
        if (nearDoorKey == key)
        {
            return nearDoor;
        }

        nearDoor = FindNearDoor(scene, at);
        nearDoorKey = key;
        return nearDoor;
    }

    private static Player.Door? FindNearDoor(Scene scene, Vector2 at)
    {
        Player.Door? best = null;
        var bestD = float.MaxValue;
        // The doors' trigger areas bear the tag "door"; walking every object of the level for them cost the frame dear.
        var areas = DoorAreas;
        areas.Clear();
        scene.FindAllWithTag("door", areas);
        foreach (var area in areas)
        {
            var obj = area.Parent;
            if (obj?.GetComponent<Player.Door>() is not { } door || !obj.ActiveInHierarchy)
            {
                continue;
            }

            // The door fills its cell and the one above: the player stands at it anywhere along that height.
            var d = Vector2.Abs(obj.Position2 - at);
            var up = at.Y - obj.Position2.Y;
            if (d.X < DoorReach.X && up > -DoorReach.Y && up < DoorReach.Y + Grid.Cell && d.X < bestD)
            {
                best = door;
                bestD = d.X;
            }
        }

        areas.Clear();
        return best;
    }

    private static string Lower(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s[1..];
}
