using System.Diagnostics;
using Desktop.Options;
using Desktop.Unattended;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Overlay;
using Engine.Templates;
using Game.Flow;
using Game.Prefs;
using IC.Analytics;
using OxBasic.Common;

namespace Desktop.Play;

/// <summary>
/// The game: the keyed log's channels, the stored level (or the one asked for), the start scene, the UI drawn
/// over the views in a window, the app-events client (queue in the data folder, sent to --server), and unattended play when a stroke or quitting after the race is asked for.
/// </summary>
public sealed class GameSession : DesktopSession
{
    /// <summary>The scene the game starts in.</summary>
    public const string StartScene = "Resources/Scenes/Start.scene";

    private readonly DesktopOptions _options;
    private readonly RaceWatcher _watcher = new();
    private readonly UnattendedRace? _unattended;
    private readonly TextWriter _output;
    private UIDrawer? _ui;

    /// <param name="output">Where the race line goes.</param>
    /// <param name="wall">Started when the run started; the race line's wall time.</param>
    public GameSession(DesktopOptions options, TextWriter output, Stopwatch wall)
    {
        _options = options;
        _output = output;
        if (options.Unattended)
            _unattended = new UnattendedRace(options, _watcher, output, wall);
    }

    /// <summary>The race watcher (tests and benchmarks read the race's times from it).</summary>
    public RaceWatcher Watcher => _watcher;

    /// <summary>The unattended race's report once it ended; null otherwise.</summary>
    public RaceReport? Report => _unattended?.Report;

    public override bool InRace => _watcher.InRace;

    // The start scene is read now and made in the first frame; nothing here draws, measures text or plays.
    public override bool BuildNeedsWindow => false;

    public override void Build(EngineHost host)
    {
        LogHelper.Init();
        // The analytics adapters read their app-events service when the game's root creates them, so it starts first.
        AppEventsClient.Start(new AppEventsOptions
        {
            DataFolder = host.DataFolder,
            DeviceId = CommonTool.GetMachineID,
            ServerAddress = _options.Server,
        });
        GameConst.ServerOverride = _options.Server?.AbsoluteUri;
        GameConst.LeaderboardOverride = _options.Leaderboard;
        RaceControls.PauseOnFocusLoss = !_options.Unattended;
        if (_options.Level is int level)
            PlayerPrefsManager.currentLevel.value = level;
        // The scene's start object switches to the stored level before its first frame.
        if (!host.Scenes.LoadFile(StartScene))
            ExitCode = ExitCodes.CannotStart;
    }

    public override void AttachWindow(RaylibBackend backend, EngineHost host) => _ui = UIDrawer.Install(backend, host);

    public override void DetachWindow()
    {
        _ui?.Dispose();
        _ui = null;
    }

    public override void BeforeFrame(EngineHost host) => _unattended?.BeforeFrame(host);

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
        if (_unattended?.ExitCode is int code)
            ExitCode = code;
    }

    public override void EndRun(EngineHost host, int framesRun) => _watcher.Dispose();

    public override void AfterShutdown() => LogHelper.OnGameOver();
}
