using System.Numerics;
using Game.UI;
using Game.UI.Strokes;

namespace Game.Tests.Support;

/// <summary>
/// The shape of pressed-frame screen positions on the <see cref="DrawingArea"/>, read on the drawing panel's
/// pointer grid: those outside the area are not sampled.
/// </summary>
internal static class ScreenStroke
{
    public static StrokeShape FromScreen(IReadOnlyList<Vector2> pressedFrames, int springSpace) =>
        StrokeShape.FromWorld(pressedFrames.Where(DrawingArea.Contains).Select(s => OnGrid(DrawingArea.ToWorld(s))), springSpace,
            DrawingArea.WorldWidth, DrawingArea.WorldHeight);

    private static Vector3 OnGrid(Vector3 p) => new(UIGamePlayerInputPanel.OnGrid(p.X), UIGamePlayerInputPanel.OnGrid(p.Y), p.Z);
}
