/*
 * Removes, moves, adds and clones objects in a scene, then compares child and root lists with the
 * order worked out by hand. A Fixture builds the scene, and destruction is followed by one frame
 * before the results are read. Names, counts, lookups by index and SiblingIndex must agree with
 * one another, since callers may reach a child by any of them.
 */
using System.Numerics;

namespace Blockhouse.Engine.Tests.Core;

/// <summary>
/// Children (and scene roots) lose an object in constant time and close up at the next read: every read must
/// still see the list a plain list would, in the same order.
/// </summary>
public sealed class ChildOrderTests
{
    /// <summary>
    /// The cases remove the first child, the last, a run in the middle, scattered ones, and the
    /// whole list from the back. With 3, 4 and 5 gone, c6 must move up to index 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 9 })]
    [InlineData(new[] { 3, 4, 5 })]
    [InlineData(new[] { 0, 2, 4, 6, 8, 9 })]
    [InlineData(new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1, 0 })]
    public void Destroying_children_keeps_the_rest_in_order(int[] destroyed)
    {
        GameObject? folder = null;
        var f = new Fixture(s =>
        {
            folder = s.CreateObject("folder");
            for (var i = 0; i < 10; i++)
            {
                s.CreateObject("c" + i, folder);
            }
        });
        var expected = Enumerable.Range(0, 10).Where(i => !destroyed.Contains(i)).Select(i => "c" + i).ToList();
        foreach (var i in destroyed)
        {
            Behaviour.Destroy(folder!.Children.First(c => c.Name == "c" + i));
        }

        f.Frames(1);
        Assert.Equal(expected, NamesOf(folder!));
        Assert.Equal(expected.Count, folder!.ChildCount);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i], folder.GetChild(i)!.Name);
            Assert.Equal(i, folder.GetChild(i)!.SiblingIndex);
        }

        // An index just past the end gives null instead of throwing; when all ten are destroyed,
        // that index is 0.
        Assert.Null(folder.GetChild(expected.Count));
    }

    [Fact]
    public void Adding_after_removals_appends_at_the_end()
    {
        GameObject? a = null;
        GameObject? b = null;
        var f = new Fixture(s =>
        {
            a = s.CreateObject("a");
            b = s.CreateObject("b");
        });
        var kids = Enumerable.Range(0, 6).Select(i => f.Scene.CreateObject("k" + i, a)).ToList();
        // Nothing here reads the children of a between these removals and the additions, so late
        // must go after k5 and not into a gap left by k1 or k4. When k1 returns it counts as new
        // and follows late.
        kids[1].SetParent(b);
        kids[4].SetParent(b);
        var late = f.Scene.CreateObject("late", a);
        kids[1].SetParent(a);

        Assert.Equal(["k0", "k2", "k3", "k5", "late", "k1"], NamesOf(a!));
        Assert.Equal(["k4"], NamesOf(b!));
        Assert.Equal(4, late.SiblingIndex);
        Assert.Same(late, a!.GetChildAtPath([4]));
    }

    [Fact]
    public void Roots_read_in_order_after_clones_go_under_a_parent_and_roots_are_destroyed()
    {
        GameObject? template = null;
        GameObject? folder = null;
        var f = new Fixture(s =>
        {
            s.CreateObject("first");
            template = s.CreateObject("block");
            folder = s.CreateObject("folder");
            s.CreateObject("last");
        });
        for (var i = 0; i < 5; i++)
        {
            f.Scene.Instantiate(template!, new Vector3(i, 0, 0), folder);
        }

        var loose = f.Scene.Instantiate(template!, Vector3.Zero);
        Behaviour.Destroy(template!);
        f.Frames(1);

        // The template's place closes up and the loose clone stays last, at index 3. The clones
        // under folder do not appear among the roots.
        Assert.Equal(["first", "folder", "last", "block(Clone)"], f.Scene.Roots.Select(r => r.Name));
        Assert.Equal(3, loose.SiblingIndex);
        Assert.Equal(5, folder!.ChildCount);
        Assert.Equal([0f, 1, 2, 3, 4], folder.Children.Select(c => c.Position.X));
    }

    [Fact]
    public void A_parent_destroyed_with_many_children_destroys_them_all()
    {
        GameObject? folder = null;
        var f = new Fixture(s =>
        {
            folder = s.CreateObject("folder");
            for (var i = 0; i < 300; i++)
            {
                s.CreateObject("c" + i, folder);
            }
        });
        // A copy taken before anything is destroyed, so the final check also covers the children
        // that left the list early.
        var kids = folder!.Children.ToList();
        for (var i = 0; i < 300; i += 3)
        {
            Behaviour.Destroy(kids[i]);
        }

        f.Frames(1);
        // Every third of 300 is 100 destroyed, which leaves 200.
        Assert.Equal(200, folder.ChildCount);
        Behaviour.Destroy(folder);
        f.Frames(1);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.DoesNotContain(f.Scene.Roots, r => r.Name == "folder");
    }

    [Fact]
    public void Listing_children_while_they_change_fails_like_a_list()
    {
        GameObject? folder = null;
        var f = new Fixture(s =>
        {
            folder = s.CreateObject("folder");
            s.CreateObject("a", folder);
            s.CreateObject("b", folder);
        });
        Assert.Throws<InvalidOperationException>(() =>
        {
            // The listing must notice the change when it moves on. One that simply went on would
            // gain a child at each step and might never end.
            foreach (var child in folder!.Children)
            {
                f.Scene.CreateObject("more", folder);
            }
        });
    }

    private static List<string> NamesOf(GameObject parent) => parent.Children.Select(c => c.Name).ToList();
}
