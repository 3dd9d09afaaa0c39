using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Skyslope.Platform;

// Jitter's managed bookkeeping of contacts and islands, sized up front so that a race does not grow it.
public sealed partial class PhysicsWorld
{
    // Jitter keeps contact data in unmanaged memory sized when the world is made, but the bookkeeping around it is
    // managed and grows on demand: a body's sets of contacts and connections on its first contact, the arbiter pool
    // and the arbiter table's shards whenever more pairs touch at once than ever before, the island lookup and the
    // solver's sort lists with the number of contacts. Each growth is garbage in a frame of the race (measured:
    // 40-70 frames of a race allocated in the step, 40 B to 4 KB each). A race has a few dozen touching pairs at
    // most; these figures leave room for several times that.
    internal const int ArbiterReserve = 512;
    internal const int BodyContactReserve = 16;
    const int ShardReserve = 32;
    const int IslandReserve = 256;

    const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    static readonly FieldInfo? ArbiterPoolField = typeof(World).GetField("arbiterPool", Private);
    static readonly FieldInfo? ArbiterTableField = typeof(World).GetField("arbiters", Private);
    static readonly FieldInfo? ShardsField = ArbiterTableField?.FieldType.GetField("dictionaries", Private);
    static readonly FieldInfo? BodyContactsField = typeof(RigidBody).GetField("InternalContacts", Private);
    static readonly FieldInfo? BodyConnectionsField = typeof(RigidBody).GetField("InternalConnections", Private);

    // The world's lists, stacks and tables whose size follows the number of contacts or islands.
    static readonly string[] WorldCollections =
        ["handleToIsland", "islandRanges", "sortedContacts", "dispatchArbiters", "retiredArbiters", "inactivateIslands"];

    // Jitter's own collection bags, whose arrays double when full; the tree's bag of moved shapes among them.
    static readonly string[] WorldBags = ["deferredArbiters", "brokenArbiters"];

    // The tree's stack of free nodes takes a node back whenever a shape leaves the tree: every piece of cargo picked up.
    const string FreeTreeNodes = "freeNodes";
    const int TreeNodeReserve = 2048;

    // Scratch collections Jitter keeps one of per thread and makes on a thread's first need: the island split's search
    // queues and lists, and the tree's query stack. The thread that makes a world steps it,
    // so they are made and sized there and then, not in the middle of the first race run on that thread.
    static readonly FieldInfo?[] ThreadScratch =
    [
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetField("leftSearchQueue", BindingFlags.Static | BindingFlags.NonPublic),
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetField("rightSearchQueue", BindingFlags.Static | BindingFlags.NonPublic),
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetField("visitedBodiesLeft", BindingFlags.Static | BindingFlags.NonPublic),
        typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetField("visitedBodiesRight", BindingFlags.Static | BindingFlags.NonPublic),
        typeof(Jitter2.Collision.DynamicTree).GetField("_stack", BindingFlags.Static | BindingFlags.NonPublic),
    ];

    /// <summary>
    /// Whether this Jitter version lays out its bookkeeping as the reservation expects; where it does not, the world
    /// keeps Jitter's own growth (races play the same, some frames allocate). A test holds it true.
    /// </summary>
    internal static bool CanReserveBookkeeping =>
        ArbiterPoolField?.FieldType == typeof(Stack<Arbiter>) && ShardsField?.FieldType.IsArray == true
        && BodyContactsField?.FieldType == typeof(HashSet<Arbiter>) && BodyConnectionsField?.FieldType == typeof(List<RigidBody>)
        && Array.TrueForAll(WorldCollections, name => CapacityOf(typeof(World).GetField(name, Private)) != null)
        && Array.TrueForAll(WorldBags, name => BagArray(typeof(World).GetField(name, Private)) != null)
        && BagArray(typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Private)) != null
        && CapacityOf(typeof(Jitter2.Collision.DynamicTree).GetField(FreeTreeNodes, Private)) != null
        && Array.TrueForAll(ThreadScratch, f => f?.GetCustomAttribute<ThreadStaticAttribute>() != null && CapacityOf(f) != null
            && f.FieldType.GetConstructor(Type.EmptyTypes) != null);

    static void ReserveBookkeeping(World world)
    {
        if (!CanReserveBookkeeping) return;
        var pool = (Stack<Arbiter>)ArbiterPoolField!.GetValue(world)!;
        // Arbiters go back to the pool when their contact ends: room for all of them, so a return never grows it.
        pool.EnsureCapacity(2 * ArbiterReserve);
        while (pool.Count < ArbiterReserve) pool.Push(new Arbiter());
        foreach (var shard in (Array)ShardsField!.GetValue(ArbiterTableField!.GetValue(world))!) EnsureCapacity(shard, ShardReserve);
        foreach (var name in WorldCollections) EnsureCapacity(typeof(World).GetField(name, Private)!.GetValue(world), IslandReserve);
        foreach (var name in WorldBags) GrowBag(typeof(World).GetField(name, Private)!, world, ArbiterReserve);
        GrowBag(typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Private)!, world.DynamicTree, IslandReserve);
        EnsureCapacity(typeof(Jitter2.Collision.DynamicTree).GetField(FreeTreeNodes, Private)!.GetValue(world.DynamicTree), TreeNodeReserve);
        foreach (var field in ThreadScratch)
        {
            var scratch = field!.GetValue(null);
            if (scratch == null)
            {
                scratch = Activator.CreateInstance(field.FieldType)!;
                field.SetValue(null, scratch);
            }
            EnsureCapacity(scratch, IslandReserve);
        }
    }

    /// <summary>Sizes a new body's sets of contacts and connections, which Jitter makes empty and grows on the first contact.</summary>
    static void ReserveContacts(RigidBody body)
    {
        if (!CanReserveBookkeeping) return;
        ((HashSet<Arbiter>)BodyContactsField!.GetValue(body)!).EnsureCapacity(BodyContactReserve);
        ((List<RigidBody>)BodyConnectionsField!.GetValue(body)!).EnsureCapacity(BodyContactReserve);
    }

    static MethodInfo? CapacityOf(FieldInfo? field) =>
        field?.FieldType.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)]);

    static void EnsureCapacity(object? collection, int capacity)
    {
        if (collection == null) return;
        collection.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public, [typeof(int)])!
            .Invoke(collection, [capacity]);
    }

    static FieldInfo? BagArray(FieldInfo? bag) => bag?.FieldType.GetField("array", Private) is { FieldType.IsArray: true } array ? array : null;

    // A bag adds at its counter into its array, and makes a larger array only when the counter reaches the end.
    static void GrowBag(FieldInfo bagField, object owner, int length)
    {
        var bag = bagField.GetValue(owner);
        var arrayField = BagArray(bagField)!;
        if (bag == null || arrayField.GetValue(bag) is not Array array || array.Length >= length) return;
        var larger = Array.CreateInstance(array.GetType().GetElementType()!, length);
        Array.Copy(array, larger, array.Length);
        arrayField.SetValue(bag, larger);
    }

    /// <summary>For tests: the arbiters waiting in the world's pool (0 before the world is made).</summary>
    internal int PooledArbiters => _jw != null && ArbiterPoolField?.GetValue(_jw) is ICollection pool ? pool.Count : 0;
}
