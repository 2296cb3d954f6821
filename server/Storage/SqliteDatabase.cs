using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// A SQLite file in WAL mode: every write of the process goes through its one <see cref="SqliteWriter"/>, and
/// reads run on kept read connections apart from the writer's. The file and its log hold the machine ids
/// (the protocol's only credential), so they are created, and kept, readable by their owner only.
/// </summary>
public sealed class SqliteDatabase : SqlDatabase
{
    /// <summary>Most read connections kept open while idle; more may be open while a burst lasts.</summary>
    public const int MaxIdleReaders = 32;

    /// <summary>
    /// How much of the file readers map into memory. Every commit empties the other connections' page caches,
    /// so under steady writes each read would fetch its pages again with a system call per page.
    /// </summary>
    public const long MapBytes = 256L * 1024 * 1024;

    private static readonly string[] s_companions = ["", "-wal", "-shm", "-journal"];

    private readonly string _connectionString;
    private readonly SqliteWriter _writer;
    private readonly SqliteReadPause _readPause = new();

    // Read connections kept open with their prepared commands; readers run side by side in WAL mode.
    private readonly ConcurrentBag<SqliteReadSession> _idleReaders = [];
    private int _idleCount;
    private bool _disposed;

    /// <param name="writeGate">The gate of every writer of this file in the process; one of its own when null.</param>
    public SqliteDatabase(string path, SqliteWriteGate? writeGate = null)
    {
        Path = path;
        KeepOwnerOnly(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteWriter(_connectionString, writeGate ?? new SqliteWriteGate(), _readPause);
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    public override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    // SQLite has one writer at a time: this process's writes share the writer's connection and commits
    // instead of meeting the lock inside SQLite, whose retries sleep in coarse steps.
    public override Task<T> WriteAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct) =>
        _writer.WriteAsync(work, ct);

    public override async Task<T> ReadAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        await _readPause.EnterAsync(ct);
        try
        {
            return await ReadOnSessionAsync(work, ct);
        }
        finally
        {
            _readPause.Leave();
        }
    }

    private async Task<T> ReadOnSessionAsync<T>(Func<SqlScope, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        if (_idleReaders.TryTake(out var session))
            Interlocked.Decrement(ref _idleCount);
        else
            session = await OpenReaderAsync(ct);
        T result;
        try
        {
            using var tx = session.Connection.BeginTransaction(deferred: true);
            await using var scope = new SqlScope(session.Connection, tx, session.Prepared);
            result = await work(scope, ct);
            tx.Commit();
        }
        catch
        {
            session.Dispose();
            throw;
        }
        Keep(session);
        return result;
    }

    private async Task<SqliteReadSession> OpenReaderAsync(CancellationToken ct)
    {
        var connection = (SqliteConnection)await OpenAsync(ct);
        await using (var scope = new SqlScope(connection, null, null))
            await scope.ExecuteAsync($"PRAGMA mmap_size = {MapBytes}", ct);
        return new SqliteReadSession(connection);
    }

    private void Keep(SqliteReadSession session)
    {
        if (!Volatile.Read(ref _disposed))
        {
            if (Interlocked.Increment(ref _idleCount) <= MaxIdleReaders)
            {
                _idleReaders.Add(session);
                return;
            }
            Interlocked.Decrement(ref _idleCount);
        }
        session.Dispose();
    }

    protected override async Task PrepareAsync(DbConnection connection, CancellationToken ct)
    {
        await using var scope = new SqlScope(connection, null, null);
        await scope.ExecuteAsync("PRAGMA journal_mode = WAL;", ct);
        KeepOwnerOnly(Path);
    }

    // BEGIN IMMEDIATE holds the database's write lock, which keeps other migrators off.
    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken ct)
    {
        await using (var scope = new SqlScope(connection, null, null))
            await scope.ExecuteAsync("PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000", ct);
        return ((SqliteConnection)connection).BeginTransaction(deferred: false);
    }

    /// <summary>
    /// Creates the file owner-only when it is missing and takes group and world access off the file and its
    /// log files when they have it: SQLite gives its log files the mode of the database file.
    /// </summary>
    public static void KeepOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(path))
        {
            try
            {
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly,
                });
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process made it first; its mode is set below.
            }
        }
        foreach (var suffix in s_companions)
        {
            var file = path + suffix;
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~ownerOnly) != 0)
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) & ownerOnly);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        Volatile.Write(ref _disposed, true);
        await _writer.DisposeAsync();
        while (_idleReaders.TryTake(out var session))
            session.Dispose();
    }
}
