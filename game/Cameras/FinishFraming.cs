using System.Numerics;

namespace Game.Cameras;

/// <summary>
/// Where a finish camera goes to frame a box (the winner, or both runners when they are close): it looks from
/// the level's chosen direction, just far enough for the whole box to fit with a margin into a window of the
/// picture clear of the result panel's card (the lower third on an upright screen, beside the card on a wide
/// one); when that would put it beyond the course's end it keeps the distance but swings round to the side, so
/// the box is never cut.
/// </summary>
public static class FinishFraming
{
    /// <summary>Room around the box, as a share of what fits exactly.</summary>
    public const float Margin = 1.15f;

    /// <summary>The lower third of the picture, across its whole width: the window used while the card leaves it clear.</summary>
    public static readonly FramingWindow LowerThird = new(0f, -0.66f, 1f, 0.32f);

    /// <summary>Room kept between a window and the card or the picture's edges, in picture units.</summary>
    public const float Gap = 0.03f;

    /// <summary>
    /// The window for a picture <paramref name="aspect"/> wide per unit high, seen with a vertical field of view
    /// of <paramref name="fieldOfView"/> degrees, whose part <paramref name="card"/> (in picture units) is
    /// covered: the lower third while the card leaves it clear, else the free part below, right or left of the
    /// card that holds the largest sphere (the lower third again when the card leaves no room anywhere).
    /// </summary>
    public static FramingWindow WindowBeside(PictureRect card, float aspect, float fieldOfView)
    {
        if (!card.Overlaps(LowerThird))
            return LowerThird;
        var (tanHorizontal, tanVertical) = Tangents(fieldOfView, aspect);
        Span<FramingWindow> free = stackalloc FramingWindow[3];
        free[0] = Between(-1f, 1f, -1f, card.Bottom);
        free[1] = Between(card.Right, 1f, -1f, 1f);
        free[2] = Between(-1f, card.Left, -1f, 1f);
        var best = free[0];
        foreach (var window in free)
            if (window.FitTangent(tanHorizontal, tanVertical) > best.FitTangent(tanHorizontal, tanVertical))
                best = window;
        return best.FitTangent(tanHorizontal, tanVertical) > 0f ? best : LowerThird;
    }

    /// <summary>
    /// The point the box's centre is at, the camera's offset from it and the offset of the point the camera
    /// looks at (off the centre, so the box shows in the window) for the box <paramref name="min"/>..<paramref name="max"/>,
    /// seen along <paramref name="direction"/> (from the box towards the camera) with a vertical field of view of
    /// <paramref name="fieldOfView"/> degrees on a picture <paramref name="aspect"/> wide per unit high, the box
    /// in <paramref name="window"/>, the camera staying at or before z = <paramref name="maxCameraZ"/>.
    /// </summary>
    public static (Vector3 Aim, Vector3 Offset, Vector3 LookOffset) Frame(Vector3 min, Vector3 max, Vector3 direction, float fieldOfView, float aspect,
        float maxCameraZ, FramingWindow window)
    {
        var aim = (min + max) * 0.5f;
        var radius = Vector3.Distance(min, max) * 0.5f;
        var (tanHorizontal, tanVertical) = Tangents(fieldOfView, aspect);
        var fits = MathF.Atan(window.FitTangent(tanHorizontal, tanVertical));
        var distance = radius * Margin / MathF.Sin(fits);
        var along = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        var offset = along * distance;
        if (aim.Z + offset.Z > maxCameraZ)
            offset = SwungRound(aim, along, distance, maxCameraZ);

        // Looking above (and to the side of) the centre by this much puts the centre at the window's centre in the picture.
        var view = -Vector3.Normalize(offset);
        var up = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, view) * view;
        up = up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitY;
        var look = up * (-window.CentreY * distance * tanVertical);
        if (window.CentreX != 0f)
        {
            // The picture's right, for a camera that looks along view with up above.
            var right = Vector3.Normalize(Vector3.Cross(up, view));
            look += right * (-window.CentreX * distance * tanHorizontal);
        }
        return (aim, offset, look);
    }

    /// <summary>Tangents of the view's horizontal and vertical half-angles.</summary>
    private static (float Horizontal, float Vertical) Tangents(float fieldOfView, float aspect)
    {
        var tanVertical = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        return (tanVertical * MathF.Max(0.05f, aspect), tanVertical);
    }

    /// <summary>The window filling x0..x1 by y0..y1 (picture units) less the gap on every side; empty when there is no room.</summary>
    private static FramingWindow Between(float x0, float x1, float y0, float y1) =>
        new((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, MathF.Max(0f, (x1 - x0) * 0.5f - Gap), MathF.Max(0f, (y1 - y0) * 0.5f - Gap));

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
