/*
 * Gathers messages from the engine's static log event between construction and Dispose, and
 * answers them as new lists filtered by severity.
 */
using Engine.Logging;

namespace Framework.Tests.Common;

/// <summary>Records every engine log message, from any thread, while alive.</summary>
internal sealed class EngineLogRecorder : IDisposable
{
    private readonly List<(string Message, LogSeverity Severity)> _messages = [];

    public EngineLogRecorder() => EngineLog.MessageLogged += OnMessage;

    public List<string> Errors => Of(LogSeverity.Error);

    public List<string> Warnings => Of(LogSeverity.Warning);

    public List<string> Exceptions => Of(LogSeverity.Exception);

    public void Dispose() => EngineLog.MessageLogged -= OnMessage;

    private List<string> Of(LogSeverity severity)
    {
        // ToList must run inside the lock: Where and Select are lazy, and an Add from another
        // thread during the walk could make it throw.
        lock (_messages)
            return _messages.Where(m => m.Severity == severity).Select(m => m.Message).ToList();
    }

    private void OnMessage(string message, string stackTrace, LogSeverity severity)
    {
        lock (_messages)
            _messages.Add((message, severity));
    }
}
