using System.Numerics;

namespace Engine.Cameras;

/// <summary>Where a camera is, where it looks (and at what point, when it aims at one) and how wide it sees.</summary>
internal readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, Vector3? Focus = null)
{
    public static CameraPose Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);

    /// <summary>
    /// The pose <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>. When both aim
    /// at a point, the blended camera aims at the blended point, so a swing round a target keeps it in view
    /// instead of turning the view away from it half-way.
    /// </summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        var position = Vector3.Lerp(a.Position, b.Position, t);
        var fov = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t;
        if (a.Focus is { } fa && b.Focus is { } fb)
        {
            var focus = Vector3.Lerp(fa, fb, t);
            var dir = focus - position;
            if (dir.LengthSquared() > 1e-8f && MathF.Abs(Vector3.Normalize(dir).Y) < 0.999f)
                return new CameraPose(position, EulerMath.LookRotation(dir, Vector3.UnitY), fov, focus);
        }
        return new CameraPose(position, Quaternion.Slerp(a.Rotation, b.Rotation, t), fov);
    }
}
