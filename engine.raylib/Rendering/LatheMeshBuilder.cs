namespace Engine.Raylib.Rendering;

/// <summary>
/// Builds round shapes about the y axis by turning a profile (from bottom to top) around it. Texture
/// coordinates wrap a picture once around, its top row at the top, its middle facing -z and its seam +z
/// (once mirrored). The data is authored right-handed, like
/// raylib's own meshes, and goes through <see cref="MeshConversion.ToLeftHanded"/> before drawing.
/// </summary>
public static class LatheMeshBuilder
{
    /// <summary>A capsule of <paramref name="radius"/> whose straight part is <paramref name="length"/> long (total height length + 2·radius), centred on the origin.</summary>
    public static MeshData Capsule(float radius, float length, int slices = 24, int capRings = 8)
    {
        capRings = Math.Max(1, capRings);
        var profile = new List<ProfilePoint>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            profile.Add(new ProfilePoint(radius * MathF.Cos(a), -length / 2f + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        // The equator ring comes twice, so the straight part keeps level normals.
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * i / capRings;
            profile.Add(new ProfilePoint(radius * MathF.Cos(a), length / 2f + radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        return Build(profile, slices);
    }

    /// <summary>A sphere of <paramref name="radius"/> centred on the origin.</summary>
    public static MeshData Sphere(float radius, int slices = 24, int rings = 16)
    {
        rings = Math.Max(2, rings);
        var profile = new List<ProfilePoint>(rings + 1);
        for (var i = 0; i <= rings; i++)
        {
            var a = -MathF.PI / 2f + MathF.PI * i / rings;
            profile.Add(new ProfilePoint(radius * MathF.Cos(a), radius * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        return Build(profile, slices);
    }

    /// <summary>A closed cylinder of <paramref name="radius"/> and <paramref name="height"/>, centred on the origin.</summary>
    public static MeshData Cylinder(float radius, float height, int slices = 24)
    {
        var half = height / 2f;
        // Rim rings come twice, so caps and side keep their own normals.
        ProfilePoint[] profile =
        [
            new(0f, -half, 0f, -1f),
            new(radius, -half, 0f, -1f),
            new(radius, -half, 1f, 0f),
            new(radius, half, 1f, 0f),
            new(radius, half, 0f, 1f),
            new(0f, half, 0f, 1f),
        ];
        return Build(profile, slices);
    }

    /// <summary>Turns <paramref name="profile"/> (bottom to top, unit normals) around the y axis in <paramref name="slices"/> steps.</summary>
    public static MeshData Build(IReadOnlyList<ProfilePoint> profile, int slices)
    {
        slices = Math.Max(3, slices);
        var rings = profile.Count;
        var columns = slices + 1;
        var positions = new float[rings * columns * 3];
        var normals = new float[rings * columns * 3];
        var uvs = new float[rings * columns * 2];
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var p in profile)
        {
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        var height = top - bottom;
        for (var k = 0; k < rings; k++)
        {
            var p = profile[k];
            for (var j = 0; j < columns; j++)
            {
                // Starting at the back puts the picture's seam there and its middle at the front.
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * j / slices - MathF.PI / 2f);
                var v = k * columns + j;
                positions[v * 3] = p.Radial * cos;
                positions[v * 3 + 1] = p.Y;
                positions[v * 3 + 2] = p.Radial * sin;
                normals[v * 3] = p.NormalRadial * cos;
                normals[v * 3 + 1] = p.NormalY;
                normals[v * 3 + 2] = p.NormalRadial * sin;
                // Once mirrored into the engine's space, the angle runs right to left seen from outside: u runs against it.
                uvs[v * 2] = 1f - j / (float)slices;
                uvs[v * 2 + 1] = height > 0f ? (top - p.Y) / height : 0f;
            }
        }

        var indices = new List<ushort>((rings - 1) * slices * 6);
        for (var k = 0; k < rings - 1; k++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = (ushort)(k * columns + j);
                var b = (ushort)(k * columns + j + 1);
                var c = (ushort)((k + 1) * columns + j + 1);
                var d = (ushort)((k + 1) * columns + j);
                // Skip the slivers that collapse onto a pole or onto a doubled ring.
                if (!Degenerate(positions, a, d, c))
                    indices.AddRange([a, d, c]);
                if (!Degenerate(positions, a, c, b))
                    indices.AddRange([a, c, b]);
            }
        }
        return new MeshData(positions, normals, uvs, indices.ToArray());
    }

    private static bool Degenerate(float[] p, int i0, int i1, int i2)
    {
        float ex = p[i1 * 3] - p[i0 * 3], ey = p[i1 * 3 + 1] - p[i0 * 3 + 1], ez = p[i1 * 3 + 2] - p[i0 * 3 + 2];
        float fx = p[i2 * 3] - p[i0 * 3], fy = p[i2 * 3 + 1] - p[i0 * 3 + 1], fz = p[i2 * 3 + 2] - p[i0 * 3 + 2];
        var cx = ey * fz - ez * fy;
        var cy = ez * fx - ex * fz;
        var cz = ex * fy - ey * fx;
        return cx * cx + cy * cy + cz * cz < 1e-12f;
    }
}
