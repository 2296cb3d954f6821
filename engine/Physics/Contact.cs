using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Two bodies started touching. Each side gets its own view: <see cref="Collider"/> is its own collider,
/// <see cref="Normal"/> points from the other body towards it (the way it is pushed).
/// </summary>
public readonly struct Contact
{
    internal Contact(Collider collider, Collider other, RigidBody? otherBody, Transform otherTransform, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Other = other;
        OtherBody = otherBody;
        OtherTransform = otherTransform;
        Point = point;
        Normal = normal;
    }

    /// <summary>This side's collider that touched.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; }

    /// <summary>The other side's rigid body; null when it is a static collider.</summary>
    public RigidBody? OtherBody { get; }

    /// <summary>Transform of the other body: its rigid body's object, or the static collider's own object.</summary>
    public Transform OtherTransform { get; }

    /// <summary>World point where the bodies first touched.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit world direction from the other body towards this one.</summary>
    public Vector3 Normal { get; }
}
