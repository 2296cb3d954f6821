using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// System.Numerics matrices use row vectors (v * M); raylib's use column vectors (M * v) and store the
/// same numbers transposed. Everything handed to raylib goes through here.
/// </summary>
public static class RaylibMatrices
{
    /// <summary>The raylib matrix that does what <paramref name="m"/> does.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
