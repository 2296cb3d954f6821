using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens a transform's world or local position, its local scale, or one axis of its local scale. Bound to the transform's object.</summary>
public sealed class TransformTween : ValueTween
{
    private readonly Transform _transform;
    private Vector3 _from;

    internal TransformTween(Transform transform, Property property, Axis axis, Vector3 to, float seconds) : base(seconds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _transform = transform;
        Changes = property;
        Axis = axis;
        To = to;
        Target = transform.Owner;
    }

    /// <summary>What a transform tween changes.</summary>
    public enum Property
    {
        Position,
        LocalPosition,
        LocalScale,

        /// <summary>One component of the local scale, chosen by <see cref="Axis"/>.</summary>
        LocalScaleAxis,
    }

    /// <summary>The transform this tween changes.</summary>
    public Transform Transform => _transform;

    /// <summary>Which of the transform's values this tween changes.</summary>
    public Property Changes { get; }

    /// <summary>The scale axis changed by a <see cref="Property.LocalScaleAxis"/> tween.</summary>
    public Axis Axis { get; }

    /// <summary>The end value; for one axis, each component holds it.</summary>
    public Vector3 To { get; }

    private protected override void Begin() => _from = Read();

    private protected override void Apply(float eased) => Write(_from + (To - _from) * eased);

    private protected override void ApplyEnd() => Write(To);

    private protected override void ApplyStart() => Write(_from);

    private Vector3 Read() => Changes switch
    {
        Property.Position => _transform.Position,
        Property.LocalPosition => _transform.LocalPosition,
        Property.LocalScale => _transform.LocalScale,
        _ => new Vector3(AxisOf(_transform.LocalScale)),
    };

    private void Write(Vector3 value)
    {
        switch (Changes)
        {
            case Property.Position:
                _transform.Position = value;
                break;
            case Property.LocalPosition:
                _transform.LocalPosition = value;
                break;
            case Property.LocalScale:
                _transform.LocalScale = value;
                break;
            default:
                var scale = _transform.LocalScale;
                if (Axis == Axis.X)
                    scale.X = value.X;
                else if (Axis == Axis.Y)
                    scale.Y = value.Y;
                else
                    scale.Z = value.Z;
                _transform.LocalScale = scale;
                break;
        }
    }

    private float AxisOf(Vector3 v) => Axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };
}
