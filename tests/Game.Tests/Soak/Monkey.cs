using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Hosting;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Soak;

/// <summary>
/// Random play from a seed: taps on the world around the player and on whatever controls the scene shows at that
/// moment (found by walking the scene, so new panels and buttons join in as they are built), drags between slots,
/// keys, the on-screen joystick, button presses and pauses, with fingers instead of the mouse on a phone. The
/// <see cref="Invariants"/> are checked after every frame, and every drag between slots must keep the total of
/// each item name. A run that asks the game to quit starts a new one.
/// </summary>
internal sealed class Monkey
{
    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private readonly int seed;
    private readonly Platform platform;
    private readonly Random random;
    private readonly List<GameObject> controls = [];
    private readonly List<GameObject> slots = [];
    private GameSession session = null!;
    private Invariants invariants = null!;

    public Monkey(int seed, Platform platform)
    {
        this.seed = seed;
        this.platform = platform;
        random = new Random(seed);
        StartSession();
    }

    public int Frames { get; private set; }

    public string? Breach { get; private set; }

    /// <summary>How often each kind of act was done, and the scenes and restarts, for the test's output.</summary>
    public Dictionary<string, int> Counts { get; } = [];

    /// <summary>The session now played (a new one after a quit).</summary>
    public GameSession Session => session;

    private HeadlessHost Host => session.Host;

    private bool Phone => platform != Platform.Desktop;

    /// <summary>Plays until <paramref name="frames"/> frames have run or an invariant breaks; returns the breach or null.</summary>
    public string? Run(int frames)
    {
        while (Frames < frames && Breach is null)
        {
            try
            {
                Act();
            }
            catch (Exception e)
            {
                Breach = $"frame {session.Runtime.Time.FrameCount} in {session.Runtime.ActiveSceneName}: {e}";
            }
        }

        return Breach;
    }

    private void Act()
    {
        var roll = random.Next(100);
        switch (roll)
        {
            case < 22:
                Count("tap control");
                TapControl();
                break;
            case < 40:
                Count("tap world");
                Tap(WorldPoint());
                break;
            case < 52:
                Count("drag");
                Drag();
                break;
            case < 70:
                Count("key");
                HoldKey();
                break;
            case < 78:
                Count("joystick");
                Steer();
                break;
            case < 84:
                Count("press");
                Press();
                break;
            case < 88 when Phone:
                Count("two fingers");
                TwoFingers();
                break;
            case < 91:
                Count("give");
                Give();
                break;
            case < 93:
                Count("visit");
                Visit();
                break;
            default:
                Count("wait");
                Frame(random.Next(1, 40));
                break;
        }
    }

    // ----- acts -----

    private void TapControl()
    {
        var control = Pick(Controls());
        if (control is not null)
        {
            Tap(Centre(control));
        }
    }

    private void Tap(Vector2 at)
    {
        Down(0, at);
        Frame(random.Next(1, 4));
        Up(0, at);
        Frame(1);
    }

    /// <summary>Press on a slot (or any control), move in a few steps to another, release there.</summary>
    private void Drag()
    {
        var all = Controls();
        var slotButtons = Slots(all);
        var chestButtons = slotButtons.Where(b => b.Tag == "cheButton").ToList();
        GameObject? End() => random.Next(4) == 0 ? Pick(all)
            : chestButtons.Count > 0 && random.Next(2) == 0 ? Pick(chestButtons) : Pick(slotButtons);
        var from = End();
        var to = End();
        if (from is null || to is null)
        {
            return;
        }

        var a = Centre(from);
        var b = Centre(to);
        Down(0, a);
        Frame(1);
        var steps = random.Next(1, 6);
        for (var i = 1; i <= steps; i++)
        {
            Move(0, Vector2.Lerp(a, b, i / (float)steps));
            Frame(1);
        }

        // The kinds in the two slots are counted everywhere, loose items too, so that a pick-up in the same frame
        // changes nothing; a chicken laying an egg or a tree dropping an apple meanwhile would, so other kinds are left out.
        var kinds = new[] { SlotItem(from), SlotItem(to) }.Where(k => k.Length > 0).ToList();
        if (kinds.Count > 0)
        {
            Count(from.Tag == "cheButton" || to.Tag == "cheButton" ? "drag of a stack with a chest" : "drag of a stack");
        }

        var before = invariants.Totals();
        var where = kinds.Select(invariants.WhereIs).ToList();
        var loads = session.Runtime.ScenesLoaded;
        Up(0, b);
        Frame(1);
        if (session.Runtime.ScenesLoaded != loads)
        {
            // A new scene (the level again, or the menu) in the same frame starts from its own slots.
            return;
        }

        var after = invariants.Totals();
        foreach (var name in kinds)
        {
            if (before.GetValueOrDefault(name) != after.GetValueOrDefault(name) && Breach is null)
            {
                Breach = $"frame {session.Runtime.Time.FrameCount}: a drag from '{from.Name}' to '{to.Name}' changed the total of "
                    + $"'{name}' from {before.GetValueOrDefault(name)} ({where[kinds.IndexOf(name)]}) to {after.GetValueOrDefault(name)} ({invariants.WhereIs(name)})";
            }
        }
    }

