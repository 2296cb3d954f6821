using System.Diagnostics;

namespace Engine.Logging;

/// <summary>
/// The engine's log. Any thread may log; <see cref="MessageLogged"/> is raised on the logging thread.
/// Errors and exceptions carry a stack trace; information and warnings carry an empty one to stay cheap.
/// </summary>
public static class EngineLog
{
    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event LogMessageHandler? MessageLogged;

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

    private static void Raise(string message, string trace, LogSeverity severity) =>
        MessageLogged?.Invoke(message, trace, severity);

    private static string Text(object? message) => message?.ToString() ?? "";
}
