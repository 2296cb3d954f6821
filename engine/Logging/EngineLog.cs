using System.Diagnostics;

namespace Engine.Logging;

/// <summary>
/// The engine's log. Any thread may log; handlers run on the logging thread. <see cref="MessageLogged"/> hears
/// every message of the process; a handler given to <see cref="Listen"/> hears only the messages of the logical
/// flow that called it (the code after the call, what it awaits and the threads it starts), so each host's
/// sinks and each test's recorder hear their own race and no other.
/// Errors and exceptions carry a stack trace; information and warnings carry an empty one to stay cheap.
/// A handler that throws (a sink on a full disk, a closed stream) is turned off with one line to standard
/// error, and the message still reaches every other handler: logging never takes the caller down.
/// </summary>
public static class EngineLog
{
    private static readonly AsyncLocal<LogListener[]?> s_listeners = new();
    private static readonly object s_handlersGate = new();
    private static LogMessageHandler[] s_handlers = [];

    /// <summary>Raised for every message of the process, on the thread that logged it.</summary>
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

    /// <summary>Sends the messages logged from now on in the calling flow to <paramref name="handler"/> until the result is disposed.</summary>
    public static IDisposable Listen(LogMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var listener = new LogListener(handler);
        s_listeners.Value = [.. s_listeners.Value ?? [], listener];
        return listener;
    }

    // Only the calling flow's list loses the stopped handlers; flows it started keep theirs, where a stopped
    // handler stays silent.
    internal static void DropStopped()
    {
        if (s_listeners.Value is not { } list)
            return;
        var kept = Array.FindAll(list, static l => !l.Stopped);
        s_listeners.Value = kept.Length == 0 ? null : kept;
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
        if (s_listeners.Value is not { } list)
            return;
        foreach (var listener in list)
        {
            try
            {
                listener.Hear(message, trace, severity);
            }
            catch (Exception e)
            {
                // Stopped before reporting, for the same reason.
                if (listener.Stop())
                    LogSinkFailure.Report(listener.Target, e);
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
