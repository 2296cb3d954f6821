namespace Engine.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> draws, each centred on its object's origin at unit size before the
/// object's scale.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>A cube with edges of 1.</summary>
    Cube,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A capsule along y, 2 high overall, radius 0.5.</summary>
    Capsule,

    /// <summary>A cylinder along y, 2 high, radius 0.5.</summary>
    Cylinder,

    /// <summary>A flat 10 by 10 square on the XZ plane, facing +y.</summary>
    Plane,
}
