using Engine.Logging;
using Engine.Settings;

namespace Engine;

/// <summary>
/// The running engine: clocks, scenes, the player loop and the settings store. One host runs at a time;
/// <see cref="Current"/> reaches it from anywhere on the main thread.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? s_current;
    private readonly List<IDisposable> _sinks = new();
    private bool _disposed;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (s_current is not null)
            throw new InvalidOperationException("An engine host is already running; dispose it first.");
        DataFolder = options.DataFolder ?? Engine.Settings.DataFolder.Resolve(null);
        AssetRoot = options.AssetRoot ?? Path.Combine(AppContext.BaseDirectory, "assets");
        if (options.LogToStandardError)
            _sinks.Add(StreamLogSink.ToStandardError());
        if (options.LogToFile)
            OpenLogFile(Path.Combine(DataFolder, "engine.log"));
        Rng.Seed(options.Seed);
        Clock = new EngineClock(options.RealClock ?? new StopwatchClock());
        Scenes = new SceneManager();
        Loop = new PlayerLoop(Clock, Scenes);
        Settings = options.Settings ?? options.OpenSettings?.Invoke(DataFolder) ?? SqliteSettingsStore.Open(DataFolder);
        MainThreadId = Environment.CurrentManagedThreadId;
        s_current = this;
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

    /// <summary>The running host; throws when none runs.</summary>
    public static EngineHost Current => s_current ?? throw new InvalidOperationException("No engine host is running.");

    public static bool IsRunning => s_current is not null;

    /// <summary>The running host, or null; safe to read from any thread.</summary>
    public static EngineHost? CurrentOrNone => Volatile.Read(ref s_current);

    public string DataFolder { get; }

    /// <summary>Id of the thread that made the host: its main thread, which runs the loop.</summary>
    public int MainThreadId { get; }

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

    /// <summary>Asks the program to stop after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells scripts about quitting, destroys every object, saves settings and stops the host.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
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
            if (ReferenceEquals(s_current, this))
                s_current = null;
            Settings.Dispose();
            foreach (var sink in _sinks)
                sink.Dispose();
        }
    }
}
