using System.Numerics;

namespace Game.Cameras;

/// <summary>
/// Where a finish camera goes to frame a box (the winner, or both runners when they are close): it looks from
/// the level's chosen direction, just far enough for the whole box to fit with a margin into the lower part of
/// the picture (below the result panel's card); when that would put it beyond the course's end it keeps the
/// distance but swings round to the side, so the box is never cut.
/// </summary>
public static class FinishFraming
{
    /// <summary>Room around the box, as a share of what fits exactly.</summary>
    public const float Margin = 1.15f;

    /// <summary>Height of the part of the picture the box goes in, as a share of the picture's height.</summary>
    public const float WindowHeight = 0.32f;

    /// <summary>Centre of that part, from -1 (bottom edge) to 1 (top edge).</summary>
    public const float WindowCentre = -0.66f;

    /// <summary>
    /// The point the box's centre is at, the camera's offset from it and the offset of the point the camera
    /// looks at (above the centre, so the box shows in the lower part) for the box <paramref name="min"/>..<paramref name="max"/>,
    /// seen along <paramref name="direction"/> (from the box towards the camera) with a vertical field of view of
    /// <paramref name="fieldOfView"/> degrees on a picture <paramref name="aspect"/> wide per unit high, the camera
    /// staying at or before z = <paramref name="maxCameraZ"/>.
    /// </summary>
    public static (Vector3 Aim, Vector3 Offset, Vector3 LookOffset) Frame(Vector3 min, Vector3 max, Vector3 direction, float fieldOfView, float aspect, float maxCameraZ)
    {
        var aim = (min + max) * 0.5f;
        var radius = Vector3.Distance(min, max) * 0.5f;
        var tanVertical = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var tanHorizontal = tanVertical * MathF.Max(0.05f, aspect);
        var fits = MathF.Atan(MathF.Min(tanVertical * WindowHeight, tanHorizontal));
        var distance = radius * Margin / MathF.Sin(fits);
        var along = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        var offset = along * distance;
        if (aim.Z + offset.Z > maxCameraZ)
            offset = SwungRound(aim, along, distance, maxCameraZ);

        // Looking above the centre by this much puts the centre at the window's height in the picture.
        var view = -Vector3.Normalize(offset);
        var up = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, view) * view;
        up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitY;
        return (aim, offset, up * (-WindowCentre * distance * tanVertical));
    }

    private static Vector3 SwungRound(Vector3 aim, Vector3 along, float distance, float maxCameraZ)
    {
        // Beyond the end: the same distance, from further to the side (and never from behind by more than a little).
        var dz = Math.Clamp(maxCameraZ - aim.Z, -0.3f * distance, distance);
        var side = new Vector2(along.X, along.Y);
        if (side.LengthSquared() < 1e-8f)
            side = Vector2.UnitX;
        side = Vector2.Normalize(side) * MathF.Sqrt(distance * distance - dz * dz);
        return new Vector3(side.X, side.Y, dz);
    }
}
