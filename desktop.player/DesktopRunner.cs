using System.Diagnostics;
using System.Runtime;
using Desktop.Capture;
using Desktop.Options;
using Desktop.Stats;
using Engine;
using Engine.Logging;
using Engine.Raylib;
using Engine.Raylib.Window;
using Engine.Settings;
using Engine.Templates;

namespace Desktop;

/// <summary>
/// Runs the engine: makes the host with the data folder, lets the session build the first scene, then either
/// drives the loop as fast as it can (headless) or through the window, drawing after every frame. A window opens
/// on a thread of its own from the start (<see cref="WindowThread"/>), which then runs the frames.
/// </summary>
public sealed class DesktopRunner
{
    /// <summary>Frame time of a headless run.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly DesktopSession _session;
    private readonly TextWriter _output;
    private readonly ScreenshotPlan _shots;
    private readonly FrameStats? _stats;

    /// <param name="session">What to play.</param>
    /// <param name="output">Where the frame statistics go; standard output when null.</param>
    public DesktopRunner(DesktopOptions options, DesktopSession session, TextWriter? output = null)
    {
        _options = options;
        _session = session;
        _output = output ?? Console.Out;
        _shots = new ScreenshotPlan(options);
        _stats = options.FrameStats ? new FrameStats() : null;
    }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Where the start-up is marked; its line is printed after the first frame. None when null.</summary>
    public StartupTimeline? Startup { get; init; }

    /// <summary>Called with the host after the last frame, before it shuts down (tests look at the scene here).</summary>
    public Action<EngineHost>? BeforeShutdown { get; init; }

    /// <summary>Runs until the frame limit, the session's end, a quit request or the window closing; returns the exit code.</summary>
    public int Run()
    {
        FramesRun = 0;
        // The window starts opening first, as a bare window program's would; the rest of the start goes on here meanwhile.
        var windowThread = _options.Headless ? null : WindowThread.Start(ChosenWindowSettings(), Startup);
        try
        {
            return RunWith(windowThread);
        }
        finally
        {
            windowThread?.Abandon();
        }
    }

