using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Settings;
using Game.Prefs;
using Game.UI.Strokes;

namespace Game.Races;

/// <summary>
/// Plays a level on its own: draws the scripted strokes through the pointer, frame by frame, the first once the
/// drawing panel is open and each later one from its moment of the race, and with --quit-after-race ends the
/// run when the result panel shows (or when the race outlasts its limit), printing the race line.
/// </summary>
public sealed class UnattendedRace
{
    /// <summary>Game seconds after the player's arrival within which the result panel must show.</summary>
    public const float ResultPanelWaitSeconds = 10f;

    private readonly bool _quitAfterRace;
    private readonly float _maxRaceSeconds;
    private readonly RaceWatcher _watcher;
    private readonly TextWriter _output;
    private readonly Stopwatch _wall;
    private readonly StrokeSchedule? _strokes;

    /// <param name="stroke">The stroke to draw in the drawing area's own coordinates; null draws none.</param>
    /// <param name="quitAfterRace">End the run when the result panel shows (or the race outlasts <paramref name="maxRaceSeconds"/>).</param>
    /// <param name="wall">Started when the run started; the line's wall time.</param>
    /// <param name="later">Strokes drawn after the first, each from its moment of the race on, in order.</param>
    public UnattendedRace(IReadOnlyList<Vector2>? stroke, bool quitAfterRace, float maxRaceSeconds, RaceWatcher watcher, TextWriter output, Stopwatch wall,
        IReadOnlyList<(IReadOnlyList<Vector2> Points, StrokeMoment At)>? later = null)
    {
        _quitAfterRace = quitAfterRace;
        _maxRaceSeconds = maxRaceSeconds;
        _watcher = watcher;
        _output = output;
        _wall = wall;
        if (stroke is not null)
        {
            _strokes = new StrokeSchedule(stroke);
            foreach (var (points, at) in later ?? [])
                _strokes.Then(points, at);
        }
    }

    /// <summary>The printed report, once the race has ended.</summary>
    public RaceReport? Report { get; private set; }

    /// <summary>Set when the run should end, with how it ended.</summary>
    public RaceEnding? Ending { get; private set; }

    /// <summary>Feeds the planned strokes' next pointer frame over whatever the window fed, so the real mouse is ignored while one is drawn.</summary>
    public void BeforeFrame(EngineHost host) => _strokes?.FeedNext(host);

    /// <summary>Checks for the end of the race after a frame.</summary>
    public void AfterFrame(int framesRun)
    {
        if (Report is not null || !_quitAfterRace)
            return;
        var now = Clock.Time;
        if (_watcher.ArrivedAt is float arrived)
        {
            var raceSeconds = arrived - _watcher.RaceStartedAt!.Value;
            var shown = ResultPanelProbe.ShownResult(EngineHost.Current);
            if (shown is not null)
            {
                End(shown, raceSeconds, framesRun, RaceEnding.Done);
            }
            else if (now - arrived > ResultPanelWaitSeconds)
            {
                EngineLog.Error($"Unattended race: the result panel did not show within {ResultPanelWaitSeconds:0} s of the player's arrival");
                End(_watcher.PlayerFirst == true ? RaceReport.Success : RaceReport.UnLucky, raceSeconds, framesRun, RaceEnding.NoResultPanel);
            }
            return;
        }

        // Before the first stroke the same limit counts from the level being shown, so a stroke that never
        // starts the race cannot hang the run either.
        var since = _watcher.RaceStartedAt ?? _watcher.LevelShownAt ?? 0f;
        if (now - since > _maxRaceSeconds)
        {
            var raceSeconds = _watcher.RaceStartedAt is float started ? now - started : 0f;
            End(RaceReport.Timeout, raceSeconds, framesRun, RaceEnding.Timeout);
        }
    }

    private void End(string result, float raceSeconds, int framesRun, RaceEnding ending)
    {
        var level = _watcher.LevelShownAt is null ? PlayerPrefsManager.currentLevel.value : _watcher.Level;
        Report = new RaceReport(level, result, PlayerPrefsManager.increaseGold.value, raceSeconds, framesRun, _wall.Elapsed.TotalSeconds);
        _output.WriteLine(Report.Format());
        // A race whose progress was not kept is not a clean run, whatever its result.
        if (SettingsStore.Current.SaveProblem is { } problem)
        {
            _output.WriteLine($"progress: not saved ({problem})");
            if (ending == RaceEnding.Done)
                ending = RaceEnding.ProgressNotSaved;
        }
        // Told, but not a failure: what was found at start-up is being saved again from here on.
        if (SettingsStore.Current.OpenReport is { } found)
            _output.WriteLine($"saved progress: {found}");
        _output.Flush();
        Ending = ending;
    }
}
