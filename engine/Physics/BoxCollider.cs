using System.Numerics;
using Jitter2.Collision.Shapes;
using Engine.Templates;

namespace Engine.Physics;

/// <summary>A box collider, <see cref="Size"/> along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along local x, y and z before the object's scale.</summary>
    [Limit(0, TemplateLimits.MaxSize, AboveMin = true)]
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value)
                return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var size = Vector3.Abs(_size * scale);
        return Usable(size.X) && Usable(size.Y) && Usable(size.Z) ? new BoxShape(size.X, size.Y, size.Z) : null;
    }
}
