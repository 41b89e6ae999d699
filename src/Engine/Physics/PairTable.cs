using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Blockhouse.Engine.Physics.ShapeMath;
using Kinds = Blockhouse.Engine.Physics.ContactEvent.Kinds;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// The collider pairs touching after the last step, and the events their coming and going makes. Aether reports
/// each contact's touch beginning and ending as it happens; those touches are counted into one entry per collider
/// pair, kept from step to step, so a contact that goes on costs nothing until it ends. A pair begins (its enter is
/// queued) at its first touch and ends (its exit is queued) when its last touch ends or one side leaves the world.
/// <para>
/// Only pairs that some behaviour on either side listens to are kept: an item lying on the floor costs nothing, and a
/// listener that comes later hears the touch begin, since the touching contacts are counted afresh when the scene's
/// behaviours change.
/// </para>
/// </summary>
internal sealed class PairTable(Scene scene, World world, ContactDispatcher events)
{
    private const Hooks ContactHooks = Hooks.TriggerEnter | Hooks.TriggerStay | Hooks.TriggerExit | Hooks.CollisionEnter;

    private readonly Dictionary<Key, Pair> pairs = new(256);
    private readonly List<Key> endedKeys = [];

    // The touches Aether began and ended since the pairs were last brought up to date, and the behaviours they were
    // heard by (counted afresh when those change).
    private readonly List<ContactChange> contactChanges = new(64);
    private int countedVersion = -1;
    private int step;

    /// <summary>Number of pairs touching after the last step.</summary>
    public int Count => pairs.Count;

    /// <summary>Counts the pairs coming and going: a reference into the table holds while it stands still.</summary>
    public int Version { get; private set; }

    /// <summary>Aether's report of a touch beginning, inside a step or when code moves a shape.</summary>
    public bool BeginContact(Contact contact)
    {
        NoteContactChange(contact, +1);
        return true;
    }

    public void EndContact(Contact contact) => NoteContactChange(contact, -1);

    /// <summary>
    /// Counts the touches Aether began and ended since the last step into their pairs; then the caller marks the pairs
    /// found by its own tests (<see cref="Mark"/>) and closes the step with <see cref="EndStep"/>.
    /// </summary>
    public void BeginStep()
    {
        step++;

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
    }

    /// <summary>Ends the pairs left with no touch, and queues a stay for each trigger pair that goes on.</summary>
    public void EndStep()
    {
        // Removing while enumerating is allowed for a dictionary's current entry.
        foreach (var (key, pair) in pairs)
        {
            if (pair.Contacts == 0 && pair.Marked != step)
            {
                pairs.Remove(key);
                Version++;
                pair.Low.PairCount--;
                pair.High.PairCount--;
                AddExit(pair);
            }
            else if (pair.Trigger && pair.Began != step && Hears(pair.Low, pair.High, Hooks.TriggerStay))
            {
                // A pair that touched before goes on, sleeping sides and all; a stay no one hears is not queued.
                events.Add(ContactEvent.Make(Kinds.TriggerStay, pair.Low, pair.High, 0));
            }
        }
    }

    /// <summary>Marks a pair found touching by a test of our own (not an Aether contact), for this step.</summary>
    public void Mark(ColliderBinding a, ColliderBinding b) => Touch(a, b, null).Marked = step;

    public bool TouchingThisStep(ColliderBinding a, ColliderBinding b) =>
        pairs.TryGetValue(KeyOf(a, b), out var pair) && (pair.Contacts > 0 || pair.Marked == step);

    /// <summary>Whether a behaviour on either side hears contacts at all.</summary>
    public bool Heard(ColliderBinding a, ColliderBinding b) => Hears(a, b, ContactHooks);

    /// <summary>The pair of the two colliders (low, then high sequence), or a null reference once it has ended.</summary>
    public ref Pair Find(ColliderBinding low, ColliderBinding high) =>
        ref CollectionsMarshal.GetValueRefOrNullRef(pairs, new Key(low.Sequence, high.Sequence));

