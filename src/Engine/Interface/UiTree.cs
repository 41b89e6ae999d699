using System.Numerics;

namespace Blockhouse.Engine.Interface;

/// <summary>Walks the interface trees of a scene in drawing order (roots by layer, then depth first).</summary>
internal static class UiTree
{
    private static readonly Comparison<UiRect> ByLayer = (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.GameObject.Id.CompareTo(b.GameObject.Id);

    internal static void SortRoots(Scene scene) => scene.UiRoots.Sort(ByLayer);

    /// <summary>Touch targets under a window point, topmost first.</summary>
    internal static void Probe(Scene scene, Vector2 screen, List<GameObject> results)
    {
        SortRoots(scene);
        for (var i = scene.UiRoots.Count - 1; i >= 0; i--)
        {
            ProbeNode(scene.UiRoots[i].GameObject, screen, results);
        }
    }

    private static void ProbeNode(GameObject obj, Vector2 screen, List<GameObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // Later children draw on top, so they are hit first.
        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            var child = obj.Children[i];
            if (child.GetComponent<UiRect>() is not null)
            {
                ProbeNode(child, screen, results);
            }
        }

        var image = obj.GetComponent<UiImage>();
        if (image is { RaycastTarget: true } && obj.GetComponent<UiRect>() is { } rect && rect.Contains(screen))
        {
            results.Add(obj);
        }
    }
}
