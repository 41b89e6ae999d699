using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Shapes on no dynamic body that the grid cannot hold (kinematic ones, static ones too big for it) stand apart and
/// look for pairs among the dynamic ones only. A body changing type must change place, and nothing standing apart
/// may be lost to the kinematic trigger test or to the world's queries.
/// </summary>
[Collection("Physics")]
public sealed class StandingShapeTests
{
    private static readonly Vector2 NoGravity = Vector2.Zero;

    /// <summary>Far wider than the grid takes (64 of its cells), so that it stands in the tree.</summary>
    private const float Wide = 250f;

    /// <summary>
    /// A walker resting on a floor inside a bed hides (kinematic) and is pushed into the floor by code, then comes out
    /// (dynamic): the bed touches throughout, and the floor pushes it back up once it is dynamic again.
    /// </summary>
    [Fact]
    public void A_walker_hidden_and_let_out_keeps_the_bed_and_is_pushed_out_of_the_floor()
    {
        var t = new PhysicsScene(new Vector2(0, -10f));
        var log = new List<string>();
        for (var i = -1; i <= 1; i++)
        {
            t.Block("floor" + i, i * PhysicsScene.Cell, 0);
        }

        var bed = t.Block("bed", 0, PhysicsScene.Cell, trigger: true);
        var walker = t.Box("walker", new Vector2(0, 1.5f), new Vector2(0.8f, 1.2f));
        var body = walker.GameObject.GetComponent<Rigidbody>()!;
        PhysicsScene.Record(walker, log);
        PhysicsScene.Record(bed, log);

        t.Run(40);
        var resting = walker.GameObject.Position.Y;
        Assert.InRange(resting, 1.35f, 1.45f);

        body.BodyType = BodyType.Kinematic;
        body.Velocity = Vector2.Zero;
        t.Run(10);
        walker.GameObject.Position = new Vector3(0, 1.1f, 0);
        t.Run(10);
        Assert.Equal(1.1f, walker.GameObject.Position.Y, 4);

        body.BodyType = BodyType.Dynamic;
        t.Run(60);
        Assert.InRange(walker.GameObject.Position.Y, resting - 0.05f, resting + 0.05f);

        var bedLog = log.FindAll(l => l.Contains(">bed") || l.Contains(": bed>"));
        Assert.Equal(["enter bed: bed>walker", "enter walker: walker>bed"], bedLog.FindAll(l => !l.Contains(" stay ")).Kinds());
        Assert.Equal(2 * 119, bedLog.OfKind("stay").Count);
    }

    /// <summary>
    /// A kinematic area sweeps down through a shape that is not on a dynamic body; a cell-sized block (which the grid
    /// holds) is the case the others must match.
    /// </summary>
    [Theory]
    [InlineData("block", false)]
    [InlineData("wide ground", false)]
    [InlineData("wide ground", true)]
    [InlineData("kinematic trigger", true)]
    [InlineData("kinematic box", false)]
    public void A_kinematic_area_passing_a_standing_shape_enters_and_exits_once(string what, bool otherIsTrigger)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        _ = what switch
        {
            "block" => t.Block("other", 0, 0, otherIsTrigger),
            "wide ground" => WideGround(t, otherIsTrigger),
            _ => t.Box("other", Vector2.Zero, new Vector2(PhysicsScene.Cell, PhysicsScene.Cell), BodyType.Kinematic, otherIsTrigger),
        };
        var area = t.Box("area", new Vector2(0.4f, 3f), Vector2.One, BodyType.Kinematic, trigger: true);
        area.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(0, -3f);
        PhysicsScene.Record(area, log);

        t.Run(150);