    private int RunWith(WindowThread? windowThread)
    {
        EngineHost host;
        DataFolderLock? folderLock;
        try
        {
            // Progress must be kept: a data folder that cannot be made stops the program instead of playing unsaved.
            var folder = DataFolder.Resolve(_options.DataDir);
            Directory.CreateDirectory(folder);
            // One game per data folder: a second one would overwrite the first one's progress with its own.
            folderLock = DataFolderLock.TryTake(folder, out var heldElsewhere, out var lockError);
            if (heldElsewhere)
            {
                Console.Error.WriteLine($"Desktop: the game is already running with the data folder '{folder}'; close it or choose another folder with --data-dir.");
                return ExitCodes.FolderInUse;
            }
            if (folderLock is null)
            {
                // Without the lock nothing stops a second game from sharing the folder and losing progress.
                Console.Error.WriteLine($"Desktop: cannot lock the data folder '{folder}' ({lockError}), so another game could share it; not starting. Choose another folder with --data-dir.");
                return ExitCodes.CannotStart;
            }
            if (!_options.Headless)
                RecordCompiledMethods(folder);
            try
            {
                // With a window, the settings store opens on a worker thread while the window opens.
                host = new EngineHost(new EngineOptions
                {
                    DataFolder = folder,
                    OpenSettings = _options.Headless ? null : BackgroundOpenedSettingsStore.Start,
                });
            }
            catch
            {
                folderLock?.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Desktop: cannot start the engine: {e.Message}");
            return 1;
        }

        Startup?.Mark("host");
        int code;
        using (folderLock)
        using (host)
        {
            void OnCancel(object? sender, ConsoleCancelEventArgs e)
            {
                e.Cancel = true;
                host.RequestQuit();
            }

            Console.CancelKeyPress += OnCancel;
            try
            {
                code = windowThread is null ? RunHeadless(host) : RunWindowed(host, windowThread);
                _session.EndRun(host, FramesRun);
                if (_stats is not null)
                    _output.WriteLine(_stats.Summary(_options.Headless ? "work per frame" : "time between frames"));
                BeforeShutdown?.Invoke(host);
            }
            finally
            {
                Console.CancelKeyPress -= OnCancel;
            }
        }
        _session.AfterShutdown();
        return code != 0 ? code : _session.ExitCode ?? 0;
    }

    private int RunHeadless(EngineHost host)
    {
        Screen.SetSize(_options.Width ?? DesktopOptions.DefaultWidth, _options.Height ?? DesktopOptions.DefaultHeight);
        Build(host);
        while (!host.QuitRequested && !LimitReached() && _session.ExitCode is null)
        {
            var start = Stopwatch.GetTimestamp();
            _session.BeforeFrame(host);
            host.RunFrame(_session.FrameSeconds(host, HeadlessFrameTime));
            FramesRun++;
            if (FramesRun == 1)
                ReportStartup("frame-run");
            var inRace = _session.InRace;
            _session.AfterFrame(host, FramesRun);
            _stats?.Add(Stopwatch.GetElapsedTime(start).TotalSeconds, inRace);
        }
        return 0;
    }

    private WindowSettings ChosenWindowSettings() => new()
    {
        Width = _options.Width ?? DesktopOptions.DefaultWidth,
        Height = _options.Height ?? DesktopOptions.DefaultHeight,
        Fullscreen = _options.Fullscreen,
        TargetFps = _options.Fps ?? new WindowSettings().TargetFps,
        Antialias = _options.Antialias ?? new WindowSettings().Antialias,
    };

    private int RunWindowed(EngineHost host, WindowThread windowThread)
    {
        // The template models are worked out while the window opens, and so is the scene where it needs no window.
        TemplateWarmup.Start(_session.GetType().Assembly);
        // Long-running: a dedicated thread, which waiting for it below can never pull onto this one.
        var building = _session.BuildNeedsWindow ? null : Task.Factory.StartNew(() => Build(host), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // The sound device and the font need no window either.
        var start = BackendStart.Begin(host.AssetRoot);
        return windowThread.Continue((window, failure) => RunInWindow(host, window, failure, building, start));
    }

    // On the window's thread, from the moment both the window and the host are there.
    private int RunInWindow(EngineHost host, GameWindow? window, string failure, Task? building, BackendStart start)
    {
        try
        {
            building?.GetAwaiter().GetResult();
        }
        catch
        {
            start.Dispose();
            window?.Dispose();
            throw;
        }
        if (window is null)
        {
            EngineLog.Error(failure);
            start.Dispose();
            return 1;
        }
        var settings = ChosenWindowSettings();
        using var backend = RaylibBackend.Create(host, window, settings, start);
        Startup?.Mark("backend");

        _session.AttachWindow(backend, host);
        Startup?.Mark("attached");
        try
        {
            if (building is null)
                Build(host);
            return DrawLoop(host, backend) ? 0 : 1;
        }
        finally
        {
            _session.DetachWindow();
        }
    }

    /// <summary>Runs and draws frames until the run ends; false when a picture could not be saved.</summary>
    private bool DrawLoop(EngineHost host, RaylibBackend backend)
    {
        var saved = true;
        while (true)
        {
            if (backend.CloseRequested || host.QuitRequested)
            {
                // The last shown frame is gone from the back buffer: draw it once more for the picture.
                if (_shots.ForLastFrame() is { } path)
                    saved &= backend.Draw(path);
                return saved;
            }

            var seconds = backend.BeginFrame();
            _session.BeforeFrame(host);
            host.RunFrame(_session.FrameSeconds(host, seconds));
            FramesRun++;
            if (FramesRun == 1)
                Startup?.Mark("frame-run");
            var inRace = _session.InRace;
            _session.AfterFrame(host, FramesRun);
            var last = LimitReached() || _session.ExitCode is not null;
            saved &= backend.Draw(_shots.ForFrame(FramesRun) ?? (last ? _shots.ForLastFrame() : null));
            if (FramesRun == 1)
                ReportStartup("frame-drawn");
            if (FramesRun > 1)
                _stats?.Add(seconds, inRace);
            if (last)
                return saved;
        }
    }

    // The file in the data folder that lists the methods compiled while this session's window starts.
    private string JitProfileName => $"startup-{_session.GetType().Name}.jitprofile";

    // The runtime notes which methods it compiles in this run and writes them to the data folder at exit; the
    // next start of the same session compiles them on spare cores before the main thread first calls them. In
    // a plain build most of the work after the window opens is compiling; a precompiled one has less of it.
    private void RecordCompiledMethods(string folder)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(JitProfileName);
    }

    private void Build(EngineHost host)
    {
        _session.Build(host);
        Startup?.Mark("built");
    }

    private void ReportStartup(string lastMark)
    {
        if (Startup is null)
            return;
        Startup.Mark(lastMark);
        _output.WriteLine(Startup.Summary());
    }

    private bool LimitReached() => _options.Frames is int limit && FramesRun >= limit;
}
