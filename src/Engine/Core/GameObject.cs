using System.Numerics;

namespace Blockhouse.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a place in the hierarchy, a 2D transform
/// (position with depth, scale, rotation about the view axis) and components.
/// Every operation on a destroyed object is a harmless no-op.
/// </summary>
public sealed partial class GameObject
{
    private static int nextId;

    // What every object with no children reads as its list: most objects (a world's blocks) never get one, so
    // theirs is made with the first child. It is never added to.
    private static readonly ChildList NoChildren = new();

    private readonly List<Component> components;
    private ChildList? childList;
    private GameObject? parent;
    private string tag = "Untagged";
    private bool activeSelf = true;

    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private float localRotation;

    private bool worldDirty = true;

    // What SubtreeIgnoresMoves found, and at which of which scene's listener versions.
    private bool ignoresMoves;
    private int ignoresMovesCheckedAt = -1;
    private Scene? ignoresMovesCheckedIn;
    private Vector3 worldPosition;
    private Vector3 worldScale = Vector3.One;
    private float worldRotation;

    private string? cloneNameOf;
    private string? cloneName;

    /// <param name="componentCapacity">The components it will get, when known (a clone gets its template's number).</param>
    internal GameObject(Scene scene, string name, int componentCapacity = 0)
    {
        Id = Interlocked.Increment(ref nextId);
        Scene = scene;
        Name = name;
        components = new List<Component>(componentCapacity);
    }

    /// <summary>A number unique to this object within the process; later objects have larger numbers.</summary>
    public int Id { get; private set; }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (IsDestroyed || tag == value)
            {
                return;
            }

