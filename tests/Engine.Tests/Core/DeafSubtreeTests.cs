/*
 * Checks that a scene's sprite index and physics queries keep up with objects after a change in
 * what is attached to them. Each test builds a scene through Fixture or Runtime, and the
 * hand-written ones then follow a strict order: move a subtree while nothing in it listens, change
 * it, and move it again. The first move matters because the scene may remember its answer about
 * the subtree, and a remembered answer is what the later move puts to the test. Most results go to
 * AssertAllFound, which compares both lookups with each object's own Position2. The random test
 * applies the same check after changes in no planned order.
 */
using System.Numerics;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Core;

/// <summary>
/// A move is not passed down a subtree where nothing needs telling that it moved (the parts of a figure whose sprites
/// ride its body, a folder of big sprites): the "deaf subtree" of the test names. Once something there comes to need
/// it (a collider, a standing sprite), every later move must reach it: the sprite index and the physics queries must
/// find each sprite and collider where it is.
/// </summary>
public sealed class DeafSubtreeTests
{
    /// <summary>
    /// Small enough for a sprite with no body above it to be filed as standing. The 8 by 8 sprites
    /// used elsewhere are big enough to go on the moving list even when nothing carries them.
    /// </summary>
    private static readonly Vector2 Small = new(0.5f, 0.5f);

    /// <summary>
    /// A figure on a body with an arm and a hand (small sprites, riding the body) that an animator waves; a shelf
    /// with a cup (a standing sprite) and a lamp (big, so on the moving list); a folder holding one big sky sprite.
    /// </summary>
    private sealed record Rig(Fixture F, GameObject Figure, GameObject Arm, GameObject Hand, GameObject Shelf, GameObject Cup, GameObject Folder, GameObject Sky)
    {
        public Scene Scene => F.Scene;

        /// <summary>
        /// Builds the scene, lets the subtrees be found deaf, and then asserts how the sprites are
        /// filed. A test can therefore start its change at once, without a warm-up move of its own.
        /// </summary>
        public static Rig Build()
        {
            var f = new Fixture(s =>
            {
                // Without gravity the figure's body does not fall, so the figure goes where the
                // test or the animator puts it.
                s.Physics.Gravity = Vector2.Zero;
                var figure = s.CreateObject("figure");
                figure.AddComponent<Rigidbody>().FixedRotation = true;
                var arm = s.CreateObject("arm", figure);
                arm.LocalPosition = new Vector3(1, 0, 0);
                Sprite(arm, Small);
                var hand = s.CreateObject("hand", arm);
                hand.LocalPosition = new Vector3(1, 0, 0);
                Sprite(hand, Small);
                // The looping clip takes the arm's local Y from 0 to 1 within a second, so the
                // hand below it is carried along by poses as well as by moves made in code.
                var wave = new AnimationClip("wave", 1f, loop: true);
                wave.Track(AnimatedProperty.PositionY, 0).Key(0, 0).Key(1, 1);
                figure.AddComponent<Animator>().AddState(wave).DefaultState = "wave";

                var shelf = s.CreateObject("shelf");
                shelf.Position = new Vector3(20, 0, 0);
                var cup = s.CreateObject("cup", shelf);
                cup.LocalPosition = new Vector3(0, 1, 0);
                Sprite(cup, Small);
                var lamp = s.CreateObject("lamp", shelf);
                // The lamp has the shelf for parent just as the cup does, but being on the moving
                // list it needs no word of moves. With the cup off, the shelf has no listener
                // left.
                Sprite(lamp, new Vector2(8, 8));

                var folder = s.CreateObject("folder");
                folder.Position = new Vector3(-20, 0, 0);
                Sprite(s.CreateObject("sky", folder), new Vector2(8, 8));
            });
            var scene = f.Scene;
            // Objects are looked up by name, so each name must stay unique within this scene.
            var rig = new Rig(
                f,
                scene.Find("figure")!,
                scene.Find("arm")!,
                scene.Find("hand")!,
                scene.Find("shelf")!,
                scene.Find("cup")!,
                scene.Find("folder")!,
                scene.Find("sky")!);

            // Poses and steps go by and the folder is moved, so the figure's parts and the folder have been found deaf.
            f.Frames(5);
            rig.Folder.Position += new Vector3(1, 0, 0);
            rig.Shelf.Position += new Vector3(1, 0, 0);
            // These checks guard the starting point. If the arm, hand or sky were filed as
            // standing, their subtrees would hear moves from the start and the tests would no
            // longer cover a deaf one. The cup must be standing, as it is the shelf's one
            // listener.
            Assert.True(rig.Arm.GetComponent<SpriteRenderer>()!.Moving && rig.Hand.GetComponent<SpriteRenderer>()!.Moving);
            Assert.True(rig.Sky.GetComponent<SpriteRenderer>()!.Moving);
            Assert.False(rig.Cup.GetComponent<SpriteRenderer>()!.Moving);
            return rig;
        }
    }

