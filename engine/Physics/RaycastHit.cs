using System.Numerics;

namespace Engine.Physics;

/// <summary>The nearest collider a ray met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>Transform of the collider's object.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the collider belongs to; null for a static collider.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>World point where the ray met the surface (the origin when it starts inside).</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
}
