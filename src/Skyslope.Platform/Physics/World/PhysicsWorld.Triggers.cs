using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Skyslope.Platform;

// Trigger contacts. Jitter has no triggers: after each step every shape that rides on a body asks the
// tree for trigger shapes (or, if it is a trigger itself, any shape) overlapping its box, the pair is
// confirmed with an exact overlap test, and the sorted set of pairs is compared with the last step's.
// Only shapes on bodies ask, since a contact needs a body; that keeps hundreds of static pickups free.
public sealed partial class PhysicsWorld
{
    enum ContactKind : byte { Enter, Stay, Exit }

    readonly record struct ContactEvent(long Pair, ContactKind Kind);

    // Sized up front for a busy race (riders touching cargo, sensors, each other and the ground's boxes at once),
    // so that no step grows them: a growth mid-race is garbage in the frame loop.
    const int PairCapacity = 256;
    const int HitCapacity = 512;
    const int ReceiverCapacity = 32;

    List<long> _pairs = new(PairCapacity);
    List<long> _newPairs = new(PairCapacity);
    readonly List<ContactEvent> _events = new(2 * PairCapacity);
    readonly List<IDynamicTreeProxy> _hits = new(HitCapacity);
    // A hook may cause contacts of its own (a collider switched off ends its pairs at once), so lists nest a few deep.
    readonly Stack<List<Behaviour>> _receiverLists = ListsOf<Behaviour>(4, ReceiverCapacity);

    static Stack<List<T>> ListsOf<T>(int lists, int capacity)
    {
        var stack = new Stack<List<T>>(lists);
        for (int i = 0; i < lists; i++) stack.Push(new List<T>(capacity));
        return stack;
    }

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static int First(long pair) => (int)(pair >> 32);

    static int Second(long pair) => (int)(pair & 0xffffffff);

    /// <summary>Number of trigger contacts going on, for tests and diagnostics.</summary>
    public int TriggerContactCount => _pairs.Count;

    void FindTriggerContacts()
    {
        var tree = _jw!.DynamicTree;
        _newPairs.Clear();
        for (int b = 0; b < _bodies.Count; b++)
        {
            var rb = _bodies[b];
            if (rb._parked) continue;
            var cols = rb._colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var c = cols[ci];
                var shapes = c._shapes;
                for (int si = 0; si < shapes.Count; si++)
                {
                    var shape = shapes[si];
                    var box = shape.WorldBoundingBox;
                    _hits.Clear();
                    tree.Query(_hits, box);
                    for (int h = 0; h < _hits.Count; h++)
                    {
                        var other = ShapeOwner.Of(_hits[h]);
                        if (other == null || other == c || !other._inWorld) continue;
                        if (!c.isTrigger && !other.isTrigger) continue;
                        if (other._body == rb) continue;
                        if (!LayersCollide(c.gameObject.layer, other.gameObject.layer)) continue;
                        if (!Overlaps(shape, (RigidBodyShape)_hits[h])) continue;
                        _newPairs.Add(PairKey(c._id, other._id));
                    }
                }
            }
        }
        SortPairs(_newPairs);
        // Drop duplicates: a pair of two bodies is found from both sides, and by every shape of a collider.
        int n = 0;
        for (int i = 0; i < _newPairs.Count; i++)
            if (n == 0 || _newPairs[n - 1] != _newPairs[i]) _newPairs[n++] = _newPairs[i];
        if (n < _newPairs.Count) _newPairs.RemoveRange(n, _newPairs.Count - n);

