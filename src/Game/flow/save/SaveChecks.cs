/*
 * Decides whether a loaded save may be restored into a given level, before anything in the scene
 * is touched. Problem runs the checks in order and returns the first failure as a phrase for a
 * message, or null when there is none; its helpers follow the same convention. Missing parts are
 * ruled out first, because the later checks read them without testing for null. Format and level
 * come next, and the ranges of the single values last.
 */
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Flow.Save;

/// <summary>
/// Everything the restore relies on, checked before it begins: the format, the level, the slot counts, the item
/// kinds, finite numbers. A save that passes restores whole; one that fails is not used at all.
/// </summary>
public static class SaveChecks
{
    /// <summary>Numbers a save has drawn: far more than any game draws, few enough to replay at once.</summary>
    public const long MaxDraws = 100_000_000;

    /// <summary>What is wrong with <paramref name="game"/> for <paramref name="level"/>, or null when nothing is.</summary>
    public static string? Problem(SaveGame game, LevelFile level)
    {
        // The JSON reader can put an explicit null into a property marked required, so each part
        // and list entry is tested here. Dezira is left out because null is allowed for her.
        if (game.Level is null || game.Made is null || game.Clock is null || game.Random is null || game.Player is null || game.Inventory is null
            || game.Blocks is null || game.Items is null || game.Chickens is null || game.World is null
            || game.Blocks.Contains(null!) || game.Items.Contains(null!) || game.Chickens.Contains(null!) || game.Inventory.Contains(null!))
        {
            return "a part of it is missing";
        }

        // With the current version at 1, a 2 is refused here and a 0 by the next test, so only 1
        // goes on.
        if (game.Version > SaveGame.CurrentVersion)
        {
            return $"it was made by a later version of the game (format {game.Version}; this one reads {SaveGame.CurrentVersion})";
        }

        if (game.Version < 1)
        {
            return $"its format {game.Version} is not one the game has written";
        }

        var name = SaveCapture.LevelName(level);
        // The name is compared before the hash, so a save of another level is reported as that and
        // not as a changed level.
        if (game.Level.Name != name)
        {
            return $"it belongs to the level '{game.Level.Name}', not to '{name}'";
        }

        if (game.Level.Hash != level.TextHash)
        {
            return $"the level '{name}' has changed since it was saved";
        }

        // A null stick or boat is accepted, since the level may no longer have one; only a
        // position that is present must be finite.
        if ((game.World.Stick is { } stick && !Finite(stick)) || (game.World.Boat is { } boat && !Finite(boat.Position)))
        {
            return "the stick's or the boat's place is not a number";
        }

        // Each ?? moves on only while the result so far is null, so the first problem found is the
        // one reported. Items also gets the number of chickens, to check the eggs' references.
        return Clock(game.Clock) ?? Random(game.Random) ?? Player(game.Player) ?? Slots("the inventory", game.Inventory, Inventory.Inventory.SlotCount)
            ?? (game.Selected is < 0 or >= Inventory.Inventory.SlotCount ? $"the selected slot {game.Selected} is no slot" : null)
            ?? Blocks(game.Blocks) ?? Items(game.Items, game.Chickens.Count) ?? Chickens(game.Chickens) ?? Dezira(game.Dezira);
    }

    private static string? Clock(SavedClock c)
    {
        if (c.Day is < 1 or > NextButton.LastDay)
        {
            return $"its day {c.Day} is not 1 to {NextButton.LastDay}";
        }

        // The finite tests are needed beside the ranges: NaN compares false with everything, so an
        // hour of NaN would pass both limits. An hour of exactly 24 is accepted.
        if (!float.IsFinite(c.Hour) || c.Hour < 0 || c.Hour > 24 || c.DayCount < 1 || c.HorrorStep is < 0 or > 1 || !float.IsFinite(c.HorrorNextWait) || !float.IsFinite(c.PhysicsLag) || c.PhysicsLag < 0)
        {
            return "its clock is out of range";
        }

        // Timer accepts NaN for no wait and positive infinity for one that never ends, so these
        // fields are not held to finite numbers.
        return Timer(c.HorrorLeft) && Timer(c.AutosaveLeft) ? null : "its clock's timers are out of range";
    }

    private static string? Random(SavedRandom r) =>
        r.Draws is < 0 or > MaxDraws ? $"its random draws {r.Draws} are not 0 to {MaxDraws}" : null;

