using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter keeps the broad phase's pairs in a table of at least 16,384 slots, and every step's
    // narrow phase walks all of them: about 17 µs a step, a third of a level's headless frame,
    // for the few dozen pairs a level has. Between steps the table is rehashed to about four
    // slots a pair; Jitter grows it again as soon as it needs more. The pairs stay the same and
    // the deterministic solver puts contacts in its own order, so the results do not change.
    private const int LeastPairSlots = 256;
    private const string PairTableType = "Jitter2.Collision.PairHashSet, Jitter2";

    private static readonly FieldInfo? PairTableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private bool canTrimPairs = PairTableField is not null;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(PairTableType)] object table, int slots);

    /// <summary>Slots in the broad phase's pair table and pairs in it.</summary>
    internal (int Slots, int Pairs) PairTable => world.DynamicTree.HashSetInfo;

    /// <summary>Shrinks the pair table once it has four times the slots its pairs need.</summary>
    private void TrimPairTable()
    {
        if (!canTrimPairs)
            return;
        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        var wanted = Math.Max(LeastPairSlots, (int)BitOperations.RoundUpToPowerOf2((uint)pairs * 4));
        if (slots < wanted * 4)
            return;
        try
        {
            Resize(PairTableField!.GetValue(world.DynamicTree)!, wanted);
        }
        catch (Exception e) when (e is MissingMemberException or NotSupportedException or InvalidCastException)
        {
            // A version of Jitter built differently: the steps are slower, not wrong.
            canTrimPairs = false;
            Engine.Log.Warning($"Physics: the broad phase's pair table cannot be trimmed ({e.GetType().Name}); every step walks all of it.");
        }
    }
}
