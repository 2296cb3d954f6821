using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>
/// A capsule along the object's local y axis. <see cref="Height"/> is the total height, end caps included; a
/// height below twice the radius makes a sphere. The radius scales with the larger of the x and z scales.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the cylinder and its caps before the object's scale.</summary>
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

    /// <summary>Total height along local y, both caps included.</summary>
    [Limit(0, TemplateLimits.MaxSize)]
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value)
                return;
            _height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var radius = MathF.Abs(_radius) * MaxAbs(scale.X, scale.Z);
        var height = MathF.Abs(_height * scale.Y);
        if (!Usable(radius) || !float.IsFinite(height))
            return null;
        return new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
    }
}
