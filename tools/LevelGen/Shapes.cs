using System.Text.Json.Nodes;

namespace LevelGen;

/// <summary>
/// Stored spring shapes in their text form, made as a drawn ellipse would be: points around the stroke's centre
/// in the drawing plane, distances over the drawing area's height, coefficients from the stroke's extent.
/// </summary>
internal static class Shapes
{
    /// <summary>Drawing area assumed for stored shapes, in the drawing plane's units (5 wide, 3 high).</summary>
    public const float AreaWidth = 5f;
    public const float AreaHeight = 3f;

    /// <summary>
    /// An ellipse as wide as <paramref name="forward"/> of the area's width and as high as <paramref name="up"/>
    /// of its height, traced from its right end anticlockwise and closed.
    /// </summary>
    public static JsonObject Ellipse(float forward, float up, int points = 20)
    {
        var a = forward * AreaWidth / 2f;
        var b = up * AreaHeight / 2f;
        var list = new JsonArray();
        for (var i = 0; i <= points; i++)
        {
            var t = 2f * MathF.PI * i / points;
            var x = a * MathF.Cos(t);
            var y = b * MathF.Sin(t);
            list.Add(Point(x, y));
        }
        return Shape(list, up, forward);
    }

    /// <summary>
    /// A zigzag of four legs as wide as <paramref name="forward"/> of the area's width and as high as
    /// <paramref name="up"/> of its height, from its lower left corner, each leg traced in <paramref name="steps"/> points.
    /// </summary>
    public static JsonObject Zigzag(float forward, float up, int steps = 4)
    {
        var a = forward * AreaWidth / 2f;
        var b = up * AreaHeight / 2f;
        var list = new JsonArray();
        for (var i = 0; i <= 4 * steps; i++)
        {
            var leg = i / steps;
            var t = (i - leg * steps) / (float)steps;
            var from = leg % 2 == 0 ? -b : b;
            var y = from - 2f * from * t;
            list.Add(Point(-a + 2f * a * i / (4f * steps), y));
        }
        return Shape(list, up, forward);
    }

    private static JsonObject Point(float x, float y)
    {
        var length = MathF.Sqrt(x * x + y * y);
        var (nx, ny) = length > 0.00001f ? (x / length, y / length) : (0f, 0f);
        return new JsonObject
        {
            ["vectorNormalized"] = new JsonObject { ["x"] = Json.Round(nx), ["y"] = Json.Round(ny), ["z"] = 0 },
            ["highRatio"] = Json.Round(length / AreaHeight),
        };
    }

    private static JsonObject Shape(JsonArray points, float up, float forward) => new()
    {
        ["springPointDatas"] = points,
        ["upForceCoefficient"] = Json.Round(up),
        ["forwardForceCoefficient"] = Json.Round(forward),
    };
}
