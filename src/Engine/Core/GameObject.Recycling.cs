namespace Blockhouse.Engine;

/// <summary>
/// Clones that come back: a template that keeps its clones (<see cref="KeepsClones"/>) gets its destroyed clones back
/// from <see cref="Scene.Instantiate(GameObject, System.Numerics.Vector3, GameObject?)"/>, set as a new clone starts,
/// so placing and breaking blocks and dropping and taking items leave nothing for the collector.
/// </summary>
public sealed partial class GameObject
{
    private GameObject? recycleAs;

    /// <summary>
    /// Set on a template whose destroyed clones may come back as new clones of it. Only for a template with no
    /// children whose every component copies itself by hand (<see cref="Component.CopyFrom"/>; a template with one
    /// that does not stops keeping clones), and only where no
    /// game code keeps a clone across frames: a reference kept past a destroy would see the object come back as
    /// another clone. What must hold one across frames keeps its <see cref="Life"/> with it and asks
    /// <see cref="IsAlive(GameObject?, int)"/>.
    /// </summary>
    public bool KeepsClones { get; set; }

    /// <summary>Counts the times the object came back as a new clone; 0 in its first life.</summary>
    public int Life { get; private set; }

    /// <summary>True for an object that is neither null nor destroyed and still in the life <paramref name="life"/>.</summary>
    public static bool IsAlive(GameObject? obj, int life) => obj is not null && !obj.IsDestroyed && obj.Life == life;

    /// <summary>Where the object was put in the scene's lists, to find it there again without a search.</summary>
    internal int ObjectSlot { get; set; } = -1;

    internal int TagSlot { get; set; } = -1;

    /// <summary>Whether this destroyed clone can come back as <paramref name="template"/>'s: the same components.</summary>
    internal bool CanComeBackAs(GameObject template)
    {
        if (!template.KeepsClones || template.IsDestroyed || template.OwnChildren.Count > 0
            || OwnChildren.Count > 0 || components.Count != template.components.Count)
        {
            return false;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() != template.components[i].GetType())
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sets this destroyed clone back as <see cref="CloneTree"/> makes a new clone of <paramref name="template"/>,
    /// with a new id and the next life, not yet in any list; false when a component cannot come back.
    /// </summary>
    internal bool ComeBackAs(GameObject template)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (!components[i].CopyFrom(template.components[i]))
            {
                template.KeepsClones = false;
                return false;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            components[i].FinishRestore(template.components[i]);
        }

        Id = Interlocked.Increment(ref nextId);
        Life++;
        Name = template.CloneName();
        tag = template.tag;
        activeSelf = template.activeSelf;
        localPosition = template.localPosition;
        localScale = template.localScale;
        localRotation = template.localRotation;
        worldDirty = true;
        parent = null;
        cloneNameOf = null;
        cloneName = null;
        Slot = -1;
        ActiveInHierarchy = false;
        IsDestroyPending = false;
        IsDestroyed = false;
        return true;
    }

    /// <summary>What stands in a scene list where a destroyed object was, so the others keep their places.</summary>
    internal static GameObject Tombstone(Scene scene) => new(scene, "(destroyed)") { IsDestroyed = true };
}
