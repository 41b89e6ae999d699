using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kinds = Blockhouse.Engine.Physics.ContactEvent.Kinds;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Hands the contact events out to the behaviours, after the step, never from inside Aether (the world is locked
/// while it steps). The order: first the trigger exits caused since the last delivery by disabling, deactivating or
/// destroying a collider; then the step's collision enters, trigger enters, trigger stays (from the step after the
/// enter on) and trigger exits. Within each group pairs go by the lower, then the higher collider
/// <see cref="Collider.Sequence"/>, and the lower side of a pair hears first. A side hears the exit of a pair only
/// if it heard the enter. An event whose collider was removed after the step is dropped, except that exits still
/// reach the side that remains.
/// </summary>
internal sealed class ContactDispatcher
{
    private readonly Scene scene;

    // Room for the contacts of a level at play from the start, so that the first steps do not grow them mid-frame.
    private readonly List<ContactEvent> waitingExits = new(16);
    private List<ContactEvent> stepEvents = new(64);
    private List<ContactEvent> delivering = new(64);

    // The order in which to deliver the events of the list being delivered, by their places in it.
    private int[] deliveryOrder = new int[64];
    private readonly Comparison<int> deliveringOrder;

    // The behaviours an event goes to, gathered before any hears it (a handler may add or remove behaviours). Held
    // in a struct so that storing one needs no check of the array's element type; used as a stack from receiverTop.
    private Receiver[] receivers = new Receiver[16];
    private int receiverTop;

    public ContactDispatcher(Scene scene)
    {
        this.scene = scene;
        deliveringOrder = CompareDelivering;
    }

    /// <summary>Counts deliveries: an object destroyed before the last one has had every exit of its life delivered.</summary>
    public long Deliveries { get; private set; }

    /// <summary>Queues an event of the step just taken.</summary>
    public void Add(in ContactEvent e) => stepEvents.Add(e);

    /// <summary>Queues the exit of a pair ended by a collider leaving the world, delivered before the next step's events.</summary>
    public void AddWaitingExit(in ContactEvent e) => waitingExits.Add(e);

    public void Clear()
    {
        waitingExits.Clear();
        stepEvents.Clear();
    }

    public void Deliver(PairTable pairs)
    {
        Deliveries++;
        if (waitingExits.Count == 0 && stepEvents.Count == 0)
        {
            return;
        }

        // A snapshot: handlers may remove colliders, whose exits then wait for the next delivery. Without exits
        // waiting, the step's list itself is delivered and the emptied one takes its place.
        delivering.Clear();
        var exits = waitingExits.Count;
        if (exits == 0)
        {
            (delivering, stepEvents) = (stepEvents, delivering);
        }
        else
        {
            delivering.AddRange(waitingExits);
            waitingExits.Clear();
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
            Deliver(delivering[deliveryOrder[i]], pairs);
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

    private void Deliver(in ContactEvent e, PairTable pairs)
    {
        if (e.Kind == Kinds.TriggerExit)
        {
            if ((e.Sides & ContactEvent.LowSide) != 0)
            {
                Send(e, ContactEvent.LowSide);
            }

            if ((e.Sides & ContactEvent.HighSide) != 0)
            {
                Send(e, ContactEvent.HighSide);
            }

            return;
        }

        ref var pair = ref Unsafe.NullRef<PairTable.Pair>();
        var version = pairs.Version - 1;
        for (var side = ContactEvent.LowSide; side <= ContactEvent.HighSide; side++)
        {
            // Checked again before each side: the first side's handlers may have removed either collider.
            if (!e.IsCurrent)
            {
                return;
            }

            if (version != pairs.Version)
            {
                version = pairs.Version;
                pair = ref pairs.Find(e.Low, e.High);
            }

            if (Unsafe.IsNullRef(ref pair))
            {
                return;
            }

            if (e.Kind == Kinds.TriggerStay)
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

    private void Send(in ContactEvent e, byte side)
    {
        var own = side == ContactEvent.LowSide ? e.Low : e.High;
        var other = side == ContactEvent.LowSide ? e.High : e.Low;
        var ownObject = own.Collider.GameObject;
        var bodyObject = side == ContactEvent.LowSide ? e.LowBody : e.HighBody;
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
        var normal = side == ContactEvent.LowSide ? -e.Normal : e.Normal;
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

    private void Invoke(Behaviour b, Kinds kind, Collider own, Collider other, Vector2 point, Vector2 normal)
    {
        try
        {
            switch (kind)
            {
                case Kinds.CollisionEnter:
                    b.OnCollisionEnter(new Collision(own, other, point, normal));
                    break;
                case Kinds.TriggerEnter:
                    b.OnTriggerEnter(own, other);
                    break;
                case Kinds.TriggerStay:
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

    private static Hooks HookOf(Kinds kind) => kind switch
    {
        Kinds.CollisionEnter => Hooks.CollisionEnter,
        Kinds.TriggerEnter => Hooks.TriggerEnter,
        Kinds.TriggerStay => Hooks.TriggerStay,
        _ => Hooks.TriggerExit,
    };

    private static string HookName(Kinds kind) => kind switch
    {
        Kinds.CollisionEnter => "OnCollisionEnter",
        Kinds.TriggerEnter => "OnTriggerEnter",
        Kinds.TriggerStay => "OnTriggerStay",
        _ => "OnTriggerExit",
    };

    private struct Receiver
    {
        public Behaviour Behaviour;
    }
}
