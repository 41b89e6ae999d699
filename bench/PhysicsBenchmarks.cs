using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhouse.Engine;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Physics;
using nkast.Aether.Physics2D;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Blockhouse.Bench;

/// <summary>
/// Physics of a level-sized grid, 30 rows of 1.6 blocks (one in seven a trigger, like background walls): one step
/// with ten pacing walkers (capsule and trigger sensor) and twenty loose items, next to Aether alone stepping the
/// same shapes with the same trigger handling; placing and breaking one block, as a collider switched on and off
/// and as a whole object.
/// <para>
/// Aether keeps a list of proxies added since it last paired them up, which a removal scans; a step empties it.
/// Run back to back with no step, it would grow with every call, so each place-and-break also moves a small body
/// by code, which pairs up as a step does; <see cref="MoveBodyByCode"/> alone shows that share.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Cell = 1.6f;
    private const int Rows = 30;
    private const int Walkers = 10;
    private const int Items = 20;
    private const float Surface = (Rows - 0.5f) * Cell;

    private static readonly object Trigger = new();

    private readonly List<Rigidbody> walkers = [];
    private readonly List<nkast.Aether.Physics2D.Dynamics.Body> aetherWalkers = [];
    private Scene scene = null!;
    private PhysicsWorld physics = null!;
    private BoxCollider spare = null!;
    private GameObject marker = null!;
    private AetherWorld aether = null!;
    private int steps;
    private int moves;

    [Params(3_000, 48_000)]
    public int Blocks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(writeToStderr: false) });
        Blockhouse.Game.GameSetup.Install(runtime);
        runtime.RegisterScene("Grid", BuildScene);
        scene = runtime.StartScene("Grid");
        physics = scene.Physics;
        BuildAetherAlone();
        for (var i = 0; i < 200; i++)
        {
            Step();
            AetherAloneStep();
        }
    }

    [Benchmark]
    public void Step()
    {
        var pace = steps++ / 100 % 2 == 0 ? 2f : -2f;
        foreach (var walker in walkers)
        {
            walker.Velocity = new Vector2(pace, walker.Velocity.Y);
        }

        physics.Step(FrameClock.FixedStep);
        physics.DeliverEvents();
    }

    [Benchmark]
    public void AetherAloneStep()
    {
        var pace = steps / 100 % 2 == 0 ? 2f : -2f;
        foreach (var walker in aetherWalkers)
        {
            walker.LinearVelocity = new AetherVector2(pace, walker.LinearVelocity.Y);
        }

        Settings.ContinuousPhysics = false;
        aether.Step(FrameClock.FixedStep);
    }

    /// <summary>A block in a full region joins the grid and leaves it again.</summary>
    [Benchmark]
    public void AddAndRemoveBlock()
    {
        spare.Enabled = true;
        spare.Enabled = false;
        MoveBodyByCode();
    }

    [Benchmark]
    public void PlaceAndBreakBlockObject()
    {
        var block = scene.CreateObject("placed");
        block.Position = new Vector3(8 * Cell, 8 * Cell, 0);
        block.AddComponent<BoxCollider>().Size = new Vector2(Cell, Cell);
        scene.Destroy(block);
        scene.FlushDestroys();
        MoveBodyByCode();
    }

    /// <summary>A small kinematic body far from everything jumps between two places.</summary>
    [Benchmark]
    public void MoveBodyByCode() => marker.Position = new Vector3(-100 - (moves++ & 1), -100, 0);

    private int Columns => Blocks / Rows;

    private void BuildScene(Scene s)
    {
        s.Physics.Gravity = new Vector2(0, -29.43f);
        var folder = s.CreateObject("blocks");
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                var block = s.CreateObject("block", folder);
                block.LocalPosition = new Vector3(x * Cell, y * Cell, 0);
                var box = block.AddComponent<BoxCollider>();
                box.Size = new Vector2(Cell, Cell);
                box.IsTrigger = (x + y) % 7 == 0;
            }
        }

        for (var i = 0; i < Walkers; i++)
        {
            var walker = s.CreateObject("walker");
            walker.Position = new Vector3((4 + (i * 3)) * Cell, Surface + 0.81f, 0);
            var body = walker.AddComponent<Rigidbody>();
            body.FixedRotation = true;
            walker.AddComponent<CapsuleCollider>().Friction = 0;
            var sensor = s.CreateObject("sensor", walker).AddComponent<BoxCollider>();
            sensor.Size = new Vector2(0.6f, 0.3f);
            sensor.Offset = new Vector2(0, -0.8f);
            sensor.IsTrigger = true;
            walkers.Add(body);
        }

        for (var i = 0; i < Items; i++)
        {
            var item = s.CreateObject("item");
            item.Position = new Vector3((5 + i) * Cell, Surface + 1f, 0);
            var body = item.AddComponent<Rigidbody>();
            body.FixedRotation = true;
            body.Mass = 0.2f;
            body.GravityScale = 3f;
            var box = item.AddComponent<BoxCollider>();
            box.Size = new Vector2(0.5f, 0.5f);
            box.Layer = Blockhouse.Game.GameLayers.Items;
        }

        var spareBlock = s.CreateObject("spare", folder);
        spareBlock.LocalPosition = new Vector3(8 * Cell, 8 * Cell, 0);
        spare = spareBlock.AddComponent<BoxCollider>();
        spare.Size = new Vector2(Cell, Cell);
        spare.Enabled = false;

        marker = s.CreateObject("marker");
        marker.Position = new Vector3(-100, -100, 0);
        marker.AddComponent<Rigidbody>().BodyType = BodyType.Kinematic;
        marker.AddComponent<CircleCollider>().Radius = 0.1f;
    }

    /// <summary>
    /// The same shapes straight on Aether: grid regions, capsules with a trigger, items that ignore each other;
    /// triggers are plain fixtures (tagged) whose contacts are switched off before each solve, as the engine does.
    /// </summary>
    private void BuildAetherAlone()
    {
        aether = new AetherWorld(new AetherVector2(0, -29.43f));
        aether.ContactManager.PreSolve = static (contact, ref _) =>
        {
            if (contact.FixtureA.Tag is not null || contact.FixtureB.Tag is not null)
            {
                contact.Enabled = false;
            }
        };
        var regions = new Dictionary<(int, int), nkast.Aether.Physics2D.Dynamics.Body>();
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
            {
                var key = (x / 16, y / 16);
                if (!regions.TryGetValue(key, out var region))
                {
                    region = aether.CreateBody(AetherVector2.Zero, 0, AetherBodyType.Static);
                    regions[key] = region;
                }

                var fixture = region.CreateRectangle(Cell, Cell, 0, new AetherVector2(x * Cell, y * Cell));
                fixture.Tag = (x + y) % 7 == 0 ? Trigger : null;
            }
        }

        for (var i = 0; i < Walkers; i++)
        {
            var body = aether.CreateBody(new AetherVector2((4 + (i * 3)) * Cell, Surface + 0.81f), 0, AetherBodyType.Dynamic);
            body.FixedRotation = true;
            body.SleepingAllowed = false;
            body.CreateRectangle(0.8f, 0.8f, 1, AetherVector2.Zero).Friction = 0;
            body.CreateCircle(0.4f, 1, new AetherVector2(0, 0.4f)).Friction = 0;
            body.CreateCircle(0.4f, 1, new AetherVector2(0, -0.4f)).Friction = 0;
            body.CreateRectangle(0.6f, 0.3f, 0, new AetherVector2(0, -0.8f)).Tag = Trigger;
            aetherWalkers.Add(body);
        }

        for (var i = 0; i < Items; i++)
        {
            var body = aether.CreateBody(new AetherVector2((5 + i) * Cell, Surface + 1f), 0, AetherBodyType.Dynamic);
            body.FixedRotation = true;
            body.SleepingAllowed = false;
            var fixture = body.CreateRectangle(0.5f, 0.5f, 0.8f, AetherVector2.Zero);
            fixture.CollisionCategories = AetherCategory.Cat2;
            fixture.CollidesWith = AetherCategory.All & ~AetherCategory.Cat2;
        }
    }
}
