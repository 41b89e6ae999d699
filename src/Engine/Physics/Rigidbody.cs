using System.Numerics;

namespace Blockhouse.Engine.Physics;

public enum BodyType
{
    Static,
    Kinematic,
    Dynamic,
}

/// <summary>
/// A 2D rigid body on a scene object; the colliders on the object and its children move with it.
/// Physics writes the object's position after each step; setting the object's position by code moves the body.
/// Dynamic bodies never sleep, so they keep reporting new contacts, unless <see cref="SleepWhenResting"/> lets them.
/// Kinematic and static bodies never block each other, but their trigger contacts are reported.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyType bodyType = BodyType.Dynamic;
    private bool fixedRotation;
    private float gravityScale = 1f;
    private float mass = 1f;
    private float linearDamping;
    private bool continuous;
    private bool sleepWhenResting;
    private Vector2 velocity;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType != value)
            {
                bodyType = value;
                Changed();
            }
        }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            Changed();
        }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            Changed();
        }
    }

    /// <summary>Total mass; the colliders' densities are set to give it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            Changed();
        }
    }

    /// <summary>Linear damping (drag).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            Changed();
        }
    }

    /// <summary>
    /// Use continuous collision for this body (fast movers only). While any body of the scene asks for it, the
    /// world runs its continuous pass, which costs a few kilobytes of garbage per step.
    /// </summary>
    public bool Continuous
    {
        get => continuous;
        set
        {
            continuous = value;
            Changed();
        }
    }

    /// <summary>
    /// Lets the body fall asleep once it has lain still for a tenth of a second: it then costs a step almost nothing.
    /// Only for bodies that need no contact news of their own while at rest (loose items): a sleeping body still
    /// hears a body that walks into it, and wakes when its support goes, when something is built into it, when it is
    /// pushed, given a velocity, a force or an impulse, or moved by code.
    /// </summary>
    public bool SleepWhenResting
    {
        get => sleepWhenResting;
        set
        {
            sleepWhenResting = value;
            Changed();
        }
    }

    /// <summary>Whether the body is asleep now (never, unless <see cref="SleepWhenResting"/> is on).</summary>
    public bool IsSleeping => Scene.Physics.IsSleeping(this);

    public Vector2 Velocity
    {
        get => Scene.Physics.GetVelocity(this, velocity);
        set
        {
            velocity = value;
            Scene.Physics.SetVelocity(this, value);
        }
    }

    /// <summary>A force that acts over the next physics step only.</summary>
    public void AddForce(Vector2 force) => Scene.Physics.AddForce(this, force);

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse) => Scene.Physics.AddImpulse(this, impulse);

    /// <summary>Engine bookkeeping owned by the physics world.</summary>
    internal BodyBinding? Binding { get; set; }

    internal Vector2 StoredVelocity => velocity;

    internal override void ResetForClone() => Binding = null;

    // A recycled body keeps its link, out of the world since its destroy, for the world to use again.
    internal override void ResetForRecycle()
    {
    }

    protected internal override bool CopyFrom(Component template)
    {
        var t = (Rigidbody)template;
        bodyType = t.bodyType;
        fixedRotation = t.fixedRotation;
        gravityScale = t.gravityScale;
        mass = t.mass;
        linearDamping = t.linearDamping;
        continuous = t.continuous;
        sleepWhenResting = t.sleepWhenResting;
        velocity = t.velocity;
        return true;
    }

    internal override void OnActivated() => Scene.Physics.AddBody(this);

    internal override void OnDeactivated() => Scene.Physics.RemoveBody(this);

    internal override void OnLeavingScene() => Scene.Physics.RemoveBody(this);

    internal override void OnJoinedScene() => Scene.Physics.AddBody(this);

    internal override void OnRemoved() => Scene.Physics.RemoveBody(this);

    internal override void OnTransformChanged() => Scene.Physics.BodyMoved(this);

    internal override bool IgnoresMoves => false;

    private void Changed()
    {
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
        {
            Scene.Physics.BodyChanged(this);
        }
    }
}
