namespace Engine.Logging;

/// <summary>
/// Writes every engine log message of the flow that made it as one line to a text writer (standard error or a
/// file). A write that fails throws into the engine log, which turns the sink off (see <see cref="EngineLog"/>).
/// </summary>
public sealed class StreamLogSink : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly string _name;
    private readonly object _gate = new();
    private readonly IDisposable _listening;
    private bool _disposed;

    /// <param name="name">What the sink writes to, in the words of a failure line ("the log file '...'").</param>
    public StreamLogSink(TextWriter writer, bool ownsWriter, string name)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        _name = name;
        _listening = EngineLog.Listen(OnMessage);
    }

    /// <summary>A sink to standard error.</summary>
    public static StreamLogSink ToStandardError() => new(Console.Error, false, "standard error");

    /// <summary>A sink appending to <paramref name="path"/>; the folder is made if needed.</summary>
    public static StreamLogSink ToFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamLogSink(new StreamWriter(stream) { AutoFlush = true }, true, $"the log file '{path}'");
    }

    public override string ToString() => _name;

    private void OnMessage(string message, string stackTrace, LogSeverity severity)
    {
        lock (_gate)
        {
            // A raise already under way on another thread can still call this handler after
            // Dispose has unsubscribed it; writing then would hit a closed file.
            if (_disposed)
                return;
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Label(severity)} {message}");
            if (stackTrace.Length > 0)
                _writer.WriteLine(stackTrace.TrimEnd());
        }
    }

    /// <summary>
    /// Error, Assert and Exception share one label; the trailing spaces keep messages aligned.
    /// </summary>
    private static string Label(LogSeverity severity) => severity switch
    {
        LogSeverity.Info => "info ",
        LogSeverity.Warning => "warn ",
        _ => "error",
    };

    public void Dispose()
    {
        _listening.Dispose();
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            try
            {
                if (_ownsWriter)
                    _writer.Dispose();
                else
                    _writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                // The lines still buffered cannot be written; a failing write was already reported when it failed.
            }
        }
    }
}
