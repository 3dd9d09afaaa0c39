using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skyslope.Platform;

// Jitter's table of potential pairs: what goes in it, and its size.
public sealed partial class PhysicsWorld
{
    /// <summary>Slots of the pair table a new world starts with: a race has a few dozen pairs that can touch.</summary>
    internal const int PairTableSlots = 1024;

    static readonly FieldInfo? PotentialPairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly FieldInfo? SlotsField = PotentialPairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>Slots in the world's pair table, for tests and diagnostics (0 before the world is made).</summary>
    public int PairTableSize => _jw?.DynamicTree.HashSetInfo.Item1 ?? 0;

    /// <summary>Shape pairs whose boxes overlap and that the narrow phase looks at each step, for tests and diagnostics.</summary>
    public int PotentialPairCount => _jw?.DynamicTree.HashSetInfo.Item2 ?? 0;

    static void ConfigurePairTable(World world)
    {
        world.DynamicTree.Filter = TracksPair;
        UseSmallPairTable(world);
    }

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as a pair, decided when their boxes start to overlap.
    /// Besides two shapes of one body (Jitter's own rule): two pieces of static ground, which never touch,
    /// but a level's hundreds of abutting pieces would fill the table with when it is built; and any pair
    /// with a trigger, which never collides (trigger contacts are found by querying the tree). A collider
    /// that becomes or stops being a trigger has its shapes placed anew, so its pairs are found again.
    /// </summary>
    static bool TracksPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (!World.DefaultDynamicTreeFilter(a, b)) return false;
        if (a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static }) return false;
        var ca = ShapeOwner.Of(a);
        var cb = ShapeOwner.Of(b);
        return !(ca is { isTrigger: true } || cb is { isTrigger: true });
    }

    /// <summary>
    /// Jitter keeps the potential pairs in an open-addressing table of at least 16,384 slots, and its narrow
    /// phase walks every slot each step: about 16 us a step, a fifth of a headless frame, for the dozen pairs
    /// a race has. A new, empty world gets a table of <see cref="PairTableSlots"/> slots instead (1 us). Jitter
    /// finds slots from the array's own length, so the smaller table works the same; should it fill up, Jitter
    /// grows it to its usual size and never trims it below that, so the worst case is the stock cost. Where a
    /// Jitter version lays the table out otherwise, the world keeps the stock table.
    /// </summary>
    static void UseSmallPairTable(World world)
    {
        if (SlotsField == null || world.DynamicTree.HashSetInfo.Item2 != 0) return;
        var table = PotentialPairsField!.GetValue(world.DynamicTree);
        if (table == null || SlotsField.GetValue(table) is not Array slots || slots.Length <= PairTableSlots) return;
        SlotsField.SetValue(table, Array.CreateInstance(slots.GetType().GetElementType()!, PairTableSlots));
    }
}
