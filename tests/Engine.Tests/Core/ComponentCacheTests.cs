/*
 * Compares cached component lookups with fresh searches while the scene changes under them.
 * ComponentCache keeps a single component and ComponentListCache a list, and both are asked again
 * after each change. One test runs scripted steps over two objects, another follows one list as it
 * grows and shrinks, and the last carries an object into a second scene whose structure count is
 * brought to the value at which the caches were filled.
 */
namespace Blockhouse.Engine.Tests.Core;

/// <summary>
/// A behaviour keeps what it asked an object for until the scene's structure changes. Whatever happens to the
/// object, to others or to the scene it is in, the kept answer must be the one a fresh search would give.
/// </summary>
public sealed class ComponentCacheTests
{
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Adding one changes the scene's structure without changing the right answer for Marker.
    /// </summary>
    private sealed class Other : Behaviour
    {
    }

    /// <summary>
    /// After each change, caches kept per object and one cache shared by both objects (asked for x, then y) give
    /// what <see cref="GameObject.GetComponent{T}"/> and <see cref="GameObject.GetComponents{T}"/> find, in order.
    /// </summary>
    [Theory]
    [InlineData("mark x", "mark x", "unmark first of x", "unmark first of x")]
    [InlineData("other on x", "mark x", "other on x", "mark x", "mark x", "unmark last of x", "unmark first of x")]
    [InlineData("mark y", "mark x", "destroy y", "mark x")]
    [InlineData("child of x", "mark x", "marked child of x", "unmark first of x", "mark x")]
    [InlineData("mark x", "frame", "mark y", "frame", "unmark first of x", "frame")]
    public void A_kept_answer_is_what_a_fresh_search_finds(params string[] steps)
    {
        var f = new Fixture(s =>
        {
            s.CreateObject("x");
            s.CreateObject("y");
        });
        GameObject[] objects = [f.Scene.Find("x")!, f.Scene.Find("y")!];
        // The single caches are usable from their default value and are called in place in the
        // array. Copying an element to a local first would leave what it keeps in the copy.
        var own = new ComponentCache<Marker>[2];
        ComponentListCache<Marker>[] ownLists = [new(), new()];
        var shared = default(ComponentCache<Marker>);
        var sharedList = new ComponentListCache<Marker>();

        // Compares by reference, so two equal-looking markers do not pass for each other, and null
        // matches null when there is no marker. The shared caches are asked for x and then y with
        // no change between, so they must also notice that the object is a different one.
        void Check(string after)
        {
            for (var i = 0; i < objects.Length; i++)
            {
                var o = objects[i];
                var expected = new List<Marker>();
                o.GetComponents(expected);
                Assert.True(ReferenceEquals(o.GetComponent<Marker>(), own[i].Get(o)), $"{o.Name}'s own cache after {after}");
                Assert.True(ReferenceEquals(o.GetComponent<Marker>(), shared.Get(o)), $"shared cache for {o.Name} after {after}");
                Assert.True(expected.SequenceEqual(ownLists[i].Get(o)), $"{o.Name}'s own list after {after}");
                Assert.True(expected.SequenceEqual(sharedList.Get(o)), $"shared list for {o.Name} after {after}");
            }
        }

        // Fills the caches while no marker exists, so the first mark has to displace a kept null
        // and a kept empty list.
        Check("nothing");
        var x = objects[0];
        foreach (var step in steps)
        {
            // Read afresh at each step, so first and last mean the markers x has now. An unmark
            // step needs at least one, which the order of the steps provides.
            var markers = new List<Marker>();
            x.GetComponents(markers);
            switch (step)
            {
                case "mark x":
                    x.AddComponent<Marker>();
                    break;
                case "mark y":
                    objects[1].AddComponent<Marker>();
                    break;
                case "other on x":
                    x.AddComponent<Other>();
                    break;
                case "unmark first of x":
                    x.RemoveComponent(markers[0]);
                    break;
                case "unmark last of x":
                    x.RemoveComponent(markers[^1]);
                    break;
                case "child of x":
                    f.Scene.CreateObject("child", x);
                    break;
                case "marked child of x":
                    f.Scene.CreateObject("marked child", x).AddComponent<Marker>();
                    break;
                case "destroy y":
                    Behaviour.Destroy(objects[1]);
                    // Checks once between the call and the frame and again after it, as the
                    // answers must agree at both moments. Later steps go on asking the destroyed
                    // y.
                    Check("destroying y");
                    f.Frames(1);
                    Assert.True(objects[1].IsDestroyed);
                    break;
                // The step "frame" lands here: a frame with no change of structure asked for.
                default:
                    f.Frames(1);
                    break;
            }

            Check(step);
        }
    }

