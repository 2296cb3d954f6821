using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Makes room ahead of need in the records that Jitter2 grows inside its step: a body's contact set and list of
/// touching bodies and its island's set of bodies, the shards of the world's contact table, the step's lists of
/// contacts and islands, its pools of spare contact records and islands and the collision tree's list of free nodes. They grow the first time a pair touches or a body or shape leaves, so without this a race keeps allocating in its middle. The
/// library offers no way to size them, so they are reached by name; capacity changes no order the library keeps,
/// so results stay the same. When a name is not found (another version of the library) nothing is reserved, with
/// one warning.
/// </summary>
internal static class LibraryRecords
{
    // Room per record: enough for the contacts one body or one table shard holds at once in a race.
    private const int ContactsPerBody = 8;
    private const int ConnectionsPerBody = 4;
    private const int EntriesPerShard = 8;
    private const int SpareArbiters = 64;
    private const int StepListRoom = 64;
    private const int BodiesPerIsland = 8;

    private static readonly string[] StepLists =
        ["sortedContacts", "islandRanges", "dispatchArbiters", "retiredArbiters", "inactivateIslands", "brokenArbiters", "deferredArbiters"];

    private static bool s_missing;

    /// <summary>Room in each shard of <paramref name="world"/>'s table of touching pairs, and spare records for them.</summary>
    public static void ReserveWorld(World world)
    {
        if (s_missing)
            return;
        var table = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world);
        var shards = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table);
        if (shards is not IEnumerable list)
        {
            Missing("the contact table's shards");
            return;
        }
        foreach (var shard in list)
            (shard as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(EntriesPerShard);
        // The step's own lists of contacts and islands, sorted and handed out each step.
        foreach (var name in StepLists)
        {
            var value = typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world);
            var ensure = value?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
            if (ensure is null)
            {
                Missing("the step's list " + name);
                return;
            }
            ensure.Invoke(value, [StepListRoom]);
        }
        try
        {
            // The library takes a record from this pool for each pair that starts touching and makes one when it
            // is empty; it sets every field of a record it takes.
            var spares = SpareArbitersOf(world);
            spares.EnsureCapacity(SpareArbiters);
            while (spares.Count < SpareArbiters)
                spares.Push((Arbiter)RuntimeHelpers.GetUninitializedObject(typeof(Arbiter)));
        }
        catch (MissingFieldException)
        {
            Missing("the pool of contact records");
        }
    }

    /// <summary>Room in <paramref name="body"/>'s own contact records and its island, and for that island in the world's spare ones.</summary>
    public static void ReserveBody(JitterBody body)
    {
        if (s_missing)
            return;
        try
        {
            ContactsOf(body).EnsureCapacity(ContactsPerBody);
            ConnectionsOf(body).EnsureCapacity(ConnectionsPerBody);
            SpareIslandsOf(body.World).EnsureCapacity(body.World.RigidBodies.Count);
            BodiesOf(body.Island).EnsureCapacity(BodiesPerIsland);
        }
        catch (MissingFieldException)
        {
            Missing("a body's contact records");
        }
    }

    /// <summary>Room for every node of <paramref name="world"/>'s collision tree to be free at once (two per shape).</summary>
    public static void ReserveTree(World world)
    {
        if (s_missing)
            return;
        try
        {
            FreeNodesOf(world.DynamicTree).EnsureCapacity(2 * world.DynamicTree.Proxies.Count);
        }
        catch (MissingFieldException)
        {
            Missing("the collision tree's free nodes");
        }
    }

    private static void Missing(string what)
    {
        s_missing = true;
        EngineLog.Warning($"Physics: {what} cannot be sized ahead in this version of the physics library; a step may allocate when a pair first touches.");
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JitterBody> ConnectionsOf(JitterBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JitterBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> SpareArbitersOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> SpareIslandsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);
}
