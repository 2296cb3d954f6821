namespace Engine.Raylib.Recording;

/// <summary>
/// Quads drawn with one texture: <see cref="Count"/> vertices of the recording's vertex list from
/// <see cref="First"/>, four per quad. Flat runs (the UI) were sent as 2D points at rlgl's current depth.
/// </summary>
public readonly record struct QuadRun(uint TextureId, int First, int Count, bool Flat);
