using System.Numerics;
using Game.Springs;

namespace Game.Tests.Support;

/// <summary>
/// The spring shape a finished stroke hands to the player's runner, computed as the drawing panel does: the
/// pointer is sampled once per pressed frame inside the area, the line keeps vertices about 0.15 units apart
/// (bridging longer jumps with evenly spaced ones), every springSpace-th vertex is a spring point, and the
/// points are measured from the centre of their bounding box.
/// </summary>
internal sealed record StrokeShape(List<SpringPointData> Points, float Forward, float Up, int LineVertices)
{
    public static StrokeShape FromScreen(IReadOnlyList<Vector2> pressedFrames, int springSpace)
    {
        var builder = new Builder(springSpace);
        foreach (var screen in pressedFrames)
            if (DrawingArea.Contains(screen))
                builder.AddPositions(DrawingArea.ToWorld(screen));
        return builder.Finish();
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
            var d = Vector2.Distance(new Vector2(last.X, last.Y), new Vector2(target.X, target.Y));
            if (d <= 0.15f)
                return;
            var n = (int)MathF.Round(d / 0.15f, MidpointRounding.ToEven);
            if (n < 2)
            {
                Add(target);
                return;
            }
            for (var k = 1; k <= n; k++)
                Add(Vector3.Lerp(last, target, k / (float)n));
        }

        public StrokeShape Finish()
        {
            var centre = new Vector3((_minX + _maxX) * 0.5f, (_minY + _maxY) * 0.5f, 0f);
            var points = new List<SpringPointData>();
            foreach (var p in _springPath)
            {
                var r = Math.Round((double)Vector3.Distance(centre, p), 4, MidpointRounding.ToEven);
                var offset = p - centre;
                var length = offset.Length();
                var direction = length <= 0.00001f ? Vector3.Zero : offset / length;
                points.Add(new SpringPointData(direction, (float)r / DrawingArea.WorldHeight));
            }
            while (points.Count < 2)
                points.Add(new SpringPointData(Vector3.Zero, 0f));
            return new StrokeShape(points, (_maxX - _minX) / DrawingArea.WorldWidth, (_maxY - _minY) / DrawingArea.WorldHeight, _line.Count);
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
