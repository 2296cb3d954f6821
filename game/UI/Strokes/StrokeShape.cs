using System.Numerics;
using Game.Springs;

namespace Game.UI.Strokes;

/// <summary>
/// The spring shape a finished stroke hands to the player's runner, computed as the drawing panel does: the
/// pointer is sampled once per pressed frame inside the area, the line keeps vertices about 0.15 units apart
/// (bridging longer jumps with evenly spaced ones), every springSpace-th vertex is a spring point, and the
/// points are measured from the centre of their bounding box. Tools and tests use it to play strokes without a
/// drawing panel.
/// </summary>
public sealed record StrokeShape(List<SpringPointData> Points, float Forward, float Up, int LineVertices)
{
    /// <summary>Width of the drawing area assumed for <see cref="FromArea"/>, in drawing-plane units.</summary>
    public const float AreaWidth = 5f;

    /// <summary>Height of the drawing area assumed for <see cref="FromArea"/>, in drawing-plane units.</summary>
    public const float AreaHeight = 3f;

    /// <summary>Spacing of the line's vertices: a move from the last vertex this long or shorter adds none.</summary>
    public const float VertexSpacing = 0.15f;

    /// <summary>
    /// The stroke's spacing rule, shared by the drawing panel and this builder: how many vertices a move from
    /// <paramref name="last"/> to <paramref name="target"/> adds. None for a move within <see cref="VertexSpacing"/>;
    /// one (the target itself) for a move under 1.5 spacings; otherwise that many evenly spaced ones ending at the
    /// target, so a fast stroke is bridged.
    /// </summary>
    public static int VerticesTo(Vector2 last, Vector2 target)
    {
        var d = Vector2.Distance(last, target);
        if (d <= VertexSpacing)
            return 0;
        var n = (int)MathF.Round(d / VertexSpacing, MidpointRounding.ToEven);
        return Math.Max(1, n);
    }

    /// <summary>The shape of pressed-frame positions given in the drawing plane, all inside an area <paramref name="areaWidth"/> by <paramref name="areaHeight"/>.</summary>
    public static StrokeShape FromWorld(IEnumerable<Vector3> pressedFrames, int springSpace, float areaWidth, float areaHeight)
    {
        var builder = new Builder(Math.Max(1, springSpace));
        foreach (var p in pressedFrames)
            builder.AddPositions(p);
        return builder.Finish(areaWidth, areaHeight);
    }

    /// <summary>
    /// The shape of a stroke in the area's own coordinates (0..1 each way), read on the drawing panel's pointer
    /// grid as the panel reads it; points outside the area are not sampled.
    /// </summary>
    public static StrokeShape FromArea(IEnumerable<Vector2> areaPoints, int springSpace) =>
        FromWorld(areaPoints.Where(p => p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f)
            .Select(p => new Vector3(UIGamePlayerInputPanel.OnGrid(p.X * AreaWidth), UIGamePlayerInputPanel.OnGrid(p.Y * AreaHeight), 0f)), springSpace, AreaWidth, AreaHeight);

    /// <summary>
    /// One spring point of a sampled stroke position: its direction from the stroke's centre and its distance,
    /// rounded to four places, over the drawing area's height.
    /// </summary>
    public static SpringPointData SpringPoint(Vector3 centre, Vector3 position, float areaHeight)
    {
        var r = Math.Round((double)Vector3.Distance(centre, position), 4, MidpointRounding.ToEven);
        var offset = position - centre;
        var length = offset.Length();
        var direction = length <= 0.00001f ? Vector3.Zero : offset / length;
        return new SpringPointData(direction, (float)r / areaHeight);
    }

    private sealed class Builder(int springSpace)
    {
        private readonly List<Vector3> _line = new();
        private readonly List<Vector3> _springPath = new();
        private float _minX = float.MaxValue, _maxX = -float.MaxValue, _minY = float.MaxValue, _maxY = -float.MaxValue;

        public void AddPositions(Vector3 target)
        {
            if (_line.Count == 0)
            {
                Add(target);
                return;
            }
            var last = _line[^1];
            var n = VerticesTo(new Vector2(last.X, last.Y), new Vector2(target.X, target.Y));
            for (var k = 1; k <= n; k++)
                Add(n == 1 ? target : Vector3.Lerp(last, target, k / (float)n));
        }

        public StrokeShape Finish(float areaWidth, float areaHeight)
        {
            var centre = new Vector3((_minX + _maxX) * 0.5f, (_minY + _maxY) * 0.5f, 0f);
            var points = new List<SpringPointData>();
            foreach (var p in _springPath)
                points.Add(SpringPoint(centre, p, areaHeight));
            while (points.Count < 2)
                points.Add(new SpringPointData(Vector3.Zero, 0f));
            return new StrokeShape(points, (_maxX - _minX) / areaWidth, (_maxY - _minY) / areaHeight, _line.Count);
        }

        private void Add(Vector3 p)
        {
            if (_line.Count % springSpace == 0)
            {
                _springPath.Add(p);
                if (p.X < _minX) _minX = p.X;
                if (p.X > _maxX) _maxX = p.X;
                if (p.Y < _minY) _minY = p.Y;
                if (p.Y > _maxY) _maxY = p.Y;
            }
            _line.Add(p);
        }
    }
}
