using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Settings;

/// <summary>
/// The SQLite side of the file-backed store: opens and checks the file, loads every row and writes a batch
/// of changes in one transaction. One table, <c>settings(key, kind, value)</c>; a float's value is its 32-bit
/// pattern as an integer, so it comes back bit for bit.
/// </summary>
internal sealed class SettingsDatabase : IDisposable
{
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS settings (" +
        " key TEXT PRIMARY KEY NOT NULL," +
        " kind TEXT NOT NULL CHECK (kind IN ('int', 'float', 'text'))," +
        " value NOT NULL" +
        ") WITHOUT ROWID";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;

    private SettingsDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Text);
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>
    /// Opens (creating if needed) the database at <paramref name="path"/> and makes sure it holds our table.
    /// Throws <see cref="SqliteException"/> or <see cref="SettingsFileException"/> when it cannot.
    /// </summary>
    public static SettingsDatabase Open(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Prepare(connection);
            return new SettingsDatabase(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>True when <paramref name="e"/> says the file's content is damaged or is not a database.</summary>
    public static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    /// <summary>Reads every row; rows that do not fit the table's rules are skipped and their keys listed.</summary>
    public Dictionary<string, SettingValue> LoadAll(out List<string> skipped) => Load(_connection, out skipped);

    /// <summary>
    /// Reads every row of the file at <paramref name="path"/> without writing anything, for a file that cannot
    /// be opened for writing. Pending commits in its write-ahead log are read when the log can be; otherwise
    /// (a read-only disk with no shared-memory file) the main file alone is read, as it was last checkpointed.
    /// </summary>
    public static Dictionary<string, SettingValue> ReadOnly(string path, out List<string> skipped)
    {
        try
        {
            return ReadOnly(path, immutable: false, out skipped);
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            return ReadOnly(path, immutable: true, out skipped);
        }
    }

    private static Dictionary<string, SettingValue> ReadOnly(string path, bool immutable, out List<string> skipped)
    {
        var source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
        var builder = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        if (Scalar(connection, "PRAGMA quick_check") is not "ok")
            throw new SettingsFileException("integrity check failed");
        return Load(connection, out skipped);
    }

    private static Dictionary<string, SettingValue> Load(SqliteConnection connection, out List<string> skipped)
    {
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        skipped = [];
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                skipped.Add("(a row without a key)");
                continue;
            }
            if (reader.GetFieldType(0) != typeof(string))
            {
                skipped.Add("(a row with a binary key)");
                continue;
            }
            var key = reader.GetString(0);
            if (ReadRow(reader) is not { } value)
            {
                skipped.Add(key);
                continue;
            }
            values[key] = value;
        }
        return values;
    }

    /// <summary>Writes every change (a value to store, or null to delete the key) in one transaction.</summary>
    public void Write(IReadOnlyCollection<KeyValuePair<string, SettingValue?>> changes)
    {
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        foreach (var (key, change) in changes)
        {
            if (change is { } value)
            {
                _upsert.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = KindName(value.Kind);
                _upsert.Parameters[2].Value = value.Kind == SettingKind.Text ? value.Text! : (object)(long)value.Number;
                _upsert.ExecuteNonQuery();
            }
            else
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    private static void Prepare(SqliteConnection connection)
    {
        // Another process may be making the same fresh file: wait for its lock instead of failing at once.
        Scalar(connection, "PRAGMA busy_timeout = 5000");
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
            throw new SettingsFileException($"integrity check failed: {check}");
        // Checking and creating happen in one write transaction, so two processes on a fresh file cannot
        // both see no table and both try to make it.
        using (var transaction = connection.BeginTransaction(deferred: false))
        {
            var type = Scalar(connection, "SELECT type FROM sqlite_schema WHERE name = 'settings' COLLATE NOCASE", transaction) as string;
            if (type is null)
                Scalar(connection, CreateTable, transaction);
            else if (type != "table")
                throw new SettingsFileException($"'settings' is a {type}, not a table");
            else
                CheckColumns(connection, transaction);
            transaction.Commit();
        }
        if (Scalar(connection, "PRAGMA journal_mode = WAL") is not "wal")
            EngineLog.Warning($"Settings: {connection.DataSource} cannot use write-ahead logging; using the default journal.");
        Scalar(connection, "PRAGMA synchronous = NORMAL");
    }

    private static void CheckColumns(SqliteConnection connection, SqliteTransaction transaction)
    {
        var primaryKey = new List<string>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT name, pk FROM pragma_table_info('settings')";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
            if (reader.GetInt64(1) > 0)
                primaryKey.Add(reader.GetString(0));
        }
        if (!names.IsSupersetOf(["key", "kind", "value"]) || primaryKey is not [var pk] || !pk.Equals("key", StringComparison.OrdinalIgnoreCase))
            throw new SettingsFileException("table 'settings' does not have the columns key (primary key), kind and value");
    }

    private static SettingValue? ReadRow(SqliteDataReader reader)
    {
        if (reader.IsDBNull(1) || reader.IsDBNull(2))
            return null;
        var type = reader.GetFieldType(2);
        return reader.GetString(1) switch
        {
            "int" when type == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue =>
                SettingValue.FromInt(reader.GetInt32(2)),
            "float" when type == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue =>
                new SettingValue(SettingKind.Float, reader.GetInt32(2), null),
            "text" when type == typeof(string) => SettingValue.FromText(reader.GetString(2)),
            _ => null,
        };
    }

    private static string KindName(SettingKind kind) => kind switch
    {
        SettingKind.Int => "int",
        SettingKind.Float => "float",
        _ => "text",
    };

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }
}
