using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Rendering;

/// <summary>One GPU mesh per <see cref="PrimitiveMesh"/>, made once at the sizes the engine documents.</summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes;

    public PrimitiveMeshes()
    {
        var count = Enum.GetValues<PrimitiveMesh>().Length;
        _meshes = new Mesh[count];
        _meshes[(int)PrimitiveMesh.Cube] = FromGenerated(RL.GenMeshCube(1f, 1f, 1f), flipV: true);
        _meshes[(int)PrimitiveMesh.Plane] = FromGenerated(RL.GenMeshPlane(10f, 10f, 1, 1));
        // Round shapes are built here: raylib's cylinder stands on the origin and wraps pictures sideways, and its
        // sphere puts a picture's seam at the front.
        _meshes[(int)PrimitiveMesh.Sphere] = MeshConversion.Upload(MeshConversion.ToLeftHanded(LatheMeshBuilder.Sphere(0.5f)));
        _meshes[(int)PrimitiveMesh.Cylinder] = MeshConversion.Upload(MeshConversion.ToLeftHanded(LatheMeshBuilder.Cylinder(0.5f, 2f)));
        _meshes[(int)PrimitiveMesh.Capsule] = MeshConversion.Upload(MeshConversion.ToLeftHanded(LatheMeshBuilder.Capsule(0.5f, 1f)));
    }

    /// <summary>The mesh for <paramref name="shape"/>; an unknown value draws as a cube.</summary>
    public Mesh this[PrimitiveMesh shape] => (uint)shape < (uint)_meshes.Length ? _meshes[(int)shape] : _meshes[(int)PrimitiveMesh.Cube];

    public void Dispose()
    {
        foreach (var mesh in _meshes)
            RL.UnloadMesh(mesh);
    }

    private static Mesh FromGenerated(Mesh generated, bool flipV = false)
    {
        var data = MeshConversion.FromRaylib(generated);
        RL.UnloadMesh(generated);
        return MeshConversion.Upload(MeshConversion.ToLeftHanded(data, flipV: flipV));
    }
}
