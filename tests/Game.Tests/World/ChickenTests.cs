/*
 * Runs chickens and eggs in a real shore level, stepped frame by frame, and checks the timing of
 * walks, stands and laying, what breaks an egg, and how the figure is posed in and out of view.
 * Tests begin with Start, copy a chicken or an egg from the level's inactive templates, step the
 * game, then read the scene back, often by counting live objects by name. Random draws come from
 * the seeded game, so the ranges asserted are met or missed the same way on each run. Durations
 * are read from game time, not from the clock.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Tests.Endings;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.World;

/// <summary>Chickens and eggs on the flat ground of the small shore level, with the player kept out of the way.</summary>
public sealed class ChickenTests
{
    private const string EggClone = ItemCatalogue.EggItemName + "(Clone)";

    /// <summary>A standing chicken's position on the shore's ground.</summary>
    private static readonly Vector2 Ground = new(0, -0.35f);

    private static Shore Start(int seed = 1)
    {
        var s = Shore.Start(seed);
        s.Teleport(Shore.AtPad);
        s.Step();
        return s;
    }

    /// <summary>
    /// Relies on the template being the first child of the animals folder, the same folder
    /// NewChicken puts its copies in.
    /// </summary>
    private static GameObject Template(Shore s) => s.C.animalsFolder!.GetChild(0)!;

    /// <summary>
    /// The copy comes from an inactive template, so it has to be switched on before it can act.
    /// </summary>
    private static Chicken NewChicken(Shore s, Vector2 at)
    {
        var chicken = s.S.Scene.Instantiate(Template(s), new Vector3(at, 0), s.C.animalsFolder);
        chicken.SetActive(true);
        return chicken.GetComponent<Chicken>()!;
    }

    /// <summary>
    /// Skips destroyed and inactive objects and returns a list, so a count taken earlier does not
    /// change as the game steps on.
    /// </summary>
    private static List<GameObject> Named(Shore s, string name) =>
        s.S.Scene.AllObjects.Where(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy).ToList();

    /// <summary>
    /// The two kinds of egg differ only by MarkDropped, which is called before the egg's first
    /// frame; without it the egg counts as laid and survives its landing.
    /// </summary>
    private static GameObject Egg(Shore s, Vector2 at, bool thrown)
    {
        var egg = s.S.Scene.Instantiate(s.C.itemsOri!.GetChild(Items.Egg)!, new Vector3(at, 0));
        egg.SetActive(true);
        if (thrown)
        {
            egg.GetComponent<Egg>()!.MarkDropped();
        }

        return egg;
    }

    [Fact]
    public void The_template_is_an_inactive_chicken_with_its_clips_and_its_picture_on_a_mirrored_child()
    {
        var s = Start();
        var template = Template(s);
        Assert.Equal(("chicken", "block", false), (template.Name, template.Tag, template.ActiveSelf));
        Assert.NotNull(template.GetComponent<Chicken>());
        var animator = template.GetComponent<Animator>()!;
        Assert.True(animator.States.ContainsKey("stay") && animator.States.ContainsKey("walk"));
        // The picture is mirrored on the child, so a root scaled negatively in X, as when walking
        // right, shows it unmirrored: the two signs cancel.
        Assert.True(template.GetChild(0)!.LocalScale.X < 0);
        Assert.Equal(GameLayers.Animals, template.GetComponent<Collider>()!.Layer);
    }

    [Fact]
    public void A_new_chicken_first_walks_between_0_8_and_1_5_seconds_after_it_is_made()
    {
        var s = Start();
        for (var seed = 1; seed <= 6; seed++)
        {
            // Reseeding comes before the chicken is made, so that its first delay is drawn from
            // this seed and the six rounds try different delays.
            s.S.Runtime.Random.Reseed(seed);
            var chicken = NewChicken(s, Ground);
            var animator = chicken.GameObject.GetComponent<Animator>()!;
            var born = s.S.Runtime.Time.GameTime;
            while (!chicken.Walking)
            {
                s.Step();
                // The slack is a frame and a half at 60 frames a second, so the limit is 1.525 s:
                // a walk that begins between frames is noticed only after the next step. The check
                // also ends the loop if the chicken never walks.
                Assert.True(s.S.Runtime.Time.GameTime - born <= 1.5 + 1.5 / 60, "no walk by 1.5 s");
            }

            Assert.InRange(s.S.Runtime.Time.GameTime - born, 0.8, 1.5 + 1.5 / 60);
            Assert.Equal(1, animator.TriggerCount("walk"));
            Assert.Equal(0, animator.TriggerCount("stay"));
            // The next chicken is made on the same spot, so this one must not be left standing
            // there.
            Behaviour.Destroy(chicken.GameObject);
        }
    }

    [Fact]
    public void Walks_of_half_a_second_to_1_8_seconds_and_stands_of_2_to_5_seconds_alternate()
    {
        var s = Start();
        var chicken = NewChicken(s, Ground);
        var animator = chicken.GameObject.GetComponent<Animator>()!;
        var time = s.S.Runtime.Time;
        var walks = new List<float>();
        var stands = new List<float>();
        var directions = new HashSet<int>();
        // Holds the state before the latest change. On a change, the time since the previous one
        // belongs to that old state: a chicken that has just stopped adds a walk.
        var was = false;
        var since = time.GameTime;
        while (walks.Count < 12)
        {
            s.Step();
            if (chicken.Walking == was)
            {
                continue;
            }

            (was ? walks : stands).Add((float)(time.GameTime - since));
            was = chicken.Walking;
            since = time.GameTime;
            if (was)
            {
                directions.Add(chicken.Direction);
            }
        }

        const float frame = 1.5f / 60f;
        Assert.All(walks, w => Assert.InRange(w, 0.5f, 1.8f + frame));
        // The first stand is the shorter wait after birth, 0.8 to 1.5 s, so it is left out; the
        // other eleven are checked.
        Assert.All(stands.Skip(1), st => Assert.InRange(st, 2f, 5f + frame));
        Assert.Equal(new HashSet<int> { -1, 1 }, directions);
        Assert.Equal(12, animator.TriggerCount("walk"));
        // The loop stops just as the twelfth walk ends, so that walk's "stay" has already been
        // triggered and both counts are twelve.
        Assert.Equal(12, animator.TriggerCount("stay"));
    }

    [Fact]
    public void A_walking_chicken_faces_its_way_and_moves_at_3_while_a_standing_one_is_left_to_physics()
    {
        var s = Start();
        var chicken = NewChicken(s, Ground);
        var obj = chicken.GameObject;
        // An uneven scale shows that turning changes only the sign of X: walking right gives -1.5,
        // walking left 1.5, and Y stays 2.
        obj.LocalScale = new Vector3(1.5f, 2, 1);
        var body = obj.GetComponent<Rigidbody>()!;
        var seen = new HashSet<int>();
        var walkingFrames = 0;
        while (seen.Count < 2)
        {
            s.Step();
            walkingFrames = chicken.Walking ? walkingFrames + 1 : 0;

            // A walk begins between frames; the chicken sets its pace from the next frame on.
            if (walkingFrames < 2)
            {
                continue;
            }

            seen.Add(chicken.Direction);
            Assert.Equal(-1.5f * chicken.Direction, obj.LocalScale.X);
            Assert.Equal(2, obj.LocalScale.Y);
            Assert.Equal(Chicken.WalkSpeed * chicken.Direction, body.Velocity.X);
        }

        // A walking chicken sets its own speed, so the test waits for a stand before giving it
        // one.
        while (chicken.Walking)
        {
            s.Step();
        }

        // Up in the air nothing but the chicken could change its sideways speed.
        obj.Position = new Vector3(0, 20, 0);
        body.Velocity = new Vector2(0.7f, 0);
        // Three frames are far less than the shortest stand of 2 s, so no new walk can begin and
        // overwrite the speed.
        s.Step(3);
        Assert.Equal(0.7f, body.Velocity.X, 3);
    }

    [Fact]
    public void Chickens_lay_one_round_in_two_and_no_round_is_shorter_than_30_seconds_or_longer_than_49()
    {
        var s = Start();
        var chickens = Enumerable.Range(0, 40).Select(i => NewChicken(s, new Vector2(-20 + i * 0.5f, 2))).ToList();
        s.StepSeconds(29.9f);
        Assert.Empty(Named(s, EggClone));

        // Every chicken's first round has ended by 49 s and none of the second rounds before 60 s.
        s.StepSeconds(49.6f - 29.9f);
        var firstRound = Named(s, EggClone).Count;
        // One in two of 40 chickens makes about 20 eggs; the range leaves room for chance but
        // rules out none or all of them laying.
        Assert.InRange(firstRound, 10, 30);
        s.StepSeconds(59.9f - 49.6f);
        Assert.Equal(firstRound, Named(s, EggClone).Count);

        // A laid egg lies whole where it fell, an ordinary item with no throw behind it.
        Assert.All(Named(s, EggClone), e => Assert.False(e.GetComponent<Egg>()!.dropped));
        Assert.All(chickens, c => Assert.False(c.IsDestroyed));
    }

    [Fact]
    public void A_chicken_lays_no_more_while_three_of_its_eggs_lie_about_and_lays_again_once_one_is_gone()
    {
        var s = Start();
        var chicken = NewChicken(s, Ground);
        // Laying directly reaches the limit at once, with no waiting for lucky rounds.
        for (var i = 0; i < Chicken.MaxLyingEggs; i++)
        {
            chicken.DropEgg();
        }

        // Six rounds or more, each of which would lay one time in two.
        s.StepSeconds(300);
        Assert.Equal(Chicken.MaxLyingEggs, Named(s, EggClone).Count);

        s.S.Scene.Destroy(Named(s, EggClone)[0]);
        // Again at least six rounds, since 300 / 49 is just over six, so the gap is very likely to
        // be filled; the count must come back to three and not pass it.
        s.StepSeconds(300);
        Assert.Equal(Chicken.MaxLyingEggs, Named(s, EggClone).Count);
        Assert.Equal(Chicken.MaxLyingEggs, chicken.LyingEggs());
    }

    [Fact]
    public void DropEgg_lays_one_egg_where_the_chicken_stands_under_no_folder()
    {
        var s = Start();
        var chicken = NewChicken(s, Ground);
        chicken.DropEgg();
        var egg = Assert.Single(Named(s, EggClone));
        Assert.Null(egg.Parent);
        // No frame runs between the laying and this check, so the egg has not begun to fall and
        // the positions match exactly.
        Assert.Equal(chicken.GameObject.Position2, egg.Position2);
        Assert.False(egg.GetComponent<Egg>()!.dropped);
    }

    [Fact]
    public void A_laid_egg_falling_on_a_block_stays_whole()
    {
        var s = Start();
        var egg = Egg(s, new Vector2(2, 3), thrown: false);
        s.Step(90);
        Assert.False(egg.IsDestroyed);
        // The egg started at height 3, so this range also proves that it came down and rests on
        // the ground.
        Assert.InRange(egg.Position.Y, -0.5f, -0.3f);
    }

    [Fact]
    public void A_thrown_egg_breaks_on_the_first_block_it_hits()
    {
        var s = Start();
        var egg = Egg(s, new Vector2(2, 1), thrown: true);
        s.Step(60);
        Assert.True(egg.IsDestroyed);
    }

    [Fact]
    public void A_thrown_egg_landing_on_something_that_is_not_a_block_waits_for_a_block()
    {
        var s = Start();
        var shelf = s.S.Scene.CreateObject("shelf");
        shelf.LocalPosition = new Vector3(2, 1, 0);
        // The shelf has a collider but is not made a block, and it lies between the egg and the
        // ground.
        shelf.AddComponent<BoxCollider>().Size = new Vector2(2, 0.2f);
        var egg = Egg(s, new Vector2(2, 2), thrown: true);
        s.Step(60);
        Assert.False(egg.IsDestroyed);

        // With the shelf gone the same egg drops to the ground and breaks, so the earlier landing
        // did not use up its throw.
        Behaviour.Destroy(shelf);
        s.Step(60);
        Assert.True(egg.IsDestroyed);
    }

    /// <summary>
    /// A chicken the camera cannot see goes on standing and walking, but its figure rests; once the camera reaches it,
    /// the figure stands as its clip has it at that moment.
    /// </summary>
    [Fact]
    public void A_chicken_out_of_view_goes_on_with_its_clips_and_is_posed_as_soon_as_it_is_seen()
    {
        // The chicken by the pad, the player (and the camera) by the sea.
        var s = Start();
        var chicken = NewChicken(s, Ground with { X = -12 });
        var animator = chicken.GameObject.GetComponent<Animator>()!;
        var figure = chicken.GameObject.GetChild(0)!;
        var camera = s.S.Scene.MainCamera!;
        s.Teleport(Shore.OnShore);
        // Gives the camera time to leave the chicken before the resting pose is recorded.
        s.Step(30);
        var rested = (figure.LocalRotation, figure.LocalPosition.Y);
        var states = new HashSet<string>();
        // 400 frames are over 6 s, while the first stand and walk together take at most about 3.3
        // s, so both states come up.
        for (var i = 0; i < 400; i++)
        {
            s.Step();
            // Guards the test's own premise: a chicken that strayed into view would be posed
            // again, and the comparison below would mean nothing.
            Assert.False(Seen(camera, chicken.GameObject.Position2), $"the chicken walked into view, at {chicken.GameObject.Position2}");
            Assert.Equal(rested, (figure.LocalRotation, figure.LocalPosition.Y));
            states.Add(animator.CurrentState!);
        }

        Assert.Equal(["stay", "walk"], states.Order());

        s.Teleport(chicken.GameObject.Position2 + new Vector2(-2, 1));
        for (var i = 0; i < 120 && !Seen(camera, chicken.GameObject.Position2); i++)
        {
            s.Step();
        }

        // The loop may stop on the very frame in which the camera arrived; one more step gives the
        // figure a frame that starts with the chicken in view.
        s.Step();
        Assert.True(Seen(camera, chicken.GameObject.Position2));
        var clip = animator.States[animator.CurrentState!];
        foreach (var track in clip.Tracks)
        {
            // The expected pose is worked out from the clip at the animator's present time, so a
            // figure that resumed from where it had rested would fail.
            var at = track.Evaluate(animator.StateTime);
            if (track.Property == AnimatedProperty.Rotation)
            {
                Assert.Equal(at, figure.LocalRotation, 3);
            }
            else if (track.Property == AnimatedProperty.PositionY)
            {
                Assert.Equal(at, figure.LocalPosition.Y, 3);
            }
        }
    }

    /// <summary>
    /// Tests the object's position alone, edges included, not the extent of its figure.
    /// </summary>
    private static bool Seen(Engine.Graphics.Camera camera, Vector2 at)
    {
        var (min, max) = camera.ViewBounds();
        return at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y;
    }

    [Fact]
    public void The_player_throwing_eggs_breaks_them_and_about_one_in_four_hatches_under_the_placed_blocks()
    {
        var s = Start();
        // Chicks already in the level are counted first, so that only the newly hatched ones are
        // measured.
        var chicksBefore = Named(s, "chicken(Clone)").Count;
        s.Teleport(Shore.PastPad);
        s.Give("egg", 40);
        s.Step(10);
        for (var i = 0; i < 40; i++)
        {
            s.Inv.DropItem();
            s.Step(20);
        }

        // The last egg needs time to land and break before the scene is searched for whole ones.
        s.Step(60);
        Assert.Empty(Named(s, EggClone));
        Assert.Equal(0, s.Inv.CountSingleItem("egg"));
        var chicks = Named(s, "chicken(Clone)");
        // One in four of 40 eggs makes about 10 chicks; 4 to 18 allows for chance.
        Assert.InRange(chicks.Count - chicksBefore, 4, 18);
        Assert.All(chicks, c => Assert.Same(s.C.blocksCreated, c.Parent));
        Assert.All(chicks, c => Assert.NotNull(c.GetComponent<Chicken>()));
    }
}
