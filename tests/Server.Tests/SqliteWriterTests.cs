/*
 * Tests SqliteWriter against a real database file in a temporary folder. Callers hand it a
 * delegate, and the task they get back ends with that delegate's result or its exception.
 * CreateTableAsync prepares the table before a writer opens the file, and CountAsync then reads
 * through connections of its own, so it sees only what was committed. Disposing the writer is part
 * of what is tested: it has to finish the queue before it returns.
 */
using Microsoft.Data.Sqlite;
using Server.Storage;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The SQLite writer commits many callers' writes together; each must still stand or fall alone.</summary>
public sealed class SqliteWriterTests
{
    [Fact]
    public async Task A_failing_write_leaves_nothing_and_the_writes_committed_with_it_are_stored_when_acknowledged()
    {
        using var folder = new TempFolder();
        var connectionString = await CreateTableAsync(folder);
        var writer = new SqliteWriter(connectionString, new SqliteWriteGate());
        await using (writer)
        {
            // ToList starts all 300 writes before the first is awaited, so that they can queue up
            // and share commits.
            var writes = Enumerable.Range(0, 300).Select(i => writer.WriteAsync(async (write, ct) =>
            {
                await write.ExecuteAsync("INSERT INTO t (id) VALUES (@id)", ct, ("id", i));
                // Fails for 7, 57, 107, 157, 207 and 257, six writes spread over the run. The
                // first insert has already succeeded by then, so there is something to undo.
                if (i % 50 == 7)
                    await write.ExecuteAsync("INSERT INTO t (id) VALUES (@id)", ct, ("id", i)); // breaks the key
                return i;
            }, CancellationToken.None)).ToList();

            foreach (var (task, i) in writes.Select((t, i) => (t, i)))
            {
                if (i % 50 == 7)
                {
                    await Assert.ThrowsAsync<SqliteException>(() => task);
                    continue;
                }
                Assert.Equal(i, await task);
                // Acknowledged means committed: a separate connection already sees it.
                Assert.Equal(1L, await CountAsync(connectionString, $"SELECT COUNT(*) FROM t WHERE id = {i}"));
            }
        }
        // 300 writes less the 6 that failed.
        Assert.Equal(294L, await CountAsync(connectionString, "SELECT COUNT(*) FROM t"));
        // The first insert of a failed write must be gone as well, not only the second one that
        // broke the key.
        Assert.Equal(0L, await CountAsync(connectionString, "SELECT COUNT(*) FROM t WHERE id % 50 = 7"));
    }

    [Fact]
    public async Task Closing_finishes_the_queued_writes_and_refuses_later_ones()
    {
        using var folder = new TempFolder();
        var connectionString = await CreateTableAsync(folder);
        var writer = new SqliteWriter(connectionString, new SqliteWriteGate());
        var queued = Enumerable.Range(0, 200).Select(i => writer.WriteAsync(async (write, ct) =>
        {
            await write.ExecuteAsync("INSERT INTO t (id) VALUES (@id)", ct, ("id", i));
            return true;
        }, CancellationToken.None)).ToList();
        await writer.DisposeAsync();

        // The tasks are inspected without awaiting them, which shows that they had ended by the
        // time DisposeAsync returned.
        Assert.All(queued, task => Assert.True(task.IsCompletedSuccessfully));
        Assert.Equal(200L, await CountAsync(connectionString, "SELECT COUNT(*) FROM t"));
        await Assert.ThrowsAsync<ObjectDisposedException>(() =>
            writer.WriteAsync((_, _) => Task.FromResult(true), CancellationToken.None));
    }

    /// <summary>
    /// Readers that always overlap keep SQLite's own checkpoints from ever starting the log afresh; once the log
    /// passes its limit the writer holds the readers off for a moment and does it, so the log stays near the
    /// limit however long the reads go on.
    /// </summary>
    [Fact]
    public async Task The_log_stays_bounded_while_readers_never_stop()
    {
        using var folder = new TempFolder();
        var connectionString = await CreateTableAsync(folder);
        const long limit = 256 * 1024;
        // The writer and the readers must share this one instance, or the writer could not hold
        // the readers off.
        var pause = new SqliteReadPause();
        var writer = new SqliteWriter(connectionString, new SqliteWriteGate(), pause, limit);
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 4).Select(r => Task.Run(async () =>
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync();
            long reads = 0;
            // Two readers hold their transactions across each other's, so some reader is always in the log.
            while (!stop.IsCancellationRequested)
            {
                await pause.EnterAsync(CancellationToken.None);
                // A deferred transaction takes no lock at its start; the SELECT below opens the
                // read snapshot, which lasts until the commit.
                using (var tx = connection.BeginTransaction(deferred: true))
                {
                    await using var command = connection.CreateCommand();
                    command.CommandText = "SELECT COUNT(*) FROM t";
                    await command.ExecuteScalarAsync();
                    // Readers 1 and 3 wait a millisecond and readers 0 and 2 do not, so their
                    // transactions drift against each other. The wait ignores the stop signal, so
                    // a reader always gets to its commit and Leave.
                    await Task.Delay(r % 2, CancellationToken.None);
                    tx.Commit();
                }
                // Leaving comes after the commit: a reader that left with its snapshot open would
                // still pin the log while the writer believed it was alone.
                pause.Leave();
                reads++;
            }
            return reads;
        })).ToList();
        long largest = 0;
        await using (writer)
        {
            for (int round = 0; round < 40; round++)
            {
                // Ids run from 0 to 1999, for example round 2 and i 5 give 105. Each round is
                // awaited before the next, because the delegates read the shared loop variable
                // when they run, not when they are queued.
                await Task.WhenAll(Enumerable.Range(0, 50).Select(i => writer.WriteAsync(async (write, ct) =>
                    await write.ExecuteAsync("INSERT INTO t (id, pad) VALUES (@id, randomblob(2000))", ct, ("id", round * 50 + i)),
                    CancellationToken.None)));
                largest = Math.Max(largest, new FileInfo(Path.Combine(folder.Path, "w.db-wal")).Length);
            }
        }
        // The readers are stopped only after the writer has closed, so they press on the log for
        // as long as it writes.
        await stop.CancelAsync();
        // A reader that never got in would make the bound on the log meaningless, so each must
        // have read at least once.
        Assert.All(await Task.WhenAll(readers), reads => Assert.True(reads > 0));
        // 40 rounds of 50 rows of 2 KB are about 4 MB of log; it never holds more than the limit and one round.
        Assert.InRange(largest, 1, limit + 512 * 1024);
        Assert.Equal(2000L, await CountAsync(connectionString, "SELECT COUNT(*) FROM t"));
    }

    /// <summary>
    /// WAL mode is stored in the database file, so connections opened later use it too. The primary
    /// key on id is what the failing writes break.
    /// </summary>
    private static async Task<string> CreateTableAsync(TempFolder folder)
    {
        var connectionString = $"Data Source={Path.Combine(folder.Path, "w.db")}";
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE t (id INTEGER PRIMARY KEY, pad BLOB)";
        await command.ExecuteNonQueryAsync();
        return connectionString;
    }

    /// <summary>
    /// SQLite integers come back as long, so the cast holds for the COUNT queries used here; SQL
    /// that yields another type would throw.
    /// </summary>
    private static async Task<long> CountAsync(string connectionString, string sql)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
