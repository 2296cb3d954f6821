namespace Engine.Logging;

/// <summary>A handler listening to one flow's log (see <see cref="EngineLog.Listen"/>); disposing it silences the handler.</summary>
internal sealed class LogListener(LogMessageHandler handler) : IDisposable
{
    private int _stopped;

    public bool Stopped => Volatile.Read(ref _stopped) != 0;

    /// <summary>What the handler belongs to, for a failure line.</summary>
    public object Target => handler.Target ?? handler.Method.Name;

    public void Hear(string message, string trace, LogSeverity severity)
    {
        if (!Stopped)
            handler(message, trace, severity);
    }

    /// <summary>Silences the handler; true the first time.</summary>
    public bool Stop() => Interlocked.Exchange(ref _stopped, 1) == 0;

    public void Dispose()
    {
        Stop();
        EngineLog.DropStopped();
    }
}
