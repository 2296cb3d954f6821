using Engine.Assets;
using Engine.Rendering;

namespace Engine.Raylib.Rendering;

/// <summary>What makes two mesh renderers drawable in one instanced call: the same shape and the same material values.</summary>
public readonly record struct MeshKey(PrimitiveMesh Mesh, Color Color, Color Emission, Texture? Texture);
