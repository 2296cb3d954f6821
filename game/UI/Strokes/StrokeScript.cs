using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace Game.UI.Strokes;

/// <summary>
/// Turns a stroke given in the drawing area's own coordinates (0..1 across its width and height) into the
/// pointer frames a player's finger would make over the area on screen: pressed at each point in turn, one
/// frame each, then released at the last one.
/// </summary>
public static class StrokeScript
{
    /// <summary>
    /// The pointer frames of <paramref name="areaPoints"/> drawn over the screen rectangle from <paramref name="min"/>
    /// to <paramref name="max"/>. With <paramref name="grid"/> (the area's size in steps of the panel's pointer
    /// grid) each point is first put on that grid, so that it is read as the same point in any window.
    /// </summary>
    public static List<PointerFrame> Frames(IReadOnlyList<Vector2> areaPoints, Vector2 min, Vector2 max, Vector2? grid = null)
    {
        var frames = new List<PointerFrame>(areaPoints.Count + 1);
        var size = max - min;
        foreach (var p in areaPoints)
            frames.Add(new PointerFrame(min + (grid is { } g ? OnGrid(p, g) : p) * size, true));
        if (frames.Count > 0)
            frames.Add(frames[^1] with { Down = false });
        return frames;
    }

    /// <summary>The drawing area's width and height in steps of the panel's pointer grid, the same in every window.</summary>
    public static readonly Vector2 GridSize = new(
        MathF.Round(StrokeShape.AreaWidth / UIGamePlayerInputPanel.PointerGrid), MathF.Round(StrokeShape.AreaHeight / UIGamePlayerInputPanel.PointerGrid));

    private static Vector2 OnGrid(Vector2 p, Vector2 grid) =>
        new(grid.X > 0 ? MathF.Round(p.X * grid.X) / grid.X : p.X, grid.Y > 0 ? MathF.Round(p.Y * grid.Y) / grid.Y : p.Y);

    /// <summary>The screen rectangle (pixels, origin lower-left) of an open drawing panel's area; false when it has none.</summary>
    public static bool TryGetArea(UIGamePlayerInputPanel panel, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var rect = panel.inputImage == null ? null : panel.inputImage.Owner.GetComponent<UIRect>();
        Span<Vector2> corners = stackalloc Vector2[4];
        if (rect is null || !rect.GetScreenCorners(corners))
            return false;
        min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return true;
    }

    /// <summary>
    /// Reads a stroke file: a JSON array of [x, y] pairs in the drawing area's own coordinates (0..1, origin at
    /// its lower-left corner). Null, with <paramref name="error"/> saying what is wrong, when it is not one.
    /// </summary>
    public static List<Vector2>? ParsePoints(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = "the stroke must be a JSON array of [x, y] pairs";
                return null;
            }
            var points = new List<Vector2>();
            var index = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2
                    || !TryGetFinite(item[0], out var x) || !TryGetFinite(item[1], out var y))
                {
                    error = string.Create(CultureInfo.InvariantCulture, $"point {index} is not a pair of finite numbers");
                    return null;
                }
                points.Add(new Vector2(x, y));
                index++;
            }
            if (points.Count == 0)
            {
                error = "the stroke has no points";
                return null;
            }
            return points;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return null;
        }
    }

    private static bool TryGetFinite(JsonElement element, out float value)
    {
        value = 0f;
        return element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out value) && float.IsFinite(value);
    }
}
