using System.Numerics;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// A 2D collision shape on a scene object. It belongs to the rigid body on its object or its nearest
/// ancestor; without one it is a fixture of the static body of its grid region. Its size follows the
/// object's world scale. A trigger reports contacts but does not block.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private bool enabled = true;
    private Vector2 offset;
    private int layer = PhysicsLayers.Default;
    private float friction = 0.2f;

    /// <summary>Creation order; queries and contact events are sorted by it.</summary>
    public long Sequence { get; internal set; } = Scene.NextSequence();

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>A disabled collider takes no part in contacts or queries; its contacts end at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Centre of the shape relative to the object, in its local units (scaled with it).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset != value)
            {
                offset = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>
    /// Collision layer (0 to <see cref="PhysicsLayers.Count"/> - 1). Which layers touch each other is set by the
    /// runtime's <see cref="PhysicsOptions.LayersApart"/> and by <see cref="PhysicsWorld.SetLayerCollision"/>.
    /// Layers filter contacts only: queries find every layer.
    /// </summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, PhysicsLayers.Count);
            if (layer != value)
            {
                layer = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Surface friction; two surfaces use the square root of the product of theirs. 0 slides freely.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (friction != value)
            {
                friction = Math.Max(0f, value);
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static grid collider and while it is out of the world.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    /// <summary>Engine bookkeeping owned by the physics world.</summary>
    internal ColliderBinding? Binding { get; set; }

    internal override void ResetForClone()
    {
        Sequence = Scene.NextSequence();
        Binding = null;
        AttachedBody = null;
    }

    /// <summary>A recycled collider keeps its physics link, set back as a new one, for the world to use again.</summary>
    internal override void ResetForRecycle()
    {
        Sequence = Scene.NextSequence();
        AttachedBody = null;
        Binding?.ResetForNewLife();
    }

    private protected void CopyColliderFrom(Collider template)
    {
        isTrigger = template.isTrigger;
        enabled = template.enabled;
        offset = template.offset;
        layer = template.layer;
        friction = template.friction;
    }

    internal override void OnActivated() => Scene.Physics.AddCollider(this);

    internal override void OnDeactivated() => Scene.Physics.RemoveCollider(this);

    internal override void OnLeavingScene() => Scene.Physics.RemoveCollider(this);

    internal override void OnJoinedScene() => Scene.Physics.AddCollider(this);

    internal override void OnRemoved() => Scene.Physics.RemoveCollider(this);

    internal override void OnTransformChanged() => Scene.Physics.ColliderMoved(this);

    internal override bool IgnoresMoves => false;

    protected void ShapeChanged()
    {
        if (GameObject.ActiveInHierarchy && !IsDestroyed)
        {
            Scene.Physics.ColliderChanged(this);
        }
    }

    private GameObject? OwnerOrNull => IsDestroyed ? null : GameObject;

    public override string ToString() => $"{GetType().Name} on {OwnerOrNull?.Name}";
}

/// <summary>An axis-aligned box (turned with its object), full width and height in local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    protected internal override bool CopyFrom(Component template)
    {
        var box = (BoxCollider)template;
        CopyColliderFrom(box);
        size = box.size;
        return true;
    }

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }
}

public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    protected internal override bool CopyFrom(Component template)
    {
        var circle = (CircleCollider)template;
        CopyColliderFrom(circle);
        radius = circle.radius;
        return true;
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                ShapeChanged();
            }
        }
    }
}

/// <summary>A vertical capsule: a box with round ends, full width and height in local units.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 size = new(0.8f, 1.6f);

    protected internal override bool CopyFrom(Component template)
    {
        var capsule = (CapsuleCollider)template;
        CopyColliderFrom(capsule);
        size = capsule.size;
        return true;
    }

    public Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }
}

/// <summary>
/// What a collision-begin event tells a behaviour: its own collider, the other one, a world contact point and
/// the unit normal pointing from the other collider towards this one (a body landing on a floor gets (0, 1)).
/// </summary>
public readonly record struct Collision(Collider Collider, Collider Other, Vector2 Point, Vector2 Normal)
{
    public GameObject OtherObject => Other.GameObject;

    public Rigidbody? OtherBody => Other.AttachedBody;
}

/// <summary>
/// One collider along a ray: where the ray enters it, the surface normal there and how far along the ray that is,
/// as a share of the ray's length (0 at the origin). A collider that contains the origin is hit at fraction 0 with
/// the normal opposite to the ray's direction.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Fraction);
