using System.Reflection;
using Jitter2.Collision;

namespace Nomlings.Engine;

/// <summary>
/// Jitter keeps the broad phase's potential pairs in an open-addressed table of at least 16,384
/// slots and scans every slot at every step, which for the few bodies of a game's ragdoll costs
/// far more than the collision tests themselves. A new world's empty table is swapped for a small
/// one; the table still doubles to the library's own size when the pairs outgrow it.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots of the small table: a power of two, as the table's hashing needs.</summary>
    public const int SmallSize = 256;

    private static readonly FieldInfo? PotentialPairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? Slots =
        Type.GetType("Jitter2.Collision.PairHashSet, Jitter2")?.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Replaces <paramref name="tree"/>'s pair table with a small one if it is still empty; leaves it
    /// as it is where this Jitter build is laid out differently.
    /// </summary>
    public static bool Shrink(DynamicTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.HashSetInfo.Count != 0 || PotentialPairs?.GetValue(tree) is not { } set || Slots?.GetValue(set) is not Array slots)
            return false;
        if (slots.Length > SmallSize)
            Slots.SetValue(set, Array.CreateInstanceFromArrayType(slots.GetType(), SmallSize));
        return tree.HashSetInfo.TotalSize <= SmallSize;
    }
}
