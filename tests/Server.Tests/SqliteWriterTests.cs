/*
 * Tests the writer that takes write callbacks from many callers and commits them. Each test
 * creates a WAL database with one table, starts hundreds of writes without awaiting them, so that
 * they pile up, and then counts rows through separate connections, which see only committed data.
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
            // ToList starts all 300 writes at once. Without it the lazy Select would start each
            // write only when the loop below reaches it, and there would be nothing to commit
            // together.
            var writes = Enumerable.Range(0, 300).Select(i => writer.WriteAsync(async (write, ct) =>
            {
                await write.ExecuteAsync("INSERT INTO t (id) VALUES (@id)", ct, ("id", i));
                // True for 7, 57, 107, 157, 207 and 257. There the first insert succeeds and the
                // second repeats its primary key, so the write fails with one row already
                // inserted, which must be taken back.
                if (i % 50 == 7)
                    await write.ExecuteAsync("INSERT INTO t (id) VALUES (@id)", ct, ("id", i)); // breaks the key
                return i;
            }, CancellationToken.None)).ToList();

            foreach (var (task, i) in writes.Select((t, i) => (t, i)))
            {
                if (i % 50 == 7)
                {
                    // The failure reaches only the caller whose callback broke the key; its
                    // neighbours in the queue must still return their number.
                    await Assert.ThrowsAsync<SqliteException>(() => task);
                    continue;
                }
                Assert.Equal(i, await task);
                // Acknowledged means committed: a separate connection already sees it.
                Assert.Equal(1L, await CountAsync(connectionString, $"SELECT COUNT(*) FROM t WHERE id = {i}"));
            }
        }
        // 300 writes less the 6 failing ones leave 294. The next count shows that the first insert
        // of the failing writes is gone too.
        Assert.Equal(294L, await CountAsync(connectionString, "SELECT COUNT(*) FROM t"));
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
        // Called while writes may still be queued; it must return only after they are done, since
        // the tasks are checked below without being awaited.
        await writer.DisposeAsync();

        Assert.All(queued, task => Assert.True(task.IsCompletedSuccessfully));
        Assert.Equal(200L, await CountAsync(connectionString, "SELECT COUNT(*) FROM t"));
        // The callback would succeed if it ran, so the exception can only come from the closed
        // writer.
        await Assert.ThrowsAsync<ObjectDisposedException>(() =>
            writer.WriteAsync((_, _) => Task.FromResult(true), CancellationToken.None));
    }

    private static async Task<string> CreateTableAsync(TempFolder folder)
    {
        var connectionString = $"Data Source={Path.Combine(folder.Path, "w.db")}";
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // WAL mode is stored in the file, so it also holds for later connections, and it lets the
        // counting connections read while the writer is writing.
        command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE t (id INTEGER PRIMARY KEY)";
        await command.ExecuteNonQueryAsync();
        return connectionString;
    }

    private static async Task<long> CountAsync(string connectionString, string sql)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite returns COUNT as a boxed 64-bit integer, and unboxing needs exactly that type, so
        // a cast to int would throw.
        return (long)(await command.ExecuteScalarAsync())!;
    }
}
