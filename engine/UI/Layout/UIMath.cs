using System.Numerics;

namespace Engine.UI;

/// <summary>Small conversions shared by layout, raycasting and drawing.</summary>
internal static class UIMath
{
    /// <summary>The x/y part of a 3D affine matrix (row-vector convention): what it does to points with z = 0.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Length of the image of the local y axis: how many screen pixels one local unit of height covers.</summary>
    public static float VerticalScale(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
}
