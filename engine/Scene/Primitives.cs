using Engine.Physics;
using Engine.Rendering;

namespace Engine;

/// <summary>Makes ready-to-use primitive objects: a mesh renderer with a white material and a matching collider.</summary>
public static class Primitives
{
    /// <summary>A new top-level object named after the shape, of unit size (see <see cref="PrimitiveMesh"/>).</summary>
    public static SceneObject Create(PrimitiveMesh mesh)
    {
        var obj = new SceneObject(mesh.ToString());
        obj.AddComponent<MeshRenderer>().Mesh = mesh;
        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                obj.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case PrimitiveMesh.Capsule:
            case PrimitiveMesh.Cylinder:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                break;
            case PrimitiveMesh.Plane:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new System.Numerics.Vector3(10f, 0.01f, 10f);
                break;
            default:
                obj.AddComponent<BoxCollider>().Size = System.Numerics.Vector3.One;
                break;
        }
        return obj;
    }
}
