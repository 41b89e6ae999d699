using System.Numerics;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// A tiny started scene, run one physics step per frame, with builders for blocks and bodies. Its grid has blocks of
/// <see cref="Cell"/> and loose items on <see cref="Items"/>, which do not touch each other.
/// </summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Width and height of a block. Half of it, 0.8, is where a block's faces lie from its centre:
    /// a block at x 1.6 spans 0.8 to 2.4.
    /// </summary>
    public const float Cell = 1.6f;

    public const int Items = 1;

    public PhysicsScene(Vector2 gravity, Action<Scene>? build = null, PhysicsOptions? options = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(writeToStderr: false) })
        {
            PhysicsOptions = options ?? Options,
        };
        Runtime.RegisterScene("T", s =>
        {
            s.Physics.Gravity = gravity;
            build?.Invoke(s);
        });
        Scene = Runtime.StartScene("T");
    }

    /// <summary>The grid and layers of these scenes, for a test that makes its own runtime.</summary>
    public static PhysicsOptions Options { get; } = new() { GridCellSize = Cell, LayersApart = [(Items, Items)] };

    /// <summary>The same, with every block far from anything moving left without its fixture, however few there are.</summary>
    public static PhysicsOptions Unbuilt { get; } = new() { GridCellSize = Cell, LayersApart = [(Items, Items)], BlocksBuiltWhole = 0 };

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>Frames of exactly one fixed step each.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameClock.FixedStep, new InputFrame());
        }
    }

    /// <summary>A static grid block: a cell-sized box collider with no body.</summary>
    public static BoxCollider Block(Scene s, string name, float x, float y, bool trigger = false)
    {
        var obj = s.CreateObject(name);
        obj.Position = new Vector3(x, y, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(Cell, Cell);
        box.IsTrigger = trigger;
        return box;
    }

    public BoxCollider Block(string name, float x, float y, bool trigger = false) => Block(Scene, name, x, y, trigger);

    /// <summary>A body with one collider on its own object.</summary>
    public static T Body<T>(Scene s, string name, Vector2 at, BodyType type = BodyType.Dynamic, bool trigger = false)
        where T : Collider, new()
    {
        var obj = s.CreateObject(name);
        obj.Position = new Vector3(at, 0);
        var body = obj.AddComponent<Rigidbody>();
        body.BodyType = type;
        // Keeps boxes upright whatever hits them; tests that work out overlaps from position and
        // size alone rely on this.
        body.FixedRotation = true;
        var collider = obj.AddComponent<T>();
        collider.IsTrigger = trigger;
        return collider;
    }

    public BoxCollider Box(string name, Vector2 at, Vector2 size, BodyType type = BodyType.Dynamic, bool trigger = false)
    {
        var box = Body<BoxCollider>(Scene, name, at, type, trigger);
        // The collider is already attached with its default size by now, but no step runs in
        // between.
        box.Size = size;
        return box;
    }

    public static ContactRecorder Record(Collider c, List<string> log) => Record(c.GameObject, log);

    /// <summary>
    /// Each call adds another recorder, so an object recorded twice logs its events twice.
    /// </summary>
    public static ContactRecorder Record(GameObject obj, List<string> log)
    {
        var recorder = obj.AddComponent<ContactRecorder>();
        recorder.Log = log;
        return recorder;
    }
}

/// <summary>
/// Writes each contact event as "step kind receiver: own>other" and can run a handler on it.
/// Kinds: collision, enter, stay, exit.
/// </summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<string>? Log { get; set; }

    /// <summary>
    /// Keeps the collisions themselves, because a log entry holds no normal.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    public Action<string, Collider, Collider>? Handler { get; set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Write("collision", collision.Collider, collision.Other);
    }

    protected internal override void OnTriggerEnter(Collider own, Collider other) => Write("enter", own, other);

    protected internal override void OnTriggerStay(Collider own, Collider other) => Write("stay", own, other);

    protected internal override void OnTriggerExit(Collider own, Collider other) => Write("exit", own, other);

    /// <summary>
    /// The entry is logged before the handler runs, so it stands even when the handler removes a
    /// collider. With walker touching a in step 2, a stay reads "2 stay walker: walker&gt;a". A
    /// null Log or Handler is skipped.
    /// </summary>
    private void Write(string kind, Collider own, Collider other)
    {
        Log?.Add($"{Physics.StepCount} {kind} {GameObject.Name}: {own.GameObject.Name}>{other.GameObject.Name}");
        Handler?.Invoke(kind, own, other);
    }
}

internal static class LogExtensions
{
    /// <summary>The entries without their step number, for order checks.</summary>
    public static List<string> Kinds(this List<string> log) => [.. log.Select(l => l[(l.IndexOf(' ') + 1)..])];

    /// <summary>
    /// The kind is the second word, so an entry without a space would throw.
    /// </summary>
    public static List<string> OfKind(this List<string> log, string kind) => [.. log.Where(l => l.Split(" ")[1] == kind)];

    /// <summary>
    /// Reads the leading number: "121 exit sensor: sensor&gt;item" gives 121.
    /// </summary>
    public static int StepOf(this string entry) => int.Parse(entry.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
}
