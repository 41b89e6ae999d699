using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Aether's broad phase split four ways: shapes on static bodies in a uniform grid, the other shapes that are not on a
/// dynamic body (kinematic ones, big static ones) in a standing tree, the moving shapes of the one layer that does not
/// touch itself (the game's loose items) in a tree of their own, everything else in a shared tree.
/// <para>
/// Aether pairs up every two overlapping boxes and only then asks whether their layers meet, so a thousand items
/// thrown out of one chest make half a million pairs each step, sorted and thrown away. Here a moving item looks
/// only among the other shapes, and the others look among the items too: the same pairs that can ever touch, in the
/// same sorted order.
/// </para>
/// <para>
/// Static shapes (the world's blocks) never move and never touch each other, so they stay out of the trees: a tree
/// holding every block of a big world is deep, and placing or breaking one block would cost more the bigger the world.
/// In the grid, adding, removing and looking near a point costs the same at any size. A static shape looks only among
/// the movers; a mover looks in the grid as well. Aether pairs no two shapes of which neither is on a dynamic body,
/// so a standing shape looks only among the dynamic ones, and a kinematic trigger's test against standing shapes
/// (which Aether leaves to the world) looks only among them. A shape's place follows its body type and layer:
/// whenever a shape moves or either changes (Aether then touches its proxies), it is checked before the pairs are found.
/// </para>
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int Free = -1;
    private const byte Shared = 0;
    private const byte Apart = 1;
    private const byte Standing = 2;
    private const byte Grid = 3;

    // Between AddProxy and SetProxy, while the shape's body is not known yet.
    private const byte Pending = 4;

    /// <summary>Aether's margin around a shape's box in its trees; the grid keeps the same fat boxes.</summary>
    private const float Margin = 0.1f;

    private readonly Category apartCategory;
    private readonly DynamicTree<FixtureProxy>[] trees = [new(), new(), new()];
    private readonly int[][] idOfNode = [[], [], []];
    private readonly StaticGrid grid;
    private readonly BroadPhaseQueryCallback pairCallback;
    private readonly BroadPhaseQueryCallback queryCallback;
    private readonly BroadPhaseRayCastCallback rayCallback;

    private byte[] placeOf = [];
    private int[] nodeOf = [];
    private FixtureProxy[] proxies = [];

    // A grid shape's fat box; a pending shape's box as Aether gave it.
    private AABB[] boxes = [];
    private readonly Stack<int> freeIds = new();
    private int nextId;

    private int[] moveBuffer = new int[16];
    private int moveCount;
    // A pair is packed as (lower id << 32) | higher id, so sorting the numbers sorts the pairs.
    private long[] pairBuffer = new long[16];
    private int pairCount;
    private int queryId;
    private byte searchTree;

    // A grid shape may wait for its fixture (a block nothing moving has come near): the world makes it when anything
    // first looks at the shape, before the one looking is told of it (see Build).
    private int handOut = Free;
    private readonly BroadPhaseQueryCallback gridQueryCallback;
    private readonly BroadPhaseRayCastCallback gridRayCallback;
    private BroadPhaseQueryCallback? userGridQuery;
    private BroadPhaseRayCastCallback? userGridRay;

    private BroadPhaseQueryCallback? userQuery;
    private bool queryStopped;
    private BroadPhaseRayCastCallback? userRay;
    private float rayClip;

    /// <param name="apartLayer">The layer kept in the second tree while it does not touch itself; -1 for none.</param>
    /// <param name="blockSize">The side of a block, which the grid's cells follow.</param>
    public LayeredBroadPhase(int apartLayer, float blockSize)
    {
        apartCategory = apartLayer < 0 ? Category.None : (Category)(1 << apartLayer);
        grid = new StaticGrid(blockSize);
        pairCallback = AddPairFromQuery;
        queryCallback = ForwardQuery;
        rayCallback = ForwardRay;
        gridQueryCallback = GridQueryBuilt;
        gridRayCallback = GridRayBuilt;
    }

    /// <summary>Makes the fixture of a grid shape that has none yet, given its id; the world that makes them sets it.</summary>
    public Action<int>? Build { get; set; }

    /// <summary>
    /// A static box's place in the grid before its fixture is made: the same id, box, cells and pairing as the proxy of
    /// a fixture made now would get, so that nothing about the order in which shapes are met changes when the fixture
    /// comes later. Its fixture takes this id (<see cref="HandOut"/>).
    /// </summary>
    public int AddUnbuilt(ref AABB aabb)
    {
        var id = AddProxy(ref aabb);
        var fat = Fattened(boxes[id]);
        PutInGrid(id, ref fat);
        return id;
    }

    /// <summary>Whether a static shape with this box goes in the grid.</summary>
    public bool FitsGrid(ref AABB aabb)
    {
        var fat = Fattened(aabb);
        return grid.Fits(ref fat);
    }

    /// <summary>Whether the grid shape has its place but no fixture yet.</summary>
    public bool IsUnbuilt(int id) => placeOf[id] == Grid && proxies[id].Fixture is null;

    /// <summary>The next proxy added is the fixture of the unbuilt shape <paramref name="id"/>: it takes that id and place.</summary>
    public void HandOut(int id) => handOut = id;

    public int ProxyCount { get; private set; }

    /// <summary>Shapes in the grid, with a fixture or waiting for one.</summary>
    public int GridCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        if (handOut != Free)
        {
            // The fixture of an unbuilt shape: its box, cells and pairing were set when it was placed.
            var built = handOut;
            handOut = Free;
            return built;
        }

        var id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        EnsureIdCapacity(id);
        placeOf[id] = Pending;
        boxes[id] = aabb;
        proxies[id] = default;
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnbufferMove(proxyId);
        Take(proxyId);
        proxies[proxyId] = default;
        freeIds.Push(proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        var place = placeOf[proxyId];
        if (place == Pending)
        {
            boxes[proxyId] = aabb;
            return;
        }

        if (place != Grid)
        {
            if (trees[place].MoveProxy(nodeOf[proxyId], ref aabb, displacement))
            {
                BufferMove(proxyId);
            }

            return;
        }

        // A static body set somewhere else: its fat box made as the trees make a moved one.
        if (boxes[proxyId].Contains(ref aabb))
        {
            return;
        }

        grid.Remove(proxyId, ref boxes[proxyId]);
        boxes[proxyId] = Moved(aabb, displacement);
        grid.Add(proxyId, ref boxes[proxyId]);
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        proxies[proxyId] = proxy;
        if (placeOf[proxyId] == Pending)
        {
            var fat = Fattened(boxes[proxyId]);
            var wanted = Wanted(proxyId, ref fat);
            if (wanted == Grid)
            {
                PutInGrid(proxyId, ref fat);
            }
            else
            {
                Insert(proxyId, wanted, ref boxes[proxyId]);
            }
        }
    }

    public FixtureProxy GetProxy(int proxyId) => proxies[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        switch (placeOf[proxyId])
        {
            case Grid:
                aabb = boxes[proxyId];
                break;
            case Pending:
                aabb = Fattened(boxes[proxyId]);
                break;
            default:
                trees[placeOf[proxyId]].GetFatAABB(nodeOf[proxyId], out aabb);
                break;
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // Places first, so that every shape is where it belongs before anyone looks.
        for (var i = 0; i < moveCount; i++)
        {
            if (moveBuffer[i] != Free)
            {
                Sort(moveBuffer[i]);
            }
        }

        pairCount = 0;
        for (var i = 0; i < moveCount; i++)
        {
            queryId = moveBuffer[i];
            if (queryId == Free || placeOf[queryId] == Pending)
            {
                continue;
            }

            FindPairs(queryId);
        }

        moveCount = 0;
        Array.Sort(pairBuffer, 0, pairCount);
        var k = 0;
        while (k < pairCount)
        {
            var pair = pairBuffer[k];
            var (a, b) = ((int)(pair >> 32), (int)pair);
            BuildIfUnbuilt(a);
            BuildIfUnbuilt(b);

            // A block whose fixture could not be made in the middle of a step is paired once it has one.
            if (proxies[a].Fixture is not null && proxies[b].Fixture is not null)
            {
                callback(a, b);
            }
            k++;
            while (k < pairCount && pairBuffer[k] == pair)
            {
                k++;
            }
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        userQuery = callback;
        queryStopped = false;
        for (var t = Shared; t <= Standing && !queryStopped; t++)
        {
            searchTree = t;
            trees[t].Query(queryCallback, ref aabb);
        }

        if (!queryStopped)
        {
            QueryGrid(callback, ref aabb);
        }

        userQuery = null;
    }

    /// <summary>Counts the grid's shapes coming and going.</summary>
    public int GridVersion => grid.Version;

    /// <summary>Like <see cref="Query"/>, among the shapes not on a dynamic body that are not in the grid.</summary>
    public void QueryStandingTree(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        userQuery = callback;
        searchTree = Standing;
        trees[Standing].Query(queryCallback, ref aabb);
        userQuery = null;
    }

    /// <summary>Like <see cref="Query"/>, among the grid's shapes only.</summary>
    public void QueryGrid(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var outer = userGridQuery;
        userGridQuery = callback;
        grid.Query(gridQueryCallback, ref aabb, boxes);
        userGridQuery = outer;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        userRay = callback;
        rayClip = input.MaxFraction;
        for (var t = Shared; t <= Standing && rayClip > 0; t++)
        {
            // Each part starts from wherever the ones before clipped the ray.
            var clipped = input;
            clipped.MaxFraction = rayClip;
            searchTree = t;
            trees[t].RayCast(rayCallback, ref clipped);
        }

        if (rayClip > 0)
        {
            var clipped = input;
            clipped.MaxFraction = rayClip;
            var outer = userGridRay;
            userGridRay = callback;
            grid.RayCast(gridRayCallback, ref clipped, boxes);
            userGridRay = outer;
        }

        userRay = null;
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        trees[Shared].ShiftOrigin(newOrigin);
        trees[Apart].ShiftOrigin(newOrigin);
        trees[Standing].ShiftOrigin(newOrigin);
        for (var id = 0; id < nextId; id++)
        {
            if (placeOf[id] is Grid or Pending)
            {
                var box = boxes[id];
                if (placeOf[id] == Grid)
                {
                    grid.Remove(id, ref boxes[id]);
                }

                box.LowerBound -= newOrigin;
                box.UpperBound -= newOrigin;
                boxes[id] = box;
                if (placeOf[id] == Grid)
                {
                    grid.Add(id, ref boxes[id]);
                }
            }
        }
    }

    /// <summary>Every shape whose fat box overlaps the moved one's and that it could ever touch.</summary>
    private void FindPairs(int id)
    {
        GetFatAABB(id, out var fat);
        var place = placeOf[id];
        searchTree = Shared;
        trees[Shared].Query(pairCallback, ref fat);
        if (place != Apart)
        {
            searchTree = Apart;
            trees[Apart].Query(pairCallback, ref fat);
        }

        // Aether pairs no two shapes of which neither is on a dynamic body.
        if (place is not (Standing or Grid))
        {
            searchTree = Standing;
            trees[Standing].Query(pairCallback, ref fat);
            searchTree = Grid;
            grid.Query(pairCallback, ref fat, boxes);
        }
    }

    private bool GridQueryBuilt(int id)
    {
        BuildIfUnbuilt(id);
        return userGridQuery!(id);
    }

    private float GridRayBuilt(ref RayCastInput input, int id)
    {
        BuildIfUnbuilt(id);
        return userGridRay!(ref input, id);
    }

    private void BuildIfUnbuilt(int id)
    {
        if (proxies[id].Fixture is null && placeOf[id] == Grid)
        {
            Build?.Invoke(id);
        }
    }

    private bool AddPairFromQuery(int node)
    {
        var other = searchTree == Grid ? node : idOfNode[searchTree][node];
        if (other == queryId)
        {
            return true;
        }

        if (pairCount == pairBuffer.Length)
        {
            Array.Resize(ref pairBuffer, pairBuffer.Length * 2);
        }

        pairBuffer[pairCount++] = ((long)Math.Min(other, queryId) << 32) | (uint)Math.Max(other, queryId);
        return true;
    }

    private bool ForwardQuery(int node)
    {
        var keepGoing = userQuery!(idOfNode[searchTree][node]);
        queryStopped = !keepGoing;
        return keepGoing;
    }

    private float ForwardRay(ref RayCastInput input, int node)
    {
        var value = userRay!(ref input, idOfNode[searchTree][node]);
        if (value >= 0 && value < rayClip)
        {
            rayClip = value;
        }

        return value;
    }

    /// <summary>
    /// Where a placed shape belongs: the grid for a static one of no great size, the standing tree for any other
    /// not on a dynamic body, else a tree by its layer.
    /// </summary>
    private byte Wanted(int id, ref AABB fat)
    {
        var fixture = proxies[id].Fixture;
        if (fixture is null)
        {
            // An unbuilt grid shape stays in the grid.
            return placeOf[id] == Grid ? Grid : Shared;
        }

        var type = fixture.Body?.BodyType ?? AetherBodyType.Dynamic;
        if (type == AetherBodyType.Static && grid.Fits(ref fat))
        {
            return Grid;
        }

        if (type != AetherBodyType.Dynamic)
        {
            return Standing;
        }

        return fixture.CollisionCategories == apartCategory && (fixture.CollidesWith & apartCategory) == Category.None ? Apart : Shared;
    }

    /// <summary>Puts the shape where its body type and layer ask for.</summary>
    private void Sort(int id)
    {
        var place = placeOf[id];
        if (place == Pending)
        {
            return;
        }

        GetFatAABB(id, out var fat);
        var wanted = Wanted(id, ref fat);
        if (wanted == place)
        {
            return;
        }

        Take(id);
        if (wanted == Grid)
        {
            PutInGrid(id, ref fat);
        }
        else
        {
            Insert(id, wanted, ref fat);
        }
    }

    /// <summary>Takes the shape out of wherever it is.</summary>
    private void Take(int id)
    {
        var place = placeOf[id];
        if (place == Grid)
        {
            GridCount--;
            grid.Remove(id, ref boxes[id]);
        }
        else if (place != Pending)
        {
            trees[place].RemoveProxy(nodeOf[id]);
            idOfNode[place][nodeOf[id]] = Free;
            nodeOf[id] = Free;
        }

        placeOf[id] = Pending;
    }

    private void PutInGrid(int id, ref AABB fat)
    {
        GridCount++;
        boxes[id] = fat;
        placeOf[id] = Grid;
        grid.Add(id, ref boxes[id]);
    }

    private void Insert(int id, byte tree, ref AABB aabb)
    {
        var node = trees[tree].AddProxy(ref aabb);
        if (node >= idOfNode[tree].Length)
        {
            var grown = new int[Math.Max(16, Math.Max(node + 1, idOfNode[tree].Length * 2))];
            Array.Fill(grown, Free);
            idOfNode[tree].CopyTo(grown, 0);
            idOfNode[tree] = grown;
        }

        idOfNode[tree][node] = id;
        placeOf[id] = tree;
        nodeOf[id] = node;
    }

    private static AABB Fattened(AABB aabb)
    {
        var r = new AetherVector2(Margin, Margin);
        return new AABB(aabb.LowerBound - r, aabb.UpperBound + r);
    }

    /// <summary>As Aether's tree fattens a moved box: the margin, and twice the displacement ahead.</summary>
    private static AABB Moved(AABB aabb, AetherVector2 displacement)
    {
        var b = Fattened(aabb);
        var d = 2f * displacement;
        if (d.X < 0f)
        {
            b.LowerBound.X += d.X;
        }
        else
        {
            b.UpperBound.X += d.X;
        }

        if (d.Y < 0f)
        {
            b.LowerBound.Y += d.Y;
        }
        else
        {
            b.UpperBound.Y += d.Y;
        }

        return b;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more proxies of static shapes, each of which waits in the move
    /// buffer until the next pairing and sits in the grid.
    /// </summary>
    public void ReserveStatic(int count)
    {
        var ids = nextId + count - freeIds.Count;
        if (ids > nodeOf.Length)
        {
            GrowIds(ids);
        }

        if (moveCount + count > moveBuffer.Length)
        {
            Array.Resize(ref moveBuffer, moveCount + count);
        }

        grid.Reserve(count);
    }

    private void EnsureIdCapacity(int id)
    {
        if (id < nodeOf.Length)
        {
            return;
        }

        GrowIds(Math.Max(16, Math.Max(id + 1, nodeOf.Length * 2)));
    }

    private void GrowIds(int size)
    {
        Array.Resize(ref placeOf, size);
        Array.Resize(ref proxies, size);
        Array.Resize(ref boxes, size);
        grid.EnsureIdCapacity(size);
        var grown = new int[size];
        Array.Fill(grown, Free);
        nodeOf.CopyTo(grown, 0);
        nodeOf = grown;
    }

    private void BufferMove(int id)
    {
        if (moveCount == moveBuffer.Length)
        {
            Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        }

        moveBuffer[moveCount++] = id;
    }

    private void UnbufferMove(int id)
    {
        for (var i = 0; i < moveCount; i++)
        {
            if (moveBuffer[i] == id)
            {
                moveBuffer[i] = Free;
            }
        }
    }
}
