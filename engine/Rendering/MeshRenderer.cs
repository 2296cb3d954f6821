namespace Engine.Rendering;

/// <summary>
/// Draws a primitive shape at its object's placement with a material. The renderer owns its material:
/// changing <c>renderer.Material.Color</c> changes this object alone, and assigning a material stores a copy
/// of it, so a material given to several renderers is never shared between them.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material _material = new();

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>This renderer's own material; setting it copies the given one (null restores the default).</summary>
    public Material Material
    {
        get => _material;
        set => _material = value?.Copy() ?? new Material();
    }

    protected internal override void OnEnabled() => RenderRegistry.Meshes.Add(this);

    protected internal override void OnDisabled() => RenderRegistry.Meshes.Remove(this);
}
