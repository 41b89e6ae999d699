/*
 * Plays every named layout in two worlds, one using LayeredBroadPhase and one using Aether's
 * default, and compares what each reports. Play builds the layout in its constructor, and each
 * Step call applies any change scripted for that step number before advancing the world. Results
 * are lists of fixture tags sorted ordinally, because tags are the one identity the two worlds
 * share. Callers must pass the same step numbers to both plays, counting up from 0, or a scripted
 * change is missed or lands at different times.
 */
using Blockhouse.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// Our broad phase (static shapes in a grid, loose items in a tree of their own) against Aether's own: the same
/// layouts played in two worlds touch the same pairs at every step, and queries and rays find the same shapes.
/// </summary>
[Collection("Physics")]
public sealed class LayeredBroadPhaseTests
{
    private const int ItemLayer = 5;
    /// <summary>
    /// Both the cell size handed to the broad phase and the side of a floor block, so block 1,
    /// centred at 1.6, spans 0.8 to 2.4.
    /// </summary>
    private const float Cell = 1.6f;
    /// <summary>
    /// The category bit of ItemLayer, 1 &lt;&lt; 5 = 32. It is derived from the layer given to the
    /// broad phase, so the two stay in agreement.
    /// </summary>
    private const Category Items = (Category)(1 << ItemLayer);

