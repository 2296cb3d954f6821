using System.Diagnostics;

namespace Engine.Logging;

/// <summary>
/// The engine's log. Any thread may log; <see cref="MessageLogged"/> is raised on the logging thread.
/// Errors and exceptions carry a stack trace; information and warnings carry an empty one to stay cheap.
/// A handler that throws (a sink on a full disk, a closed stream) is turned off with one line to standard
/// error, and the message still reaches every other handler: logging never takes the caller down.
/// </summary>
public static class EngineLog
{
    private static readonly object s_handlersGate = new();
    private static LogMessageHandler[] s_handlers = [];

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event LogMessageHandler? MessageLogged
    {
        add
        {
            if (value is null)
                return;
            lock (s_handlersGate)
                s_handlers = [.. s_handlers, value];
        }
        remove
        {
            if (value is not null)
                Unsubscribe(value);
        }
    }

    public static void Info(object? message) => Write(Text(message), LogSeverity.Info);

    public static void Warning(object? message) => Write(Text(message), LogSeverity.Warning);

    public static void Error(object? message) => Write(Text(message), LogSeverity.Error);

    public static void Exception(Exception exception) =>
        Raise(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "", LogSeverity.Exception);

    /// <summary>Formats with <see cref="string.Format(string, object?[])"/> and logs at <paramref name="severity"/>.</summary>
    public static void Format(LogSeverity severity, string format, params object?[] args) =>
        Write(string.Format(format, args), severity);

    public static void Write(string message, LogSeverity severity)
    {
        var trace = severity is LogSeverity.Error or LogSeverity.Assert or LogSeverity.Exception
            ? new StackTrace(2, false).ToString()
            : "";
        Raise(message, trace, severity);
    }

    private static void Raise(string message, string trace, LogSeverity severity)
    {
        // The array is replaced, never changed, so a handler added or removed meanwhile does not disturb the loop.
        foreach (var handler in Volatile.Read(ref s_handlers))
        {
            try
            {
                handler(message, trace, severity);
            }
            catch (Exception e)
            {
                // Removed before reporting, so that a report that logs cannot reach the failed sink again.
                if (Unsubscribe(handler))
                    LogSinkFailure.Report(handler.Target ?? handler.Method.Name, e);
            }
        }
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>; false when it was not subscribed.</summary>
    private static bool Unsubscribe(LogMessageHandler handler)
    {
        lock (s_handlersGate)
        {
            var index = Array.LastIndexOf(s_handlers, handler);
            if (index < 0)
                return false;
            s_handlers = [.. s_handlers[..index], .. s_handlers[(index + 1)..]];
            return true;
        }
    }

    private static string Text(object? message) => message?.ToString() ?? "";
}