    /// <summary>The item name in the slot a button shows: the player's, or the open chest's; "" for anything else.</summary>
    private string SlotItem(GameObject button)
    {
        if (button.Tag == "invButton" && button.GetComponent<Game.Inventory.InventoryButton>() is { } slot
            && session.Inventory is { IsDestroyed: false } inv && slot.index >= 0 && slot.index < inv.invName.Length)
        {
            return inv.invName[slot.index];
        }

        if (button.Tag == "cheButton" && button.GetComponent<Game.Inventory.ChestInventoryButton>() is { } chestSlot
            && Game.Inventory.Chest.Open(session.Controller) is { } chest && chestSlot.index >= 0 && chestSlot.index < Game.Inventory.Chest.SlotCount)
        {
            return chest.invName[chestSlot.index];
        }

        return "";
    }

    private void HoldKey()
    {
        // Mostly the keys the game reads, now and then any other.
        Key[] game = [Key.Left, Key.Right, Key.Up, Key.Space, Key.D, Key.E, Key.I, Key.Tab, Key.Escape];
        var key = random.Next(5) == 0 ? Keys[random.Next(Keys.Length)] : game[random.Next(game.Length)];
        Host.KeyDown(key);
        Frame(random.Next(1, 60));
        Host.KeyUp(key);
        Frame(1);
    }

    private void Steer()
    {
        var stick = session.Scene.FindComponent<Joystick>();
        if (stick is null)
        {
            Frame(1);
            return;
        }

        stick.SetScripted(new Vector2((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1)));
        Frame(random.Next(5, 60));
        if (!stick.IsDestroyed)
        {
            stick.SetScripted(null);
        }

        Frame(1);
    }

    /// <summary>A click as the event system gives it, on any interactable button, as a script's "press" does.</summary>
    private void Press()
    {
        var buttons = Controls().Where(c => c.GetComponent<UiButton>() is { IsInteractable: true }).ToList();
        var button = Pick(buttons);
        if (button is not null)
        {
            session.Runtime.EventSystem.Press(button);
        }

        Frame(1);
    }

    /// <summary>Items into the inventory, as a script's "give" puts them, so there are stacks to carry, place and craft with.</summary>
    private void Give()
    {
        var kinds = Game.Building.ItemCatalogue.All.Where(k => !k.IsPlaceholder).ToList();
        var kind = kinds[random.Next(kinds.Count)];
        session.Inventory?.InputItemInInventory(kind.InventoryName, random.Next(1, 30), kind.Index);
        Frame(1);
    }

    /// <summary>The player put beside something of the level (a chest, a door, the furniture), as a script's "teleport" does.</summary>
    private void Visit()
    {
        var player = session.Controller?.player;
        var places = session.Scene.AllObjects.Where(o => o.ActiveInHierarchy && o.Tag is "chest" or "door" or "craftingTable" or "furnace" or "bed").ToList();
        var place = Pick(places);
        var at = (place?.Position2 ?? Vector2.Zero) + new Vector2(0, 0.4f);
        if (GameObject.IsAlive(player) && place is not null && player!.GetComponent<Engine.Physics.Rigidbody>() is { } body && Open(at))
        {
            player.Position = new Vector3(at, 0);
            body.Velocity = Vector2.Zero;
        }

        Frame(random.Next(2, 30));

        // At a chest, often open it (the more button shows the chest's slots beside the player's).
        if (place?.Tag == "chest" && random.Next(3) > 0
            && Controls().FirstOrDefault(c => c.GetComponent<UiButton>() is { IsInteractable: true } b && b.IsBoundTo("ButtonMore")) is { } more)
        {
            session.Runtime.EventSystem.Press(more);
            Frame(1);
        }
    }