    [Theory]
    [InlineData("collider on the hand, arm moved by code")]
    [InlineData("collider on the hand, arm posed")]
    [InlineData("collider on the hand, figure moved by code")]
    [InlineData("standing sprite added under the folder")]
    [InlineData("arm put on the shelf, then a standing sprite added under it")]
    [InlineData("arm put in the folder, then switched off and on")]
    [InlineData("cup switched off and on")]
    [InlineData("body taken from the figure, then switched off and on")]
    public void Whatever_comes_to_hear_moves_in_a_deaf_subtree_is_found_where_it_is_after_the_next_moves(string change)
    {
        var r = Rig.Build();
        SpriteRenderer? standing = null;
        // The strings must match the InlineData texts exactly. The body-removal case has no label
        // of its own and is reached through default, so a mistyped string would quietly run that
        // case instead.
        switch (change)
        {
            case "collider on the hand, arm moved by code":
                AddCollider(r.Hand);
                // No frame runs between this move and the check, so the collider has to be found
                // at its new place without waiting for a physics step.
                r.Arm.LocalPosition = new Vector3(1, -4, 0);
                AssertAllFound(r.Scene, "after the arm moved");
                break;
            case "collider on the hand, arm posed":
                AddCollider(r.Hand);
                // Here the animator makes the moves. Checking after each frame catches a collider
                // that lags one pose behind, which a single check at the end could miss.
                for (var i = 0; i < 20; i++)
                {
                    r.F.Frames(1);
                    AssertAllFound(r.Scene, $"after pose {i}");
                }

                break;
            case "collider on the hand, figure moved by code":
                AddCollider(r.Hand);
                r.Figure.Position = new Vector3(40, 10, 0);
                AssertAllFound(r.Scene, "after the figure moved");
                break;
            case "standing sprite added under the folder":
                // The star goes two levels below the folder, under a sprite that does not listen
                // itself. Build left the folder at x = -19, so the next move must take the star to
                // x = 11.
                standing = Sprite(r.Scene.CreateObject("star", r.Sky), Small);
                r.Folder.Position += new Vector3(30, 0, 0);
                break;
            case "arm put on the shelf, then a standing sprite added under it":
                r.Arm.SetParent(r.Shelf);
                r.F.Frames(1);
                // Moves the shelf while the arm's branch has no listener in it. The ring is added
                // after that, and the second move has to reach it.
                r.Shelf.Position += new Vector3(0, 30, 0);
                standing = Sprite(r.Scene.CreateObject("ring", r.Hand), Small);
                r.Shelf.Position += new Vector3(30, 0, 0);
                break;
            case "arm put in the folder, then switched off and on":
                r.Arm.SetParent(r.Folder);
                r.Folder.Position += new Vector3(0, 30, 0);
                // The hand's sprite was filed as moving while it rode the body. Switching the arm
                // off and on files it again, now with no body above, so it is expected to become
                // standing.
                r.Arm.SetActive(false);
                r.Arm.SetActive(true);
                standing = r.Hand.GetComponent<SpriteRenderer>();
                r.Folder.Position += new Vector3(30, 0, 0);
                break;
            case "cup switched off and on":
                r.Cup.SetActive(false);
                // Has to come after the cup is off and before the shelf moves, so that the shelf
                // is asked about again while it has no listener.
                Litter(r);
                r.Shelf.Position += new Vector3(0, 30, 0);
                r.Cup.SetActive(true);
                standing = r.Cup.GetComponent<SpriteRenderer>();
                // Build left the shelf at (21, 0), so the two moves take it to (51, 30) and the
                // cup, 1 above it, to (51, 31). The first move was made with the cup off, so
                // switching it on must file it from its current place.
                r.Shelf.Position += new Vector3(30, 0, 0);
                break;
            default:
                r.Figure.RemoveComponent(r.Figure.GetComponent<Rigidbody>()!);
                r.Figure.Position = new Vector3(0, 30, 0);
                AssertAllFound(r.Scene, "with the body gone");
                // Losing the body is checked on its own first. Switching the figure off and on
                // then files its sprites again, and the hand's should now be standing.
                r.Figure.SetActive(false);
                r.Figure.SetActive(true);
                standing = r.Hand.GetComponent<SpriteRenderer>();
                r.Figure.Position = new Vector3(30, 30, 0);
                break;
        }

        // Stays null in the collider cases. In the others a sprite filed as moving would be found
        // without hearing of the move, so the check below would prove nothing.
        if (standing is not null)
        {
            Assert.False(standing.Moving, "the sprite was filed as standing");
        }

        AssertAllFound(r.Scene, "after the change and a move");
        // Lets poses and physics steps run over the changed subtree, in case they undo what was
        // right just after the move.
        r.F.Frames(3);
        AssertAllFound(r.Scene, "three frames on");
    }

