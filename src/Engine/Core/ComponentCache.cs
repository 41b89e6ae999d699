namespace Blockhouse.Engine;

/// <summary>
/// Remembers what <see cref="GameObject.GetComponent{T}"/> found on an object until the scene's objects gain or lose
/// children or components: a behaviour that asks for the same component every frame does not search for it every frame.
/// </summary>
public struct ComponentCache<T>
    where T : class
{
    private GameObject? obj;
    private Scene? scene;
    private int version;
    private T? found;

    /// <summary>The first component of the type on <paramref name="o"/>, as <see cref="GameObject.GetComponent{T}"/> gives it.</summary>
    public T? Get(GameObject o)
    {
        var s = o.Scene;
        if (ReferenceEquals(o, obj) && ReferenceEquals(s, scene) && s.StructureVersion == version)
        {
            return found;
        }

        obj = o;
        scene = s;
        version = s.StructureVersion;
        found = o.GetComponent<T>();
        return found;
    }
}

/// <summary>Like <see cref="ComponentCache{T}"/>, for all the components of a type on an object, in order.</summary>
public sealed class ComponentListCache<T>
    where T : class
{
    private readonly List<T> found = [];
    private GameObject? obj;
    private Scene? scene;
    private int version;

    /// <summary>The components of the type on <paramref name="o"/>, as <see cref="GameObject.GetComponents{T}"/> lists them.</summary>
    public IReadOnlyList<T> Get(GameObject o)
    {
        var s = o.Scene;
        if (ReferenceEquals(o, obj) && ReferenceEquals(s, scene) && s.StructureVersion == version)
        {
            return found;
        }

        obj = o;
        scene = s;
        version = s.StructureVersion;
        found.Clear();
        o.GetComponents(found);
        return found;
    }
}
