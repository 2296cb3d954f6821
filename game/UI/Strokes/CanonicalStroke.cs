using System.Numerics;

namespace Game.UI.Strokes;

/// <summary>
/// The named strokes that unattended races draw, as pointer positions of successive pressed frames in the
/// drawing area's own coordinates: (0, 0) its lower-left corner, (1, 1) its upper-right, so a stroke keeps its
/// shape relative to the area at any window size. On the 540×960 layout (an area 500×300 pixels big) the
/// circle has a 100-pixel radius and every stroke stays 50 pixels from the sides. The first four are the
/// classic shapes; the others widen the set a balance run plays: small and big circles, a diagonal, a square, a
/// tap and a short vertical.
/// </summary>
public static class CanonicalStroke
{
    /// <summary>The canonical stroke names.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["circle", "line", "tall", "zigzag", "small-circle", "big-circle", "diagonal", "square", "tap", "short-vertical"];

    /// <summary>The points of the stroke called <paramref name="name"/>, one per pressed frame; null for an unknown name.</summary>
    public static IReadOnlyList<Vector2>? Points(string name) => name switch
    {
        // Once round, anticlockwise from the right, in 36 frames.
        "circle" => Ellipse(0.2f, 1f / 3f, 36),
        // A quarter of the circle's size, and one that fills the area.
        "small-circle" => Ellipse(0.1f, 1f / 6f, 24),
        "big-circle" => Ellipse(0.4f, 0.45f, 48),
        // Wide and flat, left to right in 30 frames.
        "line" => Path(new(0.1f, 0.5f), new(0.9f, 0.5f), 30),
        // Tall and narrow, bottom to top in 26 frames.
        "tall" => Path(new(0.5f, 1f / 15f), new(0.5f, 14f / 15f), 26),
        // Four legs across the area, 8 frames each.
        "zigzag" => Zigzag(),
        // Lower-left to upper-right corner in 30 frames.
        "diagonal" => Path(new(0.1f, 0.1f), new(0.9f, 0.9f), 30),
        // A square of 240 pixels (0.48 of the area's width, 0.8 of its height), anticlockwise from its lower-left corner.
        "square" => Square(),
        // A press and a release at the centre.
        "tap" => [new(0.5f, 0.5f)],
        // A third of the tall stroke, bottom to top in 9 frames.
        "short-vertical" => Path(new(0.5f, 0.35f), new(0.5f, 0.65f), 9),
        _ => null,
    };

    private static List<Vector2> Ellipse(float rx, float ry, int frames) =>
        Enumerable.Range(0, frames + 1).Select(i =>
        {
            var t = 2 * MathF.PI * i / frames;
            return new Vector2(0.5f + rx * MathF.Cos(t), 0.5f + ry * MathF.Sin(t));
        }).ToList();

    private static List<Vector2> Square()
    {
        var corners = new[] { new Vector2(0.26f, 0.1f), new(0.74f, 0.1f), new(0.74f, 0.9f), new(0.26f, 0.9f), new(0.26f, 0.1f) };
        var points = new List<Vector2> { corners[0] };
        for (var side = 1; side < corners.Length; side++)
            points.AddRange(Path(corners[side - 1], corners[side], 10).Skip(1));
        return points;
    }

    private static List<Vector2> Zigzag()
    {
        var low = 7f / 30f;
        var high = 23f / 30f;
        var corners = new[] { new Vector2(0.1f, low), new(0.3f, high), new(0.5f, low), new(0.7f, high), new(0.9f, low) };
        var points = new List<Vector2> { corners[0] };
        for (var leg = 1; leg < corners.Length; leg++)
            points.AddRange(Path(corners[leg - 1], corners[leg], 8).Skip(1));
        return points;
    }

    private static List<Vector2> Path(Vector2 from, Vector2 to, int frames) =>
        Enumerable.Range(0, frames + 1).Select(i => Vector2.Lerp(from, to, i / (float)frames)).ToList();
}
