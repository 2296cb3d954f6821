using System.Numerics;
using Engine;
using Engine.Input;

namespace Game.UI.Strokes;

/// <summary>
/// Draws one scripted stroke through the real pointer: once a drawing panel is open, each <see cref="FeedNext"/>
/// feeds the pointer its next frame over the panel's area as it is on screen then. Call it once before every
/// frame, after the window's own input has been fed, so the script has the last word.
/// </summary>
public sealed class StrokeDriver
{
    private readonly IReadOnlyList<Vector2> _areaPoints;
    private List<PointerFrame>? _frames;
    private int _next;

    /// <param name="areaPoints">The stroke in the drawing area's own coordinates (see <see cref="CanonicalStroke"/>).</param>
    public StrokeDriver(IReadOnlyList<Vector2> areaPoints) => _areaPoints = areaPoints;

    /// <summary>True once the whole stroke, release included, has been fed.</summary>
    public bool IsDone => _frames is not null && _next >= _frames.Count;

    /// <summary>True from the first fed frame on.</summary>
    public bool HasStarted => _frames is not null;

    /// <summary>Feeds <paramref name="pointer"/> the stroke's next frame; false (nothing fed) before a drawing panel is open and after the stroke.</summary>
    public bool FeedNext(PointerState pointer)
    {
        if (_frames is null)
        {
            var panel = EngineHost.Current.Scenes.FindFirst<UIGamePlayerInputPanel>();
            if (panel is null || !StrokeScript.TryGetArea(panel, out var min, out var max))
                return false;
            _frames = StrokeScript.Frames(_areaPoints, min, max, StrokeScript.GridSize);
        }
        if (_next >= _frames.Count)
            return false;
        var frame = _frames[_next++];
        pointer.Feed(frame.Position, frame.Down);
        return true;
    }
}
