namespace Engine.Raylib.Rendering;

/// <summary>A triangle mesh built in code: positions, normals and texture coordinates per vertex, three indices per triangle (counter-clockwise seen from outside).</summary>
public sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, float[] texCoords, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }

    /// <summary>Unit normal x, y, z per vertex.</summary>
    public float[] Normals { get; }

    /// <summary>u, v per vertex.</summary>
    public float[] TexCoords { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
