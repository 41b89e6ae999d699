using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Building;

/// <summary>
/// The real level with a small patch of ground of our own high in the sky, away from whatever the level
/// holds: a row of grass over a row of dirt, 25 cells wide, with the player standing on its middle.
/// Cells are counted from <see cref="Origin"/>, the cell the player stands in.
/// </summary>
internal sealed class TestWorld
{
    public static readonly Vector2 Origin = new(0, 120);

    private TestWorld(GameSession session)
    {
        S = session;
    }

    public GameSession S { get; }

    public Controller C => S.Controller!;

    public Blockhouse.Game.Inventory.Inventory Inv => S.Inventory!;

    public Blockhouse.Game.Player.Player P => S.Player!;

    public Scene Scene => S.Scene;

    public TouchControl Touch => Scene.FindComponent<TouchControl>()!;

    public static TestWorld Start(int seed = 1, Platform platform = Platform.Desktop, bool ground = true)
    {
        var w = new TestWorld(GameFixture.Start("Level", seed: seed, platform: platform));
        if (ground)
        {
            for (var col = -12; col <= 12; col++)
            {
                w.Place(0, col, -1);
                w.Place(1, col, -2);
            }
        }

        w.MovePlayer(Origin + new Vector2(0, 0.41f));
        return w;
    }

    /// <summary>The centre of a cell counted from the origin.</summary>
    public static Vector2 Cell(int col, int row) => Grid.Snap(Origin + new Vector2(col * Grid.Cell, row * Grid.Cell));

    public GameObject Place(int index, int col, int row) => Templates.PlaceBlock(Scene, C.blocksOri!, C.blocksCreated!, index, Cell(col, row));

    /// <summary>Moves the player, stills him and puts the camera where it follows him, so screen points stay put.</summary>
    public void MovePlayer(Vector2 at)
    {
        var player = C.player!;
        player.Position = new Vector3(at, 0);
        var body = player.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
        }

        AimCamera();
    }

    public void AimCamera()
    {
        var p = C.player!.Position;
        Scene.MainCamera!.GameObject.Position = new Vector3(p.X, p.Y + 0.75f, -10);
    }

    /// <summary>The window point of a world point.</summary>
    public Vector2 ScreenOf(Vector2 world) => Scene.MainCamera!.WorldToScreen(world);

    public static Vector2 ScreenOf(GameObject ui) => ui.GetComponent<UiRect>()!.ScreenCenter;

    /// <summary>A click: the press in one frame, the release in the next.</summary>
    public void Click(Vector2 screen)
    {
        S.Host.MouseDown(screen);
        S.Step();
        S.Host.MouseUp(screen);
        S.Step();
    }

    public void ClickWorld(Vector2 world) => Click(ScreenOf(world));

    /// <summary>Press over one point, move, release over another, a frame for each.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        S.Host.MouseDown(from);
        S.Step();
        S.Host.MouseMove(to);
        S.Step();
        S.Host.MouseUp(to);
        S.Step();
    }

    public void Give(string name, int count) => Inv.InputItemInInventory(name, count, ItemCatalogue.IndexOf(name));

    public void SetSlot(int slot, string name, int count)
    {
        Inv.invName[slot] = name;
        Inv.invSize[slot] = count;
        Inv.invIndex[slot] = name == "" ? 0 : ItemCatalogue.IndexOf(name);
        Inv.RefreshItem(slot, Inv.invIndex[slot]);
    }

    /// <summary>Selects a short-bar slot as a tap on it would.</summary>
    public static void Select(int slot) => Controller.globalInvSelect = slot;

    /// <summary>Whether an object stands on or around the test patch (the level's own objects are far away).</summary>
    public static bool Near(GameObject o, float radius = 40) => Vector2.Distance(o.Position2, Origin) < radius;

    /// <summary>Every live object with this name around the test patch, in creation order.</summary>
    public List<GameObject> Named(string name) =>
        Scene.AllObjects.Where(o => o.Name == name && !o.IsDestroyed && !o.IsDestroyPending && Near(o)).ToList();

    /// <summary>Loose items of a kind lying around the test patch (not the templates).</summary>
    public List<GameObject> Items(int index) => AllItems().Where(o => o.GetComponent<ItemInfo>()?.itemIndex == index).ToList();

    public List<GameObject> AllItems() =>
        Scene.AllObjects.Where(o => o.Tag == "item" && o.ActiveInHierarchy && !o.IsDestroyPending && Near(o)).ToList();

    /// <summary>The block standing at a cell, if any (a placed clone under blocksCreated).</summary>
    public GameObject? BlockAt(int col, int row)
    {
        var at = Cell(col, row);
        return C.blocksCreated!.Children.FirstOrDefault(b => !b.IsDestroyed && !b.IsDestroyPending && Vector2.Distance(b.Position2, at) < 0.01f);
    }

    public int SoundCount(string clip) => S.Runtime.Sounds.Count(x => x.Clip == clip);

    /// <summary>The eat button (context entry 1); a stand-in when the controls are not built.</summary>
    public GameObject EatButton()
    {
        if (C.buttonsUI.Length < 2 || C.buttonsUI[1] is null)
        {
            var buttons = new GameObject?[7];
            C.buttonsUI.CopyTo(buttons, 0);
            buttons[1] = Scene.CreateObject("EatStandIn");
            C.buttonsUI = buttons;
        }

        return C.buttonsUI[1]!;
    }

    public void Seconds(float seconds) => S.Step((int)MathF.Ceiling(seconds * 60));
}
