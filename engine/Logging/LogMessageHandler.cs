namespace Engine.Logging;

/// <summary>Receives one engine log message on the thread that logged it.</summary>
public delegate void LogMessageHandler(string message, string stackTrace, LogSeverity severity);
