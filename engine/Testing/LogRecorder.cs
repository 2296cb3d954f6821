using Engine.Logging;

namespace Engine.Testing;

/// <summary>
/// Records the engine log messages of the flow that made it (its test, the hosts it makes and the threads it
/// starts), from any thread, while it is alive; dispose it to stop. Other tests' messages never reach it.
/// </summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<(string Message, string StackTrace, LogSeverity Severity)> _messages = [];
    private readonly IDisposable _listening;

    public LogRecorder() => _listening = EngineLog.Listen(OnMessage);

    /// <summary>Every message so far, oldest first.</summary>
    public List<(string Message, string StackTrace, LogSeverity Severity)> All
    {
        get
        {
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

    /// <summary>The texts of every message, whatever the severity.</summary>
    public List<string> Messages => All.Select(m => m.Message).ToList();

    public List<string> Errors => Of(LogSeverity.Error);

    public List<string> Warnings => Of(LogSeverity.Warning);

    public List<string> Exceptions => Of(LogSeverity.Exception);

    public void Dispose() => _listening.Dispose();

    private List<string> Of(LogSeverity severity) =>
        All.Where(m => m.Severity == severity).Select(m => m.Message).ToList();

    private void OnMessage(string message, string stackTrace, LogSeverity severity)
    {
        lock (_messages)
            _messages.Add((message, stackTrace, severity));
    }
}
