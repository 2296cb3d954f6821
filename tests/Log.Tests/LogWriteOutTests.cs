/*
 * Exercises LogWriteOut, which appends engine log messages to a file as timestamped lines, against
 * real files and real threads. The fixture's constructor resets XDebug and starts the recorder
 * Log; a test then usually calls LogHelper.Init to open the channels, builds a sink, logs, and
 * calls Release before reading the file. The sinks are not handed to XDebug.SetWriteOut:
 * constructing one is enough for it to receive messages, so each test releases its own. Comparing
 * the file with Log separates what was logged from what was written.
 */
using System.Text.RegularExpressions;
using Engine.Logging;
using Engine.Testing;

namespace Log.Tests;

[Collection(KeyedLogCollection.Name)]
public sealed partial class LogWriteOutTests : XDebugFixture
{
    /// <summary>
    /// Upper limit for each wait on a thread or condition, so a hang ends as a failed assertion; a
    /// passing run normally waits far less.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        // The fixture puts the static log state back first, and the folder holding the files is
        // deleted last.
        base.Dispose();
        _folder.Dispose();
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[info\] \[sys\]t(\d):(\d+)$")]
    private static partial Regex ThreadLine();

    [Fact]
    public void Lines_logged_by_four_threads_at_once_are_all_in_the_file_in_each_threads_order()
    {
        const int threads = 4, lines = 500;
        LogHelper.Init();
        var sink = new LogWriteOut(_folder.File("keyed.log"));
        // Holds the workers until the four have arrived, so that their writes really overlap
        // instead of running one thread after another.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait(Bound);
            for (var i = 0; i < lines; i++)
                XDebug.Log($"t{t}:{i}", LogHelper.SYS);
        })).ToList();

        workers.ForEach(w => w.Start());
        // Joining before Release matters: a line logged after the release would not reach the
        // file, and the complete count below would fail.
        Assert.All(workers, w => Assert.True(w.Join(Bound)));
        sink.Release();

        var seen = Enumerable.Range(0, threads).Select(_ => new List<int>()).ToList();
        foreach (var line in File.ReadAllLines(sink.FilePath))
        {
            var m = ThreadLine().Match(line);
            Assert.True(m.Success, $"unexpected line: {line}");
            seen[int.Parse(m.Groups[1].Value)].Add(int.Parse(m.Groups[2].Value));
        }
        // Equality with 0 to 499 in order rules out lost, doubled and swapped lines within a
        // thread. The order between threads is left open.
        Assert.All(seen, s => Assert.Equal(Enumerable.Range(0, lines), s));
    }

    [Fact]
    public void Release_while_threads_keep_logging_returns_and_leaves_a_gapless_prefix_of_each_thread()
    {
        const int threads = 4, maxLines = 200_000;
        LogHelper.Init();
        var sink = new LogWriteOut(_folder.File("keyed.log"));
        var stop = 0;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // The stop flag ends the loop in a normal run; maxLines bounds the work if an
            // assertion fails before the flag is set.
            for (var i = 0; i < maxLines && Volatile.Read(ref stop) == 0; i++)
                XDebug.Log($"t{t}:{i}", LogHelper.SYS);
        })).ToList();

        workers.ForEach(w => w.Start());
        // Waits until 400 messages have been recorded, so that the release falls in the middle of
        // logging and there is a known minimum to look for in the file.
        Assert.True(SpinWait.SpinUntil(() => Log.Count >= 400, Bound));
        sink.Release();
        // Set only after Release has returned, which keeps the threads logging during the whole
        // release.
        Volatile.Write(ref stop, 1);
        Assert.All(workers, w => Assert.True(w.Join(Bound)));

        Assert.False(sink.IsOpen);
        var seen = Enumerable.Range(0, threads).Select(_ => new List<int>()).ToList();
        foreach (var line in File.ReadAllLines(sink.FilePath))
        {
            var m = ThreadLine().Match(line);
            Assert.True(m.Success, $"unexpected line: {line}");
            seen[int.Parse(m.Groups[1].Value)].Add(int.Parse(m.Groups[2].Value));
        }
        Assert.True(seen.Sum(s => s.Count) >= 400);
        // Each list must equal 0 to its own Count - 1. With counters 0, 1, 3 the expected list is
        // 0, 1, 2 and the test fails, so a thread's lines may be cut off at the end but not
        // missing in between.
        Assert.All(seen, s => Assert.Equal(Enumerable.Range(0, s.Count), s));
    }

    [Fact]
    public void Writer_writes_without_waiting_for_release()
    {
        LogHelper.Init();
        var sink = new LogWriteOut(_folder.File("keyed.log"));

        XDebug.Log("early", LogHelper.SYS);

        // Polls the file while the sink is still open; the line has to arrive without Release
        // forcing it out.
        Assert.True(SpinWait.SpinUntil(() => ReadShared(sink.FilePath).Contains("[info] [sys]early"), Bound));
        Assert.True(sink.IsOpen);
        sink.Release();
    }

    [Fact]
    public void Every_engine_message_is_appended_with_its_severity_and_errors_with_their_stack_trace()
    {
        var path = _folder.File("keyed.log");
        // Content from before the sink exists shows that opening the file appends and does not
        // truncate.
        File.WriteAllText(path, "earlier run\n");
        LogHelper.Init();
        var sink = new LogWriteOut(path);

        XDebug.LogError("boom", LogHelper.SYS);
        XDebug.LogWarning("careful", LogHelper.Net);
        EngineLog.Info("plain");
        sink.Release();

        var lines = File.ReadAllLines(path);
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith(" [error] [sys]boom", lines[1]);
        // The number of stack frames varies, so the trace is measured by its "   at " prefix and
        // skipped by that count below.
        var trace = lines.Skip(2).TakeWhile(l => l.StartsWith("   at ")).ToList();
        Assert.NotEmpty(trace);
        // The timestamp takes 23 characters (10 for the date, a space, 12 for the time with
        // milliseconds), so l[23..] starts at the space before the severity.
        Assert.Equal(
            [" [warning] [net]careful", " [info] plain"],
            lines.Skip(2 + trace.Count).Select(l => l[23..]));
    }

    [Fact]
    public void After_release_nothing_more_is_written_and_a_second_release_does_nothing()
    {
        LogHelper.Init();
        var sink = new LogWriteOut(_folder.File("keyed.log"));
        XDebug.Log("before", LogHelper.SYS);
        sink.Release();
        var afterRelease = File.ReadAllText(sink.FilePath);

        XDebug.Log("after", LogHelper.SYS);
        sink.Release();

        Assert.False(sink.IsOpen);
        Assert.Contains("[sys]before", afterRelease);
        Assert.Equal(afterRelease, File.ReadAllText(sink.FilePath));
        // The recorder still receives "after": releasing the sink stops the file, not the logging.
        Assert.Equal(["[sys]before", "[sys]after"], Log.Messages);
    }

    [Fact]
    public void A_disk_that_is_full_turns_the_sink_off_with_one_line_on_standard_error_and_logging_goes_on()
    {
        var stderr = new StringWriter();
        var saved = Console.Error;
        Console.SetError(stderr);
        try
        {
            LogHelper.Init();
            // Every write to the system's full device fails with "no space left", as on a full disk.
            var sink = new LogWriteOut("/dev/full");
            XDebug.Log("first", LogHelper.SYS);
            // Read back after SetError because the console wraps the writer in a synchronized one.
            // That wrapper locks on itself, so locking the same object keeps writers out while the
            // StringWriter is read.
            var synced = Console.Error;
            string Said()
            {
                lock (synced)
                    return stderr.ToString();
            }
            // Other tests may write to the process's standard error meanwhile: only this sink's lines count.
            List<string> Lines() => Said().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("\"/dev/full\"")).ToList();
            // The write fails some time after Log returns, so the report has to be waited for
            // before the second message is logged.
            Assert.True(SpinWait.SpinUntil(() => Lines().Count > 0, Bound), "the failure was never reported");

            XDebug.Log("second", LogHelper.SYS);
            sink.Release();

            // Still one line after a second message and a release: the failure is reported once,
            // not per message.
            var line = Assert.Single(Lines());
            Assert.StartsWith($"Log: the keyed log file \"/dev/full\" failed (IOException: ", line);
            Assert.Equal(["[sys]first", "[sys]second"], Log.Messages);
            Assert.False(sink.IsOpen);
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is restored even when an assertion
            // fails.
            Console.SetError(saved);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_named_in_an_engine_error_and_the_sink_stays_closed()
    {
        // The path is an existing directory, which cannot be opened as a file.
        var sink = new LogWriteOut(_folder.Path);

        var error = Assert.Single(Log.All);
        Assert.Equal(LogSeverity.Error, error.Severity);
        Assert.Contains(_folder.Path, error.Message);
        Assert.False(sink.IsOpen);
        sink.Release();
        // Still the one error from the constructor: releasing a sink that did not open logs
        // nothing.
        Assert.Single(Log.All);
    }

    [Fact]
    public void Without_a_path_the_file_is_keyed_log_in_the_hosts_data_folder()
    {
        using var host = new TestHost();
        LogHelper.Init();
        var sink = new LogWriteOut();

        XDebug.Log("in data folder", LogHelper.SYS);
        sink.Release();

        Assert.Equal(Path.Combine(host.DataFolder, "keyed.log"), sink.FilePath);
        Assert.Contains("[info] [sys]in data folder", File.ReadAllText(sink.FilePath));
    }

    private static string ReadShared(string path)
    {
        // FileShare.ReadWrite is needed because the sink still has the file open for writing;
        // sharing for reading alone conflicts with that writer.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
