/*
 * Checks that a MeshRenderer has a material of its own and that RenderRegistry lists just the
 * renderers to be drawn. The material tests change one instance and see that its siblings keep
 * their colours. The registry test switches renderers off in different ways and counts what is
 * left; enabling and activating take effect at once, whereas destroying needs a step.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

public sealed class MeshRendererTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static MeshRenderer Make(string name)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Sphere;
        return r;
    }

    [Fact]
    public void Each_renderer_owns_its_material_even_when_given_the_same_one()
    {
        var shared = new Material { Color = Color.Green, Emission = new Color(0.2f, 0.2f, 0f) };
        var a = Make("A");
        var b = Make("B");
        // The setter takes a copy. After both assignments three separate materials exist, so
        // turning a red and shared blue leaves b green, the colour at the time it was assigned.
        a.Material = shared;
        b.Material = shared;

        a.Material.Color = Color.Red;
        shared.Color = Color.Blue;

        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Equal(Color.Green, b.Material.Color);
        Assert.Equal(new Color(0.2f, 0.2f, 0f), b.Material.Emission);
        Assert.NotSame(a.Material, b.Material);
    }

    [Fact]
    public void Copies_of_an_object_get_their_own_material()
    {
        var original = Make("Gold");
        original.Material.Color = Color.Yellow;

        // Instantiate has to duplicate the material but can keep the same mesh, as the last
        // assertion shows.
        var copy = SceneObject.Instantiate(original.Owner)!.GetComponent<MeshRenderer>()!;
        copy.Material.Color = Color.Red;

        Assert.Equal(Color.Yellow, original.Material.Color);
        Assert.Equal(Color.Red, copy.Material.Color);
        Assert.Equal(PrimitiveMesh.Sphere, copy.Mesh);
    }

    [Fact]
    public void Renderers_are_listed_only_while_active_and_enabled()
    {
        var a = Make("A");
        var b = Make("B");
        Assert.Equal(new[] { a, b }, RenderRegistry.Meshes.AsSpan().ToArray());

        // Two separate switches: a is off through its own Enabled flag, b through its owner's
        // active state. Either is enough to drop a renderer from the list.
        a.Enabled = false;
        b.Owner.SetActive(false);
        Assert.Equal(0, RenderRegistry.Meshes.Count);

        // b is listed again first, so that destroying it has an entry to remove. a stays disabled
        // and adds nothing to the count.
        b.Owner.SetActive(true);
        SceneObject.Destroy(b.Owner);
        _host.Step();
        Assert.Equal(0, RenderRegistry.Meshes.Count);

        var lights = new SceneObject("Sun").AddComponent<DirectionalLight>();
        // A pitch of 90 degrees about X points the light straight down, so its direction has y =
        // -1.
        lights.Transform.EulerAngles = new System.Numerics.Vector3(90f, 0f, 0f);
        var count = 0;
        foreach (var light in RenderRegistry.Lights)
            count++;
        Assert.Equal(1, count);
        Assert.Equal(-1f, lights.Direction.Y, 4);
    }
}
