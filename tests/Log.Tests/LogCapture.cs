/*
 * Collects engine messages from construction to disposal through the EngineLog.MessageLogged
 * event, with the list itself as the lock for writers and readers.
 */
using Engine.Logging;

namespace Log.Tests;

/// <summary>Records every engine log message while alive; any thread may log into it.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, string StackTrace, LogSeverity Severity)> _messages = [];

    public LogCapture() => EngineLog.MessageLogged += OnMessage;

    public List<(string Message, string StackTrace, LogSeverity Severity)> All
    {
        get
        {
            // The copy is made under the lock, so a caller can walk through it while other threads
            // go on logging.
            lock (_messages)
                return [.. _messages];
        }
    }

    public int Count
    {
        get
        {
            lock (_messages)
                return _messages.Count;
        }
    }

    public List<string> Messages => All.Select(m => m.Message).ToList();

    private void OnMessage(string message, string stackTrace, LogSeverity severity)
    {
        lock (_messages)
            _messages.Add((message, stackTrace, severity));
    }

    /// <summary>
    /// The event is static: without this it would keep the capture alive and recording.
    /// </summary>
    public void Dispose() => EngineLog.MessageLogged -= OnMessage;
}
