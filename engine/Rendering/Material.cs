using Engine.Assets;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour, an optional picture multiplied by it and an emission colour added on
/// top (black for none). Each renderer owns its own material.
/// </summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Optional picture, tinted by <see cref="Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Light the surface gives off regardless of lighting; black means none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>A new material with the same values.</summary>
    public Material Copy() => new() { Color = Color, Texture = Texture, Emission = Emission };
}
