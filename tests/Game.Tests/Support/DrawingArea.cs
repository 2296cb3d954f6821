using System.Numerics;

namespace Game.Tests.Support;

/// <summary>
/// The drawing area the canonical strokes are drawn on: a 540×960 screen whose UI camera shows 100 pixels per
/// world unit around the screen's centre, and an area from (20, 20) to (520, 320) pixels, 5 by 3 world units.
/// </summary>
internal static class DrawingArea
{
    public const float PixelsPerUnit = 100f;
    public static readonly Vector2 ScreenCentre = new(270f, 480f);
    public static readonly Vector2 Min = new(20f, 20f);
    public static readonly Vector2 Max = new(520f, 320f);

    /// <summary>World point of a screen point on the drawing plane.</summary>
    public static Vector3 ToWorld(Vector2 screen, float z = 0f)
    {
        var w = (screen - ScreenCentre) / PixelsPerUnit;
        return new Vector3(w.X, w.Y, z);
    }

    public static float WorldWidth => (Max.X - Min.X) / PixelsPerUnit;

    public static float WorldHeight => (Max.Y - Min.Y) / PixelsPerUnit;

    public static bool Contains(Vector2 screen) => screen.X >= Min.X && screen.X <= Max.X && screen.Y >= Min.Y && screen.Y <= Max.Y;
}
