using Engine.Logging;
using R3;

namespace Engine.Reactive;

/// <summary>
/// Connects R3 to each host: a frame source and a game-time source per host, ticked by its player loop. R3's
/// defaults are process-wide, so they are set once to sources that forward to the host running the calling
/// code (<see cref="HostFrames"/>, <see cref="HostTime"/>); R3's unhandled exceptions go to the engine log.
/// </summary>
public static class EngineReactive
{
    private static readonly HostLocal<EngineFrameProvider> s_frames = new();
    private static readonly HostLocal<GameTimeProvider> s_time = new();
    private static readonly object s_gate = new();

    // R3's defaults are process statics of the library; ours forward to the running host's sources.
    private static bool s_routed;

    /// <summary>The running host's frame source; null when no host runs.</summary>
    public static EngineFrameProvider? FrameSource => EngineHost.IsRunning ? s_frames.Value : null;

    /// <summary>The running host's game-time source; null when no host runs.</summary>
    public static GameTimeProvider? TimeSource => EngineHost.IsRunning ? s_time.Value : null;

    /// <summary>Adds both sources to <paramref name="host"/>'s loop and routes R3's defaults to the running host.</summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var time = new GameTimeProvider(DateTimeOffset.UtcNow);
        var frames = new EngineFrameProvider(host.Clock);
        host.Loop.AddSystem(time);
        host.Loop.AddSystem(frames);
        s_time.Set(host.State, time);
        s_frames.Set(host.State, frames);
        lock (s_gate)
        {
            if (s_routed)
                return;
            ObservableSystem.DefaultFrameProvider = new HostFrames(ObservableSystem.DefaultFrameProvider);
            ObservableSystem.DefaultTimeProvider = new HostTime(ObservableSystem.DefaultTimeProvider);
            ObservableSystem.RegisterUnhandledExceptionHandler(EngineLog.Exception);
            s_routed = true;
        }
    }

    /// <summary>Removes the sources of <paramref name="host"/>; its pending timers never fire.</summary>
    public static void Uninstall(EngineHost host)
    {
        if (s_time.In(host.State) is { } time)
        {
            host.Loop.RemoveSystem(time);
            time.Clear();
        }
        if (s_frames.In(host.State) is { } frames)
        {
            host.Loop.RemoveSystem(frames);
            frames.Clear();
        }
        s_time.Set(host.State, null);
        s_frames.Set(host.State, null);
    }

    internal static EngineFrameProvider? FramesOf(EngineHost host) => s_frames.In(host.State);

    internal static GameTimeProvider? TimeOf(EngineHost host) => s_time.In(host.State);
}
