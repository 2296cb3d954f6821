using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Recording;

/// <summary>One vertex of immediate-mode geometry (line ribbons, particles, UI quads) as it was sent to rlgl.</summary>
public readonly record struct RecordedVertex(Vector3 Position, Vector2 Uv, RColor Color);
