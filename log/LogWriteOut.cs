using System.Globalization;
using System.Text;
using Engine;
using Engine.Logging;
using Engine.Settings;

/// <summary>
/// A log sink: queues every engine log message, from whichever thread logged it, and a background writer
/// thread appends the queued messages to a text file, one line each ("yyyy-MM-dd HH:mm:ss.fff [severity] message",
/// followed by the stack trace of errors). Runs from creation until <see cref="Release"/>.
/// </summary>
public sealed class LogWriteOut
{
    /// <summary>File name used in the data folder when no path is given.</summary>
    public const string DefaultFileName = "keyed.log";

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private static readonly TimeSpan WriterEndTimeout = TimeSpan.FromSeconds(5);

    private Queue<LogItem> m_vLogs = new();
    private readonly ManualResetEventSlim m_writeEvent = new(false);
    private readonly object m_writeObject = new();
    private volatile bool _isOpen;

    private readonly StreamWriter? _writer;
    private readonly Thread? _thread;
    private Queue<LogItem> _spare = new();
    private bool _writeFailed;
    private int _released;

    /// <summary>
    /// Opens (appending) the file at <paramref name="path"/>, by default "keyed.log" in the running host's data
    /// folder, subscribes to the engine log and starts the writer thread. If the file cannot be opened, an engine
    /// error names it and the sink stays closed.
    /// </summary>
    public LogWriteOut(string? path = null)
    {
        FilePath = path ?? Path.Combine(EngineHost.IsRunning ? EngineHost.Current.DataFolder : DataFolder.Resolve(), DefaultFileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"LogWriteOut: cannot open the log file \"{FilePath}\": {e.Message}");
            return;
        }
        IsOpen = true;
        EngineLog.MessageLogged += OnLogMessageThread;
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "LogWriteOut writer" };
        _thread.Start();
    }

    /// <summary>True while the sink is running; cleared by <see cref="Release"/>.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        private set => _isOpen = value;
    }

    /// <summary>The file the writer appends to.</summary>
    public string FilePath { get; }

    public override string ToString() => $"the keyed log file \"{FilePath}\"";

    /// <summary>Queues one engine log message; called by the engine log on the thread that logged.</summary>
    public void OnLogMessageThread(string condition, string stackTrace, LogSeverity type)
    {
        lock (m_writeObject)
            m_vLogs.Enqueue(new LogItem(condition, stackTrace, type, DateTime.Now));
        m_writeEvent.Set();
    }

    /// <summary>
    /// Wakes the writer, clears <see cref="IsOpen"/> and unsubscribes from the engine log; then waits (bounded)
    /// for the writer to end, writes what is still queued and closes the file. A second call does nothing.
    /// </summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0)
            return;
        m_writeEvent.Set();
        IsOpen = false;
        EngineLog.MessageLogged -= OnLogMessageThread;
        if (_thread is null || _writer is null)
            return;
        // The writer may have consumed the first signal before IsOpen fell; wake it again so that it sees it.
        m_writeEvent.Set();
        if (!_thread.Join(WriterEndTimeout))
        {
            EngineLog.Warning($"LogWriteOut: the writer of \"{FilePath}\" did not end in time; its last lines may be missing");
            return;
        }
        // Lines queued between the writer's last pass and the unsubscription.
        WriteQueued();
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // A sink that failed already said so; its unwritten lines are what fails again here.
            if (!_writeFailed)
                EngineLog.Error($"LogWriteOut: cannot close the log file \"{FilePath}\": {e.Message}");
        }
    }

    private void WriteLoop()
    {
        while (IsOpen)
        {
            m_writeEvent.Wait();
            WriteQueued();
        }
    }

    // Runs on the writer thread, or on the releasing thread once the writer has ended: never on both.
    private void WriteQueued()
    {
        Queue<LogItem> batch;
        lock (m_writeObject)
        {
            m_writeEvent.Reset();
            batch = m_vLogs;
            m_vLogs = _spare;
        }
        _spare = batch;
        if (_writeFailed || batch.Count == 0)
        {
            batch.Clear();
            return;
        }
        try
        {
            while (batch.Count > 0)
                WriteItem(batch.Dequeue());
            _writer!.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
        {
            // The sink is off from here on: it stops queueing, and the one line goes straight to standard error,
            // not through the engine log, whose other sinks may share the failing disk.
            _writeFailed = true;
            batch.Clear();
            EngineLog.MessageLogged -= OnLogMessageThread;
            LogSinkFailure.Report(this, e);
        }
    }

    private void WriteItem(in LogItem item)
    {
        var writer = _writer!;
        Span<char> stamp = stackalloc char[StampFormat.Length];
        item.time.TryFormat(stamp, out var length, StampFormat, CultureInfo.InvariantCulture);
        writer.Write(stamp[..length]);
        writer.Write(" [");
        writer.Write(Label(item.logType));
        writer.Write("] ");
        writer.WriteLine(item.messageString);
        if (item.stackTrace.Length > 0)
            writer.WriteLine(item.stackTrace.AsSpan().TrimEnd());
    }

    private static string Label(LogSeverity severity) => severity switch
    {
        LogSeverity.Info => "info",
        LogSeverity.Warning => "warning",
        LogSeverity.Error => "error",
        LogSeverity.Assert => "assert",
        _ => "exception",
    };
}
