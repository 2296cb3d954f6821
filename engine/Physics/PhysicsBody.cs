using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body and the colliders whose shapes it holds. A rigid body's transform follows it after each
/// step; a static body follows its transform instead: moved by code, it turns kinematic and is driven to the
/// new placement over the next step, so what it touches is pushed along.
/// </summary>
internal sealed class PhysicsBody
{
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation;
    private Vector3 _bodyPosition;
    private Quaternion _bodyRotation;
    private bool _fresh = true;
    private bool _driven;
    private long _seenPlacement;

    public PhysicsBody(PhysicsWorld world, JitterBody jitter, Transform transform, RigidBody? owner)
    {
        World = world;
        Jitter = jitter;
        Transform = transform;
        Owner = owner;
        _syncedPosition = transform.Position;
        _syncedRotation = transform.Rotation;
        _bodyPosition = _syncedPosition;
        _bodyRotation = _syncedRotation;
        jitter.Position = _syncedPosition.ToJitter();
        jitter.Orientation = _syncedRotation.ToJitter();
        jitter.Tag = this;
        transform.HoldsStaticCollider |= owner is null;
    }

    public PhysicsWorld World { get; }

    public JitterBody Jitter { get; }

    /// <summary>The transform the body follows (static) or moves (rigid body).</summary>
    public Transform Transform { get; }

    /// <summary>The rigid body component; null for a static body made by colliders alone.</summary>
    public RigidBody? Owner { get; }

    public bool IsStatic => Owner is null;

    public List<Collider> Colliders { get; } = new();

    /// <summary>Whether the body was awake when the last step began; Jitter2 tests pairs only if one of them was.</summary>
    public bool AwakeBeforeStep { get; private set; }

    /// <summary>
    /// A static body that code has never moved since its first step: it stays asleep, and nothing of it needs
    /// bringing up to date while none of its transforms changed. False for a rigid body, a new body and one whose
    /// colliders changed, until its next step.
    /// </summary>
    public bool Quiet => Owner is null && !_fresh && !_driven && _seenPlacement != 0 && Jitter.MotionType == MotionType.Static;

    public void Attach(Collider collider)
    {
        _seenPlacement = 0;
        if (IsStatic)
        {
            // A quiet static body is brought up to date again only after a move it is told of.
            collider.Transform.HoldsStaticCollider = true;
            collider.HostState.StaticMoves++;
        }
        collider.Body = this;
        Colliders.Add(collider);
        BuildShape(collider);
        UpdateMass();
    }

    public void Detach(Collider collider)
    {
        RemoveShape(collider);
        Colliders.Remove(collider);
        collider.Body = null;
        UpdateMass();
    }

    /// <summary>Drops every collider without touching the Jitter2 body, which is about to leave the world.</summary>
    public void ReleaseColliders(List<Collider> released)
    {
        foreach (var collider in Colliders)
        {
            collider.Body = null;
            collider.Shape = null;
            released.Add(collider);
        }
        Colliders.Clear();
    }

    public void RebuildShape(Collider collider)
    {
        RemoveShape(collider);
        BuildShape(collider);
        UpdateMass();
    }

    public Collider? ColliderOf(RigidBodyShape shape)
    {
        for (var i = 0; i < Colliders.Count; i++)
            if (ReferenceEquals(Colliders[i].Shape, shape))
                return Colliders[i];
        return null;
    }

    public Collider? ColliderOf(ulong shapeId)
    {
        for (var i = 0; i < Colliders.Count; i++)
            if (Colliders[i].Shape is { } shape && shape.ShapeId == shapeId)
                return Colliders[i];
        return null;
    }

