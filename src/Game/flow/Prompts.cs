using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Flow;

/// <summary>What the player stands at, the short prompt saying how to work it, and the one-line hint shown the first time.</summary>
public readonly record struct Prompt(string Kind, string Text, string Hint);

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

    /// <summary>The prompt for where the player stands, or null where there is nothing to work.</summary>
    public static Prompt? At(Scene scene, Wording w)
    {
        var c = Controller.Of(scene);
        var p = c?.player?.GetComponent<Player.Player>();
        if (c is null || p is null || (!p.GameObject.ActiveInHierarchy && !p.inHeli) || Controller.globalFinish)
        {
            return null;
        }

        if (GameObject.IsAlive(p.boatCol))
        {
            return AtBoat(w, c);
        }

        if (p.inHeli || BoardShown(c))
        {
            return AtPad(w, c, p);
        }

        if (GameObject.IsAlive(p.chestCol))
        {
            return Make(Chest, w.Key("more"), "Open the chest", "more", w,
                "Chests keep things: drag a stack between the chest and your slots.");
        }

        if (GameObject.IsAlive(p.craftingCol))
        {
            return Make(Table, w.Key("more"), "Craft at the table", "more", w,
                $"{w.ClickStart} a recipe to make it; a dim one cannot be paid yet.");
        }

        if (GameObject.IsAlive(p.furnaceCol))
        {
            return Make(Furnace, w.Key("more"), "Smelt at the furnace", "more", w,
                "The furnace burns coal: ore into bars, sand into glass.");
        }

        if (GameObject.IsAlive(p.bedCol))
        {
            return Make(Bed, w.Key("hide"), "Hide under the bed", "hide", w, "Dezira walks the house: hide when she comes near.");
        }

        if (GameObject.IsAlive(p.wardrobeCol))
        {
            return Make(Wardrobe, w.Key("hide"), "Hide in the wardrobe", "hide", w, "Dezira walks the house: hide when she comes near.");
        }

        if (GameObject.IsAlive(p.leverCol))
        {
            return Make(Lever, w.Key(KeyBindingTable.Use), "Pull the lever", "lever", w, "A lever moves something somewhere in the house.");
        }

        if (GameObject.IsAlive(p.valveCol))
        {
            return Make(Valve, w.Key("valve"), "Turn the valve", "valve", w, "The valve lets the water run.");
        }

        return NearDoor(scene, p) is { } door ? AtDoor(w, p, door) : null;
    }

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

    private static Prompt AtBoat(Wording w, Controller c)
    {
        var engine = c.boat?.GetChild(0);
        var hint = "The boat sails once its engine is fitted.";
        if (engine is { ActiveSelf: false })
        {
            return new(Boat, $"Select the boat engine and {w.Click} the boat to fit it", hint);
        }

        return Make(Boat, w.Key("board"), "Board the boat", "board", w, hint);
    }

    private static Prompt AtPad(Wording w, Controller c, Player.Player p)
    {
        const string hint = "Set the helicopter here, get in and fit the propeller.";
        var heli = c.helicopter;
        if (heli is null || !heli.ActiveSelf)
        {
            return new(Pad, $"Select the helicopter and {w.Click} the pad to set it down", hint);
        }

        if (!p.inHeli)
        {
            return Make(Pad, w.Key("board"), "Get in the helicopter", "board", w, hint);
        }

        return heli.GetChild(0) is { ActiveSelf: false }
            ? Make(Pad, w.Key("lever"), "Fit the propeller", "lever", w, hint)
            : Make(Pad, w.Key("board"), "Get out", "board", w, hint);
    }

    private static Prompt AtDoor(Wording w, Player.Player p, Player.Door door)
    {
        if (!door.locked)
        {
            return new(Door, "The door opens as you walk through", "Doors open for you, and for Dezira too.");
        }

        var key = ItemNames.Display(door.itemNeedForUnlock);
        var text = p.Inventory?.CountSingleItem(door.itemNeedForUnlock) > 0
            ? $"Locked: walk into it with the {key}"
            : $"Locked: it needs the {key}";
        return new(Door, text, "A locked door opens with the key of its colour: walk in holding it.");
    }

    private static Player.Door? NearDoor(Scene scene, Player.Player p)
    {
        var at = p.GameObject.Position2;
        Player.Door? best = null;
        var bestD = float.MaxValue;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            NearestDoorIn(roots[i], at, ref best, ref bestD);
        }

        return best;
    }

    /// <summary>
    /// The nearest door in the active part of a tree, by index (the prompt is read every frame: no enumerator);
    /// of two as near, the one made first.
    /// </summary>
    private static void NearestDoorIn(GameObject obj, Vector2 at, ref Player.Door? best, ref float bestD)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.GetComponent<Player.Door>() is { } door)
        {
            // The door fills its cell and the one above: the player stands at it anywhere along that height.
            var d = Vector2.Abs(obj.Position2 - at);
            var up = at.Y - obj.Position2.Y;
            if (d.X < DoorReach.X && up > -DoorReach.Y && up < DoorReach.Y + Grid.Cell
                && (d.X < bestD || (d.X == bestD && best is not null && obj.Id < best.GameObject.Id)))
            {
                best = door;
                bestD = d.X;
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            NearestDoorIn(obj.Children[i], at, ref best, ref bestD);
        }
    }

    private static string Lower(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s[1..];
}
