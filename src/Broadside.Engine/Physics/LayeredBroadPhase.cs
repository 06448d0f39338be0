using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Broadside.Engine.Physics;

/// <summary>
/// Aether's broad phase split by layer: a shape on a single layer lives in that layer's tree, a shape on several (or
/// on the default, all) in a shared one. A shape that has moved looks only in the trees of the layers it touches and
/// the shared one, so a ship sailing over a field of barrels it cannot touch never visits them, and the pairs handed
/// to Aether are the ones its own layer test would keep (plus the shared tree's, which Aether still filters).
/// Proxy ids are this broad phase's own, stable while a proxy moves between trees.
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int Shared = 32;
    private const int Unplaced = -1;
    private const int NullProxy = -1;

    private readonly DynamicTree<int>[] _trees = new DynamicTree<int>[Shared + 1];
    // Which trees hold at least one proxy, bit 32 for the shared one.
    private readonly int[] _counts = new int[Shared + 1];
    private ulong _occupied;

    private FixtureProxy[] _proxies = new FixtureProxy[64];
    private int[] _tree = new int[64];
    private int[] _node = new int[64];
    private int[] _free = new int[64];
    private int _freeCount, _nextId, _proxyCount;

    private int[] _moves = new int[64];
    private int _moveCount;
    private long[] _pairs = new long[64];
    private int _pairCount;

    private int _queryId;
    private DynamicTree<int>? _queryTree;
    private readonly BroadPhaseQueryCallback _pairCallback;

    private BroadPhaseQueryCallback? _userQuery;
    private readonly BroadPhaseQueryCallback _forwardQuery;
    private BroadPhaseRayCastCallback? _userRay;
    private readonly BroadPhaseRayCastCallback _forwardRay;
    private float _rayFraction;

    public LayeredBroadPhase()
    {
        _pairCallback = AddPair;
        _forwardQuery = ForwardQuery;
        _forwardRay = ForwardRay;
    }

    public int ProxyCount => _proxyCount;

    public int AddProxy(ref AABB aabb)
    {
        int id = _freeCount > 0 ? _free[--_freeCount] : _nextId++;
        if (id >= _proxies.Length) Grow();
        // The fixture comes with SetProxy, straight after: the proxy joins its layer's tree then.
        _proxies[id] = new FixtureProxy { AABB = aabb, ProxyId = id };
        _tree[id] = Unplaced;
        _proxyCount++;
        BufferMove(id);
        return id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _proxies[proxyId] = proxy;
        if (_tree[proxyId] == Unplaced) Place(proxyId, TreeFor(proxy.Fixture), ref proxy.AABB);
    }

    public FixtureProxy GetProxy(int proxyId) => _proxies[proxyId];

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moves[i] == proxyId) _moves[i] = NullProxy;
        Unplace(proxyId);
        _proxies[proxyId] = default;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = proxyId;
        _proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AetherVector2 displacement)
    {
        Settle(proxyId);
        if (_trees[_tree[proxyId]].MoveProxy(_node[proxyId], ref aabb, displacement)) BufferMove(proxyId);
    }

    /// <summary>Aether touches a proxy when its shape's layers change: it moves to the tree of its new layers.</summary>
    public void TouchProxy(int proxyId)
    {
        Settle(proxyId);
        int want = TreeFor(_proxies[proxyId].Fixture);
        if (want != _tree[proxyId])
        {
            // The old fat box still holds the shape; it is the starting box in the new tree.
            var box = _trees[_tree[proxyId]].GetFatAABB(_node[proxyId]);
            Unplace(proxyId);
            Place(proxyId, want, ref box);
        }
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        Settle(proxyId);
        _trees[_tree[proxyId]].GetFatAABB(_node[proxyId], out aabb);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int j = 0; j < _moveCount; j++)
        {
            int id = _moves[j];
            if (id == NullProxy) continue;
            Settle(id);
            _queryId = id;
            var fat = _trees[_tree[id]].GetFatAABB(_node[id]);
            var fixture = _proxies[id].Fixture;
            // A shape in a collision group may meet anything (a group outranks the layers in Aether's own test).
            ulong look = (fixture == null || fixture.CollisionGroup != 0 ? 0xFFFF_FFFFul : (uint)fixture.CollidesWith) | (1ul << Shared);
            for (ulong bits = look & _occupied; bits != 0; bits &= bits - 1)
            {
                _queryTree = _trees[BitOperations.TrailingZeroCount(bits)];
                _queryTree.Query(_pairCallback, ref fat);
            }
        }
        _moveCount = 0;
        _queryTree = null;

        // Sorted, a pair found from both of its sides comes twice in a row: it is handed on once.
        Array.Sort(_pairs, 0, _pairCount);
        for (int i = 0; i < _pairCount; i++)
        {
            if (i > 0 && _pairs[i] == _pairs[i - 1]) continue;
            callback((int)(_pairs[i] >> 32), (int)(_pairs[i] & 0xFFFF_FFFF));
        }
    }

    private bool AddPair(int node)
    {
        int other = _queryTree!.GetUserData(node);
        if (other == _queryId) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        int a = Math.Min(other, _queryId), b = Math.Max(other, _queryId);
        _pairs[_pairCount++] = ((long)a << 32) | (uint)b;
        return true;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        _userQuery = callback;
        _queryStopped = false;
        for (ulong bits = _occupied; bits != 0 && !_queryStopped; bits &= bits - 1)
        {
            _queryTree = _trees[BitOperations.TrailingZeroCount(bits)];
            _queryTree.Query(_forwardQuery, ref aabb);
        }
        _queryTree = null;
        _userQuery = null;
    }

    // The caller stops a query by returning false: the trees left are not looked in either.
    private bool _queryStopped;

    private bool ForwardQuery(int node)
    {
        if (_queryStopped) return false;
        if (!_userQuery!(_queryTree!.GetUserData(node))) _queryStopped = true;
        return !_queryStopped;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        _userRay = callback;
        _rayFraction = input.MaxFraction;
        for (ulong bits = _occupied; bits != 0 && _rayFraction > 0f; bits &= bits - 1)
        {
            // Each tree's ray stops where the caller last clipped it.
            var clipped = input;
            clipped.MaxFraction = _rayFraction;
            _queryTree = _trees[BitOperations.TrailingZeroCount(bits)];
            _queryTree.RayCast(_forwardRay, ref clipped);
        }
        _queryTree = null;
        _userRay = null;
    }

    private float ForwardRay(ref RayCastInput input, int node)
    {
        float f = _userRay!(ref input, _queryTree!.GetUserData(node));
        if (f >= 0f && f < _rayFraction) _rayFraction = f;
        return f;
    }

    public void ShiftOrigin(AetherVector2 newOrigin)
    {
        foreach (var t in _trees) t?.ShiftOrigin(newOrigin);
    }

    // A shape on exactly one layer goes in that layer's tree; any other in the shared one.
    private static int TreeFor(Fixture? fixture)
    {
        if (fixture == null) return Shared;
        uint layers = (uint)fixture.CollisionCategories;
        return BitOperations.PopCount(layers) == 1 ? BitOperations.TrailingZeroCount(layers) : Shared;
    }

    // A proxy asked about before Aether has said whose it is goes in the shared tree.
    private void Settle(int proxyId)
    {
        if (_tree[proxyId] == Unplaced) Place(proxyId, Shared, ref _proxies[proxyId].AABB);
    }

    private void Place(int proxyId, int tree, ref AABB box)
    {
        var t = _trees[tree] ??= new DynamicTree<int>();
        int node = t.AddProxy(ref box);
        t.SetUserData(node, proxyId);
        _tree[proxyId] = tree;
        _node[proxyId] = node;
        if (_counts[tree]++ == 0) _occupied |= 1ul << tree;
    }

    private void Unplace(int proxyId)
    {
        int tree = _tree[proxyId];
        if (tree == Unplaced) return;
        _trees[tree].RemoveProxy(_node[proxyId]);
        _tree[proxyId] = Unplaced;
        if (--_counts[tree] == 0) _occupied &= ~(1ul << tree);
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = proxyId;
    }

    private void Grow()
    {
        int n = _proxies.Length * 2;
        Array.Resize(ref _proxies, n);
        Array.Resize(ref _tree, n);
        Array.Resize(ref _node, n);
    }
}
