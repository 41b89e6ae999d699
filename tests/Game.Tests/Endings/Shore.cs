using System.Numerics;
using System.Runtime.CompilerServices;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Endings;

/// <summary>
/// The game on the small shore of Scripts/endings.level.txt: the helicopter pad at the west end, the sea with the
/// boat at the east end, the player in the middle.
/// </summary>
internal sealed class Shore
{
    public const string LevelFileName = "endings.level.txt";

    /// <summary>A standing player's position above the ground (and the boat's deck, which is level with it).</summary>
    public const float StandingY = 0.41f;

    public static readonly Vector2 BoatAt = new(15.9f, -1.1f);
    public static readonly Vector2 OnDeck = new(15.9f, StandingY);
    public static readonly Vector2 OnShore = new(12f, StandingY);
    public static readonly Vector2 AtPad = new(-16f, StandingY);
    public static readonly Vector2 PastPad = new(-8f, StandingY);
    public static readonly Vector2 SeaPoint = new(15f, -2f);
    public static readonly Vector2 PadPoint = new(-16f, 1f);

    private Shore(GameSession session) => S = session;

    public GameSession S { get; }

    public Controller C => S.Controller!;

    public Game.Player.Player P => S.Player!;

    public Game.Inventory.Inventory Inv => S.Inventory!;

    public GameObject Man => C.player!;

    public GameObject Boat => C.boat!;

    public GameObject Heli => C.helicopter!;

    public static Shore Start(int seed = 1) => new(GameSession.Start(new SessionOptions
    {
        Scene = "Level",
        Seed = seed,
        Prefs = new PreferenceStore(),
        Log = new Engine.Logging.Log(writeToStderr: false),
        Level = LevelFile.Load(ScriptFile(LevelFileName)),
    }));

    /// <summary>A file of the Scripts folder beside this file's folder.</summary>
    public static string ScriptFile(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Scripts", name);

    public void Step(int frames = 1) => S.Step(frames);

    public void StepSeconds(float seconds) => S.Step((int)MathF.Ceiling(seconds * S.Host.FramesPerSecond));

    public void Teleport(Vector2 position)
    {
        Man.Position = new Vector3(position, 0);
        Man.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
    }

    public void Give(string name, int count = 1) =>
        Inv.InputItemInInventory(name, count, Game.Building.ItemCatalogue.IndexOf(name));

    public bool Shown(int entry) => C.buttonsUI[entry]!.ActiveSelf;

    public void Press(int entry) => S.Runtime.EventSystem.Press(C.buttonsUI[entry]!);

    /// <summary>The boat launched, its engine fitted and the player standing on its deck, as a player gets there.</summary>
    public void BoatReady(bool engine = true)
    {
        Boat.SetActive(true);
        Boat.GetChild(0)!.SetActive(engine);
        Teleport(OnDeck);
        Step(10);
    }

    /// <summary>The helicopter set on its pad and the player standing in the pad's area.</summary>
    public void HelicopterPlaced(int propellers = 0)
    {
        if (propellers > 0)
        {
            Give("propeler", propellers);
        }

        Heli.SetActive(true);
        Teleport(AtPad);
        Step(10);
    }
}
