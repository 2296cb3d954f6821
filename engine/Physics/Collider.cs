using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object, sized by the object's world scale. It joins the rigid body on its own
/// object or nearest ancestor; without one it forms a static body, which follows its object when code moves it.
/// A trigger collider pushes nothing and reports overlaps through <see cref="ScriptComponent.OnTriggerEnter"/>.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _centre;

    private protected Collider()
    {
    }

    /// <summary>True for a trigger: overlaps are reported, nothing is pushed.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    [Limit(-TemplateLimits.MaxCoordinate, TemplateLimits.MaxCoordinate)]
    public Vector3 Centre
    {
        get => _centre;
        set
        {
            if (_centre == value)
                return;
            _centre = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null while it is part of a static body.</summary>
    public RigidBody? AttachedBody => Body?.Owner;

    /// <summary>The world this collider is registered with while active and enabled.</summary>
    internal PhysicsWorld? World { get; set; }

    /// <summary>The body holding this collider's shape; null while waiting for a new body.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The shape in the body; null when the object's scale makes it empty.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>World scale the shape was built for.</summary>
    internal Vector3 BuiltScale { get; set; }

    /// <summary>Placement relative to the body the shape was built for (zero and identity on the body's own object).</summary>
    internal Vector3 BuiltOffset { get; set; }

    internal Quaternion BuiltRotation { get; set; } = Quaternion.Identity;

    /// <summary>The transform's placement stamp when the body last checked this collider's placement.</summary>
    internal long SeenPlacement { get; set; }

    /// <summary>The layer used by the collision matrix and query masks; out-of-range layers count as 0.</summary>
    internal int LayerIndex => Owner.Layer is >= 0 and < 32 ? Owner.Layer : 0;

    /// <summary>Shape centred at the origin in the object's axes for a world scale; null when it would be empty.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>Rebuilds the shape after a size, centre or trigger change.</summary>
    private protected void ShapeChanged() => Body?.RebuildShape(this);

    private protected override void WhenEnabled() => PhysicsWorld.Current.AddCollider(this);

    private protected override void WhenDisabled() => World?.RemoveCollider(this);

    /// <summary>Largest absolute component, for shapes that stay round under scale.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>True when a size is usable for a Jitter2 shape.</summary>
    private protected static bool Usable(float size) => float.IsFinite(size) && size > 1e-6f;
}
