using System.Numerics;

namespace Engine.Raylib.Rendering;

/// <summary>Tells which mesh placements cannot cover a single pixel, so the drawer can leave them out.</summary>
public static class MeshVisibility
{
    /// <summary>
    /// True when <paramref name="world"/> squeezes space onto a line or a point (its linear part has rank one or
    /// zero, as with a zero scale): every triangle then has no area and draws nothing. A placement flattened onto
    /// a plane still draws and is not reported.
    /// </summary>
    public static bool DrawsNothing(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        return Vector3.Cross(x, y) == Vector3.Zero && Vector3.Cross(y, z) == Vector3.Zero && Vector3.Cross(z, x) == Vector3.Zero;
    }
}