        // Merge the two sorted sets: in both → stay, only new → enter, only old → exit.
        _events.Clear();
        int a = 0, o = 0;
        while (a < _newPairs.Count || o < _pairs.Count)
        {
            if (o >= _pairs.Count || (a < _newPairs.Count && _newPairs[a] < _pairs[o])) _events.Add(new ContactEvent(_newPairs[a++], ContactKind.Enter));
            else if (a >= _newPairs.Count || _pairs[o] < _newPairs[a]) _events.Add(new ContactEvent(_pairs[o++], ContactKind.Exit));
            else
            {
                _events.Add(new ContactEvent(_newPairs[a], ContactKind.Stay));
                a++;
                o++;
            }
        }
        (_pairs, _newPairs) = (_newPairs, _pairs);
    }

    // A search of the sorted pairs of our own: the library's makes its comparer the first time, mid-race.
    bool HasPair(long pair)
    {
        int lo = 0, hi = _pairs.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long p = _pairs[mid];
            if (p == pair) return true;
            if (p < pair) lo = mid + 1;
            else hi = mid - 1;
        }
        return false;
    }

    // Insertion sort: the pairs of a step come out of the tree in nearly the same order every step, and a list of a few
    // dozen needs no more; the library sort also makes its comparer the first time, mid-race. Past that a heap sort,
    // which takes no memory either: riders in a pile of triggers made thousands of pairs, and the insertion sort's
    // square of them ran a race slower than real time.
    internal static void SortPairs(List<long> pairs)
    {
        if (pairs.Count > InsertionSortPairs)
        {
            HeapSort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pairs));
            return;
        }
        for (int i = 1; i < pairs.Count; i++)
        {
            long p = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j] > p)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = p;
        }
    }

    const int InsertionSortPairs = 64;

    static void HeapSort(Span<long> items)
    {
        for (int i = items.Length / 2 - 1; i >= 0; i--) SiftDown(items, i, items.Length);
        for (int end = items.Length - 1; end > 0; end--)
        {
            (items[0], items[end]) = (items[end], items[0]);
            SiftDown(items, 0, end);
        }
    }

    static void SiftDown(Span<long> items, int root, int count)
    {
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= count) return;
            if (child + 1 < count && items[child + 1] > items[child]) child++;
            if (items[root] >= items[child]) return;
            (items[root], items[child]) = (items[child], items[root]);
            root = child;
        }
    }

    static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Delivers the contacts found by the last step: enter, stay and exit, in a fixed order.</summary>
    public void DeliverContacts()
    {
        // Callbacks may disable colliders (their exits go out at once) or enable new ones (they enter
        // after the next step); events of pairs that ended meanwhile are dropped.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var a = _byId[First(e.Pair)];
            var b = _byId[Second(e.Pair)];
            if (a == null || b == null) continue;
            if (e.Kind != ContactKind.Exit && (!a._inWorld || !b._inWorld || !HasPair(e.Pair))) continue;
            Send(a, b, e.Kind);
            Send(b, a, e.Kind);
        }
        _events.Clear();
    }

    readonly Stack<List<long>> _endedLists = ListsOf<long>(4, ReceiverCapacity);

    /// <summary>Ends every contact of a collider that leaves the world, with its exit calls now.</summary>
    void EndPairsOf(Collider c)
    {
        if (_pairs.Count == 0) return;
        int id = c._id;
        // Take the pairs out first: an exit call may end more contacts (disable another collider) under us.
        var ended = _endedLists.Count > 0 ? _endedLists.Pop() : new List<long>();
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            long p = _pairs[i];
            if (First(p) != id && Second(p) != id) continue;
            _pairs.RemoveAt(i);
            ended.Add(p);
        }
        try
        {
            for (int i = ended.Count - 1; i >= 0; i--)
            {
                long p = ended[i];
                var other = _byId[First(p) == id ? Second(p) : First(p)];
                if (other == null) continue;
                Send(c, other, ContactKind.Exit);
                Send(other, c, ContactKind.Exit);
            }
        }
        finally
        {
            ended.Clear();
            _endedLists.Push(ended);
        }
    }

    /// <summary>Calls the hook on the behaviours of <paramref name="self"/>'s object and of its body's object, disabled ones included.</summary>
    void Send(Collider self, Collider other, ContactKind kind)
    {
        var list = _receiverLists.Count > 0 ? _receiverLists.Pop() : new List<Behaviour>();
        try
        {
            Collect(self.gameObject, list);
            var body = self._body;
            if (body != null && !body.IsDestroyed && body.gameObject != self.gameObject) Collect(body.gameObject, list);
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b._destroyed) continue;
                switch (kind)
                {
                    case ContactKind.Enter: b.OnTriggerEnter(other); break;
                    case ContactKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
        }
        finally
        {
            list.Clear();
            _receiverLists.Push(list);
        }
    }

    static void Collect(GameObject go, List<Behaviour> into)
    {
        if (go._destroyed) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider && !b._destroyed) into.Add(b);
    }
}
