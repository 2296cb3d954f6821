using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The world's one filter. Broad phase: pairs whose layers do not collide are never tested. Narrow phase:
/// a touching pair with a trigger in it is recorded for the trigger callbacks and produces no contact.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly LayerMatrix _layers;
    private readonly TriggerTracker _triggers;

    public CollisionFilter(LayerMatrix layers, TriggerTracker triggers)
    {
        _layers = layers;
        _triggers = triggers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderOf(proxyA) is not { } a || ColliderOf(proxyB) is not { } b)
            return true;
        return _layers.Collides(a.LayerIndex, b.LayerIndex);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (ColliderOf(shapeA) is not { } a || ColliderOf(shapeB) is not { } b)
            return true;
        if (!a.IsTrigger && !b.IsTrigger)
            return true;
        _triggers.Record(a, b);
        return false;
    }

    /// <summary>The collider that owns a proxy of the dynamic tree, if it is one of ours.</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } shape ? body.ColliderOf(shape) : null;
}
