using System.Numerics;

namespace Blockhouse.Engine.Interface;

/// <summary>Walks the interface trees of a scene in drawing order (roots by layer, then depth first).</summary>
internal static class UiTree
{
    private static readonly Comparison<UiRect> ByLayer = (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.GameObject.Id.CompareTo(b.GameObject.Id);

    /// <summary>Sorts the roots by layer, only after one came, went or changed layer (removal keeps the order).</summary>
    internal static void SortRoots(Scene scene)
    {
        if (!scene.UiRootsSorted)
        {
            scene.UiRoots.Sort(ByLayer);
            scene.UiRootsSorted = true;
        }
    }

    /// <summary>Touch targets under a window point, topmost first.</summary>
    internal static void Probe(Scene scene, Vector2 screen, List<GameObject> results)
    {
        SortRoots(scene);
        for (var i = scene.UiRoots.Count - 1; i >= 0; i--)
        {
            var root = scene.UiRoots[i];
            ProbeNode(root, root.ParentRect(), screen, results);
        }
    }

    private static void ProbeNode(UiRect node, (Vector2 TopLeft, Vector2 Size) parentRect, Vector2 screen, List<GameObject> results)
    {
        var obj = node.GameObject;
        if (!obj.ActiveInHierarchy || obj.GetComponent<UiGroup>() is { PointerThrough: true })
        {
            return;
        }

        var rect = node.RectIn(parentRect);

        // Later children draw on top, so they are hit first.
        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            if (obj.Children[i].GetComponent<UiRect>() is { } child)
            {
                ProbeNode(child, rect, screen, results);
            }
        }

        if (obj.GetComponent<UiImage>() is { RaycastTarget: true } && UiRect.Holds(rect, screen))
        {
            results.Add(obj);
        }
    }
}
