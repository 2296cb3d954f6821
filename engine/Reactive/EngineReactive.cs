using Engine.Logging;
using R3;

namespace Engine.Reactive;

/// <summary>
/// Connects R3 to the running host: a frame source and a game-time source ticked by the player loop,
/// installed as R3's defaults, and R3's unhandled exceptions sent to the engine log. The host installs them
/// when it starts and uninstalls them when it is disposed, restoring R3's previous defaults.
/// </summary>
public static class EngineReactive
{
    private static EngineHost? s_host;
    private static FrameProvider? s_previousFrames;
    private static TimeProvider? s_previousTime;
    private static Action<Exception>? s_previousHandler;

    /// <summary>The running host's frame source; null when no host runs.</summary>
    public static EngineFrameProvider? FrameSource { get; private set; }

    /// <summary>The running host's game-time source; null when no host runs.</summary>
    public static GameTimeProvider? TimeSource { get; private set; }

    /// <summary>Adds both sources to <paramref name="host"/>'s loop and makes them R3's defaults.</summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (s_host is not null)
            Uninstall(s_host);
        var time = new GameTimeProvider(DateTimeOffset.UtcNow);
        var frames = new EngineFrameProvider(host.Clock);
        host.Loop.AddSystem(time);
        host.Loop.AddSystem(frames);
        s_previousFrames = ObservableSystem.DefaultFrameProvider;
        s_previousTime = ObservableSystem.DefaultTimeProvider;
        s_previousHandler = ObservableSystem.GetUnhandledExceptionHandler();
        ObservableSystem.DefaultFrameProvider = frames;
        ObservableSystem.DefaultTimeProvider = time;
        ObservableSystem.RegisterUnhandledExceptionHandler(EngineLog.Exception);
        FrameSource = frames;
        TimeSource = time;
        s_host = host;
    }

    /// <summary>Removes the sources of <paramref name="host"/> and restores R3's previous defaults; pending timers never fire.</summary>
    public static void Uninstall(EngineHost host)
    {
        if (!ReferenceEquals(s_host, host))
            return;
        host.Loop.RemoveSystem(TimeSource!);
        host.Loop.RemoveSystem(FrameSource!);
        TimeSource!.Clear();
        FrameSource!.Clear();
        ObservableSystem.DefaultFrameProvider = s_previousFrames!;
        ObservableSystem.DefaultTimeProvider = s_previousTime!;
        ObservableSystem.RegisterUnhandledExceptionHandler(s_previousHandler!);
        FrameSource = null;
        TimeSource = null;
        s_previousFrames = null;
        s_previousTime = null;
        s_previousHandler = null;
        s_host = null;
    }
}
