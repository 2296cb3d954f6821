using Engine.Logging;

/// <summary>One engine log message waiting in a <see cref="LogWriteOut"/> queue.</summary>
public struct LogItem
{
    /// <summary>The message text as the engine logged it.</summary>
    public string messageString;

    /// <summary>The stack trace the engine supplied; empty for information and warnings.</summary>
    public string stackTrace;

    /// <summary>Severity of the message.</summary>
    public LogSeverity logType;

    /// <summary>Local time at which the message was queued.</summary>
    public DateTime time;

    public LogItem(string messageString, string stackTrace, LogSeverity logType, DateTime time)
    {
        this.messageString = messageString;
        this.stackTrace = stackTrace;
        this.logType = logType;
        this.time = time;
    }
}
