using System.Reflection;
using Engine.Logging;
using Jitter2;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Jitter2 keeps the collision tree's candidate pairs in an open-addressed table of at least 16,384 slots and
/// reads every slot in each step to find the pairs to test, which costs a race more than the rest of the step
/// together (a course has a handful of candidate pairs). A new world's table is made small instead; the library
/// grows it to its own size when more than half of it fills. The order in which the library visits the pairs
/// already changes from one process to the next (its slots follow a per-process hash), so results do not depend
/// on it. When the names are not found (another version of the library) the table keeps its size, with one warning.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots of a new world's table (a power of two): room for half as many candidate pairs.</summary>
    public const int Slots = 512;

    private static readonly FieldInfo? s_pairs =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? s_resize =
        s_pairs?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private static bool s_warned;

    /// <summary>Makes <paramref name="world"/>'s candidate pair table <see cref="Slots"/> long; call before anything is added.</summary>
    public static void Shrink(World world)
    {
        if (s_pairs?.GetValue(world.DynamicTree) is not { } table || s_resize is null)
        {
            if (!s_warned)
                EngineLog.Warning("Physics: the collision tree's pair table cannot be sized in this version of the physics library; each step reads its full table.");
            s_warned = true;
            return;
        }
        s_resize.Invoke(table, [Slots]);
    }

    /// <summary>The number of slots of <paramref name="world"/>'s candidate pair table.</summary>
    public static int SlotsOf(World world) => world.DynamicTree.HashSetInfo.TotalSize;
}
