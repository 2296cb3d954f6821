using System.Numerics;
using Game.UI.Strokes;

namespace Desktop.Unattended;

/// <summary>Turns a --stroke or --then value into the stroke's points: a name of the stroke bank, else the path of a stroke file.</summary>
public static class StrokeSource
{
    /// <summary>Largest stroke file read, in bytes; a stroke is a few hundred points.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Most points a stroke may have: one per frame, so about three minutes of drawing.</summary>
    public const int MaxPoints = 10_000;

    private static string KnownNames => $"{string.Join(", ", CanonicalStroke.Names)}, full-line, full-area, full-box, FAMILY-WIDTH (such as round-050)";

    /// <summary>
    /// The points of <paramref name="value"/> in the drawing area's own coordinates (0..1, origin at its
    /// lower-left corner); null with <paramref name="error"/> saying what is wrong.
    /// </summary>
    public static IReadOnlyList<Vector2>? Resolve(string value, out string? error)
    {
        error = null;
        if (StrokeBank.Points(value) is { } named)
            return named;
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0'))
        {
            error = $"--stroke must be one of {KnownNames} or a stroke file";
            return null;
        }

        string text;
        try
        {
            var path = Path.GetFullPath(value);
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"--stroke '{value}' is neither {KnownNames} nor an existing file";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"--stroke file '{path}' is larger than {MaxFileBytes} bytes";
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--stroke file '{value}' cannot be read: {e.Message}";
            return null;
        }

        var points = StrokeScript.ParsePoints(text, out var parseError);
        if (points is null)
        {
            error = $"--stroke file '{value}': {parseError}";
            return null;
        }
        if (points.Count > MaxPoints)
        {
            error = $"--stroke file '{value}' has {points.Count} points; at most {MaxPoints} are drawn";
            return null;
        }
        return points;
    }
}
