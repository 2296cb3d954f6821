using System.Numerics;
using Game.UI.Strokes;

namespace Game.Tests.Support;

/// <summary>
/// The four canonical strokes that unattended races draw, placed on the <see cref="DrawingArea"/> of a
/// 540×960 screen: the pointer's screen position (pixels, origin bottom-left) in each pressed frame.
/// </summary>
internal static class CanonicalStrokes
{
    public static readonly string[] Names = CanonicalStroke.Names.ToArray();

    /// <summary>The pressed-frame positions of the stroke called <paramref name="name"/>.</summary>
    public static IReadOnlyList<Vector2> ScreenPoints(string name)
    {
        var points = CanonicalStroke.Points(name) ?? throw new ArgumentException($"no canonical stroke '{name}'", nameof(name));
        return points.Select(p => DrawingArea.Min + p * (DrawingArea.Max - DrawingArea.Min)).ToList();
    }

    /// <summary>The shape the stroke called <paramref name="name"/> gives with <paramref name="springSpace"/>.</summary>
    public static StrokeShape Shape(string name, int springSpace) => ScreenStroke.FromScreen(ScreenPoints(name), springSpace);
}