        Assert.True(area.GameObject.Position.Y < -3f);
        var heard = log.FindAll(l => !l.Contains(" stay "));
        Assert.Equal(["enter area: area>other", "exit area: area>other"], heard.Kinds());
        Assert.Equal(heard[1].StepOf() - heard[0].StepOf() - 1, log.OfKind("stay").Count);
    }

    /// <summary>A dynamic box dropped onto a standing shape finds it (movers look in every place) and comes to rest on it.</summary>
    [Theory]
    [InlineData("block")]
    [InlineData("wide ground")]
    [InlineData("kinematic platform")]
    public void A_dynamic_box_dropped_on_a_standing_shape_lands_on_it(string what)
    {
        var t = new PhysicsScene(new Vector2(0, -10f));
        var log = new List<string>();
        _ = what switch
        {
            "block" => t.Block("other", 0, 0),
            "wide ground" => WideGround(t, trigger: false),
            _ => t.Box("other", Vector2.Zero, new Vector2(PhysicsScene.Cell, PhysicsScene.Cell), BodyType.Kinematic),
        };
        var box = t.Box("box", new Vector2(0.3f, 3f), Vector2.One);
        PhysicsScene.Record(box, log);

        t.Run(90);

        Assert.InRange(box.GameObject.Position.Y, 1.25f, 1.35f);
        Assert.Equal(["collision box: box>other"], log.OfKind("collision").Kinds());
    }

    public static TheoryData<string> Places =>
    [
        "grid block",
        "wide ground",
        "kinematic body",
        "static body",
        "dynamic body",
        "item",
    ];

    /// <summary>One of each place a shape can be filed in, along the x axis three apart; the wide one stands upright.</summary>
    private static Dictionary<string, Collider> EveryPlace(PhysicsScene t)
    {
        var made = new Dictionary<string, Collider>
        {
            ["grid block"] = t.Block("grid block", 3, 0),
        };
        var wide = WideGround(t, trigger: false);
        wide.GameObject.Name = "wide ground";
        wide.Size = new Vector2(1, Wide);
        wide.GameObject.Position = new Vector3(6, 0, 0);
        made["wide ground"] = wide;
        made["kinematic body"] = t.Box("kinematic body", new Vector2(9, 0), Vector2.One, BodyType.Kinematic);
        made["static body"] = t.Box("static body", new Vector2(12, 0), Vector2.One, BodyType.Static);
        made["dynamic body"] = t.Box("dynamic body", new Vector2(15, 0), Vector2.One);
        var item = t.Box("item", new Vector2(18, 0), Vector2.One);
        item.Layer = PhysicsScene.Items;
        made["item"] = item;
        return made;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Queries_find_a_shape_wherever_it_is_filed(string place)
    {
        var t = new PhysicsScene(NoGravity);
        var shapes = EveryPlace(t);
        t.Run(2);
        var shape = shapes[place];
        var at = shape.GameObject.Position2;
        var found = new List<Collider>();

        t.Physics.OverlapPoint(at, found);
        Assert.Equal([shape], found);
        found.Clear();
        t.Physics.OverlapBox(at + new Vector2(0, 0.3f), new Vector2(0.4f, 0.4f), 30, found);
        Assert.Equal([shape], found);
        found.Clear();
        t.Physics.OverlapCircle(at - new Vector2(0.6f, 0), 0.2f, found);
        Assert.Equal([shape], found);
        found.Clear();
        t.Physics.OverlapArea(at - new Vector2(1.3f, 0.2f), at - new Vector2(1.1f, -0.2f), found);
        Assert.Empty(found);

        // Straight down onto it from above (the wide one is struck from its side, as it reaches far up).
        var hits = new List<RaycastHit>();
        var from = place == "wide ground" ? at - new Vector2(1.2f, 0) : at + new Vector2(0, 2.5f);
        var toward = place == "wide ground" ? Vector2.UnitX : -Vector2.UnitY;
        t.Physics.Raycast(from, toward, 2.2f, hits);
        Assert.Equal([shape], hits.Select(h => h.Collider));
    }

    [Fact]
    public void A_ray_along_every_place_hits_each_once_nearest_first()
    {
        var t = new PhysicsScene(NoGravity);
        var shapes = EveryPlace(t);
        t.Run(2);
        var hits = new List<RaycastHit>();

        t.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 30, hits);

        Assert.Equal(shapes.Values, hits.Select(h => h.Collider));
    }

    /// <summary>
    /// A static crate is made dynamic before anything reaches it: a kinematic pusher then moves it (a pusher passes
    /// through static shapes), and it is driven into a resting dynamic box.
    /// </summary>
    [Fact]
    public void A_static_body_made_dynamic_collides_with_kinematic_and_dynamic_bodies()
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var crate = t.Box("crate", Vector2.Zero, Vector2.One, BodyType.Static);
        var pusher = t.Box("pusher", new Vector2(-3, 0), Vector2.One, BodyType.Kinematic);
        var box = t.Box("box", new Vector2(3, 0), Vector2.One);
        PhysicsScene.Record(crate, log);
        t.Run(5);

        crate.GameObject.GetComponent<Rigidbody>()!.BodyType = BodyType.Dynamic;
        pusher.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(3, 0);
        t.Run(120);

        Assert.True(crate.GameObject.Position.X > pusher.GameObject.Position.X + 0.9f, "the pusher passed through the crate");
        Assert.True(box.GameObject.Position.X > 3.1f, "the crate passed through the box");
        var collisions = log.OfKind("collision").Kinds();
        Assert.Equal("collision crate: crate>pusher", collisions[0]);
        Assert.Contains("collision crate: crate>box", collisions);
    }

    private static BoxCollider WideGround(PhysicsScene t, bool trigger)
    {
        var obj = t.Scene.CreateObject("other");
        var ground = obj.AddComponent<BoxCollider>();
        ground.Size = new Vector2(Wide, PhysicsScene.Cell);
        ground.IsTrigger = trigger;
        return ground;
    }

    /// <summary>
    /// A kinematic trigger keeps the blocks it found around it while it stays near them: a block placed or taken
    /// away beside a standing or slowly walking trigger, or one far along its way, must still be met and left.
    /// </summary>
    [Theory]
    [InlineData("placed under it")]
    [InlineData("taken from under it")]
    [InlineData("walked onto slowly")]
    [InlineData("walked onto from far")]
    public void A_kinematic_trigger_meets_blocks_that_come_go_or_lie_ahead(string how)
    {
        var t = new PhysicsScene(NoGravity);
        var log = new List<string>();
        var start = how switch
        {
            "walked onto slowly" => new Vector2(-2.4f, 0),
            "walked onto from far" => new Vector2(-40f, 0),
            _ => Vector2.Zero,
        };
        var area = t.Box("area", start, Vector2.One, BodyType.Kinematic, trigger: true);
        PhysicsScene.Record(area, log);
        BoxCollider? block = how == "taken from under it" ? t.Block("block", 0, 0) : null;
        t.Block("aside", -8 * PhysicsScene.Cell, 8 * PhysicsScene.Cell);
        t.Run(10);

        switch (how)
        {
            case "placed under it":
                block = t.Block("block", 0, 0);
                t.Run(5);
                Assert.Single(log.OfKind("enter"));
                break;
            case "taken from under it":
                Assert.Single(log.OfKind("enter"));
                t.Scene.Destroy(block!.GameObject);
                t.Run(5);
                Assert.Single(log.OfKind("exit"));
                break;
            default:
                block = t.Block("block", 0, 0);
                t.Run(1);
                area.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(how == "walked onto slowly" ? 0.5f : 20f, 0);
                t.Run(400);
                area.GameObject.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
                Assert.Equal(["enter area: area>block", "exit area: area>block"], log.FindAll(l => !l.Contains(" stay ")).Kinds());
                break;
        }
    }
}
