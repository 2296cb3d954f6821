using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Moves mesh data between raylib and <see cref="MeshData"/>, and turns meshes authored for right-handed
/// space into the engine's left-handed space.
/// </summary>
internal static class MeshConversion
{
    /// <summary>Copies a raylib mesh's CPU data (an unindexed mesh gets indices 0..n-1).</summary>
    public static unsafe MeshData FromRaylib(Mesh mesh)
    {
        var n = mesh.VertexCount;
        var positions = new float[n * 3];
        var normals = new float[n * 3];
        var uvs = new float[n * 2];
        new ReadOnlySpan<float>(mesh.Vertices, n * 3).CopyTo(positions);
        if (mesh.Normals != null)
            new ReadOnlySpan<float>(mesh.Normals, n * 3).CopyTo(normals);
        if (mesh.TexCoords != null)
            new ReadOnlySpan<float>(mesh.TexCoords, n * 2).CopyTo(uvs);
        ushort[] indices;
        if (mesh.Indices != null)
        {
            indices = new ushort[mesh.TriangleCount * 3];
            new ReadOnlySpan<ushort>(mesh.Indices, indices.Length).CopyTo(indices);
        }
        else
        {
            indices = new ushort[n];
            for (var i = 0; i < n; i++)
                indices[i] = (ushort)i;
        }
        return new MeshData(positions, normals, uvs, indices);
    }

    /// <summary>
    /// Mirrors z of positions and normals, keeping the index order. The engine's world is left-handed, so a
    /// shape authored counter-clockwise in right-handed space is mirrored once here; its faces then wind
    /// counter-clockwise on screen and its pictures read the right way round. <paramref name="flipV"/> turns
    /// texture coordinates that put a picture's first row at the bottom of a face (as raylib's cube does) the
    /// right way up.
    /// </summary>
    public static MeshData ToLeftHanded(MeshData data, bool flipV = false)
    {
        var positions = (float[])data.Positions.Clone();
        var normals = (float[])data.Normals.Clone();
        var uvs = (float[])data.TexCoords.Clone();
        for (var i = 0; i < positions.Length; i += 3)
        {
            positions[i + 2] = -positions[i + 2];
            normals[i + 2] = -normals[i + 2];
        }
        if (flipV)
            for (var i = 1; i < uvs.Length; i += 2)
                uvs[i] = 1f - uvs[i];
        return new MeshData(positions, normals, uvs, (ushort[])data.Indices.Clone());
    }

    /// <summary>Uploads <paramref name="data"/> as a static GPU mesh; raylib owns the copied arrays.</summary>
    public static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = Copy(data.Positions),
            Normals = Copy(data.Normals),
            TexCoords = Copy(data.TexCoords),
            Indices = Copy(data.Indices),
        };
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static unsafe T* Copy<T>(T[] source) where T : unmanaged
    {
        var target = (T*)RL.MemAlloc((uint)(source.Length * sizeof(T)));
        source.AsSpan().CopyTo(new Span<T>(target, source.Length));
        return target;
    }
}
