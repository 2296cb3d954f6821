using Raylib_cs;

namespace Engine.Raylib.Recording;

/// <summary>One step of the recorded overlay, in drawing order.</summary>
public readonly record struct OverlayCommand(OverlayCommandKind Kind, QuadRun Quad, RecordedText? Text, Rectangle Scissor);
