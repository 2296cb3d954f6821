namespace Engine.Rendering;

/// <summary>Where a <see cref="ParticleSystem"/> emits from and in which directions.</summary>
public enum EmitShape
{
    /// <summary>From inside a sphere of the shape radius, outwards in every direction.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius, in directions within the cone angle of the object's forward (+z) axis.</summary>
    Cone,
}
