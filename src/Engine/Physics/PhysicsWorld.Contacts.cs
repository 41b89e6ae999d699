using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Blockhouse.Engine.Physics.ShapeMath;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;
using ManifoldType = nkast.Aether.Physics2D.Collision.ManifoldType;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Blockhouse.Engine.Physics;

/// <summary>Touching pairs, their diff from step to step and the delivery of contact events.</summary>
public sealed partial class PhysicsWorld
{
    private const byte LowSide = 1;
    private const byte HighSide = 2;

    // Room for the contacts of a level at play from the start, so that the first steps do not grow them mid-frame.
    private readonly List<ContactEvent> queuedExits = new(16);
    private List<ContactEvent> stepEvents = new(64);
    private List<ContactEvent> delivering = new(64);

    // The order in which to deliver the events of the list being delivered, by their places in it.
    private int[] deliveryOrder = new int[64];
    private readonly Comparison<int> deliveringOrder;
    private readonly List<PairKey> endedKeys = [];

    // The behaviours an event goes to, gathered before any hears it (a handler may add or remove behaviours). Held
    // in a struct so that storing one needs no check of the array's element type; used as a stack from receiverTop.
    private Receiver[] receivers = new Receiver[16];
    private int receiverTop;
    private readonly List<Fixture> candidates = new(64);
    private readonly QueryReportFixtureDelegate candidateCallback;
    // Gathers the fixtures of the broad phase's shapes it is called with into proxyTarget, set before each query.
    private readonly BroadPhaseQueryCallback proxyCallback;
    private List<Fixture>? proxyTarget;
    private readonly Vector2[] verticesA = new Vector2[MaxVertices];
    private readonly Vector2[] normalsA = new Vector2[MaxVertices];
    private readonly Vector2[] verticesB = new Vector2[MaxVertices];
    private readonly Vector2[] normalsB = new Vector2[MaxVertices];
    private readonly Dictionary<PairKey, ContactPair> pairs = new(256);
    private int pairStep;

    // The touches Aether began and ended since the pairs were last brought up to date, and the behaviours they were
    // heard by (counted afresh when those change).
    private readonly List<ContactChange> contactChanges = new(64);
    private int countedVersion = -1;

    // Counts the pairs coming and going: a reference into the table holds while it stands still.
    private int pairsVersion;

    private enum EventKind : byte
    {
        CollisionEnter,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>Number of collider pairs touching after the last step that a behaviour on either side hears.</summary>
    internal int TouchingPairCount => pairs.Count;

    /// <summary>
    /// Runs on every touching contact before Aether solves it; a contact switched off here still reports touching.
    /// <para>
    /// Triggers are plain fixtures, not Aether sensors: Aether tests a sensor with a routine that allocates on every
    /// contact and step, and background blocks are triggers that walkers touch all the time. Their contacts are
    /// switched off, so they never push.
    /// </para>
    /// <para>
    /// A face of a block that another solid block covers is inside the wall or floor: a contact pushing out through
    /// it is the seam between two blocks catching a body that slides along them, and is switched off too.
    /// </para>
    /// </summary>
    private void FilterContact(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is not ColliderBinding a || contact.FixtureB.Tag is not ColliderBinding b)
        {
            return;
        }

        if (a.IsTrigger || b.IsTrigger
            || (a.FillsCell && b.Owner is not null && ThroughCoveredFace(contact, a, blockIsA: true))
            || (b.FillsCell && a.Owner is not null && ThroughCoveredFace(contact, b, blockIsA: false)))
        {
            contact.Enabled = false;
        }
    }