    /// <summary>Ends every pair of a collider leaving the world; trigger exits wait for the next delivery.</summary>
    public void EndPairs(ColliderBinding cb)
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
            Version++;
            pair.Low.PairCount--;
            pair.High.PairCount--;
            if (pair.Trigger && pair.Entered != 0)
            {
                events.AddWaitingExit(ContactEvent.Make(Kinds.TriggerExit, pair.Low, pair.High, pair.Entered));
            }
        }

        endedKeys.Clear();
        cb.PairCount = 0;
    }

    public void Clear()
    {
        pairs.Clear();
        Version++;
        contactChanges.Clear();
    }

    private void NoteContactChange(Contact contact, int delta)
    {
        if (contact.FixtureA.Tag is ColliderBinding a && contact.FixtureB.Tag is ColliderBinding b && a != b && a.Live && b.Live
            && Heard(a, b))
        {
            contactChanges.Add(new ContactChange(a, b, a.Generation, b.Generation, delta, contact));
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
            // Not Enabled: that flag is off for every trigger contact (see SeamFilter).
            if (contact.IsTouching && contact.FixtureA.Tag is ColliderBinding a && contact.FixtureB.Tag is ColliderBinding b && a != b
                && a.Live && b.Live && Heard(a, b))
            {
                Touch(a, b, contact).Contacts++;
            }
        }
    }

    private void AddExit(in Pair old)
    {
        if (old.Trigger && old.Entered != 0)
        {
            events.Add(ContactEvent.Make(Kinds.TriggerExit, old.Low, old.High, old.Entered));
        }
    }

    /// <summary>Whether a behaviour on either side overrides one of the hooks.</summary>
    private bool Hears(ColliderBinding a, ColliderBinding b, Hooks hooks)
    {
        var version = scene.BehaviourVersion;
        return ((a.Heard(version) | b.Heard(version)) & hooks) != 0;
    }

    /// <summary>
    /// The pair of two touching colliders, begun (its enter queued) if it is new. A collider turned into a trigger
    /// or back ends its old pair and begins a new one; the touches counted so far carry over.
    /// </summary>
    private ref Pair Touch(ColliderBinding a, ColliderBinding b, Contact? contact)
    {
        var (low, high) = a.Sequence < b.Sequence ? (a, b) : (b, a);
        var key = new Key(low.Sequence, high.Sequence);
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
            Version++;
            low.PairCount++;
            high.PairCount++;
        }

        slot = new Pair { Low = low, High = high, Trigger = trigger, Began = step, Contacts = contacts };
        if (trigger)
        {
            events.Add(ContactEvent.Make(Kinds.TriggerEnter, low, high, 0));
            return ref slot;
        }

        var (point, normal) = ContactPoint(contact is not null && Joins(contact, low, high) ? contact : null, low, high);
        events.Add(ContactEvent.Make(Kinds.CollisionEnter, low, high, 0) with { Point = point, Normal = normal });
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

    private static Key KeyOf(ColliderBinding a, ColliderBinding b) =>
        a.Sequence < b.Sequence ? new Key(a.Sequence, b.Sequence) : new Key(b.Sequence, a.Sequence);

    private readonly record struct Key(long Low, long High);

    public struct Pair
    {
        public ColliderBinding Low;
        public ColliderBinding High;
        public bool Trigger;

        /// <summary>The sides (<see cref="ContactEvent.LowSide"/>, <see cref="ContactEvent.HighSide"/>) that have heard the enter, and so will hear stays and the exit.</summary>
        public byte Entered;

        /// <summary>The step in which the pair began: it hears its enter, not a stay, then.</summary>
        public int Began;

        /// <summary>The touching Aether contacts between the two (one for each pair of their shapes).</summary>
        public int Contacts;

        /// <summary>The last step in which a test of our own found the two touching.</summary>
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
}
