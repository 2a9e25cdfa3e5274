using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace HexDerby.Engine.Physics;

/// <summary>
/// Starts the broad phase's table of potential pairs small. Jitter2 sizes it for at least 16,384 pairs and walks
/// every slot of it each step, where a field of static tiles and a dozen cars keeps some hundred pairs: the walk of the
/// empty slots was a quarter of a headless match's fixed step. Jitter2 still grows the table as it always does once
/// the pairs outnumber half of it (back to its own size, where it then stays).
/// </summary>
/// <remarks>
/// The table is private to Jitter2 (the version is pinned); if a later version moves it, the world keeps the library's
/// own size and <see cref="Shrink"/> says so by returning false, which a test checks.
/// </remarks>
internal static class PairTable
{
    public const int SLOTS = 1024;

    private const string PAIR_SET = "Jitter2.Collision.PairHashSet, Jitter2";

    // a field of an inaccessible type cannot be named by an accessor: read it once per world through reflection
    private static readonly FieldInfo? pairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(PAIR_SET)] object set, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_Count")]
    private static extern int Count([UnsafeAccessorType(PAIR_SET)] object set);

    /// <summary>Re-makes the table of a tree with few pairs at <see cref="SLOTS"/> slots; false if it could not.</summary>
    public static bool Shrink(DynamicTree tree)
    {
        if (pairsField?.GetValue(tree) is not { } set)
        {
            return false;
        }
        try
        {
            if (Count(set) >= SLOTS / 4)
            {
                return false;
            }
            Resize(set, SLOTS);
            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    /// <summary>The slots of a tree's table, for tests; −1 if it cannot be read.</summary>
    internal static int SlotCount(DynamicTree tree) =>
        pairsField?.GetValue(tree) is { } set && set.GetType().GetField("Slots")?.GetValue(set) is Array slots ? slots.Length : -1;
}
