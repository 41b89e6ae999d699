/*
 * Checks the point, box, circle, area and ray queries of the physics world against layouts whose
 * edges can be worked out by hand. Each test builds a scene, places colliders and queries at once
 * without running a step, so the queries have to see colliders as they were just set. Results are
 * appended to a list the caller owns, which is why tests clear or replace it between queries. Most
 * probes sit a few hundredths either side of an edge, so changing a size or position means working
 * the numbers out again.
 */
using System.Numerics;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection("Physics")]
public sealed class QueryTests
{
    private static readonly Vector2 NoGravity = Vector2.Zero;

    /// <summary>
    /// The block spans 0.8 to 2.4 in x and -0.8 to 0.8 in y, so (2.4, 0.8) is its very corner. The
    /// ball is centred on (-3, 0) with radius 0.5: (-2.65, 0.35) is about 0.495 from the centre and
    /// inside, (-2.64, 0.36) about 0.509 and outside.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 0f, "block")]
    [InlineData(2.4f, 0f, "block")]
    [InlineData(2.4f, 0.8f, "block")]
    [InlineData(2.45f, 0f, "")]
    [InlineData(1.6f, -0.86f, "")]
    [InlineData(-2.5f, 0f, "ball")]
    [InlineData(-2.65f, 0.35f, "ball")]
    [InlineData(-2.64f, 0.36f, "")]
    [InlineData(-2.45f, 0f, "")]
    public void APointOnTheEdgeIsInsideAndJustOutsideIsNot(float x, float y, string expected)
    {
        // Just outside still lies within Aether's padded boxes, so only the exact test can say no.
        var t = new PhysicsScene(NoGravity);
        t.Block("block", 1.6f, 0);
        t.Scene.CreateObject("ball").Position = new Vector3(-3, 0, 0);
        t.Scene.Find("ball")!.AddComponent<CircleCollider>().Radius = 0.5f;
        var found = new List<Collider>();
        var hits = new List<RaycastHit>();

        t.Physics.OverlapPoint(new Vector2(x, y), found);
        // A ray of no length must agree with the point query.
        t.Physics.Raycast(new Vector2(x, y), Vector2.UnitX, 0f, hits);

        Assert.Equal(expected, string.Join(",", found.Select(c => c.GameObject.Name)));
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider.GameObject.Name)));
    }

    /// <summary>
    /// The three colliders at the origin are expected in creation order: c, a, b. The list starts
    /// with far, which no query reaches, so its staying first shows that results are appended and
    /// the list is not cleared or sorted as a whole.
    /// </summary>
    [Fact]
    public void OverlapsFindTriggersAndBodiesInSequenceOrderAppendedToTheList()
    {
        var t = new PhysicsScene(NoGravity);
        var far = t.Block("far", 30, 0);
        var c = t.Block("c", 0, 0);
        var a = t.Block("a", 0, 0, trigger: true);
        var b = t.Box("b", new Vector2(0.2f, 0), Vector2.One);
        t.Block("disabled", 0, 0).Enabled = false;
        t.Block("inactive", 0, 0).GameObject.SetActive(false);
        List<Collider> expected = [far, c, a, b];

        List<Collider> found = [far];
        t.Physics.OverlapBox(Vector2.Zero, Vector2.One, 0, found);
        Assert.Equal(expected, found);

        found = [far];
        t.Physics.OverlapCircle(new Vector2(0.1f, 0), 0.3f, found);
        Assert.Equal(expected, found);

        found = [far];
        // The corners are given top right first, so the query has to accept them in either order.
        t.Physics.OverlapArea(new Vector2(0.5f, 0.5f), new Vector2(-0.5f, -0.5f), found);
        Assert.Equal(expected, found);

        found = [far];
        t.Physics.OverlapPoint(new Vector2(0.1f, 0), found);
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// The box is 0.4 wide and offset by 2. At scale 1 it spans 1.8 to 2.2, and at scale -1 it lies
    /// around -2 instead. At scale 2 both offset and width double, giving 3.6 to 4.4, so 4.35 hits
    /// and 4.45 misses.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.0f, true)]
    [InlineData(1f, -2.0f, false)]
    [InlineData(-1f, -2.0f, true)]
    [InlineData(-1f, 2.0f, false)]
    [InlineData(2f, 4.35f, true)]
    [InlineData(2f, 4.45f, false)]
    public void SizeAndOffsetFollowTheWorldScaleAndAMirrorMirrorsTheOffset(float scaleX, float probeX, bool hit)
    {
        var t = new PhysicsScene(NoGravity);
        var holder = t.Scene.CreateObject("holder");
        holder.LocalScale = new Vector3(scaleX, 1, 1);
        var walker = PhysicsScene.Body<BoxCollider>(t.Scene, "walker", Vector2.Zero, BodyType.Kinematic);
        // The walker must take on the holder's scale here, not keep its world placement.
        walker.GameObject.SetParent(holder, keepWorldPosition: false);
        walker.Size = new Vector2(0.4f, 0.4f);
        walker.Offset = new Vector2(2, 0);
        var found = new List<Collider>();

        t.Physics.OverlapPoint(new Vector2(probeX, 0), found);

        Assert.Equal(hit, found.Contains(walker));
    }

    /// <summary>
    /// The angle is in degrees. The block's face is at x 0.8. Unturned or at 90, the probe's left
    /// side is at 1.05 - 0.2 = 0.85 and misses; at 45 its corner reaches 1.05 - 0.283 = 0.767 and
    /// hits.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    [InlineData(90f, false)]
    public void OverlapBoxTurnsWithItsAngle(float angle, bool hits)
    {
        var t = new PhysicsScene(NoGravity);
        var block = t.Block("block", 0, 0);
        var found = new List<Collider>();

        t.Physics.OverlapBox(new Vector2(1.05f, 0), new Vector2(0.4f, 0.4f), angle, found);

        Assert.Equal(hits, found.Contains(block));
    }

    [Fact]
    public void AnAreaOfZeroHeightIsASegmentAndACircleTouchingABlockFindsIt()
    {
        var t = new PhysicsScene(NoGravity);
        var blocks = new List<Collider>();
        for (var i = -2; i <= 2; i++)
        {
            blocks.Add(t.Block($"b{i}", i * PhysicsScene.Cell, 0));
        }

        var found = new List<Collider>();
        // The segment ends at the centres of b-1 and b1, so the slice 1..4 holds b-1, b0 and b1.
        // The outer blocks start at 2.4 either way.
        t.Physics.OverlapArea(new Vector2(1.6f, 0), new Vector2(-1.6f, 0), found);
        Assert.Equal(blocks[1..4], found);

        found.Clear();
        // The circle's lowest point is 1.0 - 0.2 = 0.8, exactly the block's top; touching counts
        // as overlapping.
        t.Physics.OverlapCircle(new Vector2(0, 1.0f), 0.2f, found);
        Assert.Equal([blocks[2]], found);

        found.Clear();
        // Raised by 0.05, the circle clears the block.
        t.Physics.OverlapCircle(new Vector2(0, 1.05f), 0.2f, found);
        Assert.Empty(found);
    }

    [Fact]
    public void ARayReportsEachColliderOnceNearestFirst()
    {
        var t = new PhysicsScene(NoGravity);
        var near = t.Block("near", 3.2f, 0);
        var mist = t.Block("mist", 4.8f, 0, trigger: true);
        var far = t.Block("far", 6.4f, 0);
        var walker = PhysicsScene.Body<CapsuleCollider>(t.Scene, "walker", new Vector2(9.6f, 0), BodyType.Kinematic);
        var hits = new List<RaycastHit>();

        // The direction is not a unit vector, yet 20 is the full length of the ray: near's face at
        // 2.4 gives fraction 2.4 / 20 = 0.12. The walker is a capsule, made of several shapes, and
        // still may appear only once.
        t.Physics.Raycast(Vector2.Zero, new Vector2(2, 0), 20, hits);
        Assert.Equal([near, mist, far, walker], hits.Select(h => h.Collider));
        Assert.Equal([2.4f, 4.0f, 5.6f, 9.2f], hits.Select(h => MathF.Round(h.Point.X, 3)));
        Assert.Equal([0.12f, 0.2f, 0.28f, 0.46f], hits.Select(h => MathF.Round(h.Fraction, 3)));
        Assert.All(hits, h => Assert.Equal(-1f, h.Normal.X, 3));

        hits.Clear();
        // Mist's face at 4.0 is within reach, far's at 5.6 is not.
        t.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 5, hits);
        Assert.Equal([near, mist], hits.Select(h => h.Collider));

        // From inside a block: that block first, at the origin.
        hits.Clear();
        t.Physics.Raycast(new Vector2(3.2f, 0), Vector2.UnitX, 10, hits);
        Assert.Equal([near, mist, far, walker], hits.Select(h => h.Collider));
        // A ray starting inside has no entry face, so the normal is the reverse of its direction
        // and the fraction is 0.
        Assert.Equal(new RaycastHit(near, new Vector2(3.2f, 0), -Vector2.UnitX, 0f), hits[0]);
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        var t = new PhysicsScene(NoGravity);
        for (var i = 0; i < 200; i++)
        {
            // Fills a grid 20 wide and 10 high; the integer division gives the row, and every
            // third block is a trigger.
            t.Block("b", i % 20 * PhysicsScene.Cell, i / 20 * PhysicsScene.Cell, trigger: i % 3 == 0);
        }

        PhysicsScene.Body<CapsuleCollider>(t.Scene, "walker", new Vector2(8, 8));
        // Room for 256 keeps the lists from growing, which would count as an allocation.
        var found = new List<Collider>(256);
        var hits = new List<RaycastHit>(256);
        void Query()
        {
            found.Clear();
            hits.Clear();
            t.Physics.OverlapPoint(new Vector2(8, 8), found);
            t.Physics.OverlapBox(new Vector2(8, 8), new Vector2(5, 3), 30, found);
            t.Physics.OverlapCircle(new Vector2(8, 8), 2, found);
            t.Physics.OverlapArea(new Vector2(1, 1), new Vector2(9, 9), found);
            // Runs along the row centred on y 8, crossing all 20 of its blocks.
            t.Physics.Raycast(new Vector2(0, 8.1f), Vector2.UnitX, 40, hits);
        }

        // Unmeasured runs, so that buffers filled on first use are not counted.
        Query();
        Query();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Query();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a pass in which the queries allocated nothing because they found nothing.
        Assert.NotEmpty(found);
        Assert.NotEmpty(hits);
    }
}
