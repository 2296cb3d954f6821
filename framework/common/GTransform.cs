using System.Numerics;
using Engine.Cameras;

namespace OxBasic.Common;

/// <summary>Conversions between world space and screen space (pixels from the bottom-left, z the distance in front of the camera).</summary>
public static class GTransform
{
    /// <summary>Screen point of a world point: x, y in pixels, z the distance in front of <paramref name="cam"/>.</summary>
    public static Vector3 World2ScreenPos(Vector3 pos, Camera cam) => cam.WorldToScreenPoint(pos);

    /// <summary>World point of a screen point whose z is the distance in front of <paramref name="cam"/>.</summary>
    public static Vector3 Screen2WorldPos(Vector3 pos, Camera cam) => cam.ScreenToWorldPoint(pos);

    /// <summary>Screen pixels covered by one world unit along the camera's right axis at world point <paramref name="pos"/>.</summary>
    public static float World2ScreenScale(Vector3 pos, Camera cam)
    {
        var a = cam.WorldToScreenPoint(pos);
        var b = cam.WorldToScreenPoint(pos + cam.Transform.Right);
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>World units per screen pixel at screen point <paramref name="pos"/> (with its depth).</summary>
    public static float Screen2WorldScale(Vector3 pos, Camera cam) => 1f / World2ScreenScale(Screen2WorldPos(pos, cam), cam);
}
