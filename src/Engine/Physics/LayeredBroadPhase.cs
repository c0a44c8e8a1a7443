using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// A broad phase with one dynamic tree per layer that pairs by what a proxy actually swept.
/// A proxy that moved is only paired against the trees of the layers its own layer collides with, so bodies on a
/// layer that does not collide with itself (a stream of balls) never meet each other here, however tightly they
/// cluster; with one tree every ball is paired with every ball near it and filtered out only afterwards, which
/// grows with the square of their number.
/// Aether hands a moving proxy the box it swept during the step and looks for new pairs right after, before its
/// continuous collision. The trees fatten boxes (0.1 all round plus the displacement ahead) to spare reinsertions;
/// pairing by those would give Aether a contact, and a time-of-impact test every step, for every block a ball
/// passes within half a unit of, which costs most of a step. So pairs are made and kept only where the swept
/// shapes come within <see cref="Margin"/>: a box for most shapes, the capsule its centre swept for a circle centred
/// on its body (a ball). Every move is paired again, unless the step's sweep already found the path clear
/// (<see cref="MarkClear"/>); the trees only find candidates.
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    struct Slot
    {
        public FixtureProxy Proxy;
        public AABB Box;          // the last box Aether gave, grown by half the margin
        public bool Round;        // a circle centred on its body: it swept a capsule
        public float Radius;      // the circle's radius and half the margin
        public AVector2 From, To; // the centre's path in the last move
        public int Layer;         // -1 until SetProxy tells which fixture, hence which layer and tree
        public int TreeId;
        public bool InUse;
        public bool Clear;        // known to meet nothing in this step: skip its pairing
        public bool TreeStale;    // a round proxy moved since its tree last saw it (see Flush)
        public AVector2 Ahead;    // how far its tree box reaches ahead of the last move
        public int Serial;        // the order proxies were made in: pairs are reported by it (see UpdatePairs)
    }

    readonly CollisionMatrix matrix;
    readonly Func<Fixture, int> layerOf;
    readonly DynamicTree<int>?[] trees = new DynamicTree<int>?[32];
    readonly int[] treeCounts = new int[32];
    readonly List<int>?[] stale = new List<int>?[32];
    uint filledTrees; // one bit per layer whose tree holds proxies
    readonly BroadPhaseQueryCallback[] pairCallbacks = new BroadPhaseQueryCallback[32];
    readonly BroadPhaseQueryCallback[] queryCallbacks = new BroadPhaseQueryCallback[32];
    readonly BroadPhaseQueryCallback[] pathCallbacks = new BroadPhaseQueryCallback[32];
    readonly BroadPhaseRayCastCallback[] rayCallbacks = new BroadPhaseRayCastCallback[32];

    Slot[] slots = new Slot[64];
    // Freed ids are handed out lowest first: a proxy's id, and so the order of its pairs and contacts, then
    // depends only on which proxies live now, not on the order earlier ones were removed in.
    readonly PriorityQueue<int, int> free = new();
    int slotCount;
    readonly List<int> cleared = new();
    int[] moveBuffer = new int[64];
    int moveCount;
    long[] pairs = new long[64];
    long[] pairOrder = new long[64];
    int pairCount;
    int nextSerial;
    int queryId;
    BroadPhaseQueryCallback? userQuery;
    BroadPhaseRayCastCallback? userRay;
    bool queryStopped;
    (AVector2 From, AVector2 To, float Radius) path;
    float rayMax;
    bool rayStopped;

    /// <summary>How far apart two swept shapes may be and still pair; a little slack keeps touching contacts from flickering.</summary>
    public const float Margin = 0.01f;

    // Balls in a tree reinsert whenever they leave their fattened box; stretching it further ahead of the motion
    // makes that rarer. Only casts and moving blocks look for balls there, and they test the real boxes.
    const float LookAhead = 4f;

    public LayeredBroadPhase(CollisionMatrix matrix, Func<Fixture, int> layerOf)
    {
        this.matrix = matrix;
        this.layerOf = layerOf;
        for (int i = 0; i < 32; i++)
        {
            int layer = i;
            pairCallbacks[i] = id => AddPair(layer, id);
            queryCallbacks[i] = id => ForwardQuery(layer, id);
            pathCallbacks[i] = id => ForwardPath(layer, id);
            rayCallbacks[i] = (ref RayCastInput input, int id) => ForwardRay(layer, ref input, id);
        }
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (free.Count > 0) id = free.Dequeue();
        else
        {
            if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            id = slotCount++;
        }
        if (nextSerial == int.MaxValue) Renumber();
        slots[id] = new Slot { Box = Grow(aabb, Margin / 2), Layer = -1, InUse = true, Serial = nextSerial++ };
        ProxyCount++;
        return id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        ref var slot = ref slots[proxyId];
        slot.Proxy = proxy;
        if (proxy.Fixture.Shape is CircleShape circle && circle.Position == AVector2.Zero)
        {
            slot.Round = true;
            slot.Radius = circle.Radius + Margin / 2;
            slot.From = slot.To = slot.Box.Center;
        }
        if (slot.Layer < 0) Insert(proxyId, layerOf(proxy.Fixture));
    }

    public FixtureProxy GetProxy(int proxyId) => slots[proxyId].Proxy;

    public void RemoveProxy(int proxyId)
    {
        ref var slot = ref slots[proxyId];
        for (int i = 0; i < moveCount; i++)
            if (moveBuffer[i] == proxyId) moveBuffer[i] = -1;
        if (slot.Layer >= 0) TakeOut(ref slot);
        slot = default;
        cleared.Remove(proxyId);
        free.Enqueue(proxyId, proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        ref var slot = ref slots[proxyId];
        slot.Box = Grow(aabb, Margin / 2);
        if (slot.Round)
        {
            // The box joins the circle's boxes before and after the move, so its centre is halfway along the path.
            var half = 0.5f * displacement;
            slot.From = aabb.Center - half;
            slot.To = aabb.Center + half;
        }
        if (slot.Layer < 0) return;
        if (slot.Round)
        {
            // A ball's tree is searched only when something else moves or a query asks for balls, far more
            // rarely than balls move: its box reaches the tree then (Flush). Pairs are made from the slots'
            // own boxes and sorted, so what the tree looks like inside changes no result.
            slot.Ahead = displacement * LookAhead;
            if (!slot.TreeStale)
            {
                slot.TreeStale = true;
                (stale[slot.Layer] ??= new List<int>()).Add(proxyId);
            }
        }
        else trees[slot.Layer]!.MoveProxy(slot.TreeId, ref slot.Box, displacement * LookAhead);
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    /// <summary>Forgets the moves waiting to be paired: no body that pairs is awake (they are paired when they move again).</summary>
    public void DropMoves() => moveCount = 0;

    /// <summary>The box pairs are looked for in (not the tree's fatter one).</summary>
    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = slots[proxyId].Box;

    /// <summary>Aether drops a contact once this turns false.</summary>
    public bool TestOverlap(int proxyIdA, int proxyIdB) => Near(ref slots[proxyIdA], ref slots[proxyIdB]);

    /// <summary>Moves a proxy to the tree of its fixture's new layer; it is paired anew on the next update.</summary>
    public void Relayer(int proxyId, int layer)
    {
        ref var slot = ref slots[proxyId];
        if (!slot.InUse || slot.Layer == layer) return;
        if (slot.Layer >= 0) TakeOut(ref slot);
        Insert(proxyId, layer);
    }

    /// <summary>
    /// Tells that a proxy's move in this step will meet nothing (its path was swept and found clear), so pairing
    /// it would only confirm that. Holds until <see cref="ForgetClear"/>.
    /// </summary>
    public void MarkClear(int proxyId)
    {
        slots[proxyId].Clear = true;
        cleared.Add(proxyId);
    }

    public void ForgetClear()
    {
        foreach (int id in cleared) slots[id].Clear = false;
        cleared.Clear();
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int i = 0; i < moveCount; i++)
        {
            queryId = moveBuffer[i];
            if (queryId < 0) continue;
            ref var slot = ref slots[queryId];
            if (slot.Layer < 0 || slot.Clear) continue;
            var box = slot.Box;
            for (uint layers = matrix.MaskOf(slot.Layer) & filledTrees; layers != 0; layers &= layers - 1)
            {
                int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
                Flush(layer);
                trees[layer]!.Query(pairCallbacks[layer], ref box);
            }
        }
        moveCount = 0;
        // New contacts are made in this order, and it decides the order of their callbacks and of the solver. Slot
        // ids are reused as proxies come and go, so they carry what happened before this round; the order proxies
        // were made in does not, and a round replayed in a fresh process pairs exactly as it did after others.
        Array.Sort(pairOrder, pairs, 0, pairCount);
        long last = -1;
        for (int i = 0; i < pairCount; i++)
        {
            long pair = pairs[i];
            if (pair == last) continue;
            last = pair;
            callback((int)(pair >> 32), (int)(pair & 0xFFFFFFFF));
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => Query(callback, ref aabb, uint.MaxValue);

    /// <summary>Reports the proxies of the given layers whose fat boxes overlap <paramref name="aabb"/>.</summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb, uint layers)
    {
        var (savedQuery, savedStopped) = (userQuery, queryStopped);
        userQuery = callback;
        queryStopped = false;
        for (uint left = layers & filledTrees; left != 0 && !queryStopped; left &= left - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(left);
            Flush(layer);
            trees[layer]!.Query(queryCallbacks[layer], ref aabb);
        }
        (userQuery, queryStopped) = (savedQuery, savedStopped);
    }

    /// <summary>
    /// Reports the proxies of the given layers that a circle moving from <paramref name="from"/> to
    /// <paramref name="to"/> may touch, judged by their own boxes (not the trees' fattened ones).
    /// </summary>
    public void QueryPath(BroadPhaseQueryCallback callback, AVector2 from, AVector2 to, float radius, uint layers)
    {
        var lower = new AVector2(MathF.Min(from.X, to.X) - radius, MathF.Min(from.Y, to.Y) - radius);
        var upper = new AVector2(MathF.Max(from.X, to.X) + radius, MathF.Max(from.Y, to.Y) + radius);
        var box = new AABB(lower, upper);
        var (savedQuery, savedStopped, savedPath) = (userQuery, queryStopped, path);
        userQuery = callback;
        queryStopped = false;
        path = (from, to, radius);
        for (uint left = layers & filledTrees; left != 0 && !queryStopped; left &= left - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(left);
            Flush(layer);
            trees[layer]!.Query(pathCallbacks[layer], ref box);
        }
        (userQuery, queryStopped, path) = (savedQuery, savedStopped, savedPath);
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => RayCast(callback, ref input, uint.MaxValue);

    /// <summary>Ray cast over the given layers; a fraction returned by the callback clips the ray in every later tree too.</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input, uint layers)
    {
        var (savedRay, savedMax, savedStopped) = (userRay, rayMax, rayStopped);
        userRay = callback;
        rayMax = input.MaxFraction;
        rayStopped = false;
        for (uint left = layers & filledTrees; left != 0 && !rayStopped; left &= left - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(left);
            Flush(layer);
            var clipped = input;
            clipped.MaxFraction = rayMax;
            trees[layer]!.RayCast(rayCallbacks[layer], ref clipped);
        }
        (userRay, rayMax, rayStopped) = (savedRay, savedMax, savedStopped);
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (int layer = 0; layer < 32; layer++) Flush(layer);
        foreach (var tree in trees) tree?.ShiftOrigin(newOrigin);
    }

    /// <summary>Gives the tree of <paramref name="layer"/> the boxes its round proxies moved to since it last looked.</summary>
    void Flush(int layer)
    {
        var list = stale[layer];
        if (list == null || list.Count == 0) return;
        var tree = trees[layer];
        foreach (int id in list)
        {
            ref var slot = ref slots[id];
            // Removed, listed twice, or a reused slot now waiting in another layer's list.
            if (!slot.TreeStale || slot.Layer != layer) continue;
            slot.TreeStale = false;
            tree!.MoveProxy(slot.TreeId, ref slot.Box, slot.Ahead);
        }
        list.Clear();
    }

    void Insert(int proxyId, int layer)
    {
        ref var slot = ref slots[proxyId];
        var tree = trees[layer] ??= new DynamicTree<int>();
        slot.TreeStale = false; // the tree takes the box as it is now
        slot.TreeId = tree.AddProxy(ref slot.Box);
        tree.SetUserData(slot.TreeId, proxyId);
        slot.Layer = layer;
        treeCounts[layer]++;
        filledTrees |= 1u << layer;
        BufferMove(proxyId);
    }

    void TakeOut(ref Slot slot)
    {
        trees[slot.Layer]!.RemoveProxy(slot.TreeId);
        if (--treeCounts[slot.Layer] == 0) filledTrees &= ~(1u << slot.Layer);
    }

    static AABB Grow(AABB box, float by)
    {
        var m = new AVector2(by, by);
        return new AABB(box.LowerBound - m, box.UpperBound + m);
    }

    /// <summary>Whether two swept shapes come within the margin (each carries half of it).</summary>
    static bool Near(ref Slot a, ref Slot b)
    {
        if (!AABB.TestOverlap(ref a.Box, ref b.Box)) return false;
        if (a.Round == b.Round) return true;
        return a.Round ? ShapeCast.MayMeet(a.From, a.To, a.Radius, ref b.Box) : ShapeCast.MayMeet(b.From, b.To, b.Radius, ref a.Box);
    }

    void BufferMove(int proxyId)
    {
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = proxyId;
    }

    bool AddPair(int layer, int treeId)
    {
        int other = trees[layer]!.GetUserData(treeId);
        if (other == queryId || !Near(ref slots[other], ref slots[queryId])) return true;
        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
            Array.Resize(ref pairOrder, pairs.Length);
        }
        long first = slots[other].Serial, second = slots[queryId].Serial;
        long a = other, b = queryId;
        if (first > second) (first, second, a, b) = (second, first, b, a);
        pairOrder[pairCount] = (first << 32) | second;
        pairs[pairCount++] = (a << 32) | b;
        return true;
    }

    // After two billion proxies: the live ones keep their order under fresh, small numbers.
    void Renumber()
    {
        var live = new List<int>();
        for (int i = 0; i < slotCount; i++)
            if (slots[i].InUse) live.Add(i);
        live.Sort((x, y) => slots[x].Serial.CompareTo(slots[y].Serial));
        nextSerial = 0;
        foreach (int i in live) slots[i].Serial = nextSerial++;
    }

    bool ForwardQuery(int layer, int treeId)
    {
        if (userQuery!(trees[layer]!.GetUserData(treeId))) return true;
        queryStopped = true;
        return false;
    }

    bool ForwardPath(int layer, int treeId)
    {
        int id = trees[layer]!.GetUserData(treeId);
        if (!ShapeCast.MayMeet(path.From, path.To, path.Radius, ref slots[id].Box)) return true;
        if (userQuery!(id)) return true;
        queryStopped = true;
        return false;
    }

    float ForwardRay(int layer, ref RayCastInput input, int treeId)
    {
        float value = userRay!(ref input, trees[layer]!.GetUserData(treeId));
        if (value == 0f) rayStopped = true;
        else if (value > 0f) rayMax = value;
        return value;
    }
}
