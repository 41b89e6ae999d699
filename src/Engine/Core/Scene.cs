using System.Numerics;
using System.Runtime.InteropServices;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine;

/// <summary>
/// One loaded scene: its objects, the behaviours in creation order, its physics world and its routines.
/// Loading another scene replaces every object but the survivors.
/// </summary>
public sealed partial class Scene
{
    private readonly ChildList roots = new();
    private readonly List<GameObject> objects = [];
    private readonly Dictionary<string, List<GameObject>> byTag = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<PendingDestroy> pendingDestroys = [];
    private int destroyedSinceCompact;

    // Stands in the object and tag lists where a destroyed object was, until they close up.
    private GameObject? tombstone;
    private bool building;
    private bool started;
    private static long nextSequence;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this, runtime.PhysicsOptions);
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public PhysicsWorld Physics { get; }

    public RoutineScheduler Routines { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Every live object, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects
    {
        get
        {
            for (var i = 0; i < objects.Count; i++)
            {
                if (!objects[i].IsDestroyed)
                {
                    yield return objects[i];
                }
            }
        }
    }

    /// <summary>Sprites, animators and audio sources of active objects, kept by the components themselves.</summary>
    internal SpriteIndex Sprites { get; } = new();

    internal List<Animator> Animators { get; } = [];

    internal List<AudioSource> AudioSources { get; } = [];

    internal List<UiRect> UiRoots { get; } = [];

    /// <summary>The enabled particle pools, drawn over the world.</summary>
    internal List<Graphics.Particles> Particles { get; } = [];

    /// <summary>False once a root comes or changes layer; the next walk sorts them again.</summary>
    internal bool UiRootsSorted { get; set; }

    /// <summary>The shown interface roots, bottom layer first, as they are drawn.</summary>
    public IReadOnlyList<UiRect> InterfaceRoots
    {
        get
        {
            Interface.UiTree.SortRoots(this);
            return UiRoots;
        }
    }

    /// <summary>Behaviours that hear the pointer entering or leaving; while none is active nothing needs the hover.</summary>
    internal List<Behaviour> HoverHandlers { get; } = [];

    /// <summary>Counts behaviours waking and going, so that what listens to a collider's contacts can be cached.</summary>
    internal int BehaviourVersion { get; private set; }

    /// <summary>Changes whenever an object gains or loses a child or a component, so lookups along paths can be kept.</summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged()
    {
        StructureVersion++;
        ListenerVersion++;
        InterfaceVersion++;
    }

    /// <summary>
    /// Changes whenever what lies under a still pointer may have changed: an object comes, goes, is shown or hidden
    /// or scaled, or an interface rectangle moves or resizes. What asks for the pointer's target every frame can keep
    /// the last one until it changes (or the pointer, the window or the interface size does).
    /// </summary>
    public int InterfaceVersion { get; private set; }

    internal void InterfaceChanged() => InterfaceVersion++;

    /// <summary>Sets an interface value, counting a change.</summary>
    internal void InterfaceChanged<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            InterfaceVersion++;
        }
    }

    /// <summary>
    /// Changes whenever a part of the scene may have come to need telling of moves it could ignore before: with every
    /// change of structure, and when a sprite is filed as standing. Until it changes, a subtree found to ignore moves
    /// (see <see cref="GameObject"/>) is taken to ignore them still.
    /// </summary>
    internal int ListenerVersion { get; private set; }

    internal void ListenersChanged() => ListenerVersion++;

    public Camera? MainCamera { get; internal set; }

    // ----- building -----

    /// <summary>While a scene is being built, no hook runs; <see cref="EndBuild"/> activates everything.</summary>
    internal void BeginBuild() => building = true;

    internal void EndBuild()
    {
        building = false;
        started = true;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].RefreshActiveInHierarchy();
        }
    }

    internal bool IsRootActive(GameObject obj) => started && !building;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        Register(obj);
        if (parent is null)
        {
            AddRootSilently(obj);
            obj.RefreshActiveInHierarchy();
        }
        else
        {
            obj.SetParentInitial(parent);
        }

        return obj;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more objects of one kind under <paramref name="parent"/>, each with a
    /// grid collider and a sprite (a level's blocks), so that the lists they go into are made once at their size
    /// instead of doubled, copied and thrown away all through building.
    /// </summary>
    public void ReserveBlocks(GameObject parent, int count)
    {
        objects.EnsureCapacity(objects.Count + count);
        parent.ReserveChildren(count);
        Physics.ReserveGridColliders(count);
    }

    internal void Register(GameObject obj)
    {
        obj.ObjectSlot = objects.Count;
        objects.Add(obj);
        AddTag(obj, obj.Tag);
    }

    internal void AddRootSilently(GameObject obj) => roots.Add(obj);

    internal void AddRoot(GameObject obj) => roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    /// <summary>Moves a surviving object into this scene.</summary>
    internal void Adopt(GameObject obj)
    {
        roots.Add(obj);
        AdoptTree(obj);
    }

    private void AdoptTree(GameObject obj)
    {
        obj.Scene = this;
        Register(obj);
        AdoptBehaviours(obj);
        foreach (var child in obj.Children)
        {
            AdoptTree(child);
        }
    }

    /// <summary>A survivor's behaviours that already woke keep their frame updates here (no second Awake).</summary>
    private void AdoptBehaviours(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is not Behaviour { awoken: true, IsDestroyed: false } b)
            {
                continue;
            }

            if (!b.DoneWithFrames)
            {
                behaviours.Add(b);
            }

            if (b is IPointerEnterHandler or IPointerExitHandler)
            {
                HoverHandlers.Add(b);
            }
        }
    }

    // ----- tags and finding -----

    internal void Retag(GameObject obj, string oldTag, string newTag)
    {
        if (byTag.TryGetValue(oldTag, out var list) && list.Remove(obj))
        {
            NumberSlots(list, tags: true);
        }

        AddTag(obj, newTag);
    }

    /// <summary>Tells each object where it stands in the list again, after a removal moved them up.</summary>
    private static void NumberSlots(List<GameObject> list, bool tags)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (tags)
            {
                list[i].TagSlot = i;
            }
            else
            {
                list[i].ObjectSlot = i;
            }
        }
    }

    private void AddTag(GameObject obj, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = [];
            byTag[tag] = list;
        }

        obj.TagSlot = list.Count;
        list.Add(obj);
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                results.Add(o);
            }
        }
    }

    /// <summary>The first active object with the name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first object with the name, active or not (for tests and tools).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first active component of the type, in object creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                var c = o.GetComponent<T>();
                if (c is not null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    // ----- cloning and destroying -----

    public GameObject Instantiate(GameObject template, Vector3 position, GameObject? parent = null)
    {
        var clone = TakeRecycled(template) ?? template.CloneTree(this, null, template.CloneName());
        clone.LocalRotation = 0;
        clone.LocalScale = template.LocalScale;
        if (parent is not null && !parent.IsDestroyed)
        {
            roots.Remove(clone);
            clone.AttachToParentSilently(parent);
        }

        clone.Position = position;
        clone.AttachClonedComponents();
        clone.RefreshActiveInHierarchy();
        return clone;
    }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public void Destroy(GameObject obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of game time have passed, at the end of that frame.</summary>
    public void Destroy(GameObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed || obj.Scene != this)
        {
            return;
        }

        if (delaySeconds <= 0)
        {
            obj.IsDestroyPending = true;
        }

        pendingDestroys.Add(new PendingDestroy(obj, Runtime.Time.GameTime + Math.Max(0, delaySeconds)));
    }

    internal void FlushDestroys()
    {
        if (pendingDestroys.Count == 0)
        {
            return;
        }

        var now = Runtime.Time.GameTime;
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            var p = pendingDestroys[i];
            if (p.Due <= now)
            {
                p.Object.DestroyNow();
            }
        }

        pendingDestroys.RemoveAll(p => p.Object.IsDestroyed);
        CompactIfNeeded();
    }

    /// <summary>Destroys every object at once (scene unload).</summary>
    internal void DestroyAll(HashSet<GameObject> keep)
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count && !keep.Contains(roots[i]))
            {
                roots[i].DestroyNow();
            }
        }
    }

    internal void DetachSurvivor(GameObject obj)
    {
        roots.Remove(obj);
    }

    internal void ObjectDestroyed(GameObject obj)
    {
        destroyedSinceCompact++;
        StructureChanged();
        Routines.StopAllOf(obj);
        LeaveLists(obj);
    }

    private void CompactIfNeeded()
    {
        if (destroyedSinceCompact < 64 || destroyedSinceCompact * 4 < objects.Count)
        {
            return;
        }

        CloseUp(objects, tags: false);
        foreach (var list in byTag.Values)
        {
            CloseUp(list, tags: true);
        }

        behaviours.RemoveAll(static b => b.IsDestroyed);
        HoverHandlers.RemoveAll(static b => b.IsDestroyed);
        destroyedSinceCompact = 0;
    }

    /// <summary>
    /// A destroyed object's places in the object and tag lists stand empty from its destroy on, until the lists close
    /// up: held there, every broken block of a big level lived long enough for the collector to move it to an older
    /// generation, and breaking cost more the bigger the level.
    /// </summary>
    private void LeaveLists(GameObject obj)
    {
        tombstone ??= GameObject.Tombstone(this);
        Replace(objects, obj, obj.ObjectSlot);
        if (byTag.TryGetValue(obj.Tag, out var tagged))
        {
            Replace(tagged, obj, obj.TagSlot);
        }

        obj.ObjectSlot = -1;
        obj.TagSlot = -1;
    }

    /// <summary>
    /// Takes the empty places out of a list. Only those after the first empty one move, and only they are told their
    /// new place: a big level's objects are not all visited each time a few hundred blocks have gone.
    /// </summary>
    private void CloseUp(List<GameObject> list, bool tags)
    {
        var span = CollectionsMarshal.AsSpan(list);
        var write = 0;
        while (write < span.Length && !ReferenceEquals(span[write], tombstone))
        {
            write++;
        }

        for (var read = write; read < span.Length; read++)
        {
            var obj = span[read];
            if (ReferenceEquals(obj, tombstone))
            {
                continue;
            }

            span[write] = obj;
            if (tags)
            {
                obj.TagSlot = write;
            }
            else
            {
                obj.ObjectSlot = write;
            }

            write++;
        }

        list.RemoveRange(write, list.Count - write);
    }

    // The lists keep each object's slot up to date (a compaction or a retag numbers them again), and one taken out of
    // a list has none, so no search is needed.
    private void Replace(List<GameObject> list, GameObject obj, int slot)
    {
        if (slot >= 0 && slot < list.Count && list[slot] == obj)
        {
            list[slot] = tombstone!;
        }
    }

    // ----- component lifecycle -----

    internal static long NextSequence() => Interlocked.Increment(ref nextSequence);

    internal void ComponentActivated(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awoken)
            {
                b.awoken = true;
                BehaviourVersion++;
                behaviours.Add(b);
                if (b is IPointerEnterHandler or IPointerExitHandler)
                {
                    HoverHandlers.Add(b);
                }

                try
                {
                    b.Awake();
                }
                catch (Exception e)
                {
                    Runtime.ReportBehaviourException(b, "Awake", e);
                }

                // Awake may have deactivated or destroyed the object.
                if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
                {
                    return;
                }
            }

            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                Runtime.ReportBehaviourException(b, "OnEnable", e);
            }
        }
        else
        {
            c.OnActivated();
        }
    }

    internal void ComponentDeactivated(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.awoken)
            {
                return;
            }

            Routines.StopAll(b);
            try
            {
                b.OnDisable();
            }
            catch (Exception e)
            {
                Runtime.ReportBehaviourException(b, "OnDisable", e);
            }
        }
        else
        {
            c.OnDeactivated();
        }
    }

    internal void ComponentDestroyed(Component c)
    {
        if (c is Behaviour b)
        {
            BehaviourVersion++;
            if (b.awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Runtime.ReportBehaviourException(b, "OnDestroy", e);
                }
            }
        }
        else
        {
            c.OnRemoved();
        }
    }

    /// <summary>
    /// Start (once) and Update of every active, enabled behaviour, in creation order. A behaviour without an
    /// Update of its own leaves the list once it has started, so a level of items and doors costs nothing here.
    /// </summary>
    internal void UpdateBehaviours()
    {
        var count = behaviours.Count;
        var finished = 0;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!b.started)
            {
                b.started = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    Runtime.ReportBehaviourException(b, "Start", e);
                }

                if (b.DoneWithFrames)
                {
                    finished++;
                    continue;
                }

                if (b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
            }

            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                Runtime.ReportBehaviourException(b, "Update", e);
            }
        }

        if (finished > 0)
        {
            behaviours.RemoveAll(static b => b.DoneWithFrames);
        }
    }

    private readonly record struct PendingDestroy(GameObject Object, double Due);
}