    /// <summary>The cup alone of the shelf's sprites hears moves; with it off the shelf is deaf, then hears again, more than once.</summary>
    [Fact]
    public void A_shelf_whose_standing_sprite_comes_and_goes_keeps_it_filed_where_it_stands()
    {
        var r = Rig.Build();
        var cup = r.Cup.GetComponent<SpriteRenderer>()!;
        // Each round moves the shelf 25 up while it is deaf and 25 right once it hears again. From
        // (21, 0) it ends at (121, 100), so an entry left over from an earlier round is far from
        // the cup.
        for (var round = 0; round < 4; round++)
        {
            r.Cup.SetActive(false);
            Litter(r);
            r.Shelf.Position += new Vector3(0, 25, 0);
            r.Cup.SetActive(true);
            Assert.False(cup.Moving);
            r.Shelf.Position += new Vector3(25, 0, 0);
            AssertAllFound(r.Scene, $"round {round}");
        }
    }

    /// <summary>
    /// Figures, folders and loose objects changed at random: moved, turned, scaled or posed, put under one another,
    /// switched off and on, given sprites, colliders or bodies and losing bodies, destroyed. After every change each
    /// live sprite and collider must be found where it is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_random_changes_every_sprite_and_collider_is_found_where_it_is(int seed)
    {
        // The seed fixes the whole run, so a failure can be repeated from its seed and change
        // number. Adding, dropping or reordering a draw below alters every change after it.
        var random = new Random(seed);
        var f = new Fixture(s =>
        {
            s.Physics.Gravity = Vector2.Zero;
            for (var i = 0; i < 3; i++)
            {
                var figure = s.CreateObject("figure" + i);
                figure.Position = new Vector3(i * 10, 0, 0);
                figure.AddComponent<Rigidbody>().FixedRotation = true;
                var wave = new AnimationClip("wave", 1f, loop: true);
                wave.Track(AnimatedProperty.PositionY, 0).Key(0, 0).Key(1, 2);
                wave.Track(AnimatedProperty.Rotation, 0, 0).Key(0, 0).Key(1, 90);
                figure.AddComponent<Animator>().AddState(wave).DefaultState = "wave";
                var arm = s.CreateObject("arm" + i, figure);
                Sprite(arm, Small);
                var hand = s.CreateObject("hand" + i, arm);
                hand.LocalPosition = new Vector3(1, 0, 0);
                Sprite(hand, Small);
            }

            var folder = s.CreateObject("folder");
            Sprite(s.CreateObject("sky", folder), new Vector2(8, 8));
            var shelf = s.CreateObject("shelf");
            shelf.Position = new Vector3(-10, 0, 0);
            Sprite(s.CreateObject("cup", shelf), Small);
        });
        var scene = f.Scene;
        var made = 0;
        for (var op = 0; op < 400; op++)
        {
            // Taken afresh for each change, as objects come and go. Objects that are switched off
            // stay in the list, so they can be moved, reparented or switched back on.
            var live = scene.AllObjects.Where(o => !o.IsDestroyed && !o.IsDestroyPending).ToList();
            var o = live[random.Next(live.Count)];
            var p = live[random.Next(live.Count)];
            var what = random.Next(12);
            switch (what)
            {
                case 0:
                    o.Position = new Vector3(random.Next(-60, 60), random.Next(-40, 40), 0);
                    break;
                case 1:
                    o.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), 0);
                    break;
                case 2:
                    o.LocalRotation = random.Next(0, 4) * 30;
                    break;
                case 3:
                    var under = random.Next(4) == 0 ? null : p;
                    // An object must not be put under itself or its own descendant, which would
                    // close a loop in the tree. Such a draw changes nothing.
                    if (under is null || !IsAtOrUnder(under, o))
                    {
                        o.SetParent(under);
                    }

                    break;
                case 4:
                    // Switched off for a while, mostly back on.
                    o.SetActive(!o.ActiveSelf || random.Next(3) == 0);
                    break;
                case 5:
                    if (o.GetComponent<SpriteRenderer>() is null)
                    {
                        Sprite(o, random.Next(5) == 0 ? new Vector2(8, 8) : Small);
                    }

                    break;
                case 6:
                    if (o.GetComponent<Collider>() is null)
                    {
                        AddCollider(o);
                    }

                    break;
                case 7:
                    // Bodies are taken from any object but given to roots alone. A root with a
                    // body may still be put under another object later by case 3.
                    if (o.GetComponent<Rigidbody>() is { } body)
                    {
                        o.RemoveComponent(body);
                    }
                    else if (o.Parent is null)
                    {
                        o.AddComponent<Rigidbody>().FixedRotation = true;
                    }

                    break;
                case 8:
                    // The sprite is added at the parent's place and moved 1 up afterwards, so the
                    // new object's first move is tested too.
                    Sprite(scene.CreateObject("made" + made++, o), Small).GameObject.LocalPosition = new Vector3(0, 1, 0);
                    break;
                case 9:
                    // The scene starts with 13 objects, so none is destroyed until at least 8 have
                    // been made, and the list drawn from can't run empty. Sparing objects with
                    // children means one object goes at a time.
                    if (live.Count > 20 && o.ChildCount == 0)
                    {
                        Behaviour.Destroy(o);
                    }

                    break;
                case 10:
                    o.LocalScale = new Vector3(random.Next(1, 3), 1, 1);
                    break;
                default:
                    // Frames run for about one change in twelve, so most changes are checked
                    // before any step or pose could put things right.
                    f.Frames(random.Next(1, 4));
                    break;
            }