    /// <summary>
    /// Whether a contact with a block pushes out through a face that the next cell's solid block covers. A round
    /// shape on a corner is pushed along the corner's open face instead when the other face is covered: the corner
    /// is only the seam in a flat wall or floor.
    /// </summary>
    private bool ThroughCoveredFace(Contact contact, ColliderBinding block, bool blockIsA)
    {
        // Grid bodies sit unturned at the origin, so a block's own points and normals are already in world space.
        ref var m = ref contact.Manifold;
        var covered = CoveredSidesOf(block);
        if (blockIsA && m.Type == ManifoldType.FaceA && OnCorner(ToNumerics(m.LocalPoint) - block.Placement.Center, out var sx, out var sy))
        {
            // A circle on the corner: Aether's normal runs from the corner to the circle's centre.
            var besideCovered = IsCovered(covered, sx, 0);
            var aboveOrBelowCovered = IsCovered(covered, 0, sy);
            if (besideCovered && aboveOrBelowCovered)
            {
                return true;
            }

            if (besideCovered)
            {
                m.LocalNormal = new AetherVector2(0, sy);
            }
            else if (aboveOrBelowCovered)
            {
                m.LocalNormal = new AetherVector2(sx, 0);
            }

            return false;
        }

        Vector2 outward;
        if (m.Type == ManifoldType.FaceA)
        {
            outward = blockIsA ? ToNumerics(m.LocalNormal) : -WorldNormal(contact.FixtureA.Body, m.LocalNormal);
        }
        else if (m.Type == ManifoldType.FaceB)
        {
            outward = blockIsA ? -WorldNormal(contact.FixtureB.Body, m.LocalNormal) : ToNumerics(m.LocalNormal);
        }
        else
        {
            return false;
        }

        const float Straight = 0.99f;
        if (MathF.Abs(outward.X) >= Straight)
        {
            return IsCovered(covered, MathF.Sign(outward.X), 0);
        }

        return MathF.Abs(outward.Y) >= Straight && IsCovered(covered, 0, MathF.Sign(outward.Y));
    }

    /// <summary>The block's covered sides, looked up again only after a solid block came or went somewhere.</summary>
    private CoveredSides CoveredSidesOf(ColliderBinding block)
    {
        if (block.CoveredVersion != solidCellsVersion)
        {
            var (cx, cy) = block.Cell;
            var sides = CoveredSides.None;
            sides |= solidCells.ContainsKey((cx - 1, cy)) ? CoveredSides.Left : CoveredSides.None;
            sides |= solidCells.ContainsKey((cx + 1, cy)) ? CoveredSides.Right : CoveredSides.None;
            sides |= solidCells.ContainsKey((cx, cy - 1)) ? CoveredSides.Below : CoveredSides.None;
            sides |= solidCells.ContainsKey((cx, cy + 1)) ? CoveredSides.Above : CoveredSides.None;
            block.Covered = sides;
            block.CoveredVersion = solidCellsVersion;
        }

        return block.Covered;
    }

    private static bool IsCovered(CoveredSides sides, int dx, int dy)
    {
        var side = dx < 0 ? CoveredSides.Left
            : dx > 0 ? CoveredSides.Right
            : dy < 0 ? CoveredSides.Below
            : dy > 0 ? CoveredSides.Above
            : CoveredSides.None;
        return (sides & side) != 0;
    }

    /// <summary>Whether a point (from the block's centre) is one of its corners, and which.</summary>
    private static bool OnCorner(Vector2 fromCenter, out int sx, out int sy)
    {
        const float Tolerance = 1e-3f;
        const float Half = GridCellSize / 2f;
        sx = fromCenter.X > 0 ? 1 : -1;
        sy = fromCenter.Y > 0 ? 1 : -1;
        return MathF.Abs(MathF.Abs(fromCenter.X) - Half) <= Tolerance && MathF.Abs(MathF.Abs(fromCenter.Y) - Half) <= Tolerance;
    }

    private static Vector2 WorldNormal(Body body, AetherVector2 localNormal)
    {
        body.GetTransform(out var xf);
        return Turn(xf, localNormal);
    }

    private bool CollectCandidate(Fixture fixture)
    {
        candidates.Add(fixture);
        return true;
    }

    private bool CollectProxy(int proxyId)
    {
        proxyTarget!.Add(broadPhase.GetProxy(proxyId).Fixture);
        return true;
    }

    // ----- finding the touching pairs -----

