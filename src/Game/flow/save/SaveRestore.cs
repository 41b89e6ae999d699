/*
 * Rebuilds a saved game through plain static calls, handing what must wait from one step to the
 * next in a `Laid` record. `IntoBuild` must run first, on a scene that holds a `Controller`; it
 * matches the saved blocks against the built ones and replaces the chickens and loose items
 * outright. `AfterStart` then takes that same record and applies what needs a woken scene: doors,
 * slots, velocities and the controller's static clock. The lists in `Laid` run parallel to those
 * in the save, so an entry's index is what ties a new object to its saved data.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;
using Blockhouse.Game.Pursuer;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Flow.Save;

/// <summary>
/// Puts a checked save into a "Level" scene built as usual from the same level, in two steps. <see cref="IntoBuild"/>
/// runs while the scene is still being built, before any behaviour wakes: the blocks that are gone are taken out,
/// the ones added are placed, the items and chickens are laid down again, and every timer is set to the time it had
/// left, so each behaviour starts from the saved state instead of drawing a new one. <see cref="AfterStart"/> runs
/// once everything has woken (the game controller sets the clock and health at its start): the clock, health, the
/// inventory, what the player and Dezira are doing, and last the random sequence where it stood.
/// </summary>
public static class SaveRestore
{
    /// <summary>Places are matched to a hundredth of a unit, well inside a cell.</summary>
    private const float PlaceGrain = 100f;

    /// <summary>What the first step laid down, for the second to set going.</summary>
    public sealed record Laid(SaveGame Game, List<GameObject> Items, List<Chicken> Chickens, List<(Door Door, SavedDoor Saved)> Doors);

    /// <summary>
    /// Throws when the scene has no controller, before anything in it is changed. The returned
    /// record must go to `AfterStart` for the same scene: doors are only collected here, and
    /// velocities are not set at all.
    /// </summary>
    public static Laid IntoBuild(Scene scene, SaveGame game)
    {
        // Nothing is active yet, so nothing can be found by the usual lookups, which see active objects only.
        var c = FirstOf<Controller>(scene) ?? throw new InvalidOperationException("the level has no game controller");
        // Written while the scene is still asleep, so a behaviour that reads this preference on
        // waking finds the saved day.
        scene.Runtime.Prefs.SetInt("globalDay", game.Clock.Day);
        var doors = new List<(Door, SavedDoor)>();
        Blocks(scene, c, game.Blocks, doors);
        // Chickens come before items, because a saved egg names its hen by her index in this list.
        var chickens = Chickens(scene, c, game.Chickens);
        var items = Items(scene, c, game.Items, chickens);
        World(scene, c, game.World);
        Timers(scene, c, game);
        Figures(scene, c, game);
        return new Laid(game, items, chickens, doors);
    }

    /// <summary>The first component of the type in the scene, its object active or not.</summary>
    private static T? FirstOf<T>(Scene scene) where T : class
    {
        foreach (var obj in scene.AllObjects)
        {
            // Destroyed objects can still be listed, so they are passed over rather than returned.
            if (!obj.IsDestroyed && obj.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object with the tag, active or not.</summary>
    private static GameObject? Tagged(Scene scene, string tag)
    {
        foreach (var obj in scene.AllObjects)
        {
            if (!obj.IsDestroyed && obj.Tag == tag)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>
    /// Expects the scene to be awake and `laid` to come from `IntoBuild` on it. The random sequence
    /// is restored last so that a number drawn by one of the calls above it cannot shift the saved
    /// position.
    /// </summary>
    public static void AfterStart(Scene scene, Laid laid)
    {
        var game = laid.Game;
        var c = Controller.Of(scene) ?? throw new InvalidOperationException("the level has no game controller");
        // The hour and day count are static and must be set before `RefreshTime`, which takes no
        // arguments.
        Controller.time = game.Clock.Hour;
        Controller.dayCount = game.Clock.DayCount;
        c.RefreshTime();
        // Day or night is not read from the save but worked out from the hour just restored, so
        // the two cannot disagree.
        c.isDay = !SleepButton.IsNight(Controller.time);

        var p = c.player!.GetComponent<Player.Player>()!;
        Player(c, p, game.Player);
        foreach (var (door, saved) in laid.Doors)
        {
            Door(door, saved);
        }

        Slots(c, p.Inventory!, game);
        Velocities(scene, c, laid);
        scene.Runtime.PhysicsLag = game.Clock.PhysicsLag;
        scene.Runtime.Random.Restore(game.Random.Seed, game.Random.Draws);
    }

    // ----- blocks -----

    private readonly record struct Place(int Index, int X, int Y, string Group);

    /// <summary>
    /// Rounding to whole hundredths gives an exact key that small float errors do not change: X =
    /// 2.99999 and X = 3 both give 300. The cut lies halfway between steps, so 3.004 gives 300 and
    /// 3.006 gives 301. Z is left out of the key; `Block` writes it afterwards.
    /// </summary>
    private static Place PlaceOf(int index, Vector3 p, string group) =>
        new(index, (int)MathF.Round(p.X * PlaceGrain), (int)MathF.Round(p.Y * PlaceGrain), group);

    /// <summary>Blocks the level built that the save still has stay as they are; the others go; the save's new ones come.</summary>
    private static void Blocks(Scene scene, Controller c, List<SavedBlock> saved, List<(Door, SavedDoor)> doors)
    {
        // A stack per place, since blocks with the same index and group can share one. Each saved
        // block takes one off: with two built and one saved, one stays and the other is left for
        // removal.
        var built = new Dictionary<Place, Stack<GameObject>>();
        // Made into a list because it is gone through again by `FolderOf` for each block that has
        // to be placed.
        var folders = SaveCapture.BlockFolders(c).ToList();
        foreach (var (folder, group) in folders)
        {
            foreach (var obj in folder.Children)
            {
                if (SaveCapture.IsStandingBlock(obj, out var index))
                {
                    var place = PlaceOf(index, obj.Position, group);
                    if (!built.TryGetValue(place, out var here))
                    {
                        built[place] = here = new Stack<GameObject>();
                    }

                    here.Push(obj);
                }
            }
        }

        foreach (var b in saved)
        {
            var place = PlaceOf(b.Index, new Vector3(b.X, b.Y, b.Z), b.Group);
            // A built block is reused where one is left at the place, otherwise a new one is made.
            // New blocks never enter `built`, so the removal loop below cannot touch them.
            var obj = built.TryGetValue(place, out var here) && here.Count > 0
                ? here.Pop()
                : Templates.PlaceBlock(scene, c.blocksOri!, FolderOf(folders, b.Group), b.Index, new Vector2(b.X, b.Y));
            Block(obj, b);
            // Only noted here; `AfterStart` opens, shuts and locks the door.
            if (b.Door is { } d && obj.GetComponent<Door>() is { } door)
            {
                doors.Add((door, d));
            }
        }

        // Runs after every saved block has taken its match, so what is still stacked has no
        // counterpart in the save.
        foreach (var left in built.Values)
        {
            foreach (var gone in left)
            {
                // Taken out before anything wakes: it never starts a timer or draws a number.
                gone.SetActive(false);
                Behaviour.Destroy(gone);
            }
        }
    }

    /// <summary>
    /// With no matching group, `FirstOrDefault` yields a tuple whose folder is null and the second
    /// lookup decides. That one uses `First`, so it throws if the fallback folder is missing too.
    /// </summary>
    private static GameObject FolderOf(List<(GameObject Folder, string Group)> folders, string group) =>
        folders.FirstOrDefault(f => f.Group == group).Folder ?? folders.First(f => f.Group == "").Folder;

    /// <summary>
    /// Brings a reused or newly placed block to its saved state. Most parts apply only when the
    /// save holds the value and the object has the component; otherwise the block keeps what it was
    /// built with.
    /// </summary>
    private static void Block(GameObject obj, SavedBlock b)
    {
        obj.Position = new Vector3(b.X, b.Y, b.Z);
        var s = obj.LocalScale;
        // The sign is set from the absolute width, not flipped, so a block already mirrored stays
        // so: a width of -1 gives -1 when mirrored and 1 when not.
        obj.LocalScale = new Vector3(b.Mirrored ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        if (b.Passable && obj.GetComponent<Collider>() is { } collider)
        {
            collider.IsTrigger = true;
            if (obj.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.Color = LevelBuilder.PassableTint;
            }
        }


        if (b.Chest is { } ch && obj.GetComponent<Chest>() is { } chest)
        {
            chest.index = ch.Number;
            chest.filled = true;
            // Copies into the chest's own arrays, which must therefore exist before the chest has
            // woken.
            Fill(ch.Slots, chest.invName, chest.invSize, chest.invIndex);
        }

        if (b.Crop is { } crop && obj.GetComponent<GrowItem>() is { } grow)
        {
            grow.grow = crop.Ripe;
            grow.loaded = crop.Loaded;
            grow.growDue = Due.From(crop.GrowLeft, 0);
        }

        // One saved time serves both plants; the component the object lacks is skipped by `?.`.
        if (b.GrowLeft is { } plant)
        {
            obj.GetComponent<Tree>()?.growDue = Due.From(plant, 0);
            obj.GetComponent<Mushroom>()?.growDue = Due.From(plant, 0);
        }

        // Unlike the timers above, this one is written even when the save holds none: a missing
        // time becomes `Due.Never`, replacing whatever was there.
        if (obj.GetComponent<Leaves>() is { } leaves)
        {
            leaves.appleDue = b.AppleLeft is { } apple ? Due.From(apple, 0) : Due.Never;
        }

        if (b.FuseLeft is { } fuse && obj.GetComponent<Tnt>() is { } tnt)
        {
            tnt.fuseDue = Due.From(fuse, 0);
        }
    }

    /// <summary>A door shows open or shut once the controller, which holds its pictures, is there.</summary>
    private static void Door(Door door, SavedDoor d)
    {
        // The lock is off while the door is moved, and the saved lock and key go on last, so they
        // stand whatever the move did to them.
        door.locked = false;
        if (d.Open)
        {
            door.OpenDoor(playAudio: false);
        }
        else
        {
            door.CloseDoor(playAudio: false);
        }

        door.locked = d.Locked;
        door.itemNeedForUnlock = d.Key;
    }

    /// <summary>
    /// The length of `names` sets the count. `slots` needs at least that many entries or the
    /// indexing throws; extra ones are ignored. The arrays are filled in place, so other holders of
    /// them see the new contents.
    /// </summary>
    private static void Fill(List<SavedSlot> slots, string[] names, int[] sizes, int[] indices)
    {
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = slots[i].Name;
            sizes[i] = slots[i].Size;
            indices[i] = slots[i].Index;
        }
    }

    // ----- items and chickens -----

    private static List<Chicken> Chickens(Scene scene, Controller c, List<SavedChicken> saved)
    {
        // Found before the clearing below, which must spare it: the saved chickens are all cloned
        // from it.
        var template = TemplateChicken(c);
        var existing = new List<GameObject>();
        // Collected first and destroyed in a second loop, so the scene's object list is not
        // changed while it is being walked.
        foreach (var obj in scene.AllObjects)
        {
            if (obj.GetComponent<Chicken>() is not null && obj != template)
            {
                existing.Add(obj);
            }
        }

        foreach (var obj in existing)
        {
            obj.SetActive(false);
            Behaviour.Destroy(obj);
        }

        var chickens = new List<Chicken>();
        // Without a template the list stays empty. `Items` then finds no hen in range and
        // `Velocities` has nothing to loop over, so both still work.
        if (template is null)
        {
            return chickens;
        }

        foreach (var s in saved)
        {
            // A hatched chicken goes under the folder of created blocks, the others beside the
            // template.
            var parent = s.Hatched ? c.blocksCreated : template.Parent;
            var obj = scene.Instantiate(template, new Vector3(s.Position.X, s.Position.Y, 0), parent);
            var sc = obj.LocalScale;
            obj.LocalScale = new Vector3(s.ScaleX, sc.Y, sc.Z);
            var chicken = obj.GetComponent<Chicken>()!;
            // Timers and walking state are written before `SetActive`, so the chicken is switched
            // on with them in place.
            chicken.walkDue = Due.From(s.WalkLeft, 0);
            chicken.turnAfterFrame = s.TurnAfterFrame;
            chicken.layDue = Due.From(s.LayLeft, 0);
            chicken.Resume(s.Walking, s.Direction);
            obj.SetActive(true);
            chickens.Add(chicken);
        }

        return chickens;
    }

    /// <summary>
    /// The template is the first chicken in the animals folder that is itself switched off; active
    /// ones are passed over. Null when there is no folder or no such chicken.
    /// </summary>
    private static GameObject? TemplateChicken(Controller c)
    {
        var folder = c.animalsFolder;
        if (folder is null)
        {
            return null;
        }

        foreach (var child in folder.Children)
        {
            if (child.GetComponent<Chicken>() is not null && !child.ActiveSelf)
            {
                return child;
            }
        }

        return null;
    }

    private static List<GameObject> Items(Scene scene, Controller c, List<SavedItem> saved, List<Chicken> chickens)
    {
        var laid = new List<GameObject>();
        // Walks a copy, since destroying may change the roots. Only roots are checked, so an item
        // lying under a parent is left alone.
        foreach (var obj in scene.Roots.ToList())
        {
            if (obj.GetComponent<ItemInfo>() is not null)
            {
                obj.SetActive(false);
                Behaviour.Destroy(obj);
            }
        }

        foreach (var s in saved)
        {
            // `Index` is the child number among the item templates and must be in range; nothing
            // here checks it.
            var template = c.itemsOri!.GetChild(s.Index)!;
            var item = scene.Instantiate(template, new Vector3(s.Position.X, s.Position.Y, 0));
            item.SetActive(true);
            laid.Add(item);
            if (s.Thrown)
            {
                item.GetComponent<Egg>()?.MarkDropped();
            }

            // A negative number, or one past the list, means no hen adopts the egg: with two
            // chickens, 1 picks the second and 2 is skipped.
            if (s.LaidBy >= 0 && s.LaidBy < chickens.Count)
            {
                chickens[s.LaidBy].AdoptEgg(item);
            }
        }

        return laid;
    }

    // ----- switches, vehicles, timers, figures -----

    private static void World(Scene scene, Controller c, SavedWorld w)
    {
        if (Tagged(scene, "lever") is { } lever)
        {
            // The lever's position shows in the sign of its height: positive is up, negative is
            // down.
            var s = LeverButton.LeverScale;
            lever.LocalScale = new Vector3(s, w.LeverUp ? s : -s, 0);
        }

        c.secretRoom?.SetActive(w.SecretRoomShown);
        if (w.ValveTurned && Tagged(scene, "valve") is { } valve)
        {
            // Where the turn's clip ends; the clip is not played again.
            valve.LocalRotation = ValveTurnedAngle;
            c.waterEnd?.SetActive(true);
        }

        // Looks among inactive objects too. No saved place means the stick is gone from the world,
        // so it is removed.
        if (scene.FindIncludingInactive(SaveCapture.StickName) is { } stick)
        {
            if (w.Stick is { } at)
            {
                stick.Position = new Vector3(at.X, at.Y, stick.Position.Z);
            }
            else
            {
                stick.SetActive(false);
                Behaviour.Destroy(stick);
            }
        }

        // Child 0 is the engine, shown apart from the boat itself. The position is written again
        // in `Velocities`, once the scene has woken.
        if (w.Boat is { } b && c.boat is { } boat)
        {
            boat.Position = new Vector3(b.Position.X, b.Position.Y, boat.Position.Z);
            boat.GetChild(0)?.SetActive(b.EngineFitted);
            boat.SetActive(b.Launched);
        }

        if (w.Helicopter is { } h && c.helicopter is { } heli)
        {
            heli.GetChild(0)?.SetActive(h.PropellerFitted);
            heli.SetActive(h.Placed);
        }
    }

    /// <summary>The valve's angle at the end of its turn.</summary>
    public const float ValveTurnedAngle = -450f;

    /// <summary>
    /// Saved times are what was left to wait, so each is turned into a due time counted from 0. A
    /// scene without an `Autosave` is accepted.
    /// </summary>
    private static void Timers(Scene scene, Controller c, SaveGame game)
    {
        var clock = game.Clock;
        c.horrorDue = Due.From(clock.HorrorLeft, 0);
        c.horrorStep = clock.HorrorStep;
        c.horrorNextWait = clock.HorrorNextWait;
        if (FirstOf<Autosave>(scene) is { } autosave)
        {
            autosave.due = Due.From(clock.AutosaveLeft, 0);
        }
    }

    /// <summary>
    /// Places the player and Dezira, each keeping the depth the level gave them. Their velocities
    /// wait for `AfterStart`.
    /// </summary>
    private static void Figures(Scene scene, Controller c, SaveGame game)
    {
        var man = c.player!;
        var p = game.Player;
        man.Position = new Vector3(p.Position.X, p.Position.Y, man.Position.Z);
        Face(man, p.FacesRight);

        var dezira = Tagged(scene, "dezira")?.GetComponent<Dezira>();
        if (dezira is null)
        {
            return;
        }

        if (game.Dezira is not { } d)
        {
            // A blast had taken her.
            dezira.GameObject.SetActive(false);
            Behaviour.Destroy(dezira.GameObject);
            return;
        }

        var her = dezira.GameObject;
        her.Position = new Vector3(d.Position.X, d.Position.Y, her.Position.Z);
        Face(her, d.FacesRight);
        if (Tagged(scene, "deziraCollider") is { } catchArea)
        {
            // It follows her every frame; placed with her now, it does not sweep across the house on the first.
            catchArea.Position = new Vector3(d.Position.X, d.Position.Y, 0);
            catchArea.LocalScale = new Vector3(d.FacesRight ? 1 : -1, 1, 0);
        }

        dezira.move = d.Move;
        dezira.left = d.Left;
        dezira.right = d.Right;
        dezira.ladderClimb = d.LadderClimb;
        dezira.grounded = d.Grounded;
        dezira.canMoveAnim = true;
        dezira.canStayAnim = true;
        dezira.laughDue = Due.From(d.LaughLeft, 0);
        dezira.goDue = Due.From(d.GoLeft, 0);
    }

    /// <summary>
    /// Facing is the sign of the width. Starting from the absolute value makes repeated calls
    /// harmless.
    /// </summary>
    private static void Face(GameObject obj, bool right)
    {
        var s = obj.LocalScale;
        obj.LocalScale = new Vector3(right ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y, s.Z);
    }

    /// <summary>
    /// Health goes in before `CalculateHealth`, which takes no value of its own. Hiding, boarding
    /// and sleeping come after the plain fields, so those calls work on the restored player.
    /// </summary>
    private static void Player(Controller c, Player.Player p, SavedPlayer s)
    {
        p.health = s.Health;
        p.CalculateHealth();
        p.move = s.Move;
        p.walk = s.Walk;
        p.left = s.Left;
        p.right = s.Right;
        p.ladderClimb = s.LadderClimb;
        p.grounded = s.Grounded;
        p.canMoveAnim = true;
        p.canStayAnim = true;
        if (p.HealthBar is { } bar)
        {
            bar.LocalScale = new Vector3(s.FacesRight ? 1 : -1, 1, 0);
        }

        if (s.HiddenIn is { } where && s.HiddenAt is { } at)
        {
            HideButton.HideAgain(p, FindAt(c.Scene, where, new Vector2(at.X, at.Y)), where == "bed");
        }

        // Boarding needs a helicopter that still exists and is active, which `World` has settled
        // from the save during the build.
        if (s.InHelicopter && GameObject.IsAlive(c.helicopter) && c.helicopter!.ActiveInHierarchy)
        {
            HelicopterButton.Board(c, p);
        }

        if (s.Sleep)
        {
            SleepButton.SleepAgain(c, p, s.SleepStep, s.SleepLeft, s.SleepNewDay);
        }
    }

    /// <summary>The bed or wardrobe standing at a saved place.</summary>
    private static GameObject? FindAt(Scene scene, string kind, Vector2 at)
    {
        // A bed is known by its clone name; any other kind is looked up as a wardrobe by its tag.
        // The object must lie less than 0.01 from the saved point: 0.005 away fits, 0.02 does not.
        foreach (var obj in scene.AllObjects)
        {
            var fits = kind == "bed" ? obj.Name == "bed(Clone)" : obj.Tag == "wardrobe";
            if (fits && obj.ActiveInHierarchy && Vector2.Distance(obj.Position2, at) < 1 / PlaceGrain)
            {
                return obj;
            }
        }

        return null;
    }

    private static void Slots(Controller c, Inventory.Inventory inv, SaveGame game)
    {
        // The arrays and the selection are set first, because the calls below take the contents
        // from them.
        Fill(game.Inventory, inv.invName, inv.invSize, inv.invIndex);
        Controller.globalInvSelect = game.Selected;
        inv.LoadItemsOnInventory();
        for (var slot = 0; slot < Game.Inventory.Inventory.SlotCount; slot++)
        {
            inv.RefreshItem(slot, inv.invIndex[slot]);
        }

        // The frame is moved onto the selected button only when the number is below the button
        // count and both have a `UiRect`; otherwise it stays where it is.
        if (game.Selected < c.invButtons.Length && c.invButtons[game.Selected]?.GetComponent<Engine.Interface.UiRect>() is { } target
            && c.shortInvFrame?.GetComponent<Engine.Interface.UiRect>() is { } frame)
        {
            frame.Position = target.Position;
        }

        inv.SetSelectedForButtonUI();
    }

    /// <summary>
    /// Items and chickens are paired with their saved entries by index, which holds because each
    /// was created in saved order, one per entry.
    /// </summary>
    private static void Velocities(Scene scene, Controller c, Laid laid)
    {
        var game = laid.Game;
        SetVelocity(c.player, game.Player.Velocity);
        if (game.Dezira is { } d)
        {
            SetVelocity(scene.FindWithTag("dezira"), d.Velocity);
        }

        for (var i = 0; i < laid.Items.Count; i++)
        {
            SetVelocity(laid.Items[i], game.Items[i].Velocity);
        }

        for (var i = 0; i < laid.Chickens.Count; i++)
        {
            SetVelocity(laid.Chickens[i].GameObject, game.Chickens[i].Velocity);
        }

        // Set a second time, so a move made while the scene was waking does not stand.
        if (game.World.Boat is { } b && c.boat is { } boat)
        {
            boat.Position = new Vector3(b.Position.X, b.Position.Y, boat.Position.Z);
        }
    }

    /// <summary>
    /// A missing object, one without a body, or a body that is not dynamic is passed over without
    /// error.
    /// </summary>
    private static void SetVelocity(GameObject? obj, SavedVector v)
    {
        if (obj?.GetComponent<Rigidbody>() is { } body && body.BodyType == BodyType.Dynamic)
        {
            body.Velocity = new Vector2(v.X, v.Y);
        }
    }
}
