using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Blockhouse.Engine.Physics;

/// <summary>The physics side of a <see cref="Rigidbody"/>: its Aether body and the colliders that ride on it.</summary>
internal sealed class BodyBinding(PhysicsWorld world, Rigidbody component, Body body)
{
    public PhysicsWorld World { get; } = world;

    public Rigidbody Component { get; } = component;

    public Body Body { get; private set; } = body;

    public List<ColliderBinding> Colliders { get; } = [];

    public bool Live { get; set; } = true;

    public bool Continuous { get; set; }

    /// <summary>Steps in a row the body has lain still, while it may sleep.</summary>
    public int StillSteps { get; set; }

    /// <summary>Whether the body slept when the last step began.</summary>
    public bool AsleepBeforeStep { get; set; }

    /// <summary>How far its shapes reach from its origin at most, so far as they were built.</summary>
    public float Reach { get; set; }

    /// <summary>
    /// The box around the body in which every block has its fixture (see PhysicsWorld.BuildBlocksNearBodies); empty
    /// until first worked out, and again when the body's shapes grow.
    /// </summary>
    public AABB Built;

    public bool HasBuilt { get; set; }

    /// <summary>Where the body stood before and after the last step, for drawing between steps.</summary>
    public Vector2 Previous { get; set; }

    public Vector2 Current { get; set; }

    public bool IsKinematic => Body.BodyType == AetherBodyType.Kinematic;

    public bool IsStatic => Body.BodyType == AetherBodyType.Static;

    /// <summary>The link of a body that left the world, back in it on a new Aether body, as a new link starts.</summary>
    public BodyBinding Restart(Body newBody, Vector2 position)
    {
        Body = newBody;
        Live = true;
        Continuous = false;
        StillSteps = 0;
        AsleepBeforeStep = false;
        Reach = 0;
        HasBuilt = false;
        Previous = position;
        Current = position;
        return this;
    }
}

/// <summary>Where a collider's shape sits on the Aether body that carries it, to tell whether a move changed it.</summary>
internal readonly record struct ShapePlacement(Vector2 Center, float AngleDegrees, Vector2 Size)
{
    // A child's place on its body is worked out from world positions after every step; a millimetre keeps their
    // rounding far from the level's edges from rebuilding its fixtures each time.
    private const float Tolerance = 1e-3f;

    public bool Near(in ShapePlacement other) =>
        Vector2.DistanceSquared(Center, other.Center) <= Tolerance * Tolerance
        && MathF.Abs(AngleDegrees - other.AngleDegrees) <= Tolerance
        && Vector2.DistanceSquared(Size, other.Size) <= Tolerance * Tolerance;
}

/// <summary>The sides of a block's cell whose neighbouring cells hold solid blocks.</summary>
[Flags]
internal enum CoveredSides : byte
{
    None = 0,
    Left = 1,
    Right = 2,
    Below = 4,
    Above = 8,
}

/// <summary>The physics side of a <see cref="Collider"/>: its fixtures (a capsule has three) and its contact bookkeeping.</summary>
internal sealed class ColliderBinding(PhysicsWorld world, Collider collider)
{
    public const int MaxFixtures = 3;

    public PhysicsWorld World { get; } = world;

    public Collider Collider { get; } = collider;

    /// <summary>In the world: has fixtures and takes part in contacts and queries.</summary>
    public bool Live { get; set; }

    /// <summary>Counts removals, so an event queued before a remove and re-add is recognised as stale.</summary>
    public int Generation { get; set; }

    /// <summary>The body the collider rides on; null for a static grid collider.</summary>
    public BodyBinding? Owner { get; set; }

    /// <summary>The Aether body holding the fixtures: the owner's, or the shared static body of a grid region.</summary>
    public Body? Host { get; set; }

    // A world of blocks has one box each, kept here without an array of its own; only a capsule has room for more.
    private readonly Fixture?[]? more = collider is CapsuleCollider ? new Fixture?[MaxFixtures - 1] : null;
    private Fixture? first;

    public int FixtureCount { get; set; }

    public Fixture FixtureAt(int index) => (index == 0 ? first : more![index - 1])!;

    /// <summary>The fixtures by index, as a list reads them (null past the last).</summary>
    public FixtureSlots Fixtures => new(this);

    /// <summary>Reads a collider's fixtures by index without an array of its own.</summary>
    public readonly struct FixtureSlots(ColliderBinding binding)
    {
        public Fixture? this[int index]
        {
            get
            {
                binding.World.BuildNow(binding);
                return index < binding.FixtureCount ? binding.FixtureAt(index) : null;
            }
        }
    }

    /// <summary>Adds a fixture after the others.</summary>
    public void AddFixture(Fixture fixture)
    {
        if (FixtureCount == 0)
        {
            first = fixture;
        }
        else
        {
            more![FixtureCount - 1] = fixture;
        }

        FixtureCount++;
    }

