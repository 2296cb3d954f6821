using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

/// <summary>
/// One thing for the backend to draw, already placed in screen pixels (origin lower-left, y up: a drawer with a
/// top-left origin uses height − y). Corners go lower-left, upper-left, upper-right, lower-right of the shape
/// as laid out (rotation and scale applied, so they need not be axis-aligned); draw without face culling.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;

    /// <summary>Screen corners. For text: the line's box, <see cref="P1"/> its top-left, P1→P2 along the baseline.</summary>
    public Vector2 P0, P1, P2, P3;

    /// <summary>Texture coordinates of the corners: (0,0) is the picture's top-left pixel, (1,1) its bottom-right.</summary>
    public Vector2 Uv0, Uv1, Uv2, Uv3;

    /// <summary>The picture, or null for a plain coloured shape.</summary>
    public Texture? Texture;

    /// <summary>Final colour: graphic colour × tint, alpha × canvas-group alpha.</summary>
    public Color Color;

    /// <summary>The line of text (text items).</summary>
    public string? Text;

    /// <summary>The font, or null for the backend's default font (text items).</summary>
    public FontAsset? Font;

    /// <summary>Font size in screen pixels (text items).</summary>
    public float FontSize;

    /// <summary>Whether <see cref="Clip"/> applies.</summary>
    public bool Clipped;

    /// <summary>Screen rectangle outside which nothing of this item shows (scissor).</summary>
    public Rect Clip;

    /// <summary>The graphic that made the item.</summary>
    public UIGraphic Source;

    /// <summary>Angle of the baseline (P1→P2) in degrees, counter-clockwise with y up.</summary>
    public readonly float RotationDegrees => MathF.Atan2(P2.Y - P1.Y, P2.X - P1.X) * (180f / MathF.PI);
}
