using System.Diagnostics;
using Desktop.Options;
using Desktop.Play;
using Engine;
using Engine.Logging;
using Engine.Settings;
using Game.Prefs;
using Game.UI.Strokes;

namespace Desktop.Unattended;

/// <summary>
/// Plays a level on its own: draws the scripted stroke through the pointer, frame by frame, once the drawing
/// panel is open, and with --quit-after-race ends the run when the result panel shows (or when the race
/// outlasts its limit), printing the race line.
/// </summary>
public sealed class UnattendedRace
{
    /// <summary>Game seconds after the player's arrival within which the result panel must show.</summary>
    public const float ResultPanelWaitSeconds = 10f;

    private readonly DesktopOptions _options;
    private readonly RaceWatcher _watcher;
    private readonly TextWriter _output;
    private readonly Stopwatch _wall;
    private readonly StrokeDriver? _stroke;

    /// <param name="wall">Started when the run started; the line's wall time.</param>
    public UnattendedRace(DesktopOptions options, RaceWatcher watcher, TextWriter output, Stopwatch wall)
    {
        _options = options;
        _watcher = watcher;
        _output = output;
        _wall = wall;
        _stroke = options.StrokePoints is { } points ? new StrokeDriver(points) : null;
    }

    /// <summary>The printed report, once the race has ended.</summary>
    public RaceReport? Report { get; private set; }

    /// <summary>Set when the run should end, with this exit code.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>Feeds the stroke's next pointer frame over whatever the window fed, so the real mouse is ignored while it runs.</summary>
    public void BeforeFrame(EngineHost host)
    {
        if (_stroke is not null && !_stroke.IsDone)
            _stroke.FeedNext(host.Loop.Pointer);
    }

    /// <summary>Checks for the end of the race after a frame.</summary>
    public void AfterFrame(int framesRun)
    {
        if (Report is not null || !_options.QuitAfterRace)
            return;
        var now = Clock.Time;
        if (_watcher.ArrivedAt is float arrived)
        {
            var raceSeconds = arrived - _watcher.RaceStartedAt!.Value;
            var shown = ResultPanelProbe.ShownResult(EngineHost.Current);
            if (shown is not null)
            {
                End(shown, raceSeconds, framesRun, ExitCodes.Done);
            }
            else if (now - arrived > ResultPanelWaitSeconds)
            {
                EngineLog.Error($"Unattended race: the result panel did not show within {ResultPanelWaitSeconds:0} s of the player's arrival");
                End(_watcher.PlayerFirst == true ? RaceReport.Success : RaceReport.UnLucky, raceSeconds, framesRun, ExitCodes.NoResultPanel);
            }
            return;
        }

        // Before the first stroke the same limit counts from the level being shown, so a stroke that never
        // starts the race cannot hang the run either.
        var since = _watcher.RaceStartedAt ?? _watcher.LevelShownAt ?? 0f;
        if (now - since > _options.MaxRaceSeconds)
        {
            var raceSeconds = _watcher.RaceStartedAt is float started ? now - started : 0f;
            End(RaceReport.Timeout, raceSeconds, framesRun, ExitCodes.RaceTimeout);
        }
    }

    private void End(string result, float raceSeconds, int framesRun, int exitCode)
    {
        var level = _watcher.LevelShownAt is null ? PlayerPrefsManager.currentLevel.value : _watcher.Level;
        Report = new RaceReport(level, result, PlayerPrefsManager.increaseGold.value, raceSeconds, framesRun, _wall.Elapsed.TotalSeconds);
        _output.WriteLine(Report.Format());
        // A race whose progress was not kept is not a clean run, whatever its result.
        if (SettingsStore.Current.SaveProblem is { } problem)
        {
            _output.WriteLine($"progress: not saved ({problem})");
            if (exitCode == ExitCodes.Done)
                exitCode = ExitCodes.ProgressNotSaved;
        }
        // Told, but not a failure: what was found at start-up is being saved again from here on.
        if (SettingsStore.Current.OpenReport is { } found)
            _output.WriteLine($"saved progress: {found}");
        _output.Flush();
        ExitCode = exitCode;
    }
}
