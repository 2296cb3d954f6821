using System.Numerics;
using Engine;
using Game.Flow;
using Game.Runners;

namespace Game.UI.Strokes;

/// <summary>
/// Draws a plan of strokes through the real pointer, as a player's hand would: the first as soon as the drawing
/// panel is open (it starts the race), each later one from its moment on, and, when following hints, the stroke
/// a stuck hint asks for each time one shows. A stroke is drawn to its end before the next begins. Call
/// <see cref="FeedNext"/> once before every frame, after the window's own input has been fed.
/// </summary>
public sealed class StrokeSchedule
{
    private readonly Queue<(IReadOnlyList<Vector2> Points, StrokeMoment At)> _later = new();
    private StrokeDriver? _current;
    private PlayerInput? _player;
    private float _startZ;
    private int _hintsSeen;

    public StrokeSchedule(IReadOnlyList<Vector2> first) => _current = new StrokeDriver(first);

    /// <summary>True to draw the stroke that each new stuck hint asks for (<see cref="StrokeBank.ForHint"/>).</summary>
    public bool FollowHints { get; init; }

    /// <summary>Strokes begun so far.</summary>
    public int Started { get; private set; } = 1;

    /// <summary>Adds a stroke drawn from <paramref name="at"/> on.</summary>
    public StrokeSchedule Then(IReadOnlyList<Vector2> points, StrokeMoment at)
    {
        _later.Enqueue((points, at));
        return this;
    }

    /// <summary>Feeds the pointer the next frame of the stroke being drawn, starting the next stroke when its moment has come.</summary>
    public void FeedNext(EngineHost host)
    {
        if (_current is { IsDone: false })
        {
            _current.FeedNext(host.Loop.Pointer);
            return;
        }
        if (Next() is { } points)
        {
            _current = new StrokeDriver(points);
            Started++;
            _current.FeedNext(host.Loop.Pointer);
        }
    }

    private IReadOnlyList<Vector2>? Next()
    {
        var manager = GameManager.instance;
        if (manager.gameState.Value != GameState.Playing)
            return null;
        if (_player == null)
        {
            _player = manager.gameScene?.Owner.GetComponentInChildren<PlayerInput>();
            if (_player == null)
                return null;
            // Where the runner started: its distance to the finish was measured from there.
            _startZ = (_player.targetPos?.Position.Z ?? _player.Transform.Position.Z) - _player.maxDistance;
        }
        if (FollowHints && _player.GetComponent<StuckWatch>() is { } watch && watch.HintsShown > _hintsSeen)
        {
            _hintsSeen = watch.HintsShown;
            if (StrokeBank.ForHint(watch.Hint) is { } hinted)
                return StrokeBank.Points(hinted);
        }
        if (_later.Count == 0 || !Due(_later.Peek().At, manager))
            return null;
        return _later.Dequeue().Points;
    }

    private bool Due(StrokeMoment at, GameManager manager) => at.Kind switch
    {
        StrokeMomentKind.Seconds => Clock.Time - manager.RaceStartedAt >= at.Value,
        StrokeMomentKind.Metres => _player!.Transform.Position.Z - _startZ >= at.Value,
        _ => _player!.Transform.Position.Z - _startZ >= at.Value * _player.maxDistance,
    };
}