    public void UpdateMass()
    {
        if (Owner is null)
            return;
        try
        {
            Jitter.SetMassInertia(Owner.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            EngineLog.Error($"{Owner}: mass and inertia could not be set from its colliders: {e.Message}");
        }
    }

    /// <summary>
    /// Before a step: shapes follow scale changes, transforms moved by code reach the body, forces apply. A body
    /// whose transforms were not touched since the last step only takes its forces.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SyncIn(float dt)
    {
        AwakeBeforeStep = Jitter.IsActive;
        if (!Transform.MayHaveMovedSince(_seenPlacement) && !ChildCollidersMayHaveMoved())
        {
            // Nothing was moved by code since the last step (static geometry, a body only physics moves).
            if (Owner is not null)
                Owner.ApplyPendingForces(Jitter, dt);
            else if (_driven)
                StopDriving();
            return;
        }
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (PlacementChanged(collider))
                RebuildShape(collider);
            collider.SeenPlacement = collider.Transform.PlacementStamp;
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var moved = position != _syncedPosition || rotation != _syncedRotation;
        if (Owner is not null)
        {
            if (moved)
                Teleport(position, rotation);
            Owner.ApplyPendingForces(Jitter, dt);
        }
        else if (moved && _fresh)
        {
            Teleport(position, rotation);
        }
        else if (moved)
        {
            if (Jitter.MotionType == MotionType.Static)
                Jitter.MotionType = MotionType.Kinematic;
            Jitter.Velocity = ((position - Jitter.Position.ToEngine()) / dt).ToJitter();
            Jitter.AngularVelocity = JitterMath.AngularVelocity(Jitter.Orientation.ToEngine(), rotation, dt).ToJitter();
            _syncedPosition = position;
            _syncedRotation = rotation;
            _driven = true;
        }
        else if (_driven)
        {
            StopDriving();
        }
        _seenPlacement = Transform.PlacementStamp;
    }

    /// <summary>After a step: a rigid body's transform takes the body's new placement.</summary>
    public void SyncOut()
    {
        _fresh = false;
        if (Owner is null)
            return;
        var position = Jitter.Position.ToEngine();
        var rotation = Jitter.Orientation.ToEngine();
        if (position == _bodyPosition && rotation == _bodyRotation)
            return;
        _bodyPosition = position;
        _bodyRotation = rotation;
        Transform.Position = position;
        Transform.Rotation = rotation;
        _syncedPosition = Transform.Position;
        _syncedRotation = Transform.Rotation;
        _seenPlacement = Transform.PlacementStamp;
    }

    private void StopDriving()
    {
        Jitter.Velocity = JVector.Zero;
        Jitter.AngularVelocity = JVector.Zero;
        _driven = false;
    }

    /// <summary>True when a collider on an object below the body's own may have moved, turned or scaled since the last step.</summary>
    private bool ChildCollidersMayHaveMoved()
    {
        for (var i = 0; i < Colliders.Count; i++)
        {
            var collider = Colliders[i];
            if (!ReferenceEquals(collider.Transform, Transform) && collider.Transform.MayHaveMovedSince(collider.SeenPlacement))
                return true;
        }
        return false;
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Jitter.Position = position.ToJitter();
        Jitter.Orientation = rotation.ToJitter();
        _syncedPosition = position;
        _syncedRotation = rotation;
        _bodyPosition = position;
        _bodyRotation = rotation;
    }

    private bool PlacementChanged(Collider collider)
    {
        if (collider.Transform.LossyScale != collider.BuiltScale)
            return true;
        if (ReferenceEquals(collider.Transform, Transform))
            return false;
        Relative(collider.Transform, out var offset, out var rotation);
        return offset != collider.BuiltOffset || rotation != collider.BuiltRotation;
    }

    private void BuildShape(Collider collider)
    {
        var scale = collider.Transform.LossyScale;
        Vector3 offset;
        Quaternion rotation;
        if (ReferenceEquals(collider.Transform, Transform))
        {
            offset = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        else
        {
            Relative(collider.Transform, out offset, out rotation);
        }
        collider.BuiltScale = scale;
        collider.BuiltOffset = offset;
        collider.BuiltRotation = rotation;

        var shape = collider.CreateShape(scale);
        if (shape is null)
        {
            collider.Shape = null;
            return;
        }
        var centre = offset + Vector3.Transform(collider.Centre * scale, rotation);
        if (!JitterMath.IsFinite(centre))
        {
            EngineLog.Error($"{collider}: its placement is not finite; it takes no part in physics until fixed.");
            collider.Shape = null;
            return;
        }
        if (rotation != Quaternion.Identity)
            shape = new TransformedShape(shape, centre.ToJitter(), JMatrix.CreateFromQuaternion(rotation.ToJitter()));
        else if (centre != Vector3.Zero)
            shape = new TransformedShape(shape, centre.ToJitter());
        Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        LibraryRecords.ReserveTree(Jitter.World);
        collider.Shape = shape;
    }

    private void RemoveShape(Collider collider)
    {
        if (collider.Shape is null)
            return;
        Jitter.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
        World.ForgetShape(collider);
        collider.Shape = null;
    }

    /// <summary>
    /// Placement of a descendant's transform in this body's unscaled frame, composed from local values so that
    /// it stays exactly the same while the body moves.
    /// </summary>
    private void Relative(Transform descendant, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var t = descendant; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
        {
            offset = t.LocalPosition + Vector3.Transform(t.LocalScale * offset, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }
        offset *= Transform.LossyScale;
    }
}
