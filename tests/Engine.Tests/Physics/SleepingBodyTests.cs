/*
 * Drops a small box onto a row of grid blocks or a moving deck, lets it settle until its body
 * sleeps, then disturbs it and checks that the world's response reaches it. Most tests start from
 * the floor helper, run 30 steps and assert that the item sleeps before acting, since otherwise
 * they would only exercise a wakeful body. Sleep is read from the rigidbody, while positions come
 * from the game object, and two tests compare those with the physics body itself. A step lasts
 * 0.02 s, so 30 steps are 0.6 s.
 */
using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Bodies that may sleep (loose items): they fall asleep soon after they come to rest, and whatever the game does to
/// a lying item still reaches a sleeping one.
/// </summary>
[Collection("Physics")]
public sealed class SleepingBodyTests
{
    private static readonly Vector2 Gravity = new(0, -9.81f);

    /// <summary>On the floor's top, over the middle of the block at x = 0.</summary>
    private static readonly Vector2 OnFloor = new(0, (PhysicsScene.Cell / 2) + 0.4f);

    [Fact]
    public void A_resting_item_falls_asleep_and_keeps_its_one_contact_with_the_floor()
    {
        // The item starts 0.3 above its resting height and needs about 0.25 s, some 13 steps, to
        // land, so it is awake at first and the recorder is in place before the contact.
        var (t, item) = Floor();
        var log = new List<string>();
        PhysicsScene.Record(item, log);
        Assert.False(Asleep(item));

        t.Run(30);
        Assert.True(Asleep(item));
        Assert.Equal(OnFloor.Y, item.GameObject.Position.Y, 0.02f);
        t.Run(100);
        Assert.True(Asleep(item));
        // The whole list is compared, so a second collision reported while the item sleeps would
        // fail too. The item spans x from -0.4 to 0.4, inside the middle block's -0.8 to 0.8, and
        // so meets one block.
        Assert.Equal(["collision item: item>floor"], log.Kinds());
    }

