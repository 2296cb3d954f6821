using System.Numerics;

namespace Game.UI.Strokes;

/// <summary>
/// The named strokes that unattended races draw, as pointer positions of successive pressed frames in the
/// drawing area's own coordinates: (0, 0) its lower-left corner, (1, 1) its upper-right, so a stroke keeps its
/// shape relative to the area at any window size. On the 540×960 layout (an area 500×300 pixels big) the
/// circle has a 100-pixel radius and every stroke stays 50 pixels from the sides.
/// </summary>
public static class CanonicalStroke
{
    /// <summary>The canonical stroke names.</summary>
    public static IReadOnlyList<string> Names { get; } = ["circle", "line", "tall", "zigzag"];

    /// <summary>The points of the stroke called <paramref name="name"/>, one per pressed frame; null for an unknown name.</summary>
    public static IReadOnlyList<Vector2>? Points(string name) => name switch
    {
        // Once round, anticlockwise from the right, in 36 frames.
        "circle" => Enumerable.Range(0, 37).Select(i =>
        {
            var t = 2 * MathF.PI * i / 36f;
            return new Vector2(0.5f + 0.2f * MathF.Cos(t), 0.5f + MathF.Sin(t) / 3f);
        }).ToList(),
        // Wide and flat, left to right in 30 frames.
        "line" => Path(new(0.1f, 0.5f), new(0.9f, 0.5f), 30),
        // Tall and narrow, bottom to top in 26 frames.
        "tall" => Path(new(0.5f, 1f / 15f), new(0.5f, 14f / 15f), 26),
        // Four legs across the area, 8 frames each.
        "zigzag" => Zigzag(),
        _ => null,
    };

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