    /// <summary>Room for the player's figure at a point: no solid block reaches into it (a player can walk to such a place).</summary>
    private bool Open(Vector2 at)
    {
        var found = new List<Engine.Physics.Collider>();
        session.Scene.Physics.OverlapBox(at, LevelFile.FigureSize, 0, found);
        return found.TrueForAll(c => c.IsTrigger || c.AttachedBody is not null);
    }

    private void TwoFingers()
    {
        var a = Pick(Controls()) is { } control ? Centre(control) : WorldPoint();
        var b = WorldPoint();
        Down(0, a);
        Frame(1);
        Down(1, b);
        Frame(random.Next(1, 20));
        Up(random.Next(2), random.Next(2) == 0 ? a : b);
        Frame(1);
        Up(0, a);
        Up(1, b);
        Frame(1);
    }

    // ----- pointer, fingers and frames -----

    private void Down(int finger, Vector2 at)
    {
        if (Phone)
        {
            Host.TouchBegin(finger, at);
        }
        else
        {
            Host.MouseDown(at);
        }
    }

    private void Move(int finger, Vector2 at)
    {
        if (Phone)
        {
            Host.TouchMove(finger, at);
        }
        else
        {
            Host.MouseMove(at);
        }
    }

    private void Up(int finger, Vector2 at)
    {
        if (Phone)
        {
            Host.TouchEnd(finger, at);
        }
        else
        {
            Host.MouseUp(at);
        }
    }

    private void Frame(int count)
    {
        for (var i = 0; i < count && Breach is null; i++)
        {
            session.Step();
            Frames++;
            invariants.Check();
            Breach ??= invariants.Breach;
            if (session.Runtime.QuitRequested)
            {
                Count("restart after quit");
                StartSession();
            }
        }

        Count("frames in " + session.Runtime.ActiveSceneName, count);
    }

    private void StartSession()
    {
        session = GameFixture.Start("Level", seed: seed + Counts.GetValueOrDefault("restart after quit"), platform: platform);
        invariants = new Invariants(session);
    }

    // ----- what to touch -----

    /// <summary>Every control the pointer can hit now: active interface touch targets and buttons on the screen.</summary>
    private List<GameObject> Controls()
    {
        controls.Clear();
        var screen = session.Runtime.ScreenSize;
        foreach (var obj in session.Scene.AllObjects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var target = obj.GetComponent<UiImage>() is { RaycastTarget: true } || obj.GetComponent<UiButton>() is not null;
            var c = rect.ScreenCenter;
            if (target && c.X >= 0 && c.Y >= 0 && c.X < screen.X && c.Y < screen.Y)
            {
                controls.Add(obj);
            }
        }

        return controls;
    }

    private List<GameObject> Slots(List<GameObject> all)
    {
        slots.Clear();
        slots.AddRange(all.Where(o => o.Tag is "invButton" or "cheButton"));
        return slots.Count > 0 ? slots : all;
    }

    private GameObject? Pick(List<GameObject> from) => from.Count == 0 ? null : from[random.Next(from.Count)];

    private static Vector2 Centre(GameObject control) => control.GetComponent<UiRect>()!.ScreenCenter;

    /// <summary>A window point on the world within a few blocks of the player (or anywhere when there is none).</summary>
    private Vector2 WorldPoint()
    {
        var camera = session.Scene.MainCamera;
        var player = session.Controller?.player;
        if (camera is null || !GameObject.IsAlive(player))
        {
            var size = session.Runtime.ScreenSize;
            return new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
        }

        var offset = new Vector2((float)((random.NextDouble() * 12) - 6), (float)((random.NextDouble() * 8) - 3));
        return camera.WorldToScreen(player!.Position2 + offset);
    }

    private void Count(string what, int add = 1) => Counts[what] = Counts.GetValueOrDefault(what) + add;
}