            AssertAllFound(scene, $"after change {op} ({what}) of {o.Name}");
        }
    }

    /// <summary>
    /// Walks up the parents from obj and counts obj itself as a match: a hand is under its figure,
    /// and a figure is at itself.
    /// </summary>
    private static bool IsAtOrUnder(GameObject obj, GameObject top)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == top)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A subtree found deaf in one scene and kept through a load: the new scene counts its listener changes afresh,
    /// and the count can come round to the one the answer was kept at just as a collider joins the subtree.
    /// </summary>
    [Fact]
    public void A_subtree_carried_into_a_new_scene_is_asked_again_there()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Logging.Log(writeToStderr: false) });
        runtime.RegisterScene("first", s =>
        {
            var carried = s.CreateObject("carried");
            s.CreateObject("part", carried);
            runtime.KeepAcrossScenes(carried);
            // These objects drive up the first scene's ListenerVersion, leaving the second scene,
            // which makes a single object, well below it.
            var filler = s.CreateObject("filler");
            for (var i = 0; i < 40; i++)
            {
                s.CreateObject("bit", filler);
            }
        });
        runtime.RegisterScene("second", s => s.CreateObject("filler"));
        var first = runtime.StartScene("first");
        var obj = first.Find("carried")!;
        var part = first.Find("part")!;
        // A move with no listener below, so the subtree is found deaf at the current count. The
        // count is read straight after, before anything can change it.
        obj.Position = new Vector3(1, 0, 0);
        var keptAt = first.ListenerVersion;

        var second = runtime.StartScene("second");
        Assert.Same(second, part.Scene);
        var filler = second.Find("filler")!;
        Assert.True(second.ListenerVersion < keptAt - 1);
        // Brings the count to one short of the kept value. The bits go under the filler, so the
        // carried subtree itself is left untouched.
        while (second.ListenerVersion < keptAt - 1)
        {
            second.CreateObject("bit", filler);
        }

        var box = part.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.2f, 0.2f);
        // Adding the collider made up the last step, so the counts now match although the subtree
        // has gained a listener. An answer judged by the count alone would still say deaf, and the
        // move below would miss the box.
        Assert.Equal(keptAt, second.ListenerVersion);
        obj.Position = new Vector3(30, 5, 0);

        var found = new List<Collider>();
        second.Physics.OverlapPoint(new Vector2(30, 5), found);
        Assert.Equal([box], found);
    }

    [Fact]
    public void A_standing_sprite_carried_into_a_new_scene_is_filed_there_and_follows_its_moves()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Logging.Log(writeToStderr: false) });
        runtime.RegisterScene("first", s =>
        {
            var carried = s.CreateObject("carried");
            Sprite(carried, Small);
            runtime.KeepAcrossScenes(carried);
        });
        runtime.RegisterScene("second", _ => { });
        var obj = runtime.StartScene("first").Find("carried")!;

        var second = runtime.StartScene("second");
        // The second scene makes nothing of its own, so the one sprite counted is the carried one.
        Assert.Equal(1, second.Sprites.Count);
        obj.Position = new Vector3(30, 5, 0);
        AssertAllFound(second, "after a move in the new scene");
    }

    /// <summary>Some change of structure elsewhere, so that the shelf, with its cup off, is found deaf at its next move.</summary>
    private static void Litter(Rig r) => r.Scene.CreateObject("litter", r.Folder);

    /// <summary>
    /// The size is set after the component is added, so the sprite must be filed by its new size
    /// and not by the one it started with. It is returned so that callers can check how it was
    /// filed.
    /// </summary>
    private static SpriteRenderer Sprite(GameObject obj, Vector2 size)
    {
        var s = obj.AddComponent<SpriteRenderer>();
        s.Size = size;
        return s;
    }

    /// <summary>
    /// The box reaches 0.1 to each side of the object, so a point query at the object's position
    /// hits it, while one left behind by a move of several units is missed.
    /// </summary>
    private static void AddCollider(GameObject obj)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector2(0.2f, 0.2f);
        box.IsTrigger = true;
    }

    /// <summary>Every live sprite is in the index near where it stands, and every live collider is found there too.</summary>
    private static void AssertAllFound(Scene scene, string when)
    {
        var sprites = new List<SpriteRenderer>();
        var colliders = new List<Collider>();
        // Objects waiting to be destroyed are still checked, since they stay in the scene until
        // the destroy lands. Inactive ones are skipped.
        foreach (var obj in scene.AllObjects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy))
        {
            var at = obj.Position2;
            if (obj.GetComponent<SpriteRenderer>() is { } sprite)
            {
                // Cleared before each query so that a hit from an earlier object can't pass for
                // this one.
                sprites.Clear();
                scene.Sprites.Query(at - new Vector2(0.1f), at + new Vector2(0.1f), sprites);
                // Other sprites may lie in the same small square, so the result has to contain
                // this sprite but need not be it alone.
                Assert.True(sprites.Contains(sprite), $"{obj.Name}'s sprite at {at} {when}");
            }

            if (obj.GetComponent<Collider>() is { } collider)
            {
                colliders.Clear();
                scene.Physics.OverlapPoint(at, colliders);
                Assert.True(colliders.Contains(collider), $"{obj.Name}'s collider at {at} {when}");
            }
        }
    }
}
