using System.Collections;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine;

/// <summary>
/// Game code attached to a scene object. Hooks run only while the object is active in the hierarchy:
/// <see cref="Awake"/> when it first becomes active, <see cref="Start"/> before its first frame update,
/// <see cref="Update"/> every frame, <see cref="OnDestroy"/> when it is destroyed, and the contact hooks
/// after each physics step.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken;
    internal bool started;
    private bool enabled = true;
    private Hooks? hooks;

    /// <summary>A disabled behaviour gets no frame updates; its contact hooks still run.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public FrameClock Time => Runtime.Time;

    public InputState Input => Runtime.Input;

    public GameRandom Random => Runtime.Random;

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>The hooks this behaviour's type overrides.</summary>
    internal Hooks Hooks => hooks ??= BehaviourHooks.Of(GetType());

    /// <summary>Started, and with no Update of its own: the frame loop has nothing more to do for it.</summary>
    internal bool DoneWithFrames => started && (Hooks & Hooks.Update) == 0;

    internal override void ResetForClone()
    {
        awoken = false;
        started = false;
    }

    /// <summary>The part of a recycled behaviour's state that is the engine's: enabled as its template.</summary>
    internal void CopyEnabledFrom(Behaviour template) => enabled = template.enabled;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider own, Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider own, Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider own, Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>An animation clip's event, such as the end-of-clip call of a named operation with a text.</summary>
    protected internal virtual void OnAnimationEvent(string function, string argument)
    {
    }

    /// <summary>Starts a timed routine now; it runs up to its first wait at once. It ends with its object.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return null;
        }

        return Scene.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    public static void Destroy(GameObject? obj) => obj?.Scene.Destroy(obj);

    public static void Destroy(GameObject? obj, float delaySeconds) => obj?.Scene.Destroy(obj, delaySeconds);

    /// <summary>Clones a template at a position with no rotation; the clone is named after it with "(Clone)".</summary>
    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position) => Scene.Instantiate(template, position);

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, GameObject? parent) =>
        Scene.Instantiate(template, position, parent);
}
