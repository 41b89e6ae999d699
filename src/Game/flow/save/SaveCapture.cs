/*
 * Turns a running level into plain save records, with Capture as the entry that calls one helper
 * for each kind of thing and puts the results together. Game time is read once and handed to the
 * helpers as now, so the timers are all stored as seconds left from the same instant. Chickens are
 * collected before items, because a laid egg refers to its chicken by position in the chicken
 * list. Blocks come from the folders BlockFolders yields, filtered by IsStandingBlock, and
 * chickens and items from the scene itself. The group names written here are the ones SaveChecks
 * accepts.
 */
using System.Globalization;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Pursuer;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Flow.Save;

/// <summary>
/// Reads a running "Level" scene into a <see cref="SaveGame"/>: the blocks of the three block folders, the loose
/// items, the chickens, the player and Dezira, the switches and vehicles, the clock and where the random sequence
/// stands. It only reads: a save never changes the game it is made of.
/// </summary>
public static class SaveCapture
{
    /// <summary>
    /// The two group names are written into each saved block and matched again by SaveChecks, so
    /// changing one makes saves that already hold it fail the check.
    /// </summary>
    public const string SecretRoomGroup = "secretRoom";
    public const string WaterEndGroup = "waterEnd";
    /// <summary>
    /// The object name World looks up to record where the stick is; a scene without such an object
    /// saves a null stick.
    /// </summary>
    public const string StickName = "Stick";

    /// <summary>
    /// Keys are the block name plus "(Clone)", so a template itself, whose name lacks the suffix,
    /// is not found and counts as no block. Names must match exactly, case included. ToDictionary
    /// throws on a repeated key, so two kinds may not share a block name.
    /// </summary>
    private static readonly Dictionary<string, int> BlockByCloneName =
        ItemCatalogue.All.ToDictionary(k => k.BlockName + "(Clone)", k => k.Index, StringComparer.Ordinal);

    /// <summary>The template index of a block clone by its name, or −1 for an object that is no block.</summary>
    public static int BlockIndexOf(GameObject obj) => BlockByCloneName.GetValueOrDefault(obj.Name, -1);

    /// <summary>The scene as a save; null for a scene that is no built level.</summary>
    public static SaveGame? Capture(Scene scene, DateTime made)
    {
        // All three are needed: the controller leads to the folders and timers, the built level
        // supplies the file name and hash, and the player supplies the inventory. If any is absent
        // the caller gets null, not a partial save.
        var controller = Controller.Of(scene);
        var built = LevelScene.BuiltIn(scene);
        var player = controller?.player?.GetComponent<Player.Player>();
        if (controller is null || built is null || player is null)
        {
            return null;
        }

        // Read once and passed on. A wait due at 130 with now at 100 is stored as 30 seconds left.
        var now = scene.Runtime.Time.GameTime;
        // Must run before Items, which needs these live chickens in the same order as the saved
        // ones.
        var chickens = Chickens(scene, controller, now);
        // The invariant culture keeps the colon in the time, so five past two in the afternoon
        // reads "14:05" whatever the system's regional settings.
        return new SaveGame
        {
            Level = new SavedLevel(LevelName(built.File), built.File.TextHash),
            Made = made.ToString("HH:mm", CultureInfo.InvariantCulture),
            Clock = new SavedClock(
                scene.Runtime.Prefs.GetInt("globalDay", 1), Controller.time, Controller.dayCount,
                Due.Left(controller.horrorDue, now), controller.horrorStep, controller.horrorNextWait,
                Due.Left(Autosave.Of(scene)?.due ?? Due.None, now))
            {
                PhysicsLag = scene.Runtime.PhysicsLag,
            },
            Random = new SavedRandom(scene.Runtime.Random.Seed, scene.Runtime.Random.Draws),
            Player = Player(player),
            Dezira = Dezira(scene, now),
            Inventory = Slots(player.Inventory!.invName, player.Inventory.invSize, player.Inventory.invIndex),
            Selected = Controller.globalInvSelect,
            Blocks = Blocks(controller, now),
            Items = Items(scene, chickens.Objects),
            Chickens = chickens.Saved,
            World = World(controller),
        };
    }

    /// <summary>The level's name as a save records it: its file name without the folder.</summary>
    public static string LevelName(LevelFile level) => Path.GetFileName(level.FileName);

    /// <summary>The block folders with the group name each gives its blocks.</summary>
    public static IEnumerable<(GameObject Folder, string Group)> BlockFolders(Controller c)
    {
        // A folder that is missing or destroyed is skipped, so a level without a secret room or
        // water end still saves. The main folder's group is the empty string, and the order here
        // is the order of the blocks in the save.
        if (GameObject.IsAlive(c.blocksCreated))
        {
            yield return (c.blocksCreated!, "");
        }

        if (GameObject.IsAlive(c.secretRoom))
        {
            yield return (c.secretRoom!, SecretRoomGroup);
        }

        if (GameObject.IsAlive(c.waterEnd))
        {
            yield return (c.waterEnd!, WaterEndGroup);
        }
    }

