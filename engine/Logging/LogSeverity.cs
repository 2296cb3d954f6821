namespace Engine.Logging;

/// <summary>Severity of an engine log message.</summary>
public enum LogSeverity
{
    Error,
    Assert,
    Warning,
    Info,
    Exception,
}
