using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Building;

/// <summary>
/// Using the things the player can use, for the right click and the use key: a chest, crafting table or furnace
/// opens (the more button), a bed or wardrobe hides (the hide button), the lever is pulled, the valve turned, the
/// boat and the helicopter boarded. A use is a press of that button through the key bindings, so it does exactly
/// what the button does and only while the button is shown and could be pressed; the thing must also be the one
/// the button acts on now (the chest the player stands at, not another within reach). Which button stands for
/// which thing is said here once.
/// </summary>
public static class Interaction
{
    public const string OpenOperation = "ButtonMore";
    public const string HideOperation = "ButtonHide";
    public const string LeverOperation = "ButtonLever";
    public const string ValveOperation = "ButtonValve";
    public const string BoatOperation = "ButtonBoat";
    public const string HelicopterOperation = "HeliButton";

    // Runtimes may run side by side on several threads (the tests do).
    [ThreadStatic]
    private static List<Collider>? probe;

    /// <summary>What a use of a thing is called beside the pointer.</summary>
    public static string Verb(string operation) => operation switch
    {
        OpenOperation => "open",
        HideOperation => "hide",
        LeverOperation => "pull",
        ValveOperation => "turn",
        _ => "board",
    };

    /// <summary>
    /// The operation that uses <paramref name="thing"/> (the object of a collider under the pointer), or null for
    /// what cannot be used. The stand-at areas of furniture are no things: they reach past the block.
    /// </summary>
    public static string? OperationOf(GameObject thing) => thing.Name switch
    {
        "chest(Clone)" or "craftingTable(Clone)" or "furnace(Clone)" => OpenOperation,
        "bed(Clone)" => HideOperation,
        LevelObjects.BoatName => BoatOperation,
        LevelObjects.PadName => HelicopterOperation,
        _ => thing.Tag switch
        {
            "bed" or "wardrobe" => HideOperation,
            "lever" => LeverOperation,
            "valve" => ValveOperation,
            _ => null,
        },
    };

    /// <summary>Whether a press of the operation's button would act on <paramref name="thing"/> now: the player stands at it.</summary>
    public static bool ActsOn(Controller c, GameObject thing, string operation)
    {
        if (c.player?.GetComponent<Player.Player>() is not { } p)
        {
            return false;
        }

        return operation switch
        {
            OpenOperation => ReferenceEquals(OpenedHere(p), thing),
            HideOperation => ReferenceEquals(HidingPlaceHere(p), thing),
            LeverOperation => ReferenceEquals(p.leverCol, thing),
            ValveOperation => ReferenceEquals(p.valveCol, thing),
            BoatOperation => ReferenceEquals(p.boatCol, thing),
            HelicopterOperation => GameObject.IsAlive(c.helicopter) && c.helicopter!.ActiveInHierarchy && AtPad(p, thing),
            _ => false,
        };
    }

    /// <summary>The use key's operation: that of the thing the player stands at (hidden, the way out comes first), or null.</summary>
    public static string? OperationHere(Scene scene)
    {
        if (Controller.Of(scene) is not { } c || c.player?.GetComponent<Player.Player>() is not { } p)
        {
            return null;
        }

        if (p.inHeli)
        {
            return HelicopterOperation;
        }

        if (p.hidden)
        {
            return HideOperation;
        }

        if (GameObject.IsAlive(p.leverCol))
        {
            return LeverOperation;
        }

        if (GameObject.IsAlive(p.valveCol))
        {
            return ValveOperation;
        }

        if (OpenedHere(p) is not null)
        {
            return OpenOperation;
        }

        if (HidingPlaceHere(p) is not null)
        {
            return HideOperation;
        }

        if (GameObject.IsAlive(p.boatCol))
        {
            return BoatOperation;
        }

        return GameObject.IsAlive(c.helicopter) && c.helicopter!.ActiveInHierarchy ? HelicopterOperation : null;
    }

    /// <summary>Uses <paramref name="thing"/> when its button acts on it and could be pressed now; true when it was pressed.</summary>
    public static bool Use(Scene scene, GameObject thing)
    {
        var c = Controller.Of(scene);
        var operation = OperationOf(thing);
        if (c is null || operation is null || !ActsOn(c, thing, operation))
        {
            return false;
        }

        return KeyBindings.Of(scene)?.PressIfReachable(operation) ?? false;
    }

    /// <summary>What the more button opens where the player stands: the chest before the table before the furnace.</summary>
    private static GameObject? OpenedHere(Player.Player p) =>
        GameObject.IsAlive(p.chestCol) ? p.chestCol : GameObject.IsAlive(p.craftingCol) ? p.craftingCol : GameObject.IsAlive(p.furnaceCol) ? p.furnaceCol : null;

    /// <summary>Where the hide button hides him (or lets him out): the bed before the wardrobe.</summary>
    private static GameObject? HidingPlaceHere(Player.Player p) =>
        GameObject.IsAlive(p.bedCol) ? p.bedCol : GameObject.IsAlive(p.wardrobeCol) ? p.wardrobeCol : null;

    /// <summary>Aboard, or standing in the pad's area, as the helicopter's own buttons ask.</summary>
    private static bool AtPad(Player.Player p, GameObject pad)
    {
        if (p.inHeli)
        {
            return true;
        }

        probe ??= [];
        probe.Clear();
        p.Physics.OverlapBox(p.GameObject.Position2, HelicopterButton.PadProbe, 0, probe);
        foreach (var col in probe)
        {
            if (ReferenceEquals(col.GameObject, pad))
            {
                return true;
            }
        }

        return false;
    }
}
