using System.Numerics;

namespace Engine.Raylib.Input;

/// <summary>Converts window coordinates (origin top-left, y down) to the engine's (origin bottom-left, y up).</summary>
public static class ScreenPoint
{
    /// <summary>
    /// Maps <paramref name="windowPoint"/>, given in window units of a window <paramref name="windowSize"/> big,
    /// to pixels of a drawing area <paramref name="renderSize"/> big (they differ on high-density screens).
    /// </summary>
    public static Vector2 ToEngine(Vector2 windowPoint, Vector2 windowSize, Vector2 renderSize)
    {
        var sx = windowSize.X > 0f ? renderSize.X / windowSize.X : 1f;
        var sy = windowSize.Y > 0f ? renderSize.Y / windowSize.Y : 1f;
        return new Vector2(windowPoint.X * sx, renderSize.Y - windowPoint.Y * sy);
    }
}
