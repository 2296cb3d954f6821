using System.Numerics;
using Engine.UI;

namespace Game.Cameras;

/// <summary>A rectangle of the picture in picture units: -1 to 1 from the left to the right edge and from the bottom to the top.</summary>
public readonly record struct PictureRect(float Left, float Bottom, float Right, float Top)
{
    /// <summary>The part of a <paramref name="width"/> by <paramref name="height"/> pixel picture that <paramref name="screen"/> (pixels, origin lower-left) covers.</summary>
    public static PictureRect FromScreen(Rect screen, float width, float height)
    {
        var scale = new Vector2(2f / MathF.Max(width, 1f), 2f / MathF.Max(height, 1f));
        var min = screen.Min * scale - Vector2.One;
        var max = screen.Max * scale - Vector2.One;
        return new PictureRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>True when this rectangle and <paramref name="window"/> share some area.</summary>
    public bool Overlaps(FramingWindow window) =>
        Left < window.CentreX + window.HalfWidth && Right > window.CentreX - window.HalfWidth
        && Bottom < window.CentreY + window.HalfHeight && Top > window.CentreY - window.HalfHeight;
}