    /// <summary>Whether a folder's child counts as a standing block: a live clone of a block template, not on its way out.</summary>
    public static bool IsStandingBlock(GameObject obj, out int index)
    {
        // The index is set even when the answer is false, so callers may use it only on true. The
        // test is ActiveSelf and not ActiveInHierarchy: blocks in a folder that is itself switched
        // off, such as a secret room not yet shown, still count and are saved.
        index = BlockIndexOf(obj);
        if (index < 0 || obj.IsDestroyed || obj.IsDestroyPending || !obj.ActiveSelf)
        {
            return false;
        }

        // A TNT that has gone off lingers unseen for its sound only.
        return obj.GetComponent<Tnt>() is not { Exploded: true };
    }

    private static SavedPlayer Player(Player.Player p)
    {
        var obj = p.GameObject;
        // The night's step is asked for only while he sleeps; otherwise the save holds step 0, no
        // wait and no new day.
        var (sleepStep, sleepLeft, sleepNewDay) = p.sleep ? Game.Player.SleepButton.SleepState(p.Scene) : (0, Due.None, false);
        string? hiddenIn = null;
        SavedVector? hiddenAt = null;
        // In the helicopter he has no hiding place to record, as InHelicopter says where he is. A
        // live bed is preferred to a live wardrobe.
        if (p.hidden && !p.inHeli)
        {
            var place = GameObject.IsAlive(p.bedCol) ? p.bedCol : GameObject.IsAlive(p.wardrobeCol) ? p.wardrobeCol : null;
            if (place is not null)
            {
                // Kind and position are set together or both stay null, a pairing SaveChecks
                // insists on.
                hiddenIn = place == p.bedCol ? "bed" : "wardrobe";
                hiddenAt = Vector(place.Position2);
            }
        }

        // A player without a body is saved with zero velocity.
        return new SavedPlayer
        {
            Position = Vector(obj.Position2),
            Velocity = Vector(p.Body?.Velocity ?? default),
            FacesRight = p.FacesRight,
            Health = p.health,
            Move = p.move,
            Walk = p.walk,
            Left = p.left,
            Right = p.right,
            LadderClimb = p.ladderClimb,
            Grounded = p.grounded,
            Sleep = p.sleep,
            SleepStep = sleepStep,
            SleepLeft = sleepLeft,
            SleepNewDay = sleepNewDay,
            HiddenIn = hiddenIn,
            HiddenAt = hiddenAt,
            InHelicopter = p.inHeli,
        };
    }

    private static SavedDezira? Dezira(Scene scene, double now)
    {
        // A level without Dezira is a valid save: the null is stored and SaveChecks lets it pass.
        var d = scene.FindWithTag("dezira")?.GetComponent<Dezira>();
        if (d is null)
        {
            return null;
        }

        // Facing is read from the sign of the horizontal scale, so only a scale above zero counts
        // as right.
        return new SavedDezira
        {
            Position = Vector(d.GameObject.Position2),
            Velocity = Vector(d.Body?.Velocity ?? default),
            FacesRight = d.GameObject.LocalScale.X > 0,
            Move = d.move,
            Left = d.left,
            Right = d.right,
            LadderClimb = d.ladderClimb,
            Grounded = d.grounded,
            LaughLeft = Due.Left(d.laughDue, now),
            GoLeft = Due.Left(d.goDue, now),
        };
    }

    /// <summary>
    /// The three arrays run in parallel, entry i of each describing slot i, so sizes and indices
    /// must be at least as long as names. It serves both the inventory and chests, and keeps empty
    /// slots so that a slot's place in the list is its number.
    /// </summary>
    internal static List<SavedSlot> Slots(string[] names, int[] sizes, int[] indices)
    {
        var slots = new List<SavedSlot>(names.Length);
        for (var i = 0; i < names.Length; i++)
        {
            slots.Add(new SavedSlot(names[i], sizes[i], indices[i]));
        }

        return slots;
    }

    private static List<SavedBlock> Blocks(Controller c, double now)
    {
        var blocks = new List<SavedBlock>();
        foreach (var (folder, group) in BlockFolders(c))
        {
            // Only direct children of a folder are looked at; a block nested deeper would not be
            // saved.
            foreach (var obj in folder.Children)
            {
                if (IsStandingBlock(obj, out var index))
                {
                    blocks.Add(Block(obj, index, group, now));
                }
            }
        }

        return blocks;
    }

