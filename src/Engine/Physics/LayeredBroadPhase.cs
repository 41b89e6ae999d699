using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// Aether's broad phase with a second tree for one layer whose members never touch each other: loose items.
/// <para>
/// Aether pairs up every two overlapping boxes and only then asks whether their layers meet, so a thousand items
/// thrown out of one chest make half a million pairs each step, sorted and thrown away. Here a moving item looks
/// only among the other shapes, and the others look among the items too: the same pairs that can ever touch, in the
/// same sorted order. A shape's tree follows its layer: whenever a shape moves or its layer changes (Aether then
/// touches its proxies), it is checked before the pairs are found.
/// </para>
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int Free = -1;
    private const byte Shared = 0;
    private const byte Apart = 1;

    private readonly Category apartCategory;
    private readonly DynamicTree<FixtureProxy>[] trees = [new(), new()];
    private readonly int[][] idOfNode = [[], []];
    private readonly BroadPhaseQueryCallback pairCallback;
    private readonly BroadPhaseQueryCallback queryCallback;
    private readonly BroadPhaseRayCastCallback rayCallback;

    private byte[] treeOf = [];
    private int[] nodeOf = [];
    private readonly Stack<int> freeIds = new();
    private int nextId;

    private int[] moveBuffer = new int[16];
    private int moveCount;
    // A pair is packed as (lower id << 32) | higher id, so sorting the numbers sorts the pairs.
    private long[] pairBuffer = new long[16];
    private int pairCount;
    private int queryId;
    private byte searchTree;

    private BroadPhaseQueryCallback? userQuery;
    private bool queryStopped;
    private BroadPhaseRayCastCallback? userRay;
    private float rayClip;

    /// <param name="apartLayer">The layer kept in the second tree while it does not touch itself.</param>
    public LayeredBroadPhase(int apartLayer)
    {
        apartCategory = (Category)(1 << apartLayer);
        pairCallback = AddPairFromQuery;
        queryCallback = ForwardQuery;
        rayCallback = ForwardRay;
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        var id = freeIds.Count > 0 ? freeIds.Pop() : nextId++;
        EnsureIdCapacity(id);
        Insert(id, Shared, ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnbufferMove(proxyId);
        var tree = treeOf[proxyId];
        trees[tree].RemoveProxy(nodeOf[proxyId]);
        idOfNode[tree][nodeOf[proxyId]] = Free;
        nodeOf[proxyId] = Free;
        freeIds.Push(proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        if (trees[treeOf[proxyId]].MoveProxy(nodeOf[proxyId], ref aabb, displacement))
        {
            BufferMove(proxyId);
        }
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => trees[treeOf[proxyId]].SetUserData(nodeOf[proxyId], proxy);

    public FixtureProxy GetProxy(int proxyId) => trees[treeOf[proxyId]].GetUserData(nodeOf[proxyId]);

    public void GetFatAABB(int proxyId, out AABB aabb) => trees[treeOf[proxyId]].GetFatAABB(nodeOf[proxyId], out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // Layers first, so that every shape is in its right tree before anyone looks.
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
            if (queryId == Free)
            {
                continue;
            }

            GetFatAABB(queryId, out var fat);
            searchTree = Shared;
            trees[Shared].Query(pairCallback, ref fat);
            if (treeOf[queryId] == Shared)
            {
                searchTree = Apart;
                trees[Apart].Query(pairCallback, ref fat);
            }
        }

        moveCount = 0;
        Array.Sort(pairBuffer, 0, pairCount);
        var k = 0;
        while (k < pairCount)
        {
            var pair = pairBuffer[k];
            callback((int)(pair >> 32), (int)pair);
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
        for (var t = Shared; t <= Apart && !queryStopped; t++)
        {
            searchTree = t;
            trees[t].Query(queryCallback, ref aabb);
        }

        userQuery = null;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        userRay = callback;
        rayClip = input.MaxFraction;
        for (var t = Shared; t <= Apart && rayClip > 0; t++)
        {
            // The second tree starts from wherever the first one clipped the ray.
            var clipped = input;
            clipped.MaxFraction = rayClip;
            searchTree = t;
            trees[t].RayCast(rayCallback, ref clipped);
        }

        userRay = null;
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        trees[Shared].ShiftOrigin(newOrigin);
        trees[Apart].ShiftOrigin(newOrigin);
    }

    private bool AddPairFromQuery(int node)
    {
        var other = idOfNode[searchTree][node];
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

    /// <summary>Puts the shape into the tree its layer asks for.</summary>
    private void Sort(int id)
    {
        var tree = treeOf[id];
        var fixture = trees[tree].GetUserData(nodeOf[id]).Fixture;
        if (fixture is null)
        {
            return;
        }

        var wanted = fixture.CollisionCategories == apartCategory && (fixture.CollidesWith & apartCategory) == Category.None ? Apart : Shared;
        if (wanted == tree)
        {
            return;
        }

        var proxy = trees[tree].GetUserData(nodeOf[id]);
        trees[tree].GetFatAABB(nodeOf[id], out var fat);
        trees[tree].RemoveProxy(nodeOf[id]);
        idOfNode[tree][nodeOf[id]] = Free;
        Insert(id, wanted, ref fat);
        trees[wanted].SetUserData(nodeOf[id], proxy);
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
        treeOf[id] = tree;
        nodeOf[id] = node;
    }

    private void EnsureIdCapacity(int id)
    {
        if (id < nodeOf.Length)
        {
            return;
        }

        var size = Math.Max(16, Math.Max(id + 1, nodeOf.Length * 2));
        Array.Resize(ref treeOf, size);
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
