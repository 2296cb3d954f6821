using System.Numerics;

namespace Game.UI.Strokes;

/// <summary>The pointer in one scripted frame: where it is (screen pixels, origin lower-left) and whether it is pressed.</summary>
public readonly record struct PointerFrame(Vector2 Position, bool Down);