    /// <summary>
    /// Build and Change match these strings exactly. A name without a case in Build gets the bare
    /// floor, which touches nothing, and so fails the touched check below.
    /// </summary>
    public static TheoryData<string> Layouts =>
    [
        "bodies on a floor of blocks",
        "a body pressed against a wall, edge to edge",
        "large statics",
        "a block placed beside a resting body",
        "the block under a resting body removed",
        "a body turned static and a static one turned dynamic",
        "items spilled on blocks",
        "a static body moved",
    ];

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_step_touches_the_same_pairs_as_aethers_own_broad_phase(string layout)
    {
        var ours = new Play(new World(new LayeredBroadPhase(ItemLayer, Cell)) { Gravity = new AetherVector2(0, -9.81f) }, layout);
        var theirs = new Play(new World { Gravity = new AetherVector2(0, -9.81f) }, layout);
        var touched = 0;
        for (var step = 0; step < 150; step++)
        {
            ours.Step(step);
            theirs.Step(step);
            // Comparing after every step makes a failure show at the first step where the worlds
            // differ, not at the end.
            Assert.Equal(theirs.Touching(), ours.Touching());
            touched += ours.Touching().Count;
        }

        // Without this, two worlds in which nothing ever touches would agree on empty lists and
        // pass.
        Assert.True(touched > 0);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Queries_and_rays_see_statics_and_movers_alike(string layout)
    {
        var ours = new Play(new World(new LayeredBroadPhase(ItemLayer, Cell)) { Gravity = new AetherVector2(0, -9.81f) }, layout);
        var theirs = new Play(new World { Gravity = new AetherVector2(0, -9.81f) }, layout);
        // 80 steps run past the latest scripted change, at step 60, so the queries below see
        // shapes that were added, removed or moved.
        for (var step = 0; step < 80; step++)
        {
            ours.Step(step);
            theirs.Step(step);
        }

        // Boxes 2.6 wide at intervals of 2.3 overlap by 0.3, leaving no gap. The sweep runs well
        // past the floor, which ends at 13.6 on either side.
        for (var x = -30f; x <= 30f; x += 2.3f)
        {
            var box = new AABB(new AetherVector2(x - 1.3f, -3f), new AetherVector2(x + 1.3f, 4f));
            Assert.Equal(theirs.Overlapping(box), ours.Overlapping(box));

            var from = new AetherVector2(x, 12f);
            foreach (var to in new[] { new AetherVector2(x, -12f), new AetherVector2(x + 17f, -5f), new AetherVector2(-x, -0.9f) })
            {
                Assert.Equal(theirs.AllHits(from, to), ours.AllHits(from, to));
                Assert.Equal(theirs.NearestHit(from, to), ours.NearestHit(from, to));
            }
        }
    }

    [Fact]
    public void A_ray_stopped_by_its_first_shape_reports_no_other()
    {
        var play = new Play(new World(new LayeredBroadPhase(ItemLayer, Cell)), "bodies on a floor of blocks");
        var hits = 0;
        // The ray runs through the middle of all 17 floor blocks, and returning 0 ends it at the
        // first one reported. No step is run beforehand, so shapes must be found as soon as they
        // are created.
        play.World.RayCast((_, _, _, _) => { hits++; return 0f; }, new AetherVector2(-20f, 0f), new AetherVector2(20f, 0f));
        Assert.Equal(1, hits);
    }

    /// <summary>One layout in one world, with its scripted changes at fixed steps.</summary>
    private sealed class Play
    {
        private readonly string layout;
        /// <summary>
        /// Filled by Static, Dynamic and DynamicCircle so that Change can find a body again. A
        /// repeated name would replace the earlier entry.
        /// </summary>
        private readonly Dictionary<string, Body> named = [];

        public Play(World world, string layout)
        {
            // Must be set before Build, whose helpers create their bodies through it.
            World = world;
            this.layout = layout;
            Build();
        }

        public World World { get; }

        public void Step(int step)
        {
            Change(step);
            World.Step(0.02f);
        }

        public List<string> Touching()
        {
            var pairs = new List<string>();
            foreach (var c in World.ContactManager.ContactList)
            {
                // A contact can exist while only the boxes of its shapes overlap, and that depends
                // on the broad phase. Only real touches are comparable.
                if (c.IsTouching)
                {
                    var a = (string)c.FixtureA.Tag;
                    var b = (string)c.FixtureB.Tag;
                    // Which fixture is A and which is B may depend on the order pairs were found,
                    // so the ordinally smaller tag goes first: "box|floor +0" either way round.
                    pairs.Add(string.CompareOrdinal(a, b) < 0 ? a + "|" + b : b + "|" + a);
                }
            }

            pairs.Sort(StringComparer.Ordinal);
            return pairs;
        }

        /// <summary>Shapes whose own box overlaps: fat boxes may differ by where a shape was kept, true boxes never.</summary>
        public List<string> Overlapping(AABB box)
        {
            var found = new List<string>();
            World.QueryAABB(f =>
            {
                f.GetAABB(out var own, 0);
                if (AABB.TestOverlap(ref own, ref box))
                {
                    found.Add((string)f.Tag);
                }

                return true;
            }, ref box);
            found.Sort(StringComparer.Ordinal);
            return found;
        }

        public List<string> AllHits(AetherVector2 from, AetherVector2 to)
        {
            var found = new List<string>();
            // Returning 1 leaves the ray at full length, so every shape along it is reported.
            World.RayCast((f, _, _, _) => { found.Add((string)f.Tag); return 1f; }, from, to);
            found.Sort(StringComparer.Ordinal);
            return found;
        }

        public string NearestHit(AetherVector2 from, AetherVector2 to)
        {
            var nearest = "none";
            // Returning the fraction cuts the ray at this hit, so later reports can't be farther
            // away and the last tag stored is the nearest. A miss leaves "none".
            World.RayCast((f, _, _, fraction) => { nearest = (string)f.Tag; return fraction; }, from, to);
            return nearest;
        }

        private void Build()
        {
            var floor = Static("floor", 0f, 0f);
            for (var i = -8; i <= 8; i++)
            {
                // The format signs zero as well, giving "floor +0", the tag Change looks up. The
                // row's top is at y = 0.8.
                Box(floor, $"floor {i:+0;-0}", new AetherVector2(i * Cell, 0f), Cell, Cell);
            }

            switch (layout)
            {
                case "bodies on a floor of blocks":
                    Dynamic("box", new AetherVector2(0.3f, 1.5f), 0.8f, 0.8f);
                    DynamicCircle("ball", new AetherVector2(-4f, 2.5f), 0.4f);
                    Dynamic("tall", new AetherVector2(6.4f, 1.8f), 0.8f, 1.6f);
                    break;
                case "a body pressed against a wall, edge to edge":
                    var wall = Static("wall", 0f, 0f);
                    Box(wall, "wall low", new AetherVector2(3 * Cell, Cell), Cell, Cell);
                    Box(wall, "wall high", new AetherVector2(3 * Cell, 2 * Cell), Cell, Cell);
                    // The wall's left face is at 2.5 * 1.6 = 4. Centred at 3.6 with half width
                    // 0.4, the body starts exactly flush with it and is driven into it.
                    Dynamic("pressed", new AetherVector2((2.5f * Cell) - 0.4f, Cell), 0.8f, 0.8f).LinearVelocity = new AetherVector2(2f, 0f);
                    break;
                case "large statics":
                    var large = Static("large", 0f, 0f);
                    // 400 wide is 250 cells, so this shape covers far more than one cell. Its top,
                    // at -2.5, catches the body dropped at x = 25, past the end of the blocks.
                    Box(large, "long floor", new AetherVector2(0f, -3f), 400f, 1f);
                    Box(large, "big block", new AetherVector2(-20f, 5f), 20f, 18f);
                    Dynamic("on the big block", new AetherVector2(-20f, 15f), 0.8f, 0.8f);
                    Dynamic("beyond the blocks", new AetherVector2(25f, 0f), 0.8f, 0.8f);
                    break;
                case "a block placed beside a resting body":
                case "the block under a resting body removed":
                    // Both layouts start alike and differ only in Change. The body drops 0.4 and
                    // has about 15 steps of falling, so it is down well before step 60.
                    Dynamic("resting", new AetherVector2(0f, Cell), 0.8f, 0.8f);
                    break;
                case "a body turned static and a static one turned dynamic":
                    Dynamic("to be static", new AetherVector2(-3.2f, 1.3f), 0.8f, 0.8f);
                    Box(Static("to be dynamic", 3.2f, 3f), "to be dynamic", new AetherVector2(0f, 0f), 0.8f, 0.8f);
                    Dynamic("falls on the new static", new AetherVector2(-3.2f, 4f), 0.8f, 0.8f);
                    break;
                case "items spilled on blocks":
                    // Overlapping each other, which items may: each falls as if alone.
                    for (var i = 0; i < 12; i++)
                    {
                        var item = DynamicCircle($"item {i:00}", new AetherVector2(-1f + (i * 0.15f), 1.5f + (i * 0.1f)), 0.25f);
                        item.FixtureList[0].CollisionCategories = Items;
                        // Items spaced 0.15 by 0.1 with radius 0.25 overlap from the start.
                        // Clearing their own bit from the mask stops them colliding with each
                        // other but not with the floor.
                        item.FixtureList[0].CollidesWith = Category.All & ~Items;
                    }

                    break;
                case "a static body moved":
                    Box(Static("ledge", 0f, 6f), "ledge", new AetherVector2(0f, 0f), 3f, 0.5f);
                    Dynamic("under the ledge", new AetherVector2(-6f, 1.3f), 0.8f, 0.8f);
                    break;
            }
        }

        private void Change(int step)
        {
            // Each case needs an exact step number, so a change happens once and all other steps
            // do nothing.
            switch (layout, step)
            {
                case ("a block placed beside a resting body", 60):
                    // The new block's left face is at 0.8 and the resting body's right side at
                    // 0.4, so they are near but don't touch.
                    Box(named["floor"], "placed", new AetherVector2(Cell, Cell), Cell, Cell);
                    break;
                case ("the block under a resting body removed", 60):
                    var floor = named["floor"];
                    // Single throws if the tag is missing or doubled, so a renamed block fails
                    // loudly. The body spans -0.4 to 0.4, wholly over this block, and falls once
                    // it goes.
                    floor.Remove(floor.FixtureList.Single(f => (string)f.Tag == "floor +0"));
                    floor.Remove(floor.FixtureList.Single(f => (string)f.Tag == "floor +1"));
                    break;
                case ("a body turned static and a static one turned dynamic", 40):
                    named["to be static"].BodyType = AetherBodyType.Static;
                    named["to be dynamic"].BodyType = AetherBodyType.Dynamic;
                    break;
                case ("a static body moved", 50):
                    // Puts the ledge's underside at 1.95, just over the settled body's top at 1.6.
                    var at = new AetherVector2(-6f, 2.2f);
                    named["ledge"].SetTransform(ref at, 0f);
                    break;
            }
        }

        private Body Static(string name, float x, float y)
        {
            var body = World.CreateBody(new AetherVector2(x, y), 0f, AetherBodyType.Static);
            named[name] = body;
            return body;
        }

        private Body Dynamic(string name, AetherVector2 at, float width, float height)
        {
            var body = World.CreateBody(at, 0f, AetherBodyType.Dynamic);
            // Keeps boxes upright, so their edges stay at half a width or height from the centre.
            body.FixedRotation = true;
            var f = body.CreateRectangle(width, height, 1f, AetherVector2.Zero);
            f.Tag = name;
            named[name] = body;
            return body;
        }

        private Body DynamicCircle(string name, AetherVector2 at, float radius)
        {
            var body = World.CreateBody(at, 0f, AetherBodyType.Dynamic);
            body.CreateCircle(radius, 1f).Tag = name;
            named[name] = body;
            return body;
        }

        /// <summary>
        /// The centre is relative to the body: the floor sits at the origin, so its offsets are
        /// world positions, while the ledge's zero offset means the body's own place.
        /// </summary>
        private static void Box(Body body, string name, AetherVector2 centre, float width, float height) =>
            body.CreateRectangle(width, height, 0f, centre).Tag = name;
    }
}