    private static SavedBlock Block(GameObject obj, int index, string group, double now)
    {
        // The full position is taken, Z included, where other objects keep only X and Y.
        var p = obj.Position;
        var collider = obj.GetComponent<Collider>();
        var door = obj.GetComponent<Player.Door>();
        var chest = obj.GetComponent<Chest>();
        var crop = obj.GetComponent<GrowItem>();
        var leaves = obj.GetComponent<Leaves>();
        var tnt = obj.GetComponent<Tnt>();
        // Parts a block lacks are saved as null, which differs from NaN, a part whose wait is not
        // set. Passable is true only when the catalogue calls the kind solid but this block's
        // collider is a trigger; a kind that is never solid saves false. Leaves whose apple is due
        // Never save null instead of infinity.
        return new SavedBlock
        {
            Index = index,
            X = p.X,
            Y = p.Y,
            Z = p.Z,
            Group = group,
            Mirrored = obj.LocalScale.X < 0,
            Passable = ItemCatalogue.Get(index).Solid && collider is { IsTrigger: true },
            Door = door is null ? null : new SavedDoor(door.openned, door.locked, door.itemNeedForUnlock),
            Chest = chest is null ? null : new SavedChest(chest.index, Slots(chest.invName, chest.invSize, chest.invIndex)),
            Crop = crop is null ? null : new SavedCrop(crop.grow, crop.loaded, Due.Left(crop.growDue, now)),
            GrowLeft = PlantDue(obj) is { } due ? Due.Left(due, now) : null,
            AppleLeft = leaves is null || leaves.appleDue == Due.Never ? null : Due.Left(leaves.appleDue, now),
            FuseLeft = tnt is null ? null : Due.Left(tnt.fuseDue, now),
        };
    }

    /// <summary>
    /// A tree's wait is taken first and a mushroom's only when there is no tree. An unset wait is
    /// NaN, not null, so it is still returned; null means the block is neither plant.
    /// </summary>
    private static double? PlantDue(GameObject obj) =>
        obj.GetComponent<Tree>()?.growDue ?? obj.GetComponent<Mushroom>()?.growDue;

    private static (List<SavedChicken> Saved, List<Chicken> Objects) Chickens(Scene scene, Controller c, double now)
    {
        // The two lists are filled in step: entry i of saved describes entry i of objects. Items
        // turns a position in one into a reference to the other, so a chicken must be added to
        // both or neither.
        var saved = new List<SavedChicken>();
        var objects = new List<Chicken>();
        foreach (var obj in scene.AllObjects)
        {
            var chicken = obj.GetComponent<Chicken>();
            // The whole scene is searched, so chickens are found under any parent; those hidden by
            // an inactive parent are left out, as are those about to be destroyed.
            if (chicken is null || !obj.ActiveInHierarchy || obj.IsDestroyPending)
            {
                continue;
            }

            objects.Add(chicken);
            saved.Add(new SavedChicken
            {
                Position = Vector(obj.Position2),
                Velocity = Vector(obj.GetComponent<Rigidbody>()?.Velocity ?? default),
                Hatched = obj.Parent == c.blocksCreated,
                Walking = chicken.Walking,
                Direction = chicken.Direction,
                ScaleX = obj.LocalScale.X,
                WalkLeft = Due.Left(chicken.walkDue, now),
                TurnAfterFrame = chicken.turnAfterFrame,
                LayLeft = Due.Left(chicken.layDue, now),
            });
        }

        return (saved, objects);
    }

    private static List<SavedItem> Items(Scene scene, List<Chicken> chickens)
    {
        var items = new List<SavedItem>();
        // Only root objects are examined, so an item held under a parent is not taken for a loose
        // one.
        foreach (var obj in scene.Roots)
        {
            var info = obj.GetComponent<ItemInfo>();
            // A collected item is skipped even if its object still exists, or it would come back
            // as a second copy of what the player already holds.
            if (info is null || info.collected || !obj.ActiveInHierarchy || obj.IsDestroyPending)
            {
                continue;
            }

            // FindIndex gives −1 when no saved chicken laid this object, the same value SavedItem
            // uses for no layer.
            items.Add(new SavedItem
            {
                Index = info.itemIndex,
                Position = Vector(obj.Position2),
                Velocity = Vector(obj.GetComponent<Rigidbody>()?.Velocity ?? default),
                Thrown = obj.GetComponent<Egg>() is { dropped: true },
                LaidBy = chickens.FindIndex(ch => ch.Laid(obj)),
            });
        }

        return items;
    }

    private static SavedWorld World(Controller c)
    {
        var lever = c.Scene.FindWithTag("lever");
        var valve = c.Scene.FindWithTag("valve");
        var stick = c.Scene.Find(StickName);
        // Switches are read from how their objects stand: a lever is up when its vertical scale is
        // positive, a valve is turned when its rotation is not 0, and either counts as false if
        // absent. The boat's engine and the helicopter's propeller are each the first child,
        // fitted when that child is active.
        return new SavedWorld
        {
            LeverUp = lever is not null && lever.LocalScale.Y > 0,
            SecretRoomShown = c.secretRoom is { ActiveSelf: true },
            ValveTurned = valve is not null && valve.Rotation != 0,
            Boat = GameObject.IsAlive(c.boat)
                ? new SavedBoat(c.boat!.ActiveSelf, c.boat.GetChild(0) is { ActiveSelf: true }, Vector(c.boat.Position2))
                : null,
            Helicopter = GameObject.IsAlive(c.helicopter)
                ? new SavedHelicopter(c.helicopter!.ActiveSelf, c.helicopter.GetChild(0) is { ActiveSelf: true })
                : null,
            Stick = stick is null ? null : Vector(stick.Position2),
        };
    }

    private static SavedVector Vector(System.Numerics.Vector2 v) => new(v.X, v.Y);
}