    /// <summary>Forgets every fixture.</summary>
    public void ClearFixtures()
    {
        first = null;
        if (more is not null)
        {
            Array.Clear(more);
        }

        FixtureCount = 0;
    }

    /// <summary>
    /// For a block whose fixture is not made yet, the proxy id it has in the grid already (-1 once it has its fixture,
    /// or for any other collider): the fixture is made when something moving comes near or a query meets it.
    /// </summary>
    public int UnbuiltProxy { get; set; } = -1;

    /// <summary>The fixtures it took off when last disabled; null until first disabled (most colliders never are).</summary>
    public FixturesSetAside? SetAside { get; set; }

    public ShapePlacement Placement { get; set; }

    public float Area { get; set; }

    /// <summary>The trigger flag the fixtures were built with.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>A solid grid collider filling exactly one cell, counted in the world's map of solid cells.</summary>
    public bool FillsCell { get; set; }

    public (int X, int Y) Cell { get; set; }

    /// <summary>Which neighbouring cells hold solid blocks (<see cref="CoveredSides"/>), as of <see cref="CoveredVersion"/>.</summary>
    public CoveredSides Covered { get; set; }

    public int CoveredVersion { get; set; } = -1;

    /// <summary>Touching pairs this collider is part of, so removing an untouched block costs nothing more.</summary>
    public int PairCount { get; set; }

    /// <summary>For each fixture of a kinematic trigger, the blocks found around it (see PhysicsWorld.NearBlocks).</summary>
    public BlocksNear?[]? Near { get; set; }

    /// <summary>Marks a collider already reported by the running query.</summary>
    public int QueryStamp { get; set; }

    /// <summary>Index of this collider's hit in the running ray cast's results.</summary>
    public int HitIndex { get; set; }

    public long Sequence => Collider.Sequence;

    private int hooksVersion = -1;
    private BodyBinding? hooksOwner;
    private Hooks hooks;
    private List<Behaviour>? listeners;

    /// <summary>
    /// The behaviours on this collider's object, then on its body's object, that override a contact hook, as the last
    /// <see cref="Heard"/> found them; null for a collider no behaviour has listened to.
    /// </summary>
    public List<Behaviour>? Listeners => listeners;

    /// <summary>
    /// Sets the link of a recycled collider, out of the world since its destroy, back as a new link starts. The
    /// generation carries on, so that an event of its old life still reads as stale.
    /// </summary>
    public void ResetForNewLife()
    {
        Owner = null;
        Host = null;
        ClearFixtures();
        UnbuiltProxy = -1;
        if (SetAside is { } aside)
        {
            Array.Clear(aside.Fixtures);
            aside.Count = 0;
            aside.Host = null;
        }

        Placement = default;
        Area = 0;
        IsTrigger = false;
        FillsCell = false;
        Cell = default;
        Covered = CoveredSides.None;
        CoveredVersion = -1;
        PairCount = 0;
        QueryStamp = 0;
        HitIndex = 0;
        hooksVersion = -1;
        hooksOwner = null;
        hooks = Hooks.None;
        listeners?.Clear();
    }

    /// <summary>The contact hooks that the behaviours on this collider's object and on its body's object override.</summary>
    public Hooks Heard(int behaviourVersion)
    {
        if (behaviourVersion != hooksVersion || hooksOwner != Owner)
        {
            var obj = Collider.GameObject;
            var bodyObject = Owner?.Component.GameObject;
            listeners?.Clear();
            hooks = HooksOn(obj) | (bodyObject is not null && bodyObject != obj ? HooksOn(bodyObject) : Hooks.None);
            hooksVersion = behaviourVersion;
            hooksOwner = Owner;
        }

        return hooks;
    }

    private Hooks HooksOn(Engine.GameObject obj)
    {
        var found = Hooks.None;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                found |= b.Hooks;
                if ((b.Hooks & ~Hooks.Update) != 0)
                {
                    (listeners ??= []).Add(b);
                }
            }
        }

        return found;
    }
}

/// <summary>
/// The fixtures a disabled collider took off its host, kept to be put back as they were when it is enabled again with
/// the same shape and place: a door that opens and shuts makes no new fixtures.
/// </summary>
internal sealed class FixturesSetAside
{
    public Fixture?[] Fixtures { get; } = new Fixture?[ColliderBinding.MaxFixtures];

    public int Count { get; set; }

    public Body? Host { get; set; }

    public ShapePlacement Placement { get; set; }

    public bool IsTrigger { get; set; }

    public float Area { get; set; }
}

/// <summary>The grid's shapes whose boxes meet a box, as the grid held them at a version.</summary>
internal sealed class BlocksNear
{
    public AABB Box;

    public int Version = -1;

    public List<Fixture> Fixtures { get; } = [];
}
