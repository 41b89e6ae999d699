namespace Blockhouse.Engine;

/// <summary>Something attached to a scene object. Engine components and game behaviours derive from it.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => gameObject = value;
    }

    public bool IsDestroyed { get; internal set; }

    public Runtime Runtime => GameObject.Runtime;

    public Scene Scene => GameObject.Scene;

    /// <summary>True for a component that is neither null nor destroyed.</summary>
    public static bool IsAlive(Component? c) => c is not null && !c.IsDestroyed && !c.GameObject.IsDestroyed;

    /// <summary>
    /// Copies this component for a clone of its object. The default copies every field value
    /// (arrays and references are shared); override <see cref="OnCloned"/> to give a copy its own state.
    /// </summary>
    internal Component CloneComponent()
    {
        var copy = (Component)MemberwiseClone();
        copy.IsDestroyed = false;
        copy.ResetForClone();
        copy.OnCloned(this);
        return copy;
    }

    /// <summary>Engine bookkeeping that must never be shared between a template and its clone.</summary>
    internal virtual void ResetForClone()
    {
    }

    /// <summary>
    /// Finishes setting this component of a destroyed clone back as a new clone of <paramref name="template"/> starts,
    /// once every component of the object has copied its fields (<see cref="CopyFrom"/>): the rest as
    /// <see cref="CloneComponent"/> does it.
    /// </summary>
    internal void FinishRestore(Component template)
    {
        if (this is Behaviour b)
        {
            b.CopyEnabledFrom((Behaviour)template);
        }

        IsDestroyed = false;
        ResetForRecycle();
        OnCloned(template);
    }

    /// <summary>
    /// Copies every field of <paramref name="template"/> (same type) that a clone would copy; false (the default)
    /// for a type that does not do so, whose objects are never recycled. Override it in a type whose template keeps
    /// its clones (<see cref="GameObject.KeepsClones"/>), copying each field of the type by hand.
    /// </summary>
    protected internal virtual bool CopyFrom(Component template) => false;

    /// <summary>The bookkeeping of a clone's start, for a recycled one; links the engine can use again may stay.</summary>
    internal virtual void ResetForRecycle() => ResetForClone();

    /// <summary>Called on the fresh copy, with the component it was copied from.</summary>
    protected virtual void OnCloned(Component original)
    {
    }

    /// <summary>The component joined its object (also for clones, once the whole tree is copied).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>The object became active in the hierarchy.</summary>
    internal virtual void OnActivated()
    {
    }

    /// <summary>The object stopped being active in the hierarchy.</summary>
    internal virtual void OnDeactivated()
    {
    }

    /// <summary>The component or its object is being destroyed.</summary>
    internal virtual void OnRemoved()
    {
    }

    /// <summary>The world transform of the object changed by code (not by physics).</summary>
    internal virtual void OnTransformChanged()
    {
    }

    /// <summary>
    /// The active object is carried into another scene: the component leaves whatever of the old scene lists it
    /// (its object still belongs to the old scene). Nothing starts over, unlike a deactivation.
    /// </summary>
    internal virtual void OnLeavingScene()
    {
    }

    /// <summary>The active object now belongs to the new scene: the component joins its lists as activation would.</summary>
    internal virtual void OnJoinedScene()
    {
    }

    /// <summary>
    /// Whether <see cref="OnTransformChanged"/> would do nothing now, so the component need not be told that its object
    /// moved. A component that overrides it says when; one that comes to need telling again must have the scene's
    /// <see cref="Scene.ListenerVersion"/> changed.
    /// </summary>
    internal virtual bool IgnoresMoves => true;

    /// <summary>Physics moved this component's own object after a step.</summary>
    internal virtual void OnMovedByPhysics()
    {
    }
}
