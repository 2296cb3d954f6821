using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Sphere overlaps and ray casts against the world's dynamic tree. Buffers are kept between calls so that a
/// query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly World _world;
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    // Slack around a shape's bounding box in the ray's cheap box test, far more than the library's ray tolerance.
    private const float BoxSlack = 0.01f;
    // Longest ray given the box test; longer ones go to every shape the tree offers.
    private const float MaxBoxTestedRay = 1e6f;

    private int _rayMask;
    private bool _rayTriggers;
    private JVector _rayOrigin;
    private JVector _raySegment;
    private bool _rayBoxTest;

    public PhysicsQueries(World world)
    {
        _world = world;
        // Bound once here, since converting the method to a delegate in each Raycast would
        // allocate.
        _rayFilter = AcceptsRay;
    }

    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask, bool triggers)
    {
        var jCentre = centre.ToJitter();
        var extent = new JVector(radius);
        var box = new JBoundingBox(jCentre - extent, jCentre + extent);
        _candidates.Clear();
        // The box only narrows the search: with radius 1, a point at offset (0.9, 0.9, 0.9) is
        // inside it yet about 1.56 from the centre, hence the exact test below.
        _world.DynamicTree.Query(_candidates, box);

        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var count = 0;
        // A full buffer ends the search, so which colliders are kept follows tree order, not
        // distance.
        for (var i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (_candidates[i] is not RigidBodyShape { RigidBody: { Tag: PhysicsBody } body } shape)
                continue;
            if (CollisionFilter.ColliderOf(shape) is not { } collider || !Accepts(collider, layerMask, triggers))
                continue;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, jCentre, position))
                results[count++] = collider;
        }
        _candidates.Clear();
        return count;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool triggers)
    {
        _rayMask = layerMask;
        _rayTriggers = triggers;
        _rayOrigin = origin.ToJitter();
        _raySegment = (direction * maxDistance).ToJitter();
        _rayBoxTest = maxDistance <= MaxBoxTestedRay;
        var found = _world.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), maxDistance, _rayFilter, null,
            out var proxy, out var normal, out var lambda);
        if (found && CollisionFilter.ColliderOf(proxy) is { } collider)
        {
            hit = new RaycastHit(collider, origin + direction * lambda, normal.ToEngine(), lambda);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// The shapes the ray is tested against: on an asked layer, and (for a ray of bounded length) with their
    /// bounding box on the ray's segment, so that the library's costly shape test runs only where it can hit.
    /// </summary>
    private bool AcceptsRay(IDynamicTreeProxy proxy)
    {
        if (CollisionFilter.ColliderOf(proxy) is not { } collider || !Accepts(collider, _rayMask, _rayTriggers))
            return false;
        if (!_rayBoxTest)
            return true;
        var box = proxy.WorldBoundingBox;
        var slack = new JVector(BoxSlack);
        return new JBoundingBox(box.Min - slack, box.Max + slack).SegmentIntersect(_rayOrigin, _raySegment);
    }

    /// <summary>
    /// Layer 3 tests bit value 8; layer 31 gives a negative result, hence != 0 rather than &gt; 0.
    /// </summary>
    private static bool Accepts(Collider collider, int layerMask, bool triggers) =>
        (layerMask & (1 << collider.LayerIndex)) != 0 && (triggers || !collider.IsTrigger);
}
