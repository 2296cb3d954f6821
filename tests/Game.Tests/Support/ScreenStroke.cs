using System.Numerics;
using Game.UI.Strokes;

namespace Game.Tests.Support;

/// <summary>The shape of pressed-frame screen positions on the <see cref="DrawingArea"/>: those outside the area are not sampled.</summary>
internal static class ScreenStroke
{
    public static StrokeShape FromScreen(IReadOnlyList<Vector2> pressedFrames, int springSpace) =>
        StrokeShape.FromWorld(pressedFrames.Where(DrawingArea.Contains).Select(s => DrawingArea.ToWorld(s)), springSpace,
            DrawingArea.WorldWidth, DrawingArea.WorldHeight);
}