    [Fact]
    public void A_list_kept_follows_sources_added_between_and_removed_from_the_middle_in_order()
    {
        var f = new Fixture(s => s.CreateObject("x"));
        var x = f.Scene.Find("x")!;
        var a = x.AddComponent<Marker>();
        x.AddComponent<Other>();
        var b = x.AddComponent<Marker>();
        var cache = new ComponentListCache<Marker>();
        // The Other between a and b must be skipped without disturbing their order.
        Assert.Equal([a, b], cache.Get(x));

        var c = x.AddComponent<Marker>();
        Assert.Equal([a, b, c], cache.Get(x));
        x.RemoveComponent(b);
        Assert.Equal([a, c], cache.Get(x));
        x.RemoveComponent(a);
        Assert.Equal([c], cache.Get(x));
        x.RemoveComponent(c);
        Assert.Empty(cache.Get(x));
    }

    /// <summary>
    /// An object kept through a scene load lands in a scene whose structure count starts afresh: the count can come
    /// round to the very number the cache was kept at, after the object lost the component it found.
    /// </summary>
    [Fact]
    public void An_object_carried_into_a_new_scene_is_searched_again_there()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Logging.Log(writeToStderr: false) });
        runtime.RegisterScene("first", s =>
        {
            var x = s.CreateObject("x");
            x.AddComponent<Marker>();
            runtime.KeepAcrossScenes(x);
            var filler = s.CreateObject("filler");
            // Raises the first scene's structure count well above what the second will start with,
            // leaving room to climb back to it below.
            for (var i = 0; i < 40; i++)
            {
                filler.AddComponent<Other>();
            }
        });
        runtime.RegisterScene("second", s => s.CreateObject("filler"));
        var first = runtime.StartScene("first");
        var carried = first.Find("x")!;
        var marker = carried.GetComponent<Marker>();
        var cache = default(ComponentCache<Marker>);
        var list = new ComponentListCache<Marker>();
        Assert.Same(marker, cache.Get(carried));
        Assert.Equal([marker!], list.Get(carried));
        // Taken after both caches were filled, so this is the count they were kept at.
        var keptAt = first.StructureVersion;

        var second = runtime.StartScene("second");
        Assert.Same(second, carried.Scene);
        var filler = second.Find("filler")!;
        Assert.True(second.StructureVersion < keptAt - 1);
        // Stops one short, because removing the marker adds the last step. If keptAt were 50, the
        // filler would bring the count to 49 and the removal to 50. This relies on each added
        // component raising the count by one.
        while (second.StructureVersion < keptAt - 1)
        {
            filler.AddComponent<Other>();
        }

        carried.RemoveComponent(marker!);
        Assert.Equal(keptAt, second.StructureVersion);
        // The count now equals the one kept, so a cache comparing only that number would return
        // the removed marker. It has to tell the scenes apart as well.
        Assert.Null(cache.Get(carried));
        Assert.Empty(list.Get(carried));

        // The cache has just kept a null in the new scene and must drop it in turn.
        carried.AddComponent<Marker>();
        Assert.Same(carried.GetComponent<Marker>(), cache.Get(carried));
    }
}
