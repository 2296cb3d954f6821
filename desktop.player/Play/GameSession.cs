using System.Diagnostics;
using Desktop.Options;
using Engine;
using Game.Races;
using Engine.Raylib;
using Engine.Raylib.Overlay;
using Engine.Templates;
using Game.Flow;
using Game.Net;
using Game.Prefs;
using IC.Analytics;
using OxBasic.Wire.Races;
using OxBasic.Common;

namespace Desktop.Play;

/// <summary>
/// The game: the keyed log's channels, the stored level (or the one asked for), the start scene, the UI drawn
/// over the views in a window, the app-events client (queue in the data folder, sent to --server), and unattended play when a stroke or quitting after the race is asked for.
/// </summary>
public sealed class GameSession : DesktopSession
{
    private readonly DesktopOptions _options;
    private readonly RaceWatcher _watcher = new();
    private readonly TapeRecorder _recorder = new();
    private readonly UnattendedRace? _unattended;
    private readonly TextWriter _output;
    private string? _dataFolder;
    private UIDrawer? _ui;

    /// <param name="output">Where the race line goes.</param>
    /// <param name="wall">Started when the run started; the race line's wall time.</param>
    public GameSession(DesktopOptions options, TextWriter output, Stopwatch wall)
    {
        _options = options;
        _output = output;
        _recorder.Finished += OnTape;
        // Set on the thread that runs the frames: a window builds the scene on a worker, whose settings of
        // the run's flow would not reach the frames.
        GameConst.ServerOverride = options.Server?.AbsoluteUri;
        GameConst.LeaderboardOverride = options.Leaderboard;
        if (options.Unattended)
            _unattended = new UnattendedRace(options.StrokePoints, options.QuitAfterRace, options.MaxRaceSeconds, _watcher, output, wall, options.ThenStrokes);
    }

    /// <summary>The race watcher (tests and benchmarks read the race's times from it).</summary>
    public RaceWatcher Watcher => _watcher;

    /// <summary>The tapes of the races played.</summary>
    public TapeRecorder Recorder => _recorder;

    /// <summary>The unattended race's report once it ended; null otherwise.</summary>
    public RaceReport? Report => _unattended?.Report;

    public override bool InRace => _watcher.InRace;

    // The start scene is read now and made in the first frame; nothing here draws, measures text or plays.
    public override bool BuildNeedsWindow => false;

    public override void Build(EngineHost host)
    {
        _dataFolder = host.DataFolder;
        LogHelper.Init();
        // The analytics adapters read their app-events service when the game's root creates them, so it starts
        // first. With the leaderboard on, the race tapes ride its queue to the leaderboard's server.
        AppEventsClient.Start(new AppEventsOptions
        {
            DataFolder = host.DataFolder,
            DeviceId = CommonTool.GetMachineID,
            ServerAddress = _options.Server ?? (GameConst.LeaderboardOn ? new Uri(GameConst.ServerUrl) : null),
        });
        RaceControls.PauseOnFocusLoss = !_options.Unattended;
        if (_options.Level is int level)
            PlayerPrefsManager.currentLevel.value = level;
        // The scene's start object switches to the stored level before its first frame.
        if (!host.Scenes.LoadFile(TapeReplay.StartScene))
            ExitCode = ExitCodes.CannotStart;
    }

    public override void AttachWindow(RaylibBackend backend, EngineHost host) => _ui = UIDrawer.Install(backend, host);

    public override void DetachWindow()
    {
        _ui?.Dispose();
        _ui = null;
    }

    public override void BeforeFrame(EngineHost host) => _unattended?.BeforeFrame(host);

    public override float FrameSeconds(EngineHost host, float seconds) => _recorder.BeforeFrame(host, seconds);

    public override void AfterFrame(EngineHost host, int framesRun)
    {
        _watcher.Poll(host);
        // Nobody is there to take the offer of the next level: the run ends, naming the file.
        if (_watcher.Problem is { } problem && (_options.Unattended || _options.Headless))
        {
            _output.WriteLine(problem.Message);
            _output.Flush();
            ExitCode = ExitCodes.LevelUnplayable;
            return;
        }
        _unattended?.AfterFrame(framesRun);
        _recorder.AfterFrame(host);
        if (_unattended?.Ending is { } ending)
        {
            if (ending == RaceEnding.Timeout)
                _recorder.FinishTimeout();
            ExitCode = ending switch
            {
                RaceEnding.Timeout => ExitCodes.RaceTimeout,
                RaceEnding.NoResultPanel => ExitCodes.NoResultPanel,
                RaceEnding.ProgressNotSaved => ExitCodes.ProgressNotSaved,
                _ => ExitCodes.Done,
            };
        }
    }

    // Every race's tape is kept in the data folder; with --record it is written there too.
    private void OnTape(RaceTape tape)
    {
        if (_dataFolder is not null)
            TapeFiles.TryWrite(Path.Combine(_dataFolder, TapeFiles.LastRace), tape);
        TapeUpload.Send(tape);
        if (_options.Record is not { } path)
            return;
        if (TapeFiles.TryWrite(path, tape))
            _output.WriteLine(TapeLine.Format(tape.Level, tape.Result));
        else
            _output.WriteLine($"tape: not written to '{path}'");
        _output.Flush();
    }

    public override void EndRun(EngineHost host, int framesRun) => _watcher.Dispose();

    public override void AfterShutdown() => LogHelper.OnGameOver();
}