    [Fact]
    public void A_body_not_let_to_sleep_stays_awake_at_rest()
    {
        var (t, item) = Floor(sleeps: false);
        // As many steps as the sleeping item gets in total (30 + 100), so staying awake is not
        // just a matter of too little time.
        t.Run(130);
        Assert.False(Asleep(item));
        Assert.Equal(OnFloor.Y, item.GameObject.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("moved away")]
    public void A_sleeping_item_falls_when_the_block_under_it_goes(string how)
    {
        var (t, item) = Floor();
        t.Run(30);
        Assert.True(Asleep(item));

        // The floor blocks share one name, so the position picks the middle one; its x is 0 times
        // the cell size, which compares exactly.
        var block = t.Scene.AllObjects.Single(o => o.Name == "floor" && o.Position.X == 0);
        switch (how)
        {
            case "destroyed":
                t.Scene.Destroy(block);
                break;
            case "disabled":
                block.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "deactivated":
                block.SetActive(false);
                break;
            default:
                // The block keeps its collider and merely leaves, so this case depends on the move
                // itself being noticed.
                block.Position = new Vector3(0, -20, 0);
                break;
        }

        // In 0.6 s of free fall the item drops about 1.8, from 1.2 to roughly -0.6. The gap left
        // is 1.6 wide, so the 0.8 wide item passes between the neighbouring blocks.
        t.Run(30);
        Assert.True(item.GameObject.Position.Y < 0f, $"the item stayed at {item.GameObject.Position.Y}");
    }

    [Fact]
    public void A_block_built_into_a_sleeping_item_pushes_it_out()
    {
        var (t, item) = Floor();
        t.Run(30);
        Assert.True(Asleep(item));

        // The new block fills y from 0.8 to 2.4 and the item lies from 0.8 to 1.6, so it is wholly
        // buried.
        PhysicsScene.Block(t.Scene, "built", 0, PhysicsScene.Cell);
        t.Run(1);
        Assert.False(Asleep(item));
        t.Run(60);
        // The boxes are clear once their centres are 0.8 + 0.4 = 1.2 apart on either axis; 1.19
        // allows for a slight remaining overlap.
        var d = Vector2.Abs(item.GameObject.Position2 - new Vector2(0, PhysicsScene.Cell));
        Assert.True(d.X >= 1.19f || d.Y >= 1.19f, $"the item is still inside the block, at {item.GameObject.Position2}");
    }

    [Theory]
    [InlineData("moved up")]
    [InlineData("velocity")]
    [InlineData("force")]
    [InlineData("impulse")]
    public void A_sleeping_item_that_code_moves_or_pushes_wakes(string how)
    {
        var (t, item) = Floor();
        t.Run(30);
        Assert.True(Asleep(item));
        var body = item.GameObject.GetComponent<Rigidbody>()!;
        switch (how)
        {
            case "moved up":
                item.GameObject.Position = new Vector3(0, 5, 0);
                break;
            case "velocity":
                body.Velocity = new Vector2(3, 0);
                break;
            case "force":
                body.AddForce(new Vector2(150, 0));
                break;
            default:
                // With a mass of 0.5 this gives 1.5 / 0.5 = 3 units a second, the same speed as
                // the velocity case.
                body.AddImpulse(new Vector2(1.5f, 0));
                break;
        }

        // Taken after the change, so being put at height 5 does not itself count as movement; the
        // steps must move the item.
        var before = item.GameObject.Position2;
        t.Run(2);
        Assert.False(Asleep(item));
        Assert.NotEqual(before, item.GameObject.Position2);
        if (how == "moved up")
        {
            Assert.True(item.GameObject.Position.Y < 5f, "it falls from where it was put");
        }
    }

    /// <summary>The boat: a kinematic deck that sets off with an item lying on it, beside one with an item that never sleeps.</summary>
    [Fact]
    public void A_sleeping_item_on_a_kinematic_deck_rides_along_like_a_wakeful_one_when_it_sets_off()
    {
        var t = new PhysicsScene(Gravity);
        // The decks are 6 wide and 20 apart, so the two items cannot affect each other. Each
        // deck's top is at 0.2, and the items start 0.1 above it.
        var decks = new[] { 0f, 20f }.Select(x => t.Box("deck", new Vector2(x, 0), new Vector2(6, 0.4f), BodyType.Kinematic)).ToList();
        var sleeper = Item(t, new Vector2(0, 0.7f));
        var wakeful = Item(t, new Vector2(20, 0.7f), sleeps: false);
        t.Run(20);

        // Aether wakes it again and again while the deck's body stays awake; it sets off at a moment it sleeps.
        for (var i = 0; i < 60 && !Asleep(sleeper); i++)
        {
            t.Run(1);
        }

        // The loop above also ends when its 60 steps run out, so sleep must be confirmed before
        // the deck sets off.
        Assert.True(Asleep(sleeper));
        for (var i = 0; i < 25; i++)
        {
            decks.ForEach(d => d.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(2, 0));
            t.Run(1);
        }

        Assert.True(sleeper.GameObject.Position.X > 0.1f, $"the item stayed at {sleeper.GameObject.Position2}");
        // Taking off the 20 between the decks leaves how far each item was carried, which must
        // agree.
        Assert.Equal(wakeful.GameObject.Position.X - 20, sleeper.GameObject.Position.X, 0.05f);
    }

    /// <summary>A walker's body, a trigger on a walker (the player's pick-up sensor) and a hidden, kinematic walker's trigger.</summary>
    [Theory]
    [InlineData(BodyType.Dynamic, false, "collision")]
    [InlineData(BodyType.Dynamic, true, "enter")]
    [InlineData(BodyType.Kinematic, true, "enter")]
    public void A_walker_coming_up_to_a_sleeping_item_meets_it(BodyType type, bool trigger, string kind)
    {
        var (t, item) = Floor();
        // The walker's feet are level with the floor's top at 0.8. Its side is 3.2 from the
        // item's, which at 4 units a second (0.08 a step) takes about 40 of the 60 steps allowed
        // below.
        var walker = t.Box("walker", new Vector2(-4, OnFloor.Y + 0.2f), new Vector2(0.8f, 1.2f), type, trigger);
        var body = walker.GameObject.GetComponent<Rigidbody>()!;
        // A trigger is not held up by the floor, so with gravity it would sink past the item.
        body.GravityScale = trigger ? 0 : 1;
        var log = new List<string>();
        PhysicsScene.Record(walker, log);
        t.Run(30);
        Assert.True(Asleep(item));
        log.Clear();

        var met = $"{kind} walker: walker>item";
        for (var i = 0; i < 60 && !log.Kinds().Contains(met); i++)
        {
            // A solid walker keeps its vertical speed so that gravity and the floor still act on
            // it.
            body.Velocity = new Vector2(4, trigger ? 0 : body.Velocity.Y);
            t.Run(1);
        }

        Assert.Contains(met, log.Kinds());
    }

    /// <summary>
    /// Bodies that slept through a step are not copied back to their objects; every way a sleeping item is woken
    /// must still have its object follow the body, step by step.
    /// </summary>
    [Theory]
    [InlineData("impulse")]
    [InlineData("velocity")]
    [InlineData("floor removed")]
    [InlineData("moved by code")]
    [InlineData("pushed by a box")]
    public void A_woken_item_has_its_object_follow_its_body_every_step(string how)
    {
        var (t, item) = Floor();
        t.Run(30);
        Assert.True(Asleep(item));
        var body = item.GameObject.GetComponent<Rigidbody>()!;
        switch (how)
        {
            case "impulse":
                body.AddImpulse(new Vector2(1.5f, 1));
                break;
            case "velocity":
                body.Velocity = new Vector2(3, 2);
                break;
            case "floor removed":
                Behaviour.Destroy(t.Scene.AllObjects.Single(o => o.Name == "floor" && o.Position.X == 0));
                break;
            case "moved by code":
                item.GameObject.Position = new Vector3(1, 3, 0);
                break;
            default:
                // The box starts 2.3 short of the item and covers at most 0.16 a step, so the item
                // sleeps through the first steps and is woken by the hit within the 40.
                var box = t.Box("box", new Vector2(-3, OnFloor.Y + 0.05f), new Vector2(0.6f, 0.6f));
                box.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector2(8, 0);
                break;
        }

        var start = item.GameObject.Position2;
        for (var i = 0; i < 40; i++)
        {
            t.Run(1);
            // Compared without tolerance: the object must hold the body's very position, not one
            // left from an earlier step.
            Assert.Equal(BodyPosition(item), item.GameObject.Position2);
        }

        // Without this, an item that never woke would pass, as its object and body would agree
        // while both lay still.
        Assert.True(Vector2.Distance(start, item.GameObject.Position2) > 0.1f, $"the item stayed at {start}");
    }

    [Fact]
    public void An_item_that_falls_asleep_in_a_step_keeps_where_that_step_left_it()
    {
        var (t, item) = Floor();
        var steps = 0;
        // The check inside also covers the step in which the item falls asleep, where a skipped
        // copy would leave the object one step behind. The cap of 200 ends the loop if sleep never
        // comes.
        while (!Asleep(item) && steps++ < 200)
        {
            t.Run(1);
            Assert.Equal(BodyPosition(item), item.GameObject.Position2);
        }

        Assert.True(Asleep(item));
        t.Run(20);
        Assert.Equal(BodyPosition(item), item.GameObject.Position2);
        Assert.Equal(OnFloor.Y, item.GameObject.Position.Y, 0.02f);
    }

    private static Vector2 BodyPosition(Collider c)
    {
        // Reads the Aether body directly instead of the object, and needs a rigidbody already
        // bound to the world.
        var p = c.GameObject.GetComponent<Rigidbody>()!.Binding!.Body.Position;
        return new Vector2(p.X, p.Y);
    }

    private static bool Asleep(Collider c) => c.GameObject.GetComponent<Rigidbody>()!.IsSleeping;

    /// <summary>A floor of blocks from x = -16 to 16 with an item above the middle of the block at x = 0.</summary>
    private static (PhysicsScene T, BoxCollider Item) Floor(bool sleeps = true)
    {
        // The blocks are made while the scene is being set up, the item only once it has started.
        var t = new PhysicsScene(Gravity, s =>
        {
            for (var i = -10; i <= 10; i++)
            {
                PhysicsScene.Block(s, "floor", i * PhysicsScene.Cell, 0);
            }
        });
        return (t, Item(t, OnFloor + new Vector2(0, 0.3f), sleeps));
    }

    /// <summary>A loose item: half a cell across, on the items' layer.</summary>
    private static BoxCollider Item(PhysicsScene t, Vector2 at, bool sleeps = true)
    {
        var item = t.Box("item", at, new Vector2(0.8f, 0.8f));
        item.Layer = PhysicsScene.Items;
        var body = item.GameObject.GetComponent<Rigidbody>()!;
        body.Mass = 0.5f;
        body.SleepWhenResting = sleeps;
        return item;
    }
}
