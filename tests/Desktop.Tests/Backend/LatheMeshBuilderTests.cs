/*
 * Checks the generated sphere, capsule and cylinder meshes as pure data, without a window or a
 * graphics card. The first tests compare each shape's vertices with its exact geometry; the
 * theories then run over all three shapes and check what any drawable mesh needs: unit normals,
 * outward triangles, indices in range and texture coordinates between 0 and 1.
 */
using System.Numerics;
using Engine.Raylib.Rendering;

namespace Desktop.Tests.Backend;

public class LatheMeshBuilderTests
{
    /// <summary>
    /// The arrays are flat, three floats per vertex: vertex 2 is read from elements 6, 7 and 8.
    /// </summary>
    private static Vector3 Vertex(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    public static TheoryData<string> Shapes => new() { "capsule", "cylinder", "sphere" };

    private static MeshData Make(string shape) => shape switch
    {
        "capsule" => LatheMeshBuilder.Capsule(0.5f, 1f),
        "cylinder" => LatheMeshBuilder.Cylinder(0.5f, 2f),
        _ => LatheMeshBuilder.Sphere(0.5f),
    };

    [Fact]
    public void Sphere_HasItsRadiusEverywhere_WithNormalsPointingOut()
    {
        var mesh = LatheMeshBuilder.Sphere(0.5f);

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vertex(mesh.Positions, i);
            Assert.Equal(0.5f, p.Length(), 4);
            // On a sphere centred at the origin, the outward normal is the direction of the
            // position itself.
            Assert.True(Vector3.Distance(Vector3.Normalize(p), Vertex(mesh.Normals, i)) < 1e-4f);
        }
    }

    [Fact]
    public void Capsule_SpansLengthPlusTwoRadii_AndIsRoundAtTheMiddle()
    {
        var mesh = LatheMeshBuilder.Capsule(0.5f, 1f);

        var ys = Enumerable.Range(0, mesh.VertexCount).Select(i => Vertex(mesh.Positions, i).Y).ToArray();
        // The length covers the straight part only: half of 1 plus the radius 0.5 puts the poles
        // at -1 and 1.
        Assert.Equal(-1f, ys.Min(), 4);
        Assert.Equal(1f, ys.Max(), 4);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vertex(mesh.Positions, i);
            // The nearest point on the capsule's inner segment. A vertex at height 0.8 is measured
            // from the cap centre at 0.5, one at 0.2 from the axis at its own height, so one
            // distance check covers both caps and side.
            var axis = new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0);
            Assert.Equal(0.5f, Vector3.Distance(p, axis), 3);
        }
    }

    [Fact]
    public void Cylinder_IsCentred_WithFlatCaps()
    {
        var mesh = LatheMeshBuilder.Cylinder(0.5f, 2f);

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = Vertex(mesh.Positions, i);
            var n = Vertex(mesh.Normals, i);
            // Every vertex lies on the top or bottom rim or cap, at half the height of 2.
            Assert.True(MathF.Abs(MathF.Abs(p.Y) - 1f) < 1e-5f, $"vertex {i} at height {p.Y}");
            var radial = new Vector2(p.X, p.Z).Length();
            // Side normals are level; cap normals point straight out of the cap.
            if (MathF.Abs(n.Y) > 0.5f)
                Assert.Equal(MathF.Sign(p.Y), n.Y);
            else
                Assert.Equal(0.5f, radial, 4);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_AreUnit_AndTrianglesFaceOutwards(string shape)
    {
        var mesh = Make(shape);

        for (var i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(1f, Vertex(mesh.Normals, i).Length(), 4);
        // Keeps the loop below from passing on an empty or very coarse mesh.
        Assert.True(mesh.TriangleCount > 90);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var pa = Vertex(mesh.Positions, a);
            // The cross product follows the winding order, and its length is twice the triangle's
            // area. Zero means that corners coincide or lie on one line, as can happen at a pole.
            var face = Vector3.Cross(Vertex(mesh.Positions, b) - pa, Vertex(mesh.Positions, c) - pa);
            var normal = Vertex(mesh.Normals, a) + Vertex(mesh.Normals, b) + Vertex(mesh.Normals, c);
            Assert.True(face.Length() > 0f, $"triangle {t} is degenerate");
            // The summed vertex normals point outwards, so a positive dot product means the
            // winding does too; swapping two indices would flip the sign.
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {t} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Indices_StayInRange_AndTexCoordsInTheUnitSquare(string shape)
    {
        var mesh = Make(shape);

        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.TexCoords, v => Assert.InRange(v, 0f, 1f));
        // Two floats, u and v, for each vertex.
        Assert.Equal(mesh.VertexCount * 2, mesh.TexCoords.Length);
    }
}
