using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Building;

/// <summary>Loose items made in the world: plain drops lie where they appear, thrown drops get the drop force.</summary>
public static class ItemDrops
{
    /// <summary>The upward part of the drop force; the sideways part is drawn anew for every drop.</summary>
    public const float DropForceUp = 240f;

    /// <summary>A clone of item template <paramref name="index"/> at the point, activated; null when there is no such template.</summary>
    public static GameObject? Plain(Behaviour owner, int index, Vector2 at)
    {
        var template = Controller.Of(owner).ItemTemplate(index);
        if (template is null)
        {
            return null;
        }

        var clone = owner.Instantiate(template, new Vector3(at, 0));
        clone.SetActive(true);
        return clone;
    }

    /// <summary>A plain drop pushed once by a force of (r, 240), r from the engine's range asked with 60 and −60.</summary>
    public static GameObject? Throw(Behaviour owner, int index, Vector2 at)
    {
        var clone = Plain(owner, index, at);
        var r = owner.Random.Range(60, -60);
        clone?.GetComponent<Rigidbody>()?.AddForce(new Vector2(r, DropForceUp));
        return clone;
    }
}
