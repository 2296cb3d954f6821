using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Recording;

/// <summary>One line of text as handed to raylib's text drawing: font, top-left corner (y down), angle, size, spacing.</summary>
public sealed record RecordedText(Font Font, string Text, Vector2 Position, float Rotation, float Size, float Spacing, RColor Color);
