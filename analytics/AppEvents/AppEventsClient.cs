using System.Text.Json;
using Engine;
using Engine.Logging;
using OxBasic.Wire.AppEvents;

namespace IC.Analytics;

/// <summary>
/// Our app-events service, a component on a scene object "AppEvents" kept across scene loads. Initialisation
/// completes on a later frame, on the main thread. Each event is stamped with an id, the time, the run's
/// session id and the device id, kept in memory for the rest of the frame and written to the durable queue in
/// one transaction at the end of it (so logging costs a frame nothing but the serialising); a background
/// sender uploads the queue when a server address is set.
/// </summary>
public sealed class AppEventsClient : ScriptComponent, IAppEventsSdk
{
    private readonly List<string> _pending = new();
    private readonly List<(Action Callback, int Frame)> _initialising = new();
    private AppEventQueue? _queue;
    private AppEventSender? _sender;
    private QueueCheckpointer? _checkpointer;
    private string _device = "";
    private bool _writeFailing;

    /// <summary>This run's id, on every event it logs.</summary>
    public string SessionId { get; } = Guid.NewGuid().ToString("N");

    public bool IsInitialized { get; private set; }

    /// <summary>Path of the durable queue file.</summary>
    public string QueuePath => _queue?.Path ?? "";

    /// <summary>Events logged this frame, not yet in the durable queue.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Events the server acknowledged since this client started; 0 without a server.</summary>
    public long Acknowledged => _sender?.Acknowledged ?? 0;

    /// <summary>
    /// Starts the client on a new kept scene object and makes it the app-events service adapters use. The queue
    /// file is opened (or repaired) now; the sender starts when <see cref="AppEventsOptions.ServerAddress"/> is set.
    /// </summary>
    public static AppEventsClient Start(AppEventsOptions options)
    {
        var obj = new SceneObject("AppEvents");
        obj.KeepAcrossLoads();
        var client = obj.AddComponent<AppEventsClient>();
        client.Open(options);
        AppEventsSdk.Use(client);
        return client;
    }

    public void Initialize(Action onInitialized) => _initialising.Add((onInitialized, Clock.FrameCount));

    public void ActivateApp() => Log(new AppEventItem { kind = AppEventKinds.Activate, name = "ActivateApp" });

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, string>? parameters) =>
        Log(new AppEventItem { kind = AppEventKinds.Event, name = name, valueToSum = valueToSum, parameters = AsDictionary(parameters) });

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, string>? parameters) =>
        Log(new AppEventItem { kind = AppEventKinds.Purchase, name = "Purchase", amount = amount, currency = currency, parameters = AsDictionary(parameters) });

    /// <summary>Writes the events logged so far to the durable queue now instead of at the end of the frame.</summary>
    public void Flush()
    {
        if (_pending.Count == 0 || _queue is null)
            return;
        try
        {
            _queue.Append(_pending);
            _pending.Clear();
            if (_writeFailing)
                EngineLog.Info("App events: the queue takes writes again.");
            _writeFailing = false;
            _sender?.Wake();
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            // The events stay in memory and the next frame tries again.
            if (!_writeFailing)
                EngineLog.Error($"App events: writing the queue '{QueuePath}' failed ({e.Message}); {_pending.Count} events wait in memory.");
            _writeFailing = true;
        }
    }

    protected override void OnFrame()
    {
        if (_initialising.Count > 0)
            CompleteDueInitialisations();
    }

    // Apart from OnFrame so that the filter's closure is made only while an initialisation waits, not every frame.
    private void CompleteDueInitialisations()
    {
        var frame = Clock.FrameCount;
        var due = _initialising.Where(w => w.Frame < frame).ToArray();
        if (due.Length == 0)
            return;
        _initialising.RemoveAll(w => w.Frame < frame);
        IsInitialized = true;
        foreach (var (callback, _) in due)
            callback();
    }

    protected override void OnLateFrame() => Flush();

    protected override void OnQuit() => Flush();

    protected override void OnDestroyed()
    {
        Flush();
        AppEventsSdk.Release(this);
        _sender?.Dispose();
        _sender = null;
        _checkpointer?.Dispose();
        _checkpointer = null;
        _queue?.Dispose();
        _queue = null;
    }

    private void Open(AppEventsOptions options)
    {
        _device = AskDevice(options.DeviceId);
        Directory.CreateDirectory(options.DataFolder);
        var path = System.IO.Path.Combine(options.DataFolder, AppEventQueue.FileName);
        try
        {
            _queue = AppEventQueue.OpenForFrames(path);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"App events: the queue '{path}' cannot be opened ({e.Message}); events of this run are not kept.");
            return;
        }
        _checkpointer = new QueueCheckpointer(path);
        if (options.ServerAddress is { } server)
        {
            _sender = new AppEventSender(path, options, server);
            _sender.Start();
        }
    }

    private void Log(AppEventItem item)
    {
        item.id = Guid.NewGuid().ToString("N");
        item.time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        item.session = SessionId;
        item.device = _device;
        if (AppEventLimits.Check(item) is { } problem)
        {
            EngineLog.Error($"App events: event '{item.name}' is not logged: {problem}.");
            return;
        }
        _pending.Add(JsonSerializer.Serialize(item, AppEventItemJson.Default.AppEventItem));
    }

    // The event is serialised at once, so a dictionary the caller hands over need not be copied.
    private static Dictionary<string, string>? AsDictionary(IReadOnlyDictionary<string, string>? parameters) =>
        parameters is null ? null : parameters as Dictionary<string, string> ?? new Dictionary<string, string>(parameters);

    private static string AskDevice(Func<string> deviceId)
    {
        try
        {
            return deviceId() ?? "";
        }
        catch (Exception e)
        {
            EngineLog.Error($"App events: the device id cannot be had ({e.GetType().Name}: {e.Message}); events carry none.");
            return "";
        }
    }
}