            Scene.Retag(this, tag, value);
            tag = value;
        }
    }

    public Scene Scene { get; internal set; }

    public Runtime Runtime => Scene.Runtime;

    public bool IsDestroyed { get; private set; }

    /// <summary>True from a Destroy call until the object is gone at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public GameObject? Parent => parent;

    public int ChildCount => OwnChildren.Count;

    public IReadOnlyList<GameObject> Children => OwnChildren;

    private ChildList OwnChildren => childList ?? NoChildren;

    private ChildList ChildrenToAddTo => childList ??= new ChildList();

    public IReadOnlyList<Component> Components => components;

    /// <summary>True for an object that is neither null nor destroyed.</summary>
    public static bool IsAlive(GameObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Makes room for <paramref name="more"/> children, when many are about to come (a level's blocks).</summary>
    internal void ReserveChildren(int more) => ChildrenToAddTo.Reserve(more);

    public GameObject? GetChild(int index) => index >= 0 && index < OwnChildren.Count ? OwnChildren[index] : null;

    /// <summary>Follows a path of child indices, such as [0, 0, 1]; null where the path breaks.</summary>
    public GameObject? GetChildAtPath(ReadOnlySpan<int> path)
    {
        var current = this;
        foreach (var i in path)
        {
            current = current.GetChild(i);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    public int SiblingIndex => parent?.OwnChildren.IndexOf(this) ?? Scene.RootIndex(this);

    /// <summary>Where the object stands in its parent's child list or its scene's roots, kept by that list.</summary>
    internal int Slot { get; set; } = -1;

    // ----- activation -----

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var shouldBe = activeSelf && (parent?.ActiveInHierarchy ?? Scene.IsRootActive(this));
        if (shouldBe == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = shouldBe;
        Scene.InterfaceChanged();
        if (shouldBe)
        {
            for (var i = 0; i < components.Count; i++)
            {
                Scene.ComponentActivated(components[i]);
            }
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
            {
                Scene.ComponentDeactivated(components[i]);
            }
        }

        for (var i = 0; i < OwnChildren.Count; i++)
        {
            OwnChildren[i].RefreshActiveInHierarchy();
        }
    }

    // ----- hierarchy -----

    /// <summary>Moves the object under <paramref name="newParent"/> (null: the scene root), keeping its world position.</summary>
    public void SetParent(GameObject? newParent, bool keepWorldPosition = true)
    {
        if (IsDestroyed || newParent == parent || (newParent is not null && newParent.IsDestroyed))
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
            }
        }

        var world = Position;
        var worldScaleBefore = LossyScale;
        var worldRot = Rotation;
        if (parent is not null)
        {
            parent.OwnChildren.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        Scene.StructureChanged();
        parent = newParent;
        if (newParent is not null)
        {
            newParent.ChildrenToAddTo.Add(this);
        }
        else
        {
            Scene.AddRoot(this);
        }

        MarkWorldDirty();
        if (keepWorldPosition)
        {
            Position = world;
            if (newParent is not null)
            {
                var ps = newParent.LossyScale;
                localScale = new Vector3(Div(worldScaleBefore.X, ps.X), Div(worldScaleBefore.Y, ps.Y), Div(worldScaleBefore.Z, ps.Z));
                localRotation = newParent.IsMirrored ? newParent.Rotation - worldRot : worldRot - newParent.Rotation;
            }
            else
            {
                localScale = worldScaleBefore;
                localRotation = worldRot;
            }

            MarkWorldDirty();
        }

        RefreshActiveInHierarchy();
        NotifyTransformChanged();
    }

    /// <summary>Puts a new object under its first parent (local transform kept), without running any hook yet.</summary>
    internal void AttachToParentSilently(GameObject p)
    {
        parent = p;
        p.ChildrenToAddTo.Add(this);
        Scene.StructureChanged();
        MarkWorldDirty();
    }

    internal void SetParentInitial(GameObject p)
    {
        AttachToParentSilently(p);
        RefreshActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    // ----- transform -----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (WriteLocalPosition(value))
            {
                NotifyTransformChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (WriteLocalScale(value))
            {
                Scene.InterfaceChanged();
                NotifyTransformChanged();
            }
        }
    }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (WriteLocalRotation(value))
            {
                NotifyTransformChanged();
            }
        }
    }

    /// <summary>World position (x, y and depth z).</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set
        {
            if (IsDestroyed)
            {
                return;
            }

            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position2 => new(Position.X, Position.Y);

    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return worldScale;
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
    }

    /// <summary>True when the world scale flips exactly one axis of the plane (the object is drawn mirrored).</summary>
    public bool IsMirrored
    {
        get
        {
            var scale = LossyScale;
            return (scale.X < 0) != (scale.Y < 0);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        var scaled = new Vector2(local.X * worldScale.X, local.Y * worldScale.Y);
        var r = Rotate(scaled, worldRotation);
        return new Vector3(worldPosition.X + r.X, worldPosition.Y + r.Y, worldPosition.Z + local.Z * worldScale.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var d = new Vector2(world.X - worldPosition.X, world.Y - worldPosition.Y);
        var r = Rotate(d, -worldRotation);
        return new Vector3(Div(r.X, worldScale.X), Div(r.Y, worldScale.Y), Div(world.Z - worldPosition.Z, worldScale.Z));
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        var rad = degrees * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        if (parent is null)
        {
            worldPosition = localPosition;
            worldScale = localScale;
            worldRotation = localRotation;
        }
        else
        {
            worldPosition = parent.TransformPoint(localPosition);
            var ps = parent.LossyScale;
            worldScale = new Vector3(ps.X * localScale.X, ps.Y * localScale.Y, ps.Z * localScale.Z);
            // Under a mirrored parent a child's turn is mirrored too, as a reflection reverses the sense of rotation.
            worldRotation = parent.Rotation + (parent.IsMirrored ? -localRotation : localRotation);
        }

        worldDirty = false;
    }

    // An object's world transform is worked out only after its parent's, and marking one stale marks everything
    // under it, so an object already stale has nothing clean below it: marking stops there.
    private void MarkWorldDirty()
    {
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        for (var i = 0; i < OwnChildren.Count; i++)
        {
            OwnChildren[i].MarkWorldDirty();
        }
    }

    /// <summary>Set by physics after a step: moves the object without telling physics back.</summary>
    internal void SetPositionFromPhysics(Vector2 world, float rotationDegrees)
    {
        var z = Position.Z;
        var target = new Vector3(world.X, world.Y, z);
        localPosition = parent is null ? target : parent.InverseTransformPoint(target);
        if (rotationDegrees != worldRotation)
        {
            localRotation = parent is null ? rotationDegrees
                : parent.IsMirrored ? parent.Rotation - rotationDegrees : rotationDegrees - parent.Rotation;
        }

        MarkWorldDirty();
        for (var i = 0; i < components.Count; i++)
        {
            components[i].OnMovedByPhysics();
        }

        for (var i = 0; i < OwnChildren.Count; i++)
        {
            OwnChildren[i].NotifyTransformChanged();
        }
    }

    // ----- writes by an animator -----

    // These write a local transform without telling the components; the setters tell them at once, an animator
    // (which writes many parts of one figure in a frame) tells each written part once, in TransformWritten.

    internal bool WriteLocalPosition(Vector3 value)
    {
        if (IsDestroyed || localPosition == value)
        {
            return false;
        }

        localPosition = value;
        MarkWorldDirty();
        return true;
    }

    internal bool WriteLocalRotation(float value)
    {
        if (IsDestroyed || localRotation == value)
        {
            return false;
        }

        localRotation = value;
        MarkWorldDirty();
        return true;
    }

    internal bool WriteLocalScale(Vector3 value)
    {
        if (IsDestroyed || localScale == value)
        {
            return false;
        }

        localScale = value;
        MarkWorldDirty();
        return true;
    }

    /// <summary>Set on a part written this frame by an animator until the animator has told its listeners.</summary>
    internal bool Written { get; set; }

    /// <summary>Tells the components of a written part and of everything under it, unless a written part above will.</summary>
    internal void TransformWritten()
    {
        for (var p = parent; p is not null; p = p.parent)
        {
            if (p.Written)
            {
                return;
            }
        }

        NotifyTransformChanged();
    }

    private void NotifyTransformChanged()
    {
        if (SubtreeIgnoresMoves())
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            components[i].OnTransformChanged();
        }

        for (var i = 0; i < OwnChildren.Count; i++)
        {
            OwnChildren[i].NotifyTransformChanged();
        }
    }

    /// <summary>
    /// Whether no component on this object or under it needs telling when it moves (<see cref="Component.IgnoresMoves"/>):
    /// a figure's parts, whose sprites ride a body and are looked at every frame anyway, or a folder of big sprites.
    /// Then a move need not walk the subtree at all. Found again when the scene's <see cref="Scene.ListenerVersion"/> changes.
    /// </summary>
    private bool SubtreeIgnoresMoves()
    {
        var scene = Scene;
        var version = scene.ListenerVersion;
        if (ignoresMovesCheckedAt != version || ignoresMovesCheckedIn != scene)
        {
            ignoresMovesCheckedAt = version;
            ignoresMovesCheckedIn = scene;
            ignoresMoves = FindIgnoresMoves();
        }

        return ignoresMoves;
    }

    private bool FindIgnoresMoves()
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].IgnoresMoves)
            {
                return false;
            }
        }

        for (var i = 0; i < OwnChildren.Count; i++)
        {
            if (!OwnChildren[i].SubtreeIgnoresMoves())
            {
                return false;
            }
        }

        return true;
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObject = this;
        if (IsDestroyed)
        {
            c.IsDestroyed = true;
            return;
        }

        components.Add(c);
        Scene.StructureChanged();
        c.OnAttached();
        if (ActiveInHierarchy)
        {
            Scene.ComponentActivated(c);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var c = GetComponent<T>();
        if (c is not null)
        {
            return c;
        }

        for (var i = 0; i < OwnChildren.Count; i++)
        {
            c = OwnChildren[i].GetComponentInChildren<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Removes a component at once (its object stays).</summary>
    public void RemoveComponent(Component c)
    {
        if (c.GameObject != this || c.IsDestroyed)
        {
            return;
        }

        if (ActiveInHierarchy)
        {
            Scene.ComponentDeactivated(c);
        }

        Scene.ComponentDestroyed(c);
        components.Remove(c);
        Scene.StructureChanged();
        c.IsDestroyed = true;
    }

    // ----- destruction -----

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children first, so that their hooks still see a live parent.
        for (var i = OwnChildren.Count - 1; i >= 0; i--)
        {
            OwnChildren[i].DestroyNow();
        }

        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            for (var i = 0; i < components.Count; i++)
            {
                Scene.ComponentDeactivated(components[i]);
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            Scene.ComponentDestroyed(components[i]);
            components[i].IsDestroyed = true;
        }

        if (parent is not null)
        {
            parent.OwnChildren.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        Scene.ObjectDestroyed(this);
        IsDestroyed = true;
        if (recycleAs is not null)
        {
            Scene.Recycle(this, recycleAs);
        }
    }

    // ----- cloning -----

    /// <summary>Deep copy of this object, its children and their components' field values, at the scene root.</summary>
    internal GameObject CloneTree(Scene scene, GameObject? newParent, string name)
    {
        var copy = new GameObject(scene, name, components.Count)
        {
            tag = tag,
            activeSelf = activeSelf,
            localPosition = localPosition,
            localScale = localScale,
            localRotation = localRotation,
        };
        copy.parent = newParent;
        copy.recycleAs = newParent is null && KeepsClones ? this : null;
        scene.Register(copy);
        if (newParent is null)
        {
            scene.AddRootSilently(copy);
        }
        else
        {
            newParent.ChildrenToAddTo.Add(copy);
            scene.StructureChanged();
        }

        foreach (var c in components)
        {
            var cc = c.CloneComponent();
            cc.GameObject = copy;
            copy.components.Add(cc);
        }

        for (var i = 0; i < OwnChildren.Count; i++)
        {
            var child = OwnChildren[i];
            child.CloneTree(scene, copy, child.Name);
        }

        return copy;
    }

    internal void AttachClonedComponents()
    {
        for (var i = 0; i < components.Count; i++)
        {
            components[i].OnAttached();
        }

        for (var i = 0; i < OwnChildren.Count; i++)
        {
            OwnChildren[i].AttachClonedComponents();
        }
    }

    internal void ClearActiveFlagForClone() => ActiveInHierarchy = false;

    /// <summary>The name its clones get, made once per name of this object (templates are cloned over and over).</summary>
    internal string CloneName()
    {
        if (!ReferenceEquals(cloneNameOf, Name))
        {
            cloneNameOf = Name;
            cloneName = Name + "(Clone)";
        }

        return cloneName!;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
