namespace Blockhouse.Engine;

/// <summary>
/// Destroyed clones of templates that keep them, waiting to come back as new clones. One comes back only after a
/// physics delivery and a frame have passed since its destroy, so every trigger exit of its old life has gone out
/// to the listeners of that life. A scene load drops them with the scene. A destroyed object has already left the
/// object and tag lists (<see cref="LeaveLists"/>).
/// </summary>
public sealed partial class Scene
{
    /// <summary>Clones kept at most per template; more are left to the collector (a large blast).</summary>
    internal const int MaxRecycledPerTemplate = 256;

    private readonly Dictionary<GameObject, Queue<Recycled>> recycled = new(ReferenceEqualityComparer.Instance);

    /// <summary>Keeps a clone just destroyed, when it can come back as its template's.</summary>
    internal void Recycle(GameObject obj, GameObject template)
    {
        if (!obj.CanComeBackAs(template))
        {
            return;
        }

        if (!recycled.TryGetValue(template, out var queue))
        {
            queue = new Queue<Recycled>();
            recycled[template] = queue;
        }

        if (queue.Count < MaxRecycledPerTemplate)
        {
            queue.Enqueue(new Recycled(obj, Runtime.Time.FrameCount, Physics.Deliveries));
        }
    }

    /// <summary>The longest-kept clone of the template, set back as a new one and at the root; null when none is ready.</summary>
    private GameObject? TakeRecycled(GameObject template)
    {
        if (!template.KeepsClones || !recycled.TryGetValue(template, out var queue) || !queue.TryPeek(out var next)
            || next.Frame >= Runtime.Time.FrameCount || next.Deliveries >= Physics.Deliveries)
        {
            return null;
        }

        queue.Dequeue();
        var obj = next.Object;
        Unlist(obj);
        if (!obj.ComeBackAs(template))
        {
            return null;
        }

        Register(obj);
        AddRootSilently(obj);
        return obj;
    }

    /// <summary>Takes a destroyed object out of the behaviour lists, before it joins them again as a new one.</summary>
    private void Unlist(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b)
            {
                continue;
            }

            // One that has started with no frame updates of its own has already left the frame list.
            if (!b.DoneWithFrames)
            {
                behaviours.Remove(b);
            }

            if (b is Interface.IPointerEnterHandler or Interface.IPointerExitHandler)
            {
                HoverHandlers.Remove(b);
            }
        }
    }

    private readonly record struct Recycled(GameObject Object, long Frame, long Deliveries);
}
