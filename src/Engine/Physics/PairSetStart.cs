using System.Reflection;
using Jitter2.Collision;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Starts the broad phase's set of candidate pairs small. The simulation library keeps them in an open-addressed hash
/// set that every step walks slot by slot, and starts it at 16384 slots (a fixed minimum it offers no setting for):
/// in a scene of a few dozen colliders that walk alone is most of a step. The set doubles by itself whenever it is
/// half full (and then never shrinks below the library's minimum), so a small start only changes how much is walked.
/// The empty set's slot array is replaced once, before the tree holds anything. Should a later version of the
/// library keep that set differently, the world keeps the library's own size and says so.
/// </summary>
internal static class PairSetStart
{
    /// <summary>Room for 256 pairs before the set grows; a climbing shaft has a few dozen (under a hundred at most in long attract runs).</summary>
    public const int Slots = 512;

    public static void Shrink(DynamicTree tree)
    {
        object? set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
        FieldInfo? slots = set?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (set is null || slots is null || !slots.FieldType.IsArray || slots.GetValue(set) is not Array current
            || tree.HashSetInfo.Count != 0 || current.Length < Slots)
        {
            Log.Warning($"physics: the broad phase's pair set keeps the library's size ({tree.HashSetInfo.TotalSize} slots, all walked every step): its internals are not the ones this engine knows");
            return;
        }

        slots.SetValue(set, Array.CreateInstance(slots.FieldType.GetElementType()!, Slots));
    }
}
