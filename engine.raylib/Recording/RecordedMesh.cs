using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Recording;

/// <summary>
/// One mesh draw call: the GPU mesh, the material's picture, colour and emission, and the model matrices
/// (raylib's convention), one for a single draw or many for an instanced one.
/// </summary>
public sealed record RecordedMesh(Mesh Mesh, Texture2D Texture, RColor Color, Vector3 Emission, bool Instanced, Matrix4x4[] Transforms);
