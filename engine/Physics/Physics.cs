using System.Numerics;
using Engine.Logging;

namespace Engine.Physics;

/// <summary>
/// Physics settings and queries of the running host's <see cref="PhysicsWorld"/>. Queries see bodies where the
/// last physics step left them; colliders added or resized since are seen at once.
/// </summary>
public static class Physics
{
    /// <summary>Layer mask with every layer in it.</summary>
    public const int AllLayers = ~0;

    /// <summary>Gravity of the running world; (0, -9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => EngineHost.IsRunning ? PhysicsWorld.Current.Gravity : PhysicsWorld.DefaultGravity;
        set
        {
            if (World() is { } world)
                world.Gravity = value;
        }
    }

    /// <summary>Whether queries report trigger colliders by default; true unless changed.</summary>
    public static bool QueriesHitTriggers
    {
        get => !EngineHost.IsRunning || PhysicsWorld.Current.QueriesHitTriggers;
        set
        {
            if (World() is { } world)
                world.QueriesHitTriggers = value;
        }
    }

    /// <summary>Lets layers <paramref name="layerA"/> and <paramref name="layerB"/> collide or pass through each other (both ways).</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) =>
        World()?.SetLayerCollision(layerA, layerB, collide);

    /// <summary>Whether colliders on the two layers collide; all layers do unless changed.</summary>
    public static bool GetLayerCollision(int layerA, int layerB) => World()?.GetLayerCollision(layerA, layerB) ?? false;

    /// <summary>Fills the caller's buffer with colliders overlapping the sphere; returns how many it stored. Allocates nothing.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = AllLayers,
        TriggerQuery query = TriggerQuery.UseGlobal) =>
        World()?.OverlapSphere(centre, radius, results, layerMask, query) ?? 0;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; false when there is none.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = AllLayers, TriggerQuery query = TriggerQuery.UseGlobal)
    {
        if (World() is { } world)
            return world.Raycast(origin, direction, maxDistance, out hit, layerMask, query);
        hit = default;
        return false;
    }

    private static PhysicsWorld? World()
    {
        if (EngineHost.IsRunning)
            return PhysicsWorld.Current;
        EngineLog.Error("Physics: no engine host is running.");
        return null;
    }
}
