using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Starts Jitter's table of candidate pairs small. The library opens it with 16384 slots and walks every slot on
/// every step to find the pairs to test, which in our scenes (tens of pairs) cost more than testing them.
/// The table still grows by itself once it fills past half, so a crowded scene loses nothing. It is reached by
/// reflection because the library keeps it private; if a later version moves it, the table keeps its own size.
/// </summary>
internal static class CandidatePairTable
{
    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Replaces the empty table of a new world by one of <paramref name="slots"/> (a power of two); true when done.</summary>
    public static bool StartSmall(World world, int slots)
    {
        if (PairsField?.GetValue(world.DynamicTree) is not { } pairs ||
            pairs.GetType().GetField("Slots") is not { } slotsField ||
            slotsField.GetValue(pairs) is not Array current ||
            world.DynamicTree.HashSetInfo.Count != 0 ||
            (slots & (slots - 1)) != 0 || slots >= current.Length)
        {
            return false;
        }

        slotsField.SetValue(pairs, Array.CreateInstance(current.GetType().GetElementType()!, slots));
        return true;
    }
}
