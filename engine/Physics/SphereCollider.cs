using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius before the object's scale.</summary>
    [Limit(0, TemplateLimits.MaxSize, AboveMin = true)]
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value)
                return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var radius = MathF.Abs(_radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        return Usable(radius) ? new SphereShape(radius) : null;
    }
}
