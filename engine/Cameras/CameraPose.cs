using System.Numerics;

namespace Engine.Cameras;

/// <summary>Where a camera is, where it looks and how wide it sees.</summary>
internal readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);

    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
