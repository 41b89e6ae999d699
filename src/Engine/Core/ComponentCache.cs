namespace Blockhouse.Engine;

/// <summary>
/// Remembers what <see cref="GameObject.GetComponent{T}"/> found on an object until the scene's objects gain or lose
/// children or components: a behaviour that asks for the same component every frame does not search for it every frame.
/// </summary>
public struct ComponentCache<T>
    where T : class
{
    private LookedAt at;
    private T? found;

    /// <summary>The first component of the type on <paramref name="o"/>, as <see cref="GameObject.GetComponent{T}"/> gives it.</summary>
    public T? Get(GameObject o)
    {
        if (!at.StillHolds(o))
        {
            at = new LookedAt(o);
            found = o.GetComponent<T>();
        }

        return found;
    }
}

/// <summary>Like <see cref="ComponentCache{T}"/>, for all the components of a type on an object, in order.</summary>
public sealed class ComponentListCache<T>
    where T : class
{
    private readonly List<T> found = [];
    private LookedAt at;

    /// <summary>The components of the type on <paramref name="o"/>, as <see cref="GameObject.GetComponents{T}"/> lists them.</summary>
    public IReadOnlyList<T> Get(GameObject o)
    {
        if (!at.StillHolds(o))
        {
            at = new LookedAt(o);
            found.Clear();
            o.GetComponents(found);
        }

        return found;
    }
}

/// <summary>An object, its scene and the scene's structure when a lookup on the object was made.</summary>
internal readonly struct LookedAt(GameObject obj)
{
    private readonly GameObject? obj = obj;
    private readonly Scene? scene = obj.Scene;
    private readonly int version = obj.Scene.StructureVersion;

    /// <summary>Whether a lookup on <paramref name="o"/> would find what it found then.</summary>
    public bool StillHolds(GameObject o) =>
        ReferenceEquals(o, obj) && ReferenceEquals(o.Scene, scene) && o.Scene.StructureVersion == version;
}
