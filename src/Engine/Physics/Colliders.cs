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

    /// <summary>The rigid body this collider moves with, or null for a static grid collider.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    /// <summary>Engine bookkeeping owned by the physics world.</summary>
    internal object? Binding { get; set; }

    internal override void ResetForClone()
    {
        Sequence = Scene.NextSequence();
        Binding = null;
        AttachedBody = null;
    }

    internal override void OnActivated() => Scene.Physics.AddCollider(this);

    internal override void OnDeactivated() => Scene.Physics.RemoveCollider(this);

    internal override void OnRemoved() => Scene.Physics.RemoveCollider(this);

    internal override void OnTransformChanged() => Scene.Physics.ColliderMoved(this);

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

/// <summary>What a collision-begin event tells a behaviour.</summary>
public readonly record struct Collision(Collider Collider, Collider Other, Vector2 Point, Vector2 Normal)
{
    public GameObject OtherObject => Other.GameObject;

    public Rigidbody? OtherBody => Other.AttachedBody;
}

public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Fraction);