    /// <summary>
    /// Aether reports a contact's touch beginning and ending as it happens (inside a step, or when code takes a shape
    /// away); the touches of colliders someone hears are noted here and counted into their pairs after the step.
    /// </summary>
    private bool BeginContact(Contact contact)
    {
        NoteContactChange(contact, +1);
        return true;
    }

    private void EndContact(Contact contact) => NoteContactChange(contact, -1);

    private void NoteContactChange(Contact contact, int delta)
    {
        if (contact.FixtureA.Tag is ColliderBinding a && contact.FixtureB.Tag is ColliderBinding b && a != b && a.Live && b.Live
            && Heard(a, b))
        {
            contactChanges.Add(new ContactChange(a, b, a.Generation, b.Generation, delta, contact));
        }
    }

    /// <summary>
    /// Brings the pair table up to this step: the touches Aether began and ended are counted into their pairs, the
    /// trigger pairs of kinematic bodies are tested, and a pair left with no touch has ended. The pairs stay in one
    /// table from step to step, so a contact that goes on costs nothing until it ends.
    /// </summary>
    private void FindTouchingPairs()
    {
        pairStep++;

        // Which pairs are heard follows the behaviours; when they change, the touching contacts are counted afresh,
        // so that a listener that comes later hears the touch begin.
        if (countedVersion != scene.BehaviourVersion)
        {
            CountAllContacts();
        }
        else
        {
            ApplyContactChanges();
        }

        contactChanges.Clear();

        // After all of Aether's pairs, so that a pair Aether reports is never tested again here.
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is { Live: true, IsKinematic: true } bb)
            {
                FindKinematicTriggers(bb);
            }
        }

        // Removing while enumerating is allowed for a dictionary's current entry.
        foreach (var (key, pair) in pairs)
        {
            if (pair.Contacts == 0 && pair.Marked != pairStep)
            {
                pairs.Remove(key);
                pairsVersion++;
                pair.Low.PairCount--;
                pair.High.PairCount--;
                AddExit(pair);
            }
            else if (pair.Trigger && pair.Began != pairStep && Hears(pair.Low, pair.High, Hooks.TriggerStay))
            {
                // A pair that touched before goes on, sleeping sides and all; a stay no one hears is not queued.
                stepEvents.Add(MakeEvent(EventKind.TriggerStay, pair.Low, pair.High, 0));
            }
        }
    }

    private void ApplyContactChanges()
    {
        var changes = CollectionsMarshal.AsSpan(contactChanges);
        for (var i = 0; i < changes.Length; i++)
        {
            ref readonly var change = ref changes[i];
            var (a, b) = (change.A, change.B);

            // A collider taken out since (and perhaps back with new shapes) has had its pairs ended already.
            if (!a.Live || !b.Live || a.Generation != change.GenerationA || b.Generation != change.GenerationB)
            {
                continue;
            }

            if (change.Delta > 0)
            {
                Touch(a, b, change.Contact).Contacts++;
                continue;
            }

            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, KeyOf(a, b));
            if (!Unsafe.IsNullRef(ref pair) && pair.Contacts > 0)
            {
                pair.Contacts--;
            }
        }
    }

    /// <summary>Counts every touching contact of heard colliders into its pair, as if each had just begun.</summary>
    private void CountAllContacts()
    {
        countedVersion = scene.BehaviourVersion;
        foreach (var key in pairs.Keys)
        {
            CollectionsMarshal.GetValueRefOrNullRef(pairs, key).Contacts = 0;
        }

        var head = world.ContactManager.ContactList;
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            // Not Enabled: that flag is off for every trigger contact (see FilterContact).
            if (contact.IsTouching && contact.FixtureA.Tag is ColliderBinding a && contact.FixtureB.Tag is ColliderBinding b && a != b
                && a.Live && b.Live && Heard(a, b))
            {
                Touch(a, b, contact).Contacts++;
            }
        }
    }

    private void AddExit(in ContactPair old)
    {
        if (old.Trigger && old.Entered != 0)
        {
            stepEvents.Add(MakeEvent(EventKind.TriggerExit, old.Low, old.High, old.Entered));
        }
    }

    /// <summary>
    /// Whether a behaviour on either side hears contacts at all. A pair no one hears is not kept: an item lying on
    /// the floor costs nothing, and a listener that comes later hears the touch begin.
    /// </summary>
    private bool Heard(ColliderBinding a, ColliderBinding b) =>
        Hears(a, b, Hooks.TriggerEnter | Hooks.TriggerStay | Hooks.TriggerExit | Hooks.CollisionEnter);

    /// <summary>Whether a behaviour on either side overrides one of the hooks.</summary>
    private bool Hears(ColliderBinding a, ColliderBinding b, Hooks hooks)
    {
        var version = scene.BehaviourVersion;
        return ((a.Heard(version) | b.Heard(version)) & hooks) != 0;
    }

    private bool TouchingThisStep(PairKey key) =>
        pairs.TryGetValue(key, out var pair) && (pair.Contacts > 0 || pair.Marked == pairStep);

    /// <summary>Marks a pair found touching by the test of a kinematic body's triggers, for this step.</summary>
    private void AddPair(ColliderBinding a, ColliderBinding b) => Touch(a, b, null).Marked = pairStep;

    /// <summary>
    /// The pair of two touching colliders, begun (its enter queued) if it is new. A collider turned into a trigger
    /// or back ends its old pair and begins a new one; the touches counted so far carry over.
    /// </summary>
    private ref ContactPair Touch(ColliderBinding a, ColliderBinding b, Contact? contact)
    {
        var (low, high) = a.Sequence < b.Sequence ? (a, b) : (b, a);
        var key = new PairKey(low.Sequence, high.Sequence);
        var trigger = low.IsTrigger || high.IsTrigger;
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var exists);
        var contacts = 0;
        if (exists)
        {
            if (slot.Trigger == trigger)
            {
                return ref slot;
            }

            AddExit(slot);
            contacts = slot.Contacts;
        }
        else
        {
            pairsVersion++;
            low.PairCount++;
            high.PairCount++;
        }

        slot = new ContactPair { Low = low, High = high, Trigger = trigger, Began = pairStep, Contacts = contacts };
        if (trigger)
        {
            stepEvents.Add(MakeEvent(EventKind.TriggerEnter, low, high, 0));
            return ref slot;
        }

        var (point, normal) = ContactPoint(contact is not null && Joins(contact, low, high) ? contact : null, low, high);
        stepEvents.Add(MakeEvent(EventKind.CollisionEnter, low, high, 0) with { Point = point, Normal = normal });
        return ref slot;
    }

    /// <summary>Whether a contact noted earlier in the step still joins the two colliders and touches (Aether reuses contacts).</summary>
    private static bool Joins(Contact contact, ColliderBinding low, ColliderBinding high) =>
        contact.IsTouching && contact.FixtureA is { } fa && contact.FixtureB is { } fb
        && ((fa.Tag == low && fb.Tag == high) || (fa.Tag == high && fb.Tag == low));

    /// <summary>A contact point and the normal pointing from the low collider to the high one.</summary>
    private static (Vector2 Point, Vector2 Normal) ContactPoint(Contact? contact, ColliderBinding low, ColliderBinding high)
    {
        if (contact is not null && contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var n, out var points);
            var point = ToNumerics(points[0]);
            if (contact.Manifold.PointCount > 1)
            {
                point = (point + ToNumerics(points[1])) / 2f;
            }

            var normal = ToNumerics(n);
            return (point, contact.FixtureA.Tag == low ? normal : -normal);
        }

        var a = low.Collider.GameObject.Position2;
        var b = high.Collider.GameObject.Position2;
        var d = b - a;
        return ((a + b) / 2f, d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitY);
    }

    /// <summary>
    /// Aether never pairs a kinematic body with a static or kinematic one, but a walker made kinematic to hide must
    /// still touch the bed's trigger; so the trigger pairs of kinematic bodies are tested here, the way Aether tests
    /// its contacts (polygons count their thin skin).
    /// </summary>
    private void FindKinematicTriggers(BodyBinding bb)
    {
        var body = bb.Body;
        body.GetTransform(out var xf);
        for (var i = 0; i < bb.Colliders.Count; i++)
        {
            var cb = bb.Colliders[i];
            for (var f = 0; f < cb.FixtureCount; f++)
            {
                var fixture = cb.Fixtures[f]!;
                fixture.Shape.ComputeAABB(out var aabb, ref xf, 0);
                var upright = IsUprightBox(fixture, xf);
                // Aether pairs this shape with every dynamic one; only the standing ones are left to look at.
                candidates.Clear();
                proxyTarget = candidates;
                broadPhase.QueryStandingTree(proxyCallback, ref aabb);
                candidates.AddRange(NearBlocks(cb, f, ref aabb));
                for (var k = 0; k < candidates.Count; k++)
                {
                    var other = candidates[k];
                    if (other.Body == body || other.Body.BodyType == AetherBodyType.Dynamic || other.Tag is not ColliderBinding ob || !ob.Live)
                    {
                        continue;
                    }

                    // The query hands over shapes whose cells or fattened boxes meet this one; many are apart even
                    // by their own boxes, which cost far less to compare than the shapes. For two upright boxes
                    // (a block and an area), the boxes meeting is the shapes meeting.
                    if (!(cb.IsTrigger || ob.IsTrigger) || !TightBoxesMeet(aabb, other, out var otherXf) || !LayersMeet(fixture, other) || !Heard(cb, ob))
                    {
                        continue;
                    }

                    // Adding a pair that touched this step changes nothing, so the lookup is left to it when the
                    // shapes' test costs nothing; otherwise it comes first and spares the test.
                    if (upright && IsUprightBox(other, otherXf))
                    {
                        AddPair(cb, ob);
                    }
                    else if (!TouchingThisStep(KeyOf(cb, ob)) && FixturesOverlap(fixture, xf, other))
                    {
                        AddPair(cb, ob);
                    }
                }
            }
        }

        candidates.Clear();
    }

    /// <summary>
    /// The grid's shapes that may meet a kinematic fixture's box: those whose fat boxes meet a box a little larger,
    /// kept while the fixture stays inside it and the grid is as it was. A walking trigger finds its blocks once every
    /// few steps instead of every step; the shapes' own boxes are compared every step.
    /// </summary>
    private List<Fixture> NearBlocks(ColliderBinding cb, int fixtureIndex, ref AABB aabb)
    {
        const float Reach = 0.5f;
        var near = cb.Near ??= new BlocksNear?[ColliderBinding.MaxFixtures];
        var found = near[fixtureIndex] ??= new BlocksNear();
        var version = broadPhase.GridVersion;
        if (found.Version == version && found.Box.Contains(ref aabb))
        {
            return found.Fixtures;
        }

        found.Version = version;
        found.Box = new AABB(aabb.LowerBound - new AetherVector2(Reach, Reach), aabb.UpperBound + new AetherVector2(Reach, Reach));
        found.Fixtures.Clear();
        proxyTarget = found.Fixtures;
        broadPhase.QueryGrid(proxyCallback, ref found.Box);
        return found.Fixtures;
    }

    /// <summary>Whether the box overlaps the other fixture's own box (its shape's box, skin included, on its body as it stands).</summary>
    private static bool TightBoxesMeet(in AABB box, Fixture other, out Transform xf)
    {
        other.Body.GetTransform(out xf);

        // A standing shape's box was worked out where it stands when it went in (and again when moved); a moving
        // one's spans its whole last step, so it is worked out as it stands now.
        AABB otherBox;
        if (other.Body.BodyType == AetherBodyType.Static)
        {
            other.GetAABB(out otherBox, 0);
        }
        else
        {
            other.Shape.ComputeAABB(out otherBox, ref xf, 0);
        }

        return box.LowerBound.X <= otherBox.UpperBound.X && otherBox.LowerBound.X <= box.UpperBound.X
            && box.LowerBound.Y <= otherBox.UpperBound.Y && otherBox.LowerBound.Y <= box.UpperBound.Y;
    }

    /// <summary>A four-sided polygon with sides along the axes, on a body that is not turned: its box is its shape.</summary>
    private static bool IsUprightBox(Fixture f, in Transform xf)
    {
        if (f.Shape is not PolygonShape { Vertices.Count: 4 } polygon || xf.q.R != 1f || xf.q.i != 0f)
        {
            return false;
        }

        var normals = polygon.Normals;
        for (var i = 0; i < 4; i++)
        {
            if (normals[i].X != 0f && normals[i].Y != 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static bool LayersMeet(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;

    private bool FixturesOverlap(Fixture a, in Transform xfA, Fixture b)
    {
        b.Body.GetTransform(out var xfB);
        if (a.Shape is PolygonShape pa)
        {
            var na = WorldPolygon(pa, xfA, verticesA, normalsA);
            if (b.Shape is PolygonShape pb)
            {
                var nb = WorldPolygon(pb, xfB, verticesB, normalsB);
                return PolygonsOverlap(verticesA.AsSpan(0, na), normalsA.AsSpan(0, na), verticesB.AsSpan(0, nb), normalsB.AsSpan(0, nb), pa.Radius + pb.Radius);
            }

            var cb = (CircleShape)b.Shape;
            return PolygonCircleOverlap(verticesA.AsSpan(0, na), normalsA.AsSpan(0, na), Apply(xfB, cb.Position), cb.Radius + pa.Radius);
        }

        var ca = (CircleShape)a.Shape;
        var centerA = Apply(xfA, ca.Position);
        if (b.Shape is PolygonShape pb2)
        {
            var nb = WorldPolygon(pb2, xfB, verticesB, normalsB);
            return PolygonCircleOverlap(verticesB.AsSpan(0, nb), normalsB.AsSpan(0, nb), centerA, ca.Radius + pb2.Radius);
        }

        var cb2 = (CircleShape)b.Shape;
        return CirclesOverlap(centerA, ca.Radius, Apply(xfB, cb2.Position), cb2.Radius);
    }

    private static PairKey KeyOf(ColliderBinding a, ColliderBinding b) =>
        a.Sequence < b.Sequence ? new PairKey(a.Sequence, b.Sequence) : new PairKey(b.Sequence, a.Sequence);

    /// <summary>Ends every pair of a collider leaving the world; trigger exits wait for the next delivery.</summary>
    private void EndPairs(ColliderBinding cb)
    {
        if (cb.PairCount == 0)
        {
            return;
        }

        endedKeys.Clear();
        foreach (var (key, pair) in pairs)
        {
            if (pair.Low == cb || pair.High == cb)
            {
                endedKeys.Add(key);
            }
        }

        foreach (var key in endedKeys)
        {
            pairs.Remove(key, out var pair);
            pairsVersion++;
            pair.Low.PairCount--;
            pair.High.PairCount--;
            if (pair.Trigger && pair.Entered != 0)
            {
                queuedExits.Add(MakeEvent(EventKind.TriggerExit, pair.Low, pair.High, pair.Entered));
            }
        }

        endedKeys.Clear();
        cb.PairCount = 0;
    }

    private static ContactEvent MakeEvent(EventKind kind, ColliderBinding low, ColliderBinding high, byte sides) =>
        new(kind, low, high, low.Generation, high.Generation, low.Owner?.Component.GameObject, high.Owner?.Component.GameObject, sides);

    // ----- delivery -----

    /// <summary>Counts deliveries: an object destroyed before the last one has had every exit of its life delivered.</summary>
    internal long Deliveries { get; private set; }

    internal void DeliverEvents()
    {
        Deliveries++;
        if (queuedExits.Count == 0 && stepEvents.Count == 0)
        {
            return;
        }

        // A snapshot: handlers may remove colliders, whose exits then wait for the next delivery. Without exits
        // waiting, the step's list itself is delivered and the emptied one takes its place.
        delivering.Clear();
        var exits = queuedExits.Count;
        if (exits == 0)
        {
            (delivering, stepEvents) = (stepEvents, delivering);
        }
        else
        {
            delivering.AddRange(queuedExits);
            queuedExits.Clear();
            delivering.AddRange(stepEvents);
            stepEvents.Clear();
        }

        // The waiting exits first, then the step's events, each part in order.
        var count = delivering.Count;
        if (deliveryOrder.Length < count)
        {
            deliveryOrder = new int[Math.Max(count, deliveryOrder.Length * 2)];
        }

        for (var i = 0; i < count; i++)
        {
            deliveryOrder[i] = i;
        }

        var events = CollectionsMarshal.AsSpan(delivering);
        SortOrder(events, deliveryOrder.AsSpan(0, exits));
        SortOrder(events, deliveryOrder.AsSpan(exits, count - exits));
        for (var i = 0; i < count && deliveryOrder[i] < delivering.Count; i++)
        {
            Deliver(delivering[deliveryOrder[i]]);
        }

        delivering.Clear();
    }

    /// <summary>
    /// Orders places in the list of events by kind, then by the pair's lower and higher sequence numbers. A step has a
    /// handful, for which moving them along one by one beats a general sort; the events stay where they are, as
    /// moving them (references and all) costs far more than moving their places. No two have the same kind and pair,
    /// so the order is the same either way.
    /// </summary>
    private void SortOrder(ReadOnlySpan<ContactEvent> events, Span<int> places)
    {
        if (places.Length > 16)
        {
            places.Sort(deliveringOrder);
            return;
        }

        for (var i = 1; i < places.Length; i++)
        {
            var p = places[i];
            var j = i - 1;
            while (j >= 0 && CompareEvents(events[places[j]], events[p]) > 0)
            {
                places[j + 1] = places[j];
                j--;
            }

            places[j + 1] = p;
        }
    }

    private int CompareDelivering(int a, int b)
    {
        var events = CollectionsMarshal.AsSpan(delivering);
        return CompareEvents(events[a], events[b]);
    }

    private static int CompareEvents(in ContactEvent x, in ContactEvent y)
    {
        var c = ((byte)x.Kind).CompareTo((byte)y.Kind);
        if (c == 0)
        {
            c = x.Low.Sequence.CompareTo(y.Low.Sequence);
        }

        return c != 0 ? c : x.High.Sequence.CompareTo(y.High.Sequence);
    }

    private void Deliver(in ContactEvent e)
    {
        if (e.Kind == EventKind.TriggerExit)
        {
            if ((e.Sides & LowSide) != 0)
            {
                Send(e, LowSide);
            }

            if ((e.Sides & HighSide) != 0)
            {
                Send(e, HighSide);
            }

            return;
        }

        var key = new PairKey(e.Low.Sequence, e.High.Sequence);
        ref var pair = ref Unsafe.NullRef<ContactPair>();
        var version = pairsVersion - 1;
        for (var side = LowSide; side <= HighSide; side++)
        {
            // Checked again before each side: the first side's handlers may have removed either collider.
            if (!IsCurrent(e))
            {
                return;
            }

            if (version != pairsVersion)
            {
                version = pairsVersion;
                pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            }

            if (Unsafe.IsNullRef(ref pair))
            {
                return;
            }

            if (e.Kind == EventKind.TriggerStay)
            {
                if ((pair.Entered & side) == 0)
                {
                    continue;
                }
            }
            else
            {
                pair.Entered |= side;
            }

            Send(e, side);
        }
    }

    private static bool IsCurrent(in ContactEvent e) =>
        e.Low.Live && e.High.Live && e.Low.Generation == e.LowGeneration && e.High.Generation == e.HighGeneration;

    private void Send(in ContactEvent e, byte side)
    {
        var own = side == LowSide ? e.Low : e.High;
        var other = side == LowSide ? e.High : e.Low;
        var ownObject = own.Collider.GameObject;
        var bodyObject = side == LowSide ? e.LowBody : e.HighBody;
        var hook = HookOf(e.Kind);

        var start = receiverTop;
        if (bodyObject == own.Owner?.Component.GameObject)
        {
            // The collider's listeners are known while its body is the one of the event: a side where no behaviour
            // overrides the hook (a block a sensor lies on) has nothing to look through.
            if ((own.Heard(scene.BehaviourVersion) & hook) == 0)
            {
                return;
            }

            AddReceivers(own.Listeners!, hook);
        }
        else
        {
            CollectReceivers(ownObject, hook);
            if (bodyObject is not null && bodyObject != ownObject)
            {
                CollectReceivers(bodyObject, hook);
            }
        }

        // The normal points from the other collider towards this one.
        var normal = side == LowSide ? -e.Normal : e.Normal;
        var end = receiverTop;
        for (var i = start; i < end; i++)
        {
            var b = receivers[i].Behaviour;
            receivers[i].Behaviour = null!;
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            {
                Invoke(b, e.Kind, own.Collider, other.Collider, e.Point, normal);
            }
        }

        receiverTop = start;
    }

    private void AddReceivers(List<Behaviour> listeners, Hooks hook)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            if ((listeners[i].Hooks & hook) != 0)
            {
                PushReceiver(listeners[i]);
            }
        }
    }

    private void CollectReceivers(GameObject obj, Hooks hook)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (b.Hooks & hook) != 0)
            {
                PushReceiver(b);
            }
        }
    }

    private void PushReceiver(Behaviour b)
    {
        if (receiverTop == receivers.Length)
        {
            Array.Resize(ref receivers, receivers.Length * 2);
        }

        receivers[receiverTop++].Behaviour = b;
    }

    private void Invoke(Behaviour b, EventKind kind, Collider own, Collider other, Vector2 point, Vector2 normal)
    {
        try
        {
            switch (kind)
            {
                case EventKind.CollisionEnter:
                    b.OnCollisionEnter(new Collision(own, other, point, normal));
                    break;
                case EventKind.TriggerEnter:
                    b.OnTriggerEnter(own, other);
                    break;
                case EventKind.TriggerStay:
                    b.OnTriggerStay(own, other);
                    break;
                default:
                    b.OnTriggerExit(own, other);
                    break;
            }
        }
        catch (Exception ex)
        {
            scene.Runtime.ReportBehaviourException(b, HookName(kind), ex);
        }
    }

    private static Hooks HookOf(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => Hooks.CollisionEnter,
        EventKind.TriggerEnter => Hooks.TriggerEnter,
        EventKind.TriggerStay => Hooks.TriggerStay,
        _ => Hooks.TriggerExit,
    };

    private static string HookName(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => "OnCollisionEnter",
        EventKind.TriggerEnter => "OnTriggerEnter",
        EventKind.TriggerStay => "OnTriggerStay",
        _ => "OnTriggerExit",
    };

    private readonly record struct PairKey(long Low, long High);

    private struct Receiver
    {
        public Behaviour Behaviour;
    }

    private struct ContactPair
    {
        public ColliderBinding Low;
        public ColliderBinding High;
        public bool Trigger;

        /// <summary>The sides (low 1, high 2) that have heard the enter, and so will hear stays and the exit.</summary>
        public byte Entered;

        /// <summary>The step in which the pair began: it hears its enter, not a stay, then.</summary>
        public int Began;

        /// <summary>The touching Aether contacts between the two (one for each pair of their shapes).</summary>
        public int Contacts;

        /// <summary>The last step in which the test of kinematic triggers found the two touching.</summary>
        public int Marked;
    }

    /// <summary>A touch begun (+1) or ended (-1) between two colliders, in their lives of the moment.</summary>
    private readonly record struct ContactChange(
        ColliderBinding A,
        ColliderBinding B,
        int GenerationA,
        int GenerationB,
        int Delta,
        Contact Contact);

    private readonly record struct ContactEvent(
        EventKind Kind,
        ColliderBinding Low,
        ColliderBinding High,
        int LowGeneration,
        int HighGeneration,
        GameObject? LowBody,
        GameObject? HighBody,
        byte Sides)
    {
        public Vector2 Point { get; init; }

        /// <summary>From the low collider towards the high one.</summary>
        public Vector2 Normal { get; init; }
    }
}
