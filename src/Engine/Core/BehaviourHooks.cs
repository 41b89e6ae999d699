using System.Collections.Concurrent;
using System.Reflection;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine;

/// <summary>The hooks a behaviour type overrides, so that the frame loop and contact delivery skip empty ones.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    TriggerEnter = 2,
    TriggerStay = 4,
    TriggerExit = 8,
    CollisionEnter = 16,
}

/// <summary>
/// Most behaviours of a level (items, leaves, doors, crops) never override Update, and the background blocks'
/// trigger stays reach behaviours that ignore them. Each type is looked at once, the first time one is made.
/// </summary>
internal static class BehaviourHooks
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, Hooks> Known = new();

    internal static Hooks Of(Type type) => Known.GetOrAdd(type, Find);

    private static Hooks Find(Type type)
    {
        var hooks = Hooks.None;
        Check(type, nameof(Behaviour.Update), [], Hooks.Update, ref hooks);
        Check(type, nameof(Behaviour.OnTriggerEnter), [typeof(Collider), typeof(Collider)], Hooks.TriggerEnter, ref hooks);
        Check(type, nameof(Behaviour.OnTriggerStay), [typeof(Collider), typeof(Collider)], Hooks.TriggerStay, ref hooks);
        Check(type, nameof(Behaviour.OnTriggerExit), [typeof(Collider), typeof(Collider)], Hooks.TriggerExit, ref hooks);
        Check(type, nameof(Behaviour.OnCollisionEnter), [typeof(Collision)], Hooks.CollisionEnter, ref hooks);
        return hooks;
    }

    private static void Check(Type type, string name, Type[] parameters, Hooks hook, ref Hooks hooks)
    {
        // The most derived override answers; only the base class's empty method means "not overridden".
        var method = type.GetMethod(name, Instance, parameters);
        if (method is null || method.DeclaringType != typeof(Behaviour))
        {
            hooks |= hook;
        }
    }
}
