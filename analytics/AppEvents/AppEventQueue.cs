using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace IC.Analytics;

/// <summary>
/// The durable queue of app events not yet acknowledged by the server: an SQLite file of its own in the data
/// folder, in WAL mode so the main thread's appends and the sender's reads and deletes do not block each other
/// for long. Each open queue is one connection; the main thread and the sender each hold one.
/// </summary>
internal sealed class AppEventQueue : IDisposable
{
    /// <summary>The queue's file name in the data folder.</summary>
    public const string FileName = "app-events.db";

    private const int SchemaVersion = 1;
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    private readonly SqliteConnection _connection;

    private AppEventQueue(SqliteConnection connection) => _connection = connection;

    public string Path => _connection.DataSource;

    /// <summary>
    /// Opens (or creates) the queue at <paramref name="path"/>. A file that is not a queue database is moved
    /// aside, with one error line, and a fresh queue takes its place.
    /// </summary>
    public static AppEventQueue Open(string path) => OpenRepairing(path, checkpoints: true);

    /// <summary>Opens another connection to a queue already opened (and repaired if need be) by <see cref="Open"/>.</summary>
    public static AppEventQueue OpenExisting(string path) => Connect(path, checkpoints: true);

    /// <summary>The main thread's connection: it leaves checkpoints to a <see cref="QueueCheckpointer"/>.</summary>
    public static AppEventQueue OpenForFrames(string path) => OpenRepairing(path, checkpoints: false);

    private static AppEventQueue OpenRepairing(string path, bool checkpoints)
    {
        try
        {
            return Connect(path, checkpoints);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            var aside = AsideName(path);
            MoveAside(path, aside);
            EngineLog.Error($"App-event queue '{path}' is not a database ({e.Message}); moved to '{aside}', starting an empty queue.");
            return Connect(path, checkpoints);
        }
    }

    private static AppEventQueue Connect(string path, bool checkpoints)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout=5000; PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            if (!checkpoints)
                Execute(connection, "PRAGMA wal_autocheckpoint=0;");
            Execute(connection, $"""
                CREATE TABLE IF NOT EXISTS queued(seq INTEGER PRIMARY KEY AUTOINCREMENT, body TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS rejected(seq INTEGER PRIMARY KEY, body TEXT NOT NULL, reason TEXT NOT NULL);
                PRAGMA user_version={SchemaVersion};
                """);
            return new AppEventQueue(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Appends <paramref name="bodies"/> (JSON events) in one transaction, in order.</summary>
    public void Append(IReadOnlyList<string> bodies)
    {
        using var transaction = _connection.BeginTransaction();
        using var insert = _connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO queued(body) VALUES ($body)";
        var body = insert.Parameters.Add("$body", SqliteType.Text);
        foreach (var text in bodies)
        {
            body.Value = text;
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Up to <paramref name="max"/> of the oldest events, oldest first.</summary>
    public List<QueuedEvent> Peek(int max)
    {
        using var select = _connection.CreateCommand();
        select.CommandText = "SELECT seq, body FROM queued ORDER BY seq LIMIT $max";
        select.Parameters.AddWithValue("$max", max);
        using var reader = select.ExecuteReader();
        var events = new List<QueuedEvent>();
        while (reader.Read())
            events.Add(new QueuedEvent(reader.GetInt64(0), reader.GetString(1)));
        return events;
    }

    /// <summary>Removes the events numbered <paramref name="first"/> to <paramref name="last"/>.</summary>
    public void Delete(long first, long last)
    {
        using var delete = _connection.CreateCommand();
        delete.CommandText = "DELETE FROM queued WHERE seq BETWEEN $first AND $last";
        delete.Parameters.AddWithValue("$first", first);
        delete.Parameters.AddWithValue("$last", last);
        delete.ExecuteNonQuery();
    }

    /// <summary>Moves one event the server refused out of the queue, keeping it with the reason for a person to read.</summary>
    public void Reject(long seq, string reason)
    {
        using var transaction = _connection.BeginTransaction();
        using var move = _connection.CreateCommand();
        move.Transaction = transaction;
        move.CommandText = """
            INSERT OR REPLACE INTO rejected(seq, body, reason) SELECT seq, body, $reason FROM queued WHERE seq = $seq;
            DELETE FROM queued WHERE seq = $seq;
            """;
        move.Parameters.AddWithValue("$seq", seq);
        move.Parameters.AddWithValue("$reason", reason);
        move.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>How many events wait to be sent.</summary>
    public long Count() => Scalar("SELECT count(*) FROM queued");

    /// <summary>How many events the server refused.</summary>
    public long RejectedCount() => Scalar("SELECT count(*) FROM rejected");

    /// <summary>Copies what it can of the write-ahead log into the database without waiting for writers or readers.</summary>
    public void Checkpoint() => Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE);");

    public void Dispose() => _connection.Dispose();

    private long Scalar(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A free name for the broken file: its time, and a count when an earlier one has that time too.</summary>
    private static string AsideName(string path)
    {
        var stamped = $"{path}.broken-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var aside = stamped;
        for (var i = 1; File.Exists(aside); i++)
            aside = $"{stamped}-{i}";
        return aside;
    }

    private static void MoveAside(string path, string aside)
    {
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
    }
}
