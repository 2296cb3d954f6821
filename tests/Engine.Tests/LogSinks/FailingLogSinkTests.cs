using Engine.Logging;
using Engine.Testing;

namespace Engine.Tests.LogSinks;

/// <summary>A log sink that fails mid-game is turned off with one line on standard error, and the game plays on.</summary>
[Collection(Settings.ProcessEnvironmentCollection.Name)]
public sealed class FailingLogSinkTests : IDisposable
{
    private const int NoSpaceErrno = 28;
    private readonly TestHost _host = new();
    private readonly StringWriter _stderr = new();
    private readonly TextWriter _savedStderr = Console.Error;
    private readonly TextWriter _synced;

    // Standard error belongs to the whole process: tests running beside this one may write to it too, so each
    // check picks the lines of its own sink.
    public FailingLogSinkTests()
    {
        Console.SetError(_stderr);
        _synced = Console.Error;
    }

    private List<string> StderrLines(string fragment)
    {
        lock (_synced)
            return _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains(fragment)).ToList();
    }

    public void Dispose()
    {
        Console.SetError(_savedStderr);
        _host.Dispose();
    }

    /// <summary>Each way a sink's writer fails: a disk that fills up after a few lines, a stream closed under it, the system's always-full device.</summary>
    public static TheoryData<string> Failures => ["full disk", "closed stream", "the system's full device"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void ASinkThatFailsMidGame_IsTurnedOffWithOneLine_AndEveryFrameAndEveryOtherSinkCarryOn(string failure)
    {
        using var others = new LogRecorder();
        var sink = Sink(failure);
        var logger = new SceneObject("Logger").AddComponent<FrameLogger>();

        _host.Step(120);

        Assert.Equal(120, logger.Frames);
        Assert.Equal(Enumerable.Range(1, 120).Select(i => $"frame {i}"), others.Messages.Where(m => m.StartsWith("frame ")));
        var line = Assert.Single(StderrLines($"{sink} failed"));
        Assert.StartsWith($"Log: {sink} failed (", line);
        Assert.EndsWith("; it is turned off and the game plays on.", line.TrimEnd());
        sink.Dispose();
    }

    [Fact]
    public void AHandlerThatThrows_IsTurnedOffOnce_AndTheMessageStillReachesTheHandlersAfterIt()
    {
        var calls = 0;
        void Throwing(string message, string trace, LogSeverity severity)
        {
            calls++;
            throw new InvalidOperationException("broken handler");
        }
        EngineLog.MessageLogged += Throwing;
        using var after = new LogRecorder();

        EngineLog.Info("one");
        EngineLog.Info("two");
        EngineLog.MessageLogged -= Throwing;

        Assert.Equal(1, calls);
        Assert.Equal(["one", "two"], after.Messages);
        Assert.Single(StderrLines("failed (InvalidOperationException: broken handler)"));
    }

    [Fact]
    public void WhenStandardErrorIsTheSinkThatFails_NothingThrowsAndTheOtherSinksCarryOn()
    {
        var closed = new StringWriter();
        closed.Dispose();
        Console.SetError(closed);
        using var others = new LogRecorder();
        using var sink = StreamLogSink.ToStandardError();

        EngineLog.Warning("first");
        EngineLog.Error("second");

        Assert.Equal(["first", "second"], others.Messages);
    }

    private static StreamLogSink Sink(string failure) => failure switch
    {
        "full disk" => new StreamLogSink(new StreamWriter(new FillingStream(300)) { AutoFlush = true }, true, "the log file 'full.log'"),
        "closed stream" => ClosedStreamSink(),
        // A real ENOSPC from the operating system, no mount needed.
        _ => StreamLogSink.ToFile("/dev/full"),
    };

    private static StreamLogSink ClosedStreamSink()
    {
        var stream = new MemoryStream();
        var sink = new StreamLogSink(new StreamWriter(stream) { AutoFlush = true }, true, "the log file 'closed.log'");
        stream.Dispose();
        return sink;
    }

    /// <summary>Takes <c>room</c> bytes, then fails every write as a full disk does.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room)
                throw new IOException("No space left on device", NoSpaceErrno);
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    /// <summary>Logs one line every frame, as a game does when things happen.</summary>
    public sealed class FrameLogger : ScriptComponent
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame() => EngineLog.Info($"frame {++Frames}");
    }
}
