namespace Engine.Logging;

/// <summary>A handler listening to one flow's log (see <see cref="EngineLog.Listen"/>); disposing it silences the handler.</summary>
internal sealed class LogListener(LogMessageHandler handler) : IDisposable
{
    private volatile bool _stopped;

    public bool Stopped => _stopped;

    public void Hear(string message, string trace, LogSeverity severity)
    {
        if (!_stopped)
            handler(message, trace, severity);
    }

    public void Dispose()
    {
        _stopped = true;
        EngineLog.DropStopped();
    }
}
