/*
 * Collects engine log messages from construction until Dispose, which must be called because the
 * static event would otherwise keep the object alive and recording. The list is locked on both
 * sides, so messages may arrive from other threads.
 */
using Engine.Logging;

namespace Engine.Tests.Settings;

/// <summary>Records every engine log message while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, LogSeverity Severity)> _messages = [];

    public LogCapture() => EngineLog.MessageLogged += OnMessage;

    public List<string> Errors => Of(LogSeverity.Error);

    public List<string> Warnings => Of(LogSeverity.Warning);

    private List<string> Of(LogSeverity severity)
    {
        // The query is lazy, so ToList has to run inside the lock; callers get a snapshot that
        // later messages do not change.
        lock (_messages)
            return _messages.Where(m => m.Severity == severity).Select(m => m.Message).ToList();
    }

    private void OnMessage(string message, string stackTrace, LogSeverity severity)
    {
        lock (_messages)
            _messages.Add((message, severity));
    }

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}