    private static string? Player(SavedPlayer p)
    {
        if (!Finite(p.Position) || !Finite(p.Velocity) || !float.IsFinite(p.Health))
        {
            return "the player's place or health is not a number";
        }

        if (p.SleepStep is < 0 or > 2 || !Timer(p.SleepLeft))
        {
            return "the player's sleep is out of range";
        }

        // Kind and place must be both present or both absent: "bed" without a position is refused,
        // and so is a position without a kind.
        if (p.HiddenIn is not (null or "bed" or "wardrobe") || (p.HiddenIn is null) != (p.HiddenAt is null) || (p.HiddenAt is { } at && !Finite(at)))
        {
            return "the player's hiding place is not one the game knows";
        }

        return null;
    }

    private static string? Dezira(SavedDezira? d) =>
        d is null || (Finite(d.Position) && Finite(d.Velocity) && Timer(d.LaughLeft) && Timer(d.GoLeft))
            ? null
            : "Dezira's place or timers are not numbers";

    private static string? Slots(string what, List<SavedSlot>? slots, int count)
    {
        if (slots is null || slots.Count != count)
        {
            return $"{what} does not hold {count} slots";
        }

        foreach (var s in slots)
        {
            // An empty slot needs only a name that is not null, so size 0 with index −1 passes.
            // With size 3, the name must be in the catalogue and the index from 0 to Count − 1.
            if (s.Name is null || s.Size < 0 || (s.Size > 0 && (ItemCatalogue.Find(s.Name) is null || s.Index < 0 || s.Index >= ItemCatalogue.Count)))
            {
                return $"{what} holds a slot the game cannot fill ('{s.Name}', {s.Size}, {s.Index})";
            }
        }

        return null;
    }

    private static string? Blocks(List<SavedBlock> blocks)
    {
        foreach (var b in blocks)
        {
            // The range is tested first, so Get is asked only for a kind that exists.
            if (b.Index < 0 || b.Index >= ItemCatalogue.Count || ItemCatalogue.Get(b.Index).IsPlaceholder)
            {
                return $"a block of kind {b.Index} is no block the game has";
            }

            if (!float.IsFinite(b.X) || !float.IsFinite(b.Y) || !float.IsFinite(b.Z))
            {
                return "a block's place is not a number";
            }

            if (b.Group is not ("" or SaveCapture.SecretRoomGroup or SaveCapture.WaterEndGroup))
            {
                return $"a block belongs to the unknown group '{b.Group}'";
            }

            // Slots copes with a null list but reads the name of each entry, so null entries have
            // to be caught before it is called.
            if (b.Chest is { } chest && (chest.Slots is null || chest.Slots.Contains(null!)))
            {
                return "a chest's slots are missing";
            }

            if (b.Chest is { } stored && Slots("a chest", stored.Slots, Inventory.Chest.SlotCount) is { } bad)
            {
                return bad;
            }

            // A block without a door or crop passes, as does a null timer; a door that is present
            // must have a key name, if only an empty one.
            if (b.Door is { Key: null } || (b.Crop is { } crop && !Timer(crop.GrowLeft)) || !Timer(b.GrowLeft) || !Timer(b.AppleLeft) || !Timer(b.FuseLeft))
            {
                return "a block's door, crop or timer is out of range";
            }
        }

        return null;
    }

    private static string? Items(List<SavedItem> items, int chickens)
    {
        foreach (var i in items)
        {
            // With 3 chickens, LaidBy may be −1 to 2, and 3 is refused because it would point past
            // the end of the list.
            if (i.Index < 0 || i.Index >= ItemCatalogue.Count || !Finite(i.Position) || !Finite(i.Velocity) || i.LaidBy < -1 || i.LaidBy >= chickens)
            {
                return $"an item of kind {i.Index} is not one the game can put back";
            }
        }

        return null;
    }

    private static string? Chickens(List<SavedChicken> chickens)
    {
        foreach (var c in chickens)
        {
            // The horizontal scale is checked for being finite only; its sign and size are free.
            if (!Finite(c.Position) || !Finite(c.Velocity) || !float.IsFinite(c.ScaleX) || !Timer(c.WalkLeft) || !Timer(c.LayLeft))
            {
                return "a chicken's place or timers are not numbers";
            }
        }

        return null;
    }

    /// <summary>
    /// A null vector counts as not finite, so a missing position or velocity is refused by the same
    /// test as a bad number.
    /// </summary>
    private static bool Finite(SavedVector? v) => v is not null && float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>A saved wait: none, never, or 0 or more seconds.</summary>
    private static bool Timer(double? left) => left is not { } l || double.IsNaN(l) || l >= 0;
}
