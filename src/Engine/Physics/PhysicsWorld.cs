using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using static Blockhouse.Engine.Physics.ShapeMath;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// The scene's 2D physics on Aether.Physics2D: the one door the engine and the game go through. It keeps each
/// component's link to its Aether body and fixtures and steps the world; the work around a step is done by units of
/// their own: <see cref="GridRegions"/> (the static bodies of blocks), <see cref="FixturePool"/> (reuse of fixtures
/// and bodies), <see cref="SeamFilter"/> (which contacts may push), <see cref="PairTable"/> (the touching pairs and
/// their events), <see cref="KinematicTriggerProbe"/> (the trigger touches Aether leaves out) and
/// <see cref="ContactDispatcher"/> (handing the events out after the step).
/// <para>
/// Bodies: each active <see cref="Rigidbody"/> is an Aether body; its colliders and those of its children without a
/// body of their own become its fixtures. A collider with no body above it is a static grid collider, a fixture on
/// its grid region's shared static body.
/// </para>
/// <para>
/// Static–static pairs never touch. Layers (<see cref="Collider.Layer"/>) filter contacts but not queries. The grid's
/// cell size and the layers apart come from the runtime's <see cref="PhysicsOptions"/> when the scene is made.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float MinExtent = 0.001f;

    /// <summary>Physics steps a body that may sleep lies still before it falls asleep: a tenth of a second.</summary>
    private const int StillStepsToSleep = 5;
    private const float RadiansToDegrees = 180f / MathF.PI;

    private static readonly Lock SettingsGate = new();

    private readonly Scene scene;
    private readonly World world;
    private readonly LayeredBroadPhase broadPhase;
    private readonly List<BodyBinding> bodies = [];
    private readonly GridRegions regions;
    private readonly FixturePool pool;
    private readonly SeamFilter seams;
    private readonly ContactDispatcher dispatcher;
    private readonly PairTable pairs;
    private readonly KinematicTriggerProbe kinematicTriggers;
    private readonly Action<ColliderBinding, Fixture> configure;
    private readonly int[] layerMasks = new int[PhysicsLayers.Count];
    private readonly List<ColliderBinding> scratchBindings = [];
    private Vector2 gravity = new(0, -9.81f);
    private int continuousBodies;
    private bool disposed;

    // A body was moved by code since the last step, and Aether has still to pair its shapes up.
    private bool movedSinceStep;
    private BodyBinding? lastMoved;

    // Blocks whose fixture waits until something moving comes near or a query meets them, by the proxy id each has
    // in the grid already; and those placed since the bodies last looked around them.
    private ColliderBinding?[] unbuilt = [];
    private int unbuiltCount;
    private readonly List<ColliderBinding> freshUnbuilt = [];
    private readonly List<int> buildAfterStep = [];
    private readonly int blocksBuiltWhole;
    private readonly BroadPhaseQueryCallback buildCallback = static _ => true;

    internal PhysicsWorld(Scene scene, PhysicsOptions options)
    {
        this.scene = scene;
        GridCellSize = options.GridCellSize;
        blocksBuiltWhole = options.BlocksBuiltWhole;
        broadPhase = new LayeredBroadPhase(options.SelfApartLayer, GridCellSize);
        world = new World(broadPhase) { Gravity = ToAether(gravity) };
        Array.Fill(layerMasks, (int)Category.All);
        foreach (var (a, b) in options.LayersApart)
        {
            SetMask(a, b, false);
        }

        regions = new GridRegions(world, GridCellSize);
        pool = new FixturePool(world);
        seams = new SeamFilter(GridCellSize);
        dispatcher = new ContactDispatcher(scene);
        pairs = new PairTable(scene, world, dispatcher);
        kinematicTriggers = new KinematicTriggerProbe(broadPhase);
        broadPhase.Build = BuildBlock;
        world.ContactManager.PreSolve = seams.Filter;
        world.ContactManager.BeginContact = pairs.BeginContact;
        world.ContactManager.EndContact = pairs.EndContact;
        configure = Configure;
        candidateCallback = CollectCandidate;
        rayCallback = CollectRayHit;
    }

    /// <summary>Side of a grid cell, the size of a block, as the runtime's options gave it.</summary>
    public float GridCellSize { get; }

    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = ToAether(value);
        }
    }

    public int StepCount { get; private set; }

    /// <summary>
    /// Called just before and just after Aether steps, with the engine's own work outside: the benchmarks watch what
    /// the game does to its bodies between steps here, to replay it to a bare Aether world.
    /// </summary>
    internal Action? BeforeAetherStep { get; set; }

    internal Action? AfterAetherStep { get; set; }

    /// <summary>Aether bodies in the world: one per rigid body plus one per static grid region in use.</summary>
    internal int AetherBodyCount => world.BodyList.Count;

    internal int GridRegionCount => regions.Count;

    /// <summary>Makes room for <paramref name="count"/> more one-block grid colliders: their proxies, cells and counts.</summary>
    internal void ReserveGridColliders(int count)
    {
        broadPhase.ReserveStatic(count);
        seams.Reserve(count);
    }

    /// <summary>Number of collider pairs touching after the last step that a behaviour on either side hears.</summary>
    internal int TouchingPairCount => pairs.Count;

    /// <summary>Counts deliveries: an object destroyed before the last one has had every exit of its life delivered.</summary>
    internal long Deliveries => dispatcher.Deliveries;

    // ----- layers -----

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMasks[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>Sets whether colliders of the two layers touch (both ways). Existing contacts follow at the next step.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (GetLayerCollision(layerA, layerB) == collide)
        {
            return;
        }

        SetMask(layerA, layerB, collide);
        foreach (var body in world.BodyList)
        {
            foreach (var fixture in body.FixtureList)
            {
                if (fixture.Tag is ColliderBinding cb)
                {
                    fixture.CollidesWith = (Category)layerMasks[cb.Collider.Layer];
                }
            }
        }
    }

    private void SetMask(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        else
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }
    }

    private static void CheckLayer(int layer) => PhysicsLayers.Check(layer);

    // ----- stepping -----

    internal void Step(float dt)
    {
        StepCount++;
        if (disposed)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var bb = bodies[i];
            bb.Previous = bb.Current;
            bb.AsleepBeforeStep = !bb.Body.Awake;
            if (bb.AsleepBeforeStep)
            {
                // No extra gravity on a sleeping body: the force would wake it.
                continue;
            }

            var scale = bb.Component.GravityScale;
            if (scale != 1f && scale != 0f && bb.Body.BodyType == AetherBodyType.Dynamic)
            {
                // Aether has one gravity for all; the difference acts as a force for this step.
                bb.Body.ApplyForce(ToAether((scale - 1f) * bb.Body.Mass * gravity));
            }
        }

        BuildBlocksNearBodies();
        if (movedSinceStep)
        {
            PairUpMoves();
        }

        BeforeAetherStep?.Invoke();

        // Continuous collision is one switch for all of Aether: on only while a body asks for it, since its pass
        // allocates every step. The lock keeps worlds on other threads (tests) from flipping it mid-step.
        lock (SettingsGate)
        {
            Settings.ContinuousPhysics = continuousBodies > 0;
            world.Step(dt);
        }

        BuildMetInStep();
        AfterAetherStep?.Invoke();
        CopyBodiesToObjects();
        FindTouchingPairs();
    }

    /// <summary>Hands out the contact events of the steps since the last delivery (see <see cref="ContactDispatcher"/>).</summary>
    internal void DeliverEvents() => dispatcher.Deliver(pairs);

    /// <summary>Brings the pair table up to this step: Aether's touches, then our own tests of kinematic triggers.</summary>
    private void FindTouchingPairs()
    {
        pairs.BeginStep();

        // After all of Aether's pairs, so that a pair Aether reports is never tested again here.
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is { Live: true, IsKinematic: true } bb)
            {
                kinematicTriggers.FindTouches(bb, pairs);
            }
        }

        pairs.EndStep();
    }

    /// <summary>
    /// Has Aether pair up the shapes moved by code since the last step, as a step does first (a benchmark that
    /// runs no steps asks for it). Aether does so for every move and new shape so far when a body is set where it
    /// stands with contacts asked for; any live body will do.
    /// </summary>
    internal void PairUpMoves()
    {
        movedSinceStep = false;
        var bb = lastMoved is { Live: true } moved ? moved : bodies.Find(static b => b.Live);
        lastMoved = null;
        if (bb is null)
        {
            return;
        }

        var body = bb.Body;
        var p = body.Position;
        body.SetTransform(ref p, body.Rotation);
    }

    private void CopyBodiesToObjects()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var bb = bodies[i];
            if (!bb.Live || bb.IsStatic)
            {
                continue;
            }

            var body = bb.Body;

            // Aether moves no sleeping body, and one it woke or put to sleep in the step is awake or was before it.
            if (bb.AsleepBeforeStep && !body.Awake)
            {
                continue;
            }

            var position = ToNumerics(body.Position);
            var obj = bb.Component.GameObject;
            var rotation = body.FixedRotation ? obj.Rotation : body.Rotation * RadiansToDegrees;
            if (position != bb.Current || rotation != obj.Rotation)
            {
                obj.SetPositionFromPhysics(position, rotation);
            }

            bb.Current = position;
            if (body.SleepingAllowed && body.Awake)
            {
                SleepIfStill(bb);
            }
        }
    }

    /// <summary>
    /// Aether lets a body sleep after half a second of lying still; a heap of items just thrown would keep the solver
    /// busy all that time. A body that may sleep goes to sleep here after <see cref="StillStepsToSleep"/> steps below
    /// Aether's own speed limits, which under gravity only a supported body stays below. Should it still touch
    /// something awake, Aether wakes it again in the next step.
    /// </summary>
    private static void SleepIfStill(BodyBinding bb)
    {
        var body = bb.Body;
        var v = body.LinearVelocity;
        var w = body.AngularVelocity;
        if ((v.X * v.X) + (v.Y * v.Y) > Settings.LinearSleepTolerance * Settings.LinearSleepTolerance
            || w * w > Settings.AngularSleepTolerance * Settings.AngularSleepTolerance)
        {
            bb.StillSteps = 0;
        }
        else if (++bb.StillSteps >= StillStepsToSleep)
        {
            bb.StillSteps = 0;
            body.Awake = false;
        }
    }

    /// <summary>
    /// How far to draw a body from its object's position: lerp(previous step, last step, alpha) minus the last step.
    /// </summary>
    internal Vector2 InterpolatedOffset(Rigidbody body, float alpha)
    {
        if (body.Binding is not { Live: true } bb || bb.World != this)
        {
            return Vector2.Zero;
        }

        return (bb.Previous - bb.Current) * (1f - Math.Clamp(alpha, 0f, 1f));
    }

    // ----- colliders -----

    internal void AddCollider(Collider c)
    {
        if (disposed || !c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var cb = BindingOf(c);
        if (cb.Live)
        {
            return;
        }

        var owner = FindOwner(c.GameObject, null);
        cb.Live = true;
        Build(cb, owner is null ? null : EnsureBody(owner));
    }

    internal void RemoveCollider(Collider c)
    {
        if (!disposed && c.Binding is { Live: true } cb && cb.World == this)
        {
            Retire(cb);
        }
    }

    internal void ColliderMoved(Collider c)
    {
        if (disposed || c.Binding is not { Live: true } cb || cb.World != this)
        {
            return;
        }

        // Re-parenting can put the collider under another body, or under none.
        var owner = FindOwner(c.GameObject, null);
        var ownerBinding = owner is null ? null : EnsureBody(owner);
        if (ownerBinding != cb.Owner)
        {
            Rebuild(cb, ownerBinding);
            return;
        }

        var placement = PlacementOf(c, cb.Owner);
        if (!placement.Near(cb.Placement) || (cb.Owner is null && regions.Of(placement.Center) != regions.Of(cb.Placement.Center)))
        {
            Rebuild(cb, cb.Owner);
        }
    }

    internal void ColliderChanged(Collider c)
    {
        if (disposed)
        {
            return;
        }

        if (!c.Enabled)
        {
            if (c.Binding is { Live: true } off && off.World == this)
            {
                Retire(off, setAside: true);
            }
        }
        else if (c.Binding is { Live: true } cb && cb.World == this)
        {
            Rebuild(cb, cb.Owner);
        }
        else
        {
            AddCollider(c);
        }
    }

    private ColliderBinding BindingOf(Collider c)
    {
        if (c.Binding is { } existing && existing.World == this)
        {
            return existing;
        }

        var cb = new ColliderBinding(this, c);
        c.Binding = cb;
        return cb;
    }

    /// <summary>The nearest rigid body on the object or above it, skipping one that is being removed.</summary>
    private static Rigidbody? FindOwner(GameObject obj, Rigidbody? skip)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && rb != skip && !rb.IsDestroyed)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Takes a collider out of the world at once and ends its contacts; set aside, its fixtures wait for its return.</summary>
    private void Retire(ColliderBinding cb, bool setAside = false)
    {
        pairs.EndPairs(cb);
        var owner = cb.Owner;
        if (setAside)
        {
            FixturePool.SetAside(cb);
        }

        DestroyFixtures(cb, recycle: !setAside);
        if (owner is not null)
        {
            owner.Colliders.Remove(cb);
            if (owner.Live)
            {
                UpdateMass(owner);
            }
        }

        cb.Owner = null;
        cb.Live = false;
        cb.Generation++;
        cb.Collider.AttachedBody = null;
    }

    /// <summary>Builds the fixtures again (new shape, place or body); its touching pairs carry on if it still touches.</summary>
    private void Rebuild(ColliderBinding cb, BodyBinding? owner)
    {
        var old = cb.Owner;
        DestroyFixtures(cb);
        if (old is not null)
        {
            old.Colliders.Remove(cb);
            if (old.Live && old != owner)
            {
                UpdateMass(old);
            }
        }

        Build(cb, owner);
    }

    private void Build(ColliderBinding cb, BodyBinding? owner)
    {
        var c = cb.Collider;
        var placement = PlacementOf(c, owner);
        cb.Owner = owner;
        cb.Placement = placement;
        cb.IsTrigger = c.IsTrigger;
        cb.Host = owner?.Body ?? regions.BodyAt(placement.Center);
        if (!TryLeaveUnbuilt(cb, placement))
        {
            CreateFixtures(cb, placement);
        }

        seams.Add(cb);
        if (owner is not null)
        {
            owner.Reach = MathF.Max(owner.Reach, placement.Center.Length() + (placement.Size.Length() / 2f));
            owner.HasBuilt = false;
            owner.Colliders.Add(cb);
            UpdateMass(owner);
            c.AttachedBody = owner.Component;
        }
        else
        {
            c.AttachedBody = null;
        }
    }

    /// <summary>The shape's centre and angle on its host body (world values for a grid collider) and its scaled size.</summary>
    private static ShapePlacement PlacementOf(Collider c, BodyBinding? owner)
    {
        var obj = c.GameObject;
        var s = obj.LossyScale;
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        var point = obj.TransformPoint(new Vector3(c.Offset, 0));
        var center = new Vector2(point.X, point.Y);
        var angle = obj.Rotation;
        if (owner is not null)
        {
            var bodyObject = owner.Component.GameObject;
            var bodyRotation = bodyObject.Rotation;
            center = GameObject.Rotate(center - bodyObject.Position2, -bodyRotation);
            angle -= bodyRotation;
        }

        center = WorldReach.Hold(center);

        Vector2 size = c switch
        {
            BoxCollider box => Vector2.Abs(box.Size) * scale,
            CircleCollider circle => new Vector2(2f * MathF.Abs(circle.Radius) * MathF.Max(scale.X, scale.Y)),
            CapsuleCollider capsule => Vector2.Abs(capsule.Size) * scale,
            _ => Vector2.Zero,
        };
        return new ShapePlacement(center, angle, size);
    }

    private void CreateFixtures(ColliderBinding cb, ShapePlacement p)
    {
        var host = cb.Host!;
        cb.FixtureCount = 0;
        if (pool.TakeBack(cb, host, p, configure))
        {
            return;
        }

        cb.Area = cb.Collider switch
        {
            CircleCollider => AddCircle(cb, host, p.Center, p.Size.X / 2f),
            CapsuleCollider => AddCapsule(cb, host, p),
            _ => AddBox(cb, host, p.Center, p.Size, p.AngleDegrees),
        };
    }

    // ----- blocks built when needed -----

    /// <summary>
    /// How far past a body's shapes a step can carry the boxes Aether pairs it by: it moves at most
    /// <c>MaxTranslation</c> in a step (and half a unit more for the pushes that part overlapping shapes), and a
    /// moved shape's box stretches ahead by <c>AABBMultiplier</c> times its move plus <c>AABBExtension</c> (a box
    /// kept from an earlier move reaches no farther). A few hundredths more for the polygons' skin and rounding.
    /// </summary>
    private static float StepMargin =>
        ((Settings.MaxTranslation + 0.5f) * (1f + Settings.AABBMultiplier)) + Settings.AABBExtension + 0.05f;

    /// <summary>How far a body moves before it looks around itself again.</summary>
    private const float LookAgainAfter = 2f;

    /// <summary>Blocks placed at once beyond which every body looks around itself again rather than at each of them.</summary>
    private const int FreshLimit = 32;

    /// <summary>
    /// Gives a one-block box of the grid its place in the grid now and its fixture later, when something moving comes
    /// within a step of it or a query meets it (a level's blocks far from anything moving hold no Aether fixture,
    /// shape or proxy). Its place, id and pairing are those its fixture's proxy would have had, so every contact
    /// comes as it would have. Returns false for anything else, which is built at once, and while the world holds
    /// fewer grid shapes than <see cref="PhysicsOptions.BlocksBuiltWhole"/>.
    /// </summary>
    private bool TryLeaveUnbuilt(ColliderBinding cb, ShapePlacement p)
    {
        if (broadPhase.GridCount < blocksBuiltWhole || cb.Owner is not null || cb.Collider is not BoxCollider
            || p.AngleDegrees != 0f || cb.SetAside is { Count: > 0 })
        {
            return false;
        }

        var size = Vector2.Max(p.Size, new Vector2(MinExtent));
        var box = pool.NewBoxBounds(cb.Host!, p.Center, size);
        if (!broadPhase.FitsGrid(ref box))
        {
            return false;
        }

        var id = broadPhase.AddUnbuilt(ref box);
        if (id >= unbuilt.Length)
        {
            Array.Resize(ref unbuilt, Math.Max(64, Math.Max(id + 1, unbuilt.Length * 2)));
        }

        unbuilt[id] = cb;
        unbuiltCount++;
        cb.UnbuiltProxy = id;
        cb.FixtureCount = 0;
        cb.Area = size.X * size.Y;
        if (freshUnbuilt.Count <= FreshLimit && bodies.Count > 0)
        {
            freshUnbuilt.Add(cb);
        }

        return true;
    }

    /// <summary>
    /// Makes the fixture of the unbuilt block with this proxy id: the broad phase met it. Aether takes no fixture in
    /// the middle of a step: a block met there (which <see cref="BuildBlocksNearBodies"/> leaves to a body pushed
    /// farther than a step's move) is built just after it, and its pairs are found at the next pairing.
    /// </summary>
    private void BuildBlock(int id)
    {
        if (world.IsLocked)
        {
            buildAfterStep.Add(id);
            return;
        }

        var cb = unbuilt[id]!;
        unbuilt[id] = null;
        unbuiltCount--;
        cb.UnbuiltProxy = -1;
        broadPhase.HandOut(id);
        CreateFixtures(cb, cb.Placement);
    }

    private void BuildMetInStep()
    {
        foreach (var id in buildAfterStep)
        {
            if (unbuilt[id] is not null)
            {
                BuildBlock(id);
            }
        }

        buildAfterStep.Clear();
    }

    /// <summary>Makes a block's fixture now if it still waits for one (for what reads the fixtures themselves).</summary>
    internal void BuildNow(ColliderBinding cb)
    {
        if (cb.UnbuiltProxy >= 0 && cb.World == this)
        {
            BuildBlock(cb.UnbuiltProxy);
        }
    }

    /// <summary>
    /// Before a step (Aether may not be given fixtures during one): every block within a step's reach of a body that
    /// can move gets its fixture, so every pair Aether finds in the step has its two fixtures. A body looks around
    /// itself again only once it has moved <see cref="LookAgainAfter"/> from where it last looked, or when its shapes
    /// grew; a sleeping body stays where it was.
    /// </summary>
    private void BuildBlocksNearBodies()
    {
        if (unbuiltCount == 0)
        {
            freshUnbuilt.Clear();
            return;
        }

        if (freshUnbuilt.Count > 0)
        {
            BuildFreshNearBodies();
        }

        var margin = StepMargin;
        for (var i = 0; i < bodies.Count; i++)
        {
            var bb = bodies[i];
            if (!bb.Live || bb.IsStatic || bb.Colliders.Count == 0 || (bb.HasBuilt && !bb.Body.Awake))
            {
                continue;
            }

            var p = bb.Body.Position;
            var near = bb.Reach + margin;
            ref var built = ref bb.Built;
            if (bb.HasBuilt && p.X - near >= built.LowerBound.X && p.Y - near >= built.LowerBound.Y
                && p.X + near <= built.UpperBound.X && p.Y + near <= built.UpperBound.Y)
            {
                continue;
            }

            var far = near + LookAgainAfter;
            built = new AABB(new AetherVector2(p.X - far, p.Y - far), new AetherVector2(p.X + far, p.Y + far));
            bb.HasBuilt = true;
            broadPhase.QueryGrid(buildCallback, ref built);
        }
    }

    /// <summary>Blocks placed since the last step inside the area a body has looked at get their fixtures too.</summary>
    private void BuildFreshNearBodies()
    {
        if (freshUnbuilt.Count > FreshLimit)
        {
            foreach (var bb in bodies)
            {
                bb.HasBuilt = false;
            }
        }
        else
        {
            foreach (var cb in freshUnbuilt)
            {
                if (cb.UnbuiltProxy < 0)
                {
                    continue;
                }

                broadPhase.GetFatAABB(cb.UnbuiltProxy, out var box);
                foreach (var bb in bodies)
                {
                    if (bb.HasBuilt && AABB.TestOverlap(ref bb.Built, ref box))
                    {
                        BuildBlock(cb.UnbuiltProxy);
                        break;
                    }
                }
            }
        }

        freshUnbuilt.Clear();
    }

    /// <summary>A box between two end circles: the round ends ride over the seams between blocks. Returns its area.</summary>
    private float AddCapsule(ColliderBinding cb, Body host, ShapePlacement p)
    {
        var width = MathF.Max(p.Size.X, 2f * MinExtent);
        var straight = p.Size.Y - width;
        if (straight <= MinExtent)
        {
            return AddCircle(cb, host, p.Center, MathF.Max(width, p.Size.Y) / 2f);
        }

        var r = width / 2f;
        var axis = GameObject.Rotate(new Vector2(0, straight / 2f), p.AngleDegrees);
        var box = AddBox(cb, host, p.Center, new Vector2(width, straight), p.AngleDegrees);
        AddCircle(cb, host, p.Center + axis, r);
        AddCircle(cb, host, p.Center - axis, r);
        return box + (MathF.PI * r * r);
    }

    private float AddBox(ColliderBinding cb, Body host, Vector2 center, Vector2 size, float angleDegrees)
    {
        size = Vector2.Max(size, new Vector2(MinExtent));
        if (pool.ReuseBox(host, center, size, angleDegrees) is { } spare)
        {
            Configure(cb, spare);
            return size.X * size.Y;
        }

        if (angleDegrees == 0f)
        {
            Configure(cb, pool.NewBox(host, center, size));
            return size.X * size.Y;
        }

        var vertices = PolygonTools.CreateRectangle(size.X / 2f, size.Y / 2f, ToAether(center), angleDegrees * DegreesToRadians);

        // Aether's polygon contact test starts its search from the two shapes' centroids, and works a centroid out
        // only for a shape with density; without one it sits at the body's origin. A grid region's body is at the
        // world origin, so a tall block (a door) off to one side of it could be met through its far face: a deep
        // contact that threw a walker beside it through the block. Made with a density, the shape has its true
        // centroid, which it keeps with none; the body's mass is set from its colliders (see UpdateMass).
        var shape = new PolygonShape(vertices, 1f) { Density = 0f };
        Configure(cb, host.CreateFixture(shape));
        return size.X * size.Y;
    }

    private float AddCircle(ColliderBinding cb, Body host, Vector2 center, float radius)
    {
        radius = MathF.Max(radius, MinExtent);
        var fixture = pool.ReuseCircle(host, center, radius) ?? host.CreateFixture(new CircleShape(radius, 0f) { Position = ToAether(center) });
        Configure(cb, fixture);
        return MathF.PI * radius * radius;
    }

    private void Configure(ColliderBinding cb, Fixture fixture)
    {
        var c = cb.Collider;
        fixture.Tag = cb;
        fixture.Friction = c.Friction;

        fixture.CollisionCategories = (Category)(1 << c.Layer);
        fixture.CollidesWith = (Category)layerMasks[c.Layer];
        cb.AddFixture(fixture);
    }

    /// <summary>Takes the fixtures off their host; recycled, they wait for the next collider (not for one set aside).</summary>
    private void DestroyFixtures(ColliderBinding cb, bool recycle = true)
    {
        seams.Remove(cb);
        if (cb.UnbuiltProxy >= 0)
        {
            // As the fixture's proxy would have gone.
            broadPhase.RemoveProxy(cb.UnbuiltProxy);
            unbuilt[cb.UnbuiltProxy] = null;
            unbuiltCount--;
            cb.UnbuiltProxy = -1;
        }

        var host = cb.Host;
        for (var i = 0; i < cb.FixtureCount; i++)
        {
            var fixture = cb.FixtureAt(i);
            host?.Remove(fixture);
            if (recycle && host is not null)
            {
                pool.Recycle(fixture, cb.Placement.AngleDegrees);
            }
        }

        cb.ClearFixtures();
        cb.Host = null;
    }

    // ----- bodies -----

    internal void AddBody(Rigidbody b)
    {
        if (disposed || EnsureBody(b) is not { } bb)
        {
            return;
        }

        AdoptColliders(b.GameObject, bb);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (disposed || b.Binding is not { Live: true } bb || bb.World != this)
        {
            return;
        }

        bb.Live = false;
        scratchBindings.Clear();
        scratchBindings.AddRange(bb.Colliders);
        bb.Colliders.Clear();

        // Only the component goes: its colliders move to the next body up, or to the grid.
        var objectStays = !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        foreach (var cb in scratchBindings)
        {
            if (objectStays)
            {
                DestroyFixtures(cb);
                var next = FindOwner(cb.Collider.GameObject, b);
                Build(cb, next is null ? null : EnsureBody(next));
            }
            else
            {
                pairs.EndPairs(cb);
                DestroyFixtures(cb);
                cb.Owner = null;
                cb.Live = false;
                cb.Generation++;
                cb.Collider.AttachedBody = null;
            }
        }

        scratchBindings.Clear();
        world.Remove(bb.Body);
        pool.RecycleBody(bb.Body);
        bodies.Remove(bb);
        if (bb.Continuous)
        {
            continuousBodies--;
        }

        // The link stays with the component, out of the world, to carry it again when it comes back.
    }

    internal void BodyMoved(Rigidbody b)
    {
        if (disposed || b.Binding is not { Live: true } bb || bb.World != this)
        {
            return;
        }

        var obj = b.GameObject;
        var position = WorldReach.Hold(obj.Position2);
        var radians = obj.Rotation * DegreesToRadians;
        var body = bb.Body;
        if (ToNumerics(body.Position) != position || MathF.Abs(body.Rotation - radians) > 1e-6f)
        {
            // Contacts are read only after a step, so the new pairs of a body moved by code (an area that follows
            // its walker every frame) are found once, just before the next step, not after every move.
            var p = ToAether(position);
            body.SetTransformIgnoreContacts(ref p, radians);
            movedSinceStep = true;
            lastMoved = bb;
        }

        // A body moved by code may have left its support.
        if (!body.Awake && body.BodyType != AetherBodyType.Static)
        {
            body.Awake = true;
        }

        // A jump by code is not drawn as a glide.
        bb.Previous = position;
        bb.Current = position;
    }

    internal void BodyChanged(Rigidbody b)
    {
        if (disposed || b.Binding is not { Live: true } bb || bb.World != this)
        {
            return;
        }

        var body = bb.Body;
        var type = ToAetherType(b.BodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;

            // Aether drops the body's contacts on a type change and would pair it up again only at the end of the
            // next step; moving it onto its own place pairs it up now, so touching pairs carry on without a gap.
            var p = body.Position;
            body.SetTransform(ref p, body.Rotation);
        }

        ApplySettings(bb);
        UpdateMass(bb);
    }

    private BodyBinding? EnsureBody(Rigidbody b)
    {
        if (b.Binding is { Live: true } existing && existing.World == this)
        {
            return existing;
        }

        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        var obj = b.GameObject;
        var position = WorldReach.Hold(obj.Position2);
        var rotation = obj.Rotation * DegreesToRadians;
        var body = pool.ReuseBody(position, rotation, ToAetherType(b.BodyType)) ?? world.CreateBody(ToAether(position), rotation, ToAetherType(b.BodyType));
        var bb = b.Binding is { Live: false } spare && spare.World == this
            ? spare.Restart(body, position)
            : new BodyBinding(this, b, body) { Previous = position, Current = position };
        body.Tag = bb;

        b.Binding = bb;
        bodies.Add(bb);
        ApplySettings(bb);
        if (b.BodyType != BodyType.Static)
        {
            body.LinearVelocity = ToAether(b.StoredVelocity);
        }

        return bb;
    }

    /// <summary>Moves colliders below a new body (that no nearer body owns) onto it.</summary>
    private void AdoptColliders(GameObject obj, BodyBinding bb)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.Binding is { Live: true } cb && cb.World == this && cb.Owner != bb)
            {
                Rebuild(cb, bb);
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<Rigidbody>() is not { IsDestroyed: false })
            {
                AdoptColliders(child, bb);
            }
        }
    }

    private void ApplySettings(BodyBinding bb)
    {
        var b = bb.Component;
        var body = bb.Body;
        body.FixedRotation = b.FixedRotation;
        body.LinearDamping = b.LinearDamping;
        body.IgnoreGravity = b.GravityScale == 0f;
        body.IsBullet = b.Continuous;

        // A sleeping body meets nothing new of the world until something wakes it, and walkers must always hear
        // theirs: only bodies that ask may sleep.
        body.SleepingAllowed = b.SleepWhenResting;
        if (bb.Continuous != b.Continuous)
        {
            bb.Continuous = b.Continuous;
            continuousBodies += b.Continuous ? 1 : -1;
        }
    }

    /// <summary>Gives every solid fixture the density that makes the body weigh its <see cref="Rigidbody.Mass"/>.</summary>
    private static void UpdateMass(BodyBinding bb)
    {
        var mass = MathF.Max(bb.Component.Mass, 1e-4f);
        var solidArea = 0f;
        var triggerArea = 0f;
        foreach (var cb in bb.Colliders)
        {
            if (cb.IsTrigger)
            {
                triggerArea += cb.Area;
            }
            else
            {
                solidArea += cb.Area;
            }
        }

        // Triggers weigh nothing unless there is nothing else to carry the mass.
        var solidDensity = solidArea > 0f ? mass / solidArea : 0f;
        var triggerDensity = solidArea > 0f || triggerArea <= 0f ? 0f : mass / triggerArea;
        foreach (var cb in bb.Colliders)
        {
            var density = cb.IsTrigger ? triggerDensity : solidDensity;
            for (var i = 0; i < cb.FixtureCount; i++)
            {
                cb.FixtureAt(i).Shape.Density = density;
            }
        }

        bb.Body.ResetMassData();
        if (solidArea <= 0f && triggerArea <= 0f && bb.Body.BodyType == AetherBodyType.Dynamic)
        {
            bb.Body.Mass = mass;
        }
    }

    private static AetherBodyType ToAetherType(BodyType type) => type switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

    // ----- motion -----

    internal bool IsSleeping(Rigidbody b) =>
        b.Binding is { Live: true } bb && bb.World == this && !disposed && !bb.Body.Awake;

    internal Vector2 GetVelocity(Rigidbody b, Vector2 stored) =>
        b.Binding is { Live: true } bb && bb.World == this ? ToNumerics(bb.Body.LinearVelocity) : stored;

    internal void SetVelocity(Rigidbody b, Vector2 v)
    {
        if (b.Binding is { Live: true } bb && bb.World == this && !disposed)
        {
            bb.Body.LinearVelocity = ToAether(v);
        }
    }

    internal void AddForce(Rigidbody b, Vector2 f)
    {
        if (b.Binding is { Live: true } bb && bb.World == this && !disposed)
        {
            bb.Body.ApplyForce(ToAether(f));
        }
    }

    internal void AddImpulse(Rigidbody b, Vector2 i)
    {
        if (b.Binding is { Live: true } bb && bb.World == this && !disposed)
        {
            bb.Body.ApplyLinearImpulse(ToAether(i));
        }
    }

    internal void Dispose()
    {
        disposed = true;
        bodies.Clear();
        Array.Clear(unbuilt);
        unbuiltCount = 0;
        freshUnbuilt.Clear();
        buildAfterStep.Clear();
        regions.Clear();
        seams.Clear();
        pairs.Clear();
        dispatcher.Clear();
    }
}
