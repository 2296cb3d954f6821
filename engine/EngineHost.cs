using Engine.Logging;
using Engine.Settings;

namespace Engine;

/// <summary>
/// The running engine: clocks, scenes, the player loop, the settings store and every piece of state the code
/// it runs touches (<see cref="State"/>). Many hosts may run at once, each on its own thread; <see cref="Current"/>
/// reaches the one that runs the calling code.
/// </summary>
public sealed class EngineHost : IDisposable
{
    // The host whose frame runs on this thread: the fast answer inside the loop, where nearly every read is.
    [ThreadStatic]
    private static EngineHost? t_running;

    // The host made in this logical flow: follows the code that made it across awaits and into threads it
    // starts, so a test that awaits between frames still reaches its own host and never another test's.
    private static readonly AsyncLocal<EngineHost?> s_flow = new();

    private readonly List<IDisposable> _sinks = new();
    private bool _disposing;
    private volatile bool _disposed;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (CurrentOrNone is not null)
            throw new InvalidOperationException("An engine host is already running here; dispose it first.");
        State = new EngineState();
        s_flow.Value = this;
        DataFolder = options.DataFolder ?? Engine.Settings.DataFolder.Resolve(null);
        AssetRoot = options.AssetRoot ?? Path.Combine(AppContext.BaseDirectory, "assets");
        if (options.LogToStandardError)
            _sinks.Add(StreamLogSink.ToStandardError());
        if (options.LogToFile)
            OpenLogFile(Path.Combine(DataFolder, "engine.log"));
        State.Random.Seed(options.Seed);
        Clock = new EngineClock(options.RealClock ?? new StopwatchClock());
        Scenes = new SceneManager();
        Loop = new PlayerLoop(Clock, Scenes);
        Settings = options.Settings ?? options.OpenSettings?.Invoke(DataFolder) ?? SqliteSettingsStore.Open(DataFolder);
        MainThreadId = Environment.CurrentManagedThreadId;
        Dispatcher = new MainThreadDispatcher(this);
        Loop.AddSystem(Dispatcher);
        Reactive.EngineReactive.Install(this);
        Tweens.TweenRunner.Install(this);
    }

    private void OpenLogFile(string path)
    {
        try
        {
            _sinks.Add(StreamLogSink.ToFile(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Log file '{path}' cannot be opened ({e.Message}); logging to the other sinks only.");
        }
    }

    /// <summary>The host that runs the calling code; throws when none runs.</summary>
    public static EngineHost Current => CurrentOrNone ?? throw new InvalidOperationException("No engine host is running.");

    /// <summary>True when a host runs the calling code.</summary>
    public static bool IsRunning => CurrentOrNone is not null;

    /// <summary>
    /// The host that runs the calling code, or null: the one whose frame runs on this thread, else the one made
    /// in this logical flow (and not disposed since). Safe to read from any thread.
    /// </summary>
    public static EngineHost? CurrentOrNone
    {
        get
        {
            if (t_running is { } running)
                return running;
            var flow = s_flow.Value;
            return flow is { _disposed: false } ? flow : null;
        }
    }

    public string DataFolder { get; }

    /// <summary>Id of the host's main thread: the one that made it, then the one that last ran its frame.</summary>
    public int MainThreadId { get; private set; }

    /// <summary>The engine state of this host: random source, screen, render lists, audio, UI changes and the slots of <see cref="HostLocal{T}"/>.</summary>
    public EngineState State { get; }

    /// <summary>Calls posted from other threads, run on the main thread at the start of each frame.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    public string AssetRoot { get; }

    public EngineClock Clock { get; }

    public SceneManager Scenes { get; }

    public PlayerLoop Loop { get; }

    public SettingsStore Settings { get; }

    /// <summary>True after <see cref="RequestQuit"/>; the program's loop should stop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs one frame and then commits the settings store if anything changed.</summary>
    public void RunFrame(float frameSeconds)
    {
        var outer = t_running;
        t_running = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Loop.RunFrame(frameSeconds);
            try
            {
                Settings.Commit();
            }
            catch (Exception e)
            {
                EngineLog.Error($"Settings commit failed: {e.Message}");
            }
        }
        finally
        {
            t_running = outer;
        }
    }

    /// <summary>
    /// Makes this host the current one of the calling flow, for code that runs it from a flow other than the one
    /// that made it (a thread the host did not start); dispose the scope to give the flow back.
    /// </summary>
    public EnteredHost Enter() => new(this, s_flow.Value);

    internal static void SetFlow(EngineHost? host) => s_flow.Value = host;

    /// <summary>Asks the program to stop after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells scripts about quitting, destroys every object, saves settings and stops the host.</summary>
    public void Dispose()
    {
        if (_disposing)
            return;
        _disposing = true;
        var outer = t_running;
        t_running = this;
        try
        {
            Loop.Quit();
            Scenes.DestroyEverything();
            Loop.FlushDestruction();
            Loop.GetSystem<Web.WebTransfers>()?.Drain(Web.WebTransfers.ShutdownGrace);
            Loop.GetSystem<Physics.PhysicsWorld>()?.Dispose();
            Settings.Save();
        }
        finally
        {
            Reactive.EngineReactive.Uninstall(this);
            Dispatcher.Clear();
            Settings.Dispose();
            foreach (var sink in _sinks)
                sink.Dispose();
            State.Clear();
            _disposed = true;
            t_running = outer;
            if (ReferenceEquals(s_flow.Value, this))
                s_flow.Value = null;
        }
    }
}
